namespace RagBrawl.Engine;

/// <summary>
/// Layer numbers 0-7 are the engine's own (Default, TransparentFX, IgnoreRaycast, Water, UI); a host names the
/// others at start-up in its runtime's <see cref="LayerNames"/>. The lookups read the current runtime's names.
/// </summary>
public static class LayerTable
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The first number a host may name; below it the engine's built-ins sit.</summary>
    public const int FirstUserLayer = 8;

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name) => Runtime.HasCurrent ? Runtime.Current.Layers.NameToLayer(name) : LayerNames.BuiltInLayer(name);

    /// <summary>The name of layer <paramref name="layer"/>; empty for spare or out-of-range numbers.</summary>
    public static string LayerToName(int layer) => Runtime.HasCurrent ? Runtime.Current.Layers.LayerToName(layer) : LayerNames.BuiltInName(layer);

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

/// <summary>The layer names of one runtime: the engine's built-ins and whatever the host defines.</summary>
public sealed class LayerNames
{
    private readonly string[] names = new string[LayerTable.Count];

    public LayerNames()
    {
        for (int i = 0; i < names.Length; i++) names[i] = BuiltInName(i);
    }

    /// <summary>Names the spare layer <paramref name="layer"/> (8..31); names are unique.</summary>
    public void Define(int layer, string name)
    {
        if (layer < LayerTable.FirstUserLayer || layer >= LayerTable.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers 8..31 are free to name.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int taken = NameToLayer(name);
        if (taken >= 0 && taken != layer) throw new ArgumentException($"Layer {taken} is already called '{name}'.", nameof(name));
        names[layer] = name;
    }

    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return BuiltInLayer(name);
    }

    public string LayerToName(int layer) => (uint)layer < LayerTable.Count ? names[layer] : string.Empty;

    internal static string BuiltInName(int layer) => layer switch
    {
        LayerTable.Default => "Default",
        LayerTable.TransparentFX => "TransparentFX",
        LayerTable.IgnoreRaycast => "IgnoreRaycast",
        LayerTable.Water => "Water",
        LayerTable.UI => "UI",
        _ => string.Empty,
    };

    internal static int BuiltInLayer(string? name) => name switch
    {
        "Default" => LayerTable.Default,
        "TransparentFX" => LayerTable.TransparentFX,
        // the usual spelling with a space too
        "IgnoreRaycast" or "Ignore Raycast" => LayerTable.IgnoreRaycast,
        "Water" => LayerTable.Water,
        "UI" => LayerTable.UI,
        _ => -1,
    };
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
