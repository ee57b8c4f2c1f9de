/*
 * Plays through the skin and weapon shops in a headless game and compares what the buttons, the
 * display character and the saved data say. Each test builds a ShopBed, which may write saved
 * values before the boot, then enters a shop scene through the loader and taps buttons or calls
 * the managers directly. Purchases are read back from PlayerPrefs or SaveData, mission reports
 * from the listener, and looks from WornSkin or the previewed weapon. The store and the managers
 * are reached through static members, so a bed has to be disposed before the next one starts.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.shop;

/// <summary>
/// Positions in these tests are places in a price-sorted list, not item ids, so a new or repriced
/// template can shift the expected rows.
/// </summary>
public sealed class ShopSceneTests
{
    // kind, place in the kind's price-sorted list, shop price (null: the template's own), level label
    public static readonly (Item kind, int position, int? price, int level)[] PriceTable =
    [
        (Item.peopleSkin, 0, 8000, 11), (Item.peopleSkin, 2, 8800, 11), (Item.peopleSkin, 3, 9200, 13),
        (Item.peopleSkin, 8, 11200, 17), (Item.peopleSkin, 9, 11600, 21), (Item.peopleSkin, 10, 12000, 21), (Item.peopleSkin, 11, 12400, 23),
        (Item.giantSkin, 0, 4800, 25), (Item.giantSkin, 1, 5000, 25), (Item.giantSkin, 2, 5200, 26), (Item.giantSkin, 5, 5800, 27), (Item.giantSkin, 6, 6000, 29),
        (Item.weapon, 0, 1200, 3), (Item.weapon, 2, 2000, 3), (Item.weapon, 3, 2400, 6), (Item.weapon, 8, 4400, 8), (Item.weapon, 9, 4800, 10),
        (Item.weapon, 11, 5600, 10), (Item.weapon, 12, 6000, 14), (Item.weapon, 13, 6400, 14), (Item.weapon, 14, 6800, 18), (Item.weapon, 15, 7200, 22),
        (Item.exoticPeople, 0, null, 31), (Item.exoticPeople, 1, null, 33), (Item.exoticPeople, 2, null, 35), (Item.exoticPeople, 3, null, 38),
        (Item.exoticPeople, 4, null, 42), (Item.exoticPeople, 5, null, 45), (Item.exoticPeople, 6, null, 49), (Item.exoticPeople, 7, null, 53),
        (Item.exoticPeople, 8, null, 56), (Item.exoticPeople, 9, null, 59),
        (Item.footballist, 0, null, 2), (Item.footballist, 1, null, 2), (Item.footballist, 2, null, 5), (Item.footballist, 3, null, 5),
        (Item.footballist, 4, null, 7), (Item.footballist, 5, null, 7), (Item.footballist, 6, null, 9),
    ];

    /// <summary>
    /// Any kind without an arm of its own falls through to the solids.
    /// </summary>
    private static List<ShopItem> ListOf(ShopItemPlacer p, Item kind) => kind switch
    {
        Item.peopleSkin => p.people, Item.giantSkin => p.giants, Item.weapon => p.weapons,
        Item.exoticPeople => p.exotics, Item.footballist => p.footballists, _ => p.solids,
    };

    /// <summary>
    /// OrderBy is stable, so templates of equal price keep their load order; the shop's list must
    /// break ties the same way for the id comparison to hold. It reads through Resources, and the
    /// callers use it once the bed has booted.
    /// </summary>
    private static ShopItem[] TemplatesByPrice(string folder) =>
        Resources.LoadAll<ShopItem>(folder).OrderBy(t => t.Price).ToArray();

    /// <summary>
    /// Walks the price table and checks two things per row: that the place holds the expected
    /// template, and that the item and its button show the price and level of that place.
    /// </summary>
    [Fact]
    public void Every_kind_is_sorted_by_template_price_and_priced_and_labelled_by_its_place()
    {
        using var bed = new ShopBed();
        bed.EnterSkinShop();
        var placer = bed.Placer;
        foreach (var (kind, position, price, level) in PriceTable)
        {
            var list = ListOf(placer, kind);
            var templates = TemplatesByPrice(GlobalData.FolderOf(kind)!);
            // The whole id sequence is compared first, because templates[position] below stands
            // for the same item as list[position] only when both orders agree.
            Assert.Equal(templates.Select(t => t.UNIQUE_ID), list.Select(i => i.UNIQUE_ID));
            var item = list[position];
            // A null in the table means the template's price stays: people place 0 must cost 8000,
            // while exotic place 0 must cost whatever its template says.
            Assert.Equal(price ?? templates[position].Price, item.Price);
            Assert.Equal(level, item.UnlockLevel);
            var button = bed.ButtonOf(item);
            // A golden item carries a fixed label instead of its level, although its UnlockLevel
            // must still match the table.
            Assert.Equal(item.golden ? "专属" : "级别 " + level, button.unlockLevelText!.Value);
            Assert.Equal(item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), button.priceAmountText!.Value);
        }
        // solids keep their template price and level
        var solids = TemplatesByPrice(GlobalData.SKINS_SOLIDS_DIR);
        // Pairs the lists by index, which relies on the placer having sorted the solids by
        // template price too.
        for (int i = 0; i < solids.Length; i++)
        {
            Assert.Equal(solids[i].Price, placer.solids[i].Price);
            Assert.Equal(solids[i].UnlockLevel, placer.solids[i].UnlockLevel);
        }
        // Entering the shop has to leave the game running at normal speed.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Covers the combinations of unlocked count, ownership, gift and equipped id that decide a
    /// button's look, using one people list prepared so that different places hit different cases.
    /// </summary>
    [Fact]
    public void Buttons_show_lock_gift_owned_and_equipped_from_the_saved_values()
    {
        // The ids are needed inside the callback below, which runs before the game exists, so they
        // are read from a separate resource store.
        var people = TemplatesByPriceBeforeBoot(GlobalData.SKINS_PEOPLE_DIR);
        var golden = new ResourceStore(ResourceStore.DefaultRoot).LoadAll<ShopItem>(GlobalData.SKINS_EXOTICS_DIR).First(t => t.golden).UNIQUE_ID;
        using var bed = new ShopBed(() =>
        {
            // A count of 3 opens places 0, 1 and 2. Place 3 is therefore the first locked one, and
            // places 5 and 6 would be locked too if the gift and the ownership did not override
            // the count.
            Saved.UnlockedCount(Item.peopleSkin, 3);
            Saved.Gift(people[5]);       // locked by its place, yet a gift
            Saved.Own(people[6]);        // locked by its place, yet owned
            Saved.Own(people[1]);
            PlayerPrefs.SetInt(SaveData.CURRENT_SKIN, people[1]);
            Saved.UnlockedCount(Item.exoticPeople, 0);
        });
        bed.EnterSkinShop();
        var list = bed.Placer.people;

        // (place, locked, "new" badge, price plate, equipped)
        var rows = new (int place, bool locked, bool fresh, bool price, bool equipped)[]
        {
            (0, false, false, true, false),
            (1, false, false, false, true),
            (2, false, false, true, false),
            (3, true, false, true, false),
            (5, false, true, false, false),
            (6, false, false, false, false),
            (7, true, false, true, false),
        };
        foreach (var (place, locked, fresh, price, equipped) in rows)
        {
            var b = bed.ButtonOf(list[place]);
            // Comparing the four flags as one tuple lets a failure print the complete state of the
            // button instead of stopping at the first wrong flag.
            Assert.True((locked, fresh, price, equipped) == (b.Locked, b.NewShown, b.PriceShown, b.Equiped),
                $"people {place}: expected locked {locked} new {fresh} price {price} equipped {equipped}, "
                + $"was {b.Locked} {b.NewShown} {b.PriceShown} {b.Equiped}");
            // Locked is the button's state and LockShown is the picture; they have to agree in all
            // rows.
            Assert.Equal(b.Locked, b.LockShown);
        }
        // heroes: locked by the zero count, never a price plate; the golden one is owned and open
        foreach (var hero in bed.Placer.exotics)
        {
            var b = bed.ButtonOf(hero);
            Assert.False(b.PriceShown);
            // With an unlocked count of 0 the golden hero is still open, so its lock state is the
            // opposite of its golden flag.
            Assert.Equal(!hero.golden, b.Locked);
        }
        Assert.True(bed.Placer.exotics.Single(h => h.UNIQUE_ID == golden).IsPurchased);
    }

    // The template order the shop will use, read before the game runs (ids by place).
    private static int[] TemplatesByPriceBeforeBoot(string folder)
    {
        // Opens its own store because no Runtime is running yet when the ids are collected. Golden
        // templates are dropped, so the places match the shop's list as long as that list holds
        // none.
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        return store.LoadAll<ShopItem>(folder).Where(t => !t.golden).OrderBy(t => t.Price).Select(t => t.UNIQUE_ID).ToArray();
    }

    /// <summary>
    /// Follows one skin through preview, purchase, equipping and a restart. The balance goes from
    /// 10000 to 10000 - 8000 = 2000 and must stay there.
    /// </summary>
    [Fact]
    public void Tapping_previews_on_the_character_then_buying_takes_the_price_once_and_equipping_saves_it()
    {
        using var bed = new ShopBed(() =>
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 10000);
            Saved.UnlockedCount(Item.peopleSkin, 20);
        });
        bed.EnterSkinShop();
        bed.OpenPage(Item.peopleSkin);
        var item = bed.Placer.people[0];
        var brain = GameObject.FindObjectOfType<PlayerBrain>()!;
        bed.Tap(item);
        // The worn skin is stored on the root that SkinDresser finds from the brain, not on the
        // brain's own object.
        var worn = SkinDresser.RootOf(brain.Transform).GameObject.GetComponent<WornSkin>();
        Assert.Equal(item.DisplayName, worn?.Skin?.CharacterName);
        var maps = bed.Maps;
        Assert.Same(item, maps.lastItemClicked);
        Assert.True(maps.buyBtn!.GameObject.ActiveSelf && maps.buyBtn.Interactable);
        Assert.Equal("8000", maps.currentSelectedPrice!.Value);
        Assert.True(bed.ButtonOf(item).Selected);

        // Earlier reports are dropped so that the exact comparison below sees just what the
        // purchase sends.
        MissionsReportListener.Instance.receivedReports.Clear();
        ShopBed.Tap(maps.buyBtn);
        // Calls the handler directly, since the first tap hides the button. A repeated charge or a
        // second mission report would break the exact checks that follow.
        maps.OnBuyBtnClicked();   // a second tap on the same frame
        Assert.Equal(2000, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal("2000", Bank.Instance.playerCurrentCoinsText!.Value);
        Assert.True(SaveData.Instance.HasPurchasedItem(item.UNIQUE_ID));
        Assert.Equal(new[] { Mission.WeeklyBuySkin }, MissionsReportListener.Instance.receivedReports);
        Assert.False(maps.buyBtn.GameObject.ActiveSelf);
        Assert.True(maps.equipBtn!.GameObject.ActiveSelf);
        // A bought item counts as new until it is equipped; the badge must be gone after the equip
        // tap below.
        Assert.True(bed.ButtonOf(item).NewShown);

        ShopBed.Tap(maps.equipBtn);
        Assert.Equal(item.UNIQUE_ID, SaveData.Instance.GetCurrentSkin());
        Assert.True(bed.ButtonOf(item).Equiped);
        Assert.False(bed.ButtonOf(item).NewShown);
        // People and solids share the one saved current skin, so equipping a person has to clear
        // the mark on the solid worn before.
        Assert.Equal(1, bed.Placer.people.Concat(bed.Placer.solids).Count(i => bed.ButtonOf(i).Equiped));

        // the next visit shows it owned and worn
        bed.Restart();
        // The restart disposes the runtime and reopens the same folder, so items and buttons
        // fetched earlier belong to the old game and must be looked up again.
        bed.EnterSkinShop();
        var again = bed.Placer.people[0];
        Assert.True(again.IsPurchased);
        Assert.True(bed.ButtonOf(again).Equiped);
        Assert.Equal(2000, SaveData.Instance.GetCurrentScoredCoins());
    }

    /// <summary>
    /// Checks both reasons for refusal, the lock and the balance, at the button and again in the
    /// buy handler itself.
    /// </summary>
    [Fact]
    public void Nothing_is_paid_for_a_locked_or_unaffordable_item_even_after_the_coins_change()
    {
        using var bed = new ShopBed(() =>
        {
            // 9000 coins are more than the 8800 that place 2 costs, so a refusal at place 1 comes
            // from the lock, as the count of 1 opens place 0 alone.
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 9000);
            Saved.UnlockedCount(Item.peopleSkin, 1);
        });
        bed.EnterSkinShop();
        bed.OpenPage(Item.peopleSkin);
        var maps = bed.Maps;
        var locked = bed.Placer.people[1];
        bed.Tap(locked);
        Assert.False(maps.buyBtn!.Interactable);
        // A coin change makes the shop work out the buy button again; that must not enable it for
        // a locked item.
        Bank.Instance.RaiseGoldChange();
        Assert.False(maps.buyBtn.Interactable);
        // Skips the disabled button on purpose: the handler has to refuse by itself, leaving both
        // the coins and the ownership untouched.
        maps.OnBuyBtnClicked();
        Assert.Equal(9000, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.False(SaveData.Instance.HasPurchasedItem(locked.UNIQUE_ID));

        // One coin short of the 8000 that place 0 costs, which pins the lower side of the price
        // boundary.
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 7999);
        Bank.Instance.RaiseGoldChange();
        var open = bed.Placer.people[0];
        bed.Tap(open);
        Assert.False(maps.buyBtn.Interactable);
        maps.OnBuyBtnClicked();
        Assert.Equal(7999, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.False(SaveData.Instance.HasPurchasedItem(open.UNIQUE_ID));

        // an advert's coins arrive while it is selected: now it can be bought
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 8000);
        // The balance was written straight to the store, so the event is raised by hand to tell
        // the shop about it. The item is still selected, and exactly 8000 coins must be enough.
        Bank.Instance.RaiseGoldChange();
        Assert.True(maps.buyBtn.Interactable);
    }

    /// <summary>
    /// Buys and equips a weapon, and checks that this leaves the skin category and an unrelated
    /// saved flag alone.
    /// </summary>
    [Fact]
    public void The_weapon_shop_opens_on_weapons_and_a_bought_weapon_is_reported_and_held()
    {
        using var bed = new ShopBed(() =>
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 5000);
            // The first unowned weapon has to lie within these 5 open places and cost no more than
            // 5000 coins, or the purchase below would be refused.
            Saved.UnlockedCount(Item.weapon, 5);
            PlayerPrefs.SetInt("SKIN_NOTIFICATION_TYPE1", 1);
        });
        bed.EnterWeaponShop();
        var pages = ShopPages.InstanceOrNull!;
        Assert.True(pages.weapons!.ActiveSelf);
        Assert.False(pages.solidSkins!.ActiveSelf);
        // Entering the weapon shop must not clear this saved notification flag.
        Assert.Equal(1, PlayerPrefs.GetInt("SKIN_NOTIFICATION_TYPE1"));

        var weapon = bed.Placer.weapons.First(w => !w.IsPurchased);
        bed.Tap(weapon);
        // The previewed weapon is a different object from the shop item, so it is matched by id
        // and turned back into the shop item's transform. With nothing previewed the value is null
        // and the assertion fails.
        Assert.Same(weapon.Transform, WeaponPreview.Instance.currentWpn is { } held
            ? bed.Placer.weapons.First(w => w.UNIQUE_ID == held.GameObject.GetComponent<LightObjectPhysics>()!.id).Transform : null);
        MissionsReportListener.Instance.receivedReports.Clear();
        ShopBed.Tap(bed.Maps.buyBtn);
        // The price is taken from the item instead of being written out, because the place of the
        // first unowned weapon is not fixed here.
        Assert.Equal(5000 - weapon.Price, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(new[] { Mission.WeeklyBuyWeapon }, MissionsReportListener.Instance.receivedReports);
        ShopBed.Tap(bed.Maps.equipBtn);
        Assert.Equal(weapon.UNIQUE_ID, SaveData.Instance.GetCurrentWeapon());
        // the skin page still wears its skin: one equipped per category
        Assert.True(bed.ButtonOf(bed.Placer.solids.Single(s => s.UNIQUE_ID == SaveData.StartingSkin)).Equiped);
    }

    /// <summary>
    /// Earns a hero by watching adverts: the counter goes from 0/5 to 5/5, and ownership must
    /// appear at the fifth advert and not before.
    /// </summary>
    [Fact]
    public void Five_watched_adverts_earn_a_hero_skin_and_report_it()
    {
        // A count of 1 opens exotic place 0, the hero used below.
        using var bed = new ShopBed(() => Saved.UnlockedCount(Item.exoticPeople, 1));
        bed.EnterSkinShop();
        var house = AdManager.instance!.GameObject.GetComponent<HouseAdService>()!;
        // Shortens the wait before an advert card may be closed, so that it fits in the 300 frames
        // allowed per advert.
        house.countDown = 0.1f;
        bed.OpenPage(Item.exoticPeople);
        var hero = bed.Placer.exotics[0];
        // A golden hero would already be owned and offer no adverts, so the test makes sure that
        // it holds an ordinary one.
        Assert.False(hero.golden);
        bed.Tap(hero);
        var maps = bed.Maps;
        Assert.False(maps.buyBtn!.GameObject.ActiveSelf);
        Assert.True(maps.heroRvBtn!.GameObject.ActiveSelf);
        Assert.Equal("0/5", maps.currentSelectedRvCounter!.Value);
        MissionsReportListener.Instance.receivedReports.Clear();
        // One pass is a complete advert: tap, wait until the card can close, close it, then step a
        // frame so the shop can take in the reward before the counter is read.
        for (int n = 1; n <= 5; n++)
        {
            ShopBed.Tap(maps.heroRvBtn);
            ShopBed.StepUntil(bed.Rt, () => house.Card is { CanClose: true }, 300);
            house.Card!.Close();
            bed.Rt.StepFrames(1);
            Assert.Equal(n + "/5", maps.currentSelectedRvCounter.Value);
            Assert.Equal(n == 5, SaveData.Instance.HasPurchasedItem(hero.UNIQUE_ID));
        }
        // The last advert sends both the general skin mission and the hero mission, so the test
        // looks for each without fixing their order.
        Assert.Contains(Mission.WeeklyBuySkin, MissionsReportListener.Instance.receivedReports);
        Assert.Contains(Mission.WeeklyUnlockHeroSkin, MissionsReportListener.Instance.receivedReports);
        Assert.False(maps.heroRvBtn.GameObject.ActiveSelf);
        Assert.True(maps.equipBtn!.GameObject.ActiveSelf);
        // The save began without coins and must end so: adverts pay for the hero, not into the
        // balance.
        Assert.Equal(0, SaveData.Instance.GetCurrentScoredCoins());
    }

    /// <summary>
    /// Previews skins by id in sequence, first from one family to another and then between two
    /// giants, where leftovers of the previous skin would be a risk. Names and the exception count
    /// are what is compared.
    /// </summary>
    [Fact]
    public void Claim_previews_dress_the_character_by_id_with_nothing_of_the_last_skin_left()
    {
        using var bed = new ShopBed();
        bed.EnterSkinShop();
        var brain = GameObject.FindObjectOfType<PlayerBrain>()!;
        var root = SkinDresser.RootOf(brain.Transform);
        // Looks the component up again on each call, as a preview may replace it; null means that
        // nothing is worn.
        string? Worn() => root.GameObject.GetComponent<WornSkin>()?.Skin?.CharacterName;
        var person = bed.Placer.people[3];
        var hero = bed.Placer.exotics.First(h => !h.golden);
        var applier = SkinApplier.Instance;

        applier.PreviewGiantAndPeopleSkin(person.UNIQUE_ID);
        Assert.Equal(person.DisplayName, Worn());
        applier.PreviewExoticSkin(hero.UNIQUE_ID);
        Assert.Equal(hero.DisplayName, Worn());

        var (a, b) = (bed.Placer.giants[0], bed.Placer.giants[1]);
        applier.PreviewGiantAndPeopleSkin(a.UNIQUE_ID);
        applier.PreviewGiantAndPeopleSkin(b.UNIQUE_ID);
        Assert.Equal(b.DisplayName, Worn());
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }

    /// <summary>
    /// Home is whichever level the loader picks, so any index from FirstLevel to LastLevel counts
    /// as arrived.
    /// </summary>
    [Fact]
    public void Back_goes_home_through_the_loader()
    {
        using var bed = new ShopBed();
        bed.EnterSkinShop();
        var back = GameObject.Find("Back")!.GetComponent<Engine.UI.Button>();
        ShopBed.Tap(back);
        ShopBed.StepUntil(bed.Rt, () => SceneManager.ActiveSceneBuildIndex is >= SceneCatalog.FirstLevel and <= SceneCatalog.LastLevel, 400);
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }

    // a window of exactly 7:10 is not wide yet; anything wider lifts the category row and every page
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(700, 1000, false)]
    [InlineData(701, 1000, true)]
    [InlineData(1280, 720, true)]
    public void Wide_windows_lift_the_shop_layout_and_narrow_ones_keep_it(int width, int height, bool lifted)
    {
        // The size is static and has to be set before the bed boots, so that the layout is built
        // for it. It also outlives the bed, which is why the finally block puts 540 by 960 back
        // even when an assertion fails.
        Screen.SetHeadlessSize(width, height);
        try
        {
            using var bed = new ShopBed();
            bed.EnterWeaponShop();
            var ratio = GameObject.FindObjectOfType<UIShopOnRatio>()!;
            // Assert.All passes on an empty list, so the count is checked first to prove that
            // pages were found.
            Assert.Equal(6, ratio.ScrollViews.Count);
            Assert.Equal(lifted ? UIShopOnRatio.WideButtonPanel : ShopScene.ButtonPanelPosition, ratio.ButtonPanel!.AnchoredPosition);
            Assert.All(ratio.ScrollViews, page => Assert.Equal(lifted ? UIShopOnRatio.WideScrollViews : ShopScene.PagesPosition, page.AnchoredPosition));
        }
        finally
        {
            Screen.SetHeadlessSize(540, 960);
        }
    }

    /// <summary>
    /// Guards against the physics throwing the character about when weapons are swapped in its
    /// hand, by following the left hand's distance from where it started.
    /// </summary>
    [Fact]
    public void Trying_weapon_after_weapon_keeps_the_display_character_on_its_pedestal()
    {
        using var bed = new ShopBed();
        bed.EnterWeaponShop();
        var hand = GameObject.FindObjectOfType<PlayerBrain>()!.Grab!.leftHand!;
        var start = hand.Position;
        var weapons = bed.Placer.weapons;
        // one at a time, then two taps in successive frames
        bed.Tap(weapons[1]);
        // The first swap gets 60 frames to settle; the next two follow a single frame apart, so
        // the third weapon arrives before the second has come to rest.
        bed.Rt.StepFrames(60);
        bed.Tap(weapons[2]);
        bed.Rt.StepFrames(1);
        bed.Tap(weapons[3]);
        // Samples six times over 120 frames, so a hand that flies off and later returns can still
        // be caught.
        for (int i = 0; i < 6; i++)
        {
            bed.Rt.StepFrames(20);
            Assert.True(System.Numerics.Vector3.Distance(start, hand.Position) < 1f, "the hand went to " + hand.Position);
        }
        var preview = WeaponPreview.Instance;
        // After the quick taps the last one wins.
        Assert.Equal(weapons[3].UNIQUE_ID, preview.currentWpn!.GameObject.GetComponent<LightObjectPhysics>()!.id);
        // the weapons tried before are parked out of sight
        Assert.All(preview.weapons.Where(w => w.Transform != preview.currentWpn),
            w => Assert.Equal(preview.farPos, w.Transform.Position));
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }
}
