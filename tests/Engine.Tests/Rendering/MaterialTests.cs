/*
 * Tests how renderers arrive at the properties they draw with, plus material copies and world
 * bounds. A drawn property comes from the renderer's property block if set there, then from its
 * material, then from a built-in default, and GetDrawnProperty gives the result without drawing.
 * SharedMaterial returns the material in use, while reading Material first gives the renderer a
 * copy of its own, so the order in which a test touches them matters.
 */
using System.Numerics;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Reading_material_gives_a_private_copy_and_leaves_the_shared_one_alone()
    {
        using var rt = new Runtime(1);
        var shared = new Material("skin") { Color = Color4.Red };
        var a = Primitives.Create(PrimitiveType.Cube, material: shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, material: shared).GetComponent<MeshRenderer>()!;

        // The read of Material is what splits a off: from here a.SharedMaterial is the copy too,
        // which is why it reports blue below. A second read returns the same copy.
        a.Material.Color = Color4.Blue;
        Assert.Equal(Color4.Red, shared.Color);
        Assert.Equal(Color4.Red, b.SharedMaterial.Color);
        Assert.Equal(Color4.Blue, a.SharedMaterial.Color);
        Assert.Same(a.Material, a.Material);
        Assert.Equal("skin (Instance)", a.Material.Name);

        // Changing the shared material reaches every renderer still using it.
        shared.SetFloat("_OtlWidth", 6f);
        Assert.Equal(6f, b.GetDrawnProperty("_OtlWidth").X);
    }

    [Fact]
    public void Property_block_overrides_only_what_it_sets_and_is_copied_on_set()
    {
        using var rt = new Runtime(1);
        var mat = new Material { Color = Color4.Green };
        mat.SetFloat("_Steps", 3f);
        var r = Primitives.Create(PrimitiveType.Sphere, material: mat).GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_OtlWidth", 0.3f);
        block.SetColor("_Color", Color4.Yellow);
        r.SetPropertyBlock(block);
        block.SetFloat("_OtlWidth", 99f);   // not applied until set again

        Assert.Equal(0.3f, r.GetDrawnProperty("_OtlWidth").X);
        Assert.Equal(new Vector4(1, 0.92f, 0.016f, 1), r.GetDrawnProperty("_Color"));
        Assert.Equal(3f, r.GetDrawnProperty("_Steps").X);
        Assert.Equal(Color4.Green, mat.Color);

        // Reading back yields 0.3, not 99, because the renderer kept the values the block held
        // when it was set.
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(0.3f, read.GetFloat("_OtlWidth"));

        // Null removes the block. The material sets no _OtlWidth, so the value falls through to
        // the default of 12.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        Assert.Equal(ShaderPropertyDefaults.OutlineWidth, r.GetDrawnProperty("_OtlWidth").X);
    }

    [Fact]
    public void Cel_parameters_and_texture_offset_round_trip_with_defaults_for_unset_ones()
    {
        var m = new Material();
        Assert.Equal(2f, m.GetFloat("_Steps"));
        Assert.Equal(1f, m.GetFloat("_Lumin"));
        // _Lumin leaves the loop at 1.2, the value the copy below must keep when its source moves
        // on to 5.
        foreach (var (name, value) in new[] { ("_Steps", 2f), ("_StpSmooth", 0.4f), ("_Offset", 0.9f), ("_MinLight", 1.5f), ("_MaxLight", 3f), ("_Lumin", 1.2f) })
        {
            m.SetFloat(name, value);
            Assert.Equal(value, m.GetFloat(name));
        }
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(new Vector2(2f, 3f), m.GetTextureScale("_MainTex"));
        var copy = new Material(m);
        m.SetFloat("_Lumin", 5f);
        Assert.Equal(1.2f, copy.GetFloat("_Lumin"));
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.MainTextureOffset);
    }

    [Fact]
    public void A_cloned_renderer_shares_the_material_until_it_asks_for_its_own()
    {
        using var rt = new Runtime(1);
        var original = Primitives.Create(PrimitiveType.Capsule).GetComponent<MeshRenderer>()!;
        // This read makes an instance for the original. The clone starts on that same instance and
        // splits off only when its own Material is read.
        var own = original.Material;
        own.Color = Color4.Red;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_ShnIntense", 1f);
        original.SetPropertyBlock(block);

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.SharedMaterial);
        Assert.Equal(1f, copy.GetDrawnProperty("_ShnIntense").X);
        copy.Material.Color = Color4.Blue;
        Assert.Equal(Color4.Red, own.Color);
        Assert.NotNull(copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Contains(copy, RenderWorld.Of(rt).Renderers);
        Assert.Contains(original, RenderWorld.Of(rt).Renderers);
        GameObject.DestroyImmediate(original.GameObject);
        Assert.DoesNotContain(original, RenderWorld.Of(rt).Renderers);
        Assert.Contains(copy, RenderWorld.Of(rt).Renderers);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var rt = new Runtime(1);
        var go = Primitives.Create(PrimitiveType.Plane);
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 1, 3);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.True(r.GetWorldBounds(out var min, out var max));
        // The plane is 10 x 10, so scale (2, 1, 3) gives half extents 10, 0 and 15; around (1, 2,
        // 3) that is -9 to 11 in x and -12 to 18 in z.
        Assert.Equal(new Vector3(-9, 2, -12), min);
        Assert.Equal(new Vector3(11, 2, 18), max);
        // At the origin the left edge is 0 - 10 = -10, so a result remembered from the earlier
        // call would fail.
        go.Transform.Position = Vector3.Zero;
        r.GetWorldBounds(out min, out _);
        Assert.Equal(-10f, min.X, 4);
    }
}

internal static class ShaderPropertyDefaults
{
    public const float OutlineWidth = 12f;
}
