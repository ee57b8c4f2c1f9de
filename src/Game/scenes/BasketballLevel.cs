/*
 * Builds the whole level in code when Build is called, adding objects to the scene and keeping no
 * state between calls. The static constants and spot arrays are the shared layout: the half
 * extents derived from them position the floor, fence, hoops, rims and throw points. Build makes
 * the court first because the level manager takes its area renderer, then the characters, because
 * the balls and round managers take references to them. The private helpers each assemble one kind
 * of prop and leave its behaviour to the components they attach and configure.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Scenes;

/// <summary>
/// Level 5, "Level_5_Basketball": a rooftop court of tiles fenced with pipes that break at a knock, two giant
/// basketballs bouncing on their spots, a paddle wheel at the far end and fire holes erupting from the floor. The
/// player and four opponents on navigation movers, paired off by the AI manager's set-up.
/// </summary>
public sealed class BasketballLevel : ISceneBuilder
{
    public const int Number = 5;
    public const int TilesX = 6, TilesZ = 5;
    /// <summary>
    /// Tiles repeat every Tile + Gap = 4.2 units, so changing either one resizes the court and what
    /// is measured from its edges. The start, ball, hole and wheel spots are fixed numbers and do
    /// not follow.
    /// </summary>
    public const float Tile = 4f, Gap = 0.2f;
    /// <summary>
    /// Depth of the street's surface below the court; the street, the background blocks and the
    /// death zone are placed from it.
    /// </summary>
    public const float DropDepth = 24f;
    public static readonly Vector3 Court = Vector3.Zero;
    /// <summary>
    /// Each tile counts with one full gap, so the six columns give 6 * 4.2 / 2 = 12.6, and the five
    /// rows below give 5 * 4.2 / 2 = 10.5.
    /// </summary>
    public static float HalfX => TilesX * (Tile + Gap) / 2f;
    public static float HalfZ => TilesZ * (Tile + Gap) / 2f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);
    /// <summary>
    /// Build indexes the colours with this array's index and reads opponents 0 to 3 for the balls,
    /// so keep at least four starts and no fewer colours than starts.
    /// </summary>
    public static readonly Vector3[] OpponentStarts = { new(-7f, 0f, 4f), new(-3f, 0f, 6f), new(4f, 0f, 6f), new(8f, 0f, 3f) };
    public static readonly Color4[] OpponentColors = { Color4.FromHex("#F2665A"), Color4.FromHex("#8FD151"), Color4.FromHex("#A77BDB"), Color4.FromHex("#33B7AD") };
    public static readonly Vector3[] BallSpots = { new(-7.5f, 0f, -3.5f), new(7.5f, 0f, -3.5f) };
    public static readonly Vector3[] HoleSpots = { new(-4f, 0.02f, 0f), new(4f, 0.02f, 0f), new(0f, 0.02f, 4f), new(-8f, 0.02f, 6f), new(8f, 0.02f, 6f), new(0f, 0.02f, -2.5f) };
    public static readonly Vector3 WheelSpot = new(0f, 3.2f, 8.2f);
    /// <summary>
    /// Used both as the holder's scale and in the radius sum in BuildBall, which keeps the ball's
    /// computed height in step with its visible size.
    /// </summary>
    public const float BallHolderScale = 0.15f;

    public int BuildIndex => Number;
    public string Name => SceneCatalog.NameOf(Number);

    /// <summary>
    /// The player stands on the near side at yaw 0 and the opponents on the far side at 180
    /// degrees, so the two sides begin face to face.
    /// </summary>
    public void Build(Scene scene)
    {
        LevelKit.EnsureBootManagers();
        var area = BuildCourt();
        BuildHoops();
        var fire = BuildFireHoles();
        LevelKit.AddLevelManager(area, Number, fullTimeScore: 900);
        var joystick = new GameObject("JoystickPanel").AddComponent<Joystick>();
        var player = CharacterBuilder.Build(new CharacterOptions { Name = "Player", Player = true, Position = PlayerStart, YawDegrees = 0f });
        // The player's marker goes in first and the opponents follow in array order, so index 0 is
        // the player's spawn and index i + 1 belongs to opponent i.
        var spawnPoints = new List<Transform> { LevelKit.Marker("SpawnPoint_Player", PlayerStart).Transform };
        var opponents = new Brain[OpponentStarts.Length];
        for (int i = 0; i < OpponentStarts.Length; i++)
        {
            var go = LevelKit.BuildOpponent("Opponent_" + (i + 1), OpponentStarts[i], 180f, OpponentColors[i], LevelKit.MoverKind.Navigation);
            // The Brain is looked up on the first child, not on the root. The null-forgiving mark
            // only quiets the compiler, so a character whose first child lacks a Brain would put
            // null in the array.
            opponents[i] = go.Transform.GetChild(0).GetComponent<Brain>()!;
            spawnPoints.Add(LevelKit.Marker("SpawnPoint_" + (i + 1), OpponentStarts[i]).Transform);
        }
        var playerBrain = player.Transform.GetChild(0).GetComponent<Brain>();
        for (int b = 0; b < BallSpots.Length; b++)
        {
            var ball = BuildBall(b, BallSpots[b]);
            // The balls get their brains here because BuildBall knows nothing of the characters;
            // this loop must stay after the player and opponents are built.
            ball.playerBrain = playerBrain;
            ball.AiBrain = opponents[0];
            ball.AiBrain_b = opponents[1];
            ball.AiBrain_c = opponents[2];
            ball.AiBrain_d = opponents[3];
        }
        HazardsWheel(WheelSpot);
        _ = fire;

        var weaponSpawn = new Vector3(3f, 1f, -6f);
        LevelKit.Marker("WeaponSpawnPoint", weaponSpawn);
        LevelKit.AddDressing(weaponSpawn);
        // Throw points line three sides of the court, two units in from the edge: x = ±10.6 with z
        // from -7 to 7 in steps of 3.5, and z = -8.5 with x from -9 to 9 in steps of 4.5. The far
        // side, where the wheel turns, gets none.
        for (int i = -2; i <= 2; i++)
        {
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(HalfX - 2f, 0f, 3.5f * i));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(-HalfX + 2f, 0f, 3.5f * i));
            LevelKit.Marker(AutoplayRunner.ThrowPointName, new Vector3(4.5f * i, 0f, -HalfZ + 2f));
        }
        // Comes last because it takes the finished spawn list, the player and the joystick.
        LevelKit.AddRoundManagers(spawnPoints.ToArray(), player, joystick, new Vector3(0f, 15f, -16f));
    }

    private static Material Look(string name, string hex) => new(name) { Color = Color4.FromHex(hex) };

    /// <summary>The tiled court on its roof, its pipe fence and the street far below.</summary>
    private static MeshRenderer BuildCourt()
    {
        // the pipe every fenced tile side gets: a rail that comes loose at the first knock
        var pipeTemplate = Primitives.Create(PrimitiveType.Cylinder, "PipeBreakable", null, Look("Pipe", "#C9CED6"));
        pipeTemplate.Layer = LayerTable.Default;
        // A cylinder stands along Y, so a quarter turn about Z lays the rail along X; the Y scale
        // below therefore sets its length, tied to Tile, and X and Z its thickness.
        pipeTemplate.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 90f);
        pipeTemplate.Transform.LocalScale = new Vector3(0.35f, Tile * 0.5f, 0.35f);
        pipeTemplate.AddComponent<CapsuleCollider>();
        var pipeBody = pipeTemplate.AddComponent<Rigidbody>();
        // Kinematic keeps the rail in place against gravity and pushes for as long as the flag
        // stays set.
        pipeBody.IsKinematic = true;
        pipeBody.Mass = 2f;
        pipeTemplate.AddComponent<JointBreak>();
        pipeTemplate.AddComponent<PipeJoints>();
        // Stays inactive because it is only the pattern the placer is given, not a rail of the
        // court.
        pipeTemplate.SetActive(false);

        var placer = new GameObject(nameof(PipePlacer));
        var pipes = placer.AddComponent<PipePlacer>();
        pipes.PipesBreakableTemplate = pipeTemplate;
        // in the tile's own (scaled) space: the rails run at knee height along its sides
        const float up = 1.1f / 0.1f;
        // Offsets are fractions of a tile: 0.45 * 4 puts a rail 1.8 units from the centre, 0.2
        // inside the edge. The height is divided by the tile's 0.1 thickness, so 11 * 0.1 comes
        // out as 1.1 units; change the tile's Y scale and this divisor must change too.
        pipes.left = new Vector3(-0.45f, up, 0f);
        pipes.right = new Vector3(0.45f, up, 0f);
        pipes.bottomL = new Vector3(0f, up, -0.45f);
        pipes.bottomR = new Vector3(0f, up, -0.45f);
        pipes.topL = new Vector3(0f, up, 0.45f);
        pipes.topR = new Vector3(0f, up, 0.45f);
        pipes.localPipePositions = new[] { pipes.left, pipes.right, pipes.bottomL, pipes.bottomR, pipes.topL, pipes.topR };

        // the collider is ten units across in its own space: the generator scales it to the tiles
        var ground = new GameObject("CourtGround") { Layer = GameLayers.Ground };
        // Half a unit down with a height of one puts the collider's top exactly at y = 0, the
        // level at which the characters start.
        ground.Transform.Position = Court + new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // Scaled by 0.1 * 6 * 4.2 = 2.52 and 0.1 * 5 * 4.2 = 2.1, the ten-unit box covers 25.2 by
        // 21, the same footprint as the half extents give.
        ground.Transform.LocalScale = new Vector3(0.1f * TilesX * (Tile + Gap), 1f, 0.1f * TilesZ * (Tile + Gap));
        LevelKit.Solid("CourtBase", Court + new Vector3(0f, -0.3f, 0f), new Vector3(2f * HalfX, 0.6f, 2f * HalfZ), new Material("CourtBase") { Color = Color4.FromHex("#3D4451"), Outline = false }, LayerTable.Default, collider: false);
        LevelKit.Solid("CourtSide", Court + new Vector3(0f, -2.6f, 0f), new Vector3(2f * HalfX - 0.6f, 3.2f, 2f * HalfZ - 0.6f), Look("Roof", "#6B625B"), LayerTable.Default);

        var tileTemplate = new GameObject("TileTemplate");
        tileTemplate.Transform.LocalScale = new Vector3(Tile, 1f, Tile);
        tileTemplate.SetActive(false);
        var generatorObject = new GameObject(nameof(GroundGenerator));
        generatorObject.Transform.Position = Court;
        var light = new Material("TileA") { Color = Color4.FromHex("#E8894A"), Outline = false };
        var dark = new Material("TileB") { Color = Color4.FromHex("#D9783D"), Outline = false };
        for (int i = 0; i < TilesZ; i++)
            for (int j = 0; j < TilesX; j++)
            {
                // Neighbouring tiles alternate because the parity of i + j flips with each step:
                // row 1, column 2 sums to 3, which is odd, so it is dark. No position is set here;
                // the tiles are only parented under the generator's object.
                var tile = Primitives.Create(PrimitiveType.Cube, "Tile_" + i + "_" + j, generatorObject.Transform, ((i + j) & 1) == 0 ? light : dark);
                tile.Transform.LocalScale = new Vector3(Tile, 0.1f, Tile);
                var part = tile.AddComponent<GroundPart>();
                // the court's outer sides are fenced, all but a gap at the front corners and the far end's middle
                part.left = j == 0 && i > 0;
                // Row 0 gets no side rails and its two corner tiles no front rail, which opens the
                // front corners. In the last row columns 2 and 3 stay bare, an opening two tiles
                // wide, 8.4 units, for the 6.4-unit paddle wheel.
                part.right = j == TilesX - 1 && i > 0;
                part.bottomL = i == 0 && j > 0 && j < TilesX - 1;
                part.topL = i == TilesZ - 1 && (j < 2 || j > 3);
            }
        // Added once the tiles are its children and their fence flags are set, then given the same
        // sizes and gap the constants use, so its grid must agree with the loops above.
        var generator = generatorObject.AddComponent<GroundGenerator>();
        generator.GroundCollider = ground.Transform;
        generator.SizeX = TilesX;
        generator.SizeZ = TilesZ;
        generator.space = Gap;
        generator.CubeTemplate = tileTemplate;
        // the court's lines
        var lineLook = new Material("CourtLine", ShadingModel.Unlit) { Color = Color4.White, Outline = false };
        LevelKit.Solid("CentreLine", Court + new Vector3(0f, 0.06f, 0f), new Vector3(2f * HalfX - 1f, 0.02f, 0.2f), lineLook, LayerTable.Default, collider: false);
        var circle = Primitives.Create(PrimitiveType.Cylinder, "CentreCircle", null, lineLook);
        circle.Transform.Position = Court + new Vector3(0f, 0.06f, 0f);
        circle.Transform.LocalScale = new Vector3(4f, 0.01f, 4f);

        LevelKit.EdgeRim("EdgeRimFront", new Vector3(0f, 0.08f, -HalfZ + 0.35f), new Vector3(2f * HalfX, 0.04f, 0.7f));
        // The side strips are 1.4 shorter than the court, 0.7 for each end strip, so the four rims
        // meet at the corners without overlapping and flickering.
        LevelKit.EdgeRim("EdgeRimLeft", new Vector3(-HalfX + 0.35f, 0.08f, 0f), new Vector3(0.7f, 0.04f, 2f * HalfZ - 1.4f));
        LevelKit.EdgeRim("EdgeRimRight", new Vector3(HalfX - 0.35f, 0.08f, 0f), new Vector3(0.7f, 0.04f, 2f * HalfZ - 1.4f));
        LevelKit.EdgeRim("EdgeRimBack", new Vector3(0f, 0.08f, HalfZ - 0.35f), new Vector3(2f * HalfX, 0.04f, 0.7f));
        var street = new Material("Street") { Color = Color4.FromHex("#A5B6C6"), Outline = false };
        LevelKit.Solid("Street", new Vector3(0f, -DropDepth - 0.5f, 0f), new Vector3(260f, 1f, 260f), street, LayerTable.Default, collider: false);
        var block = new Material("Block") { Color = Color4.FromHex("#BCC7D4"), Outline = false };
        for (int i = 0; i < 5; i++)
            LevelKit.Solid("Block" + i, new Vector3(-36f + 18f * i, -DropDepth + 5f, 34f + 5f * (i & 1)), new Vector3(12f, 10f + 4f * (i % 2), 12f), block, LayerTable.Default, collider: false);
        // Centred six units above the street and far wider than the court, so a falling body meets
        // it before the ground, even when thrown well clear of the roof.
        LevelKit.DeathZone(new Vector3(0f, -DropDepth + 6f, 0f), new Vector3(400f, 6f, 400f));

        var areaObject = Primitives.Create(PrimitiveType.Cube, "PlayableArea", material: new Material("Area") { Outline = false });
        // One unit short of the court on every side: 23.2 by 19.
        areaObject.Transform.LocalScale = new Vector3(2f * HalfX - 2f, 0.01f, 2f * HalfZ - 2f);
        var area = areaObject.GetComponent<MeshRenderer>()!;
        // Hidden from view, since the slab serves only to describe the playable area to the level
        // manager through its renderer.
        area.Enabled = false;
        return area;
    }

    private static void BuildHoops()
    {
        var pole = Look("HoopPole", "#3A3A44");
        var board = Look("Backboard", "#FFFFFF");
        var rim = Look("Rim", "#E0533D");
        for (int k = 0; k < 2; k++)
        {
            float x = k == 0 ? -HalfX + 0.6f : HalfX - 0.6f;
            // Points from the pole toward the court's middle, so one set of offsets serves both
            // ends. On the left the pole is at x = -12, the board at -11.5, the hoop at -10.8 and
            // the pad at -9.4; the right end mirrors these.
            float side = k == 0 ? 1f : -1f;
            LevelKit.Solid("HoopPole" + k, new Vector3(x, 2.5f, 0f), new Vector3(0.35f, 5f, 0.35f), pole, LayerTable.Default);
            LevelKit.Solid("Backboard" + k, new Vector3(x + 0.5f * side, 5.2f, 0f), new Vector3(0.12f, 1.8f, 2.8f), board, LayerTable.Default, collider: false);
            var hoop = Primitives.Create(PrimitiveType.Cylinder, "Hoop" + k, null, rim);
            hoop.Transform.Position = new Vector3(x + 1.2f * side, 4.6f, 0f);
            hoop.Transform.LocalScale = new Vector3(1.1f, 0.05f, 1.1f);
            BuildJumpPad(new Vector3(x + 2.6f * side, 0f, 0f));
        }
    }

    /// <summary>A small springy pad under a hoop: a little hop for whatever lands on it.</summary>
    private static void BuildJumpPad(Vector3 at)
    {
        var pad = Primitives.Create(PrimitiveType.Cylinder, "JumpPad", null, Look("JumpPad", "#F8C43F"));
        pad.Transform.Position = at + new Vector3(0f, 0.04f, 0f);
        pad.Transform.LocalScale = new Vector3(1.6f, 0.04f, 1.6f);
        var trigger = new GameObject("JumpPadTrigger");
        // The trigger reaches from the floor to 0.6 up and is slightly narrower than the visible
        // pad, so brushing the rim does not set it off.
        trigger.Transform.Position = at + new Vector3(0f, 0.3f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.4f, 0.6f, 1.4f);
        trigger.AddComponent<FreeJump>();
    }

    /// <summary>A giant basketball bouncing on its spot: whoever it lands on becomes a puddle.</summary>
    private static PressingHydraulic BuildBall(int index, Vector3 spot)
    {
        // the ball's own scale is what the bounce squashes; a holder scales it down to court size
        var holder = new GameObject("GiantBall_" + index);
        holder.Transform.LocalScale = new Vector3(BallHolderScale);
        // World radius: half the ball's own height times the holder's scale. Every height below is
        // built on it, so the ball rests on the floor whatever its scale.
        float radius = 0.5f * PressingHydraulic.BallScale.Y * BallHolderScale;
        var go = new GameObject("Ball", holder.Transform);
        go.Transform.LocalScale = PressingHydraulic.BallScale;
        go.Transform.Position = spot + new Vector3(0f, radius, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // In the ball's local space, so both scales apply to it and the trigger grows and squashes
        // along with the look.
        trigger.Radius = 0.5f;
        var look = Primitives.Create(PrimitiveType.Sphere, "BallLook", go.Transform, new Material("Basketball")
        {
            Color = Color4.White,
            MainTexture = Texture.Checker(2, Color4.FromHex("#E8742A"), Color4.FromHex("#C95E1E"), 8),
            MainTextureScale = new Vector2(4f, 2f),
        });
        _ = look;
        var shadow = Primitives.Create(PrimitiveType.Cylinder, "BallSpot", null, new Material("BallSpot", ShadingModel.Unlit) { Color = Color4.FromHex("#B4602F"), Outline = false });
        shadow.Transform.Position = spot + new Vector3(0f, 0.07f, 0f);
        shadow.Transform.LocalScale = new Vector3(2f * radius, 0.01f, 2f * radius);

        var ball = go.AddComponent<PressingHydraulic>();
        ball.BallMode = true;
        ball.TopPos = spot + new Vector3(0f, radius + 3.5f, 0f);
        // The centre stops at 0.7 of the radius, lower than a round ball could sit on the floor,
        // which leaves room for the squash. TopPos is the other end, with the ball's underside 3.5
        // above the court.
        ball.pressedPose = spot + new Vector3(0f, radius * 0.7f, 0f);
        ball.liftUpTime = 0.9f;
        ball.pressDownTime = 0.45f;
        // Ball 0 waits 2.2 and ball 1 waits 2.6, so the two drift out of step instead of landing
        // together.
        ball.interval = 2.2f + 0.4f * index;
        ball.moveUpType = Ease.OutQuad;
        // Speeds up toward the floor as a fall does, while the OutQuad rise slows toward the top;
        // the drop also takes half the time of the rise.
        ball.moveDownType = Ease.InQuad;
        ball.explosionVfx = VfxManager.CreateBurst(go, "Splash", Color4.FromHex("#E8742A"), 24);
        ball.CreateGoos();
        return ball;
    }

    /// <summary>The paddle wheel turning at the far end: whoever it catches is carried round and crushed.</summary>
    private static void HazardsWheel(Vector3 at)
    {
        var go = new GameObject("PaddleWheel");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // The bar is 6.4 long and its centre 3.2 high, so a blade hanging straight down just
        // reaches the court. Keep this size equal to the Bar's scale, or the wheel would hit where
        // nothing is seen.
        go.AddComponent<BoxCollider>().Size = new Vector3(6.4f, 0.7f, 1.2f);
        var bar = Primitives.Create(PrimitiveType.Cube, "Bar", go.Transform, Look("Paddle", "#E0533D"));
        bar.Transform.LocalScale = new Vector3(6.4f, 0.7f, 1.2f);
        var hub = Primitives.Create(PrimitiveType.Cylinder, "Hub", go.Transform, Look("Hub", "#444A55"));
        // Tips the cylinder from Y onto Z, so the hub lies like an axle facing down the court.
        hub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        hub.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        // Stands 1.1 behind the wheel and is half a unit thick, so its front is 0.85 back, clear
        // of the bar's 0.6 half depth. Its centre at half the wheel's height makes it run from the
        // floor to the axle.
        LevelKit.Solid("WheelPost", new Vector3(at.X, at.Y * 0.5f, at.Z + 1.1f), new Vector3(0.5f, at.Y, 0.5f), Look("Post", "#7D8A99"), LayerTable.Default);
        var crusher = go.AddComponent<Crusher>();
        crusher.myCrushVfx = VfxManager.CreateBurst(go, "CrushVfx", Color4.FromHex("#E0533D"), 24);
        crusher.speed = 90f;
    }

    /// <summary>The fire holes in the court and the manager that lights more of them as the round goes on.</summary>
    private static FloorHolesManager BuildFireHoles()
    {
        var rimLook = Look("HoleRim", "#2C2A30");
        for (int i = 0; i < HoleSpots.Length; i++)
        {
            var go = new GameObject("FireHole_" + i);
            go.Transform.Position = HoleSpots[i];
            var mouth = Primitives.Create(PrimitiveType.Cylinder, "Mouth", go.Transform, rimLook);
            mouth.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            mouth.Transform.LocalScale = new Vector3(1.8f, 0.02f, 1.8f);
            var hole = go.AddComponent<FloorHole>();
            hole.smoke = VfxManager.CreateBurst(go, "Smoke", Color4.FromHex("#8A8F99"), 16);
            hole.fire = VfxManager.CreateBurst(go, "Fire", Color4.FromHex("#FF8A2A"), 24);
            var death = new GameObject("FireDeath", go.Transform) { Layer = GameLayers.Death };
            death.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var box = death.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Covers two units up from the hole and stays just inside the 1.8-wide mouth, so
            // standing at the rim is not yet in the fire.
            box.Size = new Vector3(1.6f, 2f, 1.6f);
            hole.deathCollider = death;
            // Starts switched off, so an unlit hole is harmless; the hole holds the reference
            // needed to switch it on.
            death.SetActive(false);
        }
        return new GameObject(nameof(FloorHolesManager)).AddComponent<FloorHolesManager>();
    }
}
