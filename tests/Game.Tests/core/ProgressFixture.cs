using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.core;

/// <summary>A fresh install: an empty store in its own folder, a runtime with an empty assets folder, no links.</summary>
public sealed class ProgressFixture : IDisposable
{
    public string DataDir { get; }
    public string AssetsDir { get; }
    public Runtime Rt { get; }

    public ProgressFixture(int seed = 1)
    {
        var root = Path.Combine(Path.GetTempPath(), "ragbrawl-progress-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        AssetsDir = Path.Combine(root, "assets");
        Directory.CreateDirectory(AssetsDir);
        PlayerPrefs.Store = PreferenceStore.OpenIn(DataDir);
        Rt = new Runtime(seed) { Resources = new ResourceStore(AssetsDir) };
        ResetLinks();
    }

    public PreferenceStore Store => PlayerPrefs.Store;

    /// <summary>Closes the store and opens a new one on the same folder, as a restart of the app would.</summary>
    public void ReopenStore()
    {
        PlayerPrefs.Close();
        PlayerPrefs.Store = PreferenceStore.OpenIn(DataDir);
    }

    public void AddLockItem(int number, GrantData grant) =>
        Rt.Resources.Register(LockItems.Folder, LockItems.NamePrefix + number, new LockItems { grantData = grant, ResourceName = LockItems.NamePrefix + number });

    public GameData StartGameData() => new GameObject("GameData").AddComponent<GameData>();

    private static void ResetLinks()
    {
        ProgressLinks.Catalogue = null;
        ProgressLinks.HeroSkinUnlocked = null;
        ProgressLinks.LoaderLevel = null;
        ProgressLinks.ShowNewGamePlusWarning = null;
    }

    public void Dispose()
    {
        Rt.Dispose();
        ResetLinks();
        PlayerPrefs.Close();
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, true); } catch (IOException) { }
    }
}

/// <summary>A catalogue with a few ids of each list.</summary>
public sealed class FakeCatalogue : ICatalogueIds
{
    public List<int> Exotic = new() { 200, 201 };
    public List<int> GoldenExotic = new() { 290 };
    public List<int> GoldenWeapons = new() { 1090 };
    public List<int> Giants = new() { 10, 11 };
    public List<int> People = new() { 20, 34 };
    public List<int> Football = new() { 50 };

    public IReadOnlyList<int> ExoticUniqueIds => Exotic;
    public IReadOnlyList<int> GoldenExoticUniqueIds => GoldenExotic;
    public IReadOnlyList<int> GoldenWeaponsUniqueIds => GoldenWeapons;
    public IReadOnlyList<int> GiantUniqueIds => Giants;
    public IReadOnlyList<int> PeopleUniqueIds => People;
    public IReadOnlyList<int> FootballUniqueIds => Football;
}
