using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Paints a character's HUD portrait from its look: a head-and-shoulders front view on a soft tile, with the
/// parts mounted on the head and neck drawn as their shapes seen from the front.
/// </summary>
public static class PortraitPainter
{
    public const int Size = 160;
    private const float PixelsPerMetre = 285f;
    private const float HeadX = 80f, HeadY = 74f, HeadRadius = 40f;
    // a part whose front lies behind the face is painted before the head
    private const float FaceDepth = 0.145f;

    private static readonly Color4 Tile = Color4.FromHex("#D8ECFF");
    private static readonly Color4 TileRim = Color4.FromHex("#FFFFFF");
    private static readonly Color4 Eye = Color4.FromHex("#1B2138");

    // the looks come from the runtime's catalogue, so their portraits are kept with it
    private static readonly RuntimeLocal<Dictionary<SkinLook, Sprite>> Painted = new();
    // one look per colour, so the reference-keyed portrait cache stays as small as the palette
    private static readonly RuntimeLocal<Dictionary<Color4, SkinLook>> PlainLooks = new();

    /// <summary>The portrait of <paramref name="look"/>, painted once per look.</summary>
    public static Sprite Paint(SkinLook look, string name)
    {
        var cache = Painted.Value ??= new Dictionary<SkinLook, Sprite>(ReferenceEqualityComparer.Instance);
        if (cache.TryGetValue(look, out var sprite)) return sprite;
        sprite = PaintNew(look, name);
        cache[look] = sprite;
        return sprite;
    }

    /// <summary>
    /// A plain look in one body colour (the opponents that wear no catalogue skin); the same colour gives the same
    /// look, so its portrait is painted once rather than once a round.
    /// </summary>
    public static SkinLook PlainLook(Color4 body)
    {
        var plainLooks = PlainLooks.Value ??= new Dictionary<Color4, SkinLook>();
        if (plainLooks.TryGetValue(body, out var look)) return look;
        look = new SkinLook
        {
            BodyColor = body,
            ClothColor = body,
            LegColor = body,
            SkinTone = body,
            BeltColor = Color4.Lerp(body, Color4.Black, 0.5f),
        };
        plainLooks[body] = look;
        return look;
    }

    private static Sprite PaintNew(SkinLook look, string name)
    {
        var c = new SpriteCanvas(Size, Size);
        c.FillRoundedRect(0, 0, Size, Size, 30, TileRim);
        c.FillRoundedRect(6, 6, Size - 12, Size - 12, 26, Tile);
        c.FillCircle(80, 64, 56, Color4.White.WithAlpha(0.45f));

        // shoulders and neck
        c.FillRoundedRect(28, 118, 104, 60, 28, look.ClothColor);
        c.FillRect(68, 100, 24, 24, look.SkinTone);

        var mounts = look.Mounts;
        for (int i = 0; i < mounts.Count; i++)
            if (OnHead(mounts[i]) && FrontOf(mounts[i]) < FaceDepth) PaintMount(c, mounts[i]);
        c.FillCircle(HeadX, HeadY, HeadRadius, look.SkinTone);
        if (look.DefaultEyes)
        {
            c.FillEllipse(HeadX - 14, HeadY + 2, 5.5f, 7.5f, Eye);
            c.FillEllipse(HeadX + 14, HeadY + 2, 5.5f, 7.5f, Eye);
            c.FillCircle(HeadX - 12.5f, HeadY - 0.5f, 1.8f, Color4.White);
            c.FillCircle(HeadX + 15.5f, HeadY - 0.5f, 1.8f, Color4.White);
        }
        for (int i = 0; i < mounts.Count; i++)
            if (OnHead(mounts[i]) && FrontOf(mounts[i]) >= FaceDepth) PaintMount(c, mounts[i]);
        return c.ToSprite("Portrait_" + name, new Vector2(Size, Size));
    }

    private static bool OnHead(SkinMount m) => m.Bone == SkinBones.Head || m.Bone == SkinBones.Neck;

    private static float FrontOf(SkinMount m)
    {
        var r = MathUtil.FromEulerDegrees(m.Rotation);
        return m.Offset.Z + 0.5f * Depth(r, m.Scale);
    }

    private static float Depth(Quaternion r, Vector3 s)
    {
        var ax = Vector3.Transform(Vector3.UnitX, r) * s.X;
        var ay = Vector3.Transform(Vector3.UnitY, r) * s.Y;
        var az = Vector3.Transform(Vector3.UnitZ, r) * s.Z;
        return MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
    }

    private static void PaintMount(SpriteCanvas c, SkinMount m)
    {
        var r = MathUtil.FromEulerDegrees(m.Rotation);
        var ax = Vector3.Transform(Vector3.UnitX, r) * m.Scale.X;
        var ay = Vector3.Transform(Vector3.UnitY, r) * m.Scale.Y;
        var az = Vector3.Transform(Vector3.UnitZ, r) * m.Scale.Z;
        float neckDrop = m.Bone == SkinBones.Neck ? -0.12f : 0f;
        // picture y runs down; the portrait shows the character's front, so its left is our right
        var centre = new Vector2(HeadX - m.Offset.X * PixelsPerMetre, HeadY - (m.Offset.Y + neckDrop - 0.02f) * PixelsPerMetre);
        float hx = 0.5f * PixelsPerMetre * (MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X));
        float hy = 0.5f * PixelsPerMetre * (MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y));
        if (hx < 0.5f || hy < 0.5f) return;
        Vector2 P(Vector3 v) => new(-v.X * PixelsPerMetre * 0.5f, -v.Y * PixelsPerMetre * 0.5f);
        switch (m.Shape)
        {
            case PartShape.Sphere:
                c.FillEllipse(centre.X, centre.Y, hx, hy, m.Color);
                break;
            case PartShape.Box:
            {
                Span<Vector2> quad = stackalloc Vector2[4];
                var px = P(ax);
                var py = P(ay);
                // a box turned to face the viewer shows its widest side
                if (MathF.Abs(ax.Z) > MathF.Abs(ax.X) + MathF.Abs(ax.Y)) px = P(az);
                if (MathF.Abs(ay.Z) > MathF.Abs(ay.X) + MathF.Abs(ay.Y)) py = P(az);
                quad[0] = centre - px - py; quad[1] = centre + px - py; quad[2] = centre + px + py; quad[3] = centre - px + py;
                c.FillPolygon(quad, m.Color);
                break;
            }
            case PartShape.Cone:
            {
                Span<Vector2> tri = stackalloc Vector2[3];
                var up = P(ay);
                var side = P(ax);
                if (up.LengthSquared() < 1f) { c.FillEllipse(centre.X, centre.Y, hx, hy, m.Color); break; }
                tri[0] = centre + up; tri[1] = centre - up + side; tri[2] = centre - up - side;
                c.FillPolygon(tri, m.Color);
                break;
            }
            default:
            {
                // cylinders and capsules: end-on they read as discs, side-on as rounded bars
                bool endOn = MathF.Abs(ay.Z) > MathF.Abs(ay.X) + MathF.Abs(ay.Y);
                if (endOn) c.FillEllipse(centre.X, centre.Y, hx, hy, m.Color);
                else c.FillRoundedRect(centre.X - hx, centre.Y - hy, hx * 2f, hy * 2f, MathF.Min(hx, hy) * (m.Shape == PartShape.Capsule ? 1f : 0.35f), m.Color);
                break;
            }
        }
    }
}
