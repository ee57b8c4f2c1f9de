/*
 * Joins shop items to their buttons and carries a tap through to the save. Items must first be
 * registered through loadShopItemData, which fills both lookup tables and sets each button's look
 * from the save. CheckClickedItem then remembers the tapped item in lastItemClicked and shows at
 * most one action button. The buy, equip and hero handlers all act on that remembered item: they
 * write to the save inside a transaction first and change the item and its buttons afterwards.
 */
using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>
/// Knows which button carries which item and answers the taps: select, buy with coins, equip, and earn a hero
/// skin by five adverts.
/// </summary>
public sealed class ShopItemMaps : Singleton<ShopItemMaps>, IShopItemMaps
{
    /// <summary>
    /// Used here only for the counter's text; whether a hero is earned is decided by
    /// AddRvAndCheckResult in the save.
    /// </summary>
    public const int HeroAdverts = 5;
    public const int HeroAdvertRequest = 11;
    public const string CategoryMissing = "Shop Item Category is not defined";

    public Text? currentSelectedPrice;
    public Text? currentSelectedRvCounter;
    public readonly List<ShopItem> shopItems = new();
    public readonly List<UIShopButton> shopButtons = new();
    public readonly Dictionary<ShopItem, UIShopButton> itemButtonDictionary = new();
    /// <summary>
    /// The reverse of itemButtonDictionary. Each button in shopButtons needs an entry, because
    /// equipping looks them up without a check and would throw on a missing one.
    /// </summary>
    public readonly Dictionary<UIShopButton, ShopItem> buttonItemDictionary = new();
    public Button? buyBtn;
    public Button? equipBtn;
    public Button? heroRvBtn;
    public ShopItem? lastItemClicked;

    private bool started;

    protected override void Start()
    {
        if (started) return;
        started = true;
        buyBtn?.OnClick.AddListener(OnBuyBtnClicked);
        equipBtn?.OnClick.AddListener(OnEquipBtnClicked);
        heroRvBtn?.OnClick.AddListener(OnHeroRvButtonClicked);
        // Keeps the buy button in step when coins change while an item is selected.
        Bank.Instance.GoldChangeEvent += OnPlayerGoldChange;
    }

    public void loadShopItemData(ShopItem item, UIShopButton button)
    {
        button.MyObj = item.GameObject;
        shopItems.Add(item);
        shopButtons.Add(button);
        itemButtonDictionary[item] = button;
        buttonItemDictionary[button] = item;

        button.SetPrice(item.Price, item.UnlockLevel, item.golden);
        var save = SaveData.Instance;
        if (save.HasGrantedGift(item.UNIQUE_ID))
        {
            item.Gifted = true;
            button.RestrictNewImage(true);
            button.Aquired = true;
        }
        // Golden items count as owned without a saved purchase.
        if (save.HasPurchasedItem(item.UNIQUE_ID) || item.golden) item.IsPurchased = true;
        if (item.IsPurchased)
        {
            button.DisablePriceBg();
            button.Aquired = true;
        }
        else if (item.ItemType == Item.exoticPeople)
        {
            // A hero skin not yet owned gets the lock treatment instead of a price.
            button.ControlLock(true);
            button.onExotic = true;
        }
        else button.EnablePriceBg();
    }

    public void FixStartingEquipedItem(ShopItem equipedItem)
    {
        if (itemButtonDictionary.TryGetValue(equipedItem, out var button)) button.ChangeToEquiped();
    }

    public void CheckClickedItem(UIShopButton clickedBtn)
    {
        if (!buttonItemDictionary.TryGetValue(clickedBtn, out var item)) return;
        // Clears the previous item's action first, so that an item already worn, which matches no
        // case below, ends with no button shown.
        DisableButtons();
        lastItemClicked = item;
        var save = SaveData.Instance;
        if (item.IsPurchased)
        {
            switch (item.category)
            {
                case ShopCategory.None: DebugLog.ShowLog(CategoryMissing, item.UNIQUE_ID); break;
                case ShopCategory.Accessory when item.UNIQUE_ID != save.GetCurrentWeapon():
                case ShopCategory.Skin when item.UNIQUE_ID != save.GetCurrentSkin():
                    equipBtn?.GameObject.SetActive(true);
                    break;
            }
        }
        else if (item.ItemType != Item.exoticPeople && !item.golden)
        {
            if (buyBtn != null)
            {
                buyBtn.GameObject.SetActive(true);
                // An item that is too dear still shows the button, but it cannot be pressed.
                buyBtn.Interactable = CanBuy(item, clickedBtn);
            }
            if (currentSelectedPrice != null) currentSelectedPrice.Value = item.Price.ToString(CultureInfo.InvariantCulture);
        }
        else if (!clickedBtn.Locked && !item.golden)
        {
            heroRvBtn?.GameObject.SetActive(true);
            ShowRvCounter(save.GetRvCounter(item.UNIQUE_ID));
        }
        // The tapped button is in this list too, so it must be selected after the loop.
        for (int i = 0; i < shopButtons.Count; i++) shopButtons[i].DisableSelected();
        clickedBtn.EnableSelected();
    }

