using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using static RagBrawl.Game.Characters.ClipMath;

namespace RagBrawl.Game.Characters;

/// <summary>
/// Turns for writing clips on the humanoid skeleton, whose rest rotations are identity. Angles in degrees.
/// Signs, for a bone hanging down (legs, arms): negative pitch swings it forward, positive back; for a bone
/// pointing up (spine, neck): positive pitch leans forward. Positive yaw turns +Z towards +X. Side values are
/// written for the left limb (negative roll = outward, positive yaw = towards the middle) and mirrored for the right.
/// </summary>
internal static class ClipMath
{
    public const float Tau = MathF.PI * 2f;
    public const int Left = 1;
    public const int Right = -1;

    /// <summary>Roll first, then pitch, then yaw.</summary>
    public static Quaternion Rot(float pitch, float yaw = 0f, float roll = 0f) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, pitch * MathUtil.Deg2Rad, roll * MathUtil.Deg2Rad);

    public static Quaternion Side(int side, float pitch, float yaw = 0f, float roll = 0f) => Rot(pitch, yaw * side, roll * side);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>0..1 progress of <paramref name="t"/> through [a, b].</summary>
    public static float Span(float t, float a, float b) => MathUtil.Clamp01((t - a) / (b - a));

    public static HumanBone UpperArm(int side) => side == Left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
    public static HumanBone Forearm(int side) => side == Left ? HumanBone.LeftForearm : HumanBone.RightForearm;
    public static HumanBone Hand(int side) => side == Left ? HumanBone.LeftHand : HumanBone.RightHand;
    public static HumanBone Thigh(int side) => side == Left ? HumanBone.LeftThigh : HumanBone.RightThigh;
    public static HumanBone Calf(int side) => side == Left ? HumanBone.LeftCalf : HumanBone.RightCalf;
    public static HumanBone Foot(int side) => side == Left ? HumanBone.LeftFoot : HumanBone.RightFoot;

    /// <summary>How far the hips sink when both knees bend so the shin comes back under the hip.</summary>
    public static float KneeDrop(float thighForward) =>
        (HumanoidSkeleton.ThighLength + HumanoidSkeleton.CalfLength) * (1f - MathF.Cos(thighForward * MathUtil.Deg2Rad));

    /// <summary>A standing leg: thigh forward by <paramref name="bend"/>, knee twice that, foot back to flat.</summary>
    public static void StandingLeg(Pose pose, int side, float bend, float roll)
    {
        pose[Thigh(side)] = Side(side, -bend, 0f, roll);
        pose[Calf(side)] = Rot(2f * bend);
        pose[Foot(side)] = Rot(-bend);
    }

    public static void Arm(Pose pose, int side, in ArmPose arm)
    {
        pose[UpperArm(side)] = Side(side, arm.Pitch, arm.Yaw, arm.Roll);
        pose[Forearm(side)] = Side(side, arm.Elbow, arm.ForearmYaw);
        pose[Hand(side)] = Side(side, arm.Wrist);
    }
}

/// <summary>An arm written as numbers so poses can be blended before they become rotations.</summary>
internal readonly record struct ArmPose(float Pitch, float Yaw, float Roll, float Elbow, float Wrist = 0f, float ForearmYaw = 0f)
{
    public static ArmPose Lerp(in ArmPose a, in ArmPose b, float t) => new(
        ClipMath.Lerp(a.Pitch, b.Pitch, t), ClipMath.Lerp(a.Yaw, b.Yaw, t), ClipMath.Lerp(a.Roll, b.Roll, t),
        ClipMath.Lerp(a.Elbow, b.Elbow, t), ClipMath.Lerp(a.Wrist, b.Wrist, t), ClipMath.Lerp(a.ForearmYaw, b.ForearmYaw, t));
}

/// <summary>Standing still: breathing, a slow weight shift from foot to foot and a glance around.</summary>
public sealed class IdleClip : AnimationClip
{
    public IdleClip() : base("Idle", 8f, loop: true) { }

