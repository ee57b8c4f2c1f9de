/*
 * Checks rigid body behaviour by building small scenes, stepping them a fixed number of frames and
 * comparing poses, velocities and ray hits. Each test opens its own Runtime before creating any
 * object, and the using declaration disposes it on exit, so one scene's bodies do not carry over
 * into the next. The scene helpers come from PhysicsScene through the static using, and world
 * counters are read through the Physics extension on the runtime. State is set between steps and
 * read back after them; a few tests read with no step in between to pin down what takes effect at
 * once.
 */
using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The ground surface is at y = 0 and the box is one unit high, so a flat landing leaves its
    /// centre at 0.5. It starts tilted by 0.4 rad, so it has to topple onto a face before it can
    /// rest.
    /// </summary>
    [Fact]
    public void Falling_box_comes_to_rest_on_the_ground_without_jitter()
    {
        using var rt = new Runtime(1);
        Ground();
        var box = Box("box", new Vector3(0.3f, 3f, -0.2f));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 1f)), 0.4f);

        rt.StepFrames(180);
        var settled = box.Transform.Position;
        // Drift keeps the largest distance from the settled pose over one second, not the final
        // one, so a box that shakes and returns to where it started still fails.
        float drift = 0f;
        for (int i = 0; i < 60; i++)
        {
            rt.Step(Step);
            drift = MathF.Max(drift, Vector3.Distance(settled, box.Transform.Position));
        }

        Assert.Equal(0.5f, settled.Y, 1);
        Assert.True(drift < 1e-3f, $"moved {drift} while resting");
        Assert.True(box.Velocity.Length() < 0.05f);
        // the transform is the simulated pose, as game logic reads it
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_when_moved()
    {
        using var rt = new Runtime(1);
        var platform = Box("platform", new Vector3(0f, 0f, 0f), size: new Vector3(4f, 0.5f, 4f));
        platform.IsKinematic = true;
        // The platform's top is at 0.25 and the rider's half height is 0.25, so from 0.76 it drops
        // 0.26 and rests with its centre near 0.5.
        var rider = Box("rider", new Vector3(0f, 0.76f, 0f), size: new Vector3(0.5f));
        rt.StepFrames(30);

        // a moved transform teleports the kinematic body
        platform.Transform.Position = new Vector3(0f, 0f, 20f);
        rt.Step(Step);
        Assert.Equal(new Vector3(0f, 0f, 20f), platform.Position);
        // The full name is needed here: inside this namespace a bare Physics would bind to the
        // enclosing test namespace. The ray goes down at z = 20, so a hit shows that the collision
        // shape moved along with the reported position.
        Assert.True(RagBrawl.Engine.Physics.Raycast(new Vector3(0f, 5f, 20f), -Vector3.UnitY, out var hit));
        Assert.Same(platform.GetComponent<Collider>(), hit.Collider);

        // MovePosition sweeps it: the rider it rises into gets lifted
        platform.Transform.Position = Vector3.Zero;
        // The rider lost its support while the platform was away for one step. These frames let it
        // settle again, so that start is a resting height.
        rt.StepFrames(30);
        float start = rider.Position.Y;
        // Targets rise by 0.02 a step, which is 1.2 units per second, and end at 30 * 0.02 = 0.6.
        // The rider must gain more than 0.5 of that, so being pushed aside or left behind fails
        // the test.
        for (int i = 1; i <= 30; i++)
        {
            platform.MovePosition(new Vector3(0f, i * 0.02f, 0f));
            rt.Step(Step);
        }
        Assert.Equal(0.6f, platform.Transform.Position.Y, 3);
        Assert.True(rider.Position.Y > start + 0.5f, $"rider at {rider.Position.Y}");
    }

    /// <summary>
    /// Covers a body whose transform is written before every step. If such a write counted as a
    /// teleport that dropped the contact, the recorder would see extra enters and exits; exactly
    /// one enter and no exit is expected over all 180 frames.
    /// </summary>
    [Fact]
    public void Turning_an_upright_body_by_its_transform_keeps_it_standing_in_contact()
    {
        using var rt = new Runtime(1);
        Ground();
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = mover.AddComponent<Rigidbody>();
        mover.AddComponent<CapsuleCollider>();
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var log = mover.AddComponent<ContactRecorder>();
        rt.StepFrames(60);

        for (int i = 0; i < 120; i++)
        {
            // the way a controller steers: yaw set on the transform, velocity on the body
            mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            // Rotation is written first because Forward is read from it. The body's own Y velocity
            // is passed through, so steering does not cancel gravity or the ground's support.
            rb.Velocity = new Vector3(mover.Transform.Forward.X * 2f, rb.Velocity.Y, mover.Transform.Forward.Z * 2f);
            rt.Step(Step);
        }

        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
        Assert.Equal(1f, mover.Transform.Position.Y, 1);
        Assert.True(MathUtil.Angle(Vector3.UnitY, mover.Transform.Up) < 0.5f);
        // The last loop pass has i = 119, so the final yaw is 119 * 0.05 = 5.95 rad. Freezing X
        // and Z must leave this Y rotation untouched.
        Assert.True(MathUtil.Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 119 * 0.05f), mover.Transform.Rotation) < 1f);
    }

    [Fact]
    public void Same_scene_replays_exactly()
    {
        // Builds, runs and disposes a whole world per call. The positions are copied to an array
        // before the runtime is disposed, so the first run's results outlive it and the second
        // starts from nothing.
        static Vector3[] Run()
        {
            using var rt = new Runtime(5);
            Ground();
            var boxes = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                // Three columns by four rows, each box 0.9 higher than the last: i = 7 gives x =
                // 0.4, y = 7.3, z = 0.6. The offsets are smaller than a box, so they fall onto one
                // another and the result depends on many contacts.
                var box = Box("box" + i, new Vector3((i % 3) * 0.4f, 1f + i * 0.9f, (i / 3) * 0.3f));
                box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0.1f);
                boxes.Add(box);
            }
            rt.StepFrames(240);
            return boxes.Select(b => b.Transform.Position).ToArray();
        }

        // The arrays are compared element by element with no tolerance. A difference in the last
        // bit, for example from contacts being solved in another order, fails the test.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies_and_keeps_their_velocity()
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(3f, 0f, 0f);
        rt.StepFrames(10);
        var before = ball.Transform.Position;

        rt.Time.TimeScale = 0f;
        rt.StepFrames(30);
        // Compared exactly: thirty frames at scale zero must not move the ball at all. The
        // velocity is checked as well, because a freeze made by clearing it would pass here and
        // fail after resuming.
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(3f, ball.Velocity.X, 3);

        rt.Time.TimeScale = 1f;
        rt.StepFrames(60);
        // One second at 3 units per second adds 3 units, so the frames spent frozen must not be
        // caught up afterwards; half a second of catching up would add another 1.5.
        Assert.Equal(before.X + 3f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void Slowed_time_scale_slows_the_simulation()
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(2f, 0f, 0f);
        rt.Time.TimeScale = 0.35f;
        rt.StepFrames(120);   // two real seconds
        // Speed 2 for 2 real seconds at scale 0.35 gives 1.4 units, against 4 at full speed.
        Assert.Equal(2f * 2f * 0.35f, ball.Position.X, 1);
    }

    /// <summary>
    /// Mass 2 tells the modes apart: Impulse 10 / 2 = 5 and Force 120 / 60 / 2 = 1 divide by it,
    /// while VelocityChange 10 and Acceleration 120 / 60 = 2 do not. Drag is zero so that no loss
    /// blurs the numbers.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    [InlineData(ForceMode.Force, 120f, 1f)]          // 120 N on 2 kg for 1/60 s
    [InlineData(ForceMode.Acceleration, 120f, 2f)]   // 120 m/s² for 1/60 s
    public void Force_modes_change_velocity_in_the_next_step(ForceMode mode, float amount, float expectedSpeed)
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f), mass: 2f);
        ball.UseGravity = false;
        ball.Drag = 0f;
        rt.Step(Step);
        ball.AddForce(new Vector3(amount, 0f, 0f), mode);
        // Read before the next step: AddForce only queues the push, so the velocity is still
        // exactly zero here.
        Assert.Equal(0f, ball.Velocity.X);
        rt.Step(Step);
        Assert.Equal(expectedSpeed, ball.Velocity.X, 2);
    }

    [Fact]
    public void Force_off_centre_spins_and_frozen_rotation_stays_upright()
    {
        using var rt = new Runtime(1);
        var free = Ball("free", new Vector3(0f, 10f, 0f));
        var upright = new GameObject("upright");
        upright.Transform.Position = new Vector3(5f, 10f, 0f);
        var capsuleBody = upright.AddComponent<Rigidbody>();
        upright.AddComponent<CapsuleCollider>();
        capsuleBody.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        free.UseGravity = capsuleBody.UseGravity = false;
        rt.Step(Step);

        // An arm along +Y and a push along +Z give a torque about +X, which is why
        // AngularVelocity.X is checked. The capsule gets the same kind of push, but X is one of
        // its frozen axes, so just the linear part may remain.
        free.AddForceAtPosition(new Vector3(0f, 0f, 5f), free.Position + Vector3.UnitY * 0.5f, ForceMode.Impulse);
        capsuleBody.AddForceAtPosition(new Vector3(0f, 0f, 5f), capsuleBody.Position + Vector3.UnitY, ForceMode.Impulse);
        rt.StepFrames(20);

        Assert.True(free.AngularVelocity.X > 1f);
        Assert.Equal(0f, capsuleBody.AngularVelocity.X, 3);
        Assert.True(MathUtil.Angle(Vector3.UnitY, capsuleBody.Transform.Up) < 0.1f);
        Assert.True(capsuleBody.Velocity.Z > 4f);
    }

    [Fact]
    public void Max_angular_velocity_caps_the_spin()
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.MaxAngularVelocity = 4f;
        // The requested spin of 50 is far above the limit of 4. It is read after a step, so the
        // test requires the cap to hold by the end of that step, not at the moment of assignment.
        ball.AngularVelocity = new Vector3(0f, 50f, 0f);
        rt.Step(Step);
        Assert.Equal(4f, ball.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void Centre_of_mass_follows_offset_colliders()
    {
        using var rt = new Runtime(1);
        // a pivot at the top with the shape hanging below it, as on a limb: it hangs and swings like one
        var go = new GameObject("limb");
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, -1f, 0f);
        capsule.Radius = 0.2f;
        capsule.Height = 2f;
        rt.Step(Step);
        // The centre of mass is local, so it equals the capsule's offset; in world space the pivot
        // at 5 less 1 gives 4. One step of gravity moves the limb only a few thousandths, which
        // Round hides.
        Assert.Equal(new Vector3(0f, -1f, 0f), Round(rb.CenterOfMass));
        Assert.Equal(new Vector3(0f, 4f, 0f), Round(rb.WorldCenterOfMass));

        // scale is baked into the shape when it is built
        var scaled = StaticBox("scaled", new Vector3(10f, 0f, 0f), Vector3.One);
        scaled.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        scaled.Size = Vector3.One;   // rebuild with the new scale
        Assert.Equal(new Vector3(2f, 4f, 2f), Round(scaled.Bounds.Size));
    }

    [Fact]
    public void Mass_change_at_run_time_scales_the_response()
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        rt.Step(Step);
        // Set after a step, so the body is already being simulated when its mass changes. The
        // impulse of 8 on mass 4 must then give 8 / 4 = 2.
        ball.Mass = 4f;
        ball.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        rt.Step(Step);
        Assert.Equal(2f, ball.Velocity.X, 2);
    }

    [Fact]
    public void Instantiated_body_tree_simulates_independently()
    {
        using var rt = new Runtime(1);
        Ground();
        var root = new GameObject("doll");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var pelvis = Box("pelvis", new Vector3(0f, 3f, 0f));
        pelvis.Transform.SetParent(root.Transform);
        var thigh = Box("thigh", new Vector3(0f, 2f, 0f), size: new Vector3(0.3f, 0.8f, 0.3f));
        thigh.Transform.SetParent(pelvis.Transform);
        var hip = thigh.GameObject.AddComponent<ConfigurableJoint>();
        hip.ConnectedBody = pelvis;
        // The anchor is local to the thigh: its centre at y = 2 plus 0.5 puts the joint at 2.5,
        // level with the underside of the pelvis.
        hip.Anchor = new Vector3(0f, 0.5f, 0f);
        hip.XMotion = hip.YMotion = hip.ZMotion = ConfigurableJointMotion.Locked;
        rt.StepFrames(2);

        var copy = GameObject.Instantiate(root, new Vector3(10f, 3f, 0f), Quaternion.Identity);
        var copyPelvis = copy.Transform.Find("pelvis")!.GameObject.GetComponent<Rigidbody>()!;
        var copyThigh = copy.Transform.Find("pelvis/thigh")!.GameObject.GetComponent<Rigidbody>()!;
        var copyHip = copyThigh.GetComponent<ConfigurableJoint>()!;
        // Cloning must redirect the reference to the matching body inside the copy. A joint still
        // tied to the source pelvis would link the two dolls across ten units.
        Assert.Same(copyPelvis, copyHip.ConnectedBody);

        // Pushes the copy alone. The source pelvis must stay at z = 0 and the copy must pass z =
        // 2, so a simulation body shared by both would fail one of the two checks.
        copyPelvis.AddForce(new Vector3(0f, 0f, 300f), ForceMode.Impulse);
        rt.StepFrames(30);

        Assert.NotSame(pelvis.JitterBody, copyPelvis.JitterBody);
        Assert.Equal(0f, pelvis.Position.Z, 1);
        Assert.True(copyPelvis.Position.Z > 2f);
        // the copy's hip holds its own thigh, near its own pelvis
        var socket = copyThigh.Transform.TransformPoint(copyHip.Anchor);
        Assert.True(Vector3.Distance(socket, copyPelvis.Transform.TransformPoint(copyHip.ConnectedAnchor)) < 0.1f);
        Assert.True(Vector3.Distance(thigh.Position, pelvis.Position) < 1.5f);
        // Two bodies per doll. Neither the ground nor the empty root object adds to the count.
        Assert.Equal(2 + 2, rt.Physics().BodyCount);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Disabled_collider_leaves_its_body_and_comes_back()
    {
        using var rt = new Runtime(1);
        var ground = Ground();
        var box = Box("box", new Vector3(0f, 0.5f, 0f));
        rt.StepFrames(10);
        ground.Enabled = false;
        // A third of a second of free fall is about half a unit, so the box drops from 0.5 to
        // around zero, well below the 0.3 limit.
        rt.StepFrames(20);
        Assert.True(box.Position.Y < 0.3f);
        Assert.False(RagBrawl.Engine.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out _));
        ground.Enabled = true;
        // No step runs between enabling the collider and this ray, so the collider must be back in
        // queries at once. The ray at x = 5, z = 5 passes clear of the box.
        Assert.True(RagBrawl.Engine.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Max_depenetration_velocity_caps_the_push_out()
    {
        using var rt = new Runtime(1);
        Ground();
        // sunk half a metre into the ground
        var slow = Box("slow", new Vector3(0f, 0f, 0f));
        slow.MaxDepenetrationVelocity = 1f;
        var fast = Box("fast", new Vector3(3f, 0f, 0f));
        rt.StepFrames(6);   // 0.1 s: at 1 unit/s the slow box rises at most 0.1
        // The lower bound shows that the slow box is being pushed out at all; the upper one is its
        // 0.1 limit plus a small margin. The other box keeps the default cap and must climb 0.3 in
        // the same time, three times what the slow one may.
        Assert.InRange(slow.Position.Y, 0.02f, 0.11f);
        Assert.True(fast.Position.Y > 0.3f, $"fast box at {fast.Position.Y}");
    }

    [Fact]
    public void Interpolated_render_pose_lies_between_steps_while_the_transform_stays_simulated()
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        ball.Velocity = new Vector3(6f, 0f, 0f);
        var label = new GameObject("label", ball.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        rt.StepFrames(3);
        float stepped = ball.Transform.Position.X;

        rt.Step(Step * 0.5f);   // half a step: no physics step, alpha 0.5

        Assert.Equal(stepped, ball.Transform.Position.X);
        var drawn = Engine.Physics.GetRenderMatrix(ball.Transform).Translation;
        Assert.Equal(stepped - 0.05f, drawn.X, 2);   // halfway between the last two steps (0.1 apart)
        // The label has no body of its own. It must be drawn from its parent's blended pose; using
        // the parent's simulated pose would put it 0.05 ahead of the ball.
        var drawnLabel = Engine.Physics.GetRenderMatrix(label.Transform).Translation;
        Assert.Equal(drawn + Vector3.UnitY, drawnLabel);

        // a teleport is drawn where it lands at once, not where the frame's blend had put it
        ball.Position = new Vector3(-4f, 2f, 0f);
        Assert.Equal(new Vector3(-4f, 2f, 0f), Engine.Physics.GetRenderMatrix(ball.Transform).Translation);
        // This half completes the step begun above, so the blend starts again from the older pose,
        // which is the teleport target. The ball's 0.1 of new travel is not drawn yet, and the
        // tolerance absorbs a tiny leftover in the blend.
        rt.Step(Step * 0.5f);
        Assert.Equal(new Vector3(-4f, 2f, 0f), Engine.Physics.GetRenderMatrix(ball.Transform).Translation, new RagBrawl.Engine.Tests.Navigation.ApproxVector(1e-3f));
    }

    [Fact]
    public void Adding_and_removing_a_rigidbody_moves_colliders_between_static_and_dynamic()
    {
        using var rt = new Runtime(1);
        Ground();
        var crate = StaticBox("crate", new Vector3(0f, 3f, 0f), Vector3.One);
        rt.StepFrames(10);
        Assert.Equal(3f, crate.Transform.Position.Y);
        Assert.Null(crate.AttachedRigidbody);

        var rb = crate.GameObject.AddComponent<Rigidbody>();
        Assert.Same(rb, crate.AttachedRigidbody);
        rt.StepFrames(90);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        GameObject.Destroy(rb);
        // Removal of the body is checked after a frame has run, whereas adding it above is visible
        // immediately.
        rt.StepFrames(1);
        Assert.Null(crate.AttachedRigidbody);
        crate.Transform.Position = new Vector3(0f, 5f, 0f);   // a static collider follows its transform
        rt.StepFrames(2);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(5.5f, hit.Point.Y, 2);   // the top face
    }

    [Fact]
    public void Sleeping_child_body_keeps_its_world_pose_when_its_parent_body_moves()
    {
        using var rt = new Runtime(1);
        Ground();
        var carrier = Ball("carrier", new Vector3(0f, 10f, 0f));
        carrier.UseGravity = false;
        var rider = Box("rider", new Vector3(5f, 0.5f, 0f));
        rider.Transform.SetParent(carrier.Transform);
        // Long enough for the rider to fall asleep on the ground, which the test needs before the
        // carrier starts to move.
        rt.StepFrames(200);
        Assert.True(rider.IsSleeping);

        carrier.Velocity = new Vector3(0f, 0f, 3f);
        rt.StepFrames(30);

        Assert.True(carrier.Position.Z > 1f);
        // The carrier travels about 1.5 along Z in half a second. Plain transform parenting would
        // drag the rider with it, so its world pose has to be held, and held without waking it.
        Assert.Equal(new Vector3(5f, 0.5f, 0f), Round(rider.Transform.Position));
        Assert.True(rider.IsSleeping);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var rt = new Runtime(1);
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.Sleep();
        rt.StepFrames(30);
        Assert.True(ball.IsSleeping);
        // Exact equality: gravity may not move a sleeping body at all. Half a second after waking
        // it has fallen about 1.2, which passes the limit of 9.
        Assert.Equal(10f, ball.Position.Y);
        ball.WakeUp();
        rt.StepFrames(30);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Position.Y < 9f);
    }

    [Fact]
    public void Box_rests_on_a_static_triangle_mesh()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        // a 20 x 20 floor of two triangles at y = 1, placed by its transform and scaled 2x
        var floor = new GameObject("floor") { Layer = TestLayers.Floor };
        floor.Transform.Position = new Vector3(0f, 1f, 0f);
        floor.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var mesh = floor.AddComponent<MeshCollider>();
        // The indices are ordered so that both triangles face up. They share the edge from corner
        // 0 to corner 2, the diagonal x = z, and the 2x scale stretches the corners from 5 to 10.
        // The box dropped at (8, 8) therefore lands right on that edge.
        mesh.SetMesh([new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)], [0, 2, 1, 0, 3, 2]);
        var box = Box("box", new Vector3(8f, 3f, 8f));

        rt.StepFrames(120);

        Assert.Equal(1.5f, box.Position.Y, 1);
        foreach (var (x, z) in new[] { (6f, -8f), (-8f, 6f) })   // one point on each triangle
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f, LayerMask.GetMask("Floor")), $"missed at {x}, {z}");
            Assert.Equal(1f, hit.Point.Y, 3);
        }
        // One vertex and two indices cannot form a triangle. The rejected call must leave the
        // existing mesh in place, since the slider below still rests on it.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero], [0, 0]));

        // one contact across the mesh's triangles: sliding from the shared edge onto one triangle is no exit
        var slider = Box("slider", new Vector3(0f, 1.5f, 0f));
        slider.GetComponent<Collider>()!.Material = new PhysicsMaterial(0.05f);
        var log = slider.GameObject.AddComponent<ContactRecorder>();
        rt.StepFrames(30);
        slider.Velocity = new Vector3(3f, 0f, -3f);
        rt.StepFrames(60);
        // Motion along (1, 0, -1) runs straight across the diagonal. The trailing corner is at (x
        // - 0.5, z + 0.5) with z = -x, so it clears the edge once x exceeds 0.5.
        Assert.True(slider.Position.X > 0.6f, $"slid to {slider.Position}");   // wholly on one triangle
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
    }

    /// <summary>
    /// Rounds to two decimals so that whole vectors can be compared with Assert.Equal despite
    /// solver noise of a few thousandths.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
