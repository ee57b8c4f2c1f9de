/*
 * Checks where the UI layout puts rectangles in windows of different sizes. A UiBed supplies a
 * canvas in a headless window; the tests add elements under its root, run a frame so that the
 * layout is worked out, and then read WorldRect. World rectangles are in window pixels with y up,
 * while sizes and anchored positions are in canvas units that the canvas scale turns into pixels.
 * A change to an element, a group or the window therefore shows only after the next Frame call.
 */
using System.Numerics;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale comes from the ratios of the window to 1080 by 1920. For 1280 by 720 these are
    /// 1.185 and 0.375. Match 0 takes the first and match 1 the second; 0.5 takes their geometric
    /// mean, 0.6667, and not the average 0.78, so 300 by 150 becomes 200 by 100. Its corner is then
    /// 640 - 100 = 540 and 360 - 50 = 310.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2, Vector2, Vector2, UIRect> Placements => new()
    {
        // name, window, match, anchor, pivot, anchored position, size, expected window rect (pixels, y up)
        { "top-left, half scale", new(540, 960), 0.5f, new(0, 1), new(0, 1), new(20, -20), new(200, 100), new UIRect(10, 900, 100, 50) },
        { "top-left, full scale", new(1080, 1920), 0.5f, new(0, 1), new(0, 1), new(20, -20), new(200, 100), new UIRect(20, 1800, 200, 100) },
        { "bottom-right corner", new(540, 960), 0.5f, new(1, 0), new(1, 0), new(-40, 60), new(100, 100), new UIRect(470, 30, 50, 50) },
        { "centre, landscape, blended match", new(1280, 720), 0.5f, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 150), new UIRect(540, 310, 200, 100) },
        { "top edge, landscape, width match", new(1280, 720), 0f, new(0.5f, 1), new(0.5f, 1), new(0, -54), new(270, 54), new UIRect(480, 592, 320, 64) },
        { "centre, landscape, height match", new(1280, 720), 1f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(480, 0), new(480, 192), new UIRect(730, 324, 180, 72) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Elements_land_where_their_anchors_put_them_at_each_window_size(string name, Vector2 window, float match,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, UIRect expected)
    {
        using var bed = new UiBed(window.X, window.Y);
        // With Expand on, the smaller ratio would set the scale, and the match value under test
        // would not decide it.
        bed.Canvas.Expand = false;
        bed.Canvas.MatchWidthOrHeight = match;
        var rt = UIFactory.CreateElement(name, bed.Root, anchor, position, size, pivot);
        bed.Frame();
        AssertRect(expected, rt.WorldRect);
    }

    /// <summary>
    /// Insets scale with the canvas. At 540 by 960 the scale is 0.5, so the width is 540 - (10 +
    /// 30) * 0.5 = 520 and the height 960 - (20 + 40) * 0.5 = 930.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 5, 10, 520, 930)]
    [InlineData(1080, 1920, 10, 20, 1040, 1860)]
    public void Stretched_elements_follow_the_canvas_with_their_insets(float w, float h, float x, float y, float width, float height)
    {
        using var bed = new UiBed(w, h);
        var rt = UIFactory.CreateStretched("Panel", bed.Root, left: 10, bottom: 20, right: 30, top: 40);
        bed.Frame();
        AssertRect(new UIRect(x, y, width, height), rt.WorldRect);
    }

    // a full-height column of the reference layout: in every window it fits whole, at the smaller ratio
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(900, 600, 0.3125f)]
    [InlineData(540, 1170, 0.5f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void A_canvas_from_the_factory_keeps_the_whole_reference_area_in_any_window(float w, float h, float scale)
    {
        using var bed = new UiBed(w, h);
        var column = UIFactory.CreateElement("Column", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        bed.Frame();
        // At 900 by 600 the ratios are 0.8333 and 0.3125. The smaller one wins, and the column
        // becomes 337.5 by 600 pixels, which just fits the height.
        Assert.Equal(scale, bed.Canvas.ScaleFactor, 4);
        var r = column.WorldRect;
        Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.X + r.Width <= w + 0.01f && r.Y + r.Height <= h + 0.01f, $"{r.X} {r.Y} {r.Width} {r.Height}");
    }

    [Fact]
    public void A_layout_group_added_or_removed_between_frames_arranges_from_the_next_frame_on()
    {
        using var bed = new UiBed(1080, 1920);
        var panel = UIFactory.CreateElement("Panel", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var a = UIFactory.CreateElement("A", panel.Transform, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var b = UIFactory.CreateElement("B", panel.Transform, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        bed.Frame();
        // Both elements share one anchor and size, so they overlap until a group spreads them.
        Assert.Equal(a.WorldRect.Y, b.WorldRect.Y);

        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        bed.Frame();
        Assert.NotEqual(a.WorldRect.Y, b.WorldRect.Y);

        // without the group an element stays where it is put
        GameObject.Destroy(group);
        bed.Frame();
        // The height is read after the group is gone, so the check depends only on the move that
        // follows. At 1080 by 1920 one unit is one pixel, and 150 units must show as 150.
        float y = b.WorldRect.Y;
        b.AnchoredPosition += new Vector2(0f, 150f);
        bed.Frame();
        Assert.Equal(y + 150f, b.WorldRect.Y, 2);
    }

    /// <summary>
    /// The element's centre sits 50 units in from the top-right corner. At half scale that is (515,
    /// 935), which puts the corner of the 50 pixel box at (490, 910). Doubling the window doubles
    /// all four numbers.
    /// </summary>
    [Fact]
    public void A_resized_window_moves_anchored_elements_on_the_next_frame()
    {
        using var bed = new UiBed(540, 960);
        var corner = UIFactory.CreateElement("Corner", bed.Root, new(1, 1), new(-50, -50), new(100, 100));
        bed.Frame();
        AssertRect(new UIRect(490, 910, 50, 50), corner.WorldRect);
        bed.Ui.HeadlessWindowSize = new Vector2(1080, 1920);
        bed.Frame();
        AssertRect(new UIRect(980, 1820, 100, 100), corner.WorldRect);
    }

    /// <summary>
    /// The canvas scale of 0.5 comes on top, so the box is 100 by 50 pixels before its own scale.
    /// WorldRect is the upright box around the turned shape, hence a quarter turn swaps the sides
    /// to 50 by 100. The pivot is the centre, which must stay at (270, 480).
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 200, 100)]
    [InlineData(1f, 90f, 50, 100)]
    [InlineData(0.5f, 0f, 50, 25)]
    public void Local_scale_and_rotation_turn_the_rectangle_about_its_pivot(float scale, float degrees, float width, float height)
    {
        using var bed = new UiBed(540, 960);
        var rt = UIFactory.CreateElement("Box", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        rt.Scale = new Vector2(scale, scale);
        rt.Rotation = degrees;
        bed.Frame();
        var r = rt.WorldRect;
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(height, r.Height, 2);
        Assert.Equal(270f, r.Center.X, 2);
        Assert.Equal(480f, r.Center.Y, 2);
    }

    [Fact]
    public void Moving_the_transform_carries_over_into_the_anchored_position()
    {
        using var bed = new UiBed(540, 960);
        var rt = UIFactory.CreateElement("Toast", bed.Root, new(0.5f, 1f), new(0, -100), new(400, 100));
        bed.Frame();
        var local = rt.Transform.LocalPosition;
        // The position is changed from outside, behind the layout's back. The next frame must take
        // it over as -100 - 510 = -610 and not put the old place back.
        rt.Transform.LocalPosition = local + new Vector3(0, -510, 0);
        bed.Frame();
        Assert.Equal(new Vector2(0, -610), rt.AnchoredPosition);
        // The offset must also not be applied a second time by the layout.
        Assert.Equal(local.Y - 510, rt.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Layout_groups_stack_children_and_can_fit_their_content()
    {
        using var bed = new UiBed(1080, 1920);
        // The anchor and pivot are both at the top, so the list grows downwards from 1920 when its
        // height is fitted.
        var list = UIFactory.CreateElement("List", bed.Root, new(0.5f, 1f), Vector2.Zero, new(500, 10), new(0.5f, 1f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.SetPadding(20);
        group.FitContent = true;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++) { rows[i] = RectTransform.Create("Row" + i, list.Transform); rows[i].SizeDelta = new Vector2(0, 100 + i * 50); }
        // An inactive child must add neither height nor spacing to the sum below.
        var hidden = RectTransform.Create("Hidden", list.Transform);
        hidden.GameObject.SetActive(false);
        bed.Frame();

        // The starting height of 10 is replaced by padding, rows and two gaps, 510 in all. The row
        // tops follow as 1900, 1790 and 1630.
        Assert.Equal(20 + 100 + 10 + 150 + 10 + 200 + 20, list.Size.Y, 2);
        float top = 1920;
        Assert.Equal(top - 20, rows[0].WorldRect.YMax, 2);
        Assert.Equal(top - 20 - 100 - 10, rows[1].WorldRect.YMax, 2);
        Assert.Equal(top - 20 - 100 - 10 - 150 - 10, rows[2].WorldRect.YMax, 2);
        Assert.Equal(460, rows[2].WorldRect.Width, 2); // stretched across less the padding
    }

    /// <summary>
    /// Compares to two decimals, because scaling leaves small float errors.
    /// </summary>
    internal static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
