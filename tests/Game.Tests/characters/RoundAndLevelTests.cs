/*
 * Checks round rules in small scenes: revive points, water deaths, the end of a round, the
 * half-body countdown and the camera on a carried player. Each test builds its characters in the
 * CharacterBed callback, passes brains out through captured locals where it needs them, and steps
 * some frames before checking. The tests then call game methods directly, move a body or let time
 * run. Outcomes are read from the characters and from shared instances such as
 * GameEvents.Instance, fetched after the bed exists.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Tests.characters;

public sealed class RoundAndLevelTests
{
    [Fact]
    public void Revive_point_is_one_of_the_first_two_of_three_recorded_or_the_players_start()
    {
        using var bed = new CharacterBed(build: _ =>
        {
            CharacterBed.Character("Player", true, new Vector3(0f, 0f, -10f));
            CharacterBed.Character("A", false, new Vector3(10f, 0f, 0f));
            CharacterBed.Character("B", false, new Vector3(-10f, 0f, 0f));
        });
        var manager = PuppetsManager.Instance;
        bed.Frames(2);
        // Nothing has been recorded yet, so the answer is the place where the player was built.
        Assert.Equal(new Vector3(0f, 0f, -10f), manager.GetRandomSpawnPosition());

        manager.ShuffleStartPoints();
        var recorded = manager.allSpawnPositions;
        Assert.Equal(3, recorded.Count);
        var roots = new List<Vector3>();
        foreach (var rig in manager.puppetRigs) roots.Add(rig.Transform.Parent!.Position);
        // The order of the recorded points is left open; each must match the position of some
        // rig's parent.
        foreach (var p in recorded) Assert.Contains(p, roots);
        // The draw is random, so it is repeated. If all three points were equally likely, 40 draws
        // would miss the last one less than once in ten million runs.
        for (int i = 0; i < 40; i++)
        {
            var at = manager.GetRandomSpawnPosition();
            Assert.True(at == recorded[0] || at == recorded[1], $"{at} is the last recorded point");
        }
    }

    [Fact]
    public void Player_thrown_into_water_by_the_player_reports_both_water_missions_once()
    {
        DummyBrain? dummy = null;
        using var bed = new CharacterBed(build: _ =>
        {
            var player = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -10f));
            dummy = CharacterBed.BrainOf<DummyBrain>(CharacterBed.Character("D", false, Vector3.Zero));
            CharactersSandbox.BuildDeathZone(new Vector3(0f, 0f, 12f));
        });
        bed.Frames(2);
        var player = GameEvents.Instance.playerBrain!;
        var missions = MissionsReportListener.Instance;
        // The missions credit the player through myKiller, so it is set before the dummy reaches
        // the water.
        dummy!.myKiller = player;
        // Moves the body straight to the spot where the death zone was built; the next frames let
        // the zone act on it.
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.2f, 12f);
        bed.Frames(3);
        Assert.True(dummy.Dead);
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoWater));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoWater));
        Assert.Contains(dummy, GameEvents.Instance.deathReports);

        // no killer, no report
        var other = CharacterBed.BrainOf<DummyBrain>(CharacterBed.Character("E", false, new Vector3(5f, 0f, 0f)));
        bed.Frames(2);
        other.GetComponent<Rigidbody>()!.Position = new Vector3(1f, 0.2f, 12f);
        bed.Frames(3);
        Assert.True(other.Dead);
        // Still 1 from the first dummy: this one died in the same zone with no killer set.
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoWater));
    }

    [Fact]
    public void Player_death_ends_the_round_once_and_punch_events_wait_for_the_attack_to_end()
    {
        PlayerBrain? player = null;
        using var bed = new CharacterBed(build: _ => player = CharacterBed.BrainOf<PlayerBrain>(CharacterBed.Character("Player", true, Vector3.Zero)));
        bed.Frames(2);
        int losses = 0;
        GameEvents.Instance.LoseEvent += () => losses++;

        player!.GoIntoAttackState();
        Assert.True(player.AnimatingPunch);
        // Called while the attack still runs, the punch event leaves the left upper arm at pin
        // weight 0.
        player.LeftPunch();
        Assert.Equal(0f, player.PuppetRig![CharacterRules.LeftUpperArm].PinWeight);
        player.LeaveAttackState();
        // The same call after the attack has ended gives the left arm weight 1, while the right
        // arm is at 0.
        player.LeftPunch();
        Assert.Equal(1f, player.PuppetRig[CharacterRules.LeftUpperArm].PinWeight);
        Assert.Equal(0f, player.PuppetRig[CharacterRules.RightUpperArm].PinWeight);

        // The player falls off and is then marked dead as well; the two together must raise
        // LoseEvent once.
        player.FallOff();
        player.Dead = true;
        Assert.Equal(1, losses);
        Assert.True(GameEvents.Instance.RoundIsOver);
        Assert.False(player.Puppet!.CanGetUp);
    }

    [Fact]
    public void Half_body_counts_down_from_ten_and_loses_the_round()
    {
        CharacterHalfControls? half = null;
        TextLabel3D? label = null;
        using var bed = new CharacterBed(build: _ =>
        {
            var root = new GameObject("Half");
            var body = new GameObject("Body", root.Transform);
            body.AddComponent<GrabbableObject>();
            label = new GameObject("Label", body.Transform).AddComponent<TextLabel3D>();
            half = body.AddComponent<CharacterHalfControls>();
            half.PlayerCharacter = true;
        });
        var shown = new List<string>();
        // 660 frames are eleven seconds, one more than the countdown, which leaves time for "0" to
        // be replaced by the blank label.
        for (int f = 0; f < 60 * 11; f++)
        {
            bed.Frames(1);
            // Notes the label only when its text changes, so a number shown for 60 frames gives
            // one entry.
            if (shown.Count == 0 || shown[^1] != label!.Text) shown.Add(label!.Text);
        }
        // Twelve entries: ten down to zero, then the blank. GetRange throws if fewer were seen,
        // which fails the test too.
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0", "" }, shown.GetRange(0, 12));
        Assert.True(half!.Dead);
        Assert.True(GameEvents.Instance.RoundIsOver);
    }

    [Fact]
    public void Carried_player_is_followed_through_its_carrier_and_shown_in_slow_motion_when_thrown()
    {
        PlayerBrain? player = null;
        DummyBrain? carrier = null;
        FollowCamera? camera = null;
        using var bed = new CharacterBed(build: _ =>
        {
            camera = new GameObject("Camera").AddComponent<FollowCamera>();
            player = CharacterBed.BrainOf<PlayerBrain>(CharacterBed.Character("Player", true, new Vector3(0f, 0f, 2f), 180f));
            carrier = CharacterBed.BrainOf<DummyBrain>(CharacterBed.Character("Carrier", false, Vector3.Zero));
        });
        bed.Frames(3);
        camera!.ChangeFollowTarget(player);
        player!.GetHit(Vector3.UnitZ, 400, true, false);
        carrier!.SetGrab(Grabbable.Character, player.GrabHandleRb, player);
        // The camera was told to follow the player, yet its target is the carrier for as long as
        // the player is held.
        Assert.Equal(carrier.Transform, camera.target);
        Assert.True(player.Jointed);
        bed.Frames(10);

        carrier.Throw();
        Assert.Equal(player.Transform, camera.target);
        Assert.Equal(0.35f, Time.TimeScale);
        // the throw view lasts two real seconds
        bed.Seconds(1.9f);
        Assert.Equal(0.35f, Time.TimeScale);
        // 1.9 s falls just short of the two-second limit and 2.1 s just past it. The wait is in
        // real time: at scale 0.35, two real seconds are only 0.7 s of game time.
        bed.Seconds(0.2f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
