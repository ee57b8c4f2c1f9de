using System.Numerics;
using Raylib_cs;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Input;

/// <summary>
/// Input of one runtime, read at the start of every frame: the left mouse button and touches as fingers,
/// movement keys (WASD, arrows) and a gamepad's left stick as joystick axes and as one extra finger while held,
/// and <see cref="Simulated"/> input from code. Raises finger down, update and up events and a gesture event
/// per frame while any finger touches, then updates the joysticks. Without a window only simulated input exists.
/// </summary>
public sealed class InputSystem : IEarlyFrameSystem, IRenderSystem
{
    private const int MouseId = 0;
    private const int KeysId = 1;

    private readonly Runtime runtime;
    private readonly List<Finger> fingers = new();
    private readonly List<Finger> touching = new();
    private readonly Stack<Finger> spare = new();
    private readonly List<Joystick> joysticks = new();
    private readonly bool[] keysNow = new bool[512];
    private readonly bool[] keysBefore = new bool[512];
    private int nextIndex;

    private static readonly KeyCode[] TrackedKeys = Enum.GetValues<KeyCode>();

    private InputSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime's input system, made on first use.</summary>
    public static InputSystem Of(Runtime runtime) => runtime.GetSystem<InputSystem>() ?? runtime.AddSystem(new InputSystem(runtime));

    public SimulatedInput Simulated { get; } = new();

    /// <summary>Reads the real mouse, keyboard and gamepad while a window is open (tests may switch it off).</summary>
    public bool ReadDevices { get; set; } = true;

    /// <summary>Fingers touching this frame, plus those that went up this frame.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;
    /// <summary>Every frame while at least one finger touches, with the touching fingers.</summary>
    public event Action<IReadOnlyList<Finger>>? Gesture;

    /// <summary>Keyboard axes this frame (WASD and arrows), each -1..1, y forward.</summary>
    public Vector2 KeyAxes { get; private set; }
    /// <summary>Gamepad left stick (after the dead zone) plus the simulated stick.</summary>
    public Vector2 StickAxes { get; private set; }
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>Asked when a finger goes down: is this screen point over an interface element? Set by the UI layer.</summary>
    public Func<Vector2, bool>? IsOverGui { get; set; }

    /// <summary>Screen pixels per canvas unit. The UI layer may supply its own; by default a 1080 x 1920 canvas fitted into the screen.</summary>
    public Func<float>? CanvasScaleSource { get; set; }

    public float CanvasScale
    {
        get
        {
            float s = CanvasScaleSource?.Invoke() ?? MathF.Min(Screen.Width / 1080f, Screen.Height / 1920f);
            return s > 1e-6f ? s : 1f;
        }
    }

    /// <summary>The gamepad's start (menu) button went down this frame.</summary>
    public bool PadStartDown { get; private set; }

    public bool GetKey(KeyCode key) => (uint)key < 512 && keysNow[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < 512 && keysNow[(int)key] && !keysBefore[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < 512 && !keysNow[(int)key] && keysBefore[(int)key];

    internal void Add(Joystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }
    internal void Remove(Joystick j) => joysticks.Remove(j);
    internal IReadOnlyList<Joystick> Joysticks => joysticks;

    /// <summary>The first enabled joystick, or null: kept as joysticks are enabled and disabled, so nobody searches the scene for one.</summary>
    public Joystick? Joystick => joysticks.Count > 0 ? joysticks[0] : null;

    public void EarlyFrame()
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        // Fingers that went up last frame are done.
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (!f.Set) { fingers.RemoveAt(i); spare.Push(f); continue; }
            f.LastSet = true;
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += dt;
            f.Seen = false;
        }

        bool devices = ReadDevices && WindowedHost.IsWindowOpen;
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        Array.Clear(keysNow);
        if (devices) ReadKeys();
        foreach (var key in Simulated.HeldKeys) if ((uint)key < 512) keysNow[(int)key] = true;
        foreach (var key in Simulated.PressedKeys) if ((uint)key < 512) keysNow[(int)key] = true;

        PadStartDown = Simulated.PadStartPressed || (devices && Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight));
        KeyAxes = ReadKeyAxes();
        var stick = devices ? ReadStick() : Vector2.Zero;
        StickAxes = ClampLength(stick + Simulated.Stick);

