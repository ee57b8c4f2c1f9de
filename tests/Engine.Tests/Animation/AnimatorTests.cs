/*
 * Drives the animator through its public calls and checks what comes out: parameter values, state
 * names, bone rotations and logged events. Tests that need motion build an AnimatorBed, which puts
 * one skeleton under the TestMoves controller in its own Runtime; they set parameters or layer
 * weights, step a counted number of frames, then sample the same clip by hand at the matching time
 * and compare within a tolerance. Expected times therefore follow from frame count times step
 * length, so changing a clip length, fade or event time in TestMoves shifts the numbers here.
 * Tests of parameters and controller errors use a bare Animator instead.
 */
using System.Numerics;
using RagBrawl.Engine.Animation;
using static RagBrawl.Engine.Tests.Animation.TestMoves;

namespace RagBrawl.Engine.Tests.Animation;

/// <summary>The animator machinery: parameters, transitions, fades, masked layers, events, speed.</summary>
public sealed class AnimatorTests
{
    /// <summary>
    /// Shares the bed's step, so a clip that has run n frames can be sampled by hand at n * Dt.
    /// </summary>
    private const float Dt = AnimatorBed.Dt;

    /// <summary>
    /// Gives the float, int and bool defaults that differ from 0 and false, so reading them back
    /// proves they came from the controller and not from an empty slot.
    /// </summary>
    private static AnimatorController SmallController()
    {
        var c = new AnimatorController("Small");
        c.AddFloat("Speed", 0.5f);
        c.AddInteger("Mode", 2);
        c.AddBool("On", true);
        c.AddTrigger("Go");
        c.AddLayer("Base").AddState("Still", new Still());
        return c;
    }

    public static TheoryData<string, AnimatorParameterType> Parameters => new()
    {
        { "Speed", AnimatorParameterType.Float },
        { "Mode", AnimatorParameterType.Int },
        { "On", AnimatorParameterType.Bool },
        { "Go", AnimatorParameterType.Trigger },
    };

