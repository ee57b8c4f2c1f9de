using RagBrawl.Engine;

namespace RagBrawl.Game.Scenes;

/// <summary>One row of the scene table: build number, scene name, a level's analytics name and what lays the scene out.</summary>
public sealed class SceneEntry
{
    private readonly Func<int, ISceneBuilder>? create;

    public SceneEntry(int number, string name, string? levelName = null, Func<int, ISceneBuilder>? create = null, string? sandbox = null)
    {
        Number = number;
        Name = name;
        LevelName = levelName;
        Sandbox = sandbox;
        this.create = create;
    }

    public int Number { get; }
    public string Name { get; }
    /// <summary>The level's name in analytics and in the round's data; null for scenes that are not levels.</summary>
    public string? LevelName { get; }
    /// <summary>The name <c>--sandbox</c> takes; null for the numbered scenes.</summary>
    public string? Sandbox { get; }
    /// <summary>False while the scene is still laid out by the empty stand-in.</summary>
    public bool HasContent => create != null;

    public ISceneBuilder CreateBuilder() => create != null ? create(Number) : new EmptySceneBuilder(Number, Name);
}

/// <summary>Every scene by build number and every sandbox, each with the builder that lays it out.</summary>
public static class SceneCatalog
{
    public const int BootScene = 0;
    public const int FirstLevel = 1;
    public const int LastLevel = 13;
    public const int ShopScene = 14;
    public const int GiftScene = 15;
    public const int LeaderboardScene = 16;
    public const int MagazineScene = 17;
    public const int WeaponShopScene = 18;
    public const int SkinShopScene = 19;
    public const int MissionScene = 20;
    /// <summary>Sandboxes live above every real build number so they never clash with a scene.</summary>
    public const int FirstSandbox = 1000;

    // Three level names are read by the mission checks ("Level_13_Balloon", "Level_7_Train", "Level_11_F117"),
    // so they stay as they are. A sandbox keeps the number it was given: numbers show in a run's closing line.
    private static readonly SceneEntry[] Table =
    {
        new(BootScene, "BootScene", create: static _ => new BootScene()),
        new(1, "Level_1_Hospital", "Hospital", static _ => new HospitalLevel()),
        new(2, "Level_2_Apartment", "Apartment", static _ => new ApartmentLevel()),
        new(3, "Level_13_Balloon", "气球", static _ => new BalloonLevel()),
        new(4, "Level_4_Lighthouse", "Lighthouse", static _ => new LighthouseLevel()),
        new(5, "Level_5_Basketball", "篮球", static _ => new BasketballLevel()),
        new(6, "Level_6_Stadium", "体育场", static _ => new StadiumLevel()),
        new(7, "Level_7_Train", "训练", static _ => new TrainLevel()),
        new(8, "Level_11_F117", "F117", static _ => new StealthPlaneLevel()),
        new(9, "Level_9_Crane", "起重机", static _ => new CraneLevel()),
        new(10, "Level_10_Ship", "船", static _ => new ShipLevel()),
        new(11, "Level_12_Silo", "筒仓", static _ => new SiloLevel()),
        new(12, "Level_8_Airliner", "空中客车", static _ => new AirlinerLevel()),
        new(13, "Level_3_Trucks", "卡车", static _ => new TrucksLevel()),
        new(ShopScene, "ShopScene", create: static i => new RoomScene(i)),
        new(GiftScene, "GiftScene", create: static _ => new GiftScene()),
        new(LeaderboardScene, "LeaderboardScene", create: static _ => new LeaderboardScene()),
        new(MagazineScene, "MagazineScene", create: static i => new MagazineScene(i)),
        new(WeaponShopScene, "WeaponShopScene", create: static i => new ShopScene(i)),
        new(SkinShopScene, "SkinShopScene", create: static i => new ShopScene(i)),
        new(MissionScene, "MissionScene", create: static _ => new MissionScene()),

        new(FirstSandbox, "AnimSandbox", create: AnimSandbox.Create, sandbox: AnimSandbox.Name),
        new(FirstSandbox + 1, "CharactersSandbox", create: CharactersSandbox.Create, sandbox: CharactersSandbox.Name),
        new(FirstSandbox + 2, "DemoSandbox", create: static i => new DemoSandbox(i), sandbox: "demo"),
        new(FirstSandbox + 3, "FlyInSandbox", create: static i => new FlyInSandbox(i), sandbox: FlyInSandbox.SandboxName),
        new(FirstSandbox + 4, "HazardsSandbox", create: HazardsSandbox.Create, sandbox: HazardsSandbox.Name),
        new(FirstSandbox + 5, "MissionsSandbox", create: static i => new MissionsSandbox(i), sandbox: "missions"),
        new(FirstSandbox + 6, "ScreensSandbox", create: ScreensSandbox.Create, sandbox: ScreensSandbox.Name),
        new(FirstSandbox + 7, "UiSandbox", create: static i => new UiSandbox(i), sandbox: "ui"),
        new(FirstSandbox + 8, "AfterRoundSandbox", create: AfterRoundSandbox.Create, sandbox: AfterRoundSandbox.Name),
        new(FirstSandbox + 9, "HomeSandbox", create: HomeSandbox.CreateHome, sandbox: HomeSandbox.Name),
        new(FirstSandbox + 10, "HomeBoardSandbox", create: HomeSandbox.CreateBoard, sandbox: HomeSandbox.BoardName),
        new(FirstSandbox + 11, "PreGameSandbox", create: HomeSandbox.CreatePreGame, sandbox: HomeSandbox.PreGameName),
        new(FirstSandbox + 12, "GiftsSandbox", create: GiftsSandbox.Create, sandbox: GiftsSandbox.Name),
        new(FirstSandbox + 13, "ShopSandbox", create: static i => new ShopScene(i, weaponShop: false, tour: true), sandbox: "shop"),
        new(FirstSandbox + 14, "WeaponShopSandbox", create: static i => new ShopScene(i, weaponShop: true), sandbox: "weaponshop"),
        new(FirstSandbox + 15, "RoomSandbox", create: RoomSandbox.Create, sandbox: RoomSandbox.Name),
        new(FirstSandbox + 16, "MagazineSandbox", create: static i => new MagazineScene(i), sandbox: "magazine"),
    };

