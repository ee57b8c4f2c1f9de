/*
 * Checks the prize draw of the regular and the golden box: which kind a drawn number gives, how
 * many coins or goins come with it, and what replaces an item the player already owns. Most tests
 * set up the panel's box and call Roll with a chosen number, so the result doesn't depend on
 * chance. They compare the saved balances and purchases before and after. The last test goes
 * through the panel and its button, where the number is drawn by the game.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.leaderboard;

public sealed class MisteryBoxTests
{
    private static readonly string[] ItemFolders =
    {
        MisteryBox.SKINS_SOLIDS_DIR, MisteryBox.SKINS_PEOPLE_DIR, MisteryBox.SKINS_MONSTERS_DIR, MisteryBox.SKINS_HEROES_DIR, MisteryBox.WEAPONS_DIR,
    };

    /// <summary>
    /// The kind is set before SetAllChances so that the chances are worked out for the box under
    /// test. Roll comes after both.
    /// </summary>
    private static MisteryBox Box(BoardBed bed, bool golden)
    {
        var box = bed.Panels.misteryBox!;
        box.isGolden = golden;
        box.SetAllChances();
        return box;
    }

    /// <summary>
    /// Must be called before the roll, since afterwards the granted item counts as owned and the
    /// next one would be returned. Gives -1 when the folder has nothing left to hand out.
    /// </summary>
    private static int FirstUnowned(string folder)
    {
        foreach (var item in Resources.LoadAll<ShopItem>(folder))
            if (!SaveData.Instance.HasPurchasedItem(item.UNIQUE_ID)) return item.UNIQUE_ID;
        return -1;
    }

    [Fact]
    public void Both_threshold_sets_fall_from_the_free_level_to_the_goins()
    {
        Assert.True(MisteryBox.Regular.Descending);
        Assert.True(MisteryBox.Golden.Descending);
    }

    // one draw in each kind's band; the item kinds hand out the first unowned item of their folder
    [Theory]
    [InlineData(false, 0.99f, 9, null)]
    [InlineData(false, 0.96f, 7, MisteryBox.SKINS_HEROES_DIR)]
    [InlineData(false, 0.93f, 6, MisteryBox.SKINS_MONSTERS_DIR)]
    [InlineData(false, 0.88f, 5, MisteryBox.SKINS_PEOPLE_DIR)]
    [InlineData(false, 0.81f, 4, MisteryBox.SKINS_SOLIDS_DIR)]
    [InlineData(false, 0.70f, 2, MisteryBox.WEAPONS_DIR)]  // the weapon comes with goins on top
    [InlineData(false, 0.60f, 2, null)]
    [InlineData(false, 0.10f, 1, null)]
    [InlineData(true, 0.95f, 9, null)]
    [InlineData(true, 0.91f, 7, MisteryBox.SKINS_HEROES_DIR)]
    [InlineData(true, 0.85f, 6, MisteryBox.SKINS_MONSTERS_DIR)]
    [InlineData(true, 0.78f, 5, MisteryBox.SKINS_PEOPLE_DIR)]
    [InlineData(true, 0.71f, 4, MisteryBox.SKINS_SOLIDS_DIR)]
    [InlineData(true, 0.55f, 2, MisteryBox.WEAPONS_DIR)]
    [InlineData(true, 0.40f, 2, null)]
    [InlineData(true, 0.30f, 1, null)]
    public void Each_band_of_the_draw_gives_its_kind(bool golden, float v, int grantType, string? folder)
    {
        // The same number can mean different prizes in the two boxes: 0.96 is a hero skin in the
        // regular one, while 0.95 is already the free level in the golden one.
        using var bed = new BoardBed(true);
        var box = Box(bed, golden);
        int item = folder != null ? FirstUnowned(folder) : -1;
        // Balances are read before the roll because the boxes add to what is there; the checks
        // compare differences and don't depend on the starting amounts.
        int coins = SaveData.Instance.GetCurrentScoredCoins(), goins = GameData.instance!.GetGoin();
        box.Roll(v);
        Assert.Equal(grantType, box.lastGrantType);
        if (item >= 0)
        {
            Assert.True(SaveData.Instance.HasPurchasedItem(item));
            Assert.True(SaveData.Instance.HasGrantedGift(item));
        }
        if (grantType == 9) Assert.Equal(MisteryBox.FreeLevelDetail, box.detail);
        // A weapon draw such as 0.70 also ends here: goins come on top of the weapon, so the last
        // grant type is 2 and the update amount is that of the goins.
        if (grantType == 2) Assert.Equal(goins + box.updateAmount, GameData.instance.GetGoin());
        if (grantType == 1) Assert.Equal(coins + box.updateAmount, SaveData.Instance.GetCurrentScoredCoins());
        if (grantType is 1 or 2) Assert.Equal(ScreenStyle.Number(box.updateAmount), box.detail);
    }

    [Fact]
    public void Coin_and_goin_amounts_are_the_ones_of_each_box()
    {
        // The fixed seed makes the run repeatable, and 400 draws of each kind give the rare
        // amounts room to turn up. The comparisons fail on a missing amount as well as on an
        // unexpected one.
        using var bed = new BoardBed(true, seed: 11);
        // Keyed by box and grant type, with 1 for coins and 2 for goins as in lastGrantType.
        var seen = new Dictionary<(bool golden, int type), HashSet<int>>();
        foreach (bool golden in new[] { false, true })
        {
            var box = Box(bed, golden);
            for (int i = 0; i < 400; i++)
            {
                box.GrantCoin();
                Add((golden, 1), box.updateAmount);
                box.GrantGoin();
                Add((golden, 2), box.updateAmount);
            }
        }
        Assert.Equal(new[] { 250, 500, 750, 1000 }, seen[(false, 1)].Order());
        Assert.Equal(new[] { 100, 250, 500 }, seen[(false, 2)].Order());
        Assert.Equal(new[] { 400, 700 }, seen[(true, 1)].Order());
        Assert.Equal(new[] { 200, 400, 700, 1350 }, seen[(true, 2)].Order());

        void Add((bool, int) key, int amount)
        {
            if (!seen.TryGetValue(key, out var set)) seen[key] = set = new HashSet<int>();
            set.Add(amount);
        }
    }

    /// <summary>
    /// Higher draws don't always mean more goins: in the golden box 0.95 gives 1350 but 0.98 only
    /// 700. Sorting the bands by amount would break this.
    /// </summary>
    [Theory]
    [InlineData(0.85f, false, 100)]
    [InlineData(0.92f, false, 250)]
    [InlineData(0.99f, false, 500)]
    [InlineData(0.85f, true, 200)]
    [InlineData(0.91f, true, 400)]
    [InlineData(0.95f, true, 1350)]
    [InlineData(0.98f, true, 700)]
    public void Goin_draws_by_band(float w, bool golden, int goins) => Assert.Equal(goins, MisteryBox.GoinAmount(w, golden));

    /// <summary>
    /// The golden box has its coin border between 0.15 and 0.16, with the larger amount below it,
    /// so a low draw is the lucky one there. In the regular box the amount grows with the draw.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false, 250)]
    [InlineData(0.9f, false, 500)]
    [InlineData(0.92f, false, 750)]
    [InlineData(0.98f, false, 1000)]
    [InlineData(0.15f, true, 700)]
    [InlineData(0.16f, true, 400)]
    public void Coin_draws_by_band(float c, bool golden, int coins) => Assert.Equal(coins, MisteryBox.CoinAmount(c, golden));

    // with every item owned (and no room item left), each item band gives its coins instead
    [Theory]
    [InlineData(false, 0.96f, 500)]
    [InlineData(false, 0.93f, 300)]
    [InlineData(false, 0.88f, 250)]
    [InlineData(false, 0.81f, 200)]
    [InlineData(false, 0.75f, 300)]
    [InlineData(true, 0.91f, 550)]
    [InlineData(true, 0.85f, 350)]
    [InlineData(true, 0.78f, 300)]
    [InlineData(true, 0.71f, 250)]
    [InlineData(true, 0.63f, 350)]
    public void Everything_owned_gives_the_coins_of_the_kind(bool golden, float v, int coins)
    {
        // Room items are recorded through a different purchase call than skins and weapons, so
        // both loops are needed before everything counts as owned.
        using var bed = new BoardBed(true, () =>
        {
            foreach (var folder in ItemFolders)
                foreach (var item in Resources.LoadAll<ShopItem>(folder)) SaveData.Instance.SaveItemPurchase(item.UNIQUE_ID);
            foreach (var item in Resources.LoadAll<ShopItem>(MisteryBox.DECORATION_DIR)) SaveData.Instance.SaveMagazineItemPurchase(item.UNIQUE_ID);
        });
        var box = Box(bed, golden);
        int before = SaveData.Instance.GetCurrentScoredCoins();
        box.Roll(v);
        // The draws 0.75 and 0.63 lie between the weapon and solid-skin draws tested above. They
        // too end in coins, 300 and 350, with no goins on top.
        Assert.Equal(1, box.lastGrantType);
        Assert.Equal(coins, box.updateAmount);
        Assert.Equal(before + coins, SaveData.Instance.GetCurrentScoredCoins());
    }

    [Fact]
    public void The_weapon_band_with_every_weapon_owned_gives_its_coins_and_the_goins()
    {
        using var bed = new BoardBed(true, () =>
        {
            foreach (var item in Resources.LoadAll<ShopItem>(MisteryBox.WEAPONS_DIR)) SaveData.Instance.SaveItemPurchase(item.UNIQUE_ID);
        });
        var box = Box(bed, false);
        int coins = SaveData.Instance.GetCurrentScoredCoins();
        // 0.7 is the weapon band. With no weapon left it pays 200 coins instead, and the goins
        // still follow, so the last grant type is 2 and not the 1 of the coins.
        box.Roll(0.7f);
        Assert.Equal(coins + 200, SaveData.Instance.GetCurrentScoredCoins());
        Assert.Equal(2, box.lastGrantType);
    }

    [Fact]
    public void Opening_the_box_panel_rolls_a_prize_and_the_golden_offer_follows()
    {
        using var bed = new BoardBed(true);
        var panels = bed.Panels;
        // The flag and the panel state are set before ActiveEligiblePanel, which opens a panel
        // according to what it finds at the call.
        panels.isMisteryBox = true;
        GameData.instance!.SetUIPanelState(3);
        panels.ActiveEligiblePanel();
        var setup = panels.misteryBoxPanel!.GetComponent<GrantPanelSetup>()!;
        BoardBed.Press(setup.regularOpenButton);
        // The draw is not chosen here, so only the range of the type is checked, and the text only
        // for coins and goins, whose detail is the amount.
        Assert.InRange(setup.grantType, 1, 9);
        // After the regular box is opened it has already been switched to golden for the next
        // offer, and the flag that led to this panel is used up.
        Assert.True(panels.misteryBox!.isGolden);
        Assert.False(panels.isMisteryBox);
        if (setup.grantType is 1 or 2) Assert.Equal(panels.misteryBox.detail, setup.detailText!.Value);
    }
}
