namespace RagBrawl.Engine.UI;

/// <summary>Something a canvas draws for its element: an image or a text. One per object.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether the pointer can hit this graphic (and so the buttons and lists above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button whose state colours this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    public RectTransform RectTransform => rectTransform ??= GameObject.Rect();

    protected override void Awake() => rectTransform = GameObject.Rect();

    /// <summary>Draws with <paramref name="color"/> (own colour, group alpha and button tint already applied).</summary>
    internal abstract void Draw(Color4 color);

    /// <summary>The colour to draw with under the accumulated group <paramref name="alpha"/>.</summary>
    internal Color4 DrawColor(float alpha)
    {
        var c = Color;
        if (TintSource != null && TintSource.IsAlive() && TintSource.TargetGraphic == this) c *= TintSource.CurrentTint;
        return c.WithAlpha(c.A * alpha);
    }
}
