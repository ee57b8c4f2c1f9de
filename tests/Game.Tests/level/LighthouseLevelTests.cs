/*
 * Plays the lighthouse level, where characters start on separate islets and each islet's
 * AiAreaEvents lists who stands on it. AiAreaData answers from those lists who shares an area with
 * whom, which decides whether an opponent fights or heads for its spring, and the monster's islet
 * feeds the monster's target list. The tests check that bookkeeping, then the monster, the
 * magnifier and a whole round by the bot. The lists are only read once the round has started and
 * some frames have run, because time stands still before that.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class LighthouseLevelTests
{
    /// <summary>
    /// Shifts the root by what the mover is short of the target, so the whole character travels
    /// along. With the mover at x 1 and the target at x 4, the root moves by 3 wherever it stood
    /// itself.
    /// </summary>
    private static void Put(Brain brain, Vector3 at) => brain.Root.Position += at - brain.Transform.Position;

    /// <summary>
    /// Areas are numbered like the islets, so opponent i starts in area i; the player shares area 0
    /// with opponent 0.
    /// </summary>
    private static AiAreaEvents Area(int i) => AiAreaData.Instance.areaEvents[i];

    /// <summary>
    /// The collider on the brain's own object, passed straight to the trigger methods below to
    /// stand for entering or leaving.
    /// </summary>
    private static Collider MoverOf(Brain b) => b.GetComponent<Collider>()!;

    [Fact]
    public void Loads_frozen_with_each_character_listed_in_its_islets_area_and_the_monster_told_of_its_isle()
    {
        using var bed = new LevelBed(level: LighthouseLevel.Number);
        Assert.Equal("Level_4_Lighthouse", SceneManager.ActiveScene.Name);
        Assert.True(SceneCatalog.HasContent(LighthouseLevel.Number));
        bed.Seconds(1f);
        // A second of frames has gone by, yet game time is still frozen; only Start lets it run.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(bed.Ai.SpecialActions);
        Assert.All(bed.Opponents, o => Assert.NotNull(o.GetComponent<AiSpecialTargetArea>()));
        bed.Start();
        bed.Frames(3);
        var o = bed.Opponents;
        Assert.Equal(3, AiAreaData.Instance.areaEvents.Length);
        Assert.Same(Area(0), AiAreaData.Instance.AreaOf(bed.Player));
        for (int i = 0; i < o.Length; i++) Assert.Same(Area(i), AiAreaData.Instance.AreaOf(o[i]));
        Assert.True(Area(LighthouseLevel.MonsterIslet).DangerZone);
        Assert.Contains(o[2], TrollMovement.Instance.targetList);
        // The danger flag must reach the one on the monster's islet and leave the one on the pier
        // alone.
        Assert.True(o[2].GetComponent<AiSpecialCyclops>()!.InDanger);
        Assert.False(o[0].GetComponent<AiSpecialCyclops>()!.InDanger);
    }

    [Fact]
    public void An_opponent_alone_makes_for_its_islets_spring_and_one_with_company_fights_it()
    {
        using var bed = new LevelBed(level: LighthouseLevel.Number);
        bed.Start();
        bed.Seconds(1.2f);
        var alone = bed.Opponents[1];
        // An opponent with nobody else in its area gets null, and that leads to the hanging around
        // and the walk to its own pad checked next.
        Assert.Null(AiAreaData.Instance.GetTargetInArea(alone));
        var actions = LevelBed.ActionsOf(alone);
        Assert.Equal(AiState.HangingAround, actions.MyState);
        Assert.Equal(LighthouseLevel.Pads[1], alone.GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position);

        // two in the area: the other one, every time
        var paired = bed.Opponents[0];
        // Asked twenty times because a single right answer could be luck if the choice among those
        // in the area were random.
        for (int i = 0; i < 20; i++) Assert.Same(bed.Player, AiAreaData.Instance.GetTargetInArea(paired));
        Assert.Same(bed.Player, paired.GetComponent<AiSpecialTargetArea>()!.targetBrain);
        Assert.Equal(AiState.Following, LevelBed.ActionsOf(paired).MyState);
        Assert.Same(bed.Player, LevelBed.ActionsOf(paired).currentTarget);
    }

    [Fact]
    public void An_area_lists_a_character_once_however_often_it_enters_and_the_first_area_listing_it_is_its_own()
    {
        using var bed = new LevelBed(level: LighthouseLevel.Number);
        bed.Start();
        bed.Frames(3);
        var o = bed.Opponents[1];
        var pier = Area(0);
        int before = pier.brainsInArea.Count;
        pier.OnTriggerEnter(MoverOf(o));
        pier.OnTriggerEnter(MoverOf(o));
        // Two entries raise the count by one, so entering again adds no second listing.
        Assert.Equal(before + 1, pier.brainsInArea.Count);
        // listed in both the pier and its own rock: the pier comes first in the collection
        Assert.Same(pier, AiAreaData.Instance.AreaOf(o));
        // While the opponent is also listed on the pier, its area is the player's, so the two
        // count as together; the exit below turns the answer round.
        Assert.False(AiAreaData.Instance.TargetNotInSameArea(o, bed.Player));
        pier.OnTriggerExit(MoverOf(o));
        Assert.False(pier.hasBrain(o));
        Assert.Same(Area(1), AiAreaData.Instance.AreaOf(o));
        Assert.True(AiAreaData.Instance.TargetNotInSameArea(o, bed.Player));
        Assert.Same(o, pier.lastBrain);
    }

    [Fact]
    public void On_the_monsters_isle_whoever_came_first_is_swatted_into_the_sea_then_the_player_and_refusing_the_revive_loses()
    {
        using var bed = new LevelBed(level: LighthouseLevel.Number);
        bed.Start();
        // the opponents stand where they are: the one on the isle came first
        foreach (var b in bed.Opponents) LevelBed.ActionsOf(b).Enabled = false;
        var first = bed.Opponents[2];
        int losses = 0;
        // Counts the calls, so that the end can show the loss was announced exactly once.
        bed.Events.LoseEvent += () => losses++;
        var player = bed.Player;
        Put(player, LighthouseLevel.Lair + new Vector3(-3f, 0.3f, -2f));
        float t = 0f;
        while (!player.Dead && t < 30f)
        {
            bed.Seconds(0.25f);
            t += 0.25f;
            // Looked at after each quarter second: as long as the opponent who was there first
            // lives, the player must be spared.
            if (!first.Dead) Assert.False(player.Dead);
        }
        Assert.True(first.Dead, "the monster never got the opponent");
        Assert.True(player.Dead, "the monster never got the player");
        // The revive offer comes some time after the death, so it is awaited for up to 300 frames.
        for (int i = 0; i < 300 && !bed.Events.onRevivePanelEvents; i++) bed.Frames(1);
        Assert.True(bed.Events.onRevivePanelEvents);
        bed.Events.CanPlayerRevive(false);
        bed.Frames(2);
        Assert.True(bed.Events.RoundIsOver);
        Assert.Equal(1, losses);
    }

    [Fact]
    public void The_magnifier_wanders_between_its_points_at_its_own_depth()
    {
        using var bed = new LevelBed(level: LighthouseLevel.Number);
        bed.Start();
        var lens = GameObject.FindObjectOfType<MagnifyingMoves>()!;
        float z = lens.Transform.Position.Z;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            // One full travel time per pass, which gives the lens the chance to choose another
            // target before each reading.
            bed.Seconds(lens.time);
            seen.Add(lens.targetPos);
            Assert.Equal(z, lens.Transform.Position.Z, 3);
            Assert.InRange(lens.Transform.Position.X, -20f - MagnifyingMoves.Scatter, 34f + MagnifyingMoves.Scatter);
        }
        // The set drops repeated targets, so more than one entry means the lens really changed its
        // goal.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void The_bot_ends_a_round_within_three_minutes()
    {
        var (bed, bot) = LevelRounds.WithBot(LighthouseLevel.Number, seed: 1, _ => { });
        // WithBot hands over a bed it does not dispose of, so that falls to the caller.
        using (bed)
        {
            float t = LevelRounds.PlayOut(bed, bot);
            Assert.True(bed.Events.RoundIsOver, $"round still running after {t} s");
            // Exactly one result: a round counted both as won and as lost would give 2.
            Assert.Equal(1, bot.Won + bot.Lost);
            Assert.Equal(0, bot.RoundsOverTimeLimit);
            Assert.Equal(0, bed.Runtime.ExceptionCount);
        }
    }
}
