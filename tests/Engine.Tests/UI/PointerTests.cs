/*
 * Checks how pointer and keyboard input reaches buttons, input fields and scroll lists. Input is
 * queued on the bed's Pointer and takes effect when a frame runs, so the tests alternate between
 * the two, and a first frame gives the elements their places before anything is aimed at. Buttons
 * report through callbacks that raise a counter, which shows missing as well as repeated clicks.
 * Two smaller classes cover the memory use of steady frames and several pointer events that fall
 * into one frame.
 */
using System.Numerics;
using RagBrawl.Engine.UI;

namespace RagBrawl.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// What lies over the button in the click test. The two blocking kinds differ only in alpha,
    /// the other panels in whether they take part in raycasts.
    /// </summary>
    public enum Cover { None, BlockingPanel, PassThroughPanel, InvisibleBlockingPanel, InactivePanel }

    /// <summary>
    /// A click needs all of these at once: no active blocking cover, an interactable button, an
    /// interactable group above it and a pointer on the button. Each failing row breaks just one of
    /// them. The invisible panel still blocks, so alpha 0 does not let the pointer through.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, true, true, true, true)]
    [InlineData(Cover.BlockingPanel, true, true, true, false)]
    [InlineData(Cover.InvisibleBlockingPanel, true, true, true, false)]
    [InlineData(Cover.PassThroughPanel, true, true, true, true)]
    [InlineData(Cover.InactivePanel, true, true, true, true)]
    [InlineData(Cover.None, false, true, true, false)]
    [InlineData(Cover.None, true, false, true, false)]
    [InlineData(Cover.None, true, true, false, false)]
    public void Buttons_click_only_when_reachable_and_interactable(Cover cover, bool buttonInteractable, bool groupInteractable, bool onTheButton, bool clicks)
    {
        using var bed = new UiBed();
        var holder = UIFactory.CreateStretched("Holder", bed.Root);
        // The group sits on the parent, so its flag has to pass down to the button.
        holder.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        int clicked = 0;
        var button = UIFactory.CreateButton("Button", holder.Transform, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Green, "OK", 40, Color4.White, () => clicked++);
        button.Interactable = buttonInteractable;
        if (cover != Cover.None)
        {
            var panel = UIFactory.CreateStretched("Panel", bed.Root); // drawn after, so on top
            UIFactory.AddImage(panel, new Color4(0, 0, 0, cover == Cover.InvisibleBlockingPanel ? 0f : 0.5f));
            var group = panel.GameObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = cover != Cover.PassThroughPanel;
            if (cover == Cover.InactivePanel) panel.GameObject.SetActive(false);
        }
        bed.Frame();

        // The point (20, 20) is close to a window corner, far from the centred button.
        var at = onTheButton ? bed.CentreOf(button.Rect()) : new Vector2(20, 20);
        bed.Click(at);

        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click()
    {
        using var bed = new UiBed();
        int clicked = 0;
        var button = UIFactory.CreateButton("Button", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Green, "", 40, Color4.White, () => clicked++);
        bed.Frame();
        var centre = bed.CentreOf(button.Rect());
        bed.Ui.Pointer.Press(centre);
        bed.Frame();
        // The press is visible only after a frame, and a held button shrinks to 0.95.
        Assert.True(button.IsPressed);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 3);
        // Released in a corner, the press must end without a click and the button must return to
        // full size.
        bed.Ui.Pointer.Release(new Vector2(5, 5));
        bed.Frame();
        Assert.Equal(0, clicked);
        Assert.False(button.IsPressed);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_click_to_the_button()
    {
        using var bed = new UiBed();
        int clicked = 0;
        var button = UIFactory.CreateButton("Button", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Green, "Go", 40, Color4.White, () => clicked++);
        button.GetComponentInChildren<Text>()!.RaycastTarget = true; // the label itself is hit
        bed.Frame();
        // Makes sure that the ray really stops at the label; otherwise the click below would prove
        // nothing about passing it on.
        Assert.IsType<Text>(bed.Ui.Raycast(bed.CentreOf(button.Rect())));
        bed.Click(bed.CentreOf(button.Rect()));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void The_higher_canvas_takes_the_pointer()
    {
        using var bed = new UiBed();
        int lower = 0, upper = 0;
        UIFactory.CreateButton("Lower", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Green, "", 40, Color4.White, () => lower++);
        var top = UIFactory.CreateCanvas("Popup", sortOrder: 5);
        UIFactory.CreateButton("Upper", top.Transform, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Red, "", 40, Color4.White, () => upper++);
        bed.Frame();
        // This is the middle of a 540 by 960 window, where both buttons lie. The canvas with sort
        // order 5 wins, and the lower button must not get the click as well.
        bed.Click(new Vector2(270, 480));
        Assert.Equal((0, 1), (lower, upper));
    }

    /// <summary>
    /// "安娜 Bob" is exactly 6 characters long, so it fills the limit and the seventh is dropped. The
    /// backspace proves that: had the last character been kept, it would be the one removed, and
    /// "Bob" would still be whole.
    /// </summary>
    [Fact]
    public void The_name_field_takes_typed_characters_up_to_its_limit_and_ends_on_enter()
    {
        using var bed = new UiBed();
        var rt = UIFactory.CreateElement("Field", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(600, 100));
        UIFactory.AddImage(rt, Color4.White);
        var field = rt.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 6;
        field.TextComponent = UIFactory.AddText(UIFactory.CreateStretched("Text", rt.Transform), "", 40, Color4.Black);
        string? submitted = null;
        field.OnEndEdit.AddListener(v => submitted = v);
        bed.Frame();

        // The field takes typed text only while it has the focus, which this click gives it.
        bed.Click(bed.CentreOf(rt));
        Assert.True(field.IsFocused);
        bed.Ui.Pointer.Type("安娜 Bob\u0416"); // the last one is not in the font
        bed.Frame();
        bed.Ui.Pointer.PressBackspace();
        bed.Frame();
        bed.Ui.Pointer.PressSubmit();
        bed.Frame();

        Assert.False(field.IsFocused);
        Assert.Equal("安娜 Bo", field.Value);
        // The listener must receive the text as it stands after the backspace.
        Assert.Equal("安娜 Bo", submitted);
    }
}

/// <summary>
/// Guards the per-frame UI path against garbage, using a list of 30 rows with image, text and
/// button while it is dragged.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void Laying_out_and_dragging_a_full_canvas_allocates_nothing()
    {
        using var bed = new UiBed();
        var list = UIFactory.CreateScrollList("List", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(800, 1200), Color4.Gray);
        for (int i = 0; i < 30; i++)
        {
            var row = RectTransform.Create("Row" + i, list.Content!.Transform);
            row.SizeDelta = new Vector2(0, 100);
            UIFactory.AddImage(row, Color4.White, ImageShape.RoundedRectangle);
            UIFactory.AddText(UIFactory.CreateStretched("Name", row.Transform), "玩家 " + i, 40, Color4.Black);
            row.GameObject.AddComponent<Button>();
        }
        UIFactory.CreateButton("Play", bed.Root, new(0.5f, 0.1f), Vector2.Zero, new(400, 150), Color4.Green, "升级", 60, Color4.White);
        var centre = bed.CentreOf(list.Rect());
        bed.Ui.Pointer.Press(centre);
        // The press starts the drag, and three frames let first-time work finish before the
        // counter is read.
        bed.Frame(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The pointer moves 3 pixels per frame, up to 117 away from the centre, then jumps
            // back and starts again, three times in 120 frames.
            bed.Ui.Pointer.MoveTo(centre + new Vector2(0, -(i % 40) * 3));
            // The two UI phases are called directly, so other work of the runtime's frame is not
            // measured.
            bed.Ui.EarlyFrame();
            bed.Ui.LateFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the drag really scrolled, as an idle list would prove little. The rows add up
        // to 3000 units against a view of 1200, which leaves room to move.
        Assert.True(list.Offset > 0f);
    }
}

/// <summary>
/// Covers several pointer events between two frames, which would be lost if a frame looked only at
/// the final state of the button.
/// </summary>
public class ShortClickTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        using var bed = new UiBed();
        int clicked = 0;
        var button = UIFactory.CreateButton("Button", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Green, "", 40, Color4.White, () => clicked++);
        bed.Frame();
        var centre = bed.CentreOf(button.Rect());

        bed.Ui.Pointer.Press(centre);
        bed.Ui.Pointer.Release(centre);
        bed.Frame();
        Assert.Equal(1, clicked);
        Assert.False(button.IsPressed);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        // A further frame without input must not repeat the click.
        bed.Frame();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_release_and_a_new_press_inside_one_frame_click_once_and_hold_again()
    {
        using var bed = new UiBed();
        int clicked = 0;
        var button = UIFactory.CreateButton("Button", bed.Root, new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color4.Green, "", 40, Color4.White, () => clicked++);
        bed.Frame();
        var centre = bed.CentreOf(button.Rect());
        bed.Ui.Pointer.Press(centre);
        bed.Frame();

        // The release ends the first hold and counts as a click; the press after it starts a
        // second hold that has not clicked yet.
        bed.Ui.Pointer.Release(centre);
        bed.Ui.Pointer.Press(centre);
        bed.Frame();
        Assert.Equal(1, clicked);
        // The held state is checked only after one more frame, so the test does not demand that
        // the new press is taken up in the same frame as the release.
        bed.Frame();
        Assert.True(button.IsPressed);
        bed.Ui.Pointer.Release(centre);
        bed.Frame();
        Assert.Equal(2, clicked);
    }
}
