/*
 * Assembles a small physics playground from code and starts a round in it. BuildPlayground is the
 * one path: camera and light, ground with a square hole, managers, characters, then weapon, hover
 * zone and death zone, and last a RoundStarter that begins the level intro shortly after. The
 * camera gets its target only once the player exists. HoverSpot and LiftZoneSize feed both the
 * hole in the ground and the zone that fills it, which keeps the two aligned.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox characters`: the player, two standing dummies, a weapon on the floor, a hover zone over a turbine,
/// a death zone and a ground. A script drives the player through a punch, a carry, a throw and a weapon swing
/// until a real finger or key takes over.
/// </summary>
public static class CharactersSandbox
{
    public const string Name = "characters";

    public static readonly Vector3 PlayerStart = new(0f, 0f, -5f);
    public static readonly Vector3 FirstDummy = new(0f, 0f, 0.5f);
    public static readonly Vector3 SecondDummy = new(7f, 0f, 7f);
    public static readonly Vector3 WeaponSpot = new(-6f, 0.2f, 0f);
    /// <summary>
    /// The ground is cut around this point, so x and z must stay within 37 of zero: 40 for the
    /// floor's half size less 3 for half the hole.
    /// </summary>
    public static readonly Vector3 HoverSpot = new(13f, 0f, -4f);
    public static readonly Vector3 DeathSpot = new(-14f, 0f, 12f);

    public static readonly Vector3 FollowOffset = new(0f, 13f, -15f);

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        public int BuildIndex { get; } = buildIndex;
        public string Name => "CharactersSandbox";
        public void Build(Scene scene) => BuildPlayground(scene, scripted: true);
    }

    /// <summary>Fills a scene with the playground (tests build it without the script).</summary>
    public static void BuildPlayground(Scene scene, bool scripted)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color4.FromHex("#8EC5F0");
        // Starts where the follow offset puts it for the player's start, at (0, 13, -20).
        camera.Transform.Position = PlayerStart + FollowOffset;
        cameraObject.AddComponent<FollowCamera>().offset = FollowOffset;
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.FromEulerDegrees(55f, 35f, 0f);

        // These slabs carry only colliders; the visible floor is the separate plane made next,
        // which has no hole.
        BuildGroundAround(HoverSpot, LiftZoneSize * 0.5f, 40f);
        var groundLook = Primitives.Create(PrimitiveType.Plane, "GroundLook", null, new Material("Ground")
        {
            Color = Color4.FromHex("#9ED37A"),
            Outline = false,
            MainTexture = Texture.Checker(2, Color4.White, new Color4(0.9f, 0.95f, 0.88f), 16),
        });
        groundLook.Transform.LocalScale = new Vector3(8f, 1f, 8f);

        new GameObject("Joystick").AddComponent<Joystick>();
        new GameObject("LevelManager").AddComponent<LevelManager>();
        new GameObject("GameEvents").AddComponent<GameEvents>();
        new GameObject("PhysicsLayer").AddComponent<PhysicsLayer>();

        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart });
        CharacterBuilder.Build(new CharacterOptions { Name = "Dummy 1", Position = FirstDummy, YawDegrees = 180f, Color = Color4.FromHex("#F2665A") });
        CharacterBuilder.Build(new CharacterOptions { Name = "Dummy 2", Position = SecondDummy, YawDegrees = 200f, Color = Color4.FromHex("#A77BDB") });
        var follow = cameraObject.GetComponent<FollowCamera>()!;
        // The target is the player's first child, not its root, so the built player must have at
        // least one child.
        follow.target = player.Transform.GetChild(0);

        BuildWeapon(WeaponSpot);
        BuildHoverZone(HoverSpot);
        BuildDeathZone(DeathSpot);

        var starter = new GameObject("RoundStarter").AddComponent<RoundStarter>();
        if (scripted) starter.GameObject.AddComponent<PlaygroundScript>();
    }

    public static LightObjectPhysics BuildWeapon(Vector3 at)
    {
        var go = new GameObject("Bat") { Layer = GameLayers.Prop };
        // The quarter turn about Z lays the 2 unit long box along X. Half its thickness is 0.14,
        // so at height 0.2 its underside is 0.06 above the floor.
        go.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.28f, 2.0f, 0.28f);
        go.AddComponent<GrabbableObject>().Type = Grabbable.Light;
        var weapon = go.AddComponent<LightObjectPhysics>();
        weapon.weaponAnhcor = new Vector3(0f, -0.9f, 0f);
        var look = Primitives.Create(PrimitiveType.Cylinder, "Look", go.Transform, new Material("Bat") { Color = Color4.FromHex("#C98B4B") });
        look.Transform.LocalScale = new Vector3(0.28f, 1f, 0.28f);
        // Set by hand because this weapon is built here and not by the generator.
        ItemGenerator.Instance.weaponIsInGame = true;
        return weapon;
    }

    /// <summary>
    /// Side length shared by the floor's hole, the trigger, the pit and, at nine tenths, the
    /// turbine disc.
    /// </summary>
    public const float LiftZoneSize = 6f;

    /// <summary>A square floor of half size <paramref name="half"/> with a square hole over the turbine.</summary>
    private static void BuildGroundAround(Vector3 hole, float holeHalf, float half)
    {
        // The hole must lie inside the square, otherwise a slab gets a negative size. For the
        // hover spot it spans x 10 to 16 and z -7 to -1.
        float x0 = hole.X - holeHalf, x1 = hole.X + holeHalf, z0 = hole.Z - holeHalf, z1 = hole.Z + holeHalf;
        Slab(-half, x0, -half, half);
        Slab(x1, half, -half, half);
        // The first two slabs run the full depth, so these two fill only the strip between x0 and
        // x1, before and behind the hole, and none overlap.
        Slab(x0, x1, -half, z0);
        Slab(x0, x1, z1, half);
    }

    private static void Slab(float xMin, float xMax, float zMin, float zMax)
    {
        var slab = new GameObject("Ground") { Layer = GameLayers.Ground };
        // Centered half a unit down with a height of 1, so the top lies at y = 0. Slab(-40, 10,
        // -40, 40) gets center (-15, -0.5, 0) and size (50, 1, 80).
        slab.Transform.Position = new Vector3((xMin + xMax) * 0.5f, -0.5f, (zMin + zMax) * 0.5f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(xMax - xMin, 1f, zMax - zMin);
    }

    /// <summary>The lift zone fills a hole in the floor: whoever walks over it floats at the turbine's height.</summary>
    public static void BuildHoverZone(Vector3 at)
    {
        var zone = new GameObject("LiftZone") { Layer = GameLayers.Hover, Tag = CharacterHover.HoverTag };
        zone.Transform.Position = at + new Vector3(0f, -0.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        // A trigger does not hold bodies up, so characters can sink into the hole instead of
        // standing on the zone.
        box.IsTrigger = true;
        box.Size = new Vector3(LiftZoneSize, 1f, LiftZoneSize);
        // A solid floor below the zone: its top is at 2.5 under the given point, while the trigger
        // ends at 1 under it.
        var pit = new GameObject("TurbinePit") { Layer = GameLayers.Ground };
        pit.Transform.Position = at + new Vector3(0f, -3f, 0f);
        pit.AddComponent<BoxCollider>().Size = new Vector3(LiftZoneSize, 1f, LiftZoneSize);
        var turbine = Primitives.Create(PrimitiveType.Cylinder, "Turbine", null, new Material("Turbine") { Color = Color4.FromHex("#7D8A99") });
        turbine.Transform.Position = at + new Vector3(0f, 0.02f, 0f);
        turbine.Transform.LocalScale = new Vector3(LiftZoneSize * 0.9f, 0.02f, LiftZoneSize * 0.9f);
        var heights = new GameObject("Turbine").AddComponent<TurbinHeightChanges>();
        heights.curve = new[] { (0f, 3f), (3f, 5f), (6f, 3f), (9f, 5f), (12f, 3f), (15f, 5f), (18f, 3f), (21f, 5f) };
    }

    public static void BuildDeathZone(Vector3 at)
    {
        var zone = new GameObject("DeathZone") { Layer = GameLayers.Death };
        // Raised by half its height, so the trigger reaches from the given point to 2 above it.
        zone.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 2f, 8f);
        zone.AddComponent<DeathTrigger>();
        var water = Primitives.Create(PrimitiveType.Cube, "Water", zone.Transform, new Material("Water", ShadingModel.Unlit) { Color = Color4.FromHex("#3C8FD8"), Outline = false });
        water.Transform.LocalScale = new Vector3(8f, 0.05f, 8f);
        // Relative to the zone's center, which is 1 up, so the water lies 0.05 above the given
        // point.
        water.Transform.LocalPosition = new Vector3(0f, -0.95f, 0f);
    }

    /// <summary>Starts the round at once: movement on, everyone standing.</summary>
    private sealed class RoundStarter : Behaviour
    {
        /// <summary>
        /// GameEvents.Instance is looked up when the delayed call runs, not when it is scheduled,
        /// so the other objects have a tenth of a second to start first.
        /// </summary>
        protected override void Start() => Invoke(() => GameEvents.Instance.BeginLevelIntro(), 0.1f);
    }
}
