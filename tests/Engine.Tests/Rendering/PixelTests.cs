/*
 * Renders small scenes offscreen at 270 x 480 and judges the result by single pixels. A drawing
 * test opens the target, then a Runtime, places a StraightOn camera and some objects, steps the
 * Runtime and calls target.Render before reading pixels. Sample positions mostly come from
 * Camera.WorldToScreenPoint, so projection and drawing have to agree on one pixel grid with y up.
 * Colours are checked against loose limits, which leaves room for shading.
 */
using System.Numerics;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Rendering;
using Xunit.Abstractions;

namespace RagBrawl.Engine.Tests.Rendering;

/// <summary>Draws small scenes into a hidden window and reads pixels back. Skipped (with a message) without a display.</summary>
public sealed class PixelTests(ITestOutputHelper output)
{
    private const int W = 270, H = 480;
    private static readonly Color4 Sky = new(0.2f, 0.4f, 0.9f);

    /// <summary>
    /// Returns null when no window can be had, and writes the reason to the test output. Callers
    /// must check for null and return, so such a run counts as passed in the results; a using
    /// declaration accepts the null.
    /// </summary>
    private OffscreenTarget? Open()
    {
        var target = OffscreenTarget.TryOpen(W, H, out var reason);
        if (target == null) output.WriteLine("skipped: " + reason);
        return target;
    }