    /// <summary>
    /// Each case writes by name and reads by hash, or the reverse, so both routes must reach the
    /// same stored value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public void Parameters_read_the_same_by_name_and_by_hash(string name, AnimatorParameterType type)
    {
        using var rt = new Runtime(1);
        var animator = new GameObject("A").AddComponent<Animator>();
        animator.Controller = SmallController();
        int hash = Animator.StringToHash(name);
        Assert.True(animator.HasParameter(name) && animator.HasParameter(hash));

        switch (type)
        {
            case AnimatorParameterType.Float:
                Assert.Equal(0.5f, animator.GetFloat(name));
                animator.SetFloat(name, 3.25f);
                Assert.Equal(3.25f, animator.GetFloat(hash));
                animator.SetFloat(hash, -1f);
                Assert.Equal(-1f, animator.GetFloat(name));
                animator.SetBool(name, true); // wrong type: ignored
                Assert.Equal(-1f, animator.GetFloat(name));
                break;
            case AnimatorParameterType.Int:
                Assert.Equal(2, animator.GetInteger(name));
                animator.SetInteger(name, 7);
                Assert.Equal(7, animator.GetInteger(hash));
                // A float write to an int parameter is dropped, not converted: the value stays 7
                // instead of becoming 9.
                animator.SetFloat(hash, 9f);
                Assert.Equal(7, animator.GetInteger(name));
                break;
            case AnimatorParameterType.Bool:
                Assert.True(animator.GetBool(hash));
                animator.SetBool(name, false);
                Assert.False(animator.GetBool(hash));
                animator.SetBool(hash, true);
                Assert.True(animator.GetBool(name));
                break;
            case AnimatorParameterType.Trigger:
                Assert.False(animator.GetBool(name));
                animator.SetTrigger(hash);
                Assert.True(animator.GetBool(name));
                animator.ResetTrigger(name);
                Assert.False(animator.GetBool(hash));
                break;
        }

        // Unknown names change nothing and read as defaults.
        animator.SetFloat("Nope", 1f);
        animator.SetTrigger("Nope");
        Assert.False(animator.HasParameter("Nope"));
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.False(animator.GetBool("Nope"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires_and_a_one_shot_hands_back_at_its_end()
    {
        using var f = new AnimatorBed();
        // Lets the controller settle in its rest state before a trigger is set.
        f.Frames(2);
        // A trigger nothing listens for waits.
        f.Animator.SetTrigger(Unused);
        f.Frames(5);
        Assert.True(f.Animator.GetBool(Unused));

        f.Animator.SetTrigger(Nod);
        // One step is enough to use up the trigger and begin the 0.1 s fade, so the nod is the
        // next state here and not yet the current one.
        f.Frames(1);
        Assert.False(f.Animator.GetBool(Nod));
        Assert.True(f.Animator.GetNextStateInfo(BaseLayer).IsName(NodState));
        // 0.2 s is 12 frames, twice the 6 the fade takes, yet well inside the 0.5 s nod, so the
        // nod is now current with no transition running.
        f.Seconds(0.2f);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(NodState));
        Assert.False(f.Animator.IsInTransition(BaseLayer));

        // The way back has no parameter condition: it starts when the nod reaches exit time 1. The
        // remaining clip and a 0.1 s fade fit in these 0.7 s.
        f.Seconds(NodSeconds + 0.2f);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(RestState));
        Assert.False(f.Animator.IsInTransition(BaseLayer));
    }

    [Fact]
    public void A_cross_fade_passes_between_the_two_poses_and_lands_on_the_new_state_within_its_duration()
    {
        using var f = new AnimatorBed();
        f.Frames(3);
        f.Animator.SetBool(Bow, true);
        f.Frames(1);
        Assert.True(f.Animator.IsInTransition(BaseLayer));

        // 0.1 s less one frame is 5 frames; with the frame stepped above, 6 of the fade's 12 have
        // run, which is its middle.
        f.Seconds(BowFade * 0.5f - Dt);
        var target = f.Clip<AnimationClip>(BaseLayer, BowState);
        var expected = new Pose();
        // NormalizedTime counts in clip lengths, so multiplying by Length gives seconds. The bow
        // starts at half its 50 degrees, so even this early the target is at least 25 degrees from
        // rest and a mixed pose is clearly apart from both ends.
        target.Sample(f.Animator.GetNextStateInfo(BaseLayer).NormalizedTime * target.Length, expected);
        float halfway = MathUtil.Angle(expected[HumanBone.Spine], f.Animator.Output[HumanBone.Spine]);
        Assert.True(halfway > 1f, "the fade jumped to the new state at once");
        Assert.True(MathUtil.Angle(Quaternion.Identity, f.Animator.Output[HumanBone.Spine]) > 1f, "the fade has not started");

        // 7 more frames make 13 since the bow was switched on, one past the 12-frame fade.
        f.Seconds(BowFade * 0.5f + Dt);
        var info = f.Animator.GetCurrentStateInfo(BaseLayer);
        Assert.True(info.IsName(BowState));
        Assert.False(f.Animator.IsInTransition(BaseLayer));
        // The bow clip writes the spine alone, so the pose is cleared first and the other bones
        // are compared with their reset rotations.
        expected.Reset();
        // The remainder keeps the sample time inside the looping clip, since normalized time can
        // pass 1.
        target.Sample(info.NormalizedTime * target.Length % target.Length, expected);
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
            AnimatorBed.AssertRotation(expected.Rotations[b], f.Animator.Output.Rotations[b], 0.5f, HumanoidSkeleton.BoneNames[b]);
    }

    [Fact]
    public void A_blend_tree_follows_its_parameter_between_the_clips()
    {
        using var still = new AnimatorBed();
        still.Frames(10);
        // At speed 0 the tree gives the still clip full weight, so the arm must not move although
        // the swing is in the same tree.
        AnimatorBed.AssertRotation(Quaternion.Identity, still.Animator.Output[HumanBone.LeftUpperArm], 0.01f, "speed 0");

        using var moving = new AnimatorBed();
        moving.Animator.SetFloat(Speed, 1f);
        moving.Frames(10);
        var full = new Pose();
        // After 10 frames the 1 s swing is a sixth of the way round: sin 60° * 40 is about 34.6
        // degrees, far more than the tolerance.
        new Swing("Swing", 1f, 40f).Sample(10 * Dt, full);
        AnimatorBed.AssertRotation(full[HumanBone.LeftUpperArm], moving.Animator.Output[HumanBone.LeftUpperArm], 0.5f, "speed 1");

        moving.Animator.SetFloat(Speed, 0.5f);
        moving.Frames(1);
        var now = new Pose();
        // Frame 11, not frame 1: changing the parameter alters the blend weights but must not
        // restart the clip's time. The swing is at about 36.5 degrees, so half weight gives about
        // 18.3.
        new Swing("Swing", 1f, 40f).Sample(11 * Dt, now);
        AnimatorBed.AssertRotation(Quaternion.Slerp(Quaternion.Identity, now[HumanBone.LeftUpperArm], 0.5f),
            moving.Animator.Output[HumanBone.LeftUpperArm], 0.5f, "speed 0.5");
    }

    [Fact]
    public void Layer_weight_0_leaves_the_base_pose_and_1_puts_the_layer_on_its_masked_bones_only()
    {
        using var plain = new AnimatorBed();
        using var waving = new AnimatorBed();
        // Two runtimes are alive at once, so the one about to be changed or stepped is made
        // current first.
        waving.Runtime.MakeCurrent();
        waving.Animator.SetLayerWeight(WaveLayer, 1f);
        Assert.Equal(1f, waving.Animator.GetLayerWeight(WaveLayer));
        Assert.Equal(0f, plain.Animator.GetLayerWeight(WaveLayer));
        const int frames = 20;
        plain.Runtime.MakeCurrent();
        plain.Frames(frames);
        waving.Runtime.MakeCurrent();
        waving.Frames(frames);

        var wave = new Pose();
        // 20 frames are 1/3 s of the 0.8 s wave, so the arms stand at sin 150° * 70 = 35 degrees
        // and the thigh at half that.
        waving.Clip<AnimationClip>(WaveLayer, WaveState).Sample(frames * Dt, wave);
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
        {
            string name = HumanoidSkeleton.BoneNames[b];
            AnimatorBed.AssertRotation(Quaternion.Identity, plain.Animator.Output.Rotations[b], 0.5f, name);
            // Bones outside the mask must keep the base layer's pose, which is rest because Speed
            // was left at its default of 0.
            var expected = BoneMask.UpperBody[b] ? wave.Rotations[b] : Quaternion.Identity;
            AnimatorBed.AssertRotation(expected, waving.Animator.Output.Rotations[b], 0.5f, name);
        }
        // the clip moves the hips and a thigh too; the mask keeps them out
        Assert.True(MathUtil.Angle(Quaternion.Identity, wave[HumanBone.LeftThigh]) > 5f);
        // Guards the loop above against passing on a clip that happens to be near rest at this
        // moment.
        Assert.True(MathUtil.Angle(Quaternion.Identity, wave[HumanBone.LeftUpperArm]) > 20f);

        waving.Animator.SetLayerWeight(WaveLayer, 0.5f);
        waving.Frames(1);
        var waveNow = new Pose();
        // Lowering the weight keeps the layer's time running, so the wave is sampled one frame on,
        // at about 26.8 degrees, and half of that is expected.
        waving.Clip<AnimationClip>(WaveLayer, WaveState).Sample((frames + 1) * Dt, waveNow);
        AnimatorBed.AssertRotation(Quaternion.Slerp(Quaternion.Identity, waveNow[HumanBone.RightUpperArm], 0.5f),
            waving.Animator.Output[HumanBone.RightUpperArm], 0.5f, "half weight");
    }

    /// <summary>
    /// Covers two cycle lengths and a coarse 20 fps step, where events fall between frames more
    /// widely spaced.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 60)]
    [InlineData(0.5f, 60)]
    [InlineData(0.8f, 20)]
    public void Events_alternate_and_fire_once_each_per_cycle_and_a_reweighted_layer_starts_over(float waveSeconds, int fps)
    {
        using var f = new AnimatorBed(waveSeconds);
        int handled = 0;
        f.Animator.AddEventHandler(Tick, () => handled++);
        float dt = 1f / fps;
        f.Seconds(1f, dt);
        Assert.Empty(f.Events.Received); // layer at weight 0: no events

        f.Animator.SetLayerWeight(WaveLayer, 1f);
        // Frame numbers of later events are measured from here, because the layer's clip starts
        // when its weight rises.
        long weightedAt = f.Runtime.Time.FrameCount;
        f.Seconds(4f, dt);
        var names = f.Events.Received.Select(e => e.name).ToArray();
        // Event k lands at (k / 2 + TickAt) cycles after the layer comes in.
        int expected = (int)MathF.Floor(2f * (4f / waveSeconds - TickAt)) + 1;
        // For a 0.8 s wave, 4 s are 5 cycles: floor(2 * 4.75) + 1 = 10 events. For 0.5 s they are
        // 8 cycles: floor(2 * 7.75) + 1 = 16.
        Assert.Equal(expected, names.Length);
        for (int i = 0; i < names.Length; i++) Assert.Equal(i % 2 == 0 ? Tick : Tock, names[i]);
        // The sequence starts with a Tick, so an odd count would hold one more Tick than Tocks;
        // rounding up covers that.
        Assert.Equal((names.Length + 1) / 2, handled);
        long first = (long)MathF.Ceiling(TickAt * waveSeconds * fps);
        // At 0.8 s and 60 fps the first Tick is due 12 frames in, at 20 fps 4. One frame either
        // way allows for rounding in the summed steps.
        Assert.InRange(f.Events.Received[0].frame - weightedAt, first - 1, first + 1);

        f.Animator.SetLayerWeight(WaveLayer, 0f);
        f.Seconds(1f, dt);
        int count = f.Events.Received.Count;
        f.Animator.SetLayerWeight(WaveLayer, 1f);
        // Relies on RestartWhenWeighted: counted from zero, a quarter cycle plus two frames passes
        // the Tick but stops short of the Tock half a cycle later.
        f.Seconds(TickAt * waveSeconds + 2f * dt, dt);
        Assert.Equal(count + 1, f.Events.Received.Count);
        Assert.Equal(Tick, f.Events.Received[^1].name);
    }

    [Fact]
    public void Handler_faults_are_reported_and_do_not_stop_the_other_receivers()
    {
        using var f = new AnimatorBed();
        f.Animator.AddEventHandler(Tick, () => throw new InvalidOperationException("boom"));
        var errors = 0;
        f.Runtime.ExceptionReported += (_, _) => errors++;
        // The sink is static, so it is muted just for the expected errors and put back in the
        // finally block, or later tests would lose their log.
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            f.Animator.SetLayerWeight(WaveLayer, 1f);
            f.Seconds(1.1f); // ticks at 0.2 s and 1.0 s, a tock at 0.6 s
        }
        finally { Log.Sink = previousSink; }
        // Two Ticks mean two reported faults, while the event log on the same object still gets
        // all three events in order.
        Assert.Equal(2, errors);
        Assert.Equal(new[] { Tick, Tock, Tick }, f.Events.Received.Select(e => e.name));
    }

