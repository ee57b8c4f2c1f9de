/*
 * Drives the input system and the on-screen joystick without a window, through the simulated
 * fingers, keys and stick of InputSystem. Setup fixes the screen size and makes a Runtime, its
 * InputSystem and a Joystick; a test then presses, moves or releases and steps a frame, because
 * the changes take effect when a frame runs. Finger positions are given in pixels but the radius
 * in canvas units, two of which make one pixel here.
 */
using System.Numerics;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Input;

public sealed class JoystickTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The caller owns the returned Runtime and has to dispose it.
    /// </summary>
    private static (Runtime rt, InputSystem input, Joystick stick) Setup(float radius = 160f)
    {
        Screen.SetHeadlessSize(540, 960);   // canvas scale 0.5: a radius of 160 canvas units is 80 px
        var rt = new Runtime(1);
        var input = InputSystem.Of(rt);
        var stick = new GameObject("joystick").AddComponent<Joystick>();
        stick.Radius = radius;
        return (rt, input, stick);
    }

    // Drag from (200, 300) by (dx, dy) pixels, y up, with an 80 px radius.
    [Theory]
    [InlineData(60f, 40f, 0.75f, 0.5f)]
    [InlineData(-80f, 0f, -1f, 0f)]
    [InlineData(0f, -40f, 0f, -0.5f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)]   // beyond the edge: clamped onto the circle
    [InlineData(0f, 0f, 0f, 0f)]
    public void Finger_drag_sets_the_axes(float dx, float dy, float h, float v)
    {
        var (rt, input, stick) = Setup();
        // A using declaration cannot take the tuple apart, so the runtime gets a second variable
        // that disposes it when the test ends.
        using var _ = rt;
        int id = input.Simulated.Press(new Vector2(200, 300));
        rt.Step(Dt);
        Assert.True(stick.IsVisible);
        // The base appears where the finger went down, not at a fixed place.
        Assert.Equal(new Vector2(200, 300), stick.CenterScreen);
        input.Simulated.Move(id, new Vector2(200 + dx, 300 + dy));
        rt.Step(Dt);
        // The axes are the drag divided by the 80 px radius: (60, 40) gives (0.75, 0.5). A drag of
        // (300, 400) is 500 px long and keeps only its direction, (0.6, 0.8).
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);

        input.Simulated.Release(id);
        rt.Step(Dt);
        Assert.False(stick.IsVisible);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Opposite keys cancel out, two keys for the same direction count once, and a diagonal is
    /// scaled to length one, so each axis gets about 0.7071.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.W }, -0.7071f, 0.7071f)]
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void Movement_keys_set_the_axes(KeyCode[] keys, float h, float v)
    {
        var (rt, input, stick) = Setup();
        using var _ = rt;
        foreach (var k in keys) input.Simulated.HoldKey(k);
        rt.Step(Dt);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.False(stick.IsVisible);   // keys drive the axes without showing the graphic
    }

    [Fact]
    public void Stick_and_keys_add_up_to_at_most_length_one()
    {
        var (rt, input, stick) = Setup();
        using var _ = rt;
        input.Simulated.Stick = new Vector2(0f, 0.5f);
        rt.Step(Dt);
        Assert.Equal(0.5f, stick.Vertical, 3);
        input.Simulated.HoldKey(KeyCode.D);
        rt.Step(Dt);
        // The stick's (0, 0.5) and the key's (1, 0) add up to a length of about 1.118, which is
        // cut back to 1.
        Assert.Equal(1f, stick.Direction.Length(), 3);
    }

    [Fact]
    public void Dynamic_base_follows_a_finger_dragged_past_the_edge()
    {
        var (rt, input, stick) = Setup();
        using var _ = rt;
        stick.Kind = JoystickKind.Dynamic;
        int id = input.Simulated.Press(new Vector2(100, 100));
        rt.Step(Dt);
        input.Simulated.Move(id, new Vector2(400, 100));
        rt.Step(Dt);
        // The finger is 300 px from the base, 220 more than the radius, so the base moves by those
        // 220 px from x = 100 to 320.
        Assert.Equal(new Vector2(320, 100), stick.CenterScreen);
        input.Simulated.Move(id, new Vector2(320, 100));
        rt.Step(Dt);
        // The finger now lies on the moved base and reads zero; measured from the old base it
        // would still be at full deflection.
        Assert.Equal(0f, stick.Horizontal, 3);
    }

    [Fact]
    public void Fingers_that_start_over_the_interface_do_not_grab_the_joystick()
    {
        var (rt, input, stick) = Setup();
        using var _ = rt;
        input.IsOverGui = p => p.Y > 800f;
        int id = input.Simulated.Press(new Vector2(270, 900));
        rt.Step(Dt);
        Assert.False(stick.IsHeld);
        Assert.True(input.Fingers[0].StartedOverGui);
        // The release and a new press fall into the same step. Where a finger starts decides for
        // that finger alone, so the new one may grab the stick.
        input.Simulated.Release(id);
        input.Simulated.Press(new Vector2(270, 200));
        rt.Step(Dt);
        Assert.True(stick.IsHeld);
    }

    private sealed class EventLog
    {
        public readonly List<string> Lines = new();
        public int Gestures;
        public void Hook(InputSystem input)
        {
            input.FingerDown += f => Lines.Add($"down {f.Kind}");
            input.FingerUp += f => Lines.Add($"up {f.Kind}");
            // Raised per frame while there are fingers, not per finger, so the count equals the
            // frames with a touch.
            input.Gesture += fingers => Gestures++;
        }
    }

    [Fact]
    public void Finger_down_and_up_are_raised_once_each()
    {
        var (rt, input, _) = Setup();
        using var __ = rt;
        var log = new EventLog();
        log.Hook(input);
        int id = input.Simulated.Press(new Vector2(10, 10));
        rt.StepFrames(5, Dt);
        input.Simulated.Move(id, new Vector2(50, 10));
        rt.StepFrames(5, Dt);
        input.Simulated.Release(id);
        rt.StepFrames(5, Dt);
        Assert.Equal(["down Simulated", "up Simulated"], log.Lines);
        // Five frames after the press and five after the move; the frames from the release on add
        // none.
        Assert.Equal(10, log.Gestures);
        Assert.Empty(input.Fingers);
    }

    [Theory]
    [InlineData(3, 0f, true)]
    [InlineData(3, 40f, false)]    // moved too far
    [InlineData(30, 0f, false)]    // held too long
    public void A_short_still_touch_is_a_tap(int frames, float move, bool tap)
    {
        var (rt, input, _) = Setup();
        using var __ = rt;
        // Null until the event arrives, so a FingerUp that is never raised fails both the true and
        // the false rows.
        bool? seen = null;
        input.FingerUp += f => seen = f.IsTap;
        int id = input.Simulated.Press(new Vector2(100, 100));
        // One more step follows the move, so the finger is held for exactly the given number of
        // frames: 3 are 0.05 s, 30 are 0.5 s.
        rt.StepFrames(frames - 1, Dt);
        input.Simulated.Move(id, new Vector2(100 + move, 100));
        rt.Step(Dt);
        input.Simulated.Release(id);
        rt.Step(Dt);
        Assert.Equal(tap, seen);
    }

    [Fact]
    public void Holding_a_key_counts_as_a_finger_and_two_fingers_are_two_fingers()
    {
        var (rt, input, stick) = Setup();
        using var __ = rt;
        var log = new EventLog();
        log.Hook(input);
        input.Simulated.HoldKey(KeyCode.W);
        rt.StepFrames(3, Dt);
        int id = input.Simulated.Press(new Vector2(100, 100));
        rt.StepFrames(3, Dt);
        // The held key counts as one finger of kind Keys beside the simulated touch.
        Assert.Equal(2, TouchInput.TouchCount);
        Assert.True(stick.IsHeld);
        input.Simulated.ReleaseKey(KeyCode.W);
        rt.Step(Dt);
        Assert.True(stick.IsHeld);           // the real finger still holds it
        input.Simulated.Release(id);
        rt.Step(Dt);
        Assert.Equal(["down Keys", "down Simulated", "up Keys", "up Simulated"], log.Lines);
    }

    [Fact]
    public void Fingers_report_canvas_units_and_key_presses_last_one_frame()
    {
        var (rt, input, _) = Setup();
        using var __ = rt;
        input.Simulated.Press(new Vector2(270, 480));
        input.Simulated.HoldKey(KeyCode.Space);
        rt.Step(Dt);
        // Pixels are divided by the canvas scale of 0.5, so (270, 480) becomes (540, 960).
        Assert.Equal(new Vector2(540, 960), input.Fingers[0].CanvasPosition);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        rt.Step(Dt);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        input.Simulated.ReleaseKey(KeyCode.Space);
        rt.Step(Dt);
        Assert.True(input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Input_frames_allocate_nothing_in_steady_state()
    {
        var (rt, input, stick) = Setup();
        using var __ = rt;
        int id = input.Simulated.Press(new Vector2(100, 100));
        input.Simulated.HoldKey(KeyCode.W);
        // Makes the measured frames raise the event to a real listener. The static lambda captures
        // nothing.
        input.Gesture += static _ => { };
        // Lets the one-time allocations of the first frames happen before the measurement starts.
        rt.StepFrames(10, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Runs x from 100 to 149 and round again, so the measured frames handle a moving
            // finger and not an idle one.
            input.Simulated.Move(id, new Vector2(100 + i % 50, 100));
            rt.Step(Dt);
        }
        // The difference is worked out before Assert.Equal is entered, so what the assertion
        // itself allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(stick.IsHeld);
    }
}
