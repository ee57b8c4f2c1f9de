using System.Numerics;
using Raylib_cs;

namespace RagBrawl.Engine.UI;

/// <summary>
/// The one pointer the canvas reacts to: a position in window pixels (origin top-left, y down, as the
/// mouse reports it), a button that can be held, a wheel and typed characters. In a window it reads the
/// mouse and keyboard; tests and other input layers (touch fingers) feed it instead by switching
/// <see cref="Manual"/> on.
/// </summary>
public sealed class UIPointer
{
    private readonly Queue<int> typed = new();
    private bool feedDown;
    // Edges fed since the last poll: a press and release inside one frame is still a click.
    private bool pressFed, releaseFed, pressCarried;
    private Vector2 feedPosition;
    private float feedWheel;
    private bool feedBackspace, feedSubmit, feedCancel;

    /// <summary>When true the pointer only changes through the Feed/Press/Release calls.</summary>
    public bool Manual { get; set; }

    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public float Wheel { get; private set; }
    public bool BackspaceThisFrame { get; private set; }
    public bool SubmitThisFrame { get; private set; }
    public bool CancelThisFrame { get; private set; }

    // ---- feeding (tests, touch) ----

    public void MoveTo(Vector2 windowPixels) => feedPosition = windowPixels;
    public void Press(Vector2 windowPixels) { feedPosition = windowPixels; feedDown = true; pressFed = true; }
    public void Release() { if (feedDown) releaseFed = true; feedDown = false; }
    public void Release(Vector2 windowPixels) { feedPosition = windowPixels; Release(); }
    public void Scroll(float notches) => feedWheel += notches;
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) typed.Enqueue(rune.Value);
    }
    public void PressBackspace() => feedBackspace = true;
    public void PressSubmit() => feedSubmit = true;
    public void PressCancel() => feedCancel = true;

    /// <summary>Takes the next character typed this frame; false when none is left.</summary>
    public bool TryTakeTyped(out int codepoint) => typed.TryDequeue(out codepoint);

    /// <summary>Reads this frame's state: from the fed values, or from raylib when a window is open.</summary>
    internal void Poll(bool windowOpen)
    {
        bool wasHeld = Held;
        var previous = Position;
        if (!Manual && windowOpen)
        {
            feedPosition = Raylib.GetMousePosition();
            feedDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            // a click too quick for raylib's once-a-frame look is still a click
            if (Input.RawMouseButtons.TakeLostClick(Runtime.Current.Time.FrameCount, feedDown) && !wasHeld && !feedDown) pressFed = true;
            feedWheel += Raylib.GetMouseWheelMove();
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Enqueue(c);
            feedBackspace |= Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
            feedSubmit |= Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
            feedCancel |= Raylib.IsKeyPressed(KeyboardKey.Escape);
        }
        Position = feedPosition;
        Delta = Position - previous;
        bool down = feedDown;
        if (pressCarried)
        {
            // the second press of a release-and-press inside one frame lands the frame after its release
            pressCarried = false;
            Held = down;
            PressedThisFrame = down;
            ReleasedThisFrame = false;
        }
        else if (!wasHeld && !down && pressFed)
        {
            // pressed and released since the last frame: both edges now, so the click is not lost
            Held = false;
            PressedThisFrame = ReleasedThisFrame = true;
        }
        else if (wasHeld && down && releaseFed)
        {
            Held = false;
            PressedThisFrame = false;
            ReleasedThisFrame = true;
            pressCarried = true;
        }
        else
        {
            Held = down;
            PressedThisFrame = Held && !wasHeld;
            ReleasedThisFrame = !Held && wasHeld;
        }
        pressFed = releaseFed = false;
        Wheel = feedWheel;
        feedWheel = 0f;
        BackspaceThisFrame = feedBackspace;
        SubmitThisFrame = feedSubmit;
        CancelThisFrame = feedCancel;
        feedBackspace = feedSubmit = feedCancel = false;
    }

    /// <summary>Drops typed characters nobody took, so they do not pile up while no field has focus.</summary>
    internal void EndFrame() => typed.Clear();
}
