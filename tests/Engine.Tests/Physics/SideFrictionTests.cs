using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

public class SideFrictionTests
{
    // A frictionless box is driven diagonally into a wall of friction 0.6 (the larger of a pair's frictions is
    // the pair's): how much of its speed along the wall it keeps, and how it slides on the ground alone.
    [Theory]
    [InlineData(null, 0.2f, 0.6f)]
    [InlineData(0f, 0.97f, 1.01f)]
    public void A_side_friction_material_slides_along_a_wall_and_keeps_its_ground_friction(float? side, float minKept, float maxKept)
    {
        using var rt = new Runtime(1);
        Ground();
        StaticBox("wall", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 20f));
        var box = Box("walker", new Vector3(0f, 0.5f, -5f));
        box.Constraints = RigidbodyConstraints.FreezeRotation;
        box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0f) { SideFriction = side };
        rt.StepFrames(10);
        var push = new Vector3(4f, 0f, 4f);
        // drive it as a walker is driven: the same velocity every frame
        for (int i = 0; i < 60; i++)
        {
            box.Velocity = new Vector3(push.X, box.Velocity.Y, push.Z);
            rt.Step(Step);
        }
        float startZ = box.Position.Z;
        for (int i = 0; i < 30; i++)
        {
            box.Velocity = new Vector3(push.X, box.Velocity.Y, push.Z);
            rt.Step(Step);
        }
        float along = (box.Position.Z - startZ) / (30 * Step);
        Assert.True(box.Position.X > 0.4f && box.Position.X < 0.6f, $"against the wall at x {box.Position.X}");
        Assert.InRange(along / push.Z, minKept, maxKept);

        // on the ground alone the friction is the pair's as before: a free slide dies out at the ground's rate
        box.Position = new Vector3(-5f, 0.5f, 0f);
        rt.StepFrames(5);
        box.Velocity = new Vector3(0f, 0f, 3f);
        rt.StepFrames(30);
        Assert.InRange(box.Velocity.Z, 0f, 0.2f);
    }
}
