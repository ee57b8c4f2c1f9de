using System.Numerics;
using System.Text;
using Raylib_cs;

namespace RagBrawl.Engine.Rendering;

/// <summary>Fonts the rendering layer draws world-space labels with.</summary>
internal static class RenderFonts
{
    /// <summary>Set by the UI layer once it has loaded the bundled font; raylib's built-in font otherwise (ASCII only).</summary>
    public static Font? LabelFont;

    public static Font Current => LabelFont is { } f && f.Texture.Id != 0 ? f : Raylib.GetFontDefault();
}

/// <summary>
/// Text at a point in the world that always faces the camera (a count-down above a character). It is drawn
/// after the 3D pass at the size <see cref="CharacterSize"/> world units would have at its distance.
/// </summary>
public sealed class TextLabel3D : Behaviour
{
    private string text = "";
    [NotCloned] private byte[]? utf8;
    internal int RegistryIndex = -1;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            utf8 = null;
        }
    }

    public Color4 Color { get; set; } = Color4.White;
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.6f;
    public bool Outline { get; set; } = true;
    public Color4 OutlineColor { get; set; } = new(0.05f, 0.05f, 0.07f);
    public float MinPixelHeight { get; set; } = 8f;
    public float MaxPixelHeight { get; set; } = 160f;

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => RenderWorld.Find(Runtime.Current)?.Remove(this);
    protected override void OnCloned(Component source) => RegistryIndex = -1;

    internal unsafe void Draw(Camera camera, int height)
    {
        if (text.Length == 0) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= camera.NearClipPlane) return;
        float px = Math.Clamp(CharacterSize / camera.WorldUnitsPerPixel(screen.Z), MinPixelHeight, MaxPixelHeight);
        utf8 ??= Encoding.UTF8.GetBytes(text + "\0");
        var font = RenderFonts.Current;
        float spacing = px / 10f;
        fixed (byte* p = utf8)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
            var at = new Vector2(screen.X - size.X * 0.5f, height - screen.Y - size.Y * 0.5f);
            if (Outline)
            {
                var oc = OutlineColor.ToRaylib();
                float o = MathF.Max(1f, px / 14f);
                Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(-o, 0), px, spacing, oc);
                Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(o, 0), px, spacing, oc);
                Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(0, -o), px, spacing, oc);
                Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(0, o), px, spacing, oc);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, at, px, spacing, Color.ToRaylib());
        }
    }
}
