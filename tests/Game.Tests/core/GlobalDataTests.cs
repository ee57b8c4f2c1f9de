/*
 * Checks the item catalogue that wakes with its game object: how it fills its id lists and kind
 * maps, how it keeps golden items apart, and which saved values it restores. Start makes a
 * catalogue in the current Runtime, so a test creates the Runtime first and the catalogue second.
 * Saved progress looks items up in the live catalogue, which is why purchases and equipped items
 * are tested here against a running one. The preferences in TempPrefs outlast a Runtime, so one
 * test can play several runs on the same save.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.core;

public sealed class GlobalDataTests : IDisposable
{
    private readonly TempPrefs prefs = new();

    public void Dispose()
    {
        prefs.Dispose();
    }

    /// <summary>
    /// The lists are ready when this returns: AddComponent wakes the component at once, and the
    /// tests read them without stepping a frame.
    /// </summary>
    private static GlobalData Start() => new GameObject("GlobalData").AddComponent<GlobalData>();

    /// <summary>
    /// Asks the save and not the catalogue, so it proves what the wake-up wrote: starting skin 3,
    /// starting weapon 1033 and a solid count of 10, which matches the solid ids 0 to 9.
    /// </summary>
    private static void AssertStartingState()
    {
        var save = SaveData.Instance;
        Assert.True(save.HasPurchasedItem(3));
        Assert.True(save.HasPurchasedItem(1033));
        Assert.Equal(10, save.GetUnlockedCountOnType(Item.solidSkin));
    }

    [Fact]
    public void Start_fills_every_list_in_load_order_and_sets_the_frame_options()
    {
        using var rt = new Runtime(1);
        // Both options first get values other than the expected 60 and 0, so the later checks pass
        // only if the wake-up sets them.
        Application.TargetFrameRate = -1;
        Application.VSyncCount = 1;

        var catalogue = Start();

        Assert.Same(catalogue, GlobalData.instance);
        Assert.Same(catalogue, GlobalData.Live);
        Assert.Equal(Enumerable.Range(0, 10), catalogue.SolidUniqueIds);
        // Range takes a start and a count: 10 and 9 mean the ids 10 to 18.
        Assert.Equal(Enumerable.Range(10, 9), catalogue.GiantUniqueIds);
        Assert.Equal(Enumerable.Range(20, 15), catalogue.PeopleUniqueIds);
        Assert.Equal(Enumerable.Range(50, 8), catalogue.FootballUniqueIds);
        Assert.Equal(Enumerable.Range(200, 17), catalogue.ExoticUniqueIds);
        Assert.Equal([217, 218], catalogue.GoldenExoticUniqueIds);
        Assert.Equal(1033, catalogue.WeaponsUniqueIds[0]); // the file order, not id order
        Assert.Equal(20, catalogue.WeaponsUniqueIds.Count);
        Assert.Equal([1049, 1050, 1051], catalogue.GoldenWeaponsUniqueIds);
        // The ordinary map has one entry per id of the six ordinary lists, 79 in sum; 2 golden
        // heroes and 3 golden weapons make the 5 of the golden map.
        Assert.Equal(10 + 9 + 15 + 8 + 17 + 20, catalogue.uniqueIdTypeDictionary.Count);
        Assert.Equal(5, catalogue.goldenUniqueIdTypeDictionary.Count);

        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(0, Application.VSyncCount);
        AssertStartingState();
    }

    /// <summary>
    /// The ids 18, 34 and 57 are the last of their lists, so a list cut one short shows up. 999 is
    /// in neither map and gives Item.none with a null template.
    /// </summary>
    [Theory]
    [InlineData(3, Item.solidSkin)]
    [InlineData(18, Item.giantSkin)]
    [InlineData(34, Item.peopleSkin)]
    [InlineData(57, Item.footballist)]
    [InlineData(213, Item.exoticPeople)]
    [InlineData(218, Item.exoticPeople)] // golden: found in the golden map
    [InlineData(1033, Item.weapon)]
    [InlineData(1051, Item.weapon)]
    [InlineData(999, Item.none)]
    public void GetSkinType_tells_the_kind_of_ordinary_and_golden_ids(int id, Item kind)
    {
        using var rt = new Runtime(1);
        var catalogue = Start();
        Assert.Equal(kind, catalogue.GetSkinType(id));
        var template = catalogue.GetTemplate(id);
        Assert.Equal(kind == Item.none ? null : id, template?.UNIQUE_ID);
        if (template != null) Assert.Equal(kind, template.ItemType);
    }

    [Fact]
    public void Golden_ids_are_kept_apart_from_the_ordinary_ones()
    {
        using var rt = new Runtime(1);
        var catalogue = Start();
        foreach (int id in catalogue.GoldenExoticUniqueIds)
        {
            Assert.DoesNotContain(id, catalogue.ExoticUniqueIds);
            Assert.False(catalogue.uniqueIdTypeDictionary.ContainsKey(id));
            Assert.Equal(Item.exoticPeople, catalogue.goldenUniqueIdTypeDictionary[id]);
        }
        Assert.DoesNotContain(1049, catalogue.WeaponsUniqueIds);
        // golden heroes are not remembered as the last ordinary skin
        SaveData.Instance.SaveCurrentSkin(217);
        // With no ordinary skin equipped before, the last ordinary one stays at the starting skin
        // 3 while the current one becomes 217.
        Assert.Equal(217, SaveData.Instance.GetCurrentSkin());
        Assert.Equal(3, SaveData.Instance.GetLastNonGoldenSkinIndex());
    }

    [Fact]
    public void Saved_progress_reads_the_live_catalogue_lists()
    {
        using var rt = new Runtime(1);
        var catalogue = Start();
        int heroReports = 0;
        MissionsReportListener.Instance.ReportReceived += goal => heroReports += goal == Mission.WeeklyUnlockHeroSkin ? 1 : 0;
        var save = SaveData.Instance;

        save.SaveItemPurchase(205);
        save.SaveItemPurchase(218); // golden heroes are not in the ordinary hero list
        save.SaveItemPurchase(21);
        Assert.Equal(1, heroReports);

        save.SaveCurrentWeapon(1050);
        Assert.Equal(1033, save.GetLastNonGoldenWeaponIndex());

        Assert.False(save.AllSkinsClaimed());
        // Solid skins, heroes and weapons are not bought in this loop, so the result turning true
        // shows that it does not wait for them.
        foreach (var id in catalogue.GiantUniqueIds.Concat(catalogue.PeopleUniqueIds).Concat(catalogue.FootballUniqueIds))
            save.SaveItemPurchase(id);
        Assert.True(save.AllSkinsClaimed());
    }

    [Fact]
    public void A_second_catalogue_in_a_later_scene_removes_itself_and_leaves_the_first_untouched()
    {
        using var rt = new Runtime(1);
        var made = new List<GlobalData>();
        // The builder runs at each load of scene 0, so made collects one catalogue per load, in
        // order.
        rt.Scenes.Register(new Boot(() =>
        {
            var holder = new GameObject("GlobalData");
            new GameObject("child", holder.Transform);
            made.Add(holder.AddComponent<GlobalData>());
        }));
        rt.Scenes.LoadScene(0);
        var first = made[0];
        var people = first.PeopleUniqueIds;
        var kinds = first.uniqueIdTypeDictionary;
        // The counts are copied now because people and kinds are the live collections: if the
        // second copy added entries to them, Assert.Same would still pass.
        int peopleCount = people.Count, kindCount = kinds.Count;

        rt.Scenes.LoadScene(0); // going back to the first scene brings a second copy
        rt.Step(1f / 60f);

        var second = made[1];
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, GlobalData.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(people, first.PeopleUniqueIds);
        Assert.Same(kinds, first.uniqueIdTypeDictionary);
        Assert.Equal(peopleCount, people.Count);
        Assert.Equal(kindCount, kinds.Count);
        Assert.Empty(second.PeopleUniqueIds); // the copy never filled tables of its own
        Assert.Single(GameObject.FindObjectsOfType<GlobalData>());
    }

    [Fact]
    public void Every_start_restores_the_starting_items_and_the_solid_count_whatever_the_save_says()
    {
        using (var rt = new Runtime(1))
        {
            Start();
            AssertStartingState();
        }
        // between runs an old or edited save takes the items away and lowers the count
        PlayerPrefs.SetInt(SaveData.SHOP + "3", 0);
        PlayerPrefs.SetInt(SaveData.SHOP + "1033", 0);
        PlayerPrefs.SetInt(SaveData.TYPE_UNLOCKED_COUNT + "solidSkin", 4);
        // Reopen comes after the writes, so the second run starts from the lowered values and has
        // to raise them itself.
        prefs.Reopen();

        using (var rt = new Runtime(2))
        {
            Assert.False(GlobalData.instance.IsAlive()); // the last run's catalogue went with its runtime
            Start();
            AssertStartingState();
        }
        prefs.Reopen();
        using (var rt = new Runtime(3))
        {
            Start();
            AssertStartingState();
            Assert.Equal(3, SaveData.Instance.GetCurrentSkin());
            Assert.Equal(1033, SaveData.Instance.GetCurrentWeapon());
        }
    }

    [Fact]
    public void Folders_fill_their_list_and_a_repeated_id_fails_loudly()
    {
        using var rt = new Runtime(1);
        // The store is swapped before AddComponent, since the wake-up reads the folders at once.
        rt.Resources = new ResourceStore(CatalogueContentTests.FixtureRoot("BrokenCatalogue"));
        var catalogue = new GameObject("c").AddComponent<GlobalData>();
        // the fixture's giant reuses solid id 1: the wake-up stops at the Add and reports it
        Assert.True(rt.ExceptionCount > 0);

        var ids = new List<int>();
        // Built with new, so it has no game object and no wake-up fills it; its maps are empty
        // when the calls below start.
        var fresh = new GlobalData();
        fresh.DetermineUniqueIds(GlobalData.SKINS_SOLIDS_DIR, ids);
        Assert.Equal([1], ids); // the golden solid is left to the golden pass
        // The same instance must be used: its map already holds id 1 from the solids, and that is
        // what the giant collides with.
        Assert.Throws<ArgumentException>(() => fresh.DetermineUniqueIds(GlobalData.SKINS_GIANTS_DIR, ids));

        var none = new List<int>();
        fresh.DetermineUniqueIds(GlobalData.SKINS_PEOPLE_DIR, none); // no such folder here
        Assert.Empty(none);
        Assert.NotNull(catalogue);
    }

    /// <summary>
    /// Stands for scene 0, so LoadScene(0) runs the given action as the scene's content.
    /// </summary>
    private sealed class Boot(Action build) : ISceneBuilder
    {
        public int BuildIndex => 0;
        public string Name => "Boot";
        public void Build(Scene scene) => build();
    }
}
