/*
 * Fills the shop in two stages. Awake copies every template of the six catalogue folders under one
 * root object, with a display model built for each copy. Start then sorts and prices the lists,
 * makes a button per item on its category page, registers each pair with ShopItemMaps and sets the
 * locks. A tapped skin button calls Preview, which hands the skin to the applier of its kind,
 * while weapon buttons go to WeaponPreview.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>
/// Lays the catalogue out on the shop's pages: a copy of every item, sorted and priced by its place, with a
/// button each; wires the preview on the shop's character and applies the locks of each kind.
/// </summary>
public sealed class ShopItemPlacer : Behaviour
{
    public const string SKINS_GIANTS_DIR = GlobalData.SKINS_GIANTS_DIR;
    public const string SKINS_PEOPLE_DIR = GlobalData.SKINS_PEOPLE_DIR;
    public const string SKINS_SOLIDS_DIR = GlobalData.SKINS_SOLIDS_DIR;
    public const string SKINS_EXOTICS_DIR = GlobalData.SKINS_EXOTICS_DIR;
    public const string SKINS_FOOTBALL_DIR = GlobalData.SKINS_FOOTBALL_DIR;
    public const string WEAPONS_DIR = GlobalData.WEAPONS_DIR;
    /// <summary>The two hero models that need the thin outline.</summary>
    public static readonly int[] ThinOutlineHeroes = [213, 202];

    /// <summary>
    /// Cloned once per item; while it is null no buttons are made and items are skipped.
    /// </summary>
    public GameObject? v3PlaceHolderTemplate;
    public Brain? _playerBrain;
    public readonly List<ShopItem> giants = new();
    public readonly List<ShopItem> people = new();
    public readonly List<ShopItem> solids = new();
    public readonly List<ShopItem> exotics = new();
    public readonly List<ShopItem> footballists = new();
    public readonly List<ShopItem> weapons = new();
    /// <summary>
    /// Holds giants, solids and people once Start has run; exotics and footballists are not added.
    /// </summary>
    public readonly List<ShopItem> allCharacters = new();

    /// <summary>Where the display copies wait (they keep to their buttons from there).</summary>
    private Transform? itemsRoot;
    /// <summary>
    /// Stops a second Start from adding another set of buttons and listeners.
    /// </summary>
    private bool placed;

    protected override void Awake()
    {
        // A brain assigned beforehand is kept; the scene is searched only when there is none.
        _playerBrain ??= GameObject.FindObjectOfType<PlayerBrain>();
        itemsRoot = new GameObject("ShopItems").Transform;
        Load(SKINS_SOLIDS_DIR, solids);
        Load(SKINS_GIANTS_DIR, giants);
        Load(SKINS_PEOPLE_DIR, people);
        Load(SKINS_FOOTBALL_DIR, footballists);
        Load(SKINS_EXOTICS_DIR, exotics);
        Load(WEAPONS_DIR, weapons);
    }

    private void Load(string folder, List<ShopItem> into)
    {
        var templates = Resources.LoadAll<ShopItem>(folder);
        for (int i = 0; i < templates.Length; i++) into.Add(ShopItem.Place(templates[i], itemsRoot, ShopModels.Build));
    }

    protected override void Start()
    {
        if (placed) return;
        placed = true;
        // Prices and levels depend on an item's place, so sorting by template price has to come
        // before Apply overwrites those prices. The third people skin, at position 2, gets 8000 +
        // 400 * 2 = 8800 and unlock level 11. Solids, exotics and footballists keep their template
        // price.
        foreach (var list in AllLists()) ShopPricing.SortByPrice(list);
        ShopPricing.Apply(people);
        ShopPricing.Apply(giants);
        ShopPricing.Apply(weapons);
        ShopPricing.Apply(exotics);
        ShopPricing.Apply(footballists);
        ShopPricing.Apply(solids);

        var pages = ShopPages.Instance;
        PlaceSkins(solids, pages.solidSkins);
        PlaceSkins(people, pages.occupationsSkins);
        PlaceSkins(giants, pages.monsterSkins);
        PlaceSkins(footballists, pages.footballist);
        PlaceSkins(exotics, pages.exoticSkins);
        // Locks follow placing because ApplyLocks looks up each item's button in ShopItemMaps and
        // passes over items that have none.
        ApplyLocks(solids, Item.solidSkin);
        ApplyLocks(people, Item.peopleSkin);
        ApplyLocks(giants, Item.giantSkin);
        ApplyLocks(exotics, Item.exoticPeople);
        ApplyLocks(footballists, Item.footballist);

        int weapon = SaveData.Instance.GetCurrentWeapon();
        var content = ContentOf(pages.weapons);
        for (int i = 0; i < weapons.Count; i++)
        {
            var item = weapons[i];
            var button = MakeButton(item, content, pages.weapons);
            if (button == null) continue;
            // A local copied inside the loop gives each listener its own weapon id.
            int id = item.UNIQUE_ID;
            button.GetComponent<Button>()?.OnClick.AddListener(() => WeaponPreview.Instance.PreviewWeapon(id));
            ShopItemMaps.Instance.loadShopItemData(item, button);
            if (id == weapon) ShopItemMaps.Instance.FixStartingEquipedItem(item);
        }
        ApplyLocks(weapons, Item.weapon);

        allCharacters.Clear();
        allCharacters.AddRange(giants);
        allCharacters.AddRange(solids);
        allCharacters.AddRange(people);
        Time.TimeScale = 1f;
    }

    private IEnumerable<List<ShopItem>> AllLists()
    {
        yield return solids;
        yield return giants;
        yield return people;
        yield return footballists;
        yield return exotics;
        yield return weapons;
    }

    private void PlaceSkins(List<ShopItem> items, GameObject? page)
    {
        var content = ContentOf(page);
        int skin = SaveData.Instance.GetCurrentSkin();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var button = MakeButton(item, content, page);
            if (button == null) continue;
            // The listener captures these two values, not the item; the preview works by index,
            // while the equipped check below compares unique ids.
            var (kind, index) = (item.ItemType, item.index);
            button.GetComponent<Button>()?.OnClick.AddListener(() => Preview(kind, index));
            // SkinApplier waits OutlineDelay seconds before it thins the outline, so the change
            // lands after this loop has finished.
            if (Array.IndexOf(ThinOutlineHeroes, item.UNIQUE_ID) >= 0) SkinApplier.Instance.RemoveShopOutlineWithDelay(item.Transform);
            ShopItemMaps.Instance.loadShopItemData(item, button);
            if (item.UNIQUE_ID == skin) ShopItemMaps.Instance.FixStartingEquipedItem(item);
        }
    }

    /// <summary>Puts a skin on the shop's character at once, as the tap's preview.</summary>
    public void Preview(Item kind, int index)
    {
        var brain = _playerBrain;
        // The appliers get an index together with true here, whereas SkinApplier passes them a
        // unique id with false, so the two must change together. Other kinds, weapons included, do
        // nothing.
        switch (kind)
        {
            case Item.giantSkin: GiantSkinApplier.Instance.ApplyGiantSkin(index, brain, true); break;
            case Item.solidSkin: SolidSkinApplier.Instance.ApplySolidSkin(index, brain, true); break;
            case Item.peopleSkin: PeopleSkinApplier.Instance.ApplyPeopleSkin(index, brain, true); break;
            case Item.footballist: FootballistSkinApplier.Instance.ApplyFootballist(index, brain, true); break;
            case Item.exoticPeople: ExoticSkinApplier.Instance.ApplyExotic(index, brain, true, Item.exoticPeople); break;
        }
    }

    /// <summary>
    /// Returns null when the template or the page's content is missing, or when the clone has no
    /// UIShopButton; callers then skip the item.
    /// </summary>
    private UIShopButton? MakeButton(ShopItem item, Transform? content, GameObject? page)
    {
        if (v3PlaceHolderTemplate == null || content == null) return null;
        var go = GameObject.Instantiate(v3PlaceHolderTemplate, content);
        go.Name = item.ResourceName.Length > 0 ? item.ResourceName : item.DisplayName;
        go.SetActive(true);
        var button = go.GetComponent<UIShopButton>();
        if (button == null) return null;
        // The anchor lives on its own object, not on the model, because it switches the model off
        // when the button leaves the view and must keep updating to switch it on again.
        var anchor = new GameObject(go.Name + "_Anchor", itemsRoot).AddComponent<ButtonWorldAnchor>();
        anchor.button = button;
        anchor.model = item.GameObject;
        // With no viewport the anchor skips its bounds check and shows the model whenever the
        // button is active and a main camera exists.
        anchor.viewport = page?.GetComponentInChildren<ScrollRect>(true)?.Viewport;
        item.targetButtonTransform = anchor.Transform;
        return button;
    }

    /// <summary>
    /// A missing page, scroll view or content gives null, which makes MakeButton place nothing.
    /// </summary>
    private static Transform? ContentOf(GameObject? page) => page?.GetComponentInChildren<ScrollRect>(true)?.Content?.Transform;

    /// <summary>The first unlocked-count items of the kind are for sale, the rest wait behind their level; golden ones are owned.</summary>
    public static void ApplyLocks(List<ShopItem> sorted, Item kind)
    {
        // This is a count, compared with the sorted position: with 3 unlocked out of 5, positions
        // 0 to 2 open and 3 and 4 stay locked.
        int unlocked = SaveData.Instance.GetUnlockedCountOnType(kind);
        var maps = ShopItemMaps.Instance;
        for (int i = 0; i < sorted.Count; i++)
        {
            var item = sorted[i];
            if (!maps.itemButtonDictionary.TryGetValue(item, out var button)) continue;
            // Golden items ignore the count and stay locked until purchased, yet they still take
            // up a position in the list.
            if (item.golden) button.ControlLock(!item.IsPurchased);
            else button.ControlLock(i >= unlocked);
        }
        DebugLog.ShowLog(kind + "_TOTAL : " + sorted.Count, unlocked);
    }
}