    /// <summary>
    /// Checks everything again instead of relying on the button's state, then buys in three steps:
    /// pay and report in one commit, stop if the bank refused, and only then mark the item as
    /// owned.
    /// </summary>
    public void OnBuyBtnClicked()
    {
        var item = lastItemClicked;
        if (item == null || !itemButtonDictionary.TryGetValue(item, out var button)) return;
        // hero skins are earned, golden ones given; a locked or owned item is never paid for
        if (item.IsPurchased || item.ItemType == Item.exoticPeople || item.golden || button.Locked) return;
        if (Bank.Instance.currentCoins < item.Price) return;
        bool bought = false;
        try
        {
            PlayerPrefs.Transaction(() =>
            {
                // The payment and the mission report are committed together; a refused payment
                // reports nothing.
                bought = Bank.Instance.BuyItem(item.UNIQUE_ID, item.Price);
                if (bought) ReportPurchase(item.UNIQUE_ID);
            });
        }
        catch
        {
            // The item and button are still unmarked at this point, so after a failed save only
            // the bank needs refreshing before the exception goes on to the caller.
            Bank.Instance.Refresh();
            throw;
        }
        if (!bought) return;
        item.IsPurchased = true;
        button.DisablePriceBg();
        button.RestrictNewImage(true);
        button.Aquired = true;
        buyBtn?.GameObject.SetActive(false);
        equipBtn?.GameObject.SetActive(true);
    }

    public void OnEquipBtnClicked()
    {
        var item = lastItemClicked;
        if (item == null || !itemButtonDictionary.TryGetValue(item, out var button)) return;
        var save = SaveData.Instance;
        PlayerPrefs.Transaction(() =>
        {
            // Wearing a gift for the first time removes its saved gift mark, in the same commit as
            // the choice.
            if (item.Gifted || save.HasGrantedGift(item.UNIQUE_ID)) save.RemoveItemGifted(item.UNIQUE_ID);
            switch (item.category)
            {
                case ShopCategory.Accessory: save.SaveCurrentWeapon(item.UNIQUE_ID); break;
                case ShopCategory.Skin: save.SaveCurrentSkin(item.UNIQUE_ID); break;
                default: DebugLog.ShowLog(CategoryMissing, item.UNIQUE_ID); break;
            }
        });
        // Changed after the commit, so a save that throws leaves the gift mark on the item.
        item.Gifted = false;
        button.newImageObj?.SetActive(false);
        // one equipped item per category: the skin pages and the weapon page keep theirs apart
        for (int i = 0; i < shopButtons.Count; i++)
            if (buttonItemDictionary[shopButtons[i]].category == item.category) shopButtons[i].Equiped = false;
        equipBtn?.GameObject.SetActive(false);
        for (int i = 0; i < shopButtons.Count; i++) shopButtons[i].DisableSelected();
        // Has to come last, since the loops above clear the equipped and selected marks of this
        // button as well.
        button.ChangeToEquiped();
    }

    public void OnHeroRvButtonClicked()
    {
        var ads = AdManager.instance;
        // Without a living AdManager the tap does nothing.
        if (ads.IsAlive()) ads!.ShowRewardedVideo(HeroAdvertRequest);
    }

    /// <summary>
    /// Each call counts one advert for the item selected at that moment. The call that reaches the
    /// goal also saves the purchase in the same commit, so the count and the ownership cannot drift
    /// apart. An owned item or no selection counts nothing.
    /// </summary>
    public void GrantHero()
    {
        var item = lastItemClicked;
        if (item == null || item.IsPurchased) return;
        var save = SaveData.Instance;
        bool earned = false;
        PlayerPrefs.Transaction(() =>
        {
            earned = save.AddRvAndCheckResult(item.UNIQUE_ID);
            if (!earned) return;
            save.SaveItemPurchase(item.UNIQUE_ID);
            // Same boundary as in ReportPurchase, but ids from 1000 up report nothing here.
            if (item.UNIQUE_ID < 1000) MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyBuySkin);
        });
        if (earned)
        {
            item.IsPurchased = true;
            if (itemButtonDictionary.TryGetValue(item, out var button))
            {
                button.DisablePriceBg();
                button.RestrictNewImage(true);
                button.Aquired = true;
            }
            heroRvBtn?.GameObject.SetActive(false);
            buyBtn?.GameObject.SetActive(false);
            equipBtn?.GameObject.SetActive(true);
        }
        // Runs whether or not the hero was earned, so the text follows the saved count.
        ShowRvCounter(save.GetRvCounter(item.UNIQUE_ID));
    }

    public void DisableButtons()
    {
        buyBtn?.GameObject.SetActive(false);
        equipBtn?.GameObject.SetActive(false);
        heroRvBtn?.GameObject.SetActive(false);
    }

    public void OnPlayerGoldChange()
    {
        var bank = Bank.Instance;
        // The bank's copy is set from the save before CanBuy reads it; otherwise the button would
        // be judged by the old balance.
        bank.currentCoins = SaveData.Instance.GetCurrentScoredCoins();
        var item = lastItemClicked;
        if (item == null || buyBtn == null || !itemButtonDictionary.TryGetValue(item, out var button)) return;
        buyBtn.Interactable = CanBuy(item, button);
    }

    public void DisactiveButtonContent() => AdButtonLook.Disactive(heroRvBtn?.Transform);

    public void ActiveButtonContent() => AdButtonLook.Active(heroRvBtn?.Transform);

    /// <summary>
    /// An exact balance is enough: 500 coins buy an item priced 500.
    /// </summary>
    private static bool CanBuy(ShopItem item, UIShopButton button) => Bank.Instance.currentCoins >= item.Price && !button.Locked;

    /// <summary>
    /// Ids split at 1000: 999 reports a skin, 1000 a weapon.
    /// </summary>
    private static void ReportPurchase(int id) =>
        MissionsReportListener.Instance.ReceiveReportOnMission(id >= 1000 ? Mission.WeeklyBuyWeapon : Mission.WeeklyBuySkin);

    /// <summary>
    /// A count of 2 reads "2/5".
    /// </summary>
    private void ShowRvCounter(int count)
    {
        if (currentSelectedRvCounter != null)
            currentSelectedRvCounter.Value = count.ToString(CultureInfo.InvariantCulture) + "/" + HeroAdverts.ToString(CultureInfo.InvariantCulture);
    }
}
