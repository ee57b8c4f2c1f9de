/*
 * Maps game progress onto string keys in the preference store, with a packed list codec for the
 * one value that holds many ids. Per-item facts use a prefix plus the item's id, and single
 * counters use a fixed key. Some getters also write: reading an absent level, coin total or
 * equipped item stores its default, and the first skin or weapon read grants the starting item
 * too. Catalogue lists from GlobalData.Live only decide mission reports, golden items and
 * collection checks, so saving still works without a catalogue.
 */
using System.Buffers.Binary;
using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Core;

/// <summary>
/// Typed front of the saved progress: coins, owned and equipped items, room items, keys, level counters and
/// scores. It keeps nothing itself; every read and write goes straight to the preference store.
/// </summary>
public sealed class SaveData : Singleton<SaveData>
{
    public const string VIRTUAL_LEVEL = "VIRTUAL_LEVEL";
    public const string SCORED_COINS = "ScoredCoins";
    /// <summary>
    /// The strings of SHOP and GIFT are crossed relative to their names: ownership of item 34 is
    /// kept under "GiftItem34" and its gift mark under "ShopItem34". Existing saves depend on these
    /// exact strings.
    /// </summary>
    public const string SHOP = "GiftItem";
    public const string GIFT = "ShopItem";
    public const string MAGAZINE = "Magazine";
    public const string MAGAZINE_ARRAY = "MagazineArray";
    public const string MAGAZINE_UNLOCKED_COUNT = "MagazineUnlockedCount";
    public const string TYPE_UNLOCKED_COUNT = "TypeUnlockedCount";
    public const string CURRENT_SKIN = "CurrentSkinUniqueId";
    public const string LAST_SKIN = "LastSkinUniqueId";
    public const string CURRENT_WEAPON = "CurrentWeaponUniqueId";
    public const string LAST_WEAPON = "LastWeaponUniqueId";
    public const string KEY = "Key";
    public const string TOTAL_SCORE = "TOTAL_SCORE";
    public const string TOTAL_PROGRESS_SCORE = "TOTAL_PROGRESS_SCORE";
    public const string PREVIOUS_SCORE = "PREVIOUS_SCORE";
    public const string PREVIOUS_PROGRESS_SCORE = "PREVIOUS_PROGRESS_SCORE";
    public const string ROUND = "ROUND";
    public const string RATE_STATE = "RATE_STATE";
    public const string HERO_RV_COUNTER = "heroRvCounter";

    // The next-level key predates the others and never had a public constant.
    private const string LevelKey = "关卡";

    public const int StartingSkin = 3;
    public const int StartingWeapon = 1033;
    public const int MaxLuckyKeys = 4;

    /// <summary>
    /// Invariant formatting keeps the key identical whatever the device's language, so a save stays
    /// readable after the culture changes.
    /// </summary>
    private static string IdKey(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);

    // ---- levels ----

    public int GetCurrentLevel() => StoredValues.IntOrWrite(LevelKey, 1);

    public void SaveLevel()
    {
        var loader = LevelLoader.instance;
        // With no live loader the level counts as 0, so the stored next level becomes 1.
        int level = loader.IsAlive() ? loader!.Level : 0;
        PlayerPrefs.SetInt(LevelKey, level + 1);
    }

    /// <summary>
    /// Can return 0, since the round-end step may store it; PanelLoader.MatchLevel clamps the value
    /// to 1 or more before using it as a level.
    /// </summary>
    public int GetVirtualLevel() => StoredValues.IntOrWrite(VIRTUAL_LEVEL, 1);

