/*
 * Draws world-anchored text as 2D screen text and picks the font for it. An enabled label is
 * registered in the current runtime's RenderWorld, and its Draw projects the transform's position,
 * derives a pixel height from the distance and centres the text on that point. The font comes from
 * RenderFonts.Current, which loads the bundled font lazily and again whenever
 * GpuResources.Generation changes. Draw issues raylib calls, so it needs an open window.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace RagBrawl.Engine.Rendering;

/// <summary>Fonts the rendering layer draws world-space labels with.</summary>
internal static class RenderFonts
{
    /// <summary>Set by the UI layer to share its loaded font; otherwise the bundled UI font's ASCII, else raylib's own.</summary>
    public static Font? LabelFont;

    private static Font bundled;
    private static int bundledGeneration = -1;

    public static Font Current
    {
        get
        {
            if (LabelFont is { } f && f.Texture.Id != 0) return f;
            if (bundledGeneration != GpuResources.Generation)
            {
                // Recorded before the file check, so a missing or unloadable font is tried once
                // per generation, not on each label draw.
                bundledGeneration = GpuResources.Generation;
                var path = Path.Combine(ResourceStore.DefaultRoot, "fonts", "ui-sc.otf");
                if (File.Exists(path))
                {
                    // Printable ASCII only, codes 32 to 126; other characters have no glyph in
                    // this atlas.
                    var ascii = new int[95];
                    for (int i = 0; i < ascii.Length; i++) ascii[i] = 32 + i;
                    bundled = Raylib.LoadFontEx(path, 64, ascii, ascii.Length);
                    if (bundled.Texture.Id != 0) Raylib.SetTextureFilter(bundled.Texture, TextureFilter.Bilinear);
                }
            }
            return bundled.Texture.Id != 0 ? bundled : Raylib.GetFontDefault();
        }
    }

    /// <summary>
    /// Resetting the generation to -1 lets the next read of Current load the font again. LabelFont
    /// is left alone, as its setter owns it.
    /// </summary>
    public static void Release()
    {
        if (bundled.Texture.Id != 0) Raylib.UnloadFont(bundled);
        bundled = default;
        bundledGeneration = -1;
    }
}

/// <summary>
/// Text at a point in the world that always faces the camera (a count-down above a character). It is drawn
/// after the 3D pass at the size <see cref="CharacterSize"/> world units would have at its distance.
/// </summary>
public sealed class TextLabel3D : Behaviour, IRegistered
{
    private string text = "";
    [NotCloned] private byte[]? utf8;
    internal int RegistryIndex { get; set; } = -1;
    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            // Drops the encoded bytes so that Draw rebuilds them; setting an equal string returns
            // earlier and keeps them.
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
        // At 0.01 world units per pixel, a size of 0.6 gives 60 px; at 0.001 it would be 600,
        // which the default maximum cuts to 160.
        float px = Math.Clamp(CharacterSize / camera.WorldUnitsPerPixel(screen.Z), MinPixelHeight, MaxPixelHeight);
        // raylib reads a C string, so the buffer must end in a zero byte.
        utf8 ??= Encoding.UTF8.GetBytes(text + "\0");
        var font = RenderFonts.Current;
        float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? px / 10f : 0f;
        fixed (byte* p = utf8)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
            // Screen points have y going up and raylib draws downwards from the top-left, hence
            // height minus y; half the measured size centres the text.
            var at = new Vector2(screen.X - size.X * 0.5f, height - screen.Y - size.Y * 0.5f);
            if (Outline)
            {
                var oc = OutlineColor.ToRaylib();
                // The outline is four offset copies drawn under the text, about 4.3 px out at 60
                // px high and never less than 1.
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
