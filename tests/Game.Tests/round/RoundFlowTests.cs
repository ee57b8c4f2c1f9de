/*
 * Tests the course of a round in GameEvents, from the frozen level through the intro to a win, a
 * loss or a revive, along with the level's area, score and brain lookup. Each test plays the level
 * in a LevelBed, which steps frames of a sixtieth of a second, so timed rules are checked just
 * before and just after their moment. Frames go on while the time scale is 0, which lets a test
 * wait through the opening and the revive panel. Losing goes through a death, a delay and an offer
 * that CanPlayerRevive answers; winning comes from a check that runs with the frames, or at once
 * when the player falls after the last opponent.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Tests.round;

public sealed class RoundFlowTests
{
    [Fact]
    public void Level_stays_frozen_with_a_hidden_clone_until_the_intro()
    {
        using var bed = new LevelBed();
        // Two seconds of frames pass at time scale 0, so anything that started by itself would
        // show here.
        bed.Seconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(bed.Events.RoundIsOver);
        Assert.All(bed.Opponents, o => Assert.False(LevelBed.ActionsOf(o).Enabled));
        Assert.All(bed.Opponents, o => Assert.False(o.GetComponent<NavMeshAgent>()!.Enabled));
        Assert.False(bed.Player.PlayerMoveControls!.Enabled);

        GameObject? clone = null;
        // The clone is inactive, so it is looked for among the scene's root objects by name, and
        // its brain is fetched with inactive objects included.
        foreach (var root in SceneManager.ActiveScene.RootObjects) if (root.Name == GameEvents.RevivedRootName) clone = root;
        Assert.NotNull(clone);
        Assert.False(clone!.ActiveSelf);
        Assert.Same(clone.GetComponentInChildren<PlayerBrain>(true), bed.Events.PlayerClone);

        bed.Start();
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(bed.Opponents, o => Assert.True(LevelBed.ActionsOf(o).Enabled));
        Assert.All(bed.Opponents, o => Assert.True(o.GetComponent<NavMeshAgent>()!.Enabled));
        Assert.True(bed.Player.PlayerMoveControls!.Enabled);
    }

    [Fact]
    public void Opening_panel_starts_the_intro_after_five_real_seconds_and_only_once()
    {
        using var bed = new LevelBed();
        int intros = 0, starts = 0;
        bed.Events.LevelIntroEvent += () => intros++;
        bed.Events.LevelStartEvent += () => starts++;
        // the home menu holds the level until start is pressed
        bed.Seconds(8f);
        Assert.Equal(0, intros);
        UIStartMenu.Instance.startBtn!.OnClick.Invoke();
        // The level is still at time scale 0 here, so the wait runs on real time: nothing after
        // 4.8 seconds, the intro by 5.2.
        bed.Seconds(4.8f);
        Assert.Equal(0, intros);
        bed.Seconds(0.4f);
        Assert.Equal(1, intros);
        Assert.Equal(1f, Time.TimeScale);
        // A second call is ignored, so both events stay at one.
        bed.Events.BeginLevelIntro();
        Assert.Equal(1, intros);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Round_is_won_one_frame_after_the_check_sees_no_opponent_and_reports_the_win()
    {
        using var bed = new LevelBed();
        bed.Start();
        // Read before the win, because the reward is one key up to a maximum: a full purse stays
        // full, which the Math.Min below allows for.
        int keysBefore = SaveData.Instance.GetKeysCount();
        int wins = 0;
        bed.Events.WinEvent += () => wins++;
        foreach (var o in bed.Opponents) o.FallOff();
        Assert.False(bed.Events.AliveAiInGame());

        // The first frame's check finds nobody alive but does not end the round yet; the second
        // frame does. Anything that reacts to the last death has that one frame in between.
        bed.Frames(1);
        Assert.False(bed.Events.RoundIsOver);
        bed.Frames(1);
        Assert.True(bed.Events.RoundIsOver);
        Assert.Equal(1, wins);
        Assert.Equal(Math.Min(keysBefore + 1, SaveData.MaxLuckyKeys), SaveData.Instance.GetKeysCount());
        var missions = MissionsReportListener.Instance;
        Assert.Equal(1, missions.CountOf(Mission.DailyWin));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyWin));
        // The opponents fell without a killer being set, so this is no win with exactly one kill.
        Assert.Equal(0, missions.CountOf(Mission.DailyWinWithOnlyOneKill));

        // a later death of the player changes nothing
        bed.Player.FallOff();
        // A round that is won stays won: the player's later death neither sets lost nor raises the
        // win event again.
        bed.Frames(2);
        Assert.True(bed.Events.won);
        Assert.False(bed.Events.lost);
        Assert.Equal(1, wins);
    }

    [Fact]
    public void Death_reports_count_once_and_only_for_the_round_opponents()
    {
        using var bed = new LevelBed();
        bed.Start();
        var first = bed.Opponents[0];
        // The killer has to be set before the fall, since the death is credited while it is being
        // reported.
        first.myKiller = bed.Player;
        first.FallOff();
        // The same death is reported again in two more ways, by setting Dead and by a direct
        // report. The kill count and the mission must both stay at 1.
        first.Dead = true;
        bed.Events.ReceiveDeathReport(first, true);
        Assert.Equal(1, bed.Events.playerKillsThisRound);
        Assert.True(bed.Events.BrainDeathInfoDictionary[first]);
        Assert.DoesNotContain(first, BrainFinder.Instance.AvailableBrains);
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyKillEnemies));
        Assert.True(bed.Events.AliveAiInGame());
    }

    /// <summary>
    /// Leaves the round at the revive offer: the panel is still closed 1.1 seconds after the death
    /// and is due by 1.3. The caller must dispose the bed. Openings are counted in a local because
    /// a lambda cannot capture an out parameter, so offers is a copy that later openings do not
    /// change.
    /// </summary>
    private static LevelBed DeadPlayerWithOffer(out int offers)
    {
        var bed = new LevelBed();
        bed.Start();
        int opened = 0;
        UIManager.Instance.RevivePanelOpened += () => opened++;
        bed.Player.FallOff();
        bed.Seconds(1.1f);
        Assert.Equal(0, opened);
        Assert.Equal(1f, Time.TimeScale);
        bed.Seconds(0.2f);
        offers = opened;
        return bed;
    }

    [Fact]
    public void Player_death_offers_the_revive_after_1_2_seconds_with_time_stopped_and_declining_loses()
    {
        using var bed = DeadPlayerWithOffer(out int offers);
        Assert.Equal(1, offers);
        Assert.True(bed.Events.onRevivePanelEvents);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(bed.Events.RoundIsOver);

        int losses = 0;
        bed.Events.LoseEvent += () => losses++;
        // Declining ends the round inside this call, with no frame needed, and reports no revive
        // to the missions.
        bed.Events.CanPlayerRevive(false);
        Assert.True(bed.Events.RoundIsOver);
        Assert.True(bed.Events.lost);
        Assert.Equal(1, losses);
        Assert.Equal(0, MissionsReportListener.Instance.CountOf(Mission.DailyRevive));
    }

    [Fact]
    public void Accepting_brings_the_clone_in_at_a_spawn_point_with_controls_half_a_second_later()
    {
        using var bed = DeadPlayerWithOffer(out _);
        // Kept now because bed.Player searches the scene on each read, and after the revive the
        // original's root is inactive.
        var dead = bed.Player;
        var clone = bed.Events.PlayerClone!;
        Brain? revived = null;
        bed.Events.PlayerReviveEvent += b => revived = b;

        Assert.False(VfxManager.Instance.HasEffectsOf(clone));
        bed.Events.CanPlayerRevive(true);
        Assert.Same(clone, revived);
        Assert.Same(clone, bed.Events.playerBrain);
        // the switchboard knows the clone's own effects from the revive on, not the dead original's
        Assert.True(VfxManager.Instance.HasEffectsOf(clone));
        // A punch effect played for the clone must start particles under the clone and none under
        // the original, which proves that the effects were registered per character.
        VfxManager.Instance.PlayPunchVfx(clone, clone.Root.Position);
        Assert.True(clone.Root.FindDeep(VfxManager.PunchVfxName)!.GetComponent<Engine.Rendering.ParticleSystem>()!.ParticleCount > 0);
        Assert.Equal(0, dead.Root.FindDeep(VfxManager.PunchVfxName)!.GetComponent<Engine.Rendering.ParticleSystem>()!.ParticleCount);
        Assert.Same(clone, bed.Ai.GetPlayerBrainAsTarget());
        Assert.False(dead.Root.GameObject.ActiveSelf);
        Assert.True(clone.Root.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        var at = clone.Root.Position;
        var spawns = PuppetsManager.Instance.manualSpawnPoints;
        // The clone is set one unit above one of the manual spawn points. Which one is left open,
        // so any match will do.
        Assert.Contains(spawns, p => Vector3.Distance(p.Position + Vector3.UnitY, at) < 1e-3f);
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyRevive));
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.WeeklyRevive));

        var move = clone.GetComponent<PlayerMove>()!;
        // Controls are off at 0.4 seconds and on at 0.6, on either side of the half second.
        bed.Seconds(0.4f);
        Assert.False(move.Enabled);
        bed.Seconds(0.2f);
        Assert.True(move.Enabled);
        Assert.False(bed.Events.RoundIsOver);

        // the revived player's death ends the round at once, with no second offer
        int offersAfter = 0;
        UIManager.Instance.RevivePanelOpened += () => offersAfter++;
        clone.FallOff();
        Assert.True(bed.Events.lost);
        // Longer than the 1.2 seconds a first death waits, so a second offer would have shown by
        // now.
        bed.Seconds(1.5f);
        Assert.Equal(0, offersAfter);
    }

    [Fact]
    public void The_revived_player_throws_what_it_carries_when_the_finger_lifts()
    {
        using var bed = DeadPlayerWithOffer(out _);
        var clone = bed.Events.PlayerClone!;
        bed.Events.CanPlayerRevive(true);
        var victim = bed.Opponents[0];
        // Throws are refused until ThrowDelay has passed after the revive, so the grab waits until
        // then.
        bed.Seconds(PlayerMove.ThrowDelay + 0.5f);
        PuppetsManager.MoveCharacter(victim.Root, clone.Root.Position + new Vector3(1f, 0f, 0f));
        victim.SetUnpin();
        bed.Frames(1);
        Assert.True(clone.IsStanding);
        clone.SetGrab(Grabbable.Character, victim.GrabHandleRb, victim);
        Assert.True(clone.Grabbing);

        var input = InputSystem.Of(bed.Runtime).Simulated;
        // The throw comes from the release, not the press: the clone still carries its victim a
        // frame after the finger goes down and lets go a frame after it lifts.
        int finger = input.Press(new Vector2(300f, 200f));
        bed.Frames(1);
        Assert.True(clone.Grabbing);
        input.Release(finger);
        bed.Frames(1);
        Assert.False(clone.Grabbing);
        Assert.False(victim.Jointed);
    }

    [Fact]
    public void Player_dying_with_the_last_opponent_wins()
    {
        using var bed = new LevelBed();
        bed.Start();
        // No frame runs between these falls, so the round is still open when the player dies. That
        // death finds no opponent alive and wins at once, without a revive offer.
        foreach (var o in bed.Opponents) o.FallOff();
        bed.Player.FallOff();
        Assert.True(bed.Events.won);
        Assert.False(bed.Events.lost);
    }

    [Fact]
    public void Slow_motion_runs_three_real_seconds_at_0_2()
    {
        using var bed = new LevelBed();
        bed.Start();
        bed.Events.GoToSlowMotion();
        bed.Frames(1);
        Assert.Equal(0.2f, Time.TimeScale);
        // The duration is real time: three seconds at a scale of 0.2 are only 0.6 seconds of game
        // time. Still slow just after 2.9, normal by 3.1.
        bed.Seconds(2.9f);
        Assert.Equal(0.2f, Time.TimeScale);
        bed.Seconds(0.2f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Level_area_time_score_and_safe_points()
    {
        using var bed = new LevelBed();
        var level = LevelManager.Instance;
        // The usable area is the floor drawn in by AreaInset on each side, centred on the origin.
        float inner = Scenes.HospitalLevel.FloorHalf - LevelManager.AreaInset;
        Assert.Equal(new Vector3(-inner, 0f, -inner), level.minArea);
        Assert.Equal(new Vector3(inner, 0f, inner), level.maxArea);
        Assert.True(level.IsPositionSafe(Vector3.Zero));
        Assert.False(level.IsPositionSafe(new Vector3(Scenes.HospitalLevel.FloorHalf + 5f, 0f, 0f)));
        // Repeated because the position is drawn at random; each draw must stay inside the area
        // and on the floor.
        for (int i = 0; i < 20; i++)
        {
            var p = level.GetSafePositionInLevelArea();
            Assert.InRange(p.X, -inner, inner);
            Assert.InRange(p.Z, -inner, inner);
            Assert.Equal(0f, p.Y);
        }

        int start = level.GetFullTimeScore();
        bed.Start();
        // Three full seconds cost 18, so the score drops by 6 a second. The extra 0.05 keeps the
        // reading clear of the step itself.
        bed.Seconds(3.05f);
        Assert.Equal(start - 18, level.GetFullTimeScore());
        // a round that ends within a second still takes that second's step, and no more after it
        bed.Seconds(0.5f);
        bed.Events.PlayerLose();
        bed.Seconds(3f);
        Assert.Equal(start - 24, level.GetFullTimeScore());
        // The getter never shows less than 0, even when the field has gone below it.
        level.fullTimeScore = -4;
        Assert.Equal(0, level.GetFullTimeScore());
    }

    [Fact]
    public void Brain_is_found_through_the_find_helper_of_a_character()
    {
        using var bed = new LevelBed();
        var opponent = bed.Opponents[1];
        // The helper is the tagged parent of the puppet. Lookups climb to it from any depth, as
        // the object three levels below shows.
        var helper = opponent.Root.GetComponentInChildren<Engine.Puppet.Puppet>()!.Transform.Parent!;
        Assert.True(helper.CompareTag(BrainFinder.HelperTag));
        var deep = new GameObject("a", helper);
        var deeper = new GameObject("b", deep.Transform);
        var deepest = new GameObject("c", deeper.Transform);
        Assert.Same(opponent, BrainFinder.FindBrain(deepest.Transform));
        // A muscle's object leads to the same brain, while the floor, which belongs to no
        // character, gives null.
        Assert.Same(opponent, BrainFinder.FindBrain(opponent.PuppetRig!.Muscles[3].GameObject));
        Assert.Null(BrainFinder.FindBrain(GameObject.Find("Floor")));
        Assert.Same(bed.Player, BrainFinder.Instance.GetPlayerBrain());

        var others = BrainFinder.Instance.FindOtherBrains(opponent);
        Assert.DoesNotContain(opponent, others);
        Assert.Equal(BrainFinder.Instance.AvailableBrains.Count - 1, others.Length);
        // Repeated because one call could avoid the asker by luck.
        for (int i = 0; i < 30; i++) Assert.NotSame(opponent, BrainFinder.Instance.FindTargetBrain(opponent));
    }
}
