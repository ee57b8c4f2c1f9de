namespace RagBrawl.Engine;

/// <summary>
/// The project's layer names. Numbers 0-7 follow the usual engine built-ins; the game's layers start at 8.
/// Unnamed numbers are spare and usable by number.
/// </summary>
public static class LayerTable
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Character = 8;
    public const int GrabbedCharacter = 9;
    public const int Prop = 10;
    public const int BodyPart = 11;
    public const int Player = 12;
    public const int Death = 13;
    public const int Confusion = 14;
    public const int Ground = 15;
    public const int Object = 16;
    public const int MuscleCollision = 17;
    public const int AiAreaData = 18;
    public const int Destructible = 19;
    public const int Hover = 20;
    public const int Acid = 21;
    public const int AiBoundary = 22;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "IgnoreRaycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Character] = "Character";
        names[GrabbedCharacter] = "GrabbedCharacter";
        names[Prop] = "Prop";
        names[BodyPart] = "BodyPart";
        names[Player] = "Player";
        names[Death] = "Death";
        names[Confusion] = "Confusion";
        names[Ground] = "Ground";
        names[Object] = "Object";
        names[MuscleCollision] = "MuscleCollision";
        names[AiAreaData] = "AiAreaData";
        names[Destructible] = "Destructible";
        names[Hover] = "Hover";
        names[Acid] = "Acid";
        names[AiBoundary] = "AiBoundary";
        return names;
    }

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        // the built-in's usual spelling with a space
        return name == "Ignore Raycast" ? IgnoreRaycast : -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for spare or out-of-range numbers.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        for (int i = 0; i < layerNames.Length; i++)
        {
            int layer = NameToLayer(layerNames[i]);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (uint)layer < LayerTable.Count && (Value & (1 << layer)) != 0;
    public LayerMask With(int layer) => new(Value | (1 << layer));
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static LayerMask FromLayer(int layer) => new(1 << layer);
    public static int GetMask(params string[] layerNames) => LayerTable.GetMask(layerNames);
    public static int NameToLayer(string name) => LayerTable.NameToLayer(name);
    public static string LayerToName(int layer) => LayerTable.LayerToName(layer);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => "LayerMask(0x" + Value.ToString("X8") + ")";
}

/// <summary>Which layers collide with which: a symmetric 32 x 32 matrix, everything colliding by default.</summary>
public sealed class LayerCollisionMatrix
{
    // rows[a] bit b set = a and b collide
    private readonly int[] rows = new int[LayerTable.Count];

    public LayerCollisionMatrix() => Array.Fill(rows, -1);

    /// <summary>Raised after any change, so the world can re-test existing pairs.</summary>
    internal event Action? Changed;

    public bool Collide(int a, int b) => (rows[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int MaskFor(int layer) => rows[layer & 31];

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= LayerTable.Count || (uint)b >= LayerTable.Count)
            throw new ArgumentOutOfRangeException(nameof(a), "Layer numbers are 0..31.");
        bool before = Collide(a, b);
        if (ignore) { rows[a] &= ~(1 << b); rows[b] &= ~(1 << a); }
        else { rows[a] |= 1 << b; rows[b] |= 1 << a; }
        if (before != Collide(a, b)) Changed?.Invoke();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !Collide(a, b);

    public void Reset()
    {
        Array.Fill(rows, -1);
        Changed?.Invoke();
    }
}
