/*
 * Checks the velocity that AiPhsysicalMove gives a body, by calling VelocityMove by hand and
 * reading the Rigidbody straight after, with no frame in between. Bed prepares a started round
 * with one opponent whose own decisions are switched off, so nothing else steers it.
 */
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.round;

public sealed class PhysicalMoverTests
{
    /// <summary>
    /// The caller owns the returned bed and must dispose it.
    /// </summary>
    private static (LevelBed bed, AiBrain brain, AiPhsysicalMove mover, Rigidbody rb) Bed()
    {
        var bed = new LevelBed(1);
        bed.Start();
        var brain = bed.Opponents[0];
        // the decision component keeps to its own mover; this one is driven by hand
        LevelBed.ActionsOf(brain).Enabled = false;
        var mover = brain.GameObject.AddComponent<AiPhsysicalMove>();
        return (bed, brain, mover, brain.GetComponent<Rigidbody>()!);
    }

    [Fact]
    public void Within_3_5_units_a_walker_keeps_its_last_velocity_but_a_hoverer_flies_on()
    {
        var (bed, brain, mover, rb) = Bed();
        using var _ = bed;
        var here = brain.Transform.Position;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        // At 3.4 units, under the 3.5 limit, the old velocity (1, 0, 0) is left untouched; at 10
        // units it is replaced by full speed towards the target.
        mover.VelocityMove(here + new Vector3(0f, 0f, 3.4f));
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);

        mover.VelocityMove(here + new Vector3(0f, 0f, 10f));
        Assert.Equal(AiPhsysicalMove.Speed, rb.Velocity.Z, 3);
        Assert.Equal(0f, rb.Velocity.X, 3);

        // The same 3.4 units no longer stop the body once it hovers, and the height difference
        // counts as a direction.
        brain.Hovering = 1;
        mover.VelocityMove(here + new Vector3(0f, 3.4f, 0f));
        Assert.Equal(AiPhsysicalMove.Speed, rb.Velocity.Y, 3);
    }

    [Fact]
    public void A_boundary_ahead_stops_the_walk_but_not_the_fall()
    {
        var (bed, brain, mover, rb) = Bed();
        using var _ = bed;
        mover.RaycastBoundaries = true;
        var here = brain.Transform.Position;
        var wall = new GameObject("AiBoundary") { Layer = GameLayers.AiBoundary };
        wall.Transform.Position = here + new Vector3(0f, 0f, 1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        // The downward speed must survive: only the horizontal part is stopped by the wall 1.5
        // units ahead. Walking the other way, with no wall ahead, goes at full speed.
        rb.Velocity = new Vector3(0f, -2f, 0f);
        var actions = LevelBed.ActionsOf(brain);

        mover.VelocityMove(here + new Vector3(0f, 0f, 10f));
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.Equal(-2f, rb.Velocity.Y, 3);
        Assert.Equal(0, actions.run);

        mover.VelocityMove(here + new Vector3(0f, 0f, -10f));
        Assert.Equal(-AiPhsysicalMove.Speed, rb.Velocity.Z, 3);
        Assert.Equal(1, actions.run);
    }
}
