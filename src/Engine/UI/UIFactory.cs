using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>Builds the usual canvas elements in one call each, as scene builders need them.</summary>
public static class UIFactory
{
    /// <summary>A root canvas object at the reference resolution.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // screens are laid out for a portrait phone: in any other window they keep all of it in view
        canvas.Expand = true;
        return canvas;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> (0..1 of the parent), placed at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public static RectTransform CreateElement(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An element filling its parent, less the insets.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image AddImage(RectTransform rt, Color4 color, ImageShape shape = ImageShape.Rectangle, float cornerRadius = 24f)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image AddImage(RectTransform rt, Sprite? sprite, bool keepProportions = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.KeepProportions = keepProportions;
        return image;
    }

    public static Text AddText(RectTransform rt, string value, float fontSize, Color4 color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on each click.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 color, string label, float fontSize, Color4 labelColor, Action? onClick = null)
    {
        var rt = CreateElement(name, parent, anchor, position, size);
        AddImage(rt, color, ImageShape.RoundedRectangle, MathF.Min(size.X, size.Y) * 0.3f);
        var button = rt.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var labelRect = CreateStretched("Label", rt.Transform, 12f, 6f, 12f, 6f);
            var text = AddText(labelRect, label, fontSize, labelColor);
            text.BestFit = true;
            text.MinSize = fontSize * 0.5f;
            text.MaxSize = fontSize;
        }
        return button;
    }

    /// <summary>
    /// A vertical scroll list: a clipped viewport, a top-anchored content with a vertical layout that
    /// fits its rows, and a scrollbar on the right when <paramref name="scrollbar"/> is set.
    /// </summary>
    public static ScrollRect CreateScrollList(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 background, float spacing = 12f, bool scrollbar = true, Vector2? pivot = null)
    {
        var rt = CreateElement(name, parent, anchor, position, size, pivot);
        AddImage(rt, background, ImageShape.RoundedRectangle, 24f);
        var viewport = CreateStretched("Viewport", rt.Transform, 16f, 16f, scrollbar ? 44f : 16f, 16f);
        AddImage(viewport, Color4.Clear);
        viewport.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.Transform);
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.FitContent = true;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        if (scrollbar)
        {
            var track = RectTransform.Create("Scrollbar", rt.Transform);
            track.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 1f));
            track.Pivot = new Vector2(1f, 0.5f);
            track.SizeDelta = new Vector2(16f, -40f);
            track.AnchoredPosition = new Vector2(-16f, 0f);
            AddImage(track, new Color4(0f, 0f, 0f, 0.25f), ImageShape.RoundedRectangle, 8f);
            var bar = track.GameObject.AddComponent<Scrollbar>();
            var handle = RectTransform.Create("Handle", track.Transform);
            AddImage(handle, new Color4(1f, 1f, 1f, 0.8f), ImageShape.RoundedRectangle, 8f);
            bar.Handle = handle;
            scroll.VerticalScrollbar = bar;
        }
        return scroll;
    }
}
