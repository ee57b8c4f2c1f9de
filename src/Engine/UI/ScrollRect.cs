using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>
/// A vertical list window: the content (a child of the viewport, normally top-anchored) moves by drag
/// and by the wheel, and is held inside the viewport: it never scrolls past its top or its end. A flick
/// keeps going and slows down (real time, so it works while the game is paused). The normalized
/// position is 1 at the top and 0 at the end, as the scrollbar shows it.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILateUpdate
{
    private Scrollbar? scrollbar;
    private UISystem? system;
    private float velocity;
    private bool dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the object's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UIEvent<float> OnValueChanged { get; } = new();

    public Scrollbar? VerticalScrollbar
    {
        get => scrollbar;
        set
        {
            scrollbar?.OnValueChanged.RemoveListener(OnScrollbarMoved);
            scrollbar = value;
            scrollbar?.OnValueChanged.AddListener(OnScrollbarMoved);
        }
    }

    public float Velocity => velocity;

    private RectTransform View => Viewport ?? GameObject.Rect();

    protected override void Awake() => system = UISystem.For(Runtime.Current);
    protected override void OnEnable() => system?.Add(this);
    protected override void OnDisable() { system?.Remove(this); velocity = 0f; dragging = false; }

    /// <summary>How far the content can move: its height beyond the viewport's (0 when it fits).</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null) return 0f;
            return MathF.Max(0f, Content.Size.Y - View.Size.Y);
        }
    }

    /// <summary>How far the content's top is above the viewport's top, in canvas units.</summary>
    public float Offset
    {
        get
        {
            if (Content == null) return 0f;
            var (contentTop, _) = ContentEdges();
            return contentTop - View.Rect.YMax;
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f ? 1f : MathUtil.Clamp01(1f - Offset / range);
        }
        set
        {
            float range = ScrollRange;
            SetOffset((1f - MathUtil.Clamp01(value)) * range);
        }
    }

    /// <summary>Moves the content so its top is <paramref name="offset"/> above the viewport's top, held in range.</summary>
    public void SetOffset(float offset)
    {
        if (Content == null) return;
        float clamped = Math.Clamp(offset, 0f, ScrollRange);
        float delta = clamped - Offset;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, p.Y + delta);
        SyncScrollbar();
        OnValueChanged.Invoke(VerticalNormalizedPosition);
    }

    public void StopMovement() => velocity = 0f;

    public void OnBeginDrag(PointerEventData data) { dragging = true; velocity = 0f; }

    public void OnDrag(PointerEventData data)
    {
        if (!Vertical || Content == null) return;
        float units = data.Delta.Y / UnitsToPixels();
        SetOffset(Offset + units);
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        if (dt > 0f) velocity = velocity * 0.5f + units / dt * 0.5f;
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (!Vertical) return;
        velocity = 0f;
        // wheel up (positive) moves towards the top
        SetOffset(Offset - data.ScrollDelta * ScrollSensitivity);
    }

    public void LateUpdate()
    {
        if (dragging || !Inertia || velocity == 0f) return;
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 1f) { velocity = 0f; return; }
        float before = Offset;
        SetOffset(before + velocity * dt);
        if (MathF.Abs(Offset - before) < 1e-4f) velocity = 0f; // hit an end
    }

    /// <summary>After the canvas layout: keep the content in range (it may have shrunk) and the bar in step.</summary>
    internal void AfterLayout()
    {
        if (Content == null) return;
        float offset = Offset, clamped = Math.Clamp(offset, 0f, ScrollRange);
        if (MathF.Abs(clamped - offset) > 1e-4f)
        {
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, p.Y + (clamped - offset));
        }
        SyncScrollbar();
    }

    private (float top, float bottom) ContentEdges()
    {
        // content rectangle in the viewport's units (the content is the viewport's child)
        var c = Content!;
        var local = c.Transform.LocalPosition;
        var r = c.Rect;
        if (!ReferenceEquals(c.Transform.Parent, View.Transform))
        {
            var world = c.WorldRect;
            var top = View.WorldToLocal(new Vector2(world.X, world.YMax)).Y;
            var bottom = View.WorldToLocal(new Vector2(world.X, world.YMin)).Y;
            return (top, bottom);
        }
        float sy = c.Transform.LocalScale.Y;
        return (local.Y + r.YMax * sy, local.Y + r.YMin * sy);
    }

    private float UnitsToPixels()
    {
        float s = View.Transform.LossyScale.Y;
        return s <= 0f ? 1f : s;
    }

    private void SyncScrollbar()
    {
        if (scrollbar == null) return;
        float range = ScrollRange, view = View.Size.Y;
        scrollbar.Size = range <= 0f ? 1f : MathUtil.Clamp01(view / (view + range));
        scrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
    }

    private void OnScrollbarMoved(float value) => VerticalNormalizedPosition = value;
}

/// <summary>
/// A vertical scrollbar: a handle inside the track whose length shows the visible fraction and whose
/// place shows <see cref="Value"/> (1 at the top, 0 at the bottom). Dragging the handle or setting the
/// value moves the list it belongs to.
/// </summary>
public sealed class Scrollbar : Behaviour, IDragHandler
{
    private float value = 1f;
    private float size = 0.2f;

    public RectTransform? Handle { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = MathUtil.Clamp01(value);
            if (v == this.value) return;
            this.value = v;
            PlaceHandle();
            OnValueChanged.Invoke(v);
        }
    }

    public float Size
    {
        get => size;
        set { size = MathUtil.Clamp01(value); PlaceHandle(); }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = MathUtil.Clamp01(v);
        PlaceHandle();
    }

    public void OnDrag(PointerEventData data)
    {
        var track = GameObject.Rect();
        float pixels = track.Size.Y * (1f - size) * MathF.Max(1e-6f, track.Transform.LossyScale.Y);
        if (pixels <= 0f) return;
        Value = value + data.Delta.Y / pixels;
    }

    protected override void Start() => PlaceHandle();

    private void PlaceHandle()
    {
        if (Handle == null) return;
        float min = value * (1f - size);
        Handle.SetAnchors(new Vector2(0f, min), new Vector2(1f, min + size));
        Handle.SizeDelta = Vector2.Zero;
        Handle.AnchoredPosition = Vector2.Zero;
    }
}
