/*
 * Runs the room shop's buttons: it pairs each decoration with its button, tracks the tapped one
 * and sells it for goins through Bank. LoadMagazineItemsData must register a pair first, since
 * taps, purchases and balance changes look it up and do nothing for an unknown one.
 * CheckClickedItem sets lastItemClicked, which the buy, equip and goin-change handlers then act
 * on. Buying ends in the equip step, so a bought decoration is marked equipped at once.
 */
using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>The room shop's answer to taps: select a decoration, buy it with goins (it then stands in the room).</summary>
public sealed class MagazineItemMaps : Singleton<MagazineItemMaps>
{
    public Text? currentSelectedPrice;
    public readonly List<MagazineItem> shopItems = new();
    public readonly List<UIShopButton> shopButtons = new();
    /// <summary>
    /// Both maps are filled together and mirror each other; the item key is the small display copy
    /// MagazineItemPlacer passes in, not the big preview.
    /// </summary>
    public readonly Dictionary<MagazineItem, UIShopButton> itemButtonDictionary = new();
    public readonly Dictionary<UIShopButton, MagazineItem> buttonItemDictionary = new();
    public Button? buyBtn;
    public Button? equipBtn;
    public MagazineItem? lastItemClicked;
    public Text? funnyDescription;

    private bool wired, started;

    /// <summary>Wires the action buttons once the scene has set them.</summary>
    public void Wire()
    {
        // Only the first call attaches listeners, so both buttons must be assigned before it; a
        // button still null then stays unwired.
        if (wired) return;
        wired = true;
        buyBtn?.OnClick.AddListener(OnBuyBtnClicked);
        equipBtn?.OnClick.AddListener(OnEquipBtnClicked);
    }

    protected override void Start()
    {
        Wire();
        if (started) return;
        started = true;
        Bank.Instance.GoinChangeEvent += OnPlayerGoinChange;
    }

    public void LoadMagazineItemsData(MagazineItem item, UIShopButton button)
    {
        button.MyObj = item.GameObject;
        shopItems.Add(item);
        shopButtons.Add(button);
        itemButtonDictionary[item] = button;
        buttonItemDictionary[button] = item;
        button.SetPrice(item.Price, item.UnlockLevel, false);
        // The save decides ownership here, whatever IsPurchased value the item arrived with.
        if (SaveData.Instance.HasMagazineItem(item.UNIQUE_ID))
        {
            item.IsPurchased = true;
            button.DisablePriceBg();
            button.Aquired = true;
            // every owned decoration already stands in the room
            FixStartingEquipedItem(item);
        }
        else button.EnablePriceBg();
    }

    public void FixStartingEquipedItem(MagazineItem equipedItem)
    {
        if (itemButtonDictionary.TryGetValue(equipedItem, out var button)) button.ChangeToEquiped();
    }

    public void CheckClickedItem(UIShopButton clickedBtn)
    {
        if (!buttonItemDictionary.TryGetValue(clickedBtn, out var item)) return;
        DisableButtons();
        lastItemClicked = item;
        if (funnyDescription != null) funnyDescription.Value = item.MagazineFunnyDescription;
        if (!item.IsPurchased && buyBtn != null)
        {
            buyBtn.GameObject.SetActive(true);
            // A balance equal to the price is enough: 50 goins enable a 50-goin item, 49 do not.
            buyBtn.Interactable = Bank.Instance.currentGoins >= item.Price && !clickedBtn.Locked;
            if (currentSelectedPrice != null) currentSelectedPrice.Value = item.Price.ToString(CultureInfo.InvariantCulture);
        }
        // Clears every button before marking the tapped one; the reverse order would wipe the new
        // selection.
        for (int i = 0; i < shopButtons.Count; i++) shopButtons[i].DisableSelected();
        clickedBtn.EnableSelected();
    }

    public void OnBuyBtnClicked()
    {
        var item = lastItemClicked;
        if (item == null || item.IsPurchased || !itemButtonDictionary.TryGetValue(item, out var button) || button.Locked) return;
        if (Bank.Instance.currentGoins < item.Price) return;
        // Bank checks ownership and the saved balance again, and a refusal leaves the buttons
        // untouched. On success GoinChangeEvent fires inside this call, before IsPurchased is set:
        // with 120 goins and a price of 50, OnPlayerGoinChange sees 70 and keeps the buy button
        // enabled until it is hidden below.
        if (!Bank.Instance.BuyMagazineItem(item.UNIQUE_ID, item.Price)) return;
        item.IsPurchased = true;
        button.DisablePriceBg();
        button.newImageObj?.SetActive(true);
        button.Aquired = true;
        buyBtn?.GameObject.SetActive(false);
        OnEquipBtnClicked();
    }

    public void OnEquipBtnClicked()
    {
        var item = lastItemClicked;
        if (item == null || !itemButtonDictionary.TryGetValue(item, out var button)) return;
        button.newImageObj?.SetActive(false);
        equipBtn?.GameObject.SetActive(false);
        for (int i = 0; i < shopButtons.Count; i++) shopButtons[i].DisableSelected();
        button.ChangeToEquiped();
    }

    public void OnPlayerGoinChange()
    {
        var bank = Bank.Instance;
        bank.currentGoins = GameData.instance.IsAlive() ? GameData.instance!.GetGoin() : Engine.Storage.PlayerPrefs.GetInt(GameData.GOIN);
        var item = lastItemClicked;
        if (item == null || buyBtn == null || !itemButtonDictionary.TryGetValue(item, out var button)) return;
        buyBtn.Interactable = bank.currentGoins >= item.Price && !button.Locked;
    }

    public void DisableButtons()
    {
        buyBtn?.GameObject.SetActive(false);
        equipBtn?.GameObject.SetActive(false);
    }
}
