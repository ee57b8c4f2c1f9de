using System.Numerics;

namespace RagBrawl.Engine.Puppet;

public enum MuscleJointKind
{
    /// <summary>The root part: no joint, pinned to the world.</summary>
    None,
    /// <summary>A ball socket with a swing cone and a twist range (hips, shoulders, spine, neck, wrists, ankles).</summary>
    Ball,
    /// <summary>One axis of rotation with a range (elbows, knees).</summary>
    Hinge,
}

/// <summary>
/// How a part hangs from its parent. Axes are in the rig's own frame (+X right, +Y up, +Z forward) in the pose the
/// rig is built in; the joint sits at the part's pivot. Angles in degrees.
/// </summary>
public readonly record struct MuscleJoint(MuscleJointKind Kind, Vector3 Axis, Vector3 ConeAxis, float SwingLimit, float LowLimit, float HighLimit)
{
    public static MuscleJoint None => default;

    /// <summary>
    /// A ball joint whose limb axis <paramref name="axis"/> may swing up to <paramref name="swing"/> degrees from
    /// <paramref name="coneAxis"/> (fixed on the parent; the limb axis when omitted) and twist about itself within
    /// <paramref name="twistLow"/>..<paramref name="twistHigh"/>.
    /// </summary>
    public static MuscleJoint Ball(Vector3 axis, float swing, float twistLow, float twistHigh, Vector3? coneAxis = null) =>
        new(MuscleJointKind.Ball, Vector3.Normalize(axis), Vector3.Normalize(coneAxis ?? axis), swing, twistLow, twistHigh);

    /// <summary>A hinge about <paramref name="axis"/>; positive angles turn the part about the axis by the right-hand rule.</summary>
    public static MuscleJoint Hinge(Vector3 axis, float low, float high) =>
        new(MuscleJointKind.Hinge, Vector3.Normalize(axis), Vector3.Zero, 0f, low, high);
}

/// <summary>
/// One physical part of a rag-doll: sits on the part's object next to its <see cref="Engine.Rigidbody"/> and
/// colliders, and pulls the part towards its <see cref="Target"/> bone of the animated skeleton with a strength
/// of <see cref="PinWeight"/>.
/// </summary>
public sealed class Muscle : Component
{
    private float pinWeight = 1f;
    private float strength = 1f;
    private float bias = 0.35f;
    private Rigidbody? body;

    /// <summary>The bone this part follows.</summary>
    public Transform? Target { get; set; }

    /// <summary>Position in the rig's muscle list.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>The muscle this part hangs from, or -1 for the root.</summary>
    public int ParentIndex { get; internal set; } = -1;

    public MuscleJoint Joint { get; internal set; }

    /// <summary>0 lets the part hang limp, 1 pulls it fully to the animated pose.</summary>
    public float PinWeight
    {
        get => pinWeight;
        set => pinWeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Multiplies the force and torque caps of this muscle (a punching arm may want 2-3).</summary>
    public float Strength
    {
        get => strength;
        set => strength = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Share of the pose error removed per step (0..1): higher tracks fast moves more tightly.</summary>
    public float Bias
    {
        get => bias;
        set => bias = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Rigidbody Rigidbody => body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Muscle '{Name}' has no rigid body.");

    /// <summary>Where the part's pivot should be this step (world space), as of the last physics step.</summary>
    public Vector3 TargetPosition { get; internal set; }

    public Quaternion TargetRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>Distance of the part's pivot from its target.</summary>
    public float Deviation => Vector3.Distance(Transform.Position, TargetPosition);

    // the part's pose in its target bone's frame, taken when the rig was built
    internal Vector3 OffsetPosition;
    internal Quaternion OffsetRotation = Quaternion.Identity;
    // the part's pose in the rig's frame in the build pose: joints are always made from it
    internal Vector3 RestPosition;
    internal Quaternion RestRotation = Quaternion.Identity;

    [NotCloned] internal Jitter2.Dynamics.RigidBody? BuiltBody;
    [NotCloned] internal Jitter2.Dynamics.Constraints.LinearServo? Pin;
    [NotCloned] internal Jitter2.Dynamics.Constraints.AngularServo? Drive;
    [NotCloned] internal List<Jitter2.Dynamics.Constraints.Constraint>? JointParts;

    protected override void OnCloned(Component source) => body = null;
}
