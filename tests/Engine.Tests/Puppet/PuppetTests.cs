/*
 * The tests drive a humanoid whose rigid parts are pulled towards animated bones, and check how it
 * stands, falls, gets up, bends and survives copying or the loss of its rig. Most start from
 * Standing, which lays a ground, creates a character and lets it settle. A test then changes the
 * pose, pin weights, rig mode or velocities, steps the runtime frame by frame, and judges states,
 * event counts, deviation from the targets and joint gaps. Worst values are gathered inside the
 * loop, because a brief failure would no longer show in the last frame.
 */
using System.Numerics;

namespace RagBrawl.Engine.Tests.Rigs;

using RagBrawl.Engine.Puppet;

public sealed class PuppetTests : IDisposable
{
    /// <summary>
    /// Durations are counted in frames, so 3 * Second means 180 steps.
    /// </summary>
    private const int Second = 60;
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each theory row gets its
    /// own runtime and Dispose ends it before the next row.
    /// </summary>
    private readonly Runtime runtime = new(7);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The ground has to exist before the character, and the 60 frames let contacts and joints
    /// settle, so that later readings come from the test's own disturbance. Each call lays another
    /// ground, which is why the tests with several characters create them directly.
    /// </summary>
    private TestCharacter Standing(Vector3? at = null)
    {
        TestCharacter.Ground();
        var c = TestCharacter.Create(at ?? Vector3.Zero);
        runtime.StepFrames(Second);
        return c;
    }

    public enum Scenario
    {
        Stands,
        StandsWithHeavyParts,
        UnpinnedGetsUp,
        CannotGetUp,
        HeavyPush,
        LightPush,
        LowWeightArmPushedThresholdOne,
        LowWeightArmPushedThresholdZero,
        Dead,
        SetPuppetWhileDownForbidden,
    }

