/*
 * Opens boxes in the real gift scene and checks the limits of a visit, the prizes and the spending
 * of keys. GiftBed builds the scene, presses boxes by index and plays the adverts through a fake
 * service. A visit opens three boxes, then needs an advert for the next three, up to nine, so
 * tests that open them in a row call WatchAdvert before indices 3 and 6. Prizes go straight to the
 * saved data, which is why coin totals are compared with a value read before the first box.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.gifts;

public sealed class LuckyBoxTests
{
    /// <summary>
    /// Marks the giant and people skins as bought, which leaves the boxes no skin to give. It needs
    /// SaveData ready, so it is passed as the store step of GiftBed, which runs after the boot
    /// managers are added and before the scene loads.
    /// </summary>
    private static void OwnEverySkinOfTheBoxes()
    {
        foreach (var folder in new[] { GlobalData.SKINS_GIANTS_DIR, GlobalData.SKINS_PEOPLE_DIR })
            foreach (var item in Resources.LoadAll<ShopItem>(folder)) SaveData.Instance.SaveItemPurchase(item.UNIQUE_ID);
    }

    [Fact]
    public void Three_boxes_a_visit_then_the_advert_offer_opens_three_more_and_goes_after_the_second()
    {
        using var bed = new GiftBed();
        var panel = bed.Panel;
        Assert.True(bed.Open(0));
        Assert.True(bed.Open(1));
        Assert.False(panel.videoButton!.ActiveSelf);
        Assert.True(bed.Open(2));
        Assert.True(panel.videoButton.ActiveSelf);
        // the fourth box takes no touch, and a press that reaches it anyway opens nothing
        Assert.False(bed.Open(3));
        // Calls the panel directly, past the button, to show that the panel itself refuses a
        // fourth box.
        panel.BoxClicked(LuckyBoxPanel.IconOf(bed.Boxes[3])!);
        Assert.Equal(3, panel.openBoxCounter);

        bed.WatchAdvert();
        // The advert resets the count of the current three, while openBoxCounter keeps the total
        // for the visit.
        Assert.Equal(0, panel.counter);
        Assert.True(bed.Open(3));
        // still offered, but it takes a touch only once these three are open
        Assert.True(panel.videoButton.ActiveSelf);
        // Shown also asks whether the button is interactable, so an offer can be visible and still
        // refuse a press.
        Assert.False(GiftBed.Shown(bed.VideoButton));
        Assert.True(bed.Open(4));
        Assert.True(bed.Open(5));
        Assert.False(bed.Open(6));
        bed.WatchAdvert();
        Assert.False(panel.videoButton.ActiveSelf);
        Assert.True(bed.Open(6) && bed.Open(7) && bed.Open(8));
        Assert.Equal(9, panel.openBoxCounter);
        Assert.Equal(2, panel.resetCounter);
        Assert.Equal(2, bed.Ads.Shown);
    }

    [Fact]
    public void No_coin_amount_repeats_in_a_visit_and_each_is_saved()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            // A new bed per seed clears the store, so prizes and coins do not carry over from the
            // seed before.
            using var bed = new GiftBed(seed);
            int before = SaveData.Instance.GetCurrentScoredCoins();
            for (int i = 0; i < 9; i++)
            {
                if (i == 3 || i == 6) bed.WatchAdvert();
                Assert.True(bed.Open(i));
            }
            var prizes = bed.Panel.prizes;
            // A set drops duplicates, so equal counts mean that no amount came twice.
            Assert.Equal(prizes.Count, new HashSet<int>(prizes).Count);
            Assert.All(prizes, p => Assert.Contains(p, bed.Panel.coinAmounts));
            Assert.Equal(before + prizes.Sum(), SaveData.Instance.GetCurrentScoredCoins());
            // every box shows what it gave
            Assert.All(bed.Boxes, b => Assert.True(LuckyBoxPanel.IconOf(b)!.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void The_eighth_box_gives_a_skin_when_the_visit_gave_none_before()
    {
        int reached = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            using var bed = new GiftBed(seed);
            for (int i = 0; i < 7; i++)
            {
                if (i == 3 || i == 6) bed.WatchAdvert();
                bed.Open(i);
            }
            // A seed that gave a skin within seven boxes says nothing about the eighth. The count
            // of the others guards against a test that passes without having checked one.
            if (bed.Panel.grantedSkins.Count > 0) continue;
            reached++;
            bed.Open(7);
            // The one skin must be owned, marked as a gift and have its item in the placer.
            var skin = Assert.Single(bed.Panel.grantedSkins);
            Assert.True(SaveData.Instance.HasPurchasedItem(skin));
            Assert.True(SaveData.Instance.HasGrantedGift(skin));
            Assert.NotNull(bed.Panel.giftItemPlacer!.Find(skin));
        }
        Assert.True(reached > 0, "no seed reached the eighth box without a skin");
    }

    [Fact]
    public void With_every_skin_owned_the_boxes_give_coins_and_a_spent_list_of_amounts_still_gives_some()
    {
        using var bed = new GiftBed(store: OwnEverySkinOfTheBoxes);
        for (int i = 0; i < 9; i++)
        {
            if (i == 3 || i == 6) bed.WatchAdvert();
            Assert.True(bed.Open(i));
        }
        // Nine boxes without a skin make nine coin prizes, and with no amount repeated they are
        // nine different ones.
        Assert.Empty(bed.Panel.grantedSkins);
        Assert.Equal(9, bed.Panel.prizes.Count);
        Assert.Equal(9, bed.Panel.prizes.Distinct().Count());

        // more coin prizes than amounts (none left unused): an amount repeats rather than the draw running on
        var panel = bed.Panel;
        // Clears the record of granted amounts but not the prizes list, so the next prize is the
        // tenth.
        panel.ResetGrantHistory();
        int before = SaveData.Instance.GetCurrentScoredCoins();
        panel.GrantCoin(LuckyBoxPanel.IconOf(bed.Boxes[0])!);
        Assert.Equal(10, panel.prizes.Count);
        Assert.Contains(panel.prizes[^1], panel.coinAmounts);
        Assert.Equal(before + panel.prizes[^1], SaveData.Instance.GetCurrentScoredCoins());
    }

    [Fact]
    public void Leaving_the_scene_or_pausing_there_spends_the_keys()
    {
        using (var bed = new GiftBed())
        {
            bed.Open(0);
            var leave = bed.Panel.noThanks!;
            Assert.True(GiftBed.Shown(leave));
            // The keys are gone at the press itself, before a frame has run or the next scene has
            // loaded.
            leave.OnClick.Invoke();
            Assert.Equal(0, SaveData.Instance.GetKeysCount());
            Assert.False(GameData.instance!.popupPermission);
            // the next match loads behind the cover
            for (int i = 0; i < 240 && SceneManager.ActiveSceneBuildIndex == SceneCatalog.GiftScene; i++) bed.Frames(1);
            Assert.InRange(SceneManager.ActiveSceneBuildIndex, SceneCatalog.FirstLevel, SceneCatalog.LastLevel);
        }
        // Starts with four keys, one more than a visit needs: the pause must set the count to 0,
        // not take off three.
        using (var bed = new GiftBed(keys: 4))
        {
            bed.Runtime.RaiseApplicationPause(true);
            Assert.Equal(0, PlayerPrefs.GetInt(SaveData.KEY));
        }
    }
}
