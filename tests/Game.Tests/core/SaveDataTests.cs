/*
 * Pins down how player progress is kept in the preferences: key names, defaults, counters, the
 * packed list of room items, and what buying, gifting and equipping leave behind. Apart from the
 * pure encoding test, each test first opens a ProgressFixture, which puts an empty store in place,
 * and then works through SaveData.Instance. Many also check the raw keys, because a renamed key
 * would cut players off from their saved progress. Tests about golden, hero or claimed skins start
 * a small catalogue too, since those answers come from its id lists.
 */
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.core;

public sealed class SaveDataTests
{
    // Mirrors the catalogue's item kinds; only the member names reach the keys.
    private enum Kind { none, solidSkin, giantSkin, peopleSkin, exoticPeople, weapon, footballist }

    /// <summary>
    /// The keys are written out as plain text, so a changed constant in the game fails here and
    /// does not silently lose progress. The last column tells two sorts of getter apart: with true,
    /// the read itself stores the default.
    /// </summary>
    [Theory]
    [InlineData("GetCurrentLevel", "关卡", 1, true)]
    [InlineData("GetVirtualLevel", "VIRTUAL_LEVEL", 1, true)]
    [InlineData("GetCurrentScoredCoins", "ScoredCoins", 0, true)]
    [InlineData("GetTotalScore", "TOTAL_SCORE", 0, true)]
    [InlineData("GetTotalProgressScore", "TOTAL_PROGRESS_SCORE", 0, true)]
    [InlineData("GetCurrentSkin", "CurrentSkinUniqueId", 3, true)]
    [InlineData("GetCurrentWeapon", "CurrentWeaponUniqueId", 1033, true)]
    [InlineData("GetLastNonGoldenSkinIndex", "LastSkinUniqueId", 3, false)]
    [InlineData("GetLastNonGoldenWeaponIndex", "LastWeaponUniqueId", 1033, false)]
    [InlineData("GetKeysCount", "Key", 0, false)]
    [InlineData("GetPreviousScore", "PREVIOUS_SCORE", 0, false)]
    [InlineData("GetPreviousProgressScore", "PREVIOUS_PROGRESS_SCORE", 0, false)]
    [InlineData("GetGameRounds", "ROUND", 0, false)]
    [InlineData("GetRateState", "RATE_STATE", 0, false)]
    [InlineData("GetUnlockedCount_MagazineItems", "MagazineUnlockedCount", 0, false)]
    public void Fresh_install_reads_the_default_and_writes_it_only_where_the_read_stores_it(string read, string key, int expected, bool written)
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        // Attributes can carry only constants, so the getter is passed by name and looked up here;
        // a new row needs an arm in this switch or it throws.
        int value = read switch
        {
            "GetCurrentLevel" => save.GetCurrentLevel(),
            "GetVirtualLevel" => save.GetVirtualLevel(),
            "GetCurrentScoredCoins" => save.GetCurrentScoredCoins(),
            "GetTotalScore" => save.GetTotalScore(),
            "GetTotalProgressScore" => save.GetTotalProgressScore(),
            "GetCurrentSkin" => save.GetCurrentSkin(),
            "GetCurrentWeapon" => save.GetCurrentWeapon(),
            "GetLastNonGoldenSkinIndex" => save.GetLastNonGoldenSkinIndex(),
            "GetLastNonGoldenWeaponIndex" => save.GetLastNonGoldenWeaponIndex(),
            "GetKeysCount" => save.GetKeysCount(),
            "GetPreviousScore" => save.GetPreviousScore(),
            "GetPreviousProgressScore" => save.GetPreviousProgressScore(),
            "GetGameRounds" => save.GetGameRounds(),
            "GetRateState" => save.GetRateState(),
            "GetUnlockedCount_MagazineItems" => save.GetUnlockedCount_MagazineItems(),
            _ => throw new ArgumentOutOfRangeException(nameof(read)),
        };
        Assert.Equal(expected, value);
        // HasKey is asked after the read in a store that began empty, so a true here is the work
        // of the getter.
        Assert.Equal(written, PlayerPrefs.HasKey(key));
        if (written) Assert.Equal(expected, PlayerPrefs.GetInt(key));
    }

    [Fact]
    public void Fresh_install_owns_the_starting_skin_and_weapon_once_they_are_read()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        // This has to be asked before the getters run: reading the current skin or weapon marks
        // the default item as owned, which turns the answer to true below.
        Assert.False(save.HasPurchasedItem(3));
        Assert.Equal(3, save.GetCurrentSkin());
        Assert.Equal(1, PlayerPrefs.GetInt("GiftItem3"));
        Assert.Equal(1033, save.GetCurrentWeapon());
        Assert.Equal(1, PlayerPrefs.GetInt("GiftItem1033"));
        Assert.True(save.HasPurchasedItem(3) && save.HasPurchasedItem(1033));
    }

    /// <summary>
    /// Each key holds a 12 of the wrong type. It is not converted, so the getter answers as if the
    /// key were absent.
    /// </summary>
    [Theory]
    [InlineData("CurrentSkinUniqueId", "text", 3)]
    [InlineData("VIRTUAL_LEVEL", "float", 1)]
    [InlineData("ScoredCoins", "text", 0)]
    [InlineData("关卡", "text", 1)]
    public void A_value_stored_under_another_type_reads_as_the_default(string key, string kind, int expected)
    {
        using var f = new ProgressFixture();
        if (kind == "text") PlayerPrefs.SetString(key, "12");
        else PlayerPrefs.SetFloat(key, 12f);
        var save = SaveData.Instance;
        int value = key switch
        {
            "CurrentSkinUniqueId" => save.GetCurrentSkin(),
            "VIRTUAL_LEVEL" => save.GetVirtualLevel(),
            "ScoredCoins" => save.GetCurrentScoredCoins(),
            _ => save.GetCurrentLevel(),
        };
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The result is the stored count plus one, held between 0 and 4: 3 gives 4, 4 would give 5 and
    /// stays at 4, and -5 gives -4, which is raised to 0. An absent key counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    [InlineData(-5, 0)]
    public void AddLuckyKey_counts_up_and_stays_within_zero_to_four(int? stored, int expected)
    {
        using var f = new ProgressFixture();
        // For null the key stays absent, which is a different case from a stored 0.
        if (stored is int s) PlayerPrefs.SetInt("Key", s);
        SaveData.Instance.AddLuckyKey();
        Assert.Equal(expected, SaveData.Instance.GetKeysCount());
    }

    [Fact]
    public void AddLuckyKey_five_times_from_nothing_gives_1_2_3_4_4_and_reset_clears()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            save.AddLuckyKey();
            seen.Add(save.GetKeysCount());
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, seen);
        save.ResetLuckyKeys();
        Assert.Equal(0, save.GetKeysCount());
    }

    [Fact]
    public void AddRvAndCheckResult_is_true_from_the_fifth_advert_per_item()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        var results = new List<bool>();
        // The advert is counted before the check, so the fifth call is the first to return true.
        // Reaching five does not reset the count: the sixth call is true as well and the counter
        // reads 6.
        for (int i = 0; i < 6; i++) results.Add(save.AddRvAndCheckResult(213));
        Assert.Equal(new[] { false, false, false, false, true, true }, results);
        Assert.Equal(6, save.GetRvCounter(213));
        // Item 214 has a counter of its own and starts at 1, whatever 213 has reached.
        Assert.False(save.AddRvAndCheckResult(214));
        Assert.Equal(1, PlayerPrefs.GetInt("heroRvCounter214"));
    }

    // stored v (null = absent), player stage, pending unlock -> stored v, unlock state afterwards
    [Theory]
    [InlineData(13, 0, 0, 1, 0)]
    [InlineData(13, 5, 1, 13, 0)]
    [InlineData(12, 3, 0, 13, 0)]
    [InlineData(5, 5, 0, 1, 0)]
    [InlineData(5, 5, 1, 0, 0)]
    [InlineData(null, 0, 0, 1, 0)]
    [InlineData(null, 4, 0, 1, 0)]
    [InlineData(40, 20, 0, 1, 0)]
    public void SaveVirtualLevel_advances_cycles_and_holds_once_after_an_unlock(int? stored, int stage, int unlock, int expected, int unlockAfter)
    {
        // The outcome must be the same with and without a running GameData, so each row runs
        // twice, with a new empty store per pass.
        foreach (bool withGameData in new[] { false, true })
        {
            using var f = new ProgressFixture();
            if (withGameData)
            {
                // The version is stored before GameData starts and the values under test after it,
                // so nothing done at its start can overwrite them.
                PlayerPrefs.SetInt(GameData.DATA_VERSION, GameData.dataVersion);
                f.StartGameData();
            }
            if (stored is int v) PlayerPrefs.SetInt("VIRTUAL_LEVEL", v);
            PlayerPrefs.SetInt("PLAYER_STAGE", stage);
            PlayerPrefs.SetInt("UNLOCK_STATE", unlock);
            // The rows fit two steps: a value equal to the stage drops to 0; then, with no unlock
            // pending, it grows by one and past 13 returns to 1. So 5 at stage 5 becomes 1, or 0
            // when an unlock is pending; 12 becomes 13 even at stage 3; 40 becomes 1. A pending
            // unlock skips the growth once and is cleared.
            SaveData.Instance.SaveVirtualLevel(false);
            Assert.Equal(expected, PlayerPrefs.GetInt("VIRTUAL_LEVEL"));
            Assert.Equal(unlockAfter, PlayerPrefs.GetInt("UNLOCK_STATE"));
        }
    }

    /// <summary>
    /// At stage 3 the round is 2, 3, 1, because the value starts over once it has reached the
    /// stage. At stage 20 the limit of 13 ends the round first, so 14 does not appear.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 3, 1, 2, 3, 1 })]
    [InlineData(20, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 1, 2 })]
    public void Virtual_level_cycles_through_one_to_the_stage_capped_at_13(int stage, int[] expected)
    {
        using var f = new ProgressFixture();
        PlayerPrefs.SetInt("PLAYER_STAGE", stage);
        var save = SaveData.Instance;
        // This read is also a write: it stores the default 1, so the first save below gives 2.
        // With the key still absent the first save would give 1, as in the theory above.
        Assert.Equal(1, save.GetVirtualLevel());
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            save.SaveVirtualLevel(false);
            seen.Add(save.GetVirtualLevel());
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The golden lists decide: 290 and 1090 are in them. The ids 21, 22, 1001 and 1002 are in no
    /// list of this catalogue and still count as ordinary.
    /// </summary>
    [Theory]
    [InlineData("skin", 290, 290, 21)]
    [InlineData("skin", 22, 22, 22)]
    [InlineData("weapon", 1090, 1090, 1001)]
    [InlineData("weapon", 1002, 1002, 1002)]
    public void Equipping_a_golden_item_keeps_the_last_ordinary_choice(string what, int equip, int current, int last)
    {
        using var f = new ProgressFixture();
        f.StartCatalogue(new FakeCatalogue());
        var save = SaveData.Instance;
        if (what == "skin")
        {
            // An ordinary skin goes on first, so the last choice differs from the default 3, and a
            // golden skin that replaced or reset it would be noticed.
            save.SaveCurrentSkin(21);
            save.SaveCurrentSkin(equip);
            Assert.Equal(current, save.GetCurrentSkin());
            Assert.Equal(last, save.GetLastNonGoldenSkinIndex());
        }
        else
        {
            save.SaveCurrentWeapon(1001);
            save.SaveCurrentWeapon(equip);
            Assert.Equal(current, save.GetCurrentWeapon());
            Assert.Equal(last, save.GetLastNonGoldenWeaponIndex());
        }
    }

    [Fact]
    public void Buying_room_items_7_then_3_packs_nine_bytes_in_order()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        Assert.Empty(save.GetAllPurchasedRoomItems());
        save.SaveMagazineItemPurchase(7);
        save.SaveMagazineItemPurchase(3);
        Assert.Equal(new[] { 7, 3 }, save.GetAllPurchasedRoomItems());
        var bytes = Convert.FromBase64String(PlayerPrefs.GetString("MagazineArray"));
        // The first byte is the type mark 1, then each id follows as four bytes, lowest byte
        // first: 7 becomes 7, 0, 0, 0. Two ids make 1 + 2 * 4 = 9 bytes.
        Assert.Equal(new byte[] { 1, 7, 0, 0, 0, 3, 0, 0, 0 }, bytes);
        Assert.True(save.HasMagazineItem(7));
        // Besides the packed list, a purchase sets a flag under the item's own key, so a change to
        // the purchase has to keep the two in step.
        Assert.Equal(1, PlayerPrefs.GetInt("Magazine3"));
        Assert.False(save.HasMagazineItem(4));
    }

    [Fact]
    public void Buying_a_room_item_again_does_not_list_it_twice()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        save.SaveMagazineItemPurchase(7);
        // The list keeps the order of first purchase without repeats, so the second call must
        // leave it as it is.
        save.SaveMagazineItemPurchase(7);
        Assert.Equal(new[] { 7 }, save.GetAllPurchasedRoomItems());
    }

    [Theory]
    [InlineData("not base64 !")]
    [InlineData("AgcAAAA=")]   // type byte 2
    [InlineData("AQcAAA==")]   // 1 + 3 bytes
    [InlineData("")]
    public void A_malformed_room_list_reads_as_empty_and_the_next_purchase_starts_afresh(string stored)
    {
        using var f = new ProgressFixture();
        PlayerPrefs.SetString("MagazineArray", stored);
        var save = SaveData.Instance;
        // Decoding must not throw on bad data, because a purchase builds on the old list: it gets
        // an empty one, adds 5 and overwrites the bad text.
        Assert.Empty(save.GetAllPurchasedRoomItems());
        save.SaveMagazineItemPurchase(5);
        Assert.Equal(new[] { 5 }, save.GetAllPurchasedRoomItems());
    }

    [Fact]
    public void Packed_list_keeps_negative_and_large_ids_and_a_lone_type_byte_is_an_empty_list()
    {
        // These values try the full width of an entry: -1 sets all 32 bits, int.MaxValue all but
        // the sign, and 305 (256 + 49) needs more than one byte.
        var values = new[] { -1, int.MaxValue, 0, 305 };
        Assert.Equal(values, PackedIntList.Decode(PackedIntList.Encode(values)));
        Assert.Equal("AQ==", PackedIntList.Encode(Array.Empty<int>()));
        Assert.Empty(PackedIntList.Decode("AQ=="));
    }

    [Fact]
    public void Gifted_items_are_owned_and_clearing_the_gift_keeps_ownership()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        Assert.False(save.HasGrantedGift(40));
        // A gift sets two marks, one for ownership and one for the gift itself; removing the gift
        // touches only the second.
        save.SaveItemGifted(40);
        Assert.True(save.HasPurchasedItem(40));
        Assert.True(save.HasGrantedGift(40));
        save.RemoveItemGifted(40);
        Assert.False(save.HasGrantedGift(40));
        Assert.True(save.HasPurchasedItem(40));
        // The default of -1 tells a stored 0 from a missing key: removing the gift writes 0 and
        // keeps the key.
        Assert.Equal(0, PlayerPrefs.GetInt("ShopItem40", -1));
    }

    [Theory]
    [InlineData(201, 1)]
    [InlineData(20, 0)]
    public void Gaining_a_hero_skin_reports_the_mission_before_it_is_owned(int id, int reports)
    {
        using var f = new ProgressFixture();
        f.StartCatalogue(new FakeCatalogue());
        var ownedWhenReported = new List<bool>();
        // Ownership is asked for at the moment of the report, which is how the order becomes
        // visible: the report goes out first and the item is stored after it. Id 201 is in the
        // hero list and gives one report; 20 is in the people list and gives none.
        MissionsReportListener.Instance.ReportReceived += goal =>
        {
            if (goal == Mission.WeeklyUnlockHeroSkin) ownedWhenReported.Add(SaveData.Instance.HasPurchasedItem(id));
        };
        SaveData.Instance.SaveItemPurchase(id);
        Assert.Equal(reports, ownedWhenReported.Count);
        // For the row without reports the list is empty and this passes by itself, so the count
        // above is what checks that row.
        Assert.All(ownedWhenReported, Assert.False);
        Assert.True(SaveData.Instance.HasPurchasedItem(id));
    }

    [Fact]
    public void All_skins_claimed_needs_every_giant_people_and_footballer_skin()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        Assert.False(save.AllSkinsClaimed()); // no catalogue known yet
        var catalogue = new FakeCatalogue();
        f.StartCatalogue(catalogue);
        foreach (var id in catalogue.Giants.Concat(catalogue.People)) save.SaveItemPurchase(id);
        // The ids 10, 11, 20 and 34 are owned now and only footballer 50 is missing, which is
        // enough for false. Heroes are not bought at all and do not hold back the true below.
        Assert.False(save.AllSkinsClaimed());
        save.SaveItemPurchase(50);
        Assert.True(save.AllSkinsClaimed());
    }

    [Fact]
    public void Unlocked_counts_live_under_the_kind_member_name()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        // The key is built from the member's name, so the private Kind enum serves as well as the
        // game's own, and the numeric values play no part. Renaming a member would lose the count
        // stored under the old name.
        save.SaveUnlockedCountOnType(9, Kind.giantSkin);
        save.SaveUnlockedCountOnType(10, Kind.solidSkin);
        Assert.Equal(9, PlayerPrefs.GetInt("TypeUnlockedCountgiantSkin"));
        Assert.Equal(10, save.GetUnlockedCountOnType(Kind.solidSkin));
        Assert.Equal(0, save.GetUnlockedCountOnType(Kind.weapon));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 5)]
    public void SaveLevel_stores_the_loaders_level_plus_one(int? loaderLevel, int expected)
    {
        using var f = new ProgressFixture();
        // For null no loader is made and its level counts as 0, so 1 is stored; with level 4 it is
        // 5.
        if (loaderLevel is int l) LevelLoader.Create().Level = l;
        SaveData.Instance.SaveLevel();
        Assert.Equal(expected, SaveData.Instance.GetCurrentLevel());
    }

    [Fact]
    public void Score_and_round_counters_add_up_and_overwrite_as_told()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        // Totals add up (120 + 30 = 150), while the previous score is replaced, so 80 stands in
        // place of 90. SaveGameRounds takes no value and adds one per call.
        save.SaveTotalScore(120);
        save.SaveTotalScore(30);
        save.SaveTotalProgressScore(7);
        save.SavePreviousScore(90);
        save.SavePreviousScore(80);
        save.SaveGameRounds();
        save.SaveGameRounds();
        // The answer is kept as a number, 1 for true and 0 for false, and a later call may take it
        // back.
        save.SaveRateState(true);
        Assert.Equal(150, save.GetTotalScore());
        Assert.Equal(7, save.GetTotalProgressScore());
        Assert.Equal(80, save.GetPreviousScore());
        Assert.Equal(2, save.GetGameRounds());
        Assert.Equal(1, save.GetRateState());
        save.SaveRateState(false);
        Assert.Equal(0, save.GetRateState());
    }

    [Fact]
    public void Progress_survives_a_new_store_on_the_same_folder()
    {
        using var f = new ProgressFixture();
        var save = SaveData.Instance;
        save.SaveScoredCoins(4321);
        save.SaveItemPurchase(22);
        save.SaveItemGifted(41);
        save.SaveMagazineItemPurchase(7);
        save.SaveMagazineItemPurchase(3);
        save.AddLuckyKey();
        save.AddLuckyKey();
        // No catalogue is running here, so 22 is found in no golden list and is stored as both the
        // current and the last ordinary skin.
        save.SaveCurrentSkin(22);
        save.SaveUnlockedCountOnType(6, Kind.peopleSkin);
        // The same save object is used before and after this call, so the reads below have to
        // reach the new store. The old one is closed first, and what was written must be in the
        // folder by then.
        f.ReopenStore();
        Assert.Equal(4321, save.GetCurrentScoredCoins());
        Assert.True(save.HasPurchasedItem(22));
        Assert.True(save.HasGrantedGift(41));
        Assert.Equal(new[] { 7, 3 }, save.GetAllPurchasedRoomItems());
        Assert.Equal(2, save.GetKeysCount());
        Assert.Equal(22, save.GetCurrentSkin());
        Assert.Equal(22, save.GetLastNonGoldenSkinIndex());
        Assert.Equal(6, save.GetUnlockedCountOnType(Kind.peopleSkin));
    }
}
