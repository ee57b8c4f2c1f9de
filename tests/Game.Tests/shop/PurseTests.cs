/*
 * Boots the game through a ShopBed and checks how coins and goins are spent: a skin purchase cut
 * off half-way, the bank's refusals, the home badge and the skin page numbers. Saved values go in
 * through the bed's callback before the boot, or straight into PlayerPrefs afterwards. PlayerPrefs
 * is static, so disposing the bed closes the store and removes its folder. What is on file is read
 * through a second PreferenceStore on that folder, apart from the running game's values.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.shop;

public sealed class PurseTests
{
    // where the purchase is cut off: right after the coins were taken (the purse's change event), or at its
    // mission report, after the item was recorded too
    [Theory]
    [InlineData("after the price")]
    [InlineData("after the item")]
    public void A_purchase_cut_off_before_it_completes_leaves_neither_the_price_taken_nor_the_item_owned(string cut)
    {
        using var bed = new ShopBed(() =>
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 9000);
            Saved.UnlockedCount(Item.peopleSkin, 3);
        });
        bed.EnterSkinShop();
        bed.OpenPage(Item.peopleSkin);
        var item = bed.Placer.people[0];
        bed.Tap(item);

        // what would a restart see if the game died right there?
        (int coins, bool owned)? onFile = null;
        // Reads the folder through a separate reader while the purchase is still running, then
        // throws to unwind it. The goal is ignored; it is there to fit the ReportReceived event.
        void Kill(Mission goal)
        {
            using (var reader = PreferenceStore.OpenIn(bed.Dir))
                onFile = (reader.GetInt(SaveData.SCORED_COINS), reader.GetInt(SaveData.SHOP + item.UNIQUE_ID) == 1);
            throw new IOException("killed");
        }
        // Kept in a variable because the later removal needs the same delegate; a second lambda
        // would not match it.
        Action killOnCoins = () => Kill(Mission.Null);
        if (cut == "after the price") Bank.Instance.GoldChangeEvent += killOnCoins;
        else MissionsReportListener.Instance.ReportReceived += Kill;
        Assert.Throws<IOException>(bed.Maps.OnBuyBtnClicked);
        Bank.Instance.GoldChangeEvent -= killOnCoins;
        MissionsReportListener.Instance.ReportReceived -= Kill;

        // If the chosen event never fired, onFile is still null and this fails too.
        Assert.Equal((9000, false), onFile);
        // The running game must be back at the old state as well, so save data, bank, bank text
        // and item are each asked.
        Assert.Equal(9000, SaveData.Instance.GetCurrentScoredCoins());
        Assert.Equal(9000, Bank.Instance.currentCoins);
        Assert.Equal("9000", Bank.Instance.playerCurrentCoinsText!.Value);
        Assert.False(SaveData.Instance.HasPurchasedItem(item.UNIQUE_ID));
        Assert.False(item.IsPurchased);
        bed.Restart();
        Assert.Equal(9000, SaveData.Instance.GetCurrentScoredCoins());
        Assert.False(SaveData.Instance.HasPurchasedItem(item.UNIQUE_ID));

        // the same purchase once more, uninterrupted: both land together
        bed.EnterSkinShop();
        bed.OpenPage(Item.peopleSkin);
        // Looked up again, since the restart disposed the runtime the earlier item belonged to.
        item = bed.Placer.people[0];
        bed.Tap(item);
        bed.Maps.OnBuyBtnClicked();
        using var after = PreferenceStore.OpenIn(bed.Dir);
        // 9000 - 1000 puts the price at 8000.
        Assert.Equal(1000, after.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(1, after.GetInt(SaveData.SHOP + item.UNIQUE_ID));
    }

    [Fact]
    public void The_bank_never_takes_a_price_for_an_owned_item_or_one_above_the_balance()
    {
        using var bed = new ShopBed(() => PlayerPrefs.SetInt(SaveData.SCORED_COINS, 500));
        var bank = Bank.Instance;
        int changes = 0;
        bank.GoldChangeEvent += () => changes++;
        Assert.False(bank.BuyItem(SaveData.StartingSkin, 100));     // owned from the start
        Assert.False(bank.BuyItem(7, 501));
        Assert.False(bank.BuyItem(7, -5));
        Assert.Equal(500, SaveData.Instance.GetCurrentScoredCoins());
        Assert.Equal(0, changes);
        // A price equal to the balance is allowed: 500 - 500 = 0. The next call costs nothing, so
        // its refusal comes from item 7 being owned by now.
        Assert.True(bank.BuyItem(7, 500));
        Assert.False(bank.BuyItem(7, 0));
        Assert.Equal(0, SaveData.Instance.GetCurrentScoredCoins());
        Assert.Equal(1, changes);

        PlayerPrefs.SetInt(GameData.GOIN, 120);
        int goinChanges = 0;
        bank.GoinChangeEvent += () => goinChanges++;
        Assert.False(bank.BuyMagazineItem(305, 121));
        Assert.True(bank.BuyMagazineItem(305, 100));
        // 10 would fit into the remaining 20, so this refusal comes from owning 305.
        Assert.False(bank.BuyMagazineItem(305, 10));
        Assert.Equal(20, GameData.instance!.GetGoin());
        Assert.Equal(new List<int> { 305 }, SaveData.Instance.GetAllPurchasedRoomItems());
        Assert.Equal(1, goinChanges);
    }

    [Fact]
    public void The_home_badge_lights_once_an_unowned_skin_or_weapon_is_affordable_at_its_template_price()
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        // The threshold is worked out from the templates, without golden and starting items, so
        // the test follows a change of prices.
        int cheapest = new[] { GlobalData.SKINS_SOLIDS_DIR, GlobalData.SKINS_GIANTS_DIR, GlobalData.SKINS_PEOPLE_DIR, GlobalData.WEAPONS_DIR }
            .SelectMany(f => store.LoadAll<ShopItem>(f))
            .Where(t => !t.golden && t.UNIQUE_ID != SaveData.StartingSkin && t.UNIQUE_ID != SaveData.StartingWeapon)
            .Min(t => t.Price);
        using var bed = new ShopBed(() => PlayerPrefs.SetInt(SaveData.SCORED_COINS, cheapest - 1));
        var badge = new GameObject("Badge");
        var holder = new GameObject("ShopButton");
        // Inactive while the component is added, so that it starts with its badge field already
        // set.
        holder.SetActive(false);
        var notification = holder.AddComponent<ShopNotification>();
        notification.notification = badge;
        holder.SetActive(true);
        bed.Rt.StepFrames(1);
        Assert.False(badge.ActiveSelf);

        PlayerPrefs.SetInt(SaveData.SCORED_COINS, cheapest);
        notification.Refresh();
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void Skin_kinds_map_onto_the_page_badge_numbers_and_a_second_map_removes_itself()
    {
        using var bed = new ShopBed();
        var first = new GameObject("Maps").AddComponent<NotificationSkinMaps>();
        var second = new GameObject("Maps 2").AddComponent<NotificationSkinMaps>();
        bed.Rt.StepFrames(1);
        Assert.Same(first, NotificationSkinMaps.instance);
        Assert.True(second.GameObject.IsDestroyed);
        // Solid skins and weapons have no badge number, shown as -1.
        Assert.Equal(new[] { 0, 1, 2, 3, -1, -1 },
            new[] { Item.footballist, Item.giantSkin, Item.peopleSkin, Item.exoticPeople, Item.solidSkin, Item.weapon }.Select(first.GetNotificationMapId));
    }
}
