using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Core;

/// <summary>
/// The progression economy: stage, ranks, upgrade stages, goins, progress-bar levels, round tallies, new-item
/// badges. Lives as long as the app; also carries the last round's result from scene to scene and migrates
/// saves of older versions once per install.
/// </summary>
public sealed class GameData : Behaviour
{
    public static GameData? instance { get => Persistent<GameData>.Instance; set => Persistent<GameData>.Instance = value; }

    public const string DATA_VERSION = "DATA_VERSION";
    /// <summary>Written with the migration, in the same commit: the save has had its grants, whatever "DATA_VERSION" reads later.</summary>
    public const string DATA_MIGRATED = "DATA_MIGRATED";
    public const string PLAYER_STAGE = "PLAYER_STAGE";
    public const string UNLOCK_STATE = "UNLOCK_STATE";
    public const string UNLOCK_STAGE = "UNLOCK_STAGE";
    public const string INCOME_STAGE = "INCOME_STAGE";
    public const string HITPOWER_STAGE = "HITPOWER_STAGE";
    public const string PLAYER_RANK = "PLAYER_RANK";
    public const string PLAYER_REAL_RANK = "PLAYER_REAL_RANK";
    public const string WON_ROUNDS = "WON_ROUNDS";
    public const string LOST_ROUNDS = "LOST_ROUNDS";
    public const string GOIN = "GOIN";
    public const string BAR_SESSION = "BAR_SESSION";
    public const string BAR_MAX = "BAR_MAX";
    public const string MISTERY_COUNTER = "MISTERY_COUNTER";
    public const string STATE = "STATE";
    public const string PROGRESS_BAR_VALUE = "PROGRESS_BAR_VALUE";
    public const string PROGRESS_START_VALUE = "PROGRESS_START_VALUE";
    public const string SKIN_NOTIFICATION = "SKIN_NOTIFICATION";
    public const string WEAPON_NOTIFICATION = "WEAPON_NOTIFICATION";
    public const string MISSION_NOTIFICATION = "MISSION_NOTIFICATION";
    public const string ROOM_NOTIFICATION = "ROOM_NOTIFICATION";
    public const string SKIN_NOTIFICATION_TYPE = "SKIN_NOTIFICATION_TYPE";
    public const string STORE_ITEM = "STORE_ITEM";
    public const string WEAPONS_ITEM = "WEAPONS_ITEM";
    public const string MISSION_ITEM = "MISSION_ITEM";
    public const string ROOM_ITEM = "ROOM_ITEM";

    /// <summary>The save format this build writes.</summary>
    public const int dataVersion = 26;

    public const float BarMaxCap = 8f;
    public const int DefaultPlayerRank = 1500;

    // Item kind values and member names (the catalogue's Item enumeration) used by the badges and the migration.
    internal const int KindGiantSkin = 2, KindPeopleSkin = 3, KindExoticPeople = 4, KindWeapon = 5, KindFootballist = 6;

    // ---- carried between scenes, not saved ----

    public List<LockItems> lockItems = new();
    public bool isWon = true;
    public int earnedCoins;
    public int playedLevelScore;
    public bool ClaimedWeapon;
    public int ClaimedWeaponId;
    public string levelName = "";
    public bool goingHome;
    public bool popupPermission;
    public int newMapIndex;
    public bool isNewMapUnlocked;

    // ---- tables ----

    public readonly float[] scoreMultipliers = { 1f, 2f, 3f, 4f, 4.5f, 5f, 5.5f, 5.75f, 6f, 6.25f, 10f };

    public readonly float[] incomeMultipliers = { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 2.0f, 2.1f, 2.3f, 2.5f };

    public readonly int[] incomeMultiplyCost = { 0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 5500, 6000, 6500 };
    public readonly int[] incomeMultiplyCostNew = { 0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 5500, 6000, 6500 };

    public readonly int[] hitPowerMultipliers = { 100, 106, 112, 118, 124, 130, 136, 142, 148, 154, 160, 166, 172, 175 };

