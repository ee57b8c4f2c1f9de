/*
 * Plays single props in the levels that own them: the stadium's stands and goal, the hospital's
 * drip bags, the apartment's hat and the lighthouse lens. Each test builds a LevelSceneBed, starts
 * the round, and steps time between its measurements. Where a prop is to be disturbed, the test
 * first shows that it holds still or stays up on its own, so that the later change can be put down
 * to the disturbance. Fling supplies the blow for the bag and the hat, and Tilt reads how far the
 * hat leans.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.level;

/// <summary>The small props the levels set out, played in their own levels.</summary>
public sealed class LevelPropsTests
{
    [Fact]
    public void A_player_thrown_into_the_stands_comes_back_to_the_pitch_body_and_all_while_an_opponent_stays()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        var player = bed.Player;
        var opponent = bed.Opponents[0];
        // With its actions and its agent switched off the opponent cannot walk back by itself, so
        // its place at the end tells only whether something carried it.
        LevelSceneBed.ActionsOf(opponent).Enabled = false;
        opponent.GetComponent<NavMeshAgent>()!.Enabled = false;
        player.SetUnpin();
        // Both go 5 past the side lines, on opposite sides, so that the two do not meet.
        LevelSceneBed.Put(player, new Vector3(StadiumLevel.HalfWidth + 5f, 3f, 0f));
        LevelSceneBed.Put(opponent, new Vector3(-StadiumLevel.HalfWidth - 5f, 3f, 0f));
        bed.Seconds(0.5f);

        Assert.True(Vector3.Distance(StadiumLevel.PlayerStart, player.Transform.Position) < 1.5f, $"player at {player.Transform.Position}");
        // the rag-doll came with its mover
        Assert.True(Vector3.Distance(player.PuppetRig!.Muscles[0].Transform.Position, player.Transform.Position) < 3f);
        // It was set down 5 outside, and 3 of that may be lost to tumbling before the check fails.
        Assert.True(opponent.Transform.Position.X < -StadiumLevel.HalfWidth - 2f);
        Assert.False(player.Dead);
    }

    [Fact]
    public void A_half_body_whose_time_ends_in_the_goal_drops_through_its_floor()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        var opponent = bed.Opponents[0];
        LevelSceneBed.ActionsOf(opponent).Enabled = false;
        opponent.GetComponent<NavMeshAgent>()!.Enabled = false;
        var half = AcidFunctionallity.Instance.BrainToHalfDictionary[opponent];
        // it stays where it was cut
        half.GetComponentInChildren<AiHalfMove>(true)!.Enabled = false;
        // The opponent is moved before it is cut, 2 beyond the goal line, so that its half appears
        // inside the goal.
        LevelSceneBed.Put(opponent, StadiumLevel.GoalLine + new Vector3(0f, 0f, 2f));
        AcidFunctionallity.Instance.ActivateAiHalf(opponent);
        // Looked up only after the activation, because this search passes over inactive children.
        var hips = half.GetComponentInChildren<PelvisFinder>()!.Transform;
        bed.Seconds(1f);
        // The goal's floor still carries the living half; without this check, a half that fell
        // through from the start would pass the last assertion too.
        Assert.True(hips.Position.Y > -0.5f, $"the living half sank to {hips.Position}");

        half.GetComponentInChildren<CharacterHalfControls>()!.SetTimer(10f);
        bed.Seconds(2f);
        Assert.True(hips.Position.Y < -3f, $"the half lies at {hips.Position}");
    }

    [Fact]
    public void A_drip_bag_hangs_until_a_body_knocks_it_off_and_spills_as_it_tears()
    {
        using var bed = new LevelSceneBed(HospitalLevel.Number);
        bed.Start();
        // carried things have break relays of their own: the bags are the ones named so
        var bags = new List<JointsBreakEvents>();
        foreach (var r in GameObject.FindObjectsOfType<JointsBreakEvents>())
            if (r.GameObject.Name == "DripBag") bags.Add(r);
        Assert.Equal(3, bags.Count);
        var bag = bags[0].GetComponent<Rigidbody>()!;
        // Taken before time runs on, as the reference for both the sagging check and the later
        // drop.
        var hangs = bag.Position;
        bed.Seconds(2f);
        Assert.True(Vector3.Distance(hangs, bag.Position) < 0.2f, $"the bag sagged to {bag.Position}");
        Assert.NotNull(bag.GetComponent<FixedJoint>());

        var spill = bag.GetComponentInChildren<ParticleSystem>()!;
        // From 2 away at 12 a second the ball arrives in about 0.17 s, well within the one second
        // allowed below.
        Fling(hangs - new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 12f), 20f);
        Assert.True(bed.RunUntil(() => spill.IsPlaying, 1f));
        // The spill and the loss of the joint belong together: once the particles play, the bag
        // must already be free.
        Assert.Null(bag.GetComponent<FixedJoint>());
        bed.Seconds(1f);
        Assert.True(bag.Position.Y < hangs.Y - 1f, $"the bag is at {bag.Position}");
    }

    [Fact]
    public void The_hat_on_its_stand_wobbles_when_knocked_and_settles_back_upright()
    {
        using var bed = new LevelSceneBed(ApartmentLevel.Number);
        bed.Start();
        var hat = GameObject.FindObjectOfType<FantacyHatJoint>()!.GetComponent<Rigidbody>()!;
        var at = hat.Position;
        bed.Seconds(1f);
        Assert.True(Vector3.Distance(at, hat.Position) < 0.1f);
        Assert.True(Tilt(hat) < 5f, $"tilted {Tilt(hat)}°");

        // Aimed 0.6 above the hat's position so that the push tips it over rather than only
        // shoving it sideways.
        Fling(hat.Position + new Vector3(0f, 0.6f, -2f), new Vector3(0f, 0f, 10f), 5f);
        // Keeps the largest tilt of the 30 frames, since a hat that swings back could look upright
        // at any single reading.
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            bed.Frames(1);
            most = MathF.Max(most, Tilt(hat));
        }
        Assert.True(most > 10f, $"tilted only {most}°");
        bed.Seconds(4f);
        Assert.True(Tilt(hat) < 5f, $"still tilted {Tilt(hat)}°");
        Assert.True(Vector3.Distance(at, hat.Position) < 0.1f);
    }

    [Fact]
    public void The_lighthouse_lens_turns_a_hundred_degrees_a_second_about_the_vertical()
    {
        using var bed = new LevelSceneBed(LighthouseLevel.Number);
        bed.Start();
        var lens = GameObject.FindObjectOfType<Rotate>()!.Transform;
        var before = lens.Forward;
        bed.Seconds(0.5f);
        var after = lens.Forward;
        // The clamp is needed because rounding can push the dot product of two unit vectors just
        // past 1, where Acos gives NaN. Half a second at 100 degrees a second is 50, with 2
        // allowed either way.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 48f, 52f);
        // An unchanged height of the forward vector shows that the turn was about the vertical
        // axis.
        Assert.True(MathF.Abs(after.Y - before.Y) < 1e-3f);
    }

    // something heavy thrown at a prop
    private static void Fling(Vector3 from, Vector3 velocity, float mass)
    {
        // Needs a running bed. Without gravity the ball flies straight along its velocity, so a
        // caller can aim by offset alone; it stays in the scene afterwards.
        var knock = new GameObject("Knock");
        knock.Transform.Position = from;
        var ball = knock.AddComponent<Rigidbody>();
        ball.Mass = mass;
        ball.UseGravity = false;
        knock.AddComponent<SphereCollider>().Radius = 0.4f;
        ball.Velocity = velocity;
    }

    /// <summary>
    /// The Y of the body's rotated up vector is the cosine of its lean: 1 gives 0 degrees, 0 gives
    /// 90. Turning about the vertical does not count as tilt.
    /// </summary>
    private static float Tilt(Rigidbody rb) =>
        MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, rb.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;
}
