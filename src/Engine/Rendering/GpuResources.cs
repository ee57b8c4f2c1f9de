/*
 * Holds the raylib handles that drawing needs and ties each to a generation number standing for
 * one GL context. Ensure has to succeed before SetTexture, since it allocates the material maps
 * that SetTexture writes to. Upload then turns a CPU mesh into a solid and a hull copy, and hands
 * back the stored pair while both generation and version still match. Mesh and texture lists
 * remember what to free, and the window's closing event runs ReleaseAll, which frees it and moves
 * on to the next generation.
 */
using System.Numerics;
using Raylib_cs;
using RagBrawl.Engine.Hosting;

namespace RagBrawl.Engine.Rendering;

/// <summary>The GPU copies of one mesh: as drawn, and the outline hull with smoothed normals.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Solid;
    public Raylib_cs.Mesh Hull;
    /// <summary>
    /// -1 never equals a live generation, which starts at 1 and only grows, so it marks a copy that
    /// holds nothing on the GPU.
    /// </summary>
    public int Generation = -1;
    public int Version = -1;
}

/// <summary>
/// Shaders, materials and uploaded meshes of the current GL context. Everything is created on first draw and
/// released when the window closes; <see cref="Generation"/> tells stale handles from live ones.
/// </summary>
internal static class GpuResources
{
    public static int Generation { get; private set; } = 1;
    /// <summary>
    /// Starts at 0, one behind Generation, so the first Ensure with an open window loads.
    /// </summary>
    private static int loadedGeneration;

    public static Shader Cel;
    public static Shader Outline;
    public static Raylib_cs.Material CelMaterial;
    public static Raylib_cs.Material OutlineMaterial;

    /// <summary>
    /// Uniform locations in the Cel program. They belong to one linked program, so Ensure reads
    /// them again after each load; raylib gives -1 for a uniform the program lacks.
    /// </summary>
    public static int LocBaseColor, LocMainTexST, LocCelA, LocCelB, LocShineColor, LocEmission;
    public static int LocLightDir, LocLightColor, LocAmbient, LocViewPos;
    /// <summary>
    /// These belong to the Outline program and must not be used with Cel.
    /// </summary>
    public static int LocViewport, LocOutlinePx, LocOutlineColor;

    private static readonly List<Mesh> Meshes = new();
    private static readonly List<Texture> Textures = new();

    static GpuResources()
    {
        // A static constructor runs once, before the first use of the class, so ReleaseAll is
        // subscribed a single time however many windows open later.
        WindowedHost.WindowClosing += ReleaseAll;
    }


    /// <summary>Loads the shaders once per GL context; false when there is no context.</summary>
    public static bool Ensure()
    {
        if (loadedGeneration == Generation) return true;
        if (!WindowedHost.IsWindowOpen) return false;
        Cel = Raylib.LoadShaderFromMemory(Shaders.CelVertex, Shaders.CelFragment);
        Outline = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        LocBaseColor = Raylib.GetShaderLocation(Cel, "baseColor");
        LocMainTexST = Raylib.GetShaderLocation(Cel, "mainTexST");
        LocCelA = Raylib.GetShaderLocation(Cel, "celA");
        LocCelB = Raylib.GetShaderLocation(Cel, "celB");
        LocShineColor = Raylib.GetShaderLocation(Cel, "shineColor");
        LocEmission = Raylib.GetShaderLocation(Cel, "emission");
        LocLightDir = Raylib.GetShaderLocation(Cel, "lightDir");
        LocLightColor = Raylib.GetShaderLocation(Cel, "lightColor");
        LocAmbient = Raylib.GetShaderLocation(Cel, "ambientColor");
        LocViewPos = Raylib.GetShaderLocation(Cel, "viewPos");
        LocViewport = Raylib.GetShaderLocation(Outline, "viewport");
        LocOutlinePx = Raylib.GetShaderLocation(Outline, "outlinePx");
        LocOutlineColor = Raylib.GetShaderLocation(Outline, "outlineColor");
        CelMaterial = Raylib.LoadMaterialDefault();
        // The default material brings its own allocated map array; only the shader is swapped.
        // ReleaseAll therefore frees the maps and the shaders separately.
        CelMaterial.Shader = Cel;
        OutlineMaterial = Raylib.LoadMaterialDefault();
        OutlineMaterial.Shader = Outline;
        // Set last, so an exception during loading leaves the numbers unequal and the next call
        // tries again.
        loadedGeneration = Generation;
        return true;
    }