    /// <summary>Moves the match index on after a round; it cycles through 1..13 and holds still once after a stage unlock.</summary>
    public void SaveVirtualLevel(bool reset = false)
    {
        _ = reset;
        int v = StoredValues.HasInt(VIRTUAL_LEVEL) ? PlayerPrefs.GetInt(VIRTUAL_LEVEL) : 0;
        var gameData = GameData.instance;
        int stage = gameData != null ? gameData.GetPlayerStage() : PlayerPrefs.GetInt(GameData.PLAYER_STAGE);
        // Having reached the stage, the cycle restarts: with stage 5 and index 5, v becomes 0 and
        // the step below stores 1. This runs before the unlock check, so the unlock branch would
        // store 0 in that case.
        if (v == stage) v = 0;
        int unlockState = gameData != null ? gameData.GetUnlockLevelState() : PlayerPrefs.GetInt(GameData.UNLOCK_STATE);
        if (unlockState == 1)
        {
            // Clearing the state makes the hold last for one call; the next round advances the
            // index again.
            if (gameData != null) gameData.SetUnlockedLevelState(0);
            else PlayerPrefs.SetInt(GameData.UNLOCK_STATE, 0);
            // A damaged value outside the cycle would otherwise be kept for ever.
            PlayerPrefs.SetInt(VIRTUAL_LEVEL, Math.Clamp(v, 0, 13));
            return;
        }
        // Index 13 gives 14 and wraps to 1. The lower test also catches negative stored values and
        // a sum that overflowed.
        int next = v + 1;
        PlayerPrefs.SetInt(VIRTUAL_LEVEL, next >= 14 || next < 1 ? 1 : next);
    }

    // ---- coins ----

    public int GetCurrentScoredCoins() => StoredValues.IntOrWrite(SCORED_COINS, 0);

    public void SaveScoredCoins(int totalScoredCoins) => PlayerPrefs.SetInt(SCORED_COINS, totalScoredCoins);

    // ---- owned and gifted items ----

    public bool HasPurchasedItem(int itemCode) => PlayerPrefs.GetInt(IdKey(SHOP, itemCode)) == 1;

    public void SaveItemPurchase(int itemCode)
    {
        // The report goes out on each call for a listed hero skin, even one already owned, so
        // callers decide when a purchase is new. With no live catalogue nothing is reported, but
        // ownership is still stored.
        if (Contains(GlobalData.Live?.ExoticUniqueIds, itemCode))
            MissionsReportListener.Instance.ReceiveReportOnMission(Mission.WeeklyUnlockHeroSkin);
        PlayerPrefs.SetInt(IdKey(SHOP, itemCode), 1);
    }

    /// <summary>
    /// Ownership and the gift mark are separate entries, so clearing the mark later leaves the item
    /// owned. Unlike a purchase, this sends no mission report.
    /// </summary>
    public void SaveItemGifted(int itemCode)
    {
        PlayerPrefs.SetInt(IdKey(SHOP, itemCode), 1);
        PlayerPrefs.SetInt(IdKey(GIFT, itemCode), 1);
    }

    public bool HasGrantedGift(int itemCode)
    {
        string key = IdKey(GIFT, itemCode);
        return StoredValues.HasInt(key) && PlayerPrefs.GetInt(key) == 1;
    }

    public void RemoveItemGifted(int itemCode) => PlayerPrefs.SetInt(IdKey(GIFT, itemCode), 0);

    // ---- room (magazine) items ----

    public bool HasMagazineItem(int itemCode) => PlayerPrefs.HasKey(IdKey(MAGAZINE, itemCode));

    /// <summary>
    /// Keeps two records in step: a per-item key that answers HasMagazineItem by its mere presence,
    /// and the ordered list of room items. The key is written even when the list already holds the
    /// item.
    /// </summary>
    public void SaveMagazineItemPurchase(int itemCode)
    {
        PlayerPrefs.SetInt(IdKey(MAGAZINE, itemCode), 1);
        var items = GetAllPurchasedRoomItems();
        // Buying an item twice must not place it twice in the room.
        if (items.Contains(itemCode)) return;
        items.Add(itemCode);
        PlayerPrefs.SetString(MAGAZINE_ARRAY, PackedIntList.Encode(items));
    }

    /// <summary>
    /// Builds a new list on each call, so changes to it are lost unless encoded and stored again.
    /// Missing or unreadable data gives an empty list.
    /// </summary>
    public List<int> GetAllPurchasedRoomItems() =>
        PackedIntList.Decode(StoredValues.HasString(MAGAZINE_ARRAY) ? PlayerPrefs.GetString(MAGAZINE_ARRAY) : "");