    public override void Sample(float time, Pose pose)
    {
        float p = time / Length * Tau;
        float breath = MathF.Sin(2f * p);
        float shift = MathF.Sin(p);
        float glance = MathF.Sin(p + 0.8f) * MathF.Abs(MathF.Sin(p * 0.5f));

        // Weight over one foot: the hips slide and tilt, the loaded knee straightens a little.
        float slide = 0.035f * shift;
        float hipsRoll = 2f * shift;
        float bendLeft = 7f + 2.5f * shift;
        float bendRight = 7f - 2.5f * shift;
        float legRoll = -MathF.Atan(slide / (HumanoidSkeleton.ThighLength + HumanoidSkeleton.CalfLength)) * MathUtil.Rad2Deg - hipsRoll;
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(slide, -KneeDrop(7f) - 0.005f * breath, 0f);
        pose[HumanBone.Hips] = Rot(0f, 3f * shift, hipsRoll);
        // Leg roll is about world Z on both sides, so no mirroring here.
        pose[HumanBone.LeftThigh] = Rot(-bendLeft, 0f, legRoll - 2f);
        pose[HumanBone.LeftCalf] = Rot(2f * bendLeft);
        pose[HumanBone.LeftFoot] = Rot(-bendLeft, 0f, -legRoll + 2f);
        pose[HumanBone.RightThigh] = Rot(-bendRight, 0f, legRoll + 2f);
        pose[HumanBone.RightCalf] = Rot(2f * bendRight);
        pose[HumanBone.RightFoot] = Rot(-bendRight, 0f, -legRoll - 2f);

        pose[HumanBone.Spine] = Rot(2f + 1.5f * breath, -2f * shift, -hipsRoll * 1.4f);
        pose[HumanBone.Chest] = Rot(-2.5f * breath, -1.5f * shift, 0f);
        pose[HumanBone.Neck] = Rot(1f * breath, 10f * glance, 0f);
        pose[HumanBone.Head] = Rot(-2f - 1f * breath, 8f * glance, 1.5f * shift);

        for (int side = Left; side >= Right; side -= 2)
        {
            float lift = side == Left ? breath : breath * 0.8f;
            Arm(pose, side, new ArmPose(Pitch: 4f - 2f * shift * side, Yaw: 6f, Roll: -4f - 2f * lift, Elbow: -16f - 3f * lift, Wrist: -6f));
        }
    }
}

/// <summary>
/// A gait cycle: legs swing in opposition, knees lift in the swing, arms counter-swing, hips bounce and turn.
/// Walk and run are two settings of the same clip; the left leg passes forward at the start of the cycle.
/// </summary>
public sealed class GaitClip : AnimationClip
{
    private readonly float stride, kneeLift, kneeBase, bounce, armSwing, lean, elbow, hipTurn;

    public GaitClip(string name, float cycleSeconds, float stride, float kneeLift, float kneeBase, float bounce,
        float armSwing, float lean, float elbow, float hipTurn)
        : base(name, cycleSeconds, loop: true)
    {
        this.stride = stride;
        this.kneeLift = kneeLift;
        this.kneeBase = kneeBase;
        this.bounce = bounce;
        this.armSwing = armSwing;
        this.lean = lean;
        this.elbow = elbow;
        this.hipTurn = hipTurn;
    }

    public static GaitClip Walk() => new("Walk", 1.0f, stride: 26f, kneeLift: 45f, kneeBase: 6f, bounce: 0.035f,
        armSwing: 24f, lean: 4f, elbow: -18f, hipTurn: 6f);

    public static GaitClip Run() => new("Run", 0.5f, stride: 36f, kneeLift: 85f, kneeBase: 14f, bounce: 0.06f,
        armSwing: 50f, lean: 14f, elbow: -80f, hipTurn: 9f);