    /// <summary>
    /// Changes the one shared cel material, so the choice holds for later draws until the next
    /// call. With no texture, or one that fails to upload, raylib's built-in 1 x 1 white texture is
    /// bound instead.
    /// </summary>
    public static unsafe void SetTexture(Texture? texture)
    {
        CelMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture =
            texture != null && texture.EnsureUploaded() ? texture.Gpu : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Returns null for a mesh without vertices or triangles. A copy made at version 3 is reused
    /// until the mesh reaches version 4; then both halves are freed and rebuilt, because the hull
    /// depends on the same vertices.
    /// </summary>
    public static GpuMesh? Upload(Mesh mesh)
    {
        var gpu = mesh.Gpu;
        if (gpu != null && gpu.Generation == Generation && gpu.Version == mesh.Version) return gpu;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        if (gpu != null && gpu.Generation == Generation) Free(gpu);
        gpu ??= new GpuMesh();
        // Must run before the generation is updated below: a copy already live in this context is
        // in the list, and adding it again would duplicate the entry.
        if (gpu.Generation != Generation) Meshes.Add(mesh);
        gpu.Solid = Build(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Triangles);
        gpu.Hull = Build(mesh.Vertices, mesh.SmoothedNormals(), mesh.Uv, mesh.Triangles);
        gpu.Generation = Generation;
        gpu.Version = mesh.Version;
        mesh.Gpu = gpu;
        return gpu;
    }

    public static void Release(Mesh mesh)
    {
        var gpu = mesh.Gpu;
        // Handles of an earlier generation died with their context; unloading them now could
        // delete buffers that reuse the same numbers.
        if (gpu == null || gpu.Generation != Generation) return;
        Free(gpu);
        gpu.Generation = -1;
        Meshes.Remove(mesh);
    }

    /// <summary>
    /// Holds a reference to the texture until ReleaseAll, which skips textures whose own generation
    /// is no longer current.
    /// </summary>
    public static void Track(Texture texture) => Textures.Add(texture);

    private static unsafe Raylib_cs.Mesh Build(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> t)
    {
        var m = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // The arrays come from raylib's allocator because UnloadMesh later frees them with it. A
        // unit cube has 24 vertices and 36 indices: 24 * 3 * 4 = 288 bytes of positions and 36 * 2
        // = 72 bytes of indices.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        // The cast loses nothing: Mesh.SetData allows at most 65535 vertices, so the highest index
        // is 65534.
        for (int i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        // Writes the new buffer ids into m, so m can only be returned after this call; false asks
        // for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Leaves Generation as it was, so the caller must either rebuild the copy or set it to -1.
    /// </summary>
    private static void Free(GpuMesh gpu)
    {
        Raylib.UnloadMesh(gpu.Solid);
        Raylib.UnloadMesh(gpu.Hull);
        gpu.Solid = default;
        gpu.Hull = default;
    }

    /// <summary>Frees everything while the context still exists; the next context loads afresh.</summary>
    public static void ReleaseAll()
    {
        if (loadedGeneration == Generation)
        {
            // Frees in place instead of calling Release, which would remove from the list while it
            // is being enumerated.
            foreach (var mesh in Meshes)
                if (mesh.Gpu is { } g && g.Generation == Generation) { Free(g); g.Generation = -1; }
            foreach (var texture in Textures) if (texture.GpuGeneration == Generation) texture.ReleaseGpu();
            RenderFonts.Release();
            Raylib.UnloadShader(Cel);
            Raylib.UnloadShader(Outline);
            // The default materials' maps were allocated by raylib; their shaders are already gone.
            unsafe
            {
                Raylib.MemFree(CelMaterial.Maps);
                Raylib.MemFree(OutlineMaterial.Maps);
            }
        }
        Meshes.Clear();
        Textures.Clear();
        // Comes after the frees, which compare against the old number. From here on, handles still
        // held elsewhere count as stale.
        Generation++;
    }
}
