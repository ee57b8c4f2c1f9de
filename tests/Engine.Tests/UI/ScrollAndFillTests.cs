/*
 * Drives a scroll list with a scripted pointer, and checks the geometry of partly filled images by
 * calling it directly. The list tests start from MakeList, which returns the bed, the list and one
 * click counter per row; the caller owns the bed and disposes it. Pointer input is given in window
 * pixels while offsets are in canvas units, at two units a pixel, and results are read after the
 * bed has stepped frames. The fill tests need no frames.
 */
using System.Numerics;
using RagBrawl.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;

namespace RagBrawl.Engine.Tests.UI;

public class ScrollAndFillTests
{
    /// <summary>A 600-unit window over ten 100-unit rows (range 400), in a 540 x 960 window (2 units a pixel).</summary>
    private static (UiBed bed, ScrollRect list, int[] clicks) MakeList()
    {
        var bed = new UiBed();
        // The outer box is 632 units so that the inner window comes to 600; the expected range of
        // 400 depends on it (1000 units of rows less 600).
        var list = UIFactory.CreateScrollList("List", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(632, 632), Color4.Gray, spacing: 0f, scrollbar: true);
        var clicks = new int[10];
        for (int i = 0; i < 10; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, so a later click
            // would read i as 10 and index past the array.
            int index = i;
            var row = RectTransform.Create("Row" + i, list.Content!.Transform);
            row.SizeDelta = new Vector2(0, 100);
            UIFactory.AddImage(row, Color4.White);
            row.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks[index]++);
        }
        // One frame runs before the list is handed out, so the tests read a scroll range that
        // already counts the ten rows.
        bed.Frame();
        return (bed, list, clicks);
    }

    [Theory]
    [InlineData(0f, -100f, 200f)]   // finger up 100 px: 200 units down the list
    [InlineData(0f, -400f, 400f)]   // past the end: held at the end
    [InlineData(0f, 150f, 0f)]      // down at the top: stays at the top
    [InlineData(-1f, 0f, 120f)]     // one wheel notch down
    [InlineData(-9f, 0f, 400f)]     // many notches: the end
    [InlineData(3f, 0f, 0f)]        // wheel up at the top
    public void The_list_never_scrolls_past_its_ends(float wheel, float dragPixels, float expectedOffset)
    {
        var (bed, list, _) = MakeList();
        using var _bed = bed;
        // With inertia on, the list could coast after the release, and the offset would no longer
        // equal the dragged distance.
        list.Inertia = false;
        Assert.Equal(400f, list.ScrollRange, 2);
        var centre = bed.CentreOf(list.Rect());
        if (dragPixels != 0f) bed.Drag(centre, centre + new Vector2(0, dragPixels));
        if (wheel != 0f)
        {
            bed.Ui.Pointer.MoveTo(centre);
            bed.Ui.Pointer.Scroll(wheel);
            bed.Frame();
        }
        Assert.Equal(expectedOffset, list.Offset, 1);
        // The normalized position runs from 1 at the top to 0 at the end, so an offset of 120
        // gives 1 - 120/400 = 0.7, and the scrollbar must show the same value.
        Assert.Equal(1f - expectedOffset / 400f, list.VerticalNormalizedPosition, 3);
        Assert.Equal(list.VerticalNormalizedPosition, list.VerticalScrollbar!.Value, 3);
    }

    [Fact]
    public void Dragging_a_list_of_buttons_scrolls_it_without_clicking_a_row()
    {
        var (bed, list, clicks) = MakeList();
        using var _bed = bed;
        var centre = bed.CentreOf(list.Rect());
        // Sixty pixels are 120 units, more than one row's height. Press and release both land
        // inside the list, so only drag detection keeps this from counting as a click.
        bed.Drag(centre, centre + new Vector2(0, -60));
        Assert.All(clicks, c => Assert.Equal(0, c));
        Assert.True(list.Offset > 0f);
        // a plain tap still clicks the row under it
        bed.Click(centre);
        // The total is checked rather than one counter, so the test does not depend on which row
        // has ended up under the centre.
        Assert.Equal(1, clicks.Sum());
    }

    [Fact]
    public void Rows_scrolled_out_of_the_window_cannot_be_clicked()
    {
        var (bed, list, clicks) = MakeList();
        using var _bed = bed;
        list.SetOffset(400f);
        bed.Frame();
        var firstRow = list.Content!.Transform.GetChild(0).GameObject.Rect();
        // At offset 400 the first row's centre is 350 units above the list's window but still
        // inside the game window, so only clipping by the list can hide it. Hitting nothing and
        // hitting something without a button both pass.
        Assert.Null(bed.Ui.Raycast(bed.CentreOf(firstRow))?.GetComponent<Button>());
    }

    [Fact]
    public void A_shrinking_list_is_pulled_back_into_range_and_the_scrollbar_follows()
    {
        var (bed, list, _) = MakeList();
        using var _bed = bed;
        list.VerticalScrollbar!.Value = 0f; // the bar moves the list to its end
        Assert.Equal(400f, list.Offset, 1);
        // Hiding rows 9 to 6 leaves six, 600 units in all, which just fill the window: the range
        // drops to 0 and the old offset of 400 is no longer valid.
        for (int i = 9; i >= 6; i--) list.Content!.Transform.GetChild(i).GameObject.SetActive(false);
        bed.Frame(2);
        Assert.Equal(0f, list.Offset, 1);
        Assert.Equal(1f, list.VerticalScrollbar.Size, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 50f, 200f, 50f)]   // from the bottom (y down in draw units)
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0f, 0f, 200f, 100f)] // clamped to full
    [InlineData(FillMethod.Horizontal, 0, -3f, 0f, 0f, 0f, 100f)]    // clamped to empty
    public void Fill_amount_shows_that_part_of_the_image(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var bed = new UiBed();
        var image = UIFactory.AddImage(UIFactory.CreateElement("Bar", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(200, 100)), Color4.Green);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var (part, uv) = image.LinearPart(new Rectangle(0, 0, 200, 100));
        Assert.Equal((x, y, w, h), (part.X, part.Y, part.Width, part.Height));
        // The texture part must shrink along with the drawn part, or the picture would be squeezed
        // instead of cut off. The comparison uses the property as read back, so an amount of 1.7
        // is held against its clamped value.
        Assert.Equal(image.FillAmount, method == FillMethod.Horizontal ? uv.Width : uv.Height, 4);
    }

    [Theory]
    [InlineData(0.25f, 90f, 0f, 100f)]   // from the bottom, clockwise on screen: ends at the left middle
    [InlineData(0.5f, 90f, 50f, 0f)]     // half: ends at the top middle
    public void A_radial_fill_runs_round_the_rectangle_edge(float amount, float start, float endX, float endY)
    {
        Span<Vector2> rim = stackalloc Vector2[80];
        // RadialRim writes its points into the caller's buffer and returns how many it wrote, so
        // the end of the arc is rim[n - 1] and not the last slot. An amount of 0.25 sweeps 90
        // degrees, from (50, 200) to (0, 100).
        int n = Image.RadialRim(new Rectangle(0, 0, 100, 200), start, amount * 360f, rim);
        Assert.Equal(new Vector2(50, 200), Round(rim[0]));
        var last = Round(rim[n - 1]);
        Assert.Equal(endX, last.X, 1);
        Assert.Equal(endY == 0f ? 0f : endY, last.Y, 1);
    }

    /// <summary>
    /// Takes float noise out of the rim points, because the start point is compared for exact
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
