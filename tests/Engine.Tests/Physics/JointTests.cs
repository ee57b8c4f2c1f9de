/*
 * Builds small scenes around configurable and fixed joints, steps the runtime and checks the
 * result against plain statics and geometry, such as a load of m·g or a lever of 1 m. Each test
 * creates its own Runtime first, then bodies through the PhysicsScene helpers, then joints, since
 * the helpers are not handed a runtime. Joint settings are changed between steps, and the outcome
 * is read from body poses, break callbacks or the joint itself. Hang and BreakRecorder serve the
 * break tests; the other tests wire their scenes inline. Unless a test says otherwise, a scene has
 * no ground, so a body that comes loose simply keeps falling.
 */
using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Sits on the jointed object itself to receive the break callback. Counting the calls, and not
    /// just noting that one came, lets a test tell a single break from a repeated one.
    /// </summary>
    private sealed class BreakRecorder : Component, IJointBreak
    {
        public int Calls;
        public float Force;
        public void OnJointBreak(float breakForce) { Calls++; Force = breakForce; }
    }

    /// <summary>A 10 kg box hanging from the world by a configurable joint locked in translation: it pulls m·g = 98.1 N.</summary>
    private static (Rigidbody weight, ConfigurableJoint joint, BreakRecorder log) Hang(float breakForce)
    {
        // The box is one unit high, so its top face is at y = 5.5. The local anchor (0, 0.5, 0)
        // lands there, and with no connected body the connected anchor is a world point. Both ends
        // therefore coincide and the joint starts unstretched, so the load it settles to is the
        // weight alone.
        var weight = Box("weight", new Vector3(0f, 5f, 0f), mass: 10f);
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        // Switched off so that the connected anchor given below is the one used.
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.ConnectedAnchor = new Vector3(0f, 5.5f, 0f);
        // Only translation is locked. The anchor is straight above the centre, so the weight
        // exerts no torque about it.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.BreakForce = breakForce;
        var log = weight.GameObject.AddComponent<BreakRecorder>();
        return (weight, joint, log);
    }

    /// <summary>
    /// The standing load is 98.1 N, so 105 and 90 bracket it closely. The 105 case also demands
    /// that the force never spikes by more than about 7 % while the joint takes up the load.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(150f, false)]
    [InlineData(105f, false)]
    [InlineData(90f, true)]
    [InlineData(20f, true)]
    public void Configurable_joint_breaks_above_its_break_force_only(float breakForce, bool breaks)
    {
        using var rt = new Runtime(1);
        var (weight, joint, log) = Hang(breakForce);

        // Two seconds: a box released near the start falls about ½ · 9.81 · 2² = 19.6 m, far below
        // the y = 0 checked for the broken cases.
        rt.StepFrames(120);

        Assert.Equal(breaks ? 1 : 0, log.Calls);
        // Breaking destroys the joint component, while the body it sat on lives on and can still
        // be read.
        Assert.Equal(breaks, joint.IsDestroyed);
        if (breaks)
        {
            // The callback is given the limit that was exceeded, not the load measured at that
            // moment.
            Assert.Equal(breakForce, log.Force);
            Assert.True(weight.Position.Y < 0f, "a broken joint lets go");
        }
        else
        {
            // The last argument is a number of decimals: the height must round to 5.0, and the
            // force below to 98 N.
            Assert.Equal(5f, weight.Position.Y, 1);
            Assert.Equal(98.1f, joint.CurrentForce.Length(), 0);
        }
    }

    /// <summary>
    /// Compares the world's effective iteration count with its base and its cap in three states:
    /// joints inside one object only, a joint across two objects, and that joint gone again.
    /// </summary>
    [Fact]
    public void Extra_solver_iterations_run_only_while_a_joint_ties_one_object_to_another()
    {
        using var rt = new Runtime(1);
        var physics = PhysicsWorld.Of(rt);
        Ground();
        // a body with a mount of its own, both asking for more, like a grab handle on a chest
        var chest = Box("chest", new Vector3(0f, 1f, 0f), mass: 10f);
        var handle = Ball("handle", new Vector3(0f, 2f, 0f), radius: 0.1f);
        // Parenting makes the handle part of the chest, so the weld added below stays within one
        // object. Keeping the world position leaves the handle at y = 2 and not offset by the
        // chest's own height.
        handle.Transform.SetParent(chest.Transform, worldPositionStays: true);
        handle.SolverIterations = 20;
        handle.GameObject.AddComponent<FixedJoint>().ConnectedBody = chest;
        var lone = Ball("lone", new Vector3(3f, 1f, 0f));
        // The same request on a body without joints, which must not raise the count either.
        lone.SolverIterations = 20;
        rt.StepFrames(2);
        Assert.Equal(physics.SolverIterations, physics.EffectiveSolverIterations);

        // another object's hand takes the handle: the carry asks, up to the cap
        var hand = Ball("hand", new Vector3(0f, 2.3f, 0f), radius: 0.1f);
        // The hand asks for nothing itself. The 20 iterations set on the handle earlier start to
        // count because this joint links the handle to a body outside the chest.
        var carry = handle.GameObject.AddComponent<ConfigurableJoint>();
        carry.XMotion = carry.YMotion = carry.ZMotion = ConfigurableJointMotion.Locked;
        carry.ConnectedBody = hand;
        rt.StepFrames(2);
        Assert.Equal(physics.MaxSolverIterations, physics.EffectiveSolverIterations);

        // The handle keeps its weld to the chest and its request for 20, so a return to the base
        // count shows that the cross-object joint alone made the difference.
        GameObject.Destroy(carry);
        rt.StepFrames(2);
        Assert.Equal(physics.SolverIterations, physics.EffectiveSolverIterations);
    }

    /// <summary>
    /// Switches off the body at the far end of a joint and back on. The joint's own object stays
    /// active throughout, so it has to notice both changes of its partner.
    /// </summary>
    [Fact]
    public void Deactivated_jointed_bodies_come_back_joined()
    {
        using var rt = new Runtime(1);
        var anchor = Box("anchor", new Vector3(0f, 5f, 0f), size: new Vector3(0.3f));
        // Kinematic, so the load cannot drag it down and y = 5 stays the fixed reference.
        anchor.IsKinematic = true;
        var load = Box("load", new Vector3(0f, 4f, 0f));
        var joint = load.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = anchor;
        // One unit above the load's centre, which is the anchor body's centre at y = 5. The
        // connected anchor is left to be worked out from that pose.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        rt.StepFrames(10);

        anchor.GameObject.SetActive(false);
        // Ten frames of free fall are about ½ · 9.81 · (1/6)² = 0.14 m, enough to show that the
        // joint no longer holds.
        rt.StepFrames(10);
        Assert.True(load.Position.Y < 4f, "without its anchor body the load falls");
        // The load goes back to its jointed pose at rest before the partner returns, so the last
        // check is about rejoining and not about recovering from a stretched joint.
        load.Transform.Position = new Vector3(0f, 4f, 0f);
        load.Velocity = Vector3.Zero;
        anchor.GameObject.SetActive(true);
        rt.StepFrames(60);

        Assert.Equal(4f, load.Position.Y, 1);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// The joint first carries 98.1 N with no limit. The limit is then set to 50 N under that
    /// standing load, which shows that a new value takes effect on a joint already in use.
    /// </summary>
    [Fact]
    public void Break_force_raised_later_still_breaks_once_when_exceeded()
    {
        using var rt = new Runtime(1);
        var (weight, joint, log) = Hang(float.PositiveInfinity);
        rt.StepFrames(30);
        Assert.Equal(0, log.Calls);
        joint.BreakForce = 50f;
        rt.StepFrames(60);
        Assert.Equal(1, log.Calls);
        // The broken joint is gone from its object too, so a lookup does not return a destroyed
        // component.
        Assert.Null(weight.GetComponent<ConfigurableJoint>());
    }

    // A 1 kg bar welded to the world at one end, its centre 1 m out: the weld carries a torque of about 9.8 N·m.
    [Theory]
    [InlineData(20f, false)]
    [InlineData(5f, true)]
    public void Fixed_joint_breaks_above_its_break_torque(float breakTorque, bool breaks)
    {
        using var rt = new Runtime(1);
        // The bar is 2 long and centred at x = 1, so it spans x = 0 to 2 and the anchor (-1, 0, 0)
        // is its end at x = 0. Without a connected body the weld is to the world.
        var bar = Box("bar", new Vector3(1f, 5f, 0f), size: new Vector3(2f, 0.2f, 0.2f));
        var weld = bar.GameObject.AddComponent<FixedJoint>();
        weld.Anchor = new Vector3(-1f, 0f, 0f);
        // Only the torque limit is set. The load of 1 · 9.81 · 1 ≈ 9.8 N·m lies between the two
        // cases, 5 and 20.
        weld.BreakTorque = breakTorque;
        var log = bar.GameObject.AddComponent<BreakRecorder>();
        rt.StepFrames(60);
        Assert.Equal(breaks ? 1 : 0, log.Calls);
        // One second of free fall is about 4.9 m, so a bar that came loose is well below y = 4,
        // while a held one stays near 5.
        Assert.Equal(breaks, bar.Position.Y < 4f);
        if (!breaks) Assert.InRange(weld.CurrentTorque.Length(), 8f, 12f);
    }

    /// <summary>
    /// The top box spans y = 4.5 to 5.5 and the bottom one 3.7 to 4.7, an overlap of 0.2. If the
    /// joined pair collided, the contact would be recorded and would push against the joint.
    /// </summary>
    [Fact]
    public void Jointed_bodies_hang_together_and_do_not_collide()
    {
        using var rt = new Runtime(1);
        var top = Box("top", new Vector3(0f, 5f, 0f));
        top.IsKinematic = true;
        var bottom = Box("bottom", new Vector3(0f, 4.2f, 0f));   // overlapping its anchor body
        var log = bottom.GameObject.AddComponent<ContactRecorder>();
        var joint = bottom.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = top;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;

        rt.StepFrames(60);

        Assert.Equal(0, log.Enters);
        Assert.Equal(4.2f, bottom.Position.Y, 1);
    }

    /// <summary>
    /// The arm reaches from x = 0.5 to 2.5, so its weight pulls it down on one side of the anchor
    /// body. The weld has to resist that turning as well as the fall, hence the check of both
    /// height and angle.
    /// </summary>
    [Fact]
    public void Fixed_joint_holds_pose_against_gravity()
    {
        using var rt = new Runtime(1);
        var anchor = Box("anchor", new Vector3(0f, 5f, 0f));
        anchor.IsKinematic = true;
        var arm = Box("arm", new Vector3(1.5f, 5f, 0f), size: new Vector3(2f, 0.2f, 0.2f));
        arm.GameObject.AddComponent<FixedJoint>().ConnectedBody = anchor;
        rt.StepFrames(120);
        Assert.Equal(5f, arm.Position.Y, 1);
        Assert.True(MathUtil.Angle(Quaternion.Identity, arm.Rotation) < 3f);
    }

    // The bar lies along the joint axis X; gravity turns it about Z, which the Z limit bounds.
    [Theory]
    [InlineData(ConfigurableJointMotion.Locked, 0f, ConfigurableJointMotion.Free, 0f, 0f, 180f)]
    [InlineData(ConfigurableJointMotion.Locked, 0f, ConfigurableJointMotion.Limited, 25f, 15f, 30f)]
    [InlineData(ConfigurableJointMotion.Locked, 0f, ConfigurableJointMotion.Locked, 0f, 0f, 3f)]
    [InlineData(ConfigurableJointMotion.Limited, 25f, ConfigurableJointMotion.Limited, 25f, 15f, 30f)]
    [InlineData(ConfigurableJointMotion.Limited, 10f, ConfigurableJointMotion.Limited, 40f, 30f, 45f)]
    [InlineData(ConfigurableJointMotion.Limited, 40f, ConfigurableJointMotion.Limited, 10f, 4f, 15f)]
    public void Swing_limits_bound_how_far_a_pendulum_falls(ConfigurableJointMotion yMotion, float yLimit, ConfigurableJointMotion zMotion, float zLimit,
        float minDegrees, float maxDegrees)
    {
        using var rt = new Runtime(1);
        var bar = Box("bar", new Vector3(1f, 5f, 0f), size: new Vector3(2f, 0.2f, 0.2f));
        var joint = bar.GameObject.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        // The pivot stays fixed at the bar's end at x = 0, so the angular settings decide how far
        // the bar can fall.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.Axis = Vector3.UnitX;
        // Twist about the bar's own length is locked, which leaves the two swing axes as the
        // settings that vary between cases.
        joint.AngularXMotion = ConfigurableJointMotion.Locked;
        joint.AngularYMotion = yMotion;
        joint.AngularZMotion = zMotion;
        joint.AngularYLimit = new SoftJointLimit(yLimit);
        joint.AngularZLimit = new SoftJointLimit(zLimit);
        // The largest tilt over the run is kept, because a swinging bar may have come back up by
        // the last frame and the end pose would hide how far it went.
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            rt.Step(Step);
            // Measures how far the bar's long axis has moved from world X, so a roll about that
            // axis does not count.
            worst = MathF.Max(worst, MathUtil.Angle(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, bar.Rotation)));
        }
        // The lower bound shows that the bar really fell and the upper one that the limit held,
        // with some give for the solver. A Z limit of 40 with Y at 10 must reach 30 to 45 degrees,
        // and with the two swapped 4 to 15, so the limits are not mixed up.
        Assert.InRange(worst, minDegrees, maxDegrees);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Angular_drive_turns_the_body_to_the_target_rotation()
    {
        using var rt = new Runtime(1);
        var body = Box("body", new Vector3(0f, 3f, 0f));
        // Gravity is off and the position locked, so the drive is what turns the body.
        body.UseGravity = false;
        var joint = body.GameObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(2000f, 50f);
        // Runs the joint with its initial target first, so that the body has settled in its rest
        // pose before the target moves.
        rt.StepFrames(5);
        // joint space X is the body's X: a target of +40 degrees about X turns the body by -40 degrees about X
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 40f * MathUtil.Deg2Rad);
        rt.StepFrames(120);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathUtil.Deg2Rad);
        Assert.True(MathUtil.Angle(expected, body.Rotation) < 3f, $"off by {MathUtil.Angle(expected, body.Rotation)}");

        // changing the drive's strength keeps the rest pose the target is measured from
        joint.SlerpDrive = new JointDrive(800f, 30f);
        // An identity target means the rest pose. Had the new drive taken the current pose as
        // rest, the body would stay at -40 degrees and not return to 0.
        joint.TargetRotation = Quaternion.Identity;
        rt.StepFrames(120);
        Assert.True(MathUtil.Angle(Quaternion.Identity, body.Rotation) < 3f, $"off by {MathUtil.Angle(Quaternion.Identity, body.Rotation)}");

        // no drive: nothing turns it any more
        joint.SlerpDrive = default;
        // The default drive has neither spring nor damper, so this 60 degree target must leave the
        // body where it is.
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad);
        rt.StepFrames(60);
        Assert.True(MathUtil.Angle(Quaternion.Identity, body.Rotation) < 3f);
    }

    // Target rotations are in joint space: joint X is Axis, joint Y is SecondaryAxis, and the body turns by the
    // inverse of the target relative to its parent, as the usual engines do.
    [Theory]
    [InlineData(false, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(true, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(true, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(true, 0f, 0f, 1f, 1f, 0f, 0f)]
    public void Drive_target_is_taken_in_joint_space_relative_to_the_parent(bool withParent, float ax, float ay, float az, float sx, float sy, float sz)
    {
        using var rt = new Runtime(1);
        // A parent turned by 30 degrees makes world and local axes differ, so a target applied in
        // the wrong space ends up in a visibly different pose.
        var parentRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathUtil.Deg2Rad);
        Rigidbody? parent = null;
        if (withParent)
        {
            parent = Box("parent", new Vector3(0f, 4f, 0f), size: new Vector3(0.4f));
            parent.Transform.Rotation = parentRotation;
            parent.IsKinematic = true;
        }
        var child = Box("child", new Vector3(0f, 3f, 0f), size: new Vector3(0.4f, 1f, 0.4f));
        child.UseGravity = false;
        // Parent and child start with the same rotation, so their relative rotation at the start
        // is identity.
        if (withParent) child.Transform.Rotation = parentRotation;
        var joint = child.GameObject.AddComponent<ConfigurableJoint>();
        // Null in the case without a parent, which joins the child to the world.
        joint.ConnectedBody = parent;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.Axis = new Vector3(ax, ay, az);
        joint.SecondaryAxis = new Vector3(sx, sy, sz);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(3000f, 60f);
        rt.StepFrames(2);

        // The target turns about joint X in all cases. Which axis of the body that is depends on
        // Axis, so only the expected rotation changes.
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * MathUtil.Deg2Rad);
        joint.TargetRotation = target;
        rt.StepFrames(150);

        // in the child's own frame: a turn of -35 degrees about its local joint axis
        var start = withParent ? parentRotation : Quaternion.Identity;
        // Multiplying on the right applies the turn in the child's own frame before the start
        // rotation. With Axis on Y, the 30 degrees of the start and the -35 of the turn share an
        // axis and add up to -5 degrees about Y.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.Normalize(joint.Axis), -35f * MathUtil.Deg2Rad);
        float error = MathUtil.Angle(expected, child.Rotation);
        Assert.True(error < 4f, $"off by {error} degrees");
    }

    /// <summary>
    /// A ragdoll-like stress case: eight links with limited swings drop, hit the ground and fold.
    /// It checks that they come to rest there, stay finite and keep their joints closed.
    /// </summary>
    [Fact]
    public void Capsule_chain_falls_onto_the_ground_and_stays_joined()
    {
        using var rt = new Runtime(1);
        Ground();
        var root = new GameObject("doll");
        var links = new List<Rigidbody>();
        var joints = new List<ConfigurableJoint>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("link" + i, root.Transform);
            // The links are as far apart along X as a capsule is long, 0.5, and each starts 0.1
            // higher than the one before, so they do not land together.
            go.Transform.Position = new Vector3(i * 0.5f, 2f + 0.1f * i, 0f);
            var rb = go.AddComponent<Rigidbody>();
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = 0.1f;
            capsule.Height = 0.5f;
            rb.MaxDepenetrationVelocity = 20f;
            rb.MaxAngularVelocity = 15f;
            if (i > 0)
            {
                var joint = go.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = links[i - 1];
                // Half the capsule's height back along X, which is the end facing the previous
                // link. The matching point on that link is left to be worked out from the starting
                // pose.
                joint.Anchor = new Vector3(-0.25f, 0f, 0f);
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit(45f);
                joints.Add(joint);
            }
            links.Add(rb);
        }
        // A sideways push on one end takes the chain out of its own plane, so both swing axes are
        // put to work.
        links[0].Velocity = new Vector3(0f, 0f, 3f);

        rt.StepFrames(240);

        foreach (var rb in links)
        {
            Assert.True(float.IsFinite(rb.Position.Y));
            // A capsule lying flat rests with its centre at its radius, y = 0.1. The range leaves
            // room for slight sinking and for links that lean on each other.
            Assert.InRange(rb.Position.Y, 0.05f, 0.3f);
        }
        foreach (var joint in joints)
        {
            // Both ends of the joint are taken to world space, where they would coincide if the
            // joint were perfect. The distance between them is the joint's error, held under 2 cm.
            var own = joint.Transform.TransformPoint(joint.Anchor);
            var other = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            Assert.True(Vector3.Distance(own, other) < 0.02f, $"{joint.Name} gap {Vector3.Distance(own, other)}");
        }
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Projection_pulls_a_stretched_joint_back_within_its_distance()
    {
        using var rt = new Runtime(1);
        var hand = Box("hand", new Vector3(0f, 5f, 0f), size: new Vector3(0.2f));
        hand.IsKinematic = true;
        var load = Box("load", new Vector3(0f, 4f, 0f), mass: 50f);
        var joint = load.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = hand;
        // The anchor lies in the hand's centre, so the hand's position can later stand for the
        // other end of the joint.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        joint.ProjectionDistance = 0.05f;
        // The joint has to be in place before the hand moves, or the new distance would become
        // part of its starting pose.
        rt.StepFrames(2);
        // yank the hand far away in one step
        hand.MovePosition(new Vector3(6f, 5f, 0f));
        // A single step: 50 kg must follow a jump of 6 m at once, which leaves no later frames for
        // the error to shrink in.
        rt.StepFrames(1);
        var gap = Vector3.Distance(load.Transform.TransformPoint(joint.Anchor), hand.Position);
        // The projection distance of 0.05 plus 1 mm of tolerance.
        Assert.True(gap <= 0.051f, $"gap {gap}");
    }

    /// <summary>
    /// Passes one load between two hands and uses the identity of the joint's first linear part to
    /// tell whether parts were made or reused. A kept part must also take over the new anchors,
    /// which the heights check.
    /// </summary>
    [Fact]
    public void A_joint_that_keeps_its_parts_re_aims_them_for_a_pair_it_joined_before()
    {
        using var rt = new Runtime(1);
        var physics = PhysicsWorld.Of(rt);
        var left = Box("left hand", new Vector3(-3f, 6f, 0f));
        var right = Box("right hand", new Vector3(3f, 6f, 0f));
        left.IsKinematic = right.IsKinematic = true;
        var load = Box("load", new Vector3(-3f, 5f, 0f));
        var joint = load.GameObject.AddComponent<ConfigurableJoint>();
        joint.KeepsPartsForReuse = true;
        joint.AutoConfigureConnectedAnchor = false;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        // Read before the first step. The last checks compare with it to count the parts the joint
        // keeps on the load.
        int before = load.Body!.Constraints.Count;

        // Moves the load under a hand so that both ends of the joint meet at drop below the hand.
        // With the hand at y = 6 and a drop of 1 the load goes to 4.5, and its anchor, half a unit
        // higher, to 5. The joint is off during the change, so it comes back with body and anchor
        // already matching.
        void HangFrom(Rigidbody hand, float drop)
        {
            joint.Enabled = false;
            load.Position = hand.Position - new Vector3(0f, drop + 0.5f, 0f);
            joint.ConnectedBody = hand;
            joint.ConnectedAnchor = new Vector3(0f, -drop, 0f);
            joint.Enabled = true;
        }

        HangFrom(left, 0.5f);
        rt.StepFrames(30);
        var leftSocket = joint.LinearParts![0];
        HangFrom(right, 0.5f);
        rt.StepFrames(30);
        // The right hand is a new pair, so it gets a socket of its own and the left one stays
        // available.
        Assert.NotSame(leftSocket, joint.LinearParts![0]);
        Assert.Equal(right.Position.X, load.Position.X, 2);

        // back to the first hand with a longer reach: the kept socket, aimed anew
        HangFrom(left, 1f);
        rt.StepFrames(30);
        Assert.Same(leftSocket, joint.LinearParts![0]);
        Assert.Equal(left.Position.Y - 1.5f, load.Position.Y, 1);
        Assert.Equal(left.Position.X, load.Position.X, 2);

        // once each pair has been held, going from hand to hand makes nothing new
        long jitter = physics.JitterAllocatedBytes;
        // Counts managed allocations on this thread. What Jitter allocated in the same span is
        // subtracted below, which leaves the engine's own share.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        HangFrom(right, 0.5f);
        rt.StepFrames(30);
        HangFrom(left, 0.5f);
        rt.StepFrames(30);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (physics.JitterAllocatedBytes - jitter);
        Assert.Same(leftSocket, joint.LinearParts![0]);
        Assert.Equal(left.Position.Y - 1f, load.Position.Y, 1);

        // switched off, the joint holds nothing; destroyed, it takes its kept parts with it
        joint.Enabled = false;
        // One second of free fall is about 4.9 m, more than the 3 m of drop below the hand that
        // the check asks for.
        rt.StepFrames(60);
        Assert.True(load.Position.Y < left.Position.Y - 3f, "a switched-off joint lets go");
        // One part kept for each of the two hands. They stay on the body while the joint is
        // switched off.
        Assert.Equal(before + 2, load.Body!.Constraints.Count);
        GameObject.Destroy(joint);
        // Destroy needs a frame to take effect before the parts are counted again.
        rt.StepFrames(1);
        Assert.Equal(before, load.Body!.Constraints.Count);
        Assert.True(bytes <= 0, $"{bytes} bytes");
    }
}