    public override void Sample(float time, Pose pose)
    {
        float phi = time / Length * Tau;
        float s = MathF.Sin(phi);
        float c = MathF.Cos(phi);

        // Lowest with the legs spread, highest as they pass.
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(0f, -KneeDrop(kneeBase * 0.5f) - bounce * s * s, 0f);
        pose[HumanBone.Hips] = Rot(0f, hipTurn * s, 2.5f * c);

        for (int side = Left; side >= Right; side -= 2)
        {
            // side * s > 0 while this leg is ahead; side * c > 0 while it swings forward.
            float ahead = side * s;
            float swing = MathF.Max(0f, side * c);
            float thigh = -stride * ahead - kneeBase * 0.5f;
            float knee = kneeBase + kneeLift * swing * swing;
            pose[Thigh(side)] = Side(side, thigh, 0f, -1.5f);
            pose[Calf(side)] = Rot(knee);
            // Heel down in front, toes down behind.
            pose[Foot(side)] = Rot(-(thigh + knee) * 0.6f - 8f * ahead);

            float arm = armSwing * ahead;
            Arm(pose, side, new ArmPose(Pitch: arm, Yaw: 8f, Roll: -9f, Elbow: elbow - 12f * MathF.Max(0f, -ahead), Wrist: -8f));
        }

        pose[HumanBone.Spine] = Rot(lean * 0.6f, -hipTurn * 0.6f * s, -1.5f * c);
        pose[HumanBone.Chest] = Rot(lean * 0.4f, -hipTurn * 1.2f * s, 0f);
        pose[HumanBone.Neck] = Rot(-lean * 0.5f, hipTurn * 0.9f * s, 0f);
        pose[HumanBone.Head] = Rot(-lean * 0.4f + 1.5f * MathF.Cos(2f * phi), hipTurn * 0.5f * s, 0f);
    }
}

/// <summary>
/// Alternating jabs from a raised guard: each jab winds up (elbow back, shoulders turn away), snaps straight out
/// and comes back. Left first. The strike moment of each jab raises <c>LeftPunch</c> or <c>RightPunch</c>.
/// </summary>
public sealed class JabClip : AnimationClip
{
    /// <summary>Fraction of a jab at which the wind-up ends and the fist snaps out.</summary>
    public const float WindUpEnd = 0.45f;

    /// <summary>Fraction of a jab at which the fist is fully out.</summary>
    public const float StrikeAt = 0.55f;

    private readonly bool overhand;
    private readonly ArmPose guard, windUp, strike, counter;
    private readonly float windUpTurn, strikeTurn, windUpLean, strikeLean;

    public JabClip(string name, float jabSeconds, bool overhand, string leftEvent, string rightEvent)
        : base(name, 2f * jabSeconds, loop: true)
    {
        this.overhand = overhand;
        if (overhand)
        {
            // In the air: arms held out, the fist comes from above the head down at the target.
            guard = new ArmPose(Pitch: -55f, Yaw: 10f, Roll: -40f, Elbow: -60f);
            windUp = new ArmPose(Pitch: -160f, Yaw: 5f, Roll: -20f, Elbow: -95f, Wrist: -10f);
            strike = new ArmPose(Pitch: -72f, Yaw: 12f, Roll: -4f, Elbow: -6f);
            counter = new ArmPose(Pitch: -35f, Yaw: 0f, Roll: -60f, Elbow: -30f);
            windUpTurn = -14f; strikeTurn = 20f; windUpLean = -10f; strikeLean = 16f;
        }
        else
        {
            guard = new ArmPose(Pitch: -40f, Yaw: 16f, Roll: -10f, Elbow: -115f, Wrist: -5f);
            windUp = new ArmPose(Pitch: -18f, Yaw: 6f, Roll: -28f, Elbow: -132f, Wrist: -10f);
            strike = new ArmPose(Pitch: -86f, Yaw: 4f, Roll: -4f, Elbow: -4f);
            counter = new ArmPose(Pitch: -30f, Yaw: 18f, Roll: -12f, Elbow: -122f, Wrist: -5f);
            windUpTurn = -14f; strikeTurn = 24f; windUpLean = -2f; strikeLean = 8f;
        }
        AddEvent(StrikeAt * jabSeconds, leftEvent);
        AddEvent((1f + StrikeAt) * jabSeconds, rightEvent);
    }

