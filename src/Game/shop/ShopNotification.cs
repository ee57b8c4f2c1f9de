using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>
/// The home menu's shop badge: lit when some unowned skin or weapon costs no more than the saved coins. It looks
/// once, when the menu is made; <see cref="Refresh"/> looks again.
/// </summary>
public sealed class ShopNotification : Behaviour
{
    public GameObject? notification;

    protected override void Awake() => Refresh();

    public void Refresh()
    {
        if (notification != null) notification.SetActive(AnythingAffordable());
    }

    /// <summary>Reads the templates' own prices (not the shop's rewritten ones); footballers and heroes do not count.</summary>
    public static bool AnythingAffordable()
    {
        var save = SaveData.Instance;
        int coins = save.GetCurrentScoredCoins();
        return Affordable(GlobalData.SKINS_SOLIDS_DIR, save, coins) || Affordable(GlobalData.SKINS_GIANTS_DIR, save, coins)
            || Affordable(GlobalData.SKINS_PEOPLE_DIR, save, coins) || Affordable(GlobalData.WEAPONS_DIR, save, coins);
    }

    private static bool Affordable(string folder, SaveData save, int coins)
    {
        var items = Resources.LoadAll<ShopItem>(folder);
        for (int i = 0; i < items.Length; i++)
            if (!items[i].golden && !save.HasPurchasedItem(items[i].UNIQUE_ID) && items[i].Price <= coins) return true;
        return false;
    }
}