    [Fact]
    public void Speed_scales_time_and_a_disabled_animator_holds_its_pose()
    {
        using var f = new AnimatorBed();
        f.Animator.SetLayerWeight(WaveLayer, 1f);
        f.Animator.Speed = 2f;
        f.Seconds(2f);
        Assert.Equal(10, f.Events.Received.Count); // two events a 0.8 s cycle, twice as fast

        f.Animator.Speed = 0f;
        // Taken after the speed drops to 0 and before any further step, so it is the exact pose
        // both checks below must find unchanged.
        var held = f.Skeleton[HumanBone.RightHand]!.Position;
        f.Seconds(1f);
        Assert.Equal(10, f.Events.Received.Count);
        Assert.Equal(held, f.Skeleton[HumanBone.RightHand]!.Position);

        // Speed goes back to 1 so that being disabled is the one thing left to hold the pose.
        f.Animator.Speed = 1f;
        f.Animator.Enabled = false;
        f.Seconds(1f);
        Assert.Equal(10, f.Events.Received.Count);
        Assert.Equal(held, f.Skeleton[HumanBone.RightHand]!.Position);
    }

    [Fact]
    public void Controller_errors_show_when_an_animator_takes_it()
    {
        using var rt = new Runtime(1);
        var animator = new GameObject("A").AddComponent<Animator>();

        var unknown = new AnimatorController();
        var layer = unknown.AddLayer("Base");
        var a = layer.AddState("A", new Still());
        // Naming a parameter that was never added is accepted while building; the error comes when
        // the controller is assigned.
        a.AddTransition(layer.AddState("B", new Still()), 0.1f).When("Missing");
        Assert.Throws<InvalidOperationException>(() => animator.Controller = unknown);

        var wrongTree = new AnimatorController();
        wrongTree.AddBool("Fast");
        // The parameter exists but is a bool, and a blend tree needs a float to place itself
        // between its thresholds.
        wrongTree.AddLayer("Base").AddState("Move", new BlendTree1D("Fast", (0f, new Still()), (1f, new Swing("Swing", 1f, 40f))));
        Assert.Throws<InvalidOperationException>(() => animator.Controller = wrongTree);

        var used = SmallController();
        animator.Controller = used;
        // Once an animator has taken the controller, its parameter list is closed.
        Assert.Throws<InvalidOperationException>(() => used.AddFloat("Late"));
        var twice = new AnimatorController().AddLayer("Base");
        twice.AddState("S", new Still());
        // Duplicate state names and falling thresholds (1, then 0) are refused while building,
        // with no animator involved.
        Assert.Throws<ArgumentException>(() => twice.AddState("S", new Still()));
        Assert.Throws<ArgumentException>(() => new BlendTree1D("x", (1f, new Still()), (0f, new Still())));
    }

