/*
 * Builds the boot scene by running BootSceneBuilder first and then adding a camera, a light, a
 * ground, four shapes and a title. ScenePalette supplies the colours and materials, and the nested
 * Turntable component turns the shapes once the scene is updating. Build only sets objects up; the
 * motion afterwards comes from Turntable.Update.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Scenes;

/// <summary>Scene 0 until the real boot flow lands: the persistent managers, and a sky, a ground and a few slowly turning cel-shaded shapes to look at.</summary>
public sealed class BootScene : ISceneBuilder
{
    public int BuildIndex => SceneCatalog.BootScene;
    public string Name => SceneCatalog.NameOf(SceneCatalog.BootScene);

    /// <summary>
    /// The rate is scaled by the frame's time, so the speed does not depend on the frame rate: at
    /// 25 degrees per second a full turn takes 14.4 seconds.
    /// </summary>
    private sealed class Turntable : Behaviour, IUpdate
    {
        public float DegreesPerSecond = 30f;
        public void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, true);
    }

    public void Build(Scene scene)
    {
        // Whatever the boot scene carries (the persistent managers) comes first; the look is added on top.
        new BootSceneBuilder().Build(scene);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = ScenePalette.Sky;
        cameraObject.Transform.Position = new Vector3(0f, 6.5f, -11f);
        // Aim after placing, because the direction is worked out from where the camera stands;
        // moving it later would leave it pointing past the shapes.
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 0f));

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", material: ScenePalette.Ground());
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);

        var shapes = new (PrimitiveType type, Vector3 at, Color4 color)[]
        {
            (PrimitiveType.Cube, new Vector3(-1.8f, 0.5f, 1f), ScenePalette.Colors[0]),
            (PrimitiveType.Sphere, new Vector3(0f, 0.75f, -0.4f), ScenePalette.Colors[2]),
            (PrimitiveType.Capsule, new Vector3(1.8f, 1f, 1f), ScenePalette.Colors[1]),
            (PrimitiveType.Cylinder, new Vector3(0.2f, 1f, 3f), ScenePalette.Colors[3]),
        };
        foreach (var (type, at, color) in shapes)
        {
            var go = Primitives.Create(type, type.ToString(), material: ScenePalette.Solid(color));
            go.Transform.Position = at;
            // The sphere's centre height of 0.75 is half of this 1.5 scale, so change the two
            // together or it sinks or floats.
            if (type == PrimitiveType.Sphere) go.Transform.LocalScale = new Vector3(1.5f);
            go.AddComponent<BlobShadow>().Radius = type == PrimitiveType.Sphere ? 0.85f : 0.65f;
            // The sphere gets a speed of 0 and stays still.
            go.AddComponent<Turntable>().DegreesPerSecond = type == PrimitiveType.Sphere ? 0f : 25f;
        }

        var title = new GameObject("Title").AddComponent<TextLabel3D>();
        title.Text = "RagBrawl";
        title.CharacterSize = 0.9f;
        title.Color = ScenePalette.Colors[1];
        title.Transform.Position = new Vector3(0f, 3.6f, 0.5f);
    }
}

/// <summary>Colours and materials shared by the placeholder scenes.</summary>
internal static class ScenePalette
{
    public static readonly Color4 Sky = Color4.FromHex("#8EC5F0");
    /// <summary>
    /// Used by position: reordering the entries recolours the boot shapes and the title.
    /// </summary>
    public static readonly Color4[] Colors =
    {
        Color4.FromHex("#F2665A"), Color4.FromHex("#F8C43F"), Color4.FromHex("#33B7AD"),
        Color4.FromHex("#538FEA"), Color4.FromHex("#A77BDB"), Color4.FromHex("#8FD151"),
    };

    /// <summary>
    /// Each call makes a new material, so changing one shape's look leaves the others alone.
    /// </summary>
    public static Material Solid(Color4 color) => new("Solid") { Color = color };

    public static Material Ground()
    {
        var m = new Material("Ground")
        {
            Color = Color4.FromHex("#9ED37A"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.9f, 0.95f, 0.88f), 16),
        };
        m.MainTextureScale = new Vector2(6f, 6f);
        return m;
    }
}
