using System.Numerics;

namespace RagBrawl.Engine.Rendering;

/// <summary>Lens settings a virtual camera hands to the rendered camera.</summary>
public struct CameraLens
{
    public float FieldOfView;
    public float OrthographicSize;
    public float NearClipPlane;
    public float FarClipPlane;

    public static CameraLens Default => new() { FieldOfView = 60f, OrthographicSize = 5f, NearClipPlane = 0.3f, FarClipPlane = 1000f };

    internal static CameraLens Lerp(in CameraLens a, in CameraLens b, float t) => new()
    {
        FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        OrthographicSize = a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
        NearClipPlane = a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
        FarClipPlane = a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t,
    };
}

/// <summary>
/// A pose and lens that can drive the main camera. Among the enabled virtual cameras the one with the highest
/// <see cref="Priority"/> is live (on a tie the one enabled or raised last); each frame after LateUpdate its
/// transform and lens are copied onto <see cref="Camera.Main"/>, blended over <see cref="RenderWorld.BlendTime"/>.
/// Controllers move the virtual camera's own transform; <see cref="Follow"/> and <see cref="LookAt"/> are targets
/// they may read. With <see cref="AimAtLookAt"/> set the camera turns towards <see cref="LookAt"/> by itself.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private int priority = 10;
    internal long ActivationStamp;

    public int Priority
    {
        get => priority;
        set
        {
            if (priority == value) return;
            priority = value;
            ActivationStamp = RenderWorld.NextStamp();
        }
    }

    public CameraLens Lens = CameraLens.Default;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public bool AimAtLookAt { get; set; }

    /// <summary>True while this virtual camera drives the main camera.</summary>
    public bool IsLive => RenderWorld.Find(Runtime.Current)?.LiveVirtualCamera == this;

    protected override void OnEnable()
    {
        ActivationStamp = RenderWorld.NextStamp();
        RenderWorld.Of(Runtime.Current).Add(this);
    }

    protected override void OnDisable() => RenderWorld.Find(Runtime.Current)?.Remove(this);

    internal void GetPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position;
        rotation = t.Rotation;
        if (AimAtLookAt && LookAt.IsAlive())
        {
            var d = LookAt!.Position - position;
            if (d.LengthSquared() > 1e-10f) rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        }
    }
}