    /// <summary>
    /// The three counts are totals since the character was created. CannotGetUp and Dead therefore
    /// end at 1, 0, 0: balance is lost once and no get-up ever starts. The rows that recover end at
    /// 1, 1, 1, which also rules out a second fall on the way up.
    /// </summary>
    public static TheoryData<Scenario, PuppetState, int, int, int> Cycle => new()
    {
        // scenario, final state, balance losses, get-up starts, regains
        { Scenario.Stands, PuppetState.Puppet, 0, 0, 0 },
        { Scenario.StandsWithHeavyParts, PuppetState.Puppet, 0, 0, 0 },
        { Scenario.UnpinnedGetsUp, PuppetState.Puppet, 1, 1, 1 },
        { Scenario.CannotGetUp, PuppetState.Unpinned, 1, 0, 0 },
        { Scenario.HeavyPush, PuppetState.Puppet, 1, 1, 1 },
        { Scenario.LightPush, PuppetState.Puppet, 0, 0, 0 },
        { Scenario.LowWeightArmPushedThresholdOne, PuppetState.Puppet, 0, 0, 0 },
        { Scenario.LowWeightArmPushedThresholdZero, PuppetState.Puppet, 1, 1, 1 },
        { Scenario.Dead, PuppetState.Unpinned, 1, 0, 0 },
        { Scenario.SetPuppetWhileDownForbidden, PuppetState.Puppet, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Cycle))]
    public void Balance_cycle(Scenario scenario, PuppetState finalState, int losses, int starts, int regains)
    {
        var c = Standing();
        var rig = c.Rig;
        switch (scenario)
        {
            case Scenario.StandsWithHeavyParts:
                // The masses change on a body that already stands, so the pose must hold under ten
                // times the load without any retuning.
                for (int i = 0; i < rig.Muscles.Count; i++) rig[i].Rigidbody.Mass *= 10f;
                break;
            case Scenario.UnpinnedGetsUp:
                c.Puppet.Unpin();
                break;
            case Scenario.CannotGetUp:
                c.Puppet.CanGetUp = false;
                c.Puppet.Unpin();
                break;
            case Scenario.HeavyPush:
                Push(c, new Vector3(0f, 2f, 30f), 0, rig.Muscles.Count);
                break;
            case Scenario.LightPush:
                Push(c, new Vector3(0f, 0f, 3f), 0, rig.Muscles.Count);
                break;
            case Scenario.LowWeightArmPushedThresholdOne:
            case Scenario.LowWeightArmPushedThresholdZero:
                // an arm cannot leave the body by more than its length, so a short knock-out distance shows the check
                c.Puppet.KnockOutDistance = 0.3f;
                // The arm's pin weight of 0.5 lies between the two thresholds. With the threshold
                // at 1 the displaced arm must not cost the balance; with 0 the same push must
                // knock the body down.
                c.Puppet.PinWeightThreshold = scenario == Scenario.LowWeightArmPushedThresholdOne ? 1f : 0f;
                // This loop relies on the left arm's muscles having consecutive indices from the
                // upper arm to the hand.
                for (int i = HumanoidRigDescription.LeftUpperArm; i <= HumanoidRigDescription.LeftHand; i++) rig[i].PinWeight = 0.5f;
                Push(c, new Vector3(-20f, 10f, 0f), HumanoidRigDescription.LeftUpperArm, HumanoidRigDescription.LeftHand + 1);
                break;
            case Scenario.Dead:
                rig.Mode = RigMode.Dead;
                break;
            case Scenario.SetPuppetWhileDownForbidden:
                // Getting up is blocked first, so that after three seconds the body is certain to
                // be down still. Asking for Puppet then has to lead to GettingUp within the same
                // call, not straight to standing. The loop below sees the rest of the cycle
                // through, although CanGetUp stays false.
                c.Puppet.CanGetUp = false;
                c.Puppet.Unpin();
                runtime.StepFrames(3 * Second);
                Assert.Equal(PuppetState.Unpinned, c.Puppet.State);
                c.Puppet.SetState(PuppetState.Puppet);
                Assert.Equal(PuppetState.GettingUp, c.Puppet.State);
                break;
        }

        // A limp body may press deeper into the floor, so lowest skips the Unpinned frames. The
        // standing deviation counts only until the first loss, since a fall would swamp it.
        float lowest = float.PositiveInfinity, standingDeviation = 0f;
        for (int f = 0; f < 8 * Second; f++)
        {
            runtime.Step(TestCharacter.Step);
            Assert.False(c.AnyNaN(), $"NaN at frame {f}");
            if (c.Puppet.State != PuppetState.Unpinned) lowest = MathF.Min(lowest, c.LowestPartBottom());
            if (c.Regained == 0 && c.Lost == 0) standingDeviation = MathF.Max(standingDeviation, rig.MaxDeviation());
            // Rows that recover may stop early, but not before frame 121. Rows with no loss, and
            // rows that stay down, run all 480 frames, because what they prove is that nothing
            // happens later either.
            if (c.Puppet.State == PuppetState.Puppet && c.Regained == regains && c.Lost == losses && f > 2 * Second && losses > 0) break;
        }

        Assert.Equal(finalState, c.Puppet.State);
        // Comparing one tuple puts all three counts into the failure message.
        Assert.Equal((losses, starts, regains), (c.Lost, c.Started, c.Regained));
        // a foot dragged over the floor while the body rises may dip a few centimetres for a few frames
        Assert.True(lowest > -0.06f, $"a part sank to {lowest:F3} while standing or getting up");
        // The final pose is held to a tighter bound than the moving one, 0.02 against 0.06.
        Assert.True(c.LowestPartBottom() > -0.02f, $"a part ends {c.LowestPartBottom():F3} in the ground");
        if (scenario is Scenario.Stands or Scenario.StandsWithHeavyParts)
            Assert.True(standingDeviation < 0.03f, $"standing deviation {standingDeviation:F3}");
        // A standing body must be back near its targets. For one that stays down the deviation
        // says little, so the pelvis height shows that it really lies on the ground.
        if (finalState == PuppetState.Puppet)
            Assert.True(rig.MaxDeviation() < c.Puppet.RegainDistance, $"deviation {rig.MaxDeviation():F3} after the cycle");
        else
            Assert.True(rig[0].Transform.Position.Y < 0.5f, $"the pelvis of a body that stays down is at {rig[0].Transform.Position.Y:F2}");
    }

    /// <summary>
    /// Pushes the muscles from the first index up to, but not including, the last, so a caller that
    /// wants the hand included passes LeftHand + 1.
    /// </summary>
    private static void Push(TestCharacter c, Vector3 velocity, int from, int to)
    {
        for (int i = from; i < to; i++) c.Rig[i].Rigidbody.AddForce(velocity, ForceMode.VelocityChange);
    }

    /// <summary>
    /// A hand caught in scenery is shaken by it for as long as it stays caught: the body never lies still, but its
    /// root stays where it fell, and that is enough to get up.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void A_body_whose_hand_keeps_shaking_gets_up_once_its_root_has_stayed_put(float restlessDelay, bool getsUp)
    {
        var c = Standing();
        c.Puppet.RestlessGetUpDelay = restlessDelay;
        c.Puppet.Unpin();
        // These two seconds let the body fall and come to lie. A get-up that began already here
        // would leave frames at 0 and fail the range check below.
        runtime.StepFrames(2 * Second);
        var hand = c.Rig[HumanoidRigDescription.LeftHand].Rigidbody;
        int frames = 0;
        for (; frames < 6 * Second && c.Started == 0; frames++)
        {
            // The sign flips each frame, so the hand never comes to rest, yet its pushes cancel
            // out and do not drag the root along.
            hand.Velocity = new Vector3(frames % 2 == 0 ? 3f : -3f, 0f, 0f);
            runtime.Step(TestCharacter.Step);
        }
        Assert.Equal(getsUp ? 1 : 0, c.Started);
        // For a delay of 2 the get-up must start between frame 119 and frame 180 of the shaking.
        // The infinite delay never reaches the casts, which could not turn it into a frame count.
        if (getsUp) Assert.InRange(frames, (int)(restlessDelay * Second) - 1, (int)(restlessDelay * Second) + Second);
        Assert.Equal(getsUp ? PuppetState.GettingUp : PuppetState.Unpinned, c.Puppet.State);
    }

    [Fact]
    public void Getting_up_raises_the_events_in_order_and_stands_where_the_body_lay()
    {
        var c = Standing();
        // Each handler writes down the state it sees while the event runs, so the list checks both
        // the order of the events and that the state has changed before its event is raised.
        var order = new List<string>();
        c.Puppet.OnLoseBalance += () => order.Add("lose " + c.Puppet.State);
        c.Puppet.OnStartGettingUp += () => order.Add("start " + c.Puppet.State);
        c.Puppet.OnRegainBalance += () => order.Add("regain " + c.Puppet.State);
        // throw the body sideways so it lies away from where the mover stood
        for (int i = 0; i < c.Rig.Muscles.Count; i++) c.Rig[i].Rigidbody.Velocity = new Vector3(4f, 3f, 0f);
        c.Puppet.Unpin();
        int frames = 0;
        // The zero vector stands for not yet taken. The position is stored in the first frame
        // after the get-up starts, before the body rises and moves away from where it lay.
        Vector3 pelvisAtStart = default;
        // Regained is tested first, so on success frames equals the number of steps taken. The
        // loop allows 600, more than the 420 asserted below, so a slow rise is reported with its
        // real time.
        while (c.Regained == 0 && frames++ < 10 * Second)
        {
            runtime.Step(TestCharacter.Step);
            if (c.Started == 1 && pelvisAtStart == default) pelvisAtStart = c.Rig[0].Transform.Position;
        }

        Assert.Equal(new[] { "lose Unpinned", "start GettingUp", "regain Puppet" }, order);
        Assert.True(frames < 7 * Second, $"took {frames / (float)Second:F1} s to regain balance");
        var mover = c.Mover.Position;
        // Only X and Z are compared, as the lying pelvis is far lower than the mover that stands
        // up over it.
        Assert.True(new Vector2(mover.X - pelvisAtStart.X, mover.Z - pelvisAtStart.Z).Length() < 0.3f,
            $"mover at {mover}, pelvis lay at {pelvisAtStart}");
        Assert.True(mover.X > 0.5f, "the body was thrown to +X and should stand up there");
        Assert.InRange(mover.Y, 0.85f, 0.95f);
        // A quaternion that only turns about Y has zero X and Z parts. The mover must be upright,
        // but may face any way.
        Assert.Equal(0f, c.Mover.Rotation.X, 3);
        Assert.Equal(0f, c.Mover.Rotation.Z, 3);
        runtime.StepFrames(Second);
        Assert.True(c.Rig.MaxDeviation() < 0.1f, $"a second after standing up a part is still {c.Rig.MaxDeviation():F3} off");
        Assert.True(c.LowestPartBottom() > -0.02f);
    }

    [Fact]
    public void Arm_with_pin_weight_zero_hangs_while_the_rest_follows_the_pose()
    {
        var c = Standing();
        // both shoulders point the arms forward
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // Minus 90 degrees about X swings a hanging arm from down to +Z. Both arms get the same
        // pose, so the pinned right one serves as the control for the free left one.
        c.Bones[HumanoidRigDescription.LeftUpperArm].LocalRotation = forward;
        c.Bones[HumanoidRigDescription.RightUpperArm].LocalRotation = forward;
        for (int i = HumanoidRigDescription.LeftUpperArm; i <= HumanoidRigDescription.LeftHand; i++) c.Rig[i].PinWeight = 0f;
        runtime.StepFrames(2 * Second);

        var leftHand = c.Rig[HumanoidRigDescription.LeftHand];
        var rightHand = c.Rig[HumanoidRigDescription.RightHand];
        Assert.True(rightHand.Deviation < 0.05f, $"pinned hand is {rightHand.Deviation:F3} from its target");
        Assert.True(rightHand.Transform.Position.Z > 0.4f, "the pinned arm points forward");
        Assert.True(leftHand.Transform.Position.Y < 1.0f && MathF.Abs(leftHand.Transform.Position.Z) < 0.2f,
            $"the free arm should hang, hand at {leftHand.Transform.Position}");
        // The remaining muscles must keep to their targets, which shows that the limp arm's weight
        // does not pull the trunk out of its pose.
        for (int i = 0; i < c.Rig.Muscles.Count; i++)
        {
            if (i is >= HumanoidRigDescription.LeftUpperArm and <= HumanoidRigDescription.LeftHand) continue;
            Assert.True(c.Rig[i].Deviation < 0.05f, $"{c.Rig[i].Name} is {c.Rig[i].Deviation:F3} from its target");
        }
        Assert.Equal(PuppetState.Puppet, c.Puppet.State);
    }

    [Fact]
    public void Disabled_rig_copies_the_animated_pose_exactly()
    {
        var c = Standing();
        c.Rig.Mode = RigMode.Disabled;
        for (int f = 0; f < 2 * Second; f++)
        {
            float t = f / (float)Second;
            c.Bones[HumanoidRigDescription.LeftUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f * MathF.Sin(t * 4f));
            c.Bones[HumanoidRigDescription.Chest].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * MathF.Sin(t * 3f));
            // The mover walks while the bones swing, so the copy has to follow the travel of the
            // whole body as well as its bending. The Y velocity is kept, leaving vertical motion
            // to the physics.
            c.Mover.Velocity = new Vector3(2f, c.Mover.Velocity.Y, 0f);
            runtime.Step(TestCharacter.Step);
            // Frames 0 and 1 go unchecked, which gives the switch to Disabled time to take hold.
            if (f < 2) continue;
            for (int i = 0; i < c.Rig.Muscles.Count; i++)
            {
                var m = c.Rig[i];
                Assert.True(m.Rigidbody.IsKinematic);
                // the parts are where the bones were when the step began
                Assert.True(Vector3.Distance(m.Transform.Position, m.TargetPosition) < 1e-3f, $"{m.Name} off by {m.Deviation}");
                Assert.True(MathUtil.Angle(m.Transform.Rotation, m.TargetRotation) < 0.2f, $"{m.Name} turned away from its bone");
            }
        }
        // Pushing the parts about by animation must not be taken for a loss of balance.
        Assert.Equal(0, c.Lost);

        // back to active: the body takes over where the animation left it and stays up
        c.Rig.Mode = RigMode.Active;
        runtime.StepFrames(2 * Second);
        // Leaving Disabled has to hand the parts back to the simulation; a part still kinematic
        // would pass the deviation check without being held by any force.
        Assert.False(c.Rig[0].Rigidbody.IsKinematic);
        Assert.Equal(PuppetState.Puppet, c.Puppet.State);
        Assert.True(c.Rig.MaxDeviation() < 0.05f);
    }

    [Fact]
    public void Mover_walks_freely_and_the_body_follows()
    {
        var c = Standing();
        // a lone capsule like the mover, far away: the puppet must not change how the mover moves
        var twin = new GameObject("Twin") { Layer = TestLayers.Walker };
        // Ten units to the side, the twin touches nothing of the character but feels the same
        // ground. Mass, constraints, capsule and material have to match the mover's, or the
        // velocities would differ for reasons that have nothing to do with the puppet.
        twin.Transform.Position = c.Mover.Position + new Vector3(10f, 0f, 0f);
        var twinBody = twin.AddComponent<Rigidbody>();
        twinBody.Mass = c.Mover.Mass;
        twinBody.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = twin.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 2f * TestCharacter.MoverHalfHeight;
        capsule.Material = new PhysicsMaterial(0f);
        runtime.StepFrames(10);

        float maxLag = 0f;
        for (int f = 0; f < 3 * Second; f++)
        {
            c.Mover.Velocity = new Vector3(0f, c.Mover.Velocity.Y, 3f);
            twinBody.Velocity = new Vector3(0f, twinBody.Velocity.Y, 3f);
            runtime.Step(TestCharacter.Step);
            // Both bodies are given the same velocity before the step, so a difference after it
            // can only come from forces on one of them, such as parts colliding with the mover or
            // pulling at it.
            Assert.True(Vector3.Distance(c.Mover.Velocity, twinBody.Velocity) < 1e-3f, $"mover {c.Mover.Velocity} vs lone {twinBody.Velocity}");
            maxLag = MathF.Max(maxLag, c.Rig[0].Deviation);
        }
        Assert.True(c.Mover.Position.Z > 8f, "the mover should have walked about 9 units");
        Assert.True(maxLag < 0.6f, $"the pelvis lagged {maxLag:F2} behind its target");
        Assert.Equal(PuppetState.Puppet, c.Puppet.State);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void Joints_hold_through_a_violent_fall(int substeps, bool lightMasses)
    {
        PhysicsWorld.Of(runtime).Substeps = substeps;
        var c = Standing();
        if (lightMasses)
        {
            // the game's light body: parts at a quarter of their mass but a heavy pelvis and hands
            for (int i = 0; i < c.Rig.Muscles.Count; i++) c.Rig[i].Rigidbody.Mass *= 0.25f;
            // These fixed masses must be set after the scaling loop; set before it, the pelvis
            // would end at 6 instead of 24.
            c.Rig[HumanoidRigDescription.Hips].Rigidbody.Mass = 24f;
            c.Rig[HumanoidRigDescription.LeftHand].Rigidbody.Mass = 3.5f;
            c.Rig[HumanoidRigDescription.RightHand].Rigidbody.Mass = 3.5f;
        }
        // Without this the body could get up within the four seconds, and neither the rest checks
        // nor the final state would hold.
        c.Puppet.CanGetUp = false;
        c.Puppet.Unpin();
        // Lifting the root carries all the parts together, so the joints start the fall closed.
        c.Root.Transform.Position += new Vector3(0f, 6f, 0f);
        // The fixed seed gives the same throw in each row, with X and Z speeds from -8 up to 8, so
        // rows differ only in substeps and masses.
        var random = new System.Random(3);
        for (int i = 0; i < c.Rig.Muscles.Count; i++)
            c.Rig[i].Rigidbody.Velocity = new Vector3(random.NextSingle() * 16f - 8f, -12f, random.NextSingle() * 16f - 8f);
        float worstGap = 0f, lowest = float.PositiveInfinity;
        for (int f = 0; f < 4 * Second; f++)
        {
            runtime.Step(TestCharacter.Step);
            Assert.False(c.AnyNaN(), $"NaN at frame {f}");
            worstGap = MathF.Max(worstGap, c.MaxJointGap());
            lowest = MathF.Min(lowest, c.LowestPartBottom());
        }
        // The joints may open by up to 0.08 during the impact, but must close to under 0.02 once
        // the body rests. Stretch is forgiven only while it passes.
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap:F3}");
        // an impact at 20 units/s may dip a part in for a few frames, but never through, and not at rest
        Assert.True(lowest > -0.25f, $"a part went {lowest:F3} into the ground");
        Assert.True(c.LowestPartBottom() > -0.02f, $"a part rests {c.LowestPartBottom():F3} in the ground");
        Assert.True(c.MaxPartSpeed() < 0.5f, "the body should come to rest");
        Assert.True(c.MaxJointGap() < 0.02f, $"joints still open by {c.MaxJointGap():F3} at rest");
        Assert.Equal(PuppetState.Unpinned, c.Puppet.State);
    }

    /// <summary>
    /// Most joints appear with one bend inside their limits and one beyond them, so a joint that is
    /// too stiff fails one row and one that is too loose fails the other.
    /// </summary>
    public static TheoryData<int, Vector3, float, bool> Bends => new()
    {
        // muscle, bone turn axis (rig frame), degrees, whether the joint lets the part get there
        { HumanoidRigDescription.LeftCalf, Vector3.UnitX, 90f, true },       // knee flexes, foot goes back
        { HumanoidRigDescription.LeftCalf, Vector3.UnitX, -45f, false },     // no hyperextension
        { HumanoidRigDescription.RightForearm, -Vector3.UnitX, 90f, true },  // elbow flexes, hand comes forward
        { HumanoidRigDescription.RightForearm, -Vector3.UnitX, -45f, false },
        { HumanoidRigDescription.LeftUpperArm, -Vector3.UnitX, 90f, true },  // arm raised forward
        { HumanoidRigDescription.LeftUpperArm, Vector3.UnitX, 100f, false }, // far behind the back
        { HumanoidRigDescription.RightThigh, -Vector3.UnitX, 90f, true },    // thigh raised forward
        { HumanoidRigDescription.RightThigh, Vector3.UnitX, 90f, false },    // leg kicked far back
        { HumanoidRigDescription.Head, Vector3.UnitY, 45f, true },
        { HumanoidRigDescription.Head, Vector3.UnitY, 110f, false },         // past the neck's twist
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void Joint_limits_allow_the_natural_bends_only(int muscle, Vector3 axis, float degrees, bool reachable)
    {
        var c = Standing();
        var m = c.Rig[muscle];
        c.Bones[muscle].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        float worstOther = 0f;
        for (int f = 0; f < Second; f++)
        {
            runtime.Step(TestCharacter.Step);
            Assert.False(c.AnyNaN());
        }
        var parent = c.Rig[m.ParentIndex];
        // Both rotations are taken relative to the parent part, so a sway of the whole body does
        // not count as joint error. If the knee is asked for -45 degrees and its limit holds it
        // straight, the error is about 45.
        var relative = Quaternion.Inverse(parent.Transform.Rotation) * m.Transform.Rotation;
        var wanted = Quaternion.Inverse(parent.TargetRotation) * m.TargetRotation;
        float error = MathUtil.Angle(relative, wanted);
        // The two bounds leave a gap on purpose: an error between 8 and 15 degrees fails either
        // kind of row, so a half-blocked bend never passes.
        if (reachable) Assert.True(error < 8f, $"{m.Name} stopped {error:F1} degrees short of a natural bend");
        else Assert.True(error > 15f, $"{m.Name} followed a bend its joint should block (off by {error:F1} degrees)");
        // the rest of the body stays calm while one limb pushes at its limit
        for (int i = 0; i < c.Rig.Muscles.Count; i++)
            if (i == 0 || i == HumanoidRigDescription.Chest) worstOther = MathF.Max(worstOther, c.Rig[i].Deviation);
        Assert.True(worstOther < 0.05f, $"the trunk moved {worstOther:F3} off its pose");
        Assert.True(c.MaxPartSpeed() < 0.5f, $"still moving at {c.MaxPartSpeed():F2} units/s: the limb jitters against its limit");
        Assert.Equal(PuppetState.Puppet, c.Puppet.State);
    }

    [Fact]
    public void Part_speed_cap_slows_a_thrown_body()
    {
        var c = Standing();
        c.Puppet.Unpin();
        // At this height the body meets no ground during the two steps, so contacts cannot be what
        // slows it.
        c.Root.Transform.Position += new Vector3(0f, 20f, 0f);
        for (int i = 0; i < c.Rig.Muscles.Count; i++) c.Rig[i].Rigidbody.Velocity = new Vector3(40f, 0f, 0f);
        runtime.Step(TestCharacter.Step);
        // This uncapped step is the control: it shows that the drop in the next step comes from
        // the cap and not from drag or the joints.
        Assert.True(c.MaxPartSpeed() > 35f, "no cap by default");
        c.Rig.MaxPartSpeed = 10f;
        runtime.Step(TestCharacter.Step);
        // capped before the step; in the air only gravity adds to it
        Assert.True(c.MaxPartSpeed() < 10.5f, $"part at {c.MaxPartSpeed():F2} units/s");
    }

    [Fact]
    public void Punching_into_another_body_stays_calm()
    {
        TestCharacter.Ground();
        var a = TestCharacter.Create(Vector3.Zero);
        // The second character stands 0.75 in front of the first and is turned round to face it,
        // within reach of the right arm.
        var b = TestCharacter.Create(new Vector3(0f, 0f, 0.75f), 180f);
        runtime.StepFrames(Second);
        var arm = a.Bones[HumanoidRigDescription.RightUpperArm];
        float worstGap = 0f, worstSpeed = 0f, deepest = 0f;
        for (int f = 0; f < 4 * Second; f++)
        {
            // jab forward into the other chest and back, twice a second
            float reach = 0.5f - 0.5f * MathF.Cos(f / (float)Second * 4f * MathF.PI);
            // Reach runs from 0 at frame 0 to 1 at frame 15 and back to 0 at frame 30. At full
            // reach the upper arm is turned 1.5 radians, or about 86 degrees, forward.
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.5f * reach);
            runtime.Step(TestCharacter.Step);
            Assert.False(a.AnyNaN() || b.AnyNaN(), $"NaN at frame {f}");
            worstGap = MathF.Max(worstGap, MathF.Max(a.MaxJointGap(), b.MaxJointGap()));
            worstSpeed = MathF.Max(worstSpeed, MathF.Max(a.MaxPartSpeed(), b.MaxPartSpeed()));
            deepest = MathF.Max(deepest, a.Rig[HumanoidRigDescription.RightHand].Deviation);
        }
        // Without this check the calm results could come from a fist that never touched the other
        // body.
        Assert.True(deepest > 0.1f, "the fist should have been stopped by the other body");
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap:F3}");
        Assert.True(worstSpeed < 12f, $"a part flew at {worstSpeed:F1} units/s");
        Assert.Equal(PuppetState.Puppet, a.Puppet.State);
        Assert.Equal(PuppetState.Puppet, b.Puppet.State);
    }

    [Fact]
    public void Copied_character_has_its_own_body_and_stands()
    {
        var original = Standing();
        var copyRoot = GameObject.Instantiate(original.Root, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var copyRig = copyRoot.GetComponentInChildren<PuppetRig>()!;
        var copyPuppet = copyRoot.GetComponentInChildren<Puppet>()!;
        Assert.NotSame(original.Rig, copyRig);
        // A copy must have its references moved over to its own hierarchy. A muscle or target
        // still pointing into the first character would make the two bodies steer each other.
        for (int i = 0; i < copyRig.Muscles.Count; i++)
        {
            Assert.True(copyRig[i].Transform.IsChildOf(copyRoot.Transform), "muscle list points into the original");
            Assert.True(copyRig[i].Target!.IsChildOf(copyRoot.Transform), "target points into the original");
        }
        runtime.StepFrames(2 * Second);
        Assert.Equal(PuppetState.Puppet, copyPuppet.State);
        Assert.True(copyRig.MaxDeviation() < 0.05f, $"copy deviates {copyRig.MaxDeviation():F3}");
        Assert.True(original.Rig.MaxDeviation() < 0.05f);

        // switched off and on again, the copy rebuilds its joints from the rest pose while lying limp
        copyPuppet.Unpin();
        copyRoot.SetActive(false);
        copyRoot.SetActive(true);
        runtime.StepFrames(Second);
        Assert.True(copyRig.IsBuilt);
        Assert.True(TestCharacter.JointGap(copyRig) < 0.05f);
    }

    [Fact]
    public void Steps_allocate_nothing()
    {
        TestCharacter.Ground();
        var characters = new List<TestCharacter>();
        for (int i = 0; i < 4; i++) characters.Add(TestCharacter.Create(new Vector3(i * 2f, 0f, 0f)));
        runtime.StepFrames(Second);
        // Each character covers a different path: 0 falls and gets up, 1 stays down, 2 walks to
        // and fro, and 3 has a hand whose pin is switched on and off.
        characters[0].Puppet.Unpin();
        characters[1].Puppet.CanGetUp = false;
        characters[1].Puppet.Unpin();
        void Frame(int f)
        {
            characters[2].Mover.Velocity = new Vector3(MathF.Sin(f * 0.05f), characters[2].Mover.Velocity.Y, 0f);
            // Integer division makes the weight 0 for frames 0 to 9, 1 for frames 10 to 19, and so
            // on.
            characters[3].Rig[HumanoidRigDescription.RightHand].PinWeight = (f / 10) % 2;
            runtime.Step(TestCharacter.Step);
        }
        // warm-up: contacts, servo switching and the get-up of character 0 run once before measuring
        for (int f = 0; f < 6 * Second; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The count restarts at 0, so the measured frames repeat velocities and pin switches that
        // the warm-up has already run. New kinds of work added to Frame must also occur in the
        // warm-up.
        for (int f = 0; f < 2 * Second; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Half_body_rig_keeps_the_chains_and_falls_in_one_piece()
    {
        TestCharacter.Ground();
        var half = PuppetRigBuilder.Subset(HumanoidRigDescription.Muscles, HumanoidRigDescription.UpperHalf);
        // Parents are renumbered to positions within the subset, with -1 for the root. Entries 2
        // to 4 form one chain below entry 1 and entries 6 to 8 another, while the head at 5 hangs
        // directly on entry 1.
        Assert.Equal(new[] { -1, 0, 1, 2, 3, 1, 1, 6, 7 }, half.Select(d => d.Parent).ToArray());
        Assert.Equal("Head", half[5].Name);

        var root = new GameObject("Half");
        var bones = HumanoidRigDescription.CreateSkeleton(root.Transform);
        // Muscles and bones are matched by position, so the bones must be picked with the same
        // index list as the subset.
        var kept = HumanoidRigDescription.UpperHalf.Select(i => bones[i]).ToArray();
        var rig = PuppetRigBuilder.Build(new GameObject("Rig", root.Transform), half, kept, TestLayers.Limb);
        runtime.StepFrames(Second);
        Assert.True(rig.MaxDeviation() < 0.03f, "a rig without a puppet holds the pose");
        rig.Mode = RigMode.Dead;
        float worst = 0f;
        for (int f = 0; f < 3 * Second; f++)
        {
            runtime.Step(TestCharacter.Step);
            worst = MathF.Max(worst, TestCharacter.JointGap(rig));
        }
        Assert.True(rig[0].Transform.Position.Y < 0.4f, "a dead rig falls");
        Assert.True(worst < 0.05f, $"a joint opened by {worst:F3}");
        // An index list with 9 ahead of 0 must be refused. Assert.Throws wants exactly
        // ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => PuppetRigBuilder.Subset(HumanoidRigDescription.Muscles, new[] { 9, 0 }));
    }

    [Fact]
    public void Builder_rejects_mismatched_bones_and_orphan_muscles()
    {
        var rigObject = new GameObject("rig");
        // Three bones cannot match the full muscle table, even though the array itself is valid.
        Assert.Throws<ArgumentException>(() => PuppetRigBuilder.Build(rigObject, HumanoidRigDescription.Muscles, new Transform[3]));
        var rig = rigObject.AddComponent<PuppetRig>();
        var part = new GameObject("part");
        part.AddComponent<Rigidbody>();
        // The rig was only just added and holds no muscles, so index 0 names no parent.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.AddMuscle(part.AddComponent<Muscle>(), 0, MuscleJoint.None));
    }

    [Fact]
    public void A_puppet_whose_rig_went_takes_the_next_rig_that_comes()
    {
        var c = Standing();
        GameObject.Destroy(c.Rig.GameObject);
        runtime.StepFrames(10);
        // The puppet has to let go of the destroyed rig by itself within these ten frames; nothing
        // here tells it to.
        Assert.Null(c.Puppet.Rig);

        var rigObject = new GameObject("PuppetRig", c.Root.Transform);
        // The new rig is built on the same bones and below the same root, but is never handed to
        // the puppet, which has to find it while stepping.
        var second = PuppetRigBuilder.Build(rigObject, HumanoidRigDescription.Muscles, c.Bones);
        runtime.StepFrames(Second);
        Assert.Same(second, c.Puppet.Rig);
        Assert.Equal(PuppetState.Puppet, c.Puppet.State);
        // Errors counted by the runtime during the frames without a rig would otherwise go
        // unnoticed here.
        Assert.Equal(0, runtime.ExceptionCount);
    }
}
