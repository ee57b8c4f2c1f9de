/*
 * Sets up one animated humanoid for animation tests, together with a log of the animation events
 * it receives. The constructor builds the character and its animator and puts the log on the same
 * object; a test then advances time with Frames or Seconds and reads bone positions, clips or
 * events. Disposing the fixture ends its runtime.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;

namespace RagBrawl.Game.Tests.characters;

/// <summary>A runtime with one humanoid character playing the humanoid controller, stepped at 60 frames a second.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly Runtime Runtime = new(1);
    public readonly GameObject Character;
    public readonly Animator Animator;
    public readonly EventLog Events;

    public AnimationFixture(HumanoidAnimationSettings? settings = null)
    {
        Character = new GameObject("Character");
        Animator = HumanoidAnimations.AddTo(Character, settings);
        Events = Character.AddComponent<EventLog>();
    }

    public HumanoidSkeleton Skeleton => Animator.Skeleton!;

    public void Frames(int count, float dt = Dt) => Runtime.StepFrames(count, dt);

    /// <summary>
    /// Rounds to whole frames: 0.25 s at the default step is 15 frames, while anything under half a
    /// step runs none.
    /// </summary>
    public void Seconds(float seconds, float dt = Dt) => Frames((int)MathF.Round(seconds / dt), dt);

    public Vector3 World(HumanBone bone) => Skeleton[bone]!.Position;

    /// <summary>
    /// Looks the state up by the hash of its name. A missing state or a motion of another type
    /// throws, so a misspelt name fails the test at once.
    /// </summary>
    public T Clip<T>(int layer, string state) where T : Motion =>
        (T)Animator.Controller!.Layers[layer].FindState(Engine.Animation.Animator.StringToHash(state))!.Motion;

    public void Dispose() => Runtime.Dispose();

    /// <summary>Records animation events in the order they arrive.</summary>
    internal sealed class EventLog : Component, IAnimationEvents
    {
        /// <summary>
        /// The frame number is stored with the name so that tests can check when an event came, not
        /// just its order.
        /// </summary>
        public readonly List<(string name, long frame)> Received = new();

        public void OnAnimationEvent(string name) => Received.Add((name, Time.FrameCount));
    }

    public static void AssertRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.5f, string? what = null)
    {
        float angle = MathUtil.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"{what}: rotations differ by {angle:F2} degrees");
    }
}