    public readonly int[] hitPowerMultiplyCost = { 0, 700, 1400, 2100, 2800, 3600, 4200, 4900, 5600, 6300, 7000, 7700, 8400, 9000 };
    public readonly int[] hitPowerMultiplyCostNew = { 0, 700, 1400, 2100, 2800, 3600, 4200, 4900, 5600, 6300, 7000, 7700, 8400, 9000 };

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;
        LoadLockItems();
        CheckDataVersion();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Unlock levels in order: index k holds "LockItem " + (k + 2). Assets are ordered by that number, so a
    /// missing number moves the later ones down rather than dropping the last.
    /// </summary>
    private void LoadLockItems()
    {
        var assets = Resources.LoadAll<LockItems>(LockItems.Folder);
        var numbered = new SortedDictionary<int, LockItems>();
        for (int a = 0; a < assets.Length; a++)
        {
            int number = LockItems.LevelNumber(assets[a].ResourceName);
            if (number >= 2) numbered.TryAdd(number, assets[a]);
        }
        lockItems = new List<LockItems>(numbered.Values);
    }

    private void CheckDataVersion()
    {
        // An unreadable version counts as absent: the migration is written to be safe on any save.
        bool known = StoredValues.HasInt(DATA_VERSION);
        int version = known ? PlayerPrefs.GetInt(DATA_VERSION) : 0;
        bool migrated = StoredValues.HasInt(DATA_MIGRATED);
        if (known && version >= dataVersion)
        {
            // saves from before the mark existed get it, so a later damaged version cannot bring the grants back
            if (!migrated) PlayerPrefs.SetInt(DATA_MIGRATED, dataVersion);
            return;
        }
        if (migrated)
        {
            // the grants were given once already: only the version mark needs mending
            PlayerPrefs.SetInt(DATA_VERSION, dataVersion);
            return;
        }
        // one commit: a boot killed half-way leaves the old save, never a half-migrated one
        using (PlayerPrefs.Store.BeginBatch())
        {
            MapData();
            PlayerPrefs.SetInt(DATA_VERSION, dataVersion);
            PlayerPrefs.SetInt(DATA_MIGRATED, dataVersion);
        }
    }

    /// <summary>Brings a save made before version 26 to the current stage ladder and level counts.</summary>
    public void MapData()
    {
        PlayerPrefs.SetFloat(PROGRESS_BAR_VALUE, 0f);
        PlayerPrefs.SetFloat(PROGRESS_START_VALUE, 0f);

        int oldStage = GetPlayerStage();
        if (GetBarSession() > 1) PlayerPrefs.SetInt(MISTERY_COUNTER, SaturatingAdd(oldStage, 1));

        int barSession = oldStage > 3 ? SaturatingAdd(oldStage, 3) : Math.Max(SaturatingAdd(oldStage, -1), 0);
        PlayerPrefs.SetInt(BAR_SESSION, barSession);
        PlayerPrefs.SetInt(PLAYER_STAGE, SaturatingAdd(oldStage, 3));

        if (lockItems.Count == 0) return;
        int top = Math.Clamp(barSession, 0, lockItems.Count - 1);
        if (top < 1) return;

        // The highest level that carries a kind decides it.
        const int kinds = 7;
        Span<bool> met = stackalloc bool[kinds];
        int metCount = 0;
        var save = SaveData.Instance;
        for (int level = top; level >= 0 && metCount < kinds; level--)
        {
            var asset = lockItems[level];
            if (asset == null) continue;
            var entries = asset.PrepareData();
            for (int e = 0; e < entries.Count && metCount < kinds; e++)
            {
                var entry = entries[e];
                int kind = MigrationKind(entry.ID);
                if (kind < 0 || met[kind]) continue;
                met[kind] = true;
                metCount++;
                ApplyMigrationEntry(save, kind, entry.amount);
            }
        }
    }

    // a damaged stage near the top of the range must not wrap to a negative one
    private static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    private static int MigrationKind(string id) => id switch
    {
        LockItems.WEAPON_ID => 0,
        LockItems.PEOPLE_SKIN_ID => 1,
        LockItems.MONSTER_SKIN_ID => 2,
        LockItems.HERO_SKIN_ID => 3,
        LockItems.FOOTBALL_SKIN_ID => 4,
        LockItems.MISSIONS_ID => 5,
        LockItems.ROOM_ID => 6,
        _ => -1,
    };

