using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>
/// The purse of the shops: the coins and goins on the header, taking a price, and telling the screens when a
/// balance changed. A purchase takes the price and records the item in one store commit.
/// </summary>
public sealed class Bank : Singleton<Bank>
{
    public Text? playerCurrentCoinsText;
    public Text? playerCurrentGoinsText;
    public int currentCoins;
    public int currentGoins;

    public event Action? GoldChangeEvent;
    public event Action? GoinChangeEvent;

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    /// <summary>Reads both balances from the store again and shows them.</summary>
    public void Refresh()
    {
        currentCoins = SaveData.Instance.GetCurrentScoredCoins();
        ShowCoins();
        if (playerCurrentGoinsText != null)
        {
            currentGoins = Goins();
            ShowGoins();
        }
        else currentGoins = Goins();
    }

    public void ItemPurchased(int prize)
    {
        currentCoins = SaveData.Instance.GetCurrentScoredCoins() - prize;
        SaveData.Instance.SaveScoredCoins(currentCoins);
        ShowCoins();
        GoldChangeEvent?.Invoke();
    }

    public void MagazineItemPurchased(int prize)
    {
        currentGoins = Goins() - prize;
        if (GameData.instance.IsAlive()) GameData.instance!.UpdateGoin(-prize);
        else PlayerPrefs.SetInt(GameData.GOIN, currentGoins);
        ShowGoins();
        GoinChangeEvent?.Invoke();
    }

    /// <summary>
    /// Buys a catalogue item for coins: nothing when it is owned already or the saved coins fall short;
    /// otherwise the price and the ownership are saved together. True when it was bought.
    /// </summary>
    public bool BuyItem(int uniqueId, int price)
    {
        var save = SaveData.Instance;
        if (price < 0 || save.HasPurchasedItem(uniqueId) || save.GetCurrentScoredCoins() < price) return false;
        try
        {
            PlayerPrefs.Transaction(() =>
            {
                ItemPurchased(price);
                save.SaveItemPurchase(uniqueId);
            });
        }
        catch
        {
            // the store went back to the old balance: so does the header
            Refresh();
            throw;
        }
        return true;
    }

    /// <summary>Buys a room item for goins, on the same terms.</summary>
    public bool BuyMagazineItem(int uniqueId, int price)
    {
        var save = SaveData.Instance;
        if (price < 0 || save.HasMagazineItem(uniqueId) || Goins() < price) return false;
        try
        {
            PlayerPrefs.Transaction(() =>
            {
                MagazineItemPurchased(price);
                save.SaveMagazineItemPurchase(uniqueId);
            });
        }
        catch
        {
            Refresh();
            throw;
        }
        return true;
    }

    /// <summary>Tells the screens that something else changed the saved coins (an advert's reward).</summary>
    public void RaiseGoldChange()
    {
        currentCoins = SaveData.Instance.GetCurrentScoredCoins();
        ShowCoins();
        GoldChangeEvent?.Invoke();
    }

    public void RaiseGoinChange()
    {
        currentGoins = Goins();
        ShowGoins();
        GoinChangeEvent?.Invoke();
    }

    private static int Goins() => GameData.instance.IsAlive() ? GameData.instance!.GetGoin() : PlayerPrefs.GetInt(GameData.GOIN);

    private void ShowCoins()
    {
        if (playerCurrentCoinsText != null) playerCurrentCoinsText.Value = currentCoins.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowGoins()
    {
        if (playerCurrentGoinsText != null) playerCurrentGoinsText.Value = currentGoins.ToString(CultureInfo.InvariantCulture);
    }
}