    public void SaveUnlockedCount_MagazineItems(int count) => PlayerPrefs.SetInt(MAGAZINE_UNLOCKED_COUNT, count);

    public int GetUnlockedCount_MagazineItems() => PlayerPrefs.GetInt(MAGAZINE_UNLOCKED_COUNT);

    // ---- unlocked counts per item kind ----

    /// <summary>Stores the count under "TypeUnlockedCount" + the kind's member name (for example "giantSkin").</summary>
    public void SaveUnlockedCountOnType<TKind>(int count, TKind type) where TKind : struct, Enum =>
        SaveUnlockedCountOnType(count, type.ToString());

    /// <summary>
    /// The enum member's name is part of the key, so renaming a member loses its saved count;
    /// SaveRepair also addresses "giantSkin" by that text.
    /// </summary>
    public int GetUnlockedCountOnType<TKind>(TKind type) where TKind : struct, Enum =>
        GetUnlockedCountOnType(type.ToString());

    /// <summary>The same by the kind's member name.</summary>
    public void SaveUnlockedCountOnType(int count, string kindName) => PlayerPrefs.SetInt(TYPE_UNLOCKED_COUNT + kindName, count);

    public int GetUnlockedCountOnType(string kindName) => PlayerPrefs.GetInt(TYPE_UNLOCKED_COUNT + kindName);

    // ---- equipped skin and weapon ----

    public int GetCurrentSkin()
    {
        if (StoredValues.HasInt(CURRENT_SKIN)) return PlayerPrefs.GetInt(CURRENT_SKIN);
        // Equipping the default also records it as owned, so the equipped skin is never missing
        // from the owned items on a fresh save.
        SaveItemPurchase(StartingSkin);
        PlayerPrefs.SetInt(CURRENT_SKIN, StartingSkin);
        return StartingSkin;
    }

    public void SaveCurrentSkin(int itemCode)
    {
        // Golden skins leave the last ordinary skin untouched: equipping 7 and then a golden 50
        // stores current 50 and last 7. Without a live catalogue an id counts as ordinary.
        if (!Contains(GlobalData.Live?.GoldenExoticUniqueIds, itemCode))
            PlayerPrefs.SetInt(LAST_SKIN, itemCode);
        PlayerPrefs.SetInt(CURRENT_SKIN, itemCode);
    }

    public int GetLastNonGoldenSkinIndex() => PlayerPrefs.GetInt(LAST_SKIN, StartingSkin);

    public int GetCurrentWeapon()
    {
        if (StoredValues.HasInt(CURRENT_WEAPON)) return PlayerPrefs.GetInt(CURRENT_WEAPON);
        SaveItemPurchase(StartingWeapon);
        PlayerPrefs.SetInt(CURRENT_WEAPON, StartingWeapon);
        return StartingWeapon;
    }

    public void SaveCurrentWeapon(int itemCode)
    {
        // Same rule as for skins, checked against the golden weapons list.
        if (!Contains(GlobalData.Live?.GoldenWeaponsUniqueIds, itemCode))
            PlayerPrefs.SetInt(LAST_WEAPON, itemCode);
        PlayerPrefs.SetInt(CURRENT_WEAPON, itemCode);
    }

    public int GetLastNonGoldenWeaponIndex() => PlayerPrefs.GetInt(LAST_WEAPON, StartingWeapon);

    // ---- lucky keys ----

    public void AddLuckyKey()
    {
        // A first key stores 1, and a fifth leaves the count at 4. Clamping also pulls a damaged
        // count back into 0 to 4.
        int keys = StoredValues.HasInt(KEY) ? Math.Clamp(PlayerPrefs.GetInt(KEY) + 1, 0, MaxLuckyKeys) : 1;
        PlayerPrefs.SetInt(KEY, keys);
    }

