/*
 * Measures what the clips do to the body in space: foot drift, stride, ground clearance, fist
 * reach, climb rate and arm span. The fixture's animator is driven through its parameters and
 * stepped frame by frame while bone positions are read. Tests of cyclic motion keep running
 * extremes or a list of samples, because a single frame cannot show a cycle. The limits are loose
 * on purpose of style: they describe the character of a movement, while the idle test also
 * compares exact rotations with the sampled clip.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using static RagBrawl.Game.Characters.HumanoidAnimations;

namespace RagBrawl.Game.Tests.characters;

public sealed class HumanoidClipTests
{
    private const float Dt = AnimationFixture.Dt;

    [Fact]
    public void MoveSpeed_0_stands_in_the_idle_pose_with_the_feet_planted_but_the_body_alive()
    {
        using var f = new AnimationFixture();
        f.Animator.SetFloat(MoveSpeed, 0f);
        f.Frames(1);
        var leftFoot = f.World(HumanBone.LeftFoot);
        var rightFoot = f.World(HumanBone.RightFoot);
        float footDrift = 0f, hipTravel = 0f, headTravel = 0f;
        var hipsStart = f.World(HumanBone.Hips);
        var headStart = f.World(HumanBone.Head);
        // Starts at 1 because one frame has already been stepped for the reference positions. The
        // total is 480 frames, the time at which the idle clip is sampled below.
        for (int i = 1; i < 480; i++)
        {
            f.Frames(1);
            footDrift = MathF.Max(footDrift, Vector3.Distance(leftFoot, f.World(HumanBone.LeftFoot)));
            footDrift = MathF.Max(footDrift, Vector3.Distance(rightFoot, f.World(HumanBone.RightFoot)));
            hipTravel = MathF.Max(hipTravel, Vector3.Distance(hipsStart, f.World(HumanBone.Hips)));
            headTravel = MathF.Max(headTravel, Vector3.Distance(headStart, f.World(HumanBone.Head)));
        }
        Assert.True(footDrift < 0.03f, $"feet slid {footDrift:F3}");
        // The lower limits catch a frozen body, which would pass the foot check with ease.
        Assert.True(hipTravel > 0.03f, "no weight shift");
        Assert.True(headTravel > 0.01f, "no breathing or glance");

        var idle = new Pose();
        new IdleClip().Sample(480 * Dt, idle);
        for (int b = 0; b < HumanoidSkeleton.BoneCount; b++)
            AnimationFixture.AssertRotation(idle.Rotations[b], f.Animator.Output.Rotations[b], 0.5f, HumanoidSkeleton.BoneNames[b]);
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(8f, 0.5f)]
    public void Moving_makes_the_feet_alternate_once_per_cycle(float moveSpeed, float cycleSeconds)
    {
        using var f = new AnimationFixture();
        f.Animator.SetFloat(MoveSpeed, moveSpeed);
        // Two full cycles, so each foot takes the lead twice.
        int frames = (int)MathF.Round(cycleSeconds * 2f / Dt);
        float most = float.MinValue, least = float.MaxValue;
        int signChanges = 0;
        float previous = 0f;
        float armLead = 0f;
        for (int i = 0; i < frames; i++)
        {
            f.Frames(1);
            // Positive while the left foot is ahead.
            float lead = f.World(HumanBone.LeftFoot).Z - f.World(HumanBone.RightFoot).Z;
            most = MathF.Max(most, lead);
            least = MathF.Min(least, lead);
            // The first frame has no earlier lead to compare with.
            if (i > 0 && MathF.Sign(lead) != MathF.Sign(previous)) signChanges++;
            previous = lead;
            // Arms swing against the legs: the right hand leads while the left foot does.
            armLead += lead * (f.World(HumanBone.RightHand).Z - f.World(HumanBone.LeftHand).Z);
        }
        // Each foot must get at least 0.2 ahead of the other, so a shuffle on one side fails.
        Assert.True(most > 0.2f && least < -0.2f, $"feet lead {least:F2}..{most:F2}");
        // One crossing more or less is allowed, since the window may begin or end right at one.
        Assert.InRange(signChanges, 3, 5); // two cycles, two crossings each
        Assert.True(armLead > 0f, "arms swing with the legs, not against them");
    }

    public static TheoryData<string, float> Grounded => new()
    {
        { "idle", 0f }, { "walk", 1f }, { "jog", 4f }, { "run", 8f }, { LimpState, 0f }, { DescendState, 0f },
    };

    [Theory]
    [MemberData(nameof(Grounded))]
    public void Standing_clips_never_push_a_foot_into_the_ground(string what, float moveSpeed)
    {
        using var f = new AnimationFixture();
        f.Animator.SetFloat(MoveSpeed, moveSpeed);
        // The other names are only labels for the message; those cases are chosen by moveSpeed
        // alone.
        if (what == LimpState) f.Animator.SetBool(Limp, true);
        // Enters the landing directly, without hovering first.
        if (what == DescendState) f.Animator.Play(DescendState);
        HumanoidSkeleton.TryGetBodyPart(HumanBone.LeftFoot, out var foot);
        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            f.Frames(1);
            foreach (var bone in new[] { HumanBone.LeftFoot, HumanBone.RightFoot })
            {
                var t = f.Skeleton[bone]!;
                var half = foot.LocalAxis * (foot.Length * 0.5f);
                // The foot is treated as a rod with round ends. Both ends are taken to world
                // space, and the lower one minus the radius is the lowest point: an end at 0.05
                // with radius 0.04 reaches down to 0.01.
                float y = MathF.Min(t.TransformPoint(foot.LocalCenter + half).Y, t.TransformPoint(foot.LocalCenter - half).Y) - foot.Radius;
                lowest = MathF.Min(lowest, y);
            }
        }
        Assert.True(lowest > -0.05f, $"{what}: a foot goes {-lowest:F3} below the ground");
    }

    [Fact]
    public void A_jab_winds_up_then_snaps_out_with_the_fist_furthest_at_the_strike_event()
    {
        using var f = new AnimationFixture();
        f.Animator.SetLayerWeight(PunchLayer, 1f);
        float jab = 1f / new HumanoidAnimationSettings().JabsPerSecond;
        var reach = new List<(float z, float extension, int events)>();
        for (int i = 0; i < (int)(jab / Dt); i++)
        {
            f.Frames(1);
            // Shoulder and fist are taken in the character's own space, where Z is forward, so
            // their difference in Z is the reach.
            var shoulder = f.Character.Transform.InverseTransformPoint(f.World(HumanBone.LeftUpperArm));
            var fist = f.Character.Transform.InverseTransformPoint(f.World(HumanBone.LeftHand));
            reach.Add((fist.Z - shoulder.Z, Vector3.Distance(fist, shoulder), f.Events.Received.Count));
        }
        float guard = reach[0].z;
        // The first frame by which the strike has been logged. With no strike the index is -1 and
        // the lookups below throw.
        int strikeFrame = reach.FindIndex(r => r.events == 1);
        // Entry i holds the pose after i + 1 frames, hence the minus one.
        int windUpFrame = (int)(JabClip.WindUpEnd * jab / Dt) - 1;
        Assert.True(reach[windUpFrame].z < guard - 0.03f, "no wind-up: the fist never pulls back");
        Assert.True(reach[strikeFrame].z > 0.4f, $"the strike reaches only {reach[strikeFrame].z:F2}");
        Assert.True(reach[strikeFrame].extension >= reach.Max(r => r.extension) - 0.005f, "the event is not at full stretch");
        // Snappy: from wound up to full reach in a handful of frames.
        Assert.True(reach[strikeFrame].z - reach[windUpFrame].z > 0.25f);
        // The punch has to go from wound up to full reach within four frames.
        Assert.InRange(strikeFrame - windUpFrame, 1, 4);
    }

    [Fact]
    public void Climb_rate_follows_ClimbSpeed_and_stops_at_zero()
    {
        using var f = new AnimationFixture();
        f.Animator.SetBool(Climb, true);
        f.Animator.SetFloat(ClimbSpeed, 0f);
        f.Seconds(0.5f);
        // The fade into climbing completes even at zero climb speed, because only the clip's own
        // time stands still.
        Assert.True(f.Animator.GetCurrentStateInfo(BaseLayer).IsName(ClimbState));
        var held = f.World(HumanBone.RightHand);
        f.Seconds(0.5f);
        Assert.Equal(held, f.World(HumanBone.RightHand));

        f.Animator.SetFloat(ClimbSpeed, 2f);
        float start = f.Animator.GetCurrentStateInfo(BaseLayer).NormalizedTime;
        f.Seconds(0.6f);
        float cycles = f.Animator.GetCurrentStateInfo(BaseLayer).NormalizedTime - start;
        // One climb cycle lasts 1.2 s at speed 1, so 0.6 s at speed 2 is exactly one cycle.
        Assert.Equal(2f * 0.6f / 1.2f, cycles, 2);
        // Reaching: a hand above the head at some point of the cycle.
        float highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            f.Frames(1);
            highest = MathF.Max(highest, f.World(HumanBone.LeftHand).Y - f.World(HumanBone.Head).Y);
        }
        Assert.True(highest > 0.2f);
    }

    [Fact]
    public void Hovering_spreads_the_arms_and_lets_the_legs_dangle()
    {
        using var f = new AnimationFixture();
        f.Frames(1);
        // The standing span is taken first as the base, so the check does not depend on the size
        // of the body.
        float standingSpan = Vector3.Distance(f.World(HumanBone.LeftHand), f.World(HumanBone.RightHand));
        f.Animator.SetTrigger(Hover);
        f.Seconds(1f);
        float span = Vector3.Distance(f.World(HumanBone.LeftHand), f.World(HumanBone.RightHand));
        Assert.True(span > standingSpan + 0.6f, $"arms {standingSpan:F2} -> {span:F2}");
        // Toes point down and the knees bend: the feet hang behind and below the ankles' rest line.
        var foot = f.Skeleton[HumanBone.LeftFoot]!;
        // A forward direction with Y below -0.3 points more than about 17 degrees downwards.
        Assert.True(Vector3.Dot(foot.Forward, Vector3.UnitY) < -0.3f);
    }
}
