/*
 * Shows one shop category at a time. Start collects the pages, wires each category button to two
 * listeners and opens the first page, weapons or solids depending on OnWeaponShop. Each change of
 * page has two steps: CategoryButtonClicked hides all pages and resets the button colours, then a
 * category handler calls Show for its own page. Opening a page that has a badge also clears its
 * "new items" state in GameData, which FixNotificationIcons reads to light the badges.
 */
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>The six category pages of the shop, their category buttons and the "new items" badges of four of them.</summary>
public sealed class ShopPages : Singleton<ShopPages>
{
    /// <summary>
    /// These numbers index activeSprites, normalSprites and buttonImages, so the three arrays must
    /// be filled in this order.
    /// </summary>
    public const int Solid = 0, Monster = 1, Occupation = 2, Exotic = 3, Weapons = 4, Football = 5;

    public GameObject? solidSkins, monsterSkins, occupationsSkins, exoticSkins, weapons, footballist;
    /// <summary>The category buttons' looks, by page number: the active one and the normal one.</summary>
    public Color4[] activeSprites = new Color4[6];
    /// <summary>
    /// Must be at least as long as buttonImages, whose indexes are used to read it.
    /// </summary>
    public Color4[] normalSprites = new Color4[6];
    public Image?[] buttonImages = new Image?[6];
    public GameObject? monsterNotifIcon, occupationNotifIcon, exoticNotifIcon, footballistNotifIcon;
    public readonly List<GameObject?> scrollViews = new();
    public Button? solidBtn, occupationBtn, monsterBtn, weaponsBtn, exoticBtn, footballistBtn;
    /// <summary>
    /// Read in Start, so it has to be set before then to open the shop on weapons; on that path the
    /// badges are not refreshed.
    /// </summary>
    public bool OnWeaponShop;
    /// <summary>Nothing sets it; kept for the scene's bindings.</summary>
    public int currentActiveCategory { get; set; }

    /// <summary>
    /// Keeps a repeated Start from adding the listeners twice; the opening page is still chosen
    /// again.
    /// </summary>
    private bool wired;

    protected override void Start()
    {
        if (!Enabled) return;
        if (!wired)
        {
            wired = true;
            scrollViews.Clear();
            scrollViews.AddRange([solidSkins, monsterSkins, occupationsSkins, exoticSkins, weapons, footballist]);
            Wire(solidBtn, Solid_CategoryClicked);
            Wire(monsterBtn, Monster_CategoryClicked);
            Wire(occupationBtn, Occupation_CategoryClicked);
            Wire(exoticBtn, Exotic_CategoryClicked);
            Wire(weaponsBtn, Weapon_CategoryClicked);
            Wire(footballistBtn, Footballist_CategoryClicked);
        }
        // Needs scrollViews filled above, since it hides the pages through that list before one is
        // shown.
        CategoryButtonClicked();
        if (OnWeaponShop) Weapon_CategoryClicked();
        else
        {
            Solid_CategoryClicked();
            FixNotificationIcons();
        }
    }

    private void Wire(Button? button, Action page)
    {
        if (button == null) return;
        // The reset is added ahead of the page's handler; the other way round it would hide the
        // page just opened.
        button.OnClick.AddListener(CategoryButtonClicked);
        button.OnClick.AddListener(page);
    }

    public void CategoryButtonClicked()
    {
        ShopItemMaps.Instance.DisableButtons();
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i]?.SetActive(false);
        for (int i = 0; i < buttonImages.Length; i++)
            if (buttonImages[i] != null) buttonImages[i]!.Color = normalSprites[i];
    }

    /// <summary>
    /// Solids and weapons pass Item.none, as they have no badge to clear.
    /// </summary>
    public void Solid_CategoryClicked() => Show(Solid, solidSkins, null, Item.none);
    public void Monster_CategoryClicked() => Show(Monster, monsterSkins, monsterNotifIcon, Item.giantSkin);
    public void Occupation_CategoryClicked() => Show(Occupation, occupationsSkins, occupationNotifIcon, Item.peopleSkin);
    public void Exotic_CategoryClicked() => Show(Exotic, exoticSkins, exoticNotifIcon, Item.exoticPeople);
    public void Weapon_CategoryClicked() => Show(Weapons, weapons, null, Item.none);
    public void Footballist_CategoryClicked() => Show(Football, footballist, footballistNotifIcon, Item.footballist);

    private void Show(int number, GameObject? page, GameObject? badge, Item kind)
    {
        page?.SetActive(true);
        if (buttonImages[number] != null) buttonImages[number]!.Color = activeSprites[number];
        // Kinds with a badge count as seen once their page opens: the state goes to 0, so a later
        // FixNotificationIcons leaves the badge off until the state is 1 again. The badge is
        // hidden even without a live GameData.
        if (kind == Item.none) return;
        if (GameData.instance.IsAlive()) GameData.instance!.SetSkinNotificationState(kind, 0);
        badge?.SetActive(false);
    }

    public void FixNotificationIcons()
    {
        var data = GameData.instance;
        // Without game data the badges stay as they are, neither lit nor cleared.
        if (data == null || !data.IsAlive()) return;
        footballistNotifIcon?.SetActive(data.GetSkinNotificationState(Item.footballist) == 1);
        monsterNotifIcon?.SetActive(data.GetSkinNotificationState(Item.giantSkin) == 1);
        occupationNotifIcon?.SetActive(data.GetSkinNotificationState(Item.peopleSkin) == 1);
        exoticNotifIcon?.SetActive(data.GetSkinNotificationState(Item.exoticPeople) == 1);
    }

    /// <summary>Kept for the scene's bindings; pages change through the category buttons.</summary>
    public void ChangeCategoryPage(int to) { _ = to; }
}
