using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

public class JitterCapacityTests
{
    [Fact]
    public void Jitter_keeps_the_collections_that_are_sized_up_front()
    {
        // a Jitter upgrade that renames them would quietly bring the allocations inside the step back
        Assert.True(JitterCapacity.Complete);
    }

    [Fact]
    public void A_pile_meeting_for_the_first_time_allocates_nothing_inside_Jitter()
    {
        using var rt = new Runtime(1);
        Ground();
        for (int i = 0; i < 24; i++)
            Ball("ball " + i, new Vector3((i % 4) * 0.6f - 0.9f, 1f + (i / 4) * 0.7f, (i % 3) * 0.3f), 0.3f);
        Box("crate", new Vector3(0f, 6f, 0f));
        // the first two seconds make the bodies and run everything for the first time; new pairs keep meeting after
        rt.StepFrames(120);
        var physics = PhysicsWorld.Of(rt);
        long before = physics.JitterAllocatedBytes;
        rt.StepFrames(240);
        Assert.True(physics.ContactPairCount > 24, "the pile is touching");
        Assert.Equal(0, physics.JitterAllocatedBytes - before);
    }
}
