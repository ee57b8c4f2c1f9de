using RagBrawl.Engine;

namespace RagBrawl.Game.Ui;

/// <summary>Which skin folder an item prize of the box comes from.</summary>
public enum SkinType
{
    Solid = 0,
    People = 1,
    Monster = 2,
    Hero = 3,
}

/// <summary>
/// One set of box thresholds: a draw v in [0, 1] falls to the first kind whose threshold it reaches, from the
/// free level down to the goins; below <see cref="Goin"/> it gives coins.
/// </summary>
public readonly record struct MisteryBoxChances(float FreeLevel, float Hero, float Monster, float People, float Solid,
    float Decoration, float Weapon, float Goin)
{
    /// <summary>True when the thresholds fall from the free level to the goins, as the roll reads them.</summary>
    public bool Descending => FreeLevel >= Hero && Hero >= Monster && Monster >= People && People >= Solid
        && Solid >= Decoration && Decoration >= Weapon && Weapon >= Goin && Goin >= 0f && FreeLevel <= 1f;
}

/// <summary>
/// The prize roll behind the regular and golden mystery boxes: item kinds from their folders (coins when the
/// folder is all owned), goins, coins or a free level. Writes the grant type and the text the panel shows.
/// </summary>
public sealed class MisteryBox : Behaviour
{
    public const string SKINS_SOLIDS_DIR = "ShopItems/Skins/Solids";
    public const string SKINS_PEOPLE_DIR = "ShopItems/Skins/People";
    public const string SKINS_MONSTERS_DIR = "ShopItems/Skins/Giants";
    public const string SKINS_HEROES_DIR = "ShopItems/Skins/Exotic";
    public const string WEAPONS_DIR = "ShopItems/Weapon";
    public const string DECORATION_DIR = "ShopItems/RoomItems";
    public const string FreeLevelDetail = "升级 +1 !";

    // Chance of each kind = the gap up to the threshold above it. Regular: free level 3%, hero 2%, monster 4%,
    // people 5%, solid 6%, decoration 6%, weapon 8% (with goins on top), goins alone 16%, coins 50%.
    // Golden: free level 6%, hero 4%, monster 6%, people 7%, solid 7%, decoration 8%, weapon 10% (with goins),
    // goins alone 17%, coins 35%.
    public static readonly MisteryBoxChances Regular = new(0.97f, 0.95f, 0.91f, 0.86f, 0.80f, 0.74f, 0.66f, 0.50f);
    public static readonly MisteryBoxChances Golden = new(0.94f, 0.90f, 0.84f, 0.77f, 0.70f, 0.62f, 0.52f, 0.35f);

    /// <summary>Coins instead of an item when its folder is all owned: regular, golden.</summary>
    public static int FallbackCoins(int grantType, bool golden) => grantType switch
    {
        3 => golden ? 350 : 200,
        4 => golden ? 250 : 200,
        5 => golden ? 300 : 250,
        6 => golden ? 350 : 300,
        7 => golden ? 550 : 500,
        8 => golden ? 350 : 300,
        _ => 0,
    };

    public float goinChance, weaponChance, decorationChance, solidSkinChance, peopleSkinChance, monsterSkinChance,
        heroSkinChance, freeLevelChance, coinChance;
    public bool isGolden;
    public GrantPanelSetup? regularGrantPanelSetup, goldenGrantPanelSetup;
    public GrantPanelSetup? grantPanelSetup;
    public string detail = "";
    public int updateAmount;
    /// <summary>The kind the last roll gave (the grant type it wrote; 0 before any roll).</summary>
    public int lastGrantType;

    /// <summary>Rolls the prize of the current box (regular or golden) and hands it out.</summary>
    public void SetupMisteryBox()
    {
        SetAllChances();
        Roll(GameRandom.Range(0f, 1f));
    }

    public void SetAllChances()
    {
        var c = isGolden ? Golden : Regular;
        freeLevelChance = c.FreeLevel;
        heroSkinChance = c.Hero;
        monsterSkinChance = c.Monster;
        peopleSkinChance = c.People;
        solidSkinChance = c.Solid;
        decorationChance = c.Decoration;
        weaponChance = c.Weapon;
        goinChance = c.Goin;
        coinChance = 0f;
        grantPanelSetup = isGolden ? goldenGrantPanelSetup : regularGrantPanelSetup;
    }

