using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>An axis-aligned rectangle with y up: <see cref="X"/>, <see cref="Y"/> is the lower-left corner.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public UIRect Intersect(UIRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new UIRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// The 2D placement of a canvas element inside its parent's rectangle. The anchors pick a point or a
/// stretch of the parent's rectangle (0..1 on each axis), the pivot is the element's own fixed point
/// (0..1), the anchored position moves the pivot from the anchor point, and the size delta is what the
/// element adds to the anchors' span. Canvas units run with y up. The result is written into the
/// object's <see cref="Transform"/> (local position of the pivot), whose local scale and z rotation
/// scale and turn the element, so the world position of a canvas element is in window pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    private UIRect rect = new(-50f, -50f, 100f, 100f);
    private UIRect parentRect;
    private bool laidOut;
    private Vector3 writtenLocal;

    /// <summary>Creates a canvas element object under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Relayout(); } }

    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set { SyncFromTransform(); anchoredPosition = value; Relayout(); }
    }

    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Relayout(); } }

    /// <summary>The element's rectangle relative to its pivot, in its own units.</summary>
    public UIRect Rect => rect;
    public Vector2 Size => rect.Size;

    /// <summary>Local scale on x and y (the transform's).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>Rotation about the screen's axis in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; Relayout(); }

    /// <summary>Anchors on all four edges of the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SyncFromTransform(resetOnly: true);
        Relayout();
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var span = (anchorMax - anchorMin) * parentRect.Size;
        sizeDelta = size - span;
        Relayout();
    }

    /// <summary>The four corners in window pixels with y up: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), m);
    }

    /// <summary>The bounding box of the element in window pixels with y up.</summary>
    public UIRect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new UIRect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when a point in window pixels with y up lies inside the (possibly turned) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Converts a point in window pixels (y up) into this element's local units, relative to its pivot.</summary>
    public Vector2 WorldToLocal(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return Vector2.Zero;
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    protected override void Awake()
    {
        // Lay out at once against the parent, so a freshly built element already has its place.
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent != null) Layout(parent.rect);
    }

    /// <summary>Places the element in its parent's rectangle (relative to the parent's pivot).</summary>
    internal void Layout(UIRect parent)
    {
        SyncFromTransform();
        parentRect = parent;
        laidOut = true;
        Apply();
    }

    /// <summary>The root of a canvas: its rectangle is set outright.</summary>
    internal void SetRootRect(Vector2 size)
    {
        rect = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        sizeDelta = size;
        laidOut = false;
    }

    private void Relayout()
    {
        if (laidOut) Apply();
    }

    private void Apply()
    {
        var aMin = parentRect.Min + parentRect.Size * anchorMin;
        var aMax = parentRect.Min + parentRect.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        var pivotPosition = reference + anchoredPosition;
        rect = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var local = Transform.LocalPosition;
        var target = new Vector3(pivotPosition.X, pivotPosition.Y, local.Z);
        if (target != local) Transform.LocalPosition = target;
        writtenLocal = target;
    }

    /// <summary>Someone moved the transform (a tween of the local or world position): carry it into the anchored position.</summary>
    private void SyncFromTransform(bool resetOnly = false)
    {
        if (!laidOut) return;
        var local = Transform.LocalPosition;
        if (local.X == writtenLocal.X && local.Y == writtenLocal.Y) return;
        if (!resetOnly) anchoredPosition += new Vector2(local.X - writtenLocal.X, local.Y - writtenLocal.Y);
        writtenLocal = local;
    }
}

/// <summary>Shortcuts for building canvas elements.</summary>
public static class RectTransformExtensions
{
    /// <summary>The element's rect transform, added when missing.</summary>
    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
