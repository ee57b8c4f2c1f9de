/*
 * Passes finger events, key queries and simulated input through to an input system that is looked
 * up again on each access, so the class itself stores nothing; only TouchCount computes a result,
 * from the finger list.
 */
using System.Numerics;

namespace RagBrawl.Engine.Input;

/// <summary>Static front over the current runtime's <see cref="InputSystem"/>: screen-wide finger events, keys and simulated input.</summary>
public static class TouchInput
{
    private static InputSystem S => InputSystem.Of(Runtime.Current);

    /// <summary>
    /// The system is resolved when += or -= runs, so remove a handler while the runtime it was
    /// added under is still current; otherwise the removal goes to another runtime's system and the
    /// handler stays attached.
    /// </summary>
    public static event Action<Finger>? FingerDown { add => S.FingerDown += value; remove => S.FingerDown -= value; }
    public static event Action<Finger>? FingerUpdate { add => S.FingerUpdate += value; remove => S.FingerUpdate -= value; }
    public static event Action<Finger>? FingerUp { add => S.FingerUp += value; remove => S.FingerUp -= value; }
    public static event Action<IReadOnlyList<Finger>>? Gesture { add => S.Gesture += value; remove => S.Gesture -= value; }

    public static IReadOnlyList<Finger> Fingers => S.Fingers;
    public static SimulatedInput Simulated => S.Simulated;
    public static Vector2 KeyAxes => S.KeyAxes;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>Number of fingers touching this frame.</summary>
    public static int TouchCount
    {
        get
        {
            var list = S.Fingers;
            int n = 0;
            // Entries with Set false are skipped, so the result can be below Fingers.Count: true,
            // false, true gives 2.
            for (int i = 0; i < list.Count; i++) if (list[i].Set) n++;
            return n;
        }
    }
}
