/*
 * Fixed colours and stateless builders that put together screen pieces through UIFactory. Panel,
 * ChunkyButton and Cross add their parts under the given parent, and the order of creation is the
 * drawing order, so backing shapes are made before what covers them. The images they add
 * themselves have RaycastTarget off, which leaves a button's input to the element made by
 * CreateButton.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>The round screens' shared palette and the few drawn pieces they all use (panels with a drop shadow, the close cross).</summary>
public static class ScreenStyle
{
    public static readonly Color4 Ink = Color4.FromHex("#141A33");
    public static readonly Color4 Night = Color4.FromHex("#1E2750");
    public static readonly Color4 PanelBlue = Color4.FromHex("#2C3A78");
    public static readonly Color4 PanelLight = Color4.FromHex("#3D4F9A");
    public static readonly Color4 Cream = Color4.FromHex("#FFF6E6");
    public static readonly Color4 Gold = Color4.FromHex("#FFC23D");
    public static readonly Color4 GoldDark = Color4.FromHex("#C7801C");
    public static readonly Color4 Go = Color4.FromHex("#3DCB6C");
    public static readonly Color4 GoDark = Color4.FromHex("#1E8A45");
    public static readonly Color4 Danger = Color4.FromHex("#FF5A5F");
    public static readonly Color4 DangerDark = Color4.FromHex("#B3262B");
    public static readonly Color4 Muted = Color4.FromHex("#AEB8E6");
    public static readonly Color4 Shade = new(0f, 0f, 0f, 0.35f);

    /// <summary>A rounded panel with a soft shadow beneath it; returns the panel (the shadow is its first child).</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color4 color, float radius = 48f)
    {
        var rt = UIFactory.CreateElement(name, parent, anchor, position, size);
        // Negative insets push the shadow 6 units out at the sides and 18 below, while the top is
        // pulled in by 6. It must be created before the face, or it would draw over it.
        var shadow = UIFactory.CreateStretched("Shadow", rt.Transform, -6f, -18f, -6f, 6f);
        UIFactory.AddImage(shadow, Shade, ImageShape.RoundedRectangle, radius + 4f).RaycastTarget = false;
        var face = UIFactory.CreateStretched("Face", rt.Transform);
        var image = UIFactory.AddImage(face, color, ImageShape.RoundedRectangle, radius);
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>A button with a darker lip under it, so it reads as pressable.</summary>
    public static Button ChunkyButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 face, Color4 lip, string label, float fontSize, Color4 labelColor, Action? onClick = null)
    {
        // The button's own image is the lip and its own label stays empty, because the visible
        // text belongs on the face added above it.
        var button = UIFactory.CreateButton(name, parent, anchor, position, size, lip, "", fontSize, labelColor, onClick);
        // The 12 unit bottom inset is what leaves the lip showing.
        var top = UIFactory.CreateStretched("Top", button.Transform, 0f, 12f, 0f, 0f);
        // Corners follow the shorter side: a 400 x 120 button gets a radius of 36.
        UIFactory.AddImage(top, face, ImageShape.RoundedRectangle, MathF.Min(size.X, size.Y) * 0.3f).RaycastTarget = false;
        if (label.Length > 0)
        {
            var text = UIFactory.AddText(UIFactory.CreateStretched("Label", top.Transform, 16f, 4f, 16f, 4f), label, fontSize, labelColor);
            text.BestFit = true;
            // Long labels shrink to half size at the least, so 64 goes down to 32.
            text.MinSize = fontSize * 0.5f;
            text.MaxSize = fontSize;
        }
        return button;
    }

    /// <summary>A cross of two turned bars filling <paramref name="parent"/>.</summary>
    public static void Cross(Transform parent, Color4 color, float thickness, float inset = 0f)
    {
        for (int i = 0; i < 2; i++)
        {
            var bar = UIFactory.CreateStretched(i == 0 ? "Bar1" : "Bar2", parent, inset, 0f, inset, 0f);
            var rt = bar;
            // Anchored across the parent's width at mid-height, SizeDelta then means width minus
            // both insets, by thickness: a 78 wide parent with inset 0 gives a 78 long bar before
            // turning.
            rt.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
            rt.SizeDelta = new Vector2(-inset * 2f, thickness);
            rt.AnchoredPosition = Vector2.Zero;
            rt.Rotation = i == 0 ? 45f : -45f;
            UIFactory.AddImage(rt, color, ImageShape.RoundedRectangle, thickness * 0.5f).RaycastTarget = false;
        }
    }

    public static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
