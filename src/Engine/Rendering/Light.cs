using System.Numerics;

namespace RagBrawl.Engine.Rendering;

/// <summary>The scene's directional light: it shines along its transform's +Z. The first enabled one is used.</summary>
public sealed class Light : Behaviour
{
    public Color4 Color { get; set; } = Color4.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Unit vector from the lit surface towards the light.</summary>
    public Vector3 DirectionToLight => -Transform.Forward;

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => RenderWorld.Find(Runtime.Current)?.Remove(this);
}

/// <summary>Scene-wide look settings of the current runtime: ambient light, the fallback light, outline scale, glow.</summary>
public static class RenderSettings
{
    private static RenderWorld W => RenderWorld.Of(Runtime.Current);

    public static Color4 AmbientColor { get => W.AmbientColor; set => W.AmbientColor = value; }
    /// <summary>Used when the scene has no <see cref="Light"/>: unit vector towards the light.</summary>
    public static Vector3 DefaultLightDirection { get => W.DefaultLightDirection; set => W.DefaultLightDirection = Vector3.Normalize(value); }
    public static Color4 DefaultLightColor { get => W.DefaultLightColor; set => W.DefaultLightColor = value; }
    /// <summary>Emissive materials glow (a soft additive halo) while this is on.</summary>
    public static bool Bloom { get => W.Bloom; set => W.Bloom = value; }
    public static float BloomIntensity { get => W.BloomIntensity; set => W.BloomIntensity = MathF.Max(0f, value); }
    public static float BloomScatter { get => W.BloomScatter; set => W.BloomScatter = MathF.Max(0f, value); }
    /// <summary>Outline pixels per unit of "_OtlWidth" at a 960-pixel-high view (they scale with the view height).</summary>
    public static float OutlinePixelsPerUnit { get => W.OutlinePixelsPerUnit; set => W.OutlinePixelsPerUnit = MathF.Max(0f, value); }
    /// <summary>Seconds the main camera takes to blend to a newly live virtual camera (0 cuts).</summary>
    public static float CameraBlendTime { get => W.BlendTime; set => W.BlendTime = MathF.Max(0f, value); }
    public static bool FrustumCulling { get => W.FrustumCulling; set => W.FrustumCulling = value; }
}
