/*
 * Checks how the humanoid animator moves between states, blends layers and fires punch events. A
 * test sets triggers, bools, floats or layer weights on the fixture's animator, steps the runtime,
 * and then reads state info, the blended output pose or the log of received events. Expected poses
 * are not stored: the clip is sampled directly at the matching time and compared with the output
 * bone by bone. Triggers and bools are acted on while a frame is stepped, so they are set before
 * the frames that should show them.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using static RagBrawl.Game.Characters.HumanoidAnimations;

namespace RagBrawl.Game.Tests.characters;

public sealed class HumanoidAnimationsTests
{
    private const float Dt = AnimationFixture.Dt;

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        using var f = new AnimationFixture();
        f.Frames(2);
        // A trigger nothing listens for in the current state waits.
        f.Animator.SetTrigger(Descend);
        f.Frames(5);
        // Reading a trigger as a bool tells whether it is still pending.
        Assert.True(f.Animator.GetBool(Descend));
        // Cleared by hand, because a pending Descend could fire as soon as the hover state is
        // entered.
        f.Animator.ResetTrigger(Descend);

        f.Animator.SetTrigger(Hover);
        f.Frames(1);
        Assert.False(f.Animator.GetBool(Hover));
        Assert.True(f.Animator.GetNextStateInfo(BaseLayer).IsName(HoverState));
        f.Seconds(1f);
        var hovering = f.Animator.GetCurrentStateInfo(BaseLayer);
        Assert.True(hovering.IsName(HoverState));
        Assert.False(f.Animator.IsInTransition(BaseLayer));
        // One second into a 2.4 s clip is a normalized time of about 0.42. Being re-entered every
        // frame would keep it near zero.
        Assert.InRange(hovering.NormalizedTime, 0.9f / 2.4f, 1.1f / 2.4f); // entered once, not re-entered every frame

        f.Animator.SetTrigger(Descend);
        f.Frames(1);
        Assert.False(f.Animator.GetBool(Descend));
        Assert.True(f.Animator.GetNextStateInfo(BaseLayer).IsName(DescendState));
        // The landing plays once and hands back to locomotion at its end.
        f.Seconds(1.2f);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(LocomotionState));
    }

    [Fact]
    public void A_trigger_for_the_state_already_playing_is_used_up_not_kept_for_later()
    {
        using var f = new AnimationFixture();
        f.Animator.SetTrigger(Hover);
        f.Seconds(0.5f);
        f.Animator.SetTrigger(Hover); // already hovering
        f.Frames(1);
        Assert.False(f.Animator.GetBool(Hover));
        f.Animator.SetTrigger(Descend);
        f.Seconds(1.5f);
        // Back on the ground it stays there instead of floating up again.
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(LocomotionState));
        Assert.False(f.Animator.IsInTransition(BaseLayer));
    }

    /// <summary>
    /// Bool parameter, the state it leads to, and the length of the fade in seconds.
    /// </summary>
    public static TheoryData<string, string, float> Fades => new()
    {
        { Climb, ClimbState, 0.25f },
        { Limp, LimpState, 0.2f },
        { Crawl, CrawlState, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Cross_fade_blends_and_lands_on_the_new_state_within_its_duration(string parameter, string state, float duration)
    {
        using var f = new AnimationFixture();
        f.Frames(3);
        f.Animator.SetBool(parameter, true);
        f.Frames(1);
        Assert.True(f.Animator.IsInTransition(BaseLayer));

        // Halfway the pose lies between the two ends.
        f.Seconds(duration * 0.5f - Dt);
        var target = f.Clip<AnimationClip>(BaseLayer, state);
        var expected = new Pose();
        // The target clip is sampled at its own current time, so the angles below measure what the
        // fade still mixes in and not a difference in timing.
        target.Sample(f.Animator.GetNextStateInfo(BaseLayer).NormalizedTime * target.Length, expected);
        float halfway = MathUtil.Angle(expected[HumanBone.Hips], f.Animator.Output[HumanBone.Hips])
                        + MathUtil.Angle(expected[HumanBone.LeftUpperArm], f.Animator.Output[HumanBone.LeftUpperArm]);
        Assert.True(halfway > 1f, "the fade jumped to the new state at once");

        // Adds back the Dt taken off above. With the first frame the total is the duration plus
        // one Dt, so the fade is just over.
        f.Seconds(duration * 0.5f + Dt);
        var info = f.Animator.GetCurrentStateInfo(BaseLayer);
        Assert.True(info.IsName(state));
        Assert.False(f.Animator.IsInTransition(BaseLayer));
        // The pose object is used a second time, so the halfway sample is cleared before the new
        // one is written.
        expected.Reset();
        // Normalized time keeps growing past 1, so it is wrapped to the clip's length: 1.25 rounds
        // of a 2 s clip give 2.5 s, which is sampled at 0.5 s.
        target.Sample(info.NormalizedTime * target.Length % target.Length, expected);
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
            AnimationFixture.AssertRotation(expected.Rotations[b], f.Animator.Output.Rotations[b], 0.5f, HumanoidSkeleton.BoneNames[b]);
    }

    [Fact]
    public void An_interrupted_fade_continues_from_the_pose_on_screen()
    {
        using var f = new AnimationFixture();
        f.Frames(3);
        f.Animator.SetBool(Climb, true);
        f.Frames(6);
        var before = new Pose();
        // Copied, so the pose shown before the interruption can still be compared after the next
        // frame.
        before.CopyFrom(f.Animator.Output);
        f.Animator.SetBool(Limp, true); // wins over climbing
        f.Frames(1);
        // 12 degrees leaves room for one frame of movement. Restarting the fade from a full climb
        // or idle pose is the kind of jump this is meant to catch.
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
            AnimationFixture.AssertRotation(before.Rotations[b], f.Animator.Output.Rotations[b], 12f, HumanoidSkeleton.BoneNames[b]);
        f.Seconds(0.5f);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(LimpState));
        // Climb is still true all this time, so a second wait shows that it does not pull the
        // animator back out of limping.
        f.Seconds(0.5f);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(LimpState)); // no ping-pong with the climb bool
    }

    [Fact]
    public void Layer_weight_0_leaves_the_base_pose_and_1_puts_the_jab_on_the_upper_body_only()
    {
        using var plain = new AnimationFixture();
        using var punching = new AnimationFixture();
        // Two runtimes are alive in this test, and the one to be worked with is made current
        // before its frames are stepped.
        punching.Runtime.MakeCurrent();
        punching.Animator.SetLayerWeight(PunchLayer, 1f);
        Assert.Equal(1f, punching.Animator.GetLayerWeight(PunchLayer));
        Assert.Equal(0f, plain.Animator.GetLayerWeight(PunchLayer));
        const int frames = 20;
        plain.Runtime.MakeCurrent();
        plain.Frames(frames);
        punching.Runtime.MakeCurrent();
        punching.Frames(frames);

        // Both animators have run from zero for the same 20 frames, so one time serves both clips.
        float t = frames * Dt;
        var idle = new Pose();
        new IdleClip().Sample(t, idle);
        var jab = new Pose();
        punching.Clip<JabClip>(PunchLayer, PunchState).Sample(t, jab);

        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
        {
            string name = HumanoidSkeleton.BoneNames[b];
            AnimationFixture.AssertRotation(idle.Rotations[b], plain.Animator.Output.Rotations[b], 0.5f, name);
            // Bones in the upper-body mask must follow the jab completely and all others must stay
            // exactly on the idle pose.
            var expected = BoneMask.UpperBody[b] ? jab.Rotations[b] : idle.Rotations[b];
            AnimationFixture.AssertRotation(expected, punching.Animator.Output.Rotations[b], 0.5f, name);
        }
        // Guards the loop above: if the two clips held the arm alike, the mask check would pass
        // whichever clip was showing.
        Assert.True(MathUtil.Angle(idle[HumanBone.LeftUpperArm], jab[HumanBone.LeftUpperArm]) > 20f);

        // Half weight lands between the two.
        punching.Animator.SetLayerWeight(PunchLayer, 0.5f);
        // The new weight needs a frame to show, which moves both clips on by one Dt. That is why
        // they are sampled again at frames + 1.
        punching.Frames(1);
        var jabNow = new Pose();
        punching.Clip<JabClip>(PunchLayer, PunchState).Sample((frames + 1) * Dt, jabNow);
        var idleNow = new Pose();
        new IdleClip().Sample((frames + 1) * Dt, idleNow);
        AnimationFixture.AssertRotation(Quaternion.Slerp(idleNow[HumanBone.RightForearm], jabNow[HumanBone.RightForearm], 0.5f),
            punching.Animator.Output[HumanBone.RightForearm], 0.5f, "half weight");
    }

    /// <summary>
    /// The last row repeats the 2.5 rate at 20 frames a second, where a jab is only 8 frames long,
    /// to show that coarse steps neither skip nor double a strike.
    /// </summary>
    [Theory]
    [InlineData(2f, 60)]
    [InlineData(2.5f, 60)]
    [InlineData(4f, 60)]
    [InlineData(2.5f, 20)]
    public void Jabs_alternate_left_right_and_fire_once_each_at_the_set_rate(float jabsPerSecond, int fps)
    {
        using var f = new AnimationFixture(new HumanoidAnimationSettings { JabsPerSecond = jabsPerSecond });
        int handled = 0;
        // Bound to the left punch alone, while the event log collects both hands.
        f.Animator.AddEventHandler(LeftPunchEvent, () => handled++);
        float dt = 1f / fps;
        f.Seconds(1f, dt);
        Assert.Empty(f.Events.Received); // layer at weight 0: no punches

        f.Animator.SetLayerWeight(PunchLayer, 1f);
        long weightedAt = f.Runtime.Time.FrameCount;
        f.Seconds(4f, dt);
        var names = f.Events.Received.Select(e => e.name).ToArray();
        // Strike k lands at (k + StrikeAt) / rate seconds after the layer comes in.
        int expected = (int)MathF.Floor(4f * jabsPerSecond - JabClip.StrikeAt) + 1;
        Assert.Equal(expected, names.Length);
        for (int i = 0; i < names.Length; i++)
            Assert.Equal(i % 2 == 0 ? LeftPunchEvent : RightPunchEvent, names[i]);
        // The left hand starts, so it has the extra strike when the count is odd: 5 strikes would
        // mean 3 handled.
        Assert.Equal((names.Length + 1) / 2, handled);
        // For 2.5 jabs at 60 frames a second the first strike is due after 0.22 s, which is 13.2
        // frames and so frame 14. One frame either way is allowed.
        long firstStrike = (long)MathF.Ceiling(JabClip.StrikeAt / jabsPerSecond * fps);
        Assert.InRange(f.Events.Received[0].frame - weightedAt, firstStrike - 1, firstStrike + 1);

        // Weighted out and in again: a fresh wind-up, starting with the left.
        f.Animator.SetLayerWeight(PunchLayer, 0f);
        f.Seconds(1f, dt);
        int count = f.Events.Received.Count;
        f.Animator.SetLayerWeight(PunchLayer, 1f);
        // Reaches two frames past the first strike, well before the second one a full jab later.
        f.Seconds(JabClip.StrikeAt / jabsPerSecond + 2f * dt, dt);
        Assert.Equal(count + 1, f.Events.Received.Count);
        Assert.Equal(LeftPunchEvent, f.Events.Received[^1].name);
    }

    [Fact]
    public void Air_punching_layer_fires_the_same_events_while_hovering()
    {
        using var f = new AnimationFixture();
        f.Animator.SetTrigger(Hover);
        f.Animator.SetLayerWeight(AirPunchLayer, 1f);
        f.Seconds(2f);
        var names = f.Events.Received.Select(e => e.name).ToArray();
        // Exact order matters as well as the count: the left hand leads and the hands take turns,
        // as on the ground layer.
        Assert.Equal(new[] { LeftPunchEvent, RightPunchEvent, LeftPunchEvent, RightPunchEvent }, names);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(HoverState));
    }

    [Fact]
    public void Speed_scales_time_and_a_disabled_animator_holds_its_pose()
    {
        using var f = new AnimationFixture();
        f.Animator.SetLayerWeight(PunchLayer, 1f);
        f.Animator.Speed = 2f;
        f.Seconds(2f);
        // Two seconds at double speed are four seconds of clip time.
        Assert.Equal(10, f.Events.Received.Count); // 2.5 jabs a second, twice as fast

        f.Animator.Speed = 0f;
        var held = f.World(HumanBone.RightHand);
        f.Seconds(1f);
        Assert.Equal(10, f.Events.Received.Count);
        Assert.Equal(held, f.World(HumanBone.RightHand));

        // Speed goes back to 1 first, so that in the next wait only the disabled flag can be
        // holding the pose.
        f.Animator.Speed = 1f;
        f.Animator.Enabled = false;
        f.Seconds(1f);
        Assert.Equal(10, f.Events.Received.Count);
        Assert.Equal(held, f.World(HumanBone.RightHand));
    }

    [Fact]
    public void Handler_faults_are_reported_and_do_not_stop_the_other_receivers()
    {
        using var f = new AnimationFixture();
        f.Animator.AddEventHandler(LeftPunchEvent, () => throw new InvalidOperationException("boom"));
        var errors = 0;
        f.Runtime.ExceptionReported += (_, _) => errors++;
        // The log sink is static, so it is silenced just for the expected faults and put back in
        // the finally block. Otherwise later tests would run without log output.
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            f.Animator.SetLayerWeight(PunchLayer, 1f);
            f.Seconds(1.1f); // strikes at 0.22 s (left), 0.62 s (right), 1.02 s (left)
        }
        finally { Log.Sink = previousSink; }
        // The throwing handler hangs on the left punch, which strikes twice in this time. The
        // receiver behind the event log must still get all three strikes.
        Assert.Equal(2, errors);
        Assert.Equal(new[] { LeftPunchEvent, RightPunchEvent, LeftPunchEvent }, f.Events.Received.Select(e => e.name));
    }

    /// <summary>
    /// Notes where a bone stands during each fixed step, which is the pose physics code would read
    /// there. Bone has to be set before the first step, since it is read without a null check.
    /// </summary>
    private sealed class FixedStepReader : Behaviour, IFixedUpdate
    {
        public Transform? Bone;
        public Vector3 Seen;
        public void FixedUpdate() => Seen = Bone!.Position;
    }

    [Fact]
    public void Fixed_steps_read_the_pose_the_previous_frame_ended_with()
    {
        using var f = new AnimationFixture();
        var reader = new GameObject("Pins").AddComponent<FixedStepReader>();
        reader.Bone = f.Skeleton[HumanBone.RightHand];
        f.Animator.SetLayerWeight(PunchLayer, 1f);
        f.Frames(3);
        for (int i = 0; i < 20; i++)
        {
            var shown = reader.Bone!.Position;
            f.Frames(1);
            // The fixed step must run before the animator writes the new pose. A frame without a
            // fixed step would also fail here, because Seen would still hold an older position of
            // the moving hand.
            Assert.Equal(shown, reader.Seen);
            Assert.NotEqual(shown, reader.Bone.Position); // the jab moves the hand every frame
        }
    }

    [Fact]
    public void A_cloned_character_animates_its_own_bones()
    {
        using var f = new AnimationFixture();
        f.Animator.SetFloat(MoveSpeed, 1f);
        f.Frames(2);
        var copy = GameObject.Instantiate(f.Character);
        var copyAnimator = copy.GetComponent<Animator>()!;
        // The clone starts with the parameter values of the source; from here on the two are set
        // apart.
        Assert.Equal(1f, copyAnimator.GetFloat(MoveSpeed));
        copyAnimator.SetFloat(MoveSpeed, 8f);
        f.Frames(2);

        Assert.Equal(1f, f.Animator.GetFloat(MoveSpeed));
        Assert.NotNull(copyAnimator.Skeleton);
        // The clone's skeleton must point into its own hierarchy. If it still held the source's
        // bones, both animators would write to the same body.
        Assert.True(copyAnimator.Skeleton![HumanBone.LeftFoot]!.IsChildOf(copy.Transform));
        // The original keeps walking on its own bones while the copy runs.
        Assert.True(f.Skeleton[HumanBone.LeftFoot]!.IsChildOf(f.Character.Transform));
        Assert.NotEqual(f.Animator.Output[HumanBone.LeftThigh], copyAnimator.Output[HumanBone.LeftThigh]);
    }

    [Fact]
    public void A_half_body_without_legs_crawls_without_faults()
    {
        using var f = new AnimationFixture(new HumanoidAnimationSettings { HalfBody = true });
        // The thighs have to be gone before Rebind runs, so that it binds to a skeleton without
        // them.
        GameObject.DestroyImmediate(f.Skeleton[HumanBone.LeftThigh]!.GameObject);
        GameObject.DestroyImmediate(f.Skeleton[HumanBone.RightThigh]!.GameObject);
        f.Animator.Rebind();
        f.Frames(2);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(CrawlIdleState));
        var hand = f.World(HumanBone.LeftHand);
        f.Animator.SetBool(Crawl, true);
        f.Seconds(1f);
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(CrawlState));
        Assert.True(Vector3.Distance(hand, f.World(HumanBone.LeftHand)) > 0.05f);
        Assert.Equal(0, f.Runtime.ExceptionCount);
        // Lying down: the chest is low and ahead of the hips.
        Assert.True(f.World(HumanBone.Chest).Y < 0.5f);
        Assert.True(f.World(HumanBone.Head).Z > f.World(HumanBone.Hips).Z + 0.4f);
    }

    [Fact]
    public void Nothing_allocates_per_frame_once_running()
    {
        using var f = new AnimationFixture();
        int strikes = 0;
        f.Animator.AddEventHandler(LeftPunchEvent, () => strikes++);
        int moveHash = Animator.StringToHash(MoveSpeed);
        void Frame(int i)
        {
            // Everything at once: speed changes, layers in and out, fades between states, events.
            f.Animator.SetFloat(moveHash, i % 120 / 15f);
            // In the measured frames 300 to 399 the punch layer is on until 329, off until 359 and
            // on again after that. Hover fires at 300 and 350, Descend at 325 and 375, and Climb
            // turns on at 351.
            f.Animator.SetLayerWeight(PunchLayer, i % 90 < 60 ? 1f : 0f);
            if (i % 50 == 0) f.Animator.SetTrigger(Hover);
            if (i % 50 == 25) f.Animator.SetTrigger(Descend);
            f.Animator.SetBool(Climb, i % 200 > 150);
            f.Runtime.Step(Dt);
        }
        // The warm-up goes through each of these changes at least once, so whatever is allocated
        // on first use is already paid for.
        for (int i = 0; i < 300; i++) Frame(i);
        f.Events.Received.Capacity = 1000; // the test's own log must not grow inside the window

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 400; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that punch events really fired, since a run without any could be free of garbage
        // for the wrong reason.
        Assert.True(strikes > 0);
    }
}
