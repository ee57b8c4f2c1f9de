using System.Numerics;

namespace RagBrawl.Engine.Rendering;

public enum ShadingModel
{
    /// <summary>Banded toon lighting with an inverted-hull outline.</summary>
    Cel,
    /// <summary>Flat colour, no lighting, no outline.</summary>
    Unlit,
}

/// <summary>Named shader properties as small integer ids, so per-frame lookups never hash strings.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static readonly int Color = ToId("_Color");
    public static readonly int OutlineWidth = ToId("_OtlWidth");
    public static readonly int OutlineColor = ToId("_OtlColor");
    /// <summary>"_MainTex_ST": xy tiling, zw offset of the main texture (what "_MainTex" offset and scale set).</summary>
    public static readonly int MainTexST = ToId("_MainTex_ST");
    public static readonly int ShineIntensity = ToId("_ShnIntense");
    public static readonly int ShineColor = ToId("_ShnColor");
    public static readonly int Steps = ToId("_Steps");
    public static readonly int StepSmooth = ToId("_StpSmooth");
    public static readonly int Offset = ToId("_Offset");
    public static readonly int MinLight = ToId("_MinLight");
    public static readonly int MaxLight = ToId("_MaxLight");
    public static readonly int Lumin = ToId("_Lumin");
    public static readonly int EmissionColor = ToId("_EmissionColor");

    public static int ToId(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) { lock (Ids) return (uint)id < (uint)Names.Count ? Names[id] : "?"; }

    /// <summary>Maps a texture name to its tiling/offset vector property ("_MainTex" becomes "_MainTex_ST").</summary>
    internal static int TextureST(string textureName) => textureName == "_MainTex" ? MainTexST : ToId(textureName + "_ST");

    /// <summary>Values a property has when neither the material nor a block sets it.</summary>
    internal static Vector4 DefaultValue(int id)
    {
        if (id == Color || id == ShineColor) return Vector4.One;
        if (id == OutlineWidth) return new Vector4(12f, 0, 0, 0);
        if (id == OutlineColor) return new Vector4(0.09f, 0.08f, 0.1f, 1f);
        if (id == MainTexST) return new Vector4(1, 1, 0, 0);
        if (id == Steps) return new Vector4(2f, 0, 0, 0);
        if (id == StepSmooth) return new Vector4(0.1f, 0, 0, 0);
        if (id == Offset) return new Vector4(0.5f, 0, 0, 0);
        if (id == MinLight) return new Vector4(0.55f, 0, 0, 0);
        if (id == MaxLight || id == Lumin) return new Vector4(1f, 0, 0, 0);
        return Vector4.Zero;
    }
}

/// <summary>Property values keyed by id; shared by materials and property blocks.</summary>
public abstract class PropertySet
{
    private readonly Dictionary<int, Vector4> values = new();
    private readonly Dictionary<int, Texture> textures = new();

    /// <summary>Grows on every change; renderers use it to skip recomputing what they draw with.</summary>
    public int Version { get; private set; }

    protected void CopyFrom(PropertySet other)
    {
        foreach (var (k, v) in other.values) values[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
        Version++;
    }

    internal bool TryGet(int id, out Vector4 value) => values.TryGetValue(id, out value);
    internal bool TryGetTexture(int id, out Texture texture) => textures.TryGetValue(id, out texture!);

    public bool HasProperty(string name) => values.ContainsKey(ShaderProperty.ToId(name)) || textures.ContainsKey(ShaderProperty.ToId(name));
    public bool HasProperty(int id) => values.ContainsKey(id) || textures.ContainsKey(id);

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0, 0, 0));
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetColor(string name, Color4 value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color4 value) => Set(id, new Vector4(value.R, value.G, value.B, value.A));
    public void SetVector(string name, Vector4 value) => Set(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, value);

    public void SetTexture(string name, Texture? texture) => SetTexture(ShaderProperty.ToId(name), texture);
    public void SetTexture(int id, Texture? texture)
    {
        if (texture == null) textures.Remove(id); else textures[id] = texture;
        Version++;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        int id = ShaderProperty.TextureST(name);
        var st = GetVector(id);
        Set(id, new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        int id = ShaderProperty.TextureST(name);
        var st = GetVector(id);
        Set(id, new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public Vector2 GetTextureOffset(string name) { var st = GetVector(ShaderProperty.TextureST(name)); return new(st.Z, st.W); }
    public Vector2 GetTextureScale(string name) { var st = GetVector(ShaderProperty.TextureST(name)); return new(st.X, st.Y); }

    public float GetFloat(string name) => GetVector(ShaderProperty.ToId(name)).X;
    public float GetFloat(int id) => GetVector(id).X;
    public int GetInt(string name) => (int)GetFloat(name);
    public Color4 GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color4 GetColor(int id) { var v = GetVector(id); return new Color4(v.X, v.Y, v.Z, v.W); }
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(ShaderProperty.ToId(name));

    /// <summary>The value set here, or else the engine's default for the property.</summary>
    public virtual Vector4 GetVector(int id) => values.TryGetValue(id, out var v) ? v : ShaderProperty.DefaultValue(id);

    protected void ClearValues()
    {
        values.Clear();
        textures.Clear();
        Version++;
    }

    internal bool IsEmpty => values.Count == 0 && textures.Count == 0;

    private void Set(int id, Vector4 value)
    {
        if (values.TryGetValue(id, out var old) && old == value) return;
        values[id] = value;
        Version++;
    }
}

/// <summary>
/// Shader properties for drawing: "_Color", "_OtlWidth", "_MainTex" offset, "_ShnIntense" and the cel bands
/// "_Steps", "_StpSmooth", "_Offset", "_MinLight", "_MaxLight", "_Lumin". A material may be shared by many
/// renderers; <see cref="Renderer.Material"/> hands out a per-renderer copy on first use.
/// </summary>
public sealed class Material : PropertySet
{
    public Material(string name = "Material", ShadingModel shading = ShadingModel.Cel)
    {
        Name = name;
        Shading = shading;
    }

    /// <summary>A copy with the same shading and property values.</summary>
    public Material(Material source) : this(source.Name, source.Shading)
    {
        CopyFrom(source);
        Outline = source.Outline;
        Transparent = source.Transparent;
        Additive = source.Additive;
    }

    public string Name { get; set; }
    public ShadingModel Shading { get; set; }
    /// <summary>Draws the outline hull; "_OtlWidth" 0 also hides it.</summary>
    public bool Outline { get; set; } = true;
    /// <summary>Blended after the opaque pass, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }
    public bool Additive { get; set; }

    public Color4 Color { get => GetColor(ShaderProperty.Color); set => SetColor(ShaderProperty.Color, value); }
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }
    public Color4 EmissionColor { get => GetColor(ShaderProperty.EmissionColor); set => SetColor(ShaderProperty.EmissionColor, value); }

    public void CopyPropertiesFrom(Material other)
    {
        ClearValues();
        CopyFrom(other);
    }

    private static Material? defaultMaterial;

    /// <summary>The white cel material renderers use when none is set. Shared: change a copy, not this.</summary>
    public static Material Default => defaultMaterial ??= new Material("Default-Material");

    public override string ToString() => Name;
}

/// <summary>Per-renderer overrides of material properties, applied without copying the material.</summary>
public sealed class MaterialPropertyBlock : PropertySet
{
    public void Clear() => ClearValues();
    public bool Empty => IsEmpty;
    internal void CopyInto(MaterialPropertyBlock target) { target.ClearValues(); target.CopyFrom(this); }
}
