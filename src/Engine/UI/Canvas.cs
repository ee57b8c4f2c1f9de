using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>
/// The root of a screen-space canvas. It lays out in reference units (1080 x 1920, portrait) and is
/// scaled into the window by blending the width and height ratios (0 = fit the width, 1 = fit the
/// height, in between geometrically), so the canvas always covers the whole window.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortOrder;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When set, the blend is left aside and the whole reference area fits the window (the smaller of the two
    /// ratios wins): a portrait layout in a landscape or a very tall window never runs over itself or off the
    /// sides; the spare room goes to the longer side.
    /// </summary>
    public bool Expand { get; set; }

    /// <summary>Canvases draw in ascending order and take the pointer in descending order.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; system?.MarkOrderDirty(); }
    }

    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    public RectTransform RectTransform => GameObject.Rect();

    private UISystem? system;

    /// <summary>Pixels per unit at which all of <paramref name="reference"/> fits a window of <paramref name="window"/> pixels.</summary>
    public static float ExpandScale(Vector2 window, Vector2 reference)
    {
        if (window.X <= 0f || window.Y <= 0f) return 1f;
        return MathF.Min(window.X / reference.X, window.Y / reference.Y);
    }

    /// <summary>Pixels per unit for a window of <paramref name="window"/> pixels.</summary>
    public static float ScaleFor(Vector2 window, Vector2 reference, float match)
    {
        if (window.X <= 0f || window.Y <= 0f) return 1f;
        float logW = MathF.Log2(window.X / reference.X), logH = MathF.Log2(window.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * MathUtil.Clamp01(match));
    }

    protected override void Awake()
    {
        GameObject.Rect();
        // a canvas inside another is laid out and drawn as part of it
        if (Transform.Parent?.GameObject.GetComponentInParent<Canvas>(true) != null) return;
        system = UISystem.For(Runtime.Current);
        system.Add(this);
        system.LayoutCanvas(this);
    }

    protected override void OnDestroy() => system?.Remove(this);

    /// <summary>Fits the root to the window: the transform sits at the window's centre, scaled to pixels.</summary>
    internal void FitTo(Vector2 window)
    {
        ScaleFactor = Expand ? ExpandScale(window, ReferenceResolution) : ScaleFor(window, ReferenceResolution, MatchWidthOrHeight);
        Size = window / ScaleFactor;
        var rt = RectTransform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetRootRect(Size);
        var t = Transform;
        var position = new Vector3(window.X * 0.5f, window.Y * 0.5f, 0f);
        var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        if (t.Parent == null)
        {
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalScale != scale) t.LocalScale = scale;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        }
    }
}
