using System.Numerics;

namespace RagBrawl.Engine.Rendering;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>A ray from a camera through a screen point.</summary>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Looks along its transform's +Z with +Y up and draws the renderers in its culling mask. The camera tagged
/// "MainCamera" (or else the first enabled one) is <see cref="Main"/>; virtual cameras drive it by priority.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (when not orthographic).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = MathF.Max(1e-4f, value); }
    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = MathF.Max(1e-4f, value); }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = MathF.Max(nearClipPlane + 1e-3f, value); }
    public Color4 BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in ascending depth; the deepest one draws on top.</summary>
    public float Depth { get; set; }
    /// <summary>Bit per object layer; renderers outside the mask are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Width over height of the view; follows the screen unless set.</summary>
    public float ViewRatio { get => ratioOverride > 0f ? ratioOverride : Screen.Ratio; set => ratioOverride = value; }
    private float ratioOverride;
    public void ResetViewRatio() => ratioOverride = 0f;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The main camera of the current runtime, or null.</summary>
    public static Camera? Main => RenderWorld.Find(Runtime.Current)?.MainCamera;

    /// <summary>Every enabled camera of the current runtime.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Of(Runtime.Current).Cameras;

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => RenderWorld.Find(Runtime.Current)?.Remove(this);

    // ---- matrices (System.Numerics row-vector layout; GL clip space) ----

    /// <summary>World to GL view space: the inverse of the camera pose with z negated (GL looks down -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 ProjectionMatrix => Projection(ViewRatio);

    internal Matrix4x4 Projection(float ratio)
    {
        float n = nearClipPlane, f = farClipPlane;
        var m = new Matrix4x4();
        if (Orthographic)
        {
            m.M11 = 1f / (orthographicSize * ratio);
            m.M22 = 1f / orthographicSize;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float cot = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
            m.M11 = cot / ratio;
            m.M22 = cot;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    // ---- projections ----

    /// <summary>Pixels from the bottom-left corner; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>0..1 across the view from the bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, depth = viewport.Z;
        Vector3 local;
        if (Orthographic) local = new Vector3(nx * orthographicSize * ViewRatio, ny * orthographicSize, depth);
        else
        {
            float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
            local = new Vector3(nx * tan * ViewRatio * depth, ny * tan * depth, depth);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public CameraRay ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
        if (Orthographic) return new CameraRay(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, nearClipPlane + 1f));
        return new CameraRay(near, Vector3.Normalize(far - near));
    }

    /// <summary>World units per screen pixel at a distance in front of the camera (for pixel-sized things in the world).</summary>
    public float WorldUnitsPerPixel(float depth)
    {
        float halfHeight = Orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f) * MathF.Max(depth, 1e-4f);
        return 2f * halfHeight / Math.Max(1, PixelHeight);
    }
}
