using System.Numerics;

namespace RagBrawl.Engine.Rendering;

/// <summary>What a renderer draws one material with, resolved from the material and the property block.</summary>
internal struct DrawParams
{
    public Vector4 Color, MainTexST, CelA, CelB, ShineColor, Emission, OutlineColor;
    public float OutlineWidth;
    public Texture? Texture;
    public bool Outline, Transparent, Additive, Glows;
}

/// <summary>
/// Draws a mesh at its transform with one or more materials. <see cref="SharedMaterial"/> may be shared by many
/// renderers; reading <see cref="Material"/> gives this renderer its own copy first. A property block overrides
/// material values for this renderer only (set it again after changing the block, as the block is copied).
/// </summary>
public abstract class Renderer : Behaviour, IRegistered
{
    private Material?[] materials = [null];
    private bool[] owned = [false];
    private MaterialPropertyBlock? block;

    internal int RegistryIndex { get; set; } = -1;
    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }
    private int matrixVersion = -1;
    private Matrix4x4 world;
    private Matrix4x4 worldRaylib;
    [NotCloned] private DrawParams[]? resolved;
    [NotCloned] private int[]? resolvedVersions;
    [NotCloned] private Material?[]? resolvedFrom;
    private int resolvedBlockVersion = -1;

    public Material SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] ?? Material.Default : Material.Default;
        set
        {
            if (materials.Length == 0) { materials = [null]; owned = [false]; }
            materials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>This renderer's own material (a copy of the shared one, made on first read).</summary>
    public Material Material
    {
        get => GetInstance(0);
        set => SharedMaterial = value;
    }

    /// <summary>The shared materials in order; extra materials draw the mesh again on top.</summary>
    public Material[] SharedMaterials
    {
        get
        {
            var copy = new Material[materials.Length];
            for (int i = 0; i < copy.Length; i++) copy[i] = materials[i] ?? Material.Default;
            return copy;
        }
        set
        {
            materials = new Material?[value.Length];
            owned = new bool[value.Length];
            Array.Copy(value, materials, value.Length);
        }
    }

    public Material[] Materials
    {
        get
        {
            var copy = new Material[materials.Length];
            for (int i = 0; i < copy.Length; i++) copy[i] = GetInstance(i);
            return copy;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => materials.Length;

    private Material GetInstance(int index)
    {
        if (index >= materials.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (!owned[index])
        {
            var source = materials[index] ?? Material.Default;
            materials[index] = new Material(source) { Name = source.Name + " (Instance)" };
            owned[index] = true;
        }
        return materials[index]!;
    }

    internal Material MaterialAt(int index) => materials[index] ?? Material.Default;

    // ---- property blocks ----

    public bool HasPropertyBlock => block is { Empty: false };

    /// <summary>Copies the block's values onto this renderer; null or an empty block removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.Empty) { block = null; resolvedBlockVersion = -1; return; }
        block ??= new MaterialPropertyBlock();
        properties.CopyInto(block);
        resolvedBlockVersion = -1;
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's overrides (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (block == null) destination.Clear();
        else block.CopyInto(destination);
    }

    /// <summary>A property as this renderer draws it: block, then material, then the default.</summary>
    public Vector4 GetDrawnProperty(string name, int materialIndex = 0)
    {
        int id = ShaderProperty.ToId(name);
        if (block != null && block.TryGet(id, out var v)) return v;
        return MaterialAt(materialIndex).GetVector(id);
    }

    // ---- drawing support ----

    /// <summary>The mesh to draw this frame, or null.</summary>
    internal abstract Mesh? CurrentMesh { get; }

    /// <summary>Local to world, cached until the transform changes.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return ref world;
        }
    }

    /// <summary>The same matrix in the layout raylib's DrawMesh takes.</summary>
    internal ref readonly Matrix4x4 RaylibMatrix
    {
        get
        {
            Refresh();
            return ref worldRaylib;
        }
    }

    private void Refresh()
    {
        var t = Transform;
        if (matrixVersion == t.Version) return;
        world = t.LocalToWorld;
        worldRaylib = Matrix4x4.Transpose(world);
        matrixVersion = t.Version;
    }

    /// <summary>World-space axis-aligned box around the mesh; false when there is no mesh.</summary>
    public bool GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var mesh = CurrentMesh;
        if (mesh == null) { min = max = Transform.Position; return false; }
        ref readonly var m = ref WorldMatrix;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return true;
    }

    internal bool WorldSphere(Mesh mesh, out Vector3 centre, out float radius)
    {
        ref readonly var m = ref WorldMatrix;
        centre = Vector3.Transform(mesh.BoundsCenter, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        radius = mesh.BoundsRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return true;
    }

    /// <summary>Material and block values for material <paramref name="index"/>, recomputed only after a change.</summary>
    internal ref DrawParams Resolve(int index)
    {
        int count = materials.Length;
        if (resolved == null || resolved.Length != count)
        {
            resolved = new DrawParams[count];
            resolvedVersions = new int[count];
            resolvedFrom = new Material?[count];
            for (int i = 0; i < count; i++) resolvedVersions[i] = -1;
        }
        int blockVersion = block?.Version ?? 0;
        if (blockVersion != resolvedBlockVersion)
        {
            for (int i = 0; i < count; i++) resolvedVersions![i] = -1;
            resolvedBlockVersion = blockVersion;
        }
        var material = MaterialAt(index);
        if (resolvedVersions![index] != material.Version || !ReferenceEquals(resolvedFrom![index], material))
        {
            Fill(ref resolved![index], material);
            resolvedVersions[index] = material.Version;
            resolvedFrom![index] = material;
        }
        return ref resolved![index];
    }

    private void Fill(ref DrawParams p, Material m)
    {
        p.Color = Get(m, ShaderProperty.Color);
        p.MainTexST = Get(m, ShaderProperty.MainTexST);
        p.CelA = new Vector4(Get(m, ShaderProperty.Steps).X, Get(m, ShaderProperty.StepSmooth).X, Get(m, ShaderProperty.Offset).X, Get(m, ShaderProperty.MinLight).X);
        p.CelB = new Vector4(Get(m, ShaderProperty.MaxLight).X, Get(m, ShaderProperty.Lumin).X, Get(m, ShaderProperty.ShineIntensity).X, m.Shading == ShadingModel.Unlit ? 1f : 0f);
        p.ShineColor = Get(m, ShaderProperty.ShineColor);
        var e = Get(m, ShaderProperty.EmissionColor);
        p.Emission = new Vector4(e.X, e.Y, e.Z, e.W <= 0f && (e.X > 0f || e.Y > 0f || e.Z > 0f) ? 1f : e.W);
        p.OutlineColor = Get(m, ShaderProperty.OutlineColor);
        p.OutlineWidth = Get(m, ShaderProperty.OutlineWidth).X;
        p.Texture = block != null && block.TryGetTexture(ShaderProperty.ToId("_MainTex"), out var bt) ? bt : m.MainTexture;
        p.Transparent = m.Transparent || m.Additive || p.Color.W < 0.999f;
        p.Additive = m.Additive;
        p.Outline = m.Outline && m.Shading == ShadingModel.Cel && p.OutlineWidth > 0.001f && !p.Transparent;
        p.Glows = p.Emission.W > 0f && (p.Emission.X + p.Emission.Y + p.Emission.Z) > 0.05f;
    }

    private Vector4 Get(Material m, int id) => block != null && block.TryGet(id, out var v) ? v : m.GetVector(id);

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => RenderWorld.Find(Runtime.Current)?.Remove(this);

    protected override void OnCloned(Component source)
    {
        // The copy starts sharing what the original drew with; its own instance is made on demand.
        owned = new bool[materials.Length];
        RegistryIndex = -1;
        matrixVersion = -1;
        resolvedBlockVersion = -1;
        if (block != null)
        {
            var copy = new MaterialPropertyBlock();
            block.CopyInto(copy);
            block = copy;
        }
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCloned] private MeshFilter? filter;

    internal override Mesh? CurrentMesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = GameObject.GetComponent<MeshFilter>();
            return filter?.SharedMesh;
        }
    }
}

/// <summary>
/// A character body mesh. Skinning is not done on the GPU: rag-dolls are drawn part by part, so this draws
/// <see cref="SharedMesh"/> rigidly at its transform and keeps the bone list for code that walks it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }
    public Transform? RootBone { get; set; }
    public Transform[] Bones { get; set; } = [];

    internal override Mesh? CurrentMesh => SharedMesh;
}

/// <summary>Makes objects with a primitive mesh and a renderer, as an editor's "create primitive" would.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type, string? name = null, Transform? parent = null, Material? material = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.GetPrimitive(type);
        var renderer = go.AddComponent<MeshRenderer>();
        if (material != null) renderer.SharedMaterial = material;
        return go;
    }
}
