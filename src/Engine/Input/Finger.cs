using System.Numerics;

namespace RagBrawl.Engine.Input;

public enum FingerKind
{
    /// <summary>The left mouse button.</summary>
    Mouse,
    Touch,
    /// <summary>Held movement keys or a gamepad stick: a finger with no place on the screen.</summary>
    Keys,
    /// <summary>Injected by tests or the autoplay bot through <see cref="SimulatedInput"/>.</summary>
    Simulated,
}

/// <summary>
/// One finger on the screen, from the frame it goes down to the frame it goes up (when <see cref="Up"/> is true
/// once, after which the object is reused). Positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Finger
{
    internal InputSystem? Owner;
    internal int SourceId;
    internal bool Seen;

    public int Index { get; internal set; }
    public FingerKind Kind { get; internal set; }
    /// <summary>True for the keyboard and gamepad stand-in, which has no real screen position.</summary>
    public bool IsVirtual => Kind == FingerKind.Keys;

    /// <summary>Touching this frame.</summary>
    public bool Set { get; internal set; }
    /// <summary>Touching last frame.</summary>
    public bool LastSet { get; internal set; }
    public bool Down => Set && !LastSet;
    public bool Up => !Set && LastSet;

    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Seconds (real time) since the finger went down.</summary>
    public float Age { get; internal set; }
    /// <summary>Set when the finger went down over an interface element (as the UI layer reports it).</summary>
    public bool StartedOverGui { get; internal set; }

    public float CanvasScale => Owner?.CanvasScale ?? 1f;
    public Vector2 CanvasPosition => ScreenPosition / CanvasScale;
    public Vector2 StartCanvasPosition => StartScreenPosition / CanvasScale;
    public Vector2 CanvasDelta => ScreenDelta / CanvasScale;

    /// <summary>A short touch that barely moved, decided when the finger goes up.</summary>
    public bool IsTap => Up && Age <= 0.3f && Vector2.Distance(ScreenPosition, StartScreenPosition) <= 24f * CanvasScale;

    /// <summary>The world point under the finger at <paramref name="distance"/> in front of the camera (the main one by default).</summary>
    public Vector3 GetWorldPosition(float distance, Rendering.Camera? camera = null)
    {
        camera ??= Rendering.Camera.Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorldPoint(new Vector3(ScreenPosition, distance));
    }

    public override string ToString() => $"finger {Index} ({Kind}) at {ScreenPosition}";
}
