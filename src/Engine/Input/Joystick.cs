using System.Numerics;

namespace RagBrawl.Engine.Input;

public enum JoystickKind
{
    /// <summary>Stays where it is placed; always shown.</summary>
    Fixed,
    /// <summary>Appears where the finger goes down, stays there while held, hides on release.</summary>
    Floating,
    /// <summary>Like floating, but the base follows a finger that drags past the edge.</summary>
    Dynamic,
}

/// <summary>
/// The on-screen joystick: horizontal and vertical axes -1..1 from the finger that holds it (distance from the
/// base over <see cref="Radius"/>), plus the movement keys and the gamepad stick, the sum clamped to length 1.
/// Positions in canvas units are divided by the input system's canvas scale; screen values are pixels, y up.
/// </summary>
public sealed class Joystick : Behaviour
{
    private InputSystem? input;

    public JoystickKind Kind { get; set; } = JoystickKind.Floating;
    /// <summary>How far the handle travels, in canvas units.</summary>
    public float Radius { get; set; } = 150f;
    /// <summary>Axes below this length read as zero.</summary>
    public float DeadZone { get; set; }
    /// <summary>Where a fixed joystick sits, in canvas units from the bottom-left corner.</summary>
    public Vector2 FixedCanvasPosition { get; set; } = new(540f, 360f);
    /// <summary>Draws the simple ring and knob of the input layer; turn off when the UI draws its own.</summary>
    public bool ShowGraphic { get; set; } = true;
    /// <summary>Fingers that went down over an interface element do not grab the joystick.</summary>
    public bool IgnoreFingersOverGui { get; set; } = true;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The finger holding the joystick, or null.</summary>
    public Finger? ActiveFinger { get; private set; }
    public bool IsHeld => ActiveFinger != null;
    public bool IsVisible => Kind == JoystickKind.Fixed || ActiveFinger != null;
    public Vector2 CenterScreen { get; private set; }
    public Vector2 HandleScreen { get; private set; }
    public float RadiusPixels => Radius * (input?.CanvasScale ?? 1f);

    protected override void OnEnable()
    {
        input = InputSystem.Of(Runtime.Current);
        input.Add(this);
    }

    protected override void OnDisable()
    {
        input?.Remove(this);
        ActiveFinger = null;
        Horizontal = Vertical = 0f;
    }

    internal void Refresh(InputSystem system)
    {
        input = system;
        float radius = MathF.Max(1e-3f, RadiusPixels);
        if (Kind == JoystickKind.Fixed && ActiveFinger == null) CenterScreen = FixedCanvasPosition * system.CanvasScale;
        if (ActiveFinger != null && !ActiveFinger.Set) ActiveFinger = null;
        if (ActiveFinger == null)
        {
            var fingers = system.Fingers;
            for (int i = 0; i < fingers.Count; i++)
            {
                var f = fingers[i];
                if (!f.Down || f.IsVirtual || (IgnoreFingersOverGui && f.StartedOverGui)) continue;
                if (Kind == JoystickKind.Fixed && Vector2.Distance(f.ScreenPosition, CenterScreen) > radius * 1.5f) continue;
                ActiveFinger = f;
                if (Kind != JoystickKind.Fixed) CenterScreen = f.ScreenPosition;
                break;
            }
        }

        var pointer = Vector2.Zero;
        if (ActiveFinger != null)
        {
            var offset = (ActiveFinger.ScreenPosition - CenterScreen) / radius;
            float len = offset.Length();
            if (len > 1f)
            {
                offset /= len;
                if (Kind == JoystickKind.Dynamic) CenterScreen = ActiveFinger.ScreenPosition - offset * radius;
            }
            pointer = offset;
        }
        HandleScreen = CenterScreen + pointer * radius;

        var axes = InputSystem.ClampLength(pointer + system.KeyAxes + system.StickAxes);
        if (axes.Length() < DeadZone) axes = Vector2.Zero;
        Horizontal = axes.X;
        Vertical = axes.Y;
    }
}