    /// <summary>Numbered scenes first (0..20, in order), then the sandboxes.</summary>
    public static IReadOnlyList<SceneEntry> Entries => Table;

    /// <summary>How many numbered scenes there are (0..20).</summary>
    public const int SceneCount = MissionScene + 1;

    /// <summary>The scene name of build number <paramref name="buildIndex"/>; empty when the table has none.</summary>
    public static string NameOf(int buildIndex) => Find(buildIndex)?.Name ?? string.Empty;

    /// <summary>True when the scene has a builder of its own, not the empty stand-in.</summary>
    public static bool HasContent(int buildIndex) => Find(buildIndex)?.HasContent == true;

    /// <summary>The levels' analytics names, level n at n-1: a fresh array, its holder may change it.</summary>
    public static string[] LevelNames()
    {
        var names = new string[LastLevel - FirstLevel + 1];
        for (int level = FirstLevel; level <= LastLevel; level++) names[level - FirstLevel] = Table[level].LevelName!;
        return names;
    }

    /// <summary>The sandbox <c>--sandbox</c> names (case ignored), or null.</summary>
    public static SceneEntry? FindSandbox(string name)
    {
        for (int i = SceneCount; i < Table.Length; i++)
            if (string.Equals(Table[i].Sandbox, name, StringComparison.OrdinalIgnoreCase)) return Table[i];
        return null;
    }

    /// <summary>The sandboxes' names, in table order.</summary>
    public static string[] SandboxNames()
    {
        var names = new string[Table.Length - SceneCount];
        for (int i = SceneCount; i < Table.Length; i++) names[i - SceneCount] = Table[i].Sandbox!;
        return names;
    }

    /// <summary>Registers every scene and sandbox of the table with the runtime.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        for (int i = 0; i < Table.Length; i++) runtime.Scenes.Register(Table[i].CreateBuilder());
    }

    private static SceneEntry? Find(int buildIndex)
    {
        if ((uint)buildIndex < SceneCount) return Table[buildIndex];
        for (int i = SceneCount; i < Table.Length; i++)
            if (Table[i].Number == buildIndex) return Table[i];
        return null;
    }
}

/// <summary>A scene with nothing in it yet.</summary>
public sealed class EmptySceneBuilder : ISceneBuilder
{
    public EmptySceneBuilder(int buildIndex, string name) { BuildIndex = buildIndex; Name = name; }
    public int BuildIndex { get; }
    public string Name { get; }
    public void Build(Scene scene) { }
}
