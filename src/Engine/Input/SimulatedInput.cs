using System.Numerics;

namespace RagBrawl.Engine.Input;

/// <summary>
/// Fingers, keys and a stick injected by code: tests and the autoplay bot drive the game through this exactly
/// as a player would, with or without a window. Changes are seen at the start of the next frame.
/// </summary>
public sealed class SimulatedInput
{
    internal struct Contact
    {
        public int Id;
        public Vector2 Position;
        /// <summary>Not yet read by a frame.</summary>
        public bool Fresh;
    }

    internal readonly List<Contact> Contacts = new();
    /// <summary>Fingers lifted before any frame saw them: they still touch for one frame.</summary>
    internal readonly List<Contact> Taps = new();
    internal readonly HashSet<KeyCode> HeldKeys = new();
    /// <summary>Keys pressed since the last frame, held or not by now.</summary>
    internal readonly HashSet<KeyCode> PressedKeys = new();
    private int nextId = 1;

    /// <summary>A gamepad-style stick, each axis -1..1 (y up is forward).</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Puts a finger down at a screen point (pixels, y up) and returns its id.</summary>
    public int Press(Vector2 screenPosition)
    {
        int id = nextId++;
        Contacts.Add(new Contact { Id = id, Position = screenPosition, Fresh = true });
        return id;
    }

    public void Move(int id, Vector2 screenPosition)
    {
        int i = Find(id);
        if (i < 0) throw new InvalidOperationException($"Simulated finger {id} is not down.");
        Contacts[i] = new Contact { Id = id, Position = screenPosition, Fresh = Contacts[i].Fresh };
    }

    public void Release(int id)
    {
        int i = Find(id);
        if (i < 0) return;
        if (Contacts[i].Fresh) Taps.Add(Contacts[i]);
        Contacts.RemoveAt(i);
    }

    public bool IsDown(int id) => Find(id) >= 0;

    /// <summary>Presses and releases the gamepad's start button (seen at the next frame).</summary>
    public void PressPadStart() => PadStartPressed = true;

    internal bool PadStartPressed;

    public void HoldKey(KeyCode key)
    {
        HeldKeys.Add(key);
        PressedKeys.Add(key);
    }
    public void ReleaseKey(KeyCode key) => HeldKeys.Remove(key);

    /// <summary>Lifts every finger, key and the stick.</summary>
    public void ReleaseAll()
    {
        Contacts.Clear();
        Taps.Clear();
        HeldKeys.Clear();
        PressedKeys.Clear();
        PadStartPressed = false;
        Stick = Vector2.Zero;
    }

    /// <summary>Called once a frame has read the input: what was fresh is now known to that frame.</summary>
    internal void FrameRead()
    {
        for (int i = 0; i < Contacts.Count; i++)
        {
            var c = Contacts[i];
            if (!c.Fresh) continue;
            c.Fresh = false;
            Contacts[i] = c;
        }
        Taps.Clear();
        PressedKeys.Clear();
        PadStartPressed = false;
    }

    private int Find(int id)
    {
        for (int i = 0; i < Contacts.Count; i++) if (Contacts[i].Id == id) return i;
        return -1;
    }
}