    public bool Overhand => overhand;

    public override void Sample(float time, Pose pose)
    {
        float jab = Length * 0.5f;
        bool leftJab = time < jab;
        float u = (leftJab ? time : time - jab) / jab;
        int striking = leftJab ? Left : Right;

        // Wind-up, a snap out to the strike, a short hold, then back to guard.
        ArmPose arm;
        float turn, lean;
        if (u < WindUpEnd)
        {
            float k = Smooth(u / WindUpEnd);
            arm = ArmPose.Lerp(guard, windUp, k);
            turn = Lerp(0f, windUpTurn, k);
            lean = Lerp(0f, windUpLean, k);
        }
        else if (u < StrikeAt)
        {
            float k = Span(u, WindUpEnd, StrikeAt);
            k = k * k; // accelerating into the hit
            arm = ArmPose.Lerp(windUp, strike, k);
            turn = Lerp(windUpTurn, strikeTurn, k);
            lean = Lerp(windUpLean, strikeLean, k);
        }
        else if (u < 0.68f)
        {
            arm = strike;
            turn = strikeTurn;
            lean = strikeLean;
        }
        else
        {
            float k = Smooth(Span(u, 0.68f, 1f));
            arm = ArmPose.Lerp(strike, guard, k);
            turn = Lerp(strikeTurn, 0f, k);
            lean = Lerp(strikeLean, 0f, k);
        }
        float strikeWeight = u < WindUpEnd ? 0f : u < 0.68f ? Span(u, WindUpEnd, StrikeAt) : 1f - Span(u, 0.68f, 1f);

        Arm(pose, striking, arm);
        Arm(pose, -striking, ArmPose.Lerp(guard, counter, strikeWeight));

        // Turning the shoulders: positive yaw brings the left shoulder forward.
        float yaw = turn * striking;
        pose[HumanBone.Spine] = Rot(3f + lean * 0.4f, yaw * 0.35f, 0f);
        pose[HumanBone.Chest] = Rot(2f + lean * 0.6f, yaw * 0.65f, -yaw * 0.15f);
        // The head stays on the target.
        pose[HumanBone.Neck] = Rot(-lean * 0.5f, -yaw * 0.6f, 0f);
        pose[HumanBone.Head] = Rot(overhand ? 8f : -2f, -yaw * 0.3f, 0f);
    }
}

/// <summary>Floating: arms spread and paddling slowly, legs dangling and pedalling, a gentle bob.</summary>
public sealed class HoverClip : AnimationClip
{
    public HoverClip() : base("Hover", 2.4f, loop: true) { }

    public override void Sample(float time, Pose pose)
    {
        float phi = time / Length * Tau;
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(0f, 0.04f * MathF.Sin(phi), 0f);
        pose[HumanBone.Hips] = Rot(-4f, 0f, 2f * MathF.Sin(phi));
        pose[HumanBone.Spine] = Rot(5f + 2f * MathF.Sin(phi + 0.6f));
        pose[HumanBone.Chest] = Rot(2f, 0f, -1.5f * MathF.Sin(phi));
        pose[HumanBone.Neck] = Rot(8f);
        pose[HumanBone.Head] = Rot(6f + 2f * MathF.Sin(phi + 1f));

        for (int side = Left; side >= Right; side -= 2)
        {
            float wave = MathF.Sin(phi + (side == Left ? 0f : 0.5f));
            Arm(pose, side, new ArmPose(Pitch: -18f + 6f * wave, Yaw: 0f, Roll: -74f + 10f * wave, Elbow: -16f - 6f * wave, Wrist: 12f * wave));
            float pedal = MathF.Sin(phi + (side == Left ? 0f : MathF.PI));
            pose[Thigh(side)] = Side(side, -14f - 10f * pedal, 0f, -5f);
            pose[Calf(side)] = Rot(28f + 14f * pedal);
            pose[Foot(side)] = Rot(38f);
        }
    }
}