    private void ApplyMigrationEntry(SaveData save, int kind, int amount)
    {
        switch (kind)
        {
            case 0:
                save.SaveUnlockedCountOnType(amount, "weapon");
                SetItemNotificationOn(2, 1, KindWeapon);
                break;
            case 1:
                save.SaveUnlockedCountOnType(amount, "peopleSkin");
                SetItemNotificationOn(1, 1, KindPeopleSkin);
                break;
            case 2:
                save.SaveUnlockedCountOnType(amount, "giantSkin");
                SetItemNotificationOn(1, 1, KindGiantSkin);
                break;
            case 3:
                save.SaveUnlockedCountOnType(amount, "exoticPeople");
                SetItemNotificationOn(1, 1, KindExoticPeople);
                break;
            case 4:
                save.SaveUnlockedCountOnType(amount, "footballist");
                SetItemNotificationOn(1, 1, KindFootballist);
                break;
            case 5:
                SetItemNotificationOn(3, 1, 0);
                break;
            case 6:
                SetItemNotificationOn(4, 1, 0);
                break;
        }
    }

    // ---- stage ----

    public void UpdatePlayerStage(int stageID) => PlayerPrefs.SetInt(PLAYER_STAGE, stageID);

    public int GetPlayerStage() => PlayerPrefs.GetInt(PLAYER_STAGE);

    /// <summary>The player's stage without needing the manager (it only lives in the store).</summary>
    internal static int ReadPlayerStage() => PlayerPrefs.GetInt(PLAYER_STAGE);

    public void SetUnlockedLevelState(int state) => PlayerPrefs.SetInt(UNLOCK_STATE, state);

    public int GetUnlockLevelState() => PlayerPrefs.GetInt(UNLOCK_STATE);

    public void UpdateUnlockStage() => StoredValues.Add(UNLOCK_STAGE, 1);

    // ---- upgrades ----

    public int GetCoinStage() => StoredValues.IntOrWrite(INCOME_STAGE, 1);

    /// <summary>One income stage up; a stage never read counts from 0, so the first upgrade gives 1.</summary>
    public void UpdateCoinStage() => StoredValues.Add(INCOME_STAGE, 1, start: 0);

    public int GetHitPowerStage() => StoredValues.IntOrWrite(HITPOWER_STAGE, 1);

    /// <summary>One hit-power stage up; an absent stage counts from 1, so the first upgrade gives 2.</summary>
    public void UpdateHitPowerStage() => StoredValues.Add(HITPOWER_STAGE, 1, start: 1);

    // ---- leaderboard ----

    public void SavePlayerRank(int rank) => PlayerPrefs.SetInt(PLAYER_RANK, rank);

    public int GetPlayerRank() => StoredValues.IntOrWrite(PLAYER_RANK, DefaultPlayerRank);

    public void SaveRealRank(int rank) => PlayerPrefs.SetInt(PLAYER_REAL_RANK, rank);

    public int GetRealRank() => StoredValues.IntOrWrite(PLAYER_REAL_RANK, 0);

    public void SaveWonRounds() => StoredValues.Add(WON_ROUNDS, 1);

    public int GetWonRounds() => PlayerPrefs.GetInt(WON_ROUNDS);

    public void SaveLostRounds() => StoredValues.Add(LOST_ROUNDS, 1);

    public int GetLostRounds() => PlayerPrefs.GetInt(LOST_ROUNDS);

    // ---- goins ----

    public void UpdateGoin(int value) => PlayerPrefs.SetInt(GOIN, GetGoin() + value);

    public int GetGoin() => StoredValues.IntOrWrite(GOIN, 0);

    // ---- progress bar and mystery box ----

    public int GetBarSession() => StoredValues.IntOrWrite(BAR_SESSION, 0);

    /// <summary>One more full progress bar; every tenth makes the bar one point longer.</summary>
    public void UpdateBarSession()
    {
        int session = GetBarSession() + 1;
        PlayerPrefs.SetInt(BAR_SESSION, session);
        if (session % 10 == 0) UpdateBarMax();
    }

    public void UpdateBarMax() => PlayerPrefs.SetFloat(BAR_MAX, StoredValues.FloatOrWrite(BAR_MAX, 2f) + 1f);

    public float GetBarMax() => Math.Min(StoredValues.FloatOrWrite(BAR_MAX, 2f), BarMaxCap);

    public void UpdateMisteryCounter() => PlayerPrefs.SetInt(MISTERY_COUNTER, GetMisteryCounter() + 1);

    public int GetMisteryCounter() => StoredValues.IntOrWrite(MISTERY_COUNTER, 2);

