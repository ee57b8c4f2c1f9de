/*
 * Checks the claim pop-ups that follow the leaderboard: a weapon, a skin, a hero, or coins when
 * nothing is left to offer. Chain prepares the saved counters that choose the pop-up and loads the
 * scene through BoardBed; a test waits for the button, presses it and lets the fake advert pay
 * out. In these tests 4 or 8 won rounds bring the weapon, 7 the skin, and 1 with bar session 5 the
 * hero. ItemClaim holds the offer, and the result is read from GameData or SaveData.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Tests.leaderboard;

public sealed class ClaimTests
{
    // the chain after the leaderboard, with claim pop-ups allowed as the start of a round allows them
    private static BoardBed Chain(int won, int barSession = 0, Action? more = null) => new(true, () =>
    {
        // This runs after the boot managers are added and before the scene loads, so
        // GameData.instance exists and the chain finds these counters when it starts.
        PlayerPrefs.SetInt(GameData.WON_ROUNDS, won);
        PlayerPrefs.SetInt(GameData.BAR_SESSION, barSession);
        GameData.instance!.popupPermission = true;
        more?.Invoke();
    }, state: 3);

    /// <summary>
    /// Looks for a direct child by name; a renamed or moved button ends in a null reference here.
    /// </summary>
    private static Button ClaimButton(GameObject popup) => popup.Transform.Find("Claim")!.GameObject.GetComponent<Button>()!;

    private static Button Decline(GameObject popup) => popup.Transform.Find(MenuBot.DeclineName)!.GameObject.GetComponent<Button>()!;

    private static void OwnAll(List<int> ids)
    {
        foreach (int id in ids) SaveData.Instance.SaveItemPurchase(id);
    }

    [Fact]
    public void The_weapon_claim_hands_the_offered_weapon_to_the_next_round_and_the_chain_goes_on()
    {
        using var bed = Chain(won: 4);
        var popup = bed.Panels.weaponPopupPanel!;
        // The pop-up comes some time after the scene has loaded, so the test steps frames until
        // its button takes a press, for 30 s at most.
        bed.Until(() => BoardBed.Shown(ClaimButton(popup)));
        var claim = ItemClaim.Instance;
        Assert.Contains(claim.itemUniqueId, GlobalData.instance!.WeaponsUniqueIds);
        var caption = bed.Panels.claimCharacter!.GetComponent<ClaimPreview>()!.caption!.Value;
        // The preview must name the same weapon that the claim will hand over, so its caption is
        // compared with the template of the offered id.
        Assert.Equal(GlobalData.instance.GetTemplate(claim.itemUniqueId)!.DisplayName, caption);
        BoardBed.Press(ClaimButton(popup));
        // The press only starts the advert; the weapon is given when the fake service reports the
        // reward.
        bed.Ads.Reward();
        var data = GameData.instance!;
        Assert.True(data.ClaimedWeapon);
        Assert.Equal(claim.itemUniqueId, data.ClaimedWeaponId);
        Assert.False(bed.Panels.popupsPanel!.ActiveSelf);
        Assert.True(bed.Panels.chainEnded);
    }

    [Theory]
    [InlineData(7, 0, false)]
    [InlineData(1, 5, true)]
    public void A_skin_claim_makes_the_offered_skin_owned_and_worn(int won, int barSession, bool hero)
    {
        // Skin and hero share one panel. The counters decide which is offered, and the title and
        // the catalogue list tell them apart.
        using var bed = Chain(won, barSession);
        var popup = bed.Panels.skinPopupPanel!;
        bed.Until(() => BoardBed.Shown(ClaimButton(popup)));
        int id = ItemClaim.Instance.itemUniqueId;
        var catalogue = GlobalData.instance!;
        if (hero) Assert.Contains(id, catalogue.ExoticUniqueIds);
        else Assert.Contains(catalogue.GetSkinType(id), new[] { Item.giantSkin, Item.peopleSkin, Item.footballist });
        // Checked before the press, as otherwise the ownership check at the end would hold without
        // any claim.
        Assert.False(SaveData.Instance.HasPurchasedItem(id));
        Assert.Equal(hero ? ClaimPreview.HeroTitle : ClaimPreview.SkinTitle, bed.Panels.claimCharacter!.GetComponent<ClaimPreview>()!.skinTitle!.Value);
        BoardBed.Press(ClaimButton(popup));
        bed.Ads.Reward();
        Assert.True(SaveData.Instance.HasPurchasedItem(id));
        Assert.Equal(id, SaveData.Instance.GetCurrentSkin());
        Assert.True(bed.Panels.chainEnded);
    }

    [Fact]
    public void Every_hero_owned_the_hero_pop_up_offers_coins_and_pays_them()
    {
        using var bed = Chain(1, 5, () => OwnAll(GlobalData.instance!.ExoticUniqueIds));
        var popup = bed.Panels.skinPopupPanel!;
        bed.Until(() => BoardBed.Shown(ClaimButton(popup)));
        // An id of -1 means there is no item to give, and coinsInstead then holds the amount paid
        // in its place.
        Assert.Equal(-1, ItemClaim.Instance.itemUniqueId);
        Assert.Equal(ItemClaim.NoHeroCoins, ItemClaim.Instance.coinsInstead);
        int coins = SaveData.Instance.GetCurrentScoredCoins();
        int skin = SaveData.Instance.GetCurrentSkin();
        BoardBed.Press(ClaimButton(popup));
        bed.Ads.Reward();
        Assert.Equal(coins + ItemClaim.NoHeroCoins, SaveData.Instance.GetCurrentScoredCoins());
        // The coin offer must leave the worn skin alone; the -1 must not be put on as a skin.
        Assert.Equal(skin, SaveData.Instance.GetCurrentSkin());
    }

    [Fact]
    public void Declining_a_pop_up_closes_it_and_the_chain_ends_in_the_next_match()
    {
        using var bed = Chain(won: 8);
        var popup = bed.Panels.weaponPopupPanel!;
        bed.Until(() => BoardBed.Shown(Decline(popup)));
        BoardBed.Press(Decline(popup));
        Assert.False(bed.Panels.popupsPanel!.ActiveSelf);
        Assert.False(GameData.instance!.ClaimedWeapon);
        Assert.True(bed.Panels.chainEnded);
        // The panel that holds the pop-up is the one entered in the list of shown panels, hence
        // the parent's name.
        Assert.Contains(popup.Transform.Parent!.GameObject.Name, bed.Panels.shownPanels);
    }

    [Fact]
    public void The_skin_pick_keeps_to_unowned_skins_and_ends_when_one_or_none_is_left()
    {
        using var bed = new BoardBed(true);
        var catalogue = GlobalData.instance!;
        OwnAll(catalogue.GiantUniqueIds);
        OwnAll(catalogue.PeopleUniqueIds);
        var football = catalogue.FootballUniqueIds;
        // Takes the ids from index 1 to the end, so football[0] is the one skin left to pick in
        // the three lists.
        OwnAll(football.GetRange(1, football.Count - 1));
        var claim = ItemClaim.Instance;
        // Repeated because the pick could vary: with a single candidate, five calls must give the
        // same id.
        for (int i = 0; i < 5; i++) Assert.Equal(football[0], claim.GetGiantPeopleItemUniqueId());
        SaveData.Instance.SaveItemPurchase(football[0]);
        Assert.Equal(-1, claim.GetGiantPeopleItemUniqueId());
        Assert.Equal(ItemClaim.NoSkinCoins, claim.coinsInstead);
    }
}