/// <summary>Coming down out of a hover: arms up, legs reaching for the ground, then a landing crouch.</summary>
public sealed class DescendClip : AnimationClip
{
    public DescendClip() : base("Descend", 0.8f, loop: false) { }

    public override void Sample(float time, Pose pose)
    {
        float u = time / Length;
        float land = Smooth(Span(u, 0.6f, 0.8f)) * (1f - Smooth(Span(u, 0.85f, 1f)) * 0.6f);
        float flail = MathF.Sin(u * Tau * 2.5f) * (1f - land);

        float bend = Lerp(4f, 32f, land);
        // Still dropping at first: toes reach down, so the body rides a little higher.
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(0f, 0.05f * (1f - land) - KneeDrop(bend), 0f);
        pose[HumanBone.Spine] = Rot(Lerp(-4f, 16f, land));
        pose[HumanBone.Chest] = Rot(Lerp(-3f, 6f, land));
        pose[HumanBone.Neck] = Rot(Lerp(10f, -8f, land));
        pose[HumanBone.Head] = Rot(Lerp(12f, -4f, land));

        for (int side = Left; side >= Right; side -= 2)
        {
            float f = side == Left ? flail : -flail;
            var up = new ArmPose(Pitch: -20f + 10f * f, Yaw: 0f, Roll: -125f + 15f * f, Elbow: -25f, Wrist: 10f);
            var braced = new ArmPose(Pitch: -30f, Yaw: 10f, Roll: -30f, Elbow: -35f);
            Arm(pose, side, ArmPose.Lerp(up, braced, land));
            StandingLeg(pose, side, bend, -3f);
            pose[Foot(side)] = Rot(Lerp(20f, -bend, land)); // toes first
        }
    }
}

/// <summary>Climbing a wall ahead: hands reach up in turn while the opposite knee steps up.</summary>
public sealed class ClimbClip : AnimationClip
{
    public ClimbClip() : base("Climb", 1.2f, loop: true) { }

    public override void Sample(float time, Pose pose)
    {
        float phi = time / Length * Tau;
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(0f, -0.04f + 0.03f * MathF.Cos(2f * phi), 0.05f);
        pose[HumanBone.Hips] = Rot(6f, 0f, 4f * MathF.Sin(phi));
        pose[HumanBone.Spine] = Rot(4f, 0f, -3f * MathF.Sin(phi));
        pose[HumanBone.Chest] = Rot(2f);
        pose[HumanBone.Neck] = Rot(-14f);
        pose[HumanBone.Head] = Rot(-12f);

        for (int side = Left; side >= Right; side -= 2)
        {
            // reach 1 = hand high on the wall, 0 = pulled down to the shoulder.
            float reach = 0.5f + 0.5f * MathF.Sin(phi) * side;
            var high = new ArmPose(Pitch: -168f, Yaw: 4f, Roll: -12f, Elbow: -14f, Wrist: -20f);
            var pulled = new ArmPose(Pitch: -95f, Yaw: 10f, Roll: -32f, Elbow: -85f, Wrist: -10f);
            Arm(pose, side, ArmPose.Lerp(pulled, high, reach));

            // The leg under the pulling hand steps up.
            float step = 1f - reach;
            pose[Thigh(side)] = Side(side, Lerp(-12f, -70f, step), 0f, -6f);
            pose[Calf(side)] = Rot(Lerp(22f, 100f, step));
            pose[Foot(side)] = Rot(Lerp(-5f, -25f, step));
        }
    }
}

/// <summary>
/// Lying face down and pulling forward with the arms in turn (a half body). The clip lays the body down itself,
/// so the root stays upright and faces the way of travel; legs, when there are any, drag behind.
/// </summary>
public sealed class CrawlClip : AnimationClip
{
    private readonly bool moving;