    // ---- panel to open after a scene load ----

    public void SetUIPanelState(int state) => PlayerPrefs.SetInt(STATE, state);

    public int GetUIPanelState() => PlayerPrefs.GetInt(STATE, 1);

    // ---- round results ----

    /// <summary>Credits a round's coins times the income multiplier of the current income stage.</summary>
    public void SaveEarnedCoins(int earnedCoins)
    {
        float m = incomeMultipliers[Math.Clamp(GetCoinStage() - 1, 0, incomeMultipliers.Length - 1)];
        // Decimal keeps 1.9 × 100 at 190; in binary floating point it lands just below.
        this.earnedCoins = (int)Math.Floor((decimal)m * earnedCoins);
        var save = SaveData.Instance;
        save.SaveScoredCoins(save.GetCurrentScoredCoins() + this.earnedCoins);
    }

    public int GetEarnedCoins() => earnedCoins;

    /// <summary>The round's score times the stage multiplier, rounded down first (4.5 counts as 4).</summary>
    public void SavePlayedLevelScore(int playedLevelScore)
    {
        float m = scoreMultipliers[Math.Clamp(GetPlayerStage(), 0, scoreMultipliers.Length - 1)];
        this.playedLevelScore = playedLevelScore * (int)MathF.Floor(m);
    }

    public int GetPlayedLevelScore() => playedLevelScore;

    // ---- new-item badges and unlocked menu sections ----

    private static string? NotificationKey(int itemID) => itemID switch
    {
        1 => SKIN_NOTIFICATION,
        2 => WEAPON_NOTIFICATION,
        3 => MISSION_NOTIFICATION,
        4 => ROOM_NOTIFICATION,
        _ => null,
    };

    private static string? SectionKey(int id2) => id2 switch
    {
        1 => STORE_ITEM,
        2 => WEAPONS_ITEM,
        3 => MISSION_ITEM,
        4 => ROOM_ITEM,
        _ => null,
    };

    /// <summary>
    /// The shop's page-badge number of a skin kind (footballist 0, giant 1, people 2, exotic 3), as the shop's
    /// NotificationSkinMaps numbers them; -1 for kinds without a page badge.
    /// </summary>
    internal static int NotificationMapId(int skinType) => skinType switch
    {
        KindFootballist => 0,
        KindGiantSkin => 1,
        KindPeopleSkin => 2,
        KindExoticPeople => 3,
        _ => -1,
    };

    public void SetItemNotificationOn(int itemID, int state, int itemType)
    {
        var key = NotificationKey(itemID);
        if (key == null) return;
        PlayerPrefs.SetInt(key, state);
        if (itemID == 1 && itemType != 0) SetSkinNotificationState(itemType, state);
    }

    public bool GetItemNotificationState(int itemID)
    {
        var key = NotificationKey(itemID);
        return key != null && PlayerPrefs.GetInt(key) == 1;
    }

    public void SetSkinNotificationState(int skinType, int state)
    {
        int map = NotificationMapId(skinType);
        if (map < 0) return;
        PlayerPrefs.SetInt(SKIN_NOTIFICATION_TYPE + map.ToString(CultureInfo.InvariantCulture), state);
    }

    public void SetSkinNotificationState<TKind>(TKind skinType, int state) where TKind : struct, Enum =>
        SetSkinNotificationState(Convert.ToInt32(skinType, CultureInfo.InvariantCulture), state);

    /// <summary>The page badge's saved value (1 = show) for a skin kind.</summary>
    public int GetSkinNotificationState(int skinType)
    {
        int map = NotificationMapId(skinType);
        return map < 0 ? 0 : PlayerPrefs.GetInt(SKIN_NOTIFICATION_TYPE + map.ToString(CultureInfo.InvariantCulture));
    }

    public int GetSkinNotificationState<TKind>(TKind skinType) where TKind : struct, Enum =>
        GetSkinNotificationState(Convert.ToInt32(skinType, CultureInfo.InvariantCulture));

    public void UnlockItem(int id2)
    {
        var key = SectionKey(id2);
        if (key != null) PlayerPrefs.SetInt(key, 1);
    }

    public bool GetLockItemState(int id2)
    {
        var key = SectionKey(id2);
        return key != null && PlayerPrefs.GetInt(key) == 1;
    }
}
