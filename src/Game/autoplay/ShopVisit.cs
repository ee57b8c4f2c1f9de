using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's shopping between rounds: now and then it goes from home into the skin or the weapon shop, picks an
/// item it can afford (or one it owns), buys and equips it with the shop's own buttons, and goes back home.
/// </summary>
public sealed class ShopVisit
{
    /// <summary>A visit after every this many rounds.</summary>
    public const int RoundsPerVisit = 4;
    public const float StepSeconds = 0.6f;
    /// <summary>A visit that has not found its way out by then leaves anyway (real seconds).</summary>
    public const float VisitLimit = 20f;

    private int visits;
    private int step;
    private float timer, inShop;
    private ShopItem? chosen;

    public int Visits => visits;
    public int Bought { get; private set; }
    public int Equipped { get; private set; }

    public Action<string> Output = Console.WriteLine;

    /// <summary>True when a visit is due after <paramref name="roundsPlayed"/> rounds.</summary>
    public bool Due(int roundsPlayed) => roundsPlayed > 0 && roundsPlayed / RoundsPerVisit > visits;

    /// <summary>Leaves home for one of the shops, as the footer's buttons do.</summary>
    public bool Go()
    {
        var loader = LevelLoader.instance;
        if (!loader.IsAlive()) return false;
        visits++;
        step = 0;
        timer = StepSeconds;
        inShop = 0f;
        chosen = null;
        if (visits % 2 == 0) loader!.LoadWeaponScene();
        else loader!.LoadSkinScene();
        return true;
    }

    /// <summary>One frame of shopping; false when no shop is open.</summary>
    public bool Update(float dt)
    {
        var maps = ShopItemMaps.InstanceOrNull;
        var pages = ShopPages.InstanceOrNull;
        if (maps == null || pages == null) return false;
        inShop += dt;
        timer -= dt;
        if (timer > 0f) return true;
        timer = StepSeconds;
        if (inShop > VisitLimit) step = 4;
        switch (step++)
        {
            case 0:
                chosen = Choose(maps);
                if (chosen != null) OpenPageOf(pages, chosen.ItemType);
                break;
            case 1:
                if (chosen != null && maps.itemButtonDictionary.TryGetValue(chosen, out var button))
                    button.GameObject.GetComponent<Button>()?.OnClick.Invoke();
                break;
            case 2:
                if (Press(maps.buyBtn)) Bought++;
                break;
            case 3:
                if (Press(maps.equipBtn)) Equipped++;
                break;
            default:
                Output(string.Format(CultureInfo.InvariantCulture, "shop visit {0}: {1} {2}, bought {3}, equipped {4}",
                    visits, chosen?.DisplayName ?? "nothing", chosen?.UNIQUE_ID ?? 0, Bought, Equipped));
                var back = GameObject.Find("Back")?.GetComponent<Button>();
                if (back != null) back.OnClick.Invoke();
                else ShopNavigation.Home();
                step = int.MinValue;
                break;
        }
        return true;
    }

    private static bool Press(Button? button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }

    // the cheapest item it can buy now, else one it owns and does not wear, else nothing
    private static ShopItem? Choose(ShopItemMaps maps)
    {
        int coins = Bank.Instance.currentCoins;
        ShopItem? buy = null, wear = null;
        var save = SaveData.Instance;
        foreach (var item in maps.shopItems)
        {
            var button = maps.itemButtonDictionary[item];
            if (!item.IsPurchased && !button.Locked && item.ItemType != Item.exoticPeople && !item.golden && item.Price <= coins)
            {
                if (buy == null || item.Price < buy.Price) buy = item;
            }
            else if (item.IsPurchased && !button.Equiped && wear == null
                && item.UNIQUE_ID != save.GetCurrentSkin() && item.UNIQUE_ID != save.GetCurrentWeapon())
                wear = item;
        }
        return buy ?? wear;
    }

    private static void OpenPageOf(ShopPages pages, Item kind)
    {
        var button = kind switch
        {
            Item.giantSkin => pages.monsterBtn, Item.peopleSkin => pages.occupationBtn, Item.exoticPeople => pages.exoticBtn,
            Item.weapon => pages.weaponsBtn, Item.footballist => pages.footballistBtn, _ => pages.solidBtn,
        };
        button?.OnClick.Invoke();
    }
}