    /// <summary>
    /// No rotation is set, so the camera looks along +Z from negative z. With 60 degrees vertical,
    /// half the view height at depth d is 0.577 d, which covers 240 pixels.
    /// </summary>
    private static Camera StraightOn(float distance = 3f)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0, 0, -distance);
        return cam;
    }

    private static GameObject Cube(Vector3 at, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, material: material);
        go.Transform.Position = at;
        return go;
    }

    private static float Luma(Color4 c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void A_red_cube_in_front_of_the_camera_is_red_in_the_middle_and_the_sky_around_it()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        StraightOn();
        Cube(Vector3.Zero, new Material { Color = Color4.Red });
        rt.Step(1f / 60f);
        target.Render(rt);

        var centre = target.GetPixel(W / 2, H / 2);
        Assert.True(centre.R > 0.6f && centre.G < 0.25f && centre.B < 0.25f, $"centre is {centre}");
        // The cube's front face is 2.5 away and reaches about 83 pixels from the centre, from x =
        // 52 to 218, so (5, 5) is well clear of it.
        var corner = target.GetPixel(5, 5);
        Assert.True(MathF.Abs(corner.B - Sky.B) < 0.05f && corner.R < 0.3f, $"corner is {corner}");
    }

    [Fact]
    public void Projection_matches_what_is_drawn_left_and_right()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn(6f);
        var marker = Cube(new Vector3(1.2f, 0.9f, 0f), new Material { Color = Color4.Green, Outline = false });
        marker.Transform.LocalScale = new Vector3(0.4f);
        rt.Step(1f / 60f);
        target.Render(rt);

        // The marker projects to about (218, 302): 135 + 1.2 / 3.464 x 240 and 240 + 0.9 / 3.464 x
        // 240. Its mirror image would be near x = 52.
        var at = cam.WorldToScreenPoint(marker.Transform.Position);
        Assert.True(at.X > W / 2 && at.Y > H / 2);
        var hit = target.GetPixel((int)at.X, (int)at.Y);
        Assert.True(hit.G > 0.5f && hit.R < 0.3f, $"marker pixel is {hit}");
        var mirrored = target.GetPixel(W - (int)at.X, (int)at.Y);
        Assert.True(mirrored.G < 0.5f, $"mirrored pixel is {mirrored}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_outline_darkens_the_silhouette_and_follows_its_width(bool orthographic)
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 1.5f;
        var mat = new Material { Color = Color4.Red };
        mat.SetFloat("_OtlWidth", 40f);   // 40 x 0.25 x 480 / 960 = 5 pixels
        Cube(Vector3.Zero, mat);
        rt.Step(1f / 60f);
        target.Render(rt);

        // The right edge of the near face, which is the silhouette in both projections. With a 5
        // pixel outline, +2 falls inside it, +12 beyond it in the sky and -6 on the face.
        int edge = (int)MathF.Round(cam.WorldToScreenPoint(new Vector3(0.5f, 0f, -0.5f)).X);
        var outline = target.GetPixel(edge + 2, H / 2);
        var face = target.GetPixel(edge - 6, H / 2);
        var sky = target.GetPixel(edge + 12, H / 2);
        Assert.True(Luma(outline) < 0.15f, $"outline pixel is {outline}");
        Assert.True(Luma(outline) < Luma(face) - 0.1f && Luma(outline) < Luma(sky) - 0.1f);

        // No step in between: the changed width must take effect on the next Render alone, leaving
        // sky where the outline was.
        mat.SetFloat("_OtlWidth", 0f);
        target.Render(rt);
        var noOutline = target.GetPixel(edge + 2, H / 2);
        Assert.True(MathF.Abs(noOutline.B - Sky.B) < 0.05f, $"without outline the pixel is {noOutline}");
    }

    [Fact]
    public void A_property_block_colour_overrides_the_shared_material()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn(5f);
        var shared = new Material { Color = Color4.Red, Outline = false };
        var left = Cube(new Vector3(-0.8f, 0f, 0f), shared);
        var right = Cube(new Vector3(0.8f, 0f, 0f), shared);
        // Both cubes use one material object, so green on the right can only come from the block,
        // and red on the left shows that it did not leak into the material.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color4.Green);
        right.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        rt.Step(1f / 60f);
        target.Render(rt);

        var l = cam.WorldToScreenPoint(left.Transform.Position);
        var r = cam.WorldToScreenPoint(right.Transform.Position);
        var lc = target.GetPixel((int)l.X, (int)l.Y);
        var rc = target.GetPixel((int)r.X, (int)r.Y);
        Assert.True(lc.R > 0.6f && lc.G < 0.25f, $"left is {lc}");
        Assert.True(rc.G > 0.6f && rc.R < 0.25f, $"right is {rc}");
    }

    [Fact]
    public void Shine_tints_and_cel_bands_split_lit_and_shaded_sides()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn(4f);
        cam.Transform.Position = new Vector3(0f, 3f, -3f);
        cam.Transform.LookAt(Vector3.Zero);
        // The top face is expected to be the lit one, so the direction points from the scene
        // towards the light.
        RenderSettings.DefaultLightDirection = new Vector3(0f, 1f, 0f);
        var mat = new Material { Color = new Color4(0.8f, 0.2f, 0.2f), Outline = false };
        Cube(Vector3.Zero, mat);
        rt.Step(1f / 60f);
        target.Render(rt);

        var top = target.GetPixel(W / 2, (int)cam.WorldToScreenPoint(new Vector3(0f, 0.5f, 0.1f)).Y);
        var front = target.GetPixel(W / 2, (int)cam.WorldToScreenPoint(new Vector3(0f, 0f, -0.5f)).Y);
        Assert.True(Luma(top) > Luma(front) + 0.05f, $"top {top} front {front}");

        mat.SetFloat("_ShnIntense", 1f);
        target.Render(rt);
        var shining = target.GetPixel(W / 2, (int)cam.WorldToScreenPoint(new Vector3(0f, 0f, -0.5f)).Y);
        Assert.True(shining.G > front.G + 0.3f, $"shining {shining}");
    }

    [Fact]
    public void Labels_and_particles_draw_where_the_camera_sees_them()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn(6f);
        var label = new GameObject("label").AddComponent<TextLabel3D>();
        label.Text = "88";
        label.Color = Color4.White;
        label.CharacterSize = 1f;
        label.Transform.Position = new Vector3(-1f, 1.5f, 0f);
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Shape = ParticleShape.Point;
        fx.StartSpeedMin = fx.StartSpeedMax = 0f;
        fx.StartSizeMin = fx.StartSizeMax = 0.6f;
        fx.StartColor = fx.StartColorAlt = Color4.Yellow;
        fx.Transform.Position = new Vector3(1f, -1.5f, 0f);
        rt.Step(1f / 60f);
        // Emitted after the step, so the particles are drawn unaged at the effect's position; the
        // Point shape and zero speed keep them there.
        fx.Emit(3);
        target.Render(rt);

        int white = 0;
        var at = cam.WorldToScreenPoint(label.Transform.Position);
        // Glyph strokes leave gaps, so no single pixel is sure to be white; the 41 x 25 window
        // around the label's position is searched, and more than 20 of its 1025 pixels must be.
        for (int y = -12; y <= 12; y++)
            for (int x = -20; x <= 20; x++)
            {
                var c = target.GetPixel((int)at.X + x, (int)at.Y + y);
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
            }
        Assert.True(white > 20, $"only {white} white label pixels");
        var p = cam.WorldToScreenPoint(fx.Transform.Position);
        var spark = target.GetPixel((int)p.X, (int)p.Y);
        Assert.True(spark.R > 0.8f && spark.G > 0.8f && spark.B < 0.3f, $"particle pixel is {spark}");
    }

    [Fact]
    public void Bloom_puts_a_halo_around_emissive_objects_only_while_on()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn();
        cam.BackgroundColor = Color4.Black;
        var orb = Primitives.Create(PrimitiveType.Sphere, material: new Material { Color = Color4.White, EmissionColor = new Color4(1f, 0.5f, 0f), Outline = false });
        rt.Step(1f / 60f);
        // In perspective the sphere's rim lies about 70 pixels from the centre, one more than this
        // projected point at 69, so edge + 3 is still outside the sphere.
        int edge = (int)MathF.Round(cam.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f)).X);

        // On the black background, red at that pixel has to come from the halo. Both states are
        // set explicitly, so the default does not matter.
        RenderSettings.Bloom = false;
        target.Render(rt);
        var off = target.GetPixel(edge + 3, H / 2);
        RenderSettings.Bloom = true;
        target.Render(rt);
        var on = target.GetPixel(edge + 3, H / 2);
        Assert.True(off.R < 0.05f, $"without bloom {off}");
        Assert.True(on.R > off.R + 0.05f, $"with bloom {on}");
        Assert.True(orb.GetComponent<MeshRenderer>()!.SharedMaterial.EmissionColor.R > 0f);
    }

    [Fact]
    public void A_custom_mesh_shows_its_front_face_and_is_uploaded_again_after_a_release()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        var cam = StraightOn(4f);
        // Seen from the camera at -Z: cross(b - a, c - a) points back at it, so this is the front face.
        var mesh = new Mesh("sail");
        mesh.SetData([new(-1f, -1f, 0f), new(0f, 1f, 0f), new(1f, -1f, 0f)], [0, 1, 2]);
        var go = new GameObject("sail");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color4.Green, Shading = ShadingModel.Unlit };
        rt.Step(1f / 60f);
        // This point is on the turning axis, so it stays inside the triangle after the half turn
        // below and only the facing changes.
        var at = cam.WorldToScreenPoint(new Vector3(0f, -0.3f, 0f));

        target.Render(rt);
        Assert.True(target.GetPixel((int)at.X, (int)at.Y).G > 0.9f);
        // The vertices and indices stay in the mesh, so the next Render can upload them again
        // without another SetData.
        mesh.ReleaseGpuCopy();
        target.Render(rt);
        Assert.True(target.GetPixel((int)at.X, (int)at.Y).G > 0.9f);

        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);   // now its back faces the camera
        rt.Step(1f / 60f);
        target.Render(rt);
        // The sky's green is 0.4, so the limit of 0.6 separates it from the unlit green.
        Assert.True(target.GetPixel((int)at.X, (int)at.Y).G < 0.6f);
    }

    [Fact]
    public void Drawing_a_frame_allocates_nothing_once_warm()
    {
        using var target = Open();
        if (target == null) return;
        using var rt = new Runtime(1);
        StraightOn(12f);
        var mats = new[] { new Material { Color = Color4.Red }, new Material { Color = Color4.Blue }, new Material { Color = Color4.Yellow, Transparent = true } };
        for (int i = 0; i < 30; i++)
        {
            var go = Primitives.Create((PrimitiveType)(i % 4), material: mats[i % 3]);
            // Six columns and five rows, x from -3 to 2 and y from -2 to 2. At distance 12 the
            // view reaches about 3.9 to each side, so all 30 objects are in sight and the final
            // count can be exact.
            go.Transform.Position = new Vector3(i % 6 - 3f, i / 6 - 2f, 0f);
            go.AddComponent<BlobShadow>().GroundHeight = -3f;
        }
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.RateOverTime = 100f;
        var label = new GameObject("label").AddComponent<TextLabel3D>();
        label.Text = "10";
        RenderSettings.Bloom = true;
        mats[1].EmissionColor = Color4.Blue;

        rt.StepFrames(5, 1f / 60f);
        // First-use work such as mesh uploads has to happen before the byte count is taken, or it
        // would show up as allocation per frame.
        for (int i = 0; i < 5; i++) target.Render(rt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { rt.Step(1f / 60f); target.Render(rt); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The shadows, label and particles in the scene do not add to this count.
        Assert.Equal(30, RenderWorld.Of(rt).DrawnLastFrame);
    }

    [Fact]
    public void Headless_renderers_draw_nothing_and_need_no_window()
    {
        Assert.False(WindowedHost.IsWindowOpen);
        using var rt = new Runtime(1);
        StraightOn();
        Cube(Vector3.Zero, new Material());
        rt.StepFrames(3, 1f / 60f);
        RenderWorld.Of(rt).Render();
        // The cube stands in front of the camera, so 0 comes from the missing window and not from
        // culling.
        Assert.Equal(0, RenderWorld.Of(rt).DrawnLastFrame);
    }
}