    [Fact]
    public void Nothing_allocates_per_frame_once_running()
    {
        using var f = new AnimatorBed();
        int ticks = 0;
        f.Animator.AddEventHandler(Tick, () => ticks++);
        int speedHash = Animator.StringToHash(Speed);
        // Each setting repeats with its own period, so they overlap differently over time. Frames
        // 300 to 399 see the layer leave and return, a nod at 300 and 350, and the bow from 351.
        void Frame(int i)
        {
            // Everything at once: blend changes, a layer in and out, fades between states, events.
            f.Animator.SetFloat(speedHash, i % 120 / 120f);
            f.Animator.SetLayerWeight(WaveLayer, i % 90 < 60 ? 1f : 0f);
            if (i % 50 == 0) f.Animator.SetTrigger(Nod);
            f.Animator.SetBool(Bow, i % 200 > 150);
            f.Runtime.Step(Dt);
        }
        // Warm-up: 300 frames pass through each kind of change at least once, so first-use
        // allocations happen before measuring.
        for (int i = 0; i < 300; i++) Frame(i);
        f.Events.Received.Capacity = 1000; // the test's own log must not grow inside the window

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 400; i++) Frame(i);
        // Read before any assertion runs, so memory the assertions use is not counted. The counter
        // covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that events did fire, so a zero above is not the result of an idle animator.
        Assert.True(ticks > 0);
    }
}
