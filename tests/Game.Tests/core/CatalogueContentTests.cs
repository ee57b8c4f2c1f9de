/*
 * Holds the shipped shop catalogue and the level unlock records to their rules.
 * CatalogueContent.Check returns a list of problem texts, which must be empty for the shipped
 * resources and must contain the expected faults for the BrokenCatalogue fixture, located by
 * FixtureRoot. Two further tests compare the unlock records with their level order and with the
 * levels on the shop items. TempPrefs points the static preference store at a temporary folder and
 * has to be disposed, or later readers of PlayerPrefs would go on using that folder.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.core;

public sealed class CatalogueContentTests
{
    /// <summary>tests/Game.Tests/fixtures/<paramref name="name"/> in the source tree.</summary>
    internal static string FixtureRoot(string name)
    {
        // Climbs from the folder of the test binaries towards the drive root and takes the nearest
        // ancestor that holds the fixture, so the depth of the build output folder does not
        // matter. Parent is null at the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Game.Tests", "fixtures", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("fixture " + name + " not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Shipped_catalogue_and_unlock_records_keep_every_rule()
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        var problems = CatalogueContent.Check(store);
        Assert.True(problems.Count == 0, "Broken catalogue data:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// A row is a whole problem text, compared exactly, unless it ends in ": ", when it is a
    /// required beginning. The rows all come from one fixture, so its faults have to coexist:
    /// editing a fixture file for one fault can alter the counts and neighbours named in other
    /// rows.
    /// </summary>
    public static TheoryData<string> BrokenFixtureFaults => new()
    {
        "duplicate id 1: ShopItems/Skins/Giants/00 Copycat and ShopItems/Skins/Solids/01 Teal",
        "ShopItems/Skins/Giants/01 Stray: id 15 is not base 10 + index 1",
        "ShopItems/Skins/Giants/02 Overflow: id 21 runs into the next kind's ids (from 20)",
        "ShopItems/Skins/Giants/02 Overflow: part BearHead on unknown bone 'Tail'",
        "ShopItems/Skins/Solids/00 Gold: golden item outside Exotic and Weapon",
        "missing the starting skin: no ordinary solidSkin with id 3",
        "missing the starting weapon: no ordinary weapon with id 1033",
        "ShopItems/Skins/People: 0 ordinary items, at least 15 needed",
        "ShopItems/Skins/Exotic: 0 golden items, at least 2 needed",
        "ShopItems/Weapon/01 Dull Gold: golden weapon id 1040 must be above 1048",
        "ShopItems/Weapon/00 Stick: weapon mass 0 must be positive",
        "ShopItems/Skins/Giants: no giant head model \"MG_robo\"",
        "LockItems/LockItem 2: weapon amount 5 exceeds the 1 weapon items",
        "LockItems/LockItem 3: weapon amount 1 lowers the count from 5",
        "LockItems/LockItem 3: icon grant_weapon used by two grants",
        "LockItems: \"LockItem 4\" is missing",
        "LockItems: 'LockItem 03' is not named \"LockItem N\"",
        "CreatedMissions/Mission 01: no mission id",
        "duplicate mission id 0: CreatedMissions/Mission 02 and CreatedMissions/Mission 00",
        "does not load: CreatedMissions/Mission 03: ",
        "does not load: ShopItems/Weapon/02 Torn: ",
        "Rooms: data files that no content check reads",
    };

    [Theory]
    [MemberData(nameof(BrokenFixtureFaults))]
    public void Broken_fixture_reports_the_fault(string expected)
    {
        var problems = CatalogueContent.Check(new ResourceStore(FixtureRoot("BrokenCatalogue")));
        // a load failure ends with the reader's own words, which are not ours to pin down
        bool found = expected.EndsWith(": ", StringComparison.Ordinal)
            ? problems.Exists(p => p.StartsWith(expected, StringComparison.Ordinal))
            : problems.Contains(expected);
        Assert.True(found, $"expected \"{expected}\" among:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Progress_manager_orders_the_shipped_records_by_level()
    {
        using var rt = new Runtime(5);
        using var prefs = new TempPrefs();
        var data = new GameObject("GameData").AddComponent<GameData>();
        Assert.Equal(CatalogueContent.LevelRecords, data.lockItems.Count);
        // Records start at level 2, so index 0 must be "LockItem 2" and index 8 "LockItem 10".
        // Sorting by file name would put 10 before 2.
        for (int k = 0; k < data.lockItems.Count; k++)
            Assert.Equal("LockItem " + (k + 2), data.lockItems[k].ResourceName);
    }

    [Fact]
    public void Shipped_progression_unlocks_each_item_by_the_level_its_shop_label_shows()
    {
        // The shop labels the k-th item of a kind (by price) with a level; "LockItem L" is granted on reaching
        // level L, so by then the count must cover every item labelled L or lower, and never run ahead of them.
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        var records = store.LoadAll<LockItems>(LockItems.Folder);
        var byLevel = new SortedDictionary<int, GrantData>();
        foreach (var r in records) byLevel[LockItems.LevelNumber(r.ResourceName)] = r.grantData;

        // A grant whose flag is off yields null, so an amount left in the record without its flag
        // does not change the running count.
        var kinds = new (string Folder, Func<GrantData, int?> Amount)[]
        {
            (GlobalData.WEAPONS_DIR, g => g.weapon ? g.weaponAmount : null),
            (GlobalData.SKINS_PEOPLE_DIR, g => g.peopleSkin ? g.peopleSkinAmount : null),
            (GlobalData.SKINS_GIANTS_DIR, g => g.monsterSkin ? g.monsterSkinAmount : null),
            (GlobalData.SKINS_EXOTICS_DIR, g => g.heroSkin ? g.heroSkinAmount : null),
            (GlobalData.SKINS_FOOTBALL_DIR, g => g.footballSkin ? g.footballSkinAmount : null),
        };
        foreach (var (folder, amountOf) in kinds)
        {
            var labels = new List<int>();
            foreach (var item in store.LoadAll<ShopItem>(folder))
                if (!item.golden) labels.Add(item.UnlockLevel);
            labels.Sort();
            int count = 0;
            for (int level = 2; level <= 89; level++)
            {
                // Amounts are running totals, not increments, and a level without a grant of this
                // kind keeps the last one. With labels 2, 2 and 5, the record for level 2 must say
                // 2, levels 3 and 4 stay at 2, and level 5 must say 3.
                if (byLevel.TryGetValue(level, out var g) && amountOf(g) is int a) count = a;
                int due = labels.Count(l => l <= level);
                Assert.True(count == due, $"{folder}: at level {level} {count} unlocked but {due} labelled so far");
            }
        }
    }
}

/// <summary>A fresh preference store in a temporary folder for one test.</summary>
internal sealed class TempPrefs : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "rb-catalog-" + Guid.NewGuid().ToString("N"));

    public TempPrefs() => Engine.Storage.PlayerPrefs.Store = Engine.Storage.PreferenceStore.OpenIn(Dir);

    /// <summary>Closes the store and opens the same folder again, as a restart of the app would.</summary>
    public void Reopen()
    {
        // Disposing first means that two stores do not hold the folder open at once.
        Engine.Storage.PlayerPrefs.Store.Dispose();
        Engine.Storage.PlayerPrefs.Store = Engine.Storage.PreferenceStore.OpenIn(Dir);
    }

    public void Dispose()
    {
        // Closed before the delete so that its files are released. If the folder is still in use,
        // the IOException is swallowed and the folder stays behind without failing the test.
        Engine.Storage.PlayerPrefs.Close();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
