/*
 * Checks which contact and trigger callbacks reach which objects, and how often. A test attaches a
 * ContactRecorder to one or both sides of a pair, steps a fresh Runtime until they touch, changes
 * something such as a layer, a collider or an ignore rule, and then compares the recorder's
 * counts. Counts are compared exactly in most places, because a duplicated enter or a lost exit is
 * the failure being looked for. The extension at the end gives both physics test classes access to
 * the world behind a runtime.
 */
using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Ways for a visitor to leave the zone. FallThrough has no case in the switch below: there is
    /// no ground, so the ball simply drops out of the bottom.
    /// </summary>
    public enum Leave { FallThrough, DisableTrigger, DestroyVisitor, DeactivateVisitor }

    [Theory]
    [InlineData(Leave.FallThrough)]
    [InlineData(Leave.DisableTrigger)]
    [InlineData(Leave.DestroyVisitor)]
    [InlineData(Leave.DeactivateVisitor)]
    public void Trigger_entered_and_left_reports_enter_and_exit_once(Leave how)
    {
        using var rt = new Runtime(1);
        var zone = StaticBox("zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f), TestLayers.Zone, trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactRecorder>();
        var ball = Ball("ball", new Vector3(0f, 3f, 0f), 0.25f);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        // Stops on the first enter, so that the change below happens while the ball is still
        // inside. The zone's top is at 0.5 and the radius is 0.25, so contact begins with the
        // centre near 0.75, well within the 120 frames allowed.
        for (int i = 0; i < 120 && zoneLog.TriggerEnters == 0; i++) rt.Step(Step);
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal(1, ballLog.TriggerEnters);
        Assert.Same(ball.GetComponent<Collider>(), zoneLog.LastTriggerOther);

        switch (how)
        {
            case Leave.DisableTrigger: zone.Enabled = false; break;
            case Leave.DestroyVisitor: GameObject.Destroy(ball.GameObject); break;
            case Leave.DeactivateVisitor: ball.GameObject.SetActive(false); break;
        }
        rt.StepFrames(120);

        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal(1, zoneLog.TriggerExits);
        // The zone hears an exit however the ball leaves. The ball's own recorder hears it only if
        // its object still exists and is active, so destroying or deactivating the ball leaves
        // that count at 0.
        Assert.Equal(how == Leave.DestroyVisitor || how == Leave.DeactivateVisitor ? 0 : 1, ballLog.TriggerExits);
        Assert.Equal(1, ballLog.TriggerEnters);
        if (how == Leave.FallThrough) Assert.True(zoneLog.TriggerStays > 0);
        Assert.Equal(0, zoneLog.Enters + ballLog.Enters);   // a trigger never makes a solid contact
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Trigger_keeps_reporting_stay_while_the_visitor_sleeps_inside()
    {
        using var rt = new Runtime(1);
        Ground();
        var zone = StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), LayerTable.Default, trigger: true);
        var log = zone.GameObject.AddComponent<ContactRecorder>();
        var box = Box("box", new Vector3(0f, 0.5f, 0f));
        rt.StepFrames(300);
        Assert.True(box.IsSleeping);
        Assert.Equal(1, log.TriggerEnters);
        Assert.Equal(0, log.TriggerExits);
        int stays = log.TriggerStays;
        rt.StepFrames(10);
        // Exactly one stay per frame, even though the sleeping box no longer moves. Reporting only
        // awake pairs would stop the count here.
        Assert.Equal(stays + 10, log.TriggerStays);
    }

    [Fact]
    public void Collision_reports_relative_velocity_and_contact_point_to_both_sides()
    {
        using var rt = new Runtime(1);
        var ground = Ground();
        var groundLog = ground.GameObject.AddComponent<ContactRecorder>();
        // dropped from 1.25 m above the ground surface: it lands at about 5 m/s
        var ball = Ball("ball", new Vector3(1f, 1.75f, 2f), 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        // Stops on the frame of the landing, so the recorded values describe the impact and not
        // the resting contact that follows.
        for (int i = 0; i < 120 && ballLog.Enters == 0; i++) rt.Step(Step);

        Assert.Equal(1, ballLog.Enters);
        Assert.Equal(1, groundLog.Enters);
        Assert.Equal("Ground", ballLog.EnterOther);
        Assert.Equal("ball", groundLog.EnterOther);
        // seen from the ball, the ground comes up at it; seen from the ground the ball comes down
        Assert.InRange(ballLog.EnterRelativeVelocity.Y, 4.5f, 5.5f);
        // Each side gets the other's velocity minus its own: 0 - (-5) = +5 for the ball and -5 - 0
        // = -5 for the ground. The normals are mirrored in the same way, each pointing towards the
        // listener.
        Assert.Equal(-ballLog.EnterRelativeVelocity, groundLog.EnterRelativeVelocity);
        Assert.True(ballLog.EnterContactCount >= 1);
        Assert.Equal(1f, ballLog.EnterPoint.X, 1);
        Assert.Equal(0f, ballLog.EnterPoint.Y, 1);
        Assert.Equal(2f, ballLog.EnterPoint.Z, 1);
        Assert.Equal(Vector3.UnitY, Round(ballLog.EnterNormal));
        Assert.Equal(-Vector3.UnitY, Round(groundLog.EnterNormal));

        rt.StepFrames(30);
        Assert.True(ballLog.Stays > 0);
        Assert.Equal(0, ballLog.Exits);
        // At 8 units per second upwards the ball is still in the air after half a second, so it
        // cannot land again and add a second exit.
        ball.Velocity = new Vector3(0f, 8f, 0f);
        rt.StepFrames(30);
        Assert.Equal(1, ballLog.Exits);
        Assert.Equal(1, groundLog.Exits);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void A_listener_added_or_copied_after_the_contact_began_hears_it_and_a_removed_one_does_not()
    {
        using var rt = new Runtime(1);
        Ground();
        var zone = StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), LayerTable.Default, trigger: true);
        Box("box", new Vector3(0f, 0.5f, 0f));
        rt.StepFrames(30);

        var late = zone.GameObject.AddComponent<ContactRecorder>();
        rt.StepFrames(5);
        // The overlap began 30 frames before this listener existed, yet it must get a stay on each
        // of the next 5 frames.
        Assert.Equal(5, late.TriggerStays);

        var copy = GameObject.Instantiate(zone.GameObject);
        var copied = copy.GetComponent<ContactRecorder>()!;
        GameObject.Destroy(late);
        rt.StepFrames(1);
        // Baselines are taken after one frame, once the removal has gone through and the copy has
        // met the box. The test then needs only the differences: 0 for the removed listener and 5
        // for the copied one.
        int heard = late.TriggerStays, before = copied.TriggerStays;
        rt.StepFrames(5);
        Assert.Equal(heard, late.TriggerStays);
        Assert.Equal(before + 5, copied.TriggerStays);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// The root has a body but no collider of its own, so its recorder can hear only contacts
    /// passed up from the foot.
    /// </summary>
    [Fact]
    public void Child_collider_contacts_also_reach_the_rigidbody_object()
    {
        using var rt = new Runtime(1);
        Ground();
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var foot = new GameObject("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.5f);
        var footLog = foot.AddComponent<ContactRecorder>();

        rt.StepFrames(90);

        Assert.Equal(1, rootLog.Enters);
        Assert.Equal(1, footLog.Enters);
        // the box rests on its child collider: the pivot sits 0.6 above the ground
        Assert.Equal(0.6f, root.Transform.Position.Y, 1);
    }

    private sealed class Thrower : Component, ICollisionEnter
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Throwing_handler_is_reported_and_the_others_still_hear()
    {
        using var rt = new Runtime(1);
        Ground();
        var ball = Ball("ball", new Vector3(0f, 1f, 0f));
        // Added ahead of the recorder. The exception has to be caught around the single handler,
        // or the recorder would miss its enter and the step would be cut short.
        ball.GameObject.AddComponent<Thrower>();
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        rt.StepFrames(60);
        Assert.Equal(1, rt.ExceptionCount);
        Assert.Equal(1, log.Enters);
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }

    /// <summary>
    /// LayerMatrix and ColliderPair apply before the first step. LayerChangedAtRunTime ignores a
    /// layer the box is not on yet, so it starts by resting like None and falls only once its layer
    /// changes.
    /// </summary>
    public enum Ignore { None, LayerMatrix, ColliderPair, LayerChangedAtRunTime }

    [Theory]
    [InlineData(Ignore.None, false)]
    [InlineData(Ignore.LayerMatrix, true)]
    [InlineData(Ignore.ColliderPair, true)]
    [InlineData(Ignore.LayerChangedAtRunTime, true)]
    public void Ignored_pairs_do_not_collide(Ignore how, bool fallsThrough)
    {
        using var rt = new Runtime(1);
        var ground = Ground();
        var box = Box("box", new Vector3(0f, 0.5f, 0f), layer: TestLayers.Crate);
        var log = box.GameObject.AddComponent<ContactRecorder>();
        switch (how)
        {
            case Ignore.LayerMatrix: Engine.Physics.IgnoreLayerCollision(TestLayers.Crate, TestLayers.Floor); break;
            case Ignore.ColliderPair: Engine.Physics.IgnoreCollision(box.GetComponent<Collider>()!, ground); break;
            case Ignore.LayerChangedAtRunTime: Engine.Physics.IgnoreLayerCollision(TestLayers.Walker, TestLayers.Floor); break;
        }
        rt.StepFrames(30);
        if (how == Ignore.LayerChangedAtRunTime)
        {
            Assert.Equal(0.5f, box.Position.Y, 1);   // resting on the ground until it changes layer
            box.GameObject.Layer = TestLayers.Walker;
        }
        rt.StepFrames(60);

        Assert.Equal(fallsThrough, box.Position.Y < -1f);
        // The condition groups as (falls and not changed at run time) ? 0 : 1. A pair ignored from
        // the start never touches, while the box that changes layer has already landed once and
        // must also report one exit.
        Assert.Equal(fallsThrough && how != Ignore.LayerChangedAtRunTime ? 0 : 1, log.Enters);
        if (how == Ignore.LayerChangedAtRunTime) Assert.Equal(1, log.Exits);
    }

    [Fact]
    public void Pair_ignored_after_they_touch_separates_them()
    {
        using var rt = new Runtime(1);
        var ground = Ground();
        var box = Box("box", new Vector3(0f, 0.5f, 0f));
        rt.StepFrames(30);
        Engine.Physics.IgnoreCollision(box.GetComponent<Collider>()!, ground);
        rt.StepFrames(60);
        Assert.True(box.Position.Y < -1f);
        // Passing false lifts the rule again, and the query must show it at once, without a step.
        Engine.Physics.IgnoreCollision(box.GetComponent<Collider>()!, ground, false);
        Assert.False(Engine.Physics.GetIgnoreCollision(box.GetComponent<Collider>()!, ground));
    }

    [Fact]
    public void Callbacks_allocate_nothing_in_steady_state()
    {
        using var rt = new Runtime(1);
        Ground();
        var zone = StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 8f), trigger: true);
        zone.GameObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 6; i++)
        {
            var box = Box("box" + i, new Vector3(i - 3f, 0.5f, 0f));
            box.GameObject.AddComponent<ContactRecorder>();
            box.AngularVelocity = new Vector3(0f, 1f, 0f);   // keep them awake so stays keep coming
            box.GetComponent<Collider>()!.Material = new PhysicsMaterial(0f);
        }
        rt.Physics().AllowSleeping = false;
        // Warm-up: enter events, first-call costs and buffer growth happen here, outside the
        // measured second.
        rt.StepFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.StepFrames(60);
        // Nothing but the stepping may sit between the two readings, because any allocation on
        // this thread would be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass: with six boxes on the ground at least six pairs must be
        // live, so the zero above was measured with callbacks running.
        Assert.True(rt.Physics().ContactPairCount >= 6);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

/// <summary>
/// Lets tests reach the world of a given runtime, for its counters and its sleeping switch, by
/// writing rt.Physics().
/// </summary>
internal static class RuntimePhysics
{
    public static PhysicsWorld Physics(this Runtime rt) => PhysicsWorld.Of(rt);
}
