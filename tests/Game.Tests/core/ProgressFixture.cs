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

    /// <summary>A catalogue (from the fixture's empty assets) holding the given ids.</summary>
    public GlobalData StartCatalogue(FakeCatalogue ids)
    {
        var catalogue = new GameObject("GlobalData").AddComponent<GlobalData>();
        catalogue.ExoticUniqueIds.AddRange(ids.Exotic);
        catalogue.GoldenExoticUniqueIds.AddRange(ids.GoldenExotic);
        catalogue.GoldenWeaponsUniqueIds.AddRange(ids.GoldenWeapons);
        catalogue.GiantUniqueIds.AddRange(ids.Giants);
        catalogue.PeopleUniqueIds.AddRange(ids.People);
        catalogue.FootballUniqueIds.AddRange(ids.Football);
        return catalogue;
    }

    public void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, true); } catch (IOException) { }
    }
}

/// <summary>A few catalogue ids of each list.</summary>
public sealed class FakeCatalogue
{
    public List<int> Exotic = new() { 200, 201 };
    public List<int> GoldenExotic = new() { 290 };
    public List<int> GoldenWeapons = new() { 1090 };
    public List<int> Giants = new() { 10, 11 };
    public List<int> People = new() { 20, 34 };
    public List<int> Football = new() { 50 };
}
