/*
 * Plays the basketball level in a simulated scene and checks its layout, its hazards and a whole
 * bot round. Each test builds its own bed; the level stays frozen until Start, so checks on play
 * come after it. From there a test stages one situation, by moving a body or switching opponents'
 * actions off, steps time with Seconds or Frames, and reads the outcome from brains and bodies.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class BasketballLevelTests
{
    /// <summary>
    /// Shifts the root by what the body lacks, so the body itself lands on the target however far
    /// it has moved from its root. With the root at x = 0, the body at 3 and a target of 5, the
    /// root moves by 2.
    /// </summary>
    private static void Put(Brain brain, Vector3 at) => brain.Root.Position += at - brain.Transform.Position;

    [Fact]
    public void Loads_frozen_its_court_tiles_centred_and_fenced_and_its_four_opponents_paired_off()
    {
        using var bed = new LevelBed(level: BasketballLevel.Number);
        Assert.Equal("Level_5_Basketball", SceneManager.ActiveScene.Name);
        Assert.True(SceneCatalog.HasContent(BasketballLevel.Number));
        // Stepping a second before Start shows that the level holds its freeze, not merely that it
        // loads with one.
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);

        var generator = GameObject.FindObjectOfType<GroundGenerator>()!;
        var sum = Vector3.Zero;
        int pipesWanted = 0;
        for (int i = 0; i < generator.Transform.ChildCount; i++)
        {
            var tile = generator.Transform.GetChild(i);
            sum += tile.LocalPosition;
            var flags = tile.GetComponent<GroundPart>()!.GetPipeData();
            // Each set flag asks for one pipe, so the total must equal the placer's child count.
            for (int k = 0; k < flags.Length; k++) if (flags[k]) pipesWanted++;
        }
        Assert.Equal(BasketballLevel.TilesX * BasketballLevel.TilesZ, generator.Transform.ChildCount);
        // centred on the generator but for half a gap (none when the tiles touch)
        var centre = sum / generator.Transform.ChildCount;
        // The offset fits cells of Tile + Gap with the gap on the positive side. Two cells of 4 +
        // 1 span -5 to 5, with tile centres at -3 and 2 and a mean of -0.5, half the gap.
        var expected = new Vector3(-BasketballLevel.Gap / 2f, 0f, -BasketballLevel.Gap / 2f);
        Assert.True(Vector3.Distance(centre, expected) < 1e-3f, $"tiles centred on {centre}");
        // rows outer: the second child is the next tile along x
        float step = generator.Transform.GetChild(1).LocalPosition.X - generator.Transform.GetChild(0).LocalPosition.X;
        Assert.Equal(BasketballLevel.Tile + BasketballLevel.Gap, step, 3);
        Assert.Equal(pipesWanted, PipePlacer.Instance.Transform.ChildCount);
        Assert.Equal(0.1f * BasketballLevel.TilesX * (BasketballLevel.Tile + BasketballLevel.Gap), generator.GroundCollider!.LocalScale.X, 3);

        bed.Start();
        var o = bed.Opponents;
        Assert.Equal(4, o.Length);
        Assert.Same(o[1], LevelBed.ActionsOf(o[0]).currentTarget);
        Assert.Same(o[0], LevelBed.ActionsOf(o[1]).currentTarget);
        Assert.Same(o[3], LevelBed.ActionsOf(o[2]).currentTarget);
        Assert.Same(o[2], LevelBed.ActionsOf(o[3]).currentTarget);
    }

    [Fact]
    public void A_fence_pipe_comes_loose_when_a_character_knocks_it()
    {
        using var bed = new LevelBed(level: BasketballLevel.Number);
        bed.Start();
        var pipe = PipePlacer.Instance.Transform.GetChild(0);
        var body = pipe.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        var victim = bed.Opponents[0];
        // With its actions off the victim cannot walk away from the pipe it is put on.
        LevelBed.ActionsOf(victim).Enabled = false;
        Put(victim, new Vector3(pipe.Position.X, 0.2f, pipe.Position.Z));
        bed.Seconds(1f);
        Assert.False(body.IsKinematic);
    }

    public static TheoryData<string> Hazards => new() { "ball", "fire" };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Its_hazards_kill_an_opponent(string hazard)
    {
        using var bed = new LevelBed(level: BasketballLevel.Number);
        bed.Start();
        var victim = bed.Opponents[0];
        // All opponents are stilled, so none walks off the hazard or disturbs the victim.
        foreach (var b in bed.Opponents) LevelBed.ActionsOf(b).Enabled = false;
        // No blow is struck here, so the killer is set by hand before the mission count is read.
        victim.myKiller = bed.Player;
        if (hazard == "ball")
        {
            Put(victim, BasketballLevel.BallSpots[0] + new Vector3(0f, 0.2f, 0f));
            bed.Seconds(4f);
            Assert.True(victim.Dead);
            Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyEnemyIntoGiantBall));
        }
        else
        {
            Put(victim, BasketballLevel.HoleSpots[0] + new Vector3(0f, 0.2f, 0f));
            bed.Seconds(1.5f);
            var holes = GameObject.FindObjectsOfType<FloorHole>();
            FloorHole? hole = null;
            // Picked by name, so the test does not depend on the order in which the holes are
            // found.
            for (int i = 0; i < holes.Count; i++) if (holes[i].GameObject.Name == "FireHole_0") hole = holes[i];
            hole!.ActivateFireHole();
            bed.Seconds(2.5f);
            // The fire has a delay: the victim must still live 2.5 s after activation and be dead
            // by 4 s.
            Assert.False(victim.Dead);
            bed.Seconds(1.5f);
            Assert.True(victim.Dead);
        }
        Assert.DoesNotContain(victim, BrainFinder.Instance.AvailableBrains);
    }

    [Fact]
    public void A_carried_opponent_the_ball_squashes_leaves_its_carrier_empty_handed()
    {
        using var bed = new LevelBed(level: BasketballLevel.Number);
        bed.Start();
        foreach (var b in bed.Opponents) LevelBed.ActionsOf(b).Enabled = false;
        var carrier = bed.Opponents[0];
        var carried = bed.Opponents[1];
        carried.SetUnpin();
        bed.Frames(2);
        carrier.SetGrab(Grabbable.Character, BrainFinder.FindHandle(carried.GameObject), carried);
        bed.Frames(2);
        Assert.True(carrier.Grabbing);
        Assert.True(carried.Jointed);
        var ball = GameObject.FindObjectsOfType<PressingHydraulic>()[0];
        // The squash is dealt directly to the carried body, so the carrier's grab has to end
        // through its victim's death alone.
        ball.ActivateGoo(null, carried, carried.Transform.Position);
        bed.Frames(2);
        Assert.True(carried.Dead);
        Assert.False(carrier.Grabbing);
    }

    [Fact]
    public void The_bot_ends_a_round_within_three_minutes()
    {
        var (bed, bot) = LevelRounds.WithBot(BasketballLevel.Number, seed: 1, _ => { });
        using (bed)
        {
            float t = LevelRounds.PlayOut(bed, bot);
            Assert.True(bed.Events.RoundIsOver, $"round still running after {t} s");
            // Exactly one result must be recorded: a sum of 0 means none was counted, 2 that the
            // round was counted twice.
            Assert.Equal(1, bot.Won + bot.Lost);
            Assert.Equal(0, bot.RoundsOverTimeLimit);
            Assert.Equal(0, bed.Runtime.ExceptionCount);
        }
    }
}