    public void ResetLuckyKeys() => PlayerPrefs.SetInt(KEY, 0);

    public int GetKeysCount() => PlayerPrefs.GetInt(KEY);

    // ---- scores and rounds ----

    public void SaveTotalScore(int score) => StoredValues.Add(TOTAL_SCORE, score);

    public int GetTotalScore() => StoredValues.IntOrWrite(TOTAL_SCORE, 0);

    /// <summary>
    /// Adds to the running total, whereas the previous-score setters below overwrite their value.
    /// </summary>
    public void SaveTotalProgressScore(int score) => StoredValues.Add(TOTAL_PROGRESS_SCORE, score);

    public int GetTotalProgressScore() => StoredValues.IntOrWrite(TOTAL_PROGRESS_SCORE, 0);

    public void SavePreviousScore(int score) => PlayerPrefs.SetInt(PREVIOUS_SCORE, score);

    public int GetPreviousScore() => PlayerPrefs.GetInt(PREVIOUS_SCORE);

    public void SavePreviousProgressScore(int score) => PlayerPrefs.SetInt(PREVIOUS_PROGRESS_SCORE, score);

    public int GetPreviousProgressScore() => PlayerPrefs.GetInt(PREVIOUS_PROGRESS_SCORE);

    public void SaveGameRounds() => StoredValues.Add(ROUND, 1);

    public int GetGameRounds() => PlayerPrefs.GetInt(ROUND);

    public void SaveRateState(bool state) => PlayerPrefs.SetInt(RATE_STATE, state ? 1 : 0);

    public int GetRateState() => PlayerPrefs.GetInt(RATE_STATE);

    // ---- collection ----

    /// <summary>True when every giant, people and footballer skin of the catalogue is owned (false with no catalogue).</summary>
    public bool AllSkinsClaimed()
    {
        var catalogue = GlobalData.Live;
        if (catalogue == null) return false;
        // Stops at the first list with a missing skin; an empty list counts as fully owned.
        return AllOwned(catalogue.GiantUniqueIds) && AllOwned(catalogue.PeopleUniqueIds) && AllOwned(catalogue.FootballUniqueIds);
    }

    private static bool Contains(List<int>? ids, int id) => ids != null && ids.Contains(id);

    private bool AllOwned(List<int> ids)
    {
        for (int i = 0; i < ids.Count; i++)
            if (!HasPurchasedItem(ids[i])) return false;
        return true;
    }

    /// <summary>Counts one more rewarded advert towards a hero item; true from the fifth on.</summary>
    public bool AddRvAndCheckResult(int itemId) => StoredValues.Add(IdKey(HERO_RV_COUNTER, itemId), 1) > 4;

    /// <summary>
    /// Reads the advert count without raising it.
    /// </summary>
    public int GetRvCounter(int itemId) => PlayerPrefs.GetInt(IdKey(HERO_RV_COUNTER, itemId));
}

/// <summary>
/// The one list kept in a single key: Base64 of a type byte (1 = integer list) followed by each integer in
/// 4 bytes, least significant first. Anything else reads as an empty list.
/// </summary>
public static class PackedIntList
{
    public const byte IntListType = 1;

    public static string Encode(IReadOnlyList<int> values)
    {
        // One type byte plus four per value: 3 and 1033 become 1, 3 0 0 0, 9 4 0 0, nine bytes in
        // all. An empty list still writes its type byte.
        var bytes = new byte[1 + 4 * values.Count];
        bytes[0] = IntListType;
        for (int i = 0; i < values.Count; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    public static List<int> Decode(string? text)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(text)) return result;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return result;
        }
        // The length test comes first because whitespace-only text decodes to zero bytes, leaving
        // no type byte to read. A partial last integer rejects the whole list: 7 bytes leave 6
        // after the type, not a multiple of 4.
        if (bytes.Length < 1 || (bytes.Length - 1) % 4 != 0 || bytes[0] != IntListType) return result;
        for (int offset = 1; offset < bytes.Length; offset += 4)
            result.Add(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset, 4)));
        return result;
    }
}
