using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>Overrides the size a layout group gives this child, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public bool IgnoreLayout { get; set; }
}

public enum LayoutAxis { Horizontal, Vertical }
public enum LayoutAlignment { Start, Center, End }

/// <summary>
/// Places the active children one after another along an axis, from the top (vertical) or the left
/// (horizontal), with padding and spacing. The cross axis can stretch the children; the group can size
/// itself along the axis to fit them (what a scroll list's content needs).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    /// <summary>Where children sit on the cross axis when they do not stretch.</summary>
    public LayoutAlignment CrossAlignment { get; set; } = LayoutAlignment.Center;
    /// <summary>Children take the group's full cross size (less padding).</summary>
    public bool StretchCrossAxis { get; set; } = true;
    /// <summary>The group's size along the axis follows its children.</summary>
    public bool FitContent { get; set; }

    protected abstract LayoutAxis Axis { get; }

    public void SetPadding(float all) => PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = all;

    /// <summary>Total size the children need along the axis, padding included.</summary>
    public float ContentSize()
    {
        float total = Axis == LayoutAxis.Vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight;
        int n = 0;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out var crt, out var element)) continue;
            total += MainSize(crt, element);
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        return total;
    }

    internal void Arrange(RectTransform self)
    {
        bool vertical = Axis == LayoutAxis.Vertical;
        if (FitContent)
        {
            float content = ContentSize();
            var size = self.Size;
            var wanted = vertical ? new Vector2(size.X, content) : new Vector2(content, size.Y);
            if (MathF.Abs((vertical ? size.Y : size.X) - content) > 0.001f) self.SetSize(wanted);
        }
        var rect = self.Rect;
        float cursor = vertical ? PaddingTop : PaddingLeft;
        float cross = vertical ? rect.Width - PaddingLeft - PaddingRight : rect.Height - PaddingTop - PaddingBottom;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out var crt, out var element)) continue;
            float main = MainSize(crt, element);
            float crossSize = StretchCrossAxis ? cross : (vertical ? crt.Size.X : crt.Size.Y);
            float crossOffset = StretchCrossAxis ? 0f : CrossAlignment switch
            {
                LayoutAlignment.Center => (cross - crossSize) * 0.5f,
                LayoutAlignment.End => cross - crossSize,
                _ => 0f,
            };
            var pivot = crt.Pivot;
            crt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
            if (vertical)
            {
                float x = PaddingLeft + crossOffset;
                crt.SizeDelta = new Vector2(crossSize, main);
                crt.AnchoredPosition = new Vector2(x + pivot.X * crossSize, -cursor - (1f - pivot.Y) * main);
            }
            else
            {
                float y = PaddingTop + crossOffset;
                crt.SizeDelta = new Vector2(main, crossSize);
                crt.AnchoredPosition = new Vector2(cursor + pivot.X * main, -y - (1f - pivot.Y) * crossSize);
            }
            cursor += main + Spacing;
        }
    }

    private static bool TryChild(Transform child, out RectTransform crt, out LayoutElement? element)
    {
        crt = null!;
        element = null;
        if (!child.GameObject.ActiveSelf) return false;
        var r = child.GameObject.GetComponent<RectTransform>();
        if (r == null) return false;
        element = child.GameObject.GetComponent<LayoutElement>();
        if (element != null && element.IsActiveAndEnabled && element.IgnoreLayout) return false;
        crt = r;
        return true;
    }

    private float MainSize(RectTransform crt, LayoutElement? element)
    {
        bool vertical = Axis == LayoutAxis.Vertical;
        if (element != null && element.IsActiveAndEnabled)
        {
            float preferred = vertical ? element.PreferredHeight : element.PreferredWidth;
            if (preferred >= 0f) return preferred;
        }
        return vertical ? crt.Size.Y : crt.Size.X;
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override LayoutAxis Axis => LayoutAxis.Vertical;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override LayoutAxis Axis => LayoutAxis.Horizontal;
}