        if (devices) ReadPointers();
        var contacts = Simulated.Contacts;
        for (int i = 0; i < contacts.Count; i++) Touch(FingerKind.Simulated, contacts[i].Id, contacts[i].Position);
        var taps = Simulated.Taps;
        for (int i = 0; i < taps.Count; i++) Touch(FingerKind.Simulated, taps[i].Id, taps[i].Position);
        Simulated.FrameRead();
        if (KeyAxes != Vector2.Zero || StickAxes.LengthSquared() > 1e-6f)
            Touch(FingerKind.Keys, KeysId, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.LastSet && !f.Seen) f.Set = false;
        }

        for (int i = 0; i < joysticks.Count; i++) joysticks[i].Refresh(this);
        RaiseEvents();
    }

    private void RaiseEvents()
    {
        touching.Clear();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Down) Raise(FingerDown, f, "FingerDown");
        }
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Set) { touching.Add(f); Raise(FingerUpdate, f, "FingerUpdate"); }
        }
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Up) Raise(FingerUp, f, "FingerUp");
        }
        if (touching.Count > 0 && Gesture != null)
        {
            try { Gesture(touching); }
            catch (Exception e) { runtime.ReportException(e, "Gesture"); }
        }
    }

    private void Raise(Action<Finger>? handler, Finger finger, string what)
    {
        if (handler == null) return;
        try { handler(finger); }
        catch (Exception e) { runtime.ReportException(e, what); }
    }

    private void Touch(FingerKind kind, int id, Vector2 position)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Kind == kind && f.SourceId == id && f.LastSet && !f.Seen)
            {
                f.Set = true;
                f.Seen = true;
                f.ScreenPosition = position;
                return;
            }
        }
        var finger = spare.Count > 0 ? spare.Pop() : new Finger();
        finger.Owner = this;
        finger.Kind = kind;
        finger.SourceId = id;
        finger.Index = nextIndex++;
        finger.Set = true;
        finger.LastSet = false;
        finger.Seen = true;
        finger.Age = 0f;
        finger.ScreenPosition = finger.LastScreenPosition = finger.StartScreenPosition = position;
        finger.StartedOverGui = kind != FingerKind.Keys && IsOverGui != null && IsOverGui(position);
        fingers.Add(finger);
    }

    private Vector2 ReadKeyAxes()
    {
        var v = Vector2.Zero;
        if (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow)) v.Y += 1f;
        if (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow)) v.Y -= 1f;
        if (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow)) v.X += 1f;
        if (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow)) v.X -= 1f;
        return ClampLength(v);
    }

    private void ReadKeys()
    {
        var keys = TrackedKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            int k = (int)keys[i];
            if (k > 0 && k < 512 && Raylib.IsKeyDown((KeyboardKey)k)) keysNow[k] = true;
        }
        // A key pressed and let go inside one frame is only in raylib's queue of presses: it still counts
        // as down for this frame.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < 512) keysNow[k] = true;
    }

    private Vector2 ReadStick()
    {
        if (!Raylib.IsGamepadAvailable(0)) return Vector2.Zero;
        // GLFW reports stick-up as -1.
        var g = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        float len = g.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        return g / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
    }

    private void ReadPointers()
    {
        int height = Screen.Height;
        int touches = Raylib.GetTouchPointCount();
        if (touches > 0)
        {
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                Touch(FingerKind.Touch, Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
            return;
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // a click quicker than a frame touches for one frame, like a tap
        if (down || (RawMouseButtons.TakeLostClick(runtime.Time.FrameCount, false) && !MouseHeldLastFrame()))
        {
            var p = Raylib.GetMousePosition();
            Touch(FingerKind.Mouse, MouseId, new Vector2(p.X, height - p.Y));
        }
    }

    private bool MouseHeldLastFrame()
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Kind == FingerKind.Mouse && fingers[i].LastSet) return true;
        return false;
    }

    internal static Vector2 ClampLength(Vector2 v)
    {
        float sq = v.LengthSquared();
        return sq > 1f ? v / MathF.Sqrt(sq) : v;
    }

    // ---- the joystick graphic ----

    /// <summary>Above the 3D scene; the UI canvas may draw before or after it by choosing its own order.</summary>
    public int RenderOrder => 900;

    public void Render()
    {
        if (!WindowedHost.IsWindowOpen) return;
        int height = Screen.Height;
        for (int i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (!j.ShowGraphic || !j.IsVisible) continue;
            var c = new Vector2(j.CenterScreen.X, height - j.CenterScreen.Y);
            var h = new Vector2(j.HandleScreen.X, height - j.HandleScreen.Y);
            float r = j.RadiusPixels;
            Raylib.DrawCircleV(c, r, new Color(255, 255, 255, 40));
            Raylib.DrawRing(c, r - MathF.Max(2f, r * 0.06f), r, 0f, 360f, 40, new Color(255, 255, 255, 170));
            Raylib.DrawCircleV(h, r * 0.42f, new Color(255, 255, 255, 200));
            Raylib.DrawRing(h, r * 0.42f - MathF.Max(1.5f, r * 0.03f), r * 0.42f, 0f, 360f, 28, new Color(60, 60, 70, 120));
        }
    }
}
