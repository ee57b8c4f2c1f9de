/*
 * Tests the train level: who fights, waits or chases depending on the roof they stand on, how
 * characters change wagons, what a fall does, and how the track scrolls. Each test opens a fresh
 * LevelSceneBed. All but the loading test then call Start, because the scene loads with time
 * frozen. The roof index kept in WagonChild ties the pieces together: tests move a character, run
 * until the index or another flag changes, then check AI state, rig mode and parents.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.level;

public sealed class TrainLevelTests
{
    /// <summary>
    /// Needs a WagonChild on the brain's object. The index is whatever was last recorded there, so
    /// after a move frames must run before it is up to date.
    /// </summary>
    private static int RoofOf(Brain b) => b.GetComponent<WagonChild>()!.CurrentWagonIndex;

    /// <summary>
    /// Gives the first opponent recorded on that roof. The null that Array.Find returns for an
    /// empty roof is hidden by the !, and would show up later as a null reference.
    /// </summary>
    private static AiBrain OnRoof(LevelSceneBed bed, int roof) => Array.Find(bed.Opponents, o => RoofOf(o) == roof)!;

    [Fact]
    public void Train_loads_frozen_with_one_stiff_opponent_on_each_roof_ahead()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        Assert.Equal("Level_7_Train", SceneManager.ActiveSceneName);
        bed.Seconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(bed.Ai.SpecialActions);
        // Roof 0 belongs to the player, which leaves one opponent for each other wagon.
        Assert.Equal(TrainLevel.WagonCount - 1, bed.Opponents.Length);
        Assert.All(bed.Opponents, o => Assert.False(LevelSceneBed.ActionsOf(o).Enabled));
        Assert.All(bed.Opponents, o => Assert.Equal(RigMode.Disabled, o.PuppetRig!.Mode));
        // Sorted first, so the check does not depend on the order of the opponents array.
        Assert.Equal(new[] { 1, 2, 3 }, bed.Opponents.Select(RoofOf).OrderBy(i => i));
        Assert.Equal(0, RoofOf(bed.Player));
    }

    [Fact]
    public void Opponents_ahead_wait_the_one_on_the_players_roof_fights_and_those_behind_run_for_their_spring()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        bed.Seconds(1.5f);
        // everybody is ahead of the player on the last roof: they stand still as pure animation
        foreach (var o in bed.Opponents)
        {
            var actions = LevelSceneBed.ActionsOf(o);
            Assert.Equal(AiState.Special, actions.MyState);
            Assert.Equal(0, actions.run);
            Assert.Equal(RigMode.Disabled, o.PuppetRig!.Mode);
        }

        // the player lands on roof 2: roof 2's opponent comes alive, roof 3's keeps waiting, roof 1's is behind
        var behind = OnRoof(bed, 1);
        var same = OnRoof(bed, 2);
        var ahead = OnRoof(bed, 3);
        LevelSceneBed.Put(bed.Player, TrainLevel.RoofCentre(2) + new Vector3(0f, 0.1f, -5f));
        // The index does not follow the new position at once, so this runs until the roof change
        // is recorded, for a second at most.
        Assert.True(bed.RunUntil(() => RoofOf(bed.Player) == 2, 1f));
        bed.Frames(3);

        var follow = LevelSceneBed.ActionsOf(same);
        Assert.Equal(AiState.Following, follow.MyState);
        Assert.Same(bed.Player, follow.currentTarget);
        Assert.Equal(1, follow.run);
        Assert.Equal(RigMode.Active, same.PuppetRig!.Mode);

        Assert.Equal(AiState.Special, LevelSceneBed.ActionsOf(ahead).MyState);
        Assert.Equal(RigMode.Disabled, ahead.PuppetRig!.Mode);

        var chase = LevelSceneBed.ActionsOf(behind);
        // The spring of roof 1, where the opponent left behind stands, not of the player's roof.
        var spring = AiDataTrain.Instance.GetRoofSpring(1)!;
        Assert.Equal(AiState.HangingAround, chase.MyState);
        Assert.Equal(1, chase.run);
        Assert.Equal(RigMode.Active, behind.PuppetRig!.Mode);
        // the spring rattles with its wagon
        Assert.True(Vector3.Distance(spring.Position, behind.GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position) < 0.05f);

        // it reaches the spring, flies over to the player's roof and turns on the player there
        Assert.True(bed.RunUntil(() => RoofOf(behind) == 2 || behind.Dead, 6f));
        Assert.False(behind.Dead);
        // The same parent means both characters hang under the same wagon, which the index alone
        // would not prove.
        Assert.Same(bed.Player.Root.Parent, behind.Root.Parent);
        bed.Frames(3);
        Assert.Equal(AiState.Following, chase.MyState);
        Assert.Same(bed.Player, chase.currentTarget);
    }

    [Fact]
    public void A_player_who_takes_a_spring_in_the_first_seconds_can_still_throw_once_the_delay_is_over()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        var move = bed.Player.GetComponent<PlayerMove>()!;
        bed.Seconds(1f);
        // what a spring pad does to whoever stands on it: in flight the controls are off
        bed.Player.Jump(new Vector3(0f, 9f, 3f), true);
        Assert.False(move.Enabled);
        Assert.False(move.canThrow);
        Assert.True(bed.RunUntil(() => move.Enabled, 6f));
        // Counted from the moment the controls return: at most one full delay, with 0.1 s of
        // slack, may pass before throwing is allowed.
        Assert.True(bed.RunUntil(() => move.canThrow, PlayerMove.ThrowDelay + 0.1f));
    }

    [Fact]
    public void A_launched_player_that_comes_to_rest_where_no_ground_is_seen_gets_its_controls_back()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        bed.Seconds(0.5f);
        var move = bed.Player.GetComponent<PlayerMove>()!;
        // as on a roof's very edge, where the ray down from the middle of the body misses the roof
        GravityControl.Instance.groundLayerMask = new LayerMask(0);
        bed.Player.Jump(new Vector3(0f, 3f, 0f), true);
        Assert.False(move.Enabled);
        // Brackets the return of the controls: still off one second after the jump, back on within
        // two more.
        bed.Seconds(1f);
        Assert.False(move.Enabled);
        Assert.True(bed.RunUntil(() => move.Enabled, 2f));
        Assert.False(bed.Player.Dead);
    }

    [Fact]
    public void Roof_volume_takes_a_character_once_and_ignores_its_limbs()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        var roof = GameObject.Find("RoofVolume_1")!.GetComponent<WagonRoof>()!;
        var rigBefore = bed.Player.PuppetRig!.Transform.Parent;
        // Feeds the rig's own colliders to the callback as if the limbs had touched roof 1.
        // Neither the roof index nor the rig's parent may change.
        foreach (var c in bed.Player.PuppetRig.GetComponentsInChildren<Collider>()) roof.OnTriggerEnter(c);
        Assert.Equal(0, RoofOf(bed.Player));
        Assert.Same(rigBefore, bed.Player.PuppetRig.Transform.Parent);

        var mover = bed.Player.GetComponent<CapsuleCollider>()!;
        roof.OnTriggerEnter(mover);
        // The second call must change nothing: the checks below describe a character boarded once.
        roof.OnTriggerEnter(mover);
        Assert.Equal(1, RoofOf(bed.Player));
        Assert.Equal("Wagon_1", bed.Player.Root.Parent!.Name);
        // The rig hangs under the character's root, so parenting that root to the wagon carries
        // the whole body along.
        Assert.Same(bed.Player.Root, bed.Player.PuppetRig.Transform.Parent);
    }

    [Fact]
    public void Falling_off_the_train_kills_the_body_rides_off_with_the_track_and_the_last_fall_wins_the_train_round()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        bed.Seconds(0.5f);
        // The death triggers of the track, not the test bed, despite the similar name.
        var bed_ = GameObject.FindObjectsOfType<TrailSubgradeDeathTrigger>();
        int wins = 0;
        bed.Events.WinEvent += () => wins++;
        var opponents = bed.Opponents;
        for (int i = 0; i < opponents.Length; i++)
        {
            // knocked off the side of its roof
            var o = opponents[i];
            o.SetUnpin();
            // A shift by the full roof width ends beyond the edge from anywhere on the roof, since
            // the edge is at most that far away.
            LevelSceneBed.Put(o, o.Transform.Position + new Vector3(TrainLevel.RoofWidth, 0f, 0f));
        }
        Assert.True(bed.RunUntil(() => Array.TrueForAll(opponents, o => o.Dead), 4f));
        Assert.Contains(bed_, t => t.fallenBrains.Count > 0);
        var caught = Array.Find(bed_.ToArray(), t => t.fallenBrains.Count > 0)!;
        // The body is made a child of the track piece that caught it, which is why its Z falls
        // along with the track's in the check below.
        Assert.Same(caught.Transform, caught.fallenBrains[0].Transform.Parent);
        var before = caught.fallenBrains[0].Transform.Position.Z;
        bed.Frames(30);
        Assert.True(caught.fallenBrains[0].Transform.Position.Z < before - 5f, "a body on the track bed travels back with it");

        Assert.True(bed.RunUntil(() => bed.Events.RoundIsOver, 2f));
        Assert.True(bed.Events.won);
        Assert.Equal(1, wins);
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyWinTrain));
    }

    [Fact]
    public void A_player_thrown_off_the_train_loses_the_round()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        bed.Seconds(0.5f);
        bed.Player.SetUnpin();
        LevelSceneBed.Put(bed.Player, bed.Player.Transform.Position + new Vector3(-TrainLevel.RoofWidth, 0f, 0f));
        // Death brings up the revive offer first. The round is lost once that offer is declined,
        // so the order of these steps matters.
        Assert.True(bed.RunUntil(() => bed.Events.onRevivePanelEvents, 5f));
        Assert.True(bed.Player.Dead);
        bed.Events.CanPlayerRevive(false);
        Assert.True(bed.Events.RoundIsOver);
        Assert.True(bed.Events.lost);
        Assert.Equal(0, MissionsReportListener.Instance.CountOf(Mission.DailyWinTrain));
    }

    [Fact]
    public void Track_pieces_leapfrog_for_ever_and_always_cover_the_camera()
    {
        using var bed = new LevelSceneBed(TrainLevel.Number);
        bed.Start();
        var camera = GameObject.FindWithTag(Camera.MainCameraTag)!.Transform;
        foreach (var pool in GameObject.FindObjectsOfType<ScrollingPool>())
        {
            Assert.Equal(pool.BRIDGE_OFFSET, pool.Bridge_B!.Position - pool.Bridge_A!.Position);
        }
        var pools = GameObject.FindObjectsOfType<ScrollingPool>();
        var swaps = new int[pools.Count];
        // Holds the flag last seen for each pool, so that a swap is counted on the frame the flag
        // flips.
        var front = new bool[pools.Count];
        for (int i = 0; i < pools.Count; i++) front[i] = pools[i].bridge_a_inFront;
        // 80 s at the track's speed: the bridge spans swap several times, the rails at least twice
        for (int f = 0; f < 80 * 60; f++)
        {
            bed.Frames(1);
            for (int i = 0; i < pools.Count; i++)
            {
                var p = pools[i];
                if (p.bridge_a_inFront != front[i]) { swaps[i]++; front[i] = p.bridge_a_inFront; }
                var ahead = p.bridge_a_inFront ? p.Bridge_A! : p.Bridge_B!;
                var back = p.bridge_a_inFront ? p.Bridge_B! : p.Bridge_A!;
                // The lead piece must be one offset ahead of the other whichever of the two leads,
                // so a swap leaves neither gap nor overlap.
                Assert.Equal(p.BRIDGE_OFFSET.Z, ahead.Position.Z - back.Position.Z, 2);
                // The lead may be short by what the track travels in one frame, because a piece
                // can pass the limit within a step before it is swapped. The 0.01 covers rounding.
                Assert.True(ahead.Position.Z - camera.Position.Z >= p.validDistanceToCamera - p.speed * LevelSceneBed.Step - 0.01f);
            }
        }
        Assert.True(Array.TrueForAll(swaps, s => s >= 2), string.Join(",", swaps));
    }
}
