/*
 * BuildFloor sets up the camera, manager objects, ground, player and three dummies, then calls one
 * public builder per hazard. The builders return a part that the caller can wire up further, as
 * BuildFloor does with the press's brains. HazardsScript then starts the round and, if scripted is
 * set, sends one dummy each to the trap, the crusher and the press after fixed delays; it sets the
 * bodies' positions rather than walking them. The spots are shared constants, so a hazard and the
 * dummy sent to it stay together when a spot changes.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox hazards`: a crusher, a press, a spring trap, a jump spring and an acid pool on one floor, with the
/// player and three dummies. A script walks a dummy onto the trap, the crusher and under the press in turn.
/// </summary>
public static class HazardsSandbox
{
    public const string Name = "hazards";

    public static readonly Vector3 PlayerStart = new(0f, 0f, -9f);
    /// <summary>
    /// The y of 3.2 is the hub's height above the floor and also half the bar's 6.4 length, so a
    /// bar turned upright just reaches the floor.
    /// </summary>
    public static readonly Vector3 CrusherSpot = new(-4.5f, 3.2f, 2f);
    /// <summary>
    /// The lowered position: 0.6 is half the slab's 1.2 thickness, so its underside meets the floor
    /// at y = 0.
    /// </summary>
    public static readonly Vector3 PressSpot = new(4.5f, 0.6f, 2f);
    public static readonly Vector3 TrapSpot = new(0f, 0.02f, 8f);
    public static readonly Vector3 AcidSpot = new(0f, 0.02f, -4f);
    public static readonly Vector3 SpringSpot = new(-5f, 0.3f, 13f);

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "HazardsSandbox";
        public void Build(Scene scene) => BuildFloor(scene, scripted: true);
    }

    public static void BuildFloor(Scene scene, bool scripted)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color4.FromHex("#8EC5F0");
        camera.Transform.Position = new Vector3(0f, 30f, -22f);
        // From (0, 30, -22) this direction meets the floor at (0, 0, 4), near the middle of the
        // hazards.
        camera.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0f, -30f, 26f)), Vector3.UnitY);
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(55f, 35f, 0f);

        new GameObject("LevelManager").AddComponent<LevelManager>();
        new GameObject("GameEvents").AddComponent<GameEvents>();
        new GameObject("PhysicsLayer").AddComponent<PhysicsLayer>();

        var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
        // Half of the 1-unit thickness, so the floor's top is y = 0, which the spots and the
        // crusher's post count on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var groundLook = Primitives.Create(PrimitiveType.Plane, "GroundLook", null, new Material("Ground")
        {
            Color = Color4.FromHex("#C9CED6"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.9f, 0.92f, 0.95f), 16),
        });
        groundLook.Transform.LocalScale = new Vector3(6f, 1f, 6f);

        CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart });
        var a = CharacterBuilder.Build(new CharacterOptions { Name = "Dummy A", Position = new Vector3(2f, 0f, 11f), YawDegrees = 180f });
        var b = CharacterBuilder.Build(new CharacterOptions { Name = "Dummy B", Position = new Vector3(-2f, 0f, 0f), YawDegrees = 90f, Color = Color4.FromHex("#A77BDB") });
        var c = CharacterBuilder.Build(new CharacterOptions { Name = "Dummy C", Position = new Vector3(2f, 0f, -1f), YawDegrees = -90f, Color = Color4.FromHex("#4FB3A9") });

        BuildCrusher(CrusherSpot);
        var press = BuildPress(PressSpot);
        // BuildPress leaves these three unset. The Brain is looked up on the character's first
        // child, so that child has to stay first; Put finds the Rigidbody the same way.
        press.AiBrain = a.Transform.GetChild(0).GetComponent<Brain>();
        press.AiBrain_b = b.Transform.GetChild(0).GetComponent<Brain>();
        press.AiBrain_c = c.Transform.GetChild(0).GetComponent<Brain>();
        BuildSpringTrap(TrapSpot);
        BuildJumpSpring(SpringSpot, SpringSpot + new Vector3(9f, 0f, 3f));
        BuildAcidPool(AcidSpot);

        var script = new GameObject("HazardsScript").AddComponent<HazardsScript>();
        script.scripted = scripted;
        script.trapped = a;
        script.crushed = b;
        script.pressed = c;
    }

    private static Material Look(string name, string hex) => new(name) { Color = Color4.FromHex(hex) };

    public static Crusher BuildCrusher(Vector3 at)
    {
        var go = new GameObject("Crusher");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // The collider sits on the unscaled root and the look on a child, so this size and the
        // Bar's scale have to be changed together.
        go.AddComponent<BoxCollider>().Size = new Vector3(6.4f, 0.7f, 1.2f);
        var bar = Primitives.Create(PrimitiveType.Cube, "Bar", go.Transform, Look("Crusher", "#E0533D"));
        bar.Transform.LocalScale = new Vector3(6.4f, 0.7f, 1.2f);
        var hub = Primitives.Create(PrimitiveType.Cylinder, "Hub", go.Transform, Look("Hub", "#444A55"));
        hub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        hub.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        // No parent, so the post stays put when the crusher moves.
        var post = Primitives.Create(PrimitiveType.Cube, "Post", null, Look("Post", "#7D8A99"));
        // Centred at half height and scaled to the full height, it spans from y = 0 to the hub.
        // The bar's back is 0.6 behind the centre and the post's front 1.1 - 0.25 = 0.85, which
        // leaves a gap of 0.25.
        post.Transform.Position = new Vector3(at.X, at.Y * 0.5f, at.Z + 1.1f);
        post.Transform.LocalScale = new Vector3(0.5f, at.Y, 0.5f);
        var crusher = go.AddComponent<Crusher>();
        crusher.myCrushVfx = VfxManager.CreateBurst(go, "CrushVfx", Color4.FromHex("#E0533D"), 24);
        crusher.speed = 90f;
        return crusher;
    }

    public static PressingHydraulic BuildPress(Vector3 down)
    {
        var go = new GameObject("Press");
        go.Transform.Position = down;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1.2f, 3f);
        // A trigger reports overlaps without pushing, so the slab comes down through a character
        // instead of shoving it aside.
        box.IsTrigger = true;
        var slab = Primitives.Create(PrimitiveType.Cube, "Slab", go.Transform, Look("Press", "#F2B33D"));
        slab.Transform.LocalScale = new Vector3(3f, 1.2f, 3f);
        var rod = Primitives.Create(PrimitiveType.Cylinder, "Rod", go.Transform, Look("Rod", "#7D8A99"));
        rod.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        rod.Transform.LocalScale = new Vector3(0.6f, 3f, 0.6f);
        var press = go.AddComponent<PressingHydraulic>();
        // The parameter is the low end of the stroke: a press at (4.5, 0.6, 2) rises to (4.5, 5.1,
        // 2).
        press.TopPos = down + new Vector3(0f, 4.5f, 0f);
        press.liftUpTime = 1.2f;
        press.pressDownTime = 0.25f;
        press.interval = 3f;
        press.moveUpType = Ease.InOutSine;
        press.moveDownType = Ease.InQuad;
        press.explosionVfx = VfxManager.CreateBurst(go, "Explosion", Color4.FromHex("#7BD35A"), 24);
        press.CreateGoos();
        return press;
    }

    public static SpringTrap BuildSpringTrap(Vector3 at)
    {
        // the plate punches up 10 local units; the holder's scale turns that into a short kick
        var holder = new GameObject("SpringTrap");
        holder.Transform.Position = at;
        // A punch of 10 becomes 1 world unit, and the 30 x 1 x 30 plate becomes 3 x 0.1 x 3.
        holder.Transform.LocalScale = new Vector3(0.1f);
        var plate = Primitives.Create(PrimitiveType.Cube, "Plate", holder.Transform, Look("Plate", "#5A8FE0"));
        plate.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        plate.AddComponent<BoxCollider>();
        var trap = plate.AddComponent<SpringTrap>();
        trap.vfx = VfxManager.CreateBurst(holder, "TrapVfx", Color4.White, 16);
        return trap;
    }

    public static SpringCollisionDetection BuildJumpSpring(Vector3 at, Vector3 landing)
    {
        var root = new GameObject("JumpSpring");
        root.Transform.Position = at;
        var pad = new GameObject("Pad", root.Transform);
        // The scale applies to the trigger and the coil alike: a width of 0.3 becomes 1.2 in the
        // world, and the trigger stands 0.6 high.
        pad.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.15f, 0.3f);
        var look = Primitives.Create(PrimitiveType.Cylinder, "Coil", pad.Transform, Look("Spring", "#6CE05A"));
        look.Transform.LocalScale = new Vector3(0.3f, 0.05f, 0.3f);
        var target = new GameObject("Landing", root.Transform);
        // Set as a world position although the target is a child of the root, so the parameter is
        // a point in the world and not an offset from the spring.
        target.Transform.Position = landing;
        var mark = Primitives.Create(PrimitiveType.Cylinder, "LandingMark", target.Transform, new Material("Mark", ShadingModel.Unlit) { Color = Color4.FromHex("#6CE05A"), Outline = false });
        mark.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        var spring = root.AddComponent<JumpSpring>();
        spring.Angle = 50f;
        // The trigger is on the pad, so the detector goes there too, while JumpSpring sits on the
        // root.
        return pad.AddComponent<SpringCollisionDetection>();
    }

    public static GameObject BuildAcidPool(Vector3 at)
    {
        var pool = new GameObject("Acid") { Layer = GameLayers.Acid };
        pool.Transform.Position = at;
        var box = pool.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(5f, 0.1f, 3f);
        // One Material for both the look and AcidTextureScroll below; with two separate ones the
        // scroll would not show on the pool.
        var material = new Material("Acid", ShadingModel.Unlit)
        {
            Color = Color4.FromHex("#9BE84A"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.8f, 0.95f, 0.7f), 8),
        };
        var look = Primitives.Create(PrimitiveType.Cube, "AcidLook", pool.Transform, material);
        look.Transform.LocalScale = new Vector3(5f, 0.04f, 3f);
        var scroll = pool.AddComponent<AcidTextureScroll>();
        scroll.AcidMaterial = material;
        scroll.xSpeed = 0.1f;
        scroll.ySpeed = 0.05f;
        var plane = pool.AddComponent<AcidWaterPlane>();
        plane.vfx = VfxManager.CreateBurst(pool, "Splash", Color4.FromHex("#9BE84A"), 16);
        return pool;
    }

    /// <summary>Starts the round and, when scripted, walks one dummy into each machine.</summary>
    private sealed class HazardsScript : Behaviour
    {
        public bool scripted;
        public GameObject? trapped, crushed, pressed;

        protected override void Start()
        {
            // All delays count from Start, so the round begins first and the dummies follow 0.8 s
            // apart, at 0.8, 1.6 and 2.4 s.
            Invoke(() => GameEvents.Instance.BeginLevelIntro(), 0.1f);
            if (!scripted) return;
            Invoke(() => Put(trapped, TrapSpot), 0.8f);
            // An offset of 2.4 from the hub is inside the bar's 3.2 half-length; y is 0 because
            // the spot's own y is the hub's height.
            Invoke(() => Put(crushed, new Vector3(CrusherSpot.X + 2.4f, 0f, CrusherSpot.Z)), 1.6f);
            Invoke(() => Put(pressed, new Vector3(PressSpot.X, 0f, PressSpot.Z)), 2.4f);
        }

        private static void Put(GameObject? character, Vector3 at)
        {
            // A character may be gone or switched off by the time the delay ends; it is then left
            // alone.
            if (character == null || !character.ActiveInHierarchy) return;
            var rb = character.Transform.GetChild(0).GetComponent<Rigidbody>();
            // Moves the body in one step and does not touch its velocity.
            if (rb != null) rb.Position = at;
        }
    }
}
