using System.Numerics;
using RagBrawl.Engine.Animation;

namespace RagBrawl.Engine.Tests.Animation;

/// <summary>
/// A small controller of the tests' own: a rest pose blending into a swing by "Speed", a bow while "Bow" holds,
/// a one-shot nod on "Nod" that hands back at its end, and a masked upper-body layer (weight 0) that waves with
/// a "Tick" and a "Tock" event per cycle.
/// </summary>
internal static class TestMoves
{
    public const string Speed = "Speed";
    public const string Bow = "Bow";
    public const string Nod = "Nod";
    public const string Unused = "Unused";
    public const string Tick = "Tick";
    public const string Tock = "Tock";

    public const int BaseLayer = 0;
    public const int WaveLayer = 1;

    public const string RestState = "Rest";
    public const string BowState = "Bowing";
    public const string NodState = "Nodding";
    public const string WaveState = "Waving";

    public const float BowFade = 0.2f;
    public const float WaveSeconds = 0.8f;
    public const float TickAt = 0.25f;
    public const float NodSeconds = 0.5f;

    public static AnimatorController Create(float waveSeconds = WaveSeconds)
    {
        var c = new AnimatorController("TestMoves");
        c.AddFloat(Speed);
        c.AddBool(Bow);
        c.AddTrigger(Nod);
        c.AddTrigger(Unused);

        var baseLayer = c.AddLayer("Base", BoneMask.All);
        var rest = baseLayer.AddState(RestState, new BlendTree1D(Speed, (0f, new Still()), (1f, new Swing("Swing", 1f, 40f))));
        var bow = baseLayer.AddState(BowState, new Bend("Bow", 1f, HumanBone.Spine, 50f, loop: true));
        var nod = baseLayer.AddState(NodState, new Bend("Nod", NodSeconds, HumanBone.Head, 30f, loop: false));
        baseLayer.AddAnyStateTransition(bow, BowFade).When(Bow);
        bow.AddTransition(rest, BowFade).WhenNot(Bow);
        rest.AddTransition(nod, 0.1f).When(Nod);
        nod.AddTransition(rest, 0.1f).AfterExitTime(1f);

        var wave = c.AddLayer("Wave", BoneMask.UpperBody, defaultWeight: 0f);
        wave.RestartWhenWeighted = true;
        var clip = new Swing("Wave", waveSeconds, 70f);
        clip.AddEvent(TickAt * waveSeconds, Tick).AddEvent((TickAt + 0.5f) * waveSeconds, Tock);
        wave.AddState(WaveState, clip);
        return c;
    }

    /// <summary>The rest pose.</summary>
    public sealed class Still() : AnimationClip("Still", 1f, loop: true)
    {
        public override void Sample(float time, Pose pose) { }
    }

    /// <summary>Both arms swing forward and back, the hips sway with them: a body-wide move a mask can cut.</summary>
    public sealed class Swing(string name, float seconds, float degrees) : AnimationClip(name, seconds, loop: true)
    {
        public override void Sample(float time, Pose pose)
        {
            float s = MathF.Sin(time / Length * MathF.PI * 2f) * degrees * MathUtil.Deg2Rad;
            pose[HumanBone.LeftUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s);
            pose[HumanBone.RightUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s);
            pose[HumanBone.Hips] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * 0.25f);
            pose[HumanBone.LeftThigh] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.5f);
        }
    }

    /// <summary>One bone pitches forward, rising to its full angle over the clip.</summary>
    public sealed class Bend(string name, float seconds, HumanBone bone, float degrees, bool loop) : AnimationClip(name, seconds, loop)
    {
        public override void Sample(float time, Pose pose) =>
            pose[bone] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad * MathF.Min(1f, 0.5f + time / Length));
    }
}

/// <summary>A runtime with one skeleton playing <see cref="TestMoves"/>, stepped at 60 frames a second.</summary>
internal sealed class AnimatorBed : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly Runtime Runtime = new(1);
    public readonly GameObject Character;
    public readonly Animator Animator;
    public readonly EventLog Events;

    public AnimatorBed(float waveSeconds = TestMoves.WaveSeconds)
    {
        Character = new GameObject("Character");
        var skeleton = HumanoidSkeleton.Build(Character.Transform);
        Animator = Character.AddComponent<Animator>();
        Animator.Skeleton = skeleton;
        Animator.Controller = TestMoves.Create(waveSeconds);
        Events = Character.AddComponent<EventLog>();
    }

    public HumanoidSkeleton Skeleton => Animator.Skeleton!;

    public void Frames(int count, float dt = Dt) => Runtime.StepFrames(count, dt);

    public void Seconds(float seconds, float dt = Dt) => Frames((int)MathF.Round(seconds / dt), dt);

    public T Clip<T>(int layer, string state) where T : Motion =>
        (T)Animator.Controller!.Layers[layer].FindState(Animator.StringToHash(state))!.Motion;

    public void Dispose() => Runtime.Dispose();

    /// <summary>Records animation events in the order they arrive.</summary>
    internal sealed class EventLog : Component, IAnimationEvents
    {
        public readonly List<(string name, long frame)> Received = new();

        public void OnAnimationEvent(string name) => Received.Add((name, Time.FrameCount));
    }

    public static void AssertRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.5f, string? what = null)
    {
        float angle = MathUtil.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"{what}: rotations differ by {angle:F2} degrees");
    }
}
