using RagBrawl.Engine;

namespace RagBrawl.Game.Scenes;

/// <summary>The game's scenes by build number, each with the builder that lays it out.</summary>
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

    /// <summary>Scene names by build number. Three level names are read by the mission checks, so they stay as they are.</summary>
    public static readonly string[] Names =
    {
        "BootScene",
        "Level_1_Hospital",
        "Level_2_Apartment",
        "Level_13_Balloon",
        "Level_4_Lighthouse",
        "Level_5_Basketball",
        "Level_6_Stadium",
        "Level_7_Train",
        "Level_11_F117",
        "Level_9_Crane",
        "Level_10_Ship",
        "Level_12_Silo",
        "Level_8_Airliner",
        "Level_3_Trucks",
        "ShopScene",
        "GiftScene",
        "LeaderboardScene",
        "MagazineScene",
        "WeaponShopScene",
        "SkinShopScene",
        "MissionScene",
    };

    private static readonly Dictionary<int, Func<ISceneBuilder>> Builders = new();

    /// <summary>Lets a scene's real builder replace the empty one (scenes land one issue at a time).</summary>
    public static void SetBuilder(int buildIndex, Func<ISceneBuilder> create) => Builders[buildIndex] = create;

    /// <summary>True when the scene has a builder of its own, not the empty stand-in.</summary>
    public static bool HasContent(int buildIndex) => Builders.ContainsKey(buildIndex);

    /// <summary>Registers every numbered scene with the runtime.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            var builder = Builders.TryGetValue(i, out var create) ? create()
                : i == BootScene ? new BootSceneBuilder()
                : new EmptySceneBuilder(i, Names[i]);
            runtime.Scenes.Register(builder);
        }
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