    /// <summary>The roll for a draw <paramref name="v"/>, with the thresholds already set.</summary>
    public void Roll(float v)
    {
        detail = "";
        updateAmount = 0;
        if (v >= freeLevelChance) { detail = FreeLevelDetail; SetGrantType(9); }
        else if (v >= heroSkinChance) GrantSkin(SkinType.Hero);
        else if (v >= monsterSkinChance) GrantSkin(SkinType.Monster);
        else if (v >= peopleSkinChance) GrantSkin(SkinType.People);
        else if (v >= solidSkinChance) GrantSkin(SkinType.Solid);
        else if (v >= decorationChance) GrantDecoration();
        else
        {
            if (v >= weaponChance) GrantFromFolder(WEAPONS_DIR, 3);
            if (v >= goinChance) GrantGoin();
            else GrantCoin();
        }
    }

    public string GetDetail() => detail;

    public void GrantSkin(SkinType type)
    {
        switch (type)
        {
            case SkinType.Solid: GrantFromFolder(SKINS_SOLIDS_DIR, 4); break;
            case SkinType.People: GrantFromFolder(SKINS_PEOPLE_DIR, 5); break;
            case SkinType.Monster: GrantFromFolder(SKINS_MONSTERS_DIR, 6); break;
            case SkinType.Hero: GrantFromFolder(SKINS_HEROES_DIR, 7); break;
        }
    }

    /// <summary>The first item of the folder, in load order, that is not owned yet; coins when all are.</summary>
    public void GrantFromFolder(string folder, int grantType)
    {
        var items = Resources.LoadAll<ShopItem>(folder);
        var save = SaveData.Instance;
        for (int i = 0; i < items.Length; i++)
        {
            if (save.HasPurchasedItem(items[i].UNIQUE_ID)) continue;
            save.SaveItemGifted(items[i].UNIQUE_ID);
            SetGrantType(grantType);
            return;
        }
        GiveCoins(FallbackCoins(grantType, isGolden));
    }

    public void GrantDecoration()
    {
        var items = Resources.LoadAll<ShopItem>(DECORATION_DIR);
        var save = SaveData.Instance;
        for (int i = 0; i < items.Length; i++)
        {
            if (save.HasMagazineItem(items[i].UNIQUE_ID)) continue;
            save.SaveMagazineItemPurchase(items[i].UNIQUE_ID);
            SetGrantType(8);
            return;
        }
        GiveCoins(FallbackCoins(8, isGolden));
    }

    public void GrantGoin()
    {
        int amount = GoinAmount(GameRandom.Range(0.85f, 1f), isGolden);
        GameData.instance?.UpdateGoin(amount);
        detail = ScreenStyle.Number(amount);
        updateAmount = amount;
        SetGrantType(2);
    }

    public void GrantCoin()
    {
        // the regular roll only reads draws from 0.7 up: drawing there at once is the same and always ends
        float c = isGolden ? GameRandom.Range(0f, 1f) : GameRandom.Range(0.7f, 1f);
        GiveCoins(CoinAmount(c, isGolden));
    }

    /// <summary>Goins for a draw w in [0.85, 1].</summary>
    public static int GoinAmount(float w, bool golden)
    {
        if (golden)
        {
            if (w >= 0.98f) return 700;
            if (w >= 0.95f) return 1350;
            return w >= 0.91f ? 400 : 200;
        }
        if (w >= 0.99f) return 500;
        return w >= 0.92f ? 250 : 100;
    }

    /// <summary>Coins for a draw c (the regular box reads only c of 0.7 and more).</summary>
    public static int CoinAmount(float c, bool golden)
    {
        if (golden) return c <= 0.15f ? 700 : 400;
        if (c >= 0.98f) return 1000;
        if (c >= 0.92f) return 750;
        return c >= 0.9f ? 500 : 250;
    }

    private void GiveCoins(int amount)
    {
        var save = SaveData.Instance;
        save.SaveScoredCoins((int)Math.Ceiling((double)amount + save.GetCurrentScoredCoins()));
        detail = ScreenStyle.Number(amount);
        updateAmount = amount;
        SetGrantType(1);
    }

    private void SetGrantType(int type)
    {
        lastGrantType = type;
        if (grantPanelSetup != null) grantPanelSetup.grantType = type;
    }
}