    public CrawlClip(bool moving) : base(moving ? "Crawl" : "CrawlIdle", moving ? 1.4f : 3f, loop: true) => this.moving = moving;

    public override void Sample(float time, Pose pose)
    {
        float phi = time / Length * Tau;
        float breath = MathF.Sin(phi);
        // Hips pivot down near the ground; the torso lies along +Z, centred over the root.
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(0f, 0.17f - HumanoidSkeleton.HipsHeight, -0.35f);
        float roll = moving ? 7f * MathF.Sin(phi) : 0f;
        pose[HumanBone.Hips] = Rot(86f, moving ? 4f * MathF.Sin(phi) : 0f, 0f);
        pose[HumanBone.Spine] = Rot(-12f - 1.5f * breath, 0f, roll * 0.5f);
        pose[HumanBone.Chest] = Rot(-10f - 1.5f * breath, 0f, roll * 0.5f);
        pose[HumanBone.Neck] = Rot(-28f);
        pose[HumanBone.Head] = Rot(-24f, moving ? -3f * MathF.Sin(phi) : 6f * MathF.Sin(phi * 0.5f));

        var reach = new ArmPose(Pitch: -150f, Yaw: 2f, Roll: -18f, Elbow: -18f, Wrist: 20f);
        var pulled = new ArmPose(Pitch: -62f, Yaw: 6f, Roll: -28f, Elbow: -70f, Wrist: 0f);
        for (int side = Left; side >= Right; side -= 2)
        {
            ArmPose arm;
            if (moving)
            {
                float pull = 0.5f - 0.5f * MathF.Cos(phi + (side == Left ? 0f : MathF.PI));
                // On the way back out the arm lifts clear of the ground.
                bool returning = MathF.Sin(phi + (side == Left ? 0f : MathF.PI)) < 0f;
                arm = ArmPose.Lerp(reach, pulled, pull);
                if (returning) arm = arm with { Roll = arm.Roll - 22f * MathF.Sin(pull * MathF.PI), Elbow = arm.Elbow - 25f * MathF.Sin(pull * MathF.PI) };
            }
            else arm = ArmPose.Lerp(reach, pulled, 0.55f + 0.02f * breath);
            Arm(pose, side, arm);

            float drag = moving ? 3f * MathF.Sin(phi + side) : 0f;
            pose[Thigh(side)] = Side(side, 4f + drag, 0f, -5f);
            pose[Calf(side)] = Rot(12f);
            pose[Foot(side)] = Rot(40f);
        }
    }
}

/// <summary>A slumped, floppy stance: knees giving, head hanging, arms loose, a slow sway.</summary>
public sealed class LimpClip : AnimationClip
{
    public LimpClip() : base("Limp", 3f, loop: true) { }

    public override void Sample(float time, Pose pose)
    {
        float phi = time / Length * Tau;
        float sway = MathF.Sin(phi);
        float bend = 20f + 3f * MathF.Sin(phi * 2f);
        pose.Offsets[(int)HumanBone.Hips] = new Vector3(0.015f * sway, -KneeDrop(bend), 0f);
        pose[HumanBone.Hips] = Rot(0f, 0f, 2f * sway);
        pose[HumanBone.Spine] = Rot(14f, 0f, -2f * sway);
        pose[HumanBone.Chest] = Rot(12f, 0f, -1f * sway);
        pose[HumanBone.Neck] = Rot(28f, 0f, 4f * sway);
        pose[HumanBone.Head] = Rot(18f, 0f, 10f * sway);
        for (int side = Left; side >= Right; side -= 2)
        {
            float dangle = MathF.Sin(phi + (side == Left ? 0f : 1.3f));
            // Hanging straight under the slumped shoulders.
            Arm(pose, side, new ArmPose(Pitch: -20f + 4f * dangle, Yaw: 4f, Roll: -3f, Elbow: -8f, Wrist: 10f));
            StandingLeg(pose, side, bend + 4f * side * sway, 3f);
        }
    }
}
