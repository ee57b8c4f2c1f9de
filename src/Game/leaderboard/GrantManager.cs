using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// The prizes of the next level-up: coins by level, goins every eighth level, a mystery box every fourth
/// box count, and the level's unlock record. The list is shown in advance by the level preview and applied
/// when the progress bar fills.
/// </summary>
public sealed class GrantManager : Behaviour
{
    public const string COIN_KEY = "coin_id";
    public const string GOIN_KEY = "goin_id";
    public const string MISTERY_BOX_KEY = "mistery_id";
    public const int GoinPrize = 150;
    public const int RecordLevels = 88;

    public const string coinSprite = "_Icons/Coin";
    public const string goinSprite = "_Icons/Goin";
    public const string misteryBoxSprite = "_Icons/MysteryBox";

    /// <summary>The prizes for display: picture name and amount, in the order they were added.</summary>
    public readonly OrderedDictionary<string, int> unlockData = new();

    /// <summary>The same prizes by key, for applying.</summary>
    public readonly OrderedDictionary<string, int> grantData = new();

    public int barSession;
    public int stageID;

    public PanelManager? panelManager;

    /// <summary>The coins of a level-up at level <paramref name="b"/> (counted from 0).</summary>
    public static int CoinPrize(int b) => b switch
    {
        <= 8 => 100,
        <= 18 => 200,
        <= 28 => 300,
        <= 38 => 400,
        <= 48 => 500,
        <= 58 => 600,
        _ => 700,
    };

    public OrderedDictionary<string, int> GetUnlockableItems()
    {
        var data = GameData.instance;
        int b = data != null ? data.GetBarSession() : 0;
        barSession = b;
        GrantCoin(b);
        GrantGoin(b);
        GrantMisteryBox(b);
        if (b >= 0 && b < RecordLevels) GrantOtherItems();
        return unlockData;
    }

    /// <summary>Rebuilds the coin, goin and box prizes for the level the list was made for.</summary>
    public void CheckUnlockItem()
    {
        GrantCoin(barSession);
        GrantGoin(barSession);
        GrantMisteryBox(barSession);
    }

    public void GrantCoin(int b)
    {
        unlockData.Clear();
        grantData.Clear();
        Add(coinSprite, COIN_KEY, CoinPrize(b));
    }

    public void GrantGoin(int b)
    {
        if (b > 0 && b % 8 == 0) Add(goinSprite, GOIN_KEY, GoinPrize);
    }

    public void GrantMisteryBox(int b)
    {
        var data = GameData.instance;
        int counter = data != null ? data.GetMisteryCounter() : 2;
        if (b > 0 && counter % 4 == 0) Add(misteryBoxSprite, MISTERY_BOX_KEY, 0);
    }

    public void GrantOtherItems()
    {
        var data = GameData.instance;
        if (data == null || barSession >= data.lockItems.Count) return;
        var record = data.lockItems[barSession];
        if (record == null) return;
        var entries = record.PrepareData();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // a record without a picture is shown by its key
            Add(string.IsNullOrEmpty(e.icon) ? e.ID : e.icon!, e.ID, e.amount);
            if (e.ID == LockItems.STAGE_ID) stageID = e.stageID;
        }
    }

    // Two prizes of one level never share a picture or a key; a record that repeats one keeps the first.
    private void Add(string icon, string key, int amount)
    {
        unlockData.TryAdd(icon, amount);
        grantData.TryAdd(key, amount);
    }

    /// <summary>Applies the last list made, before the level itself is advanced.</summary>
    public void GrantItems()
    {
        var data = GameData.instance;
        var save = SaveData.Instance;
        var panels = panelManager ?? PanelManager.InstanceOrNull;
        foreach (var (key, a) in grantData)
        {
            switch (key)
            {
                case COIN_KEY:
                    save.SaveScoredCoins((int)Math.Ceiling((double)a + save.GetCurrentScoredCoins()));
                    break;
                case GOIN_KEY:
                    data?.UpdateGoin(a);
                    break;
                case MISTERY_BOX_KEY:
                    if (panels != null) panels.isMisteryBox = true;
                    break;
                case LockItems.STAGE_ID:
                    if (data != null)
                    {
                        data.UpdatePlayerStage(stageID);
                        data.SetUnlockedLevelState(1);
                        data.newMapIndex = stageID;
                    }
                    if (panels != null) panels.isNewStage = true;
                    break;
                case LockItems.WEAPON_ID:
                    save.SaveUnlockedCountOnType(a, nameof(Item.weapon));
                    data?.SetItemNotificationOn(2, 1, (int)Item.weapon);
                    break;
                case LockItems.PEOPLE_SKIN_ID:
                    save.SaveUnlockedCountOnType(a, nameof(Item.peopleSkin));
                    data?.SetItemNotificationOn(1, 1, (int)Item.peopleSkin);
                    break;
                case LockItems.MONSTER_SKIN_ID:
                    save.SaveUnlockedCountOnType(a, nameof(Item.giantSkin));
                    data?.SetItemNotificationOn(1, 1, (int)Item.giantSkin);
                    break;
                case LockItems.HERO_SKIN_ID:
                    save.SaveUnlockedCountOnType(a, nameof(Item.exoticPeople));
                    data?.SetItemNotificationOn(1, 1, (int)Item.exoticPeople);
                    break;
                case LockItems.FOOTBALL_SKIN_ID:
                    save.SaveUnlockedCountOnType(a, nameof(Item.footballist));
                    data?.SetItemNotificationOn(1, 1, (int)Item.footballist);
                    break;
                case LockItems.DECORATION_ID:
                    save.SaveUnlockedCount_MagazineItems(a);
                    data?.SetItemNotificationOn(4, 1, 0);
                    break;
                case LockItems.MISSIONS_ID:
                    data?.SetItemNotificationOn(3, 1, 0);
                    break;
                case LockItems.ROOM_ID:
                    data?.SetItemNotificationOn(4, 1, 0);
                    break;
            }
        }
    }

    /// <summary>The unlocked count an item prize is measured against; 0 for coins, goins and the rest.</summary>
    public static int ReferenceCount(string key)
    {
        var save = SaveData.Instance;
        return key switch
        {
            LockItems.WEAPON_ID => save.GetUnlockedCountOnType(nameof(Item.weapon)),
            LockItems.PEOPLE_SKIN_ID => save.GetUnlockedCountOnType(nameof(Item.peopleSkin)),
            LockItems.MONSTER_SKIN_ID => save.GetUnlockedCountOnType(nameof(Item.giantSkin)),
            LockItems.HERO_SKIN_ID => save.GetUnlockedCountOnType(nameof(Item.exoticPeople)),
            LockItems.FOOTBALL_SKIN_ID => save.GetUnlockedCountOnType(nameof(Item.footballist)),
            _ => 0,
        };
    }
}
