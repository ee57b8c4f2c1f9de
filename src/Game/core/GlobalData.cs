using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>
/// The item catalogue: every skin and weapon id by folder, and the kind of any id. Lives in the first scene
/// and survives every scene change; a copy that arrives with a later scene removes itself.
/// </summary>
public sealed class GlobalData : Behaviour
{
    public static GlobalData? instance { get => Persistent<GlobalData>.Instance; set => Persistent<GlobalData>.Instance = value; }

    /// <summary>The catalogue while one is alive; null before scene 0 made it.</summary>
    public static GlobalData? Live => instance.IsAlive() ? instance : null;

    public const string SKINS_GIANTS_DIR = "ShopItems/Skins/Giants";
    public const string SKINS_PEOPLE_DIR = "ShopItems/Skins/People";
    public const string SKINS_SOLIDS_DIR = "ShopItems/Skins/Solids";
    public const string SKINS_EXOTICS_DIR = "ShopItems/Skins/Exotic";
    public const string SKINS_FOOTBALL_DIR = "ShopItems/Skins/Footballists";
    public const string WEAPONS_DIR = "ShopItems/Weapon";

    /// <summary>The first ten solid skins are always for sale, whatever an old save says.</summary>
    public const int AlwaysUnlockedSolids = 10;
    public const int FrameRate = 60;

    public List<int> GiantUniqueIds = new();
    public List<int> PeopleUniqueIds = new();
    public List<int> SolidUniqueIds = new();
    public List<int> FootballUniqueIds = new();
    public List<int> ExoticUniqueIds = new();
    public List<int> WeaponsUniqueIds = new();
    public List<int> GoldenWeaponsUniqueIds = new();
    public List<int> GoldenExoticUniqueIds = new();

    public Dictionary<int, Item> uniqueIdTypeDictionary = new();
    public Dictionary<int, Item> goldenUniqueIdTypeDictionary = new();

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;

        var save = SaveData.Instance;
        save.SaveUnlockedCountOnType(AlwaysUnlockedSolids, Item.solidSkin);
        save.SaveItemPurchase(SaveData.StartingSkin);
        save.SaveItemPurchase(SaveData.StartingWeapon);

        // The physics options of this step need no switch here: the physics world always reuses one collision
        // record for its callbacks and syncs moved transforms only at the step (or on Physics.SyncTransforms).
        Application.TargetFrameRate = FrameRate;
        Application.VSyncCount = 0;

        uniqueIdTypeDictionary = new Dictionary<int, Item>();
        goldenUniqueIdTypeDictionary = new Dictionary<int, Item>();
        GiantUniqueIds = new List<int>();
        PeopleUniqueIds = new List<int>();
        SolidUniqueIds = new List<int>();
        FootballUniqueIds = new List<int>();
        ExoticUniqueIds = new List<int>();
        WeaponsUniqueIds = new List<int>();
        GoldenWeaponsUniqueIds = new List<int>();
        GoldenExoticUniqueIds = new List<int>();

        DetermineUniqueIds(SKINS_PEOPLE_DIR, PeopleUniqueIds);
        DetermineUniqueIds(SKINS_GIANTS_DIR, GiantUniqueIds);
        DetermineUniqueIds(SKINS_SOLIDS_DIR, SolidUniqueIds);
        DetermineUniqueIds(SKINS_FOOTBALL_DIR, FootballUniqueIds);
        DetermineUniqueIds(SKINS_EXOTICS_DIR, ExoticUniqueIds);
        DetermineUniqueIds(WEAPONS_DIR, WeaponsUniqueIds);

        DetermineGoldenUniqueIds(SKINS_EXOTICS_DIR, GoldenExoticUniqueIds);
        DetermineGoldenUniqueIds(WEAPONS_DIR, GoldenWeaponsUniqueIds);
    }

    /// <summary>The kind of an ordinary or golden id; <see cref="Item.none"/> for an id the catalogue lacks.</summary>
    public Item GetSkinType(int skinUniqueId)
    {
        if (uniqueIdTypeDictionary.TryGetValue(skinUniqueId, out var kind)) return kind;
        return goldenUniqueIdTypeDictionary.TryGetValue(skinUniqueId, out kind) ? kind : Item.none;
    }

    /// <summary>The resource folder of a kind's templates; null for <see cref="Item.none"/>.</summary>
    public static string? FolderOf(Item kind) => kind switch
    {
        Item.solidSkin => SKINS_SOLIDS_DIR,
        Item.giantSkin => SKINS_GIANTS_DIR,
        Item.peopleSkin => SKINS_PEOPLE_DIR,
        Item.exoticPeople => SKINS_EXOTICS_DIR,
        Item.weapon => WEAPONS_DIR,
        Item.footballist => SKINS_FOOTBALL_DIR,
        _ => null,
    };

    /// <summary>The template of an id (its look, name and price), or null when the catalogue lacks it.</summary>
    public ShopItem? GetTemplate(int uniqueId)
    {
        var folder = FolderOf(GetSkinType(uniqueId));
        if (folder == null) return null;
        var items = Resources.LoadAll<ShopItem>(folder);
        for (int i = 0; i < items.Length; i++)
            if (items[i].UNIQUE_ID == uniqueId) return items[i];
        return null;
    }

    /// <summary>Appends the ordinary (non-golden) ids of a folder, in load order, and records their kinds.</summary>
    public void DetermineUniqueIds(string path, List<int> idList)
    {
        var items = Resources.LoadAll<ShopItem>(path);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.golden) continue;
            idList.Add(item.UNIQUE_ID);
            // Add, not assign: a repeated id is a catalogue error and must not pass quietly.
            uniqueIdTypeDictionary.Add(item.UNIQUE_ID, item.ItemType);
        }
    }

    /// <summary>The same for the golden templates of a folder.</summary>
    public void DetermineGoldenUniqueIds(string path, List<int> idList)
    {
        var items = Resources.LoadAll<ShopItem>(path);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (!item.golden) continue;
            idList.Add(item.UNIQUE_ID);
            goldenUniqueIdTypeDictionary.Add(item.UNIQUE_ID, item.ItemType);
        }
    }
}
