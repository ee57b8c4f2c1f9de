/*
 * Loads shop items, unlock records and missions from a ResourceStore and gathers content faults as
 * text. Check goes through the item folders first, filling tables of items and ordinary counts by
 * kind; the required-id, giant-model and unlock-record checks then read those tables. Missions
 * follow, and the sweep for unread files comes last because it relies on the earlier loads. The
 * passes append to one shared list and carry on after a fault, so a single run can report many.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.core;

/// <summary>
/// The rules the catalogue and unlock data must keep for the rest of the game to work. Reads a resource
/// store and lists every broken rule as one readable line; an empty list means the data is sound.
/// </summary>
internal static class CatalogueContent
{
    /// <summary>A folder's kind, its id base and the first id of the next kind (its ids stay below it).</summary>
    internal sealed record Folder(string Path, Item Kind, int Base, int End, int MinOrdinary, int MinGolden, bool MayHoldGolden);

    // Solids end where giants begin, so id = index leaves room for exactly the ten always-unlocked solids.
    internal static readonly Folder[] Folders =
    [
        new(GlobalData.SKINS_SOLIDS_DIR, Item.solidSkin, 0, 10, 10, 0, false),
        new(GlobalData.SKINS_GIANTS_DIR, Item.giantSkin, 10, 20, 8, 0, false),
        new(GlobalData.SKINS_PEOPLE_DIR, Item.peopleSkin, 20, 50, 15, 0, false),
        new(GlobalData.SKINS_FOOTBALL_DIR, Item.footballist, 50, 200, 8, 0, false),
        new(GlobalData.SKINS_EXOTICS_DIR, Item.exoticPeople, 200, 1000, 17, 2, true),
        new(GlobalData.WEAPONS_DIR, Item.weapon, 1000, int.MaxValue, 18, 3, true),
    ];

    /// <summary>
    /// Splits the weapon ids: ordinary ones lie in 1000..1048 and golden ones start at 1049.
    /// </summary>
    public const int LastOrdinaryWeaponId = 1048;
    /// <summary>
    /// One record per level from 2 on, so the last is level 89.
    /// </summary>
    public const int LevelRecords = 88;
    public const int Stages = 13;
    /// <summary>Opponents draw hero indices 0..16, so no golden hero may sit there.</summary>
    public const int OpponentHeroIndices = 17;
    /// <summary>The footer opens missions at 4 stage-ups and the room at 14; record k leaves the count at k + 1.</summary>
    public const int MissionsRecord = 3, RoomRecord = 13;
    public const string RoomItemsDir = "ShopItems/RoomItems";

    public static List<string> Check(ResourceStore store)
    {
        var problems = new List<string>();
        // Lives outside the folder loop because ids must be unique across all kinds, while the
        // index set below starts afresh for each folder.
        var ownerOfId = new Dictionary<int, string>();
        var ordinaryCount = new Dictionary<Item, int>();
        var templates = new Dictionary<Item, ShopItem[]>();

        foreach (var folder in Folders)
        {
            var items = store.LoadAll<ShopItem>(folder.Path);
            templates[folder.Kind] = items;
            // Counted apart, so golden items can't make up for missing ordinary ones.
            int ordinary = 0, golden = 0;
            var indices = new HashSet<int>();
            foreach (var item in items)
            {
                string where = $"{folder.Path}/{item.ResourceName}";
                if (item.golden) golden++; else ordinary++;
                // TryAdd keeps the first owner, which lets the message name both items that claim
                // the id.
                if (!ownerOfId.TryAdd(item.UNIQUE_ID, where))
                    problems.Add($"duplicate id {item.UNIQUE_ID}: {where} and {ownerOfId[item.UNIQUE_ID]}");
                if (item.ItemType != folder.Kind)
                    problems.Add($"{where}: kind {item.ItemType} in the {folder.Kind} folder");
                var category = folder.Kind == Item.weapon ? ShopCategory.Accessory : ShopCategory.Skin;
                if (item.category != category)
                    problems.Add($"{where}: category {item.category}, expected {category}");
                if (string.IsNullOrWhiteSpace(item.DisplayName)) problems.Add($"{where}: no display name");
                if (item.Price < 0) problems.Add($"{where}: negative price {item.Price}");
                if (item.golden && !folder.MayHoldGolden) problems.Add($"{where}: golden item outside Exotic and Weapon");

                if (folder.Kind == Item.weapon) CheckWeapon(item, where, problems);
                else
                {
                    // Weapons are exempt from the index rules. For skins the id follows from the
                    // index: a footballist with index 3 must have id 50 + 3 = 53.
                    if (!indices.Add(item.index)) problems.Add($"{where}: index {item.index} used twice");
                    if (item.UNIQUE_ID != folder.Base + item.index)
                        problems.Add($"{where}: id {item.UNIQUE_ID} is not base {folder.Base} + index {item.index}");
                    // End is exclusive: a giant with index 10 gets id 20, which is already the
                    // first people id.
                    if (item.UNIQUE_ID >= folder.End)
                        problems.Add($"{where}: id {item.UNIQUE_ID} runs into the next kind's ids (from {folder.End})");
                    // Index 16 is the last one opponents may draw, so the lowest index a golden
                    // hero may have is 17, which is id 217.
                    if (folder.Kind == Item.exoticPeople && item.golden && item.index < OpponentHeroIndices)
                        problems.Add($"{where}: golden hero at index {item.index}, which opponents may draw");
                    CheckLook(item, where, problems);
                }
            }
            // The unlock records are later held against this number, so it leaves golden items
            // out.
            ordinaryCount[folder.Kind] = ordinary;
            if (ordinary < folder.MinOrdinary)
                problems.Add($"{folder.Path}: {ordinary} ordinary items, at least {folder.MinOrdinary} needed");
            if (golden < folder.MinGolden)
                problems.Add($"{folder.Path}: {golden} golden items, at least {folder.MinGolden} needed");
        }

        // RequireId looks kinds up in templates, so these calls must follow the loop that fills
        // it.
        RequireId(templates, Item.solidSkin, SaveData.StartingSkin, "the starting skin", problems);
        RequireId(templates, Item.weapon, SaveData.StartingWeapon, "the starting weapon", problems);
        RequireId(templates, Item.peopleSkin, 34, "the skin the save repair grants", problems);
        RequireId(templates, Item.exoticPeople, 202, "a thin-outline hero", problems);
        RequireId(templates, Item.exoticPeople, 213, "a thin-outline hero", problems);
        CheckGiantModels(templates[Item.giantSkin], problems);

        // Besides the records this loads the room items, so it has to run before
        // CheckEveryFileIsRead collects load failures.
        CheckUnlockRecords(store, ordinaryCount, problems);
        CheckMissions(store, problems);
        CheckEveryFileIsRead(store, problems);
        return problems;
    }

    /// <summary>The folders this check reads; a folder of data files outside them is unchecked data.</summary>
    private static IEnumerable<string> CheckedFolders()
    {
        // A folder newly read by a check must be listed here too, or the sweep reports its files
        // as unread.
        foreach (var folder in Folders) yield return folder.Path;
        yield return LockItems.Folder;
        yield return RoomItemsDir;
        yield return PlayerMission.DIR_CREATED_MISSIONS;
    }

    // Saved mission flags are keyed by these ids: each mission needs its own, for good.
    private static void CheckMissions(ResourceStore store, List<string> problems)
    {
        var owner = new Dictionary<int, string>();
        foreach (var m in store.LoadAll<PlayerMission>(PlayerMission.DIR_CREATED_MISSIONS))
        {
            string where = $"{PlayerMission.DIR_CREATED_MISSIONS}/{m.ResourceName}";
            // A negative id counts as unset and is not stored, so two such missions give two "no
            // mission id" lines and no duplicate.
            if (m.MissionId < 0) problems.Add($"{where}: no mission id");
            else if (!owner.TryAdd(m.MissionId, where)) problems.Add($"duplicate mission id {m.MissionId}: {where} and {owner[m.MissionId]}");
        }
    }

    // Run after every folder was loaded: a file the game would skip is a fault, whatever folder it is in.
    private static void CheckEveryFileIsRead(ResourceStore store, List<string> problems)
    {
        foreach (var failure in store.Unreadable) problems.Add("does not load: " + failure);
        // Without a folder on disk there is nothing to sweep, but load failures have been reported
        // by then.
        if (!Directory.Exists(store.Root)) return;
        var known = new HashSet<string>(CheckedFolders(), StringComparer.Ordinal);
        foreach (var dir in Directory.GetDirectories(store.Root, "*", SearchOption.AllDirectories))
        {
            // Turned into the form the known names use, with forward slashes and relative to the
            // root. The comparison is ordinal, so a difference in case makes a folder unknown.
            string folder = Path.GetRelativePath(store.Root, dir).Replace('\\', '/');
            // Each folder is judged by the files directly in it, so a parent that merely contains
            // known folders is not reported.
            if (!known.Contains(folder) && Directory.GetFiles(dir, "*.json").Length > 0)
                problems.Add($"{folder}: data files that no content check reads");
        }
    }

    private static void CheckWeapon(ShopItem item, string where, List<string> problems)
    {
        if (item.golden && item.UNIQUE_ID <= LastOrdinaryWeaponId)
            problems.Add($"{where}: golden weapon id {item.UNIQUE_ID} must be above {LastOrdinaryWeaponId}");
        if (!item.golden && (item.UNIQUE_ID < 1000 || item.UNIQUE_ID > LastOrdinaryWeaponId))
            problems.Add($"{where}: weapon id {item.UNIQUE_ID} outside 1000..{LastOrdinaryWeaponId}");
        // The checks below read the shape, so a weapon without one stops here, after its id has
        // been checked.
        if (item.Weapon == null) { problems.Add($"{where}: no weapon shape"); return; }
        if (item.Weapon.Mass <= 0f) problems.Add($"{where}: weapon mass {item.Weapon.Mass} must be positive");
        if (item.Weapon.Length <= 0f) problems.Add($"{where}: weapon length must be positive");
        // The grip is measured along the length and both ends are allowed: a weapon 1.2 long
        // accepts 0 and 1.2.
        if (item.Weapon.Anchor.Y < 0f || item.Weapon.Anchor.Y > item.Weapon.Length)
            problems.Add($"{where}: grip anchor outside the weapon");
    }

    private static void CheckLook(ShopItem item, string where, List<string> problems)
    {
        var look = item.Look;
        if (look == null) { problems.Add($"{where}: no look"); return; }
        // Solids may go without a model or parts, but any parts they do have still pass through
        // the loop below.
        bool needsModel = item.ItemType != Item.solidSkin;
        if (needsModel && string.IsNullOrWhiteSpace(look.Model)) problems.Add($"{where}: no model name for its parts");
        if (needsModel && look.Mounts.Count == 0) problems.Add($"{where}: no mounted parts");
        if (item.ItemType == Item.giantSkin && look.DefaultEyes) problems.Add($"{where}: a giant brings its own eyes");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var mount in look.Mounts)
        {
            // A blank name is reported once and kept out of the set, so several nameless parts
            // don't also count as duplicates.
            if (string.IsNullOrWhiteSpace(mount.Name)) problems.Add($"{where}: a mounted part without a name");
            else if (!names.Add(mount.Name)) problems.Add($"{where}: part name {mount.Name} used twice");
            if (!SkinBones.All.Contains(mount.Bone)) problems.Add($"{where}: part {mount.Name} on unknown bone '{mount.Bone}'");
            // All three axes must be positive; a zero or negative scale on just one is reported.
            if (mount.Scale.X <= 0 || mount.Scale.Y <= 0 || mount.Scale.Z <= 0) problems.Add($"{where}: part {mount.Name} has no size");
        }
    }

    private static void RequireId(Dictionary<Item, ShopItem[]> templates, Item kind, int id, string what, List<string> problems)
    {
        // A golden item with the right id doesn't count, because the id must belong to an ordinary
        // one.
        foreach (var item in templates[kind])
            if (item.UNIQUE_ID == id && !item.golden) return;
        problems.Add($"missing {what}: no ordinary {kind} with id {id}");
    }

    // The head pose rule picks a slot by these names.
    private static void CheckGiantModels(ShopItem[] giants, List<string> problems)
    {
        // True if at least one giant's model passes the test; giants without a look are passed
        // over here, as CheckLook reports them.
        bool Has(Func<string, bool> test)
        {
            foreach (var g in giants)
                if (g.Look != null && test(g.Look.Model)) return true;
            return false;
        }
        // These three may appear anywhere in a model name, in lower case, whereas "MG_robo" must
        // match the whole name.
        foreach (var part in new[] { "pig", "rabbit", "pan" })
            if (!Has(m => m.Contains(part, StringComparison.Ordinal)))
                problems.Add($"{GlobalData.SKINS_GIANTS_DIR}: no giant head model named with \"{part}\"");
        if (!Has(m => m == "MG_robo")) problems.Add($"{GlobalData.SKINS_GIANTS_DIR}: no giant head model \"MG_robo\"");
    }

    private static void CheckUnlockRecords(ResourceStore store, Dictionary<Item, int> ordinaryCount, List<string> problems)
    {
        // Sorted by level number, so the loop below goes upward whatever order the store loads in.
        // The checks for falling counts and stage order depend on that.
        var records = new SortedDictionary<int, LockItems>();
        foreach (var asset in store.LoadAll<LockItems>(LockItems.Folder))
        {
            // The name must equal the prefix plus the parsed number exactly, so a number written
            // as "05" is refused. A refused record isn't added, and its level may then be reported
            // as missing as well.
            int n = LockItems.LevelNumber(asset.ResourceName);
            if (n < 2 || asset.ResourceName != LockItems.NamePrefix + n)
                problems.Add($"{LockItems.Folder}: '{asset.ResourceName}' is not named \"LockItem N\"");
            else if (!records.TryAdd(n, asset)) problems.Add($"{LockItems.Folder}: two records for level {n}");
        }
        // Runs from 2 to 89, which is 88 levels.
        for (int n = 2; n < 2 + LevelRecords; n++)
            if (!records.ContainsKey(n)) problems.Add($"{LockItems.Folder}: \"LockItem {n}\" is missing");
        if (records.Count > LevelRecords) problems.Add($"{LockItems.Folder}: {records.Count} records, only {LevelRecords} levels grant items");

        // Only the count matters here, hence the plain object type. With no room items the upper
        // limit on decorations is not applied.
        int roomItems = store.LoadAll<object>(RoomItemsDir).Length;
        // Ties each grant's flag and amount to the item kind it unlocks, so one loop serves all
        // five. The names differ for some: monsterSkin counts giants and heroSkin counts exotic
        // people.
        var kinds = new (string Name, Item Kind, Func<GrantData, bool> Flag, Func<GrantData, int> Amount)[]
        {
            ("weapon", Item.weapon, g => g.weapon, g => g.weaponAmount),
            ("peopleSkin", Item.peopleSkin, g => g.peopleSkin, g => g.peopleSkinAmount),
            ("monsterSkin", Item.giantSkin, g => g.monsterSkin, g => g.monsterSkinAmount),
            ("heroSkin", Item.exoticPeople, g => g.heroSkin, g => g.heroSkinAmount),
            ("footballSkin", Item.footballist, g => g.footballSkin, g => g.footballSkinAmount),
        };
        // Highest amount seen so far for the kind at the same position in kinds.
        var reached = new int[kinds.Length];
        // The two first-grant markers start at -1, which matches neither expected record, so a
        // feature that is never granted is reported at the end.
        int lastStage = 0, lastDecoration = 0, firstMissions = -1, firstRoom = -1;
        var stagesSeen = new HashSet<int>();

        foreach (var (n, asset) in records)
        {
            // Records count from zero while levels start at 2: "LockItem 5" is record 3.
            int k = n - 2;
            string where = $"{LockItems.Folder}/{asset.ResourceName}";
            var g = asset.grantData;
            if (g == null) { problems.Add($"{where}: no grant data"); continue; }

            for (int i = 0; i < kinds.Length; i++)
            {
                // With the flag off the amount is ignored, so a leftover number there is no fault.
                if (!kinds[i].Flag(g)) continue;
                int amount = kinds[i].Amount(g), size = ordinaryCount[kinds[i].Kind];
                // Amounts are running totals, not additions. With 4, 6, 5 in turn, the 5 is
                // reported as lowering the count from 6, and the maximum stays at 6 for later
                // records.
                if (amount > size) problems.Add($"{where}: {kinds[i].Name} amount {amount} exceeds the {size} {kinds[i].Kind} items");
                if (amount < reached[i]) problems.Add($"{where}: {kinds[i].Name} amount {amount} lowers the count from {reached[i]}");
                reached[i] = Math.Max(reached[i], amount);
            }
            if (g.stage)
            {
                if (g.levelID < 1 || g.levelID > Stages) problems.Add($"{where}: stage {g.levelID} outside 1..{Stages}");
                else if (!stagesSeen.Add(g.levelID)) problems.Add($"{where}: stage {g.levelID} granted twice");
                // Stages must rise strictly, so granting stage 3 twice in a row gives two lines:
                // granted twice, and out of order.
                if (g.levelID <= lastStage) problems.Add($"{where}: stage {g.levelID} comes after stage {lastStage}");
                lastStage = Math.Max(lastStage, g.levelID);
            }
            if (g.decoration)
            {
                // Unlike stages, the decoration total may stay the same from one record to the
                // next.
                if (g.decorationAmount < lastDecoration) problems.Add($"{where}: decorations drop from {lastDecoration} to {g.decorationAmount}");
                if (roomItems > 0 && g.decorationAmount > roomItems)
                    problems.Add($"{where}: {g.decorationAmount} decorations exceed the {roomItems} room items");
                lastDecoration = Math.Max(lastDecoration, g.decorationAmount);
            }
            // Keeps the first record that grants the feature; later grants don't move it.
            if (g.missions && firstMissions < 0) firstMissions = k;
            if (g.room && firstRoom < 0) firstRoom = k;
            CheckIcons(g, where, problems);
        }

        // With no records the missing levels are already listed, and the totals below would only
        // repeat that.
        if (records.Count == 0) return;
        // Together with the upper limit in the loop, this makes the final total of each kind equal
        // its number of ordinary items.
        for (int i = 0; i < kinds.Length; i++)
            if (reached[i] < ordinaryCount[kinds[i].Kind])
                problems.Add($"{LockItems.Folder}: {kinds[i].Name} count never reaches the {ordinaryCount[kinds[i].Kind]} {kinds[i].Kind} items (stops at {reached[i]})");
        // Out-of-range stages never enter the set, so a full count means each of 1 to 13 was
        // granted.
        if (stagesSeen.Count != Stages) problems.Add($"{LockItems.Folder}: {stagesSeen.Count} of the {Stages} stages are granted");
        if (firstMissions != MissionsRecord)
            problems.Add($"{LockItems.Folder}: missions first granted by record {firstMissions}, expected \"LockItem {MissionsRecord + 2}\"");
        if (firstRoom != RoomRecord)
            problems.Add($"{LockItems.Folder}: room first granted by record {firstRoom}, expected \"LockItem {RoomRecord + 2}\"");
    }

    // A level's prizes are listed by icon, so the icons of one record must be set and distinct.
    private static void CheckIcons(GrantData g, string where, List<string> problems)
    {
        var icons = new List<(bool Set, string? Icon, string Name)>
        {
            (g.stage, g.stageIcon, "stage"), (g.weapon, g.weaponIcon, "weapon"), (g.peopleSkin, g.peopleSkinIcon, "peopleSkin"),
            (g.monsterSkin, g.monsterSkinIcon, "monsterSkin"), (g.heroSkin, g.heroSkinIcon, "heroSkin"),
            (g.footballSkin, g.footballSkinIcon, "footballSkin"), (g.decoration, g.decorationIcon, "decoration"),
            (g.missions, g.missionsIcon, "missions"), (g.room, g.roomIcon, "room"),
        };
        // Filled anew for each record, so the same icon may appear again at another level.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (set, icon, name) in icons)
        {
            // A prize that isn't granted may lack an icon or carry a repeated one.
            if (!set) continue;
            if (string.IsNullOrWhiteSpace(icon)) problems.Add($"{where}: {name} grant has no icon");
            else if (!seen.Add(icon)) problems.Add($"{where}: icon {icon} used by two grants");
        }
    }
}
