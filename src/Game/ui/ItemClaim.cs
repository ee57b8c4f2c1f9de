using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Picks the item a claim pop-up offers (a weapon, a skin not owned yet, a hero skin not owned yet) and hands it
/// out when the claim's advert pays. When no skin is left to offer the pop-up offers coins instead.
/// </summary>
public sealed class ItemClaim : Singleton<ItemClaim>, IItemClaim
{
    /// <summary>Giants come up with 0.67, people with 0.33 × 0.34, footballers with 0.33 × 0.66 (each list uniform).</summary>
    public const float GiantChance = 0.67f, PeopleShareOfRest = 0.34f;
    /// <summary>Coins offered in place of a skin when every one is owned (as the mystery box pays for the same kinds).</summary>
    public const int NoHeroCoins = 500, NoSkinCoins = 250;

    /// <summary>The offered item's id; -1 when the pop-up offers <see cref="coinsInstead"/>.</summary>
    public int itemUniqueId = -1;
    public int coinsInstead;

    private readonly List<int> ids = new();
    private readonly List<float> weights = new();

    /// <summary>Any weapon of the catalogue, owned or not: a claimed weapon is for the next round.</summary>
    public int GetWeaponItemUniqueId()
    {
        coinsInstead = 0;
        var weapons = GlobalData.Live?.WeaponsUniqueIds;
        itemUniqueId = weapons == null || weapons.Count == 0 ? -1 : weapons[GameRandom.Range(0, weapons.Count)];
        return itemUniqueId;
    }

    /// <summary>
    /// A giant, people or footballer skin not owned yet: the draw of a list and then of an id in it, kept to the
    /// ids not owned (so it always ends).
    /// </summary>
    public int GetGiantPeopleItemUniqueId()
    {
        ids.Clear();
        weights.Clear();
        var catalogue = GlobalData.Live;
        if (catalogue != null)
        {
            AddUnowned(catalogue.GiantUniqueIds, GiantChance);
            AddUnowned(catalogue.PeopleUniqueIds, (1f - GiantChance) * PeopleShareOfRest);
            AddUnowned(catalogue.FootballUniqueIds, (1f - GiantChance) * (1f - PeopleShareOfRest));
        }
        return Pick(NoSkinCoins);
    }

    /// <summary>A hero (exotic) skin not owned yet, each equally likely.</summary>
    public int GetExoticItemUniqueId()
    {
        ids.Clear();
        weights.Clear();
        var heroes = GlobalData.Live?.ExoticUniqueIds;
        if (heroes != null) AddUnowned(heroes, 1f);
        return Pick(NoHeroCoins);
    }

    private void AddUnowned(List<int> list, float listChance)
    {
        if (list.Count == 0) return;
        var save = SaveData.Instance;
        for (int i = 0; i < list.Count; i++)
        {
            if (save.HasPurchasedItem(list[i])) continue;
            ids.Add(list[i]);
            weights.Add(listChance / list.Count);
        }
    }

    private int Pick(int fallbackCoins)
    {
        coinsInstead = 0;
        if (ids.Count == 0)
        {
            DebugLog.ShowLog("Claim: no skin left to offer, coins instead: ", fallbackCoins);
            coinsInstead = fallbackCoins;
            itemUniqueId = -1;
            return -1;
        }
        float total = 0f;
        for (int i = 0; i < weights.Count; i++) total += weights[i];
        float r = GameRandom.Range(0f, total);
        int chosen = ids.Count - 1;
        for (int i = 0; i < weights.Count; i++)
        {
            r -= weights[i];
            if (r <= 0f) { chosen = i; break; }
        }
        itemUniqueId = ids[chosen];
        return itemUniqueId;
    }

    public bool IsItemNew(int id) => !SaveData.Instance.HasPurchasedItem(id);

    /// <summary>The advert paid: the weapon goes into the next round's hand.</summary>
    public void ClaimRandomWeapon()
    {
        var data = GameData.instance;
        if (data != null && itemUniqueId >= 0)
        {
            data.ClaimedWeapon = true;
            data.ClaimedWeaponId = itemUniqueId;
        }
        else if (coinsInstead > 0) VfxManager.SaveCoins(coinsInstead);
        LoadLevel();
    }

    /// <summary>The advert paid: the skin is owned and worn from now on.</summary>
    public void ClaimTheSkin()
    {
        if (itemUniqueId >= 0)
        {
            var save = SaveData.Instance;
            save.SaveItemPurchase(itemUniqueId);
            save.SaveCurrentSkin(itemUniqueId);
        }
        else if (coinsInstead > 0) VfxManager.SaveCoins(coinsInstead);
        LoadLevel();
    }

    /// <summary>Back to the chain after the leaderboard.</summary>
    public void LoadLevel()
    {
        GameData.instance?.SetUIPanelState(3);
        var panels = PanelManager.InstanceOrNull;
        if (panels == null) return;
        panels.HidePopups();
        panels.ActiveEligiblePanel();
    }
}
