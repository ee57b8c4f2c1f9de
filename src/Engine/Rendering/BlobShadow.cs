using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under the object: a cheap stand-in for shadows that tells how high things
/// float. It shrinks and fades with height above <see cref="GroundHeight"/> and is hidden below it.
/// </summary>
public sealed class BlobShadow : Behaviour, IRegistered
{
    private const int Segments = 18;
    private static readonly Vector2[] Circle = MakeCircle();
    internal int RegistryIndex { get; set; } = -1;
    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }

    public float Radius { get; set; } = 0.5f;
    public float GroundHeight { get; set; }
    public float Opacity { get; set; } = 0.32f;
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 8f;

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => RenderWorld.Find(Runtime.Current)?.Remove(this);
    protected override void OnCloned(Component source) => RegistryIndex = -1;

    private static Vector2[] MakeCircle()
    {
        var c = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }

    internal void Draw()
    {
        var p = Transform.Position;
        float height = p.Y - GroundHeight;
        if (height < -0.05f || FadeHeight <= 0f) return;
        float k = 1f - MathUtil.Clamp01(height / FadeHeight);
        if (k <= 0.01f) return;
        float r = Radius * (0.55f + 0.45f * k);
        byte alpha = (byte)Math.Clamp((int)(Opacity * k * 255f), 0, 255);
        float y = GroundHeight + 0.02f;
        Rlgl.CheckRenderBatchLimit(Segments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Segments; i++)
        {
            var a = Circle[i];
            var b = Circle[i + 1];
            // Solid core out to 60 %, then a ring fading to nothing.
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.Vertex3f(p.X, y, p.Z);
            Rlgl.Vertex3f(p.X + b.X * r * 0.6f, y, p.Z + b.Y * r * 0.6f);
            Rlgl.Vertex3f(p.X + a.X * r * 0.6f, y, p.Z + a.Y * r * 0.6f);

            Rlgl.Vertex3f(p.X + a.X * r * 0.6f, y, p.Z + a.Y * r * 0.6f);
            Rlgl.Vertex3f(p.X + b.X * r * 0.6f, y, p.Z + b.Y * r * 0.6f);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(p.X + b.X * r, y, p.Z + b.Y * r);

            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.Vertex3f(p.X + a.X * r * 0.6f, y, p.Z + a.Y * r * 0.6f);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(p.X + b.X * r, y, p.Z + b.Y * r);
            Rlgl.Vertex3f(p.X + a.X * r, y, p.Z + a.Y * r);
        }
        Rlgl.End();
    }
}
