/*
 * Pins down how the player's progress is read, changed, migrated and unlocked, mostly by looking
 * at the preference keys that result. A test makes a ProgressFixture, writes preferences and
 * unlock records, and then starts GameData, which loads the records and checks DATA_VERSION as it
 * wakes; anything that should influence waking must therefore be written first. GameDataTests
 * mostly starts from a current save, GameDataMigrationTests from old or damaged ones, and
 * LockItemsTests covers the grant records themselves. GameData.instance, SaveData.Instance and
 * PlayerPrefs are static, so a test that simulates a restart has to reuse or reset them
 * deliberately.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.core;

public sealed class GameDataTests
{
    /// <summary>A save already at the current version, so waking does not migrate.</summary>
    private static GameData StartCurrent(ProgressFixture f)
    {
        // Has to be stored before GameData starts. Otherwise the migration would add 3 to the
        // player stage and write further keys, and the defaults tested here would no longer be
        // visible.
        PlayerPrefs.SetInt("DATA_VERSION", GameData.dataVersion);
        return f.StartGameData();
    }

    [Theory]
    [InlineData("GetHitPowerStage", "HITPOWER_STAGE", 1, true)]
    [InlineData("GetCoinStage", "INCOME_STAGE", 1, true)]
    [InlineData("GetPlayerRank", "PLAYER_RANK", 1500, true)]
    [InlineData("GetRealRank", "PLAYER_REAL_RANK", 0, true)]
    [InlineData("GetGoin", "GOIN", 0, true)]
    [InlineData("GetBarSession", "BAR_SESSION", 0, true)]
    [InlineData("GetMisteryCounter", "MISTERY_COUNTER", 2, true)]
    [InlineData("GetUIPanelState", "STATE", 1, false)]
    [InlineData("GetPlayerStage", "PLAYER_STAGE", 0, false)]
    [InlineData("GetUnlockLevelState", "UNLOCK_STATE", 0, false)]
    [InlineData("GetWonRounds", "WON_ROUNDS", 0, false)]
    public void Absent_keys_read_as_their_default_and_written_ones_are_stored(string read, string key, int expected, bool written)
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        // The getter has to run before HasKey is checked, because some getters store their default
        // on the first read. The written column tells the two groups apart: GetMisteryCounter
        // leaves 2 behind in its key, while GetUIPanelState returns 1 and leaves its key absent.
        int value = read switch
        {
            "GetHitPowerStage" => data.GetHitPowerStage(),
            "GetCoinStage" => data.GetCoinStage(),
            "GetPlayerRank" => data.GetPlayerRank(),
            "GetRealRank" => data.GetRealRank(),
            "GetGoin" => data.GetGoin(),
            "GetBarSession" => data.GetBarSession(),
            "GetMisteryCounter" => data.GetMisteryCounter(),
            "GetUIPanelState" => data.GetUIPanelState(),
            "GetPlayerStage" => data.GetPlayerStage(),
            "GetUnlockLevelState" => data.GetUnlockLevelState(),
            "GetWonRounds" => data.GetWonRounds(),
            _ => throw new ArgumentOutOfRangeException(nameof(read)),
        };
        Assert.Equal(expected, value);
        Assert.Equal(written, PlayerPrefs.HasKey(key));
        if (written) Assert.Equal(expected, PlayerPrefs.GetInt(key));
    }

    [Fact]
    public void Fresh_install_migrates_to_stage_3_and_starts_with_a_won_round_and_a_two_point_bar()
    {
        using var f = new ProgressFixture();
        var data = f.StartGameData();
        Assert.Equal(26, PlayerPrefs.GetInt("DATA_VERSION"));
        // An absent stage counts as 0 and the migration adds 3, so a new player goes through the
        // same path as an old save and lands on stage 3.
        Assert.Equal(3, data.GetPlayerStage());
        Assert.Equal(0, data.GetBarSession());
        Assert.True(data.isWon);
        Assert.Equal(2f, data.GetBarMax());
        Assert.Equal(2f, PlayerPrefs.GetFloat("BAR_MAX"));
    }

    [Fact]
    public void Upgrade_stages_count_from_their_defaults()
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        data.UpdateCoinStage();           // never read: counts from 0
        // An absent income stage reads as 1 but is counted up from 0, so the first update stores
        // the same 1 that a read would have shown. Reading it before updating would store 1 and
        // make the next update give 2.
        Assert.Equal(1, data.GetCoinStage());
        data.UpdateCoinStage();
        Assert.Equal(2, data.GetCoinStage());
        Assert.Equal(1, data.GetHitPowerStage());
        data.UpdateHitPowerStage();
        Assert.Equal(2, data.GetHitPowerStage());
        // Deleting the key shows that the hit power update has its own default of 1: it gives 2
        // with or without an earlier read, unlike the income stage.
        PlayerPrefs.DeleteKey("HITPOWER_STAGE");
        data.UpdateHitPowerStage();       // absent: counts from 1
        Assert.Equal(2, data.GetHitPowerStage());
    }

    [Theory]
    [InlineData(10, 3f)]
    [InlineData(9, 2f)]
    [InlineData(60, 8f)]
    [InlineData(70, 8f)]
    public void Every_tenth_bar_lengthens_the_bar_up_to_eight(int bars, float expected)
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        // The bar starts at 2 and grows by 1 at every tenth update. Nine updates leave it at 2,
        // ten give 3, and sixty give 2 + 6 = 8. Seventy would give 9 but stay at the cap of 8.
        for (int i = 0; i < bars; i++) data.UpdateBarSession();
        Assert.Equal(bars, data.GetBarSession());
        Assert.Equal(expected, data.GetBarMax());
    }

    // income stage (null = never read), coins -> credited
    [Theory]
    [InlineData(null, 100, 100)]
    [InlineData(2, 100, 110)]
    [InlineData(10, 100, 190)]
    [InlineData(13, 100, 230)]
    [InlineData(14, 100, 250)]
    [InlineData(20, 100, 250)]
    [InlineData(0, 100, 100)]
    [InlineData(-3, 100, 100)]
    [InlineData(2, 7, 7)]
    [InlineData(4, 35, 45)]
    public void Earned_coins_take_the_clamped_income_multiplier_rounded_down(int? stage, int coins, int credited)
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        // Stages count from 1 and are clamped to 1 to 14, so 0 and -3 act as 1 and 20 acts as 14.
        // The product is rounded down, not the multiplier: stage 2 multiplies by 1.1, so 7 coins
        // become 7.7 and credit 7, and stage 4 turns 35 into 45.5 and credits 45.
        if (stage is int s) PlayerPrefs.SetInt("INCOME_STAGE", s);
        // The starting balance of 1000 shows that the credited coins are added to the balance
        // instead of replacing it.
        SaveData.Instance.SaveScoredCoins(1000);
        data.SaveEarnedCoins(coins);
        Assert.Equal(credited, data.GetEarnedCoins());
        Assert.Equal(1000 + credited, SaveData.Instance.GetCurrentScoredCoins());
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(4, 400)]
    [InlineData(5, 500)]
    [InlineData(7, 500)]
    [InlineData(9, 600)]
    [InlineData(10, 1000)]
    [InlineData(15, 1000)]
    [InlineData(-2, 100)]
    public void Round_score_uses_the_stage_multiplier_rounded_down_first(int stage, int expected)
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        // The stage is a direct index from 0 to 10 into the score multipliers, clamped at both
        // ends: -2 acts as 0 and 15 as 10. Here the multiplier loses its fraction before it is
        // applied, so a score of 100 gives whole hundreds, whereas earned coins are rounded after
        // multiplying.
        data.UpdatePlayerStage(stage);
        data.SavePlayedLevelScore(100);
        Assert.Equal(expected, data.GetPlayedLevelScore());
    }

    [Fact]
    public void Tables_hold_their_fixed_values()
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        Assert.Equal(11, data.scoreMultipliers.Length);
        Assert.Equal(14, data.incomeMultipliers.Length);
        Assert.Equal(3600, data.hitPowerMultiplyCost[5]);
        // xUnit compares arrays element by element, so this asks for equal contents and not for
        // one shared array.
        Assert.Equal(data.hitPowerMultiplyCost, data.hitPowerMultiplyCostNew);
        Assert.Equal(data.incomeMultiplyCost, data.incomeMultiplyCostNew);
        Assert.Equal(175, data.hitPowerMultipliers[13]);
    }

    [Fact]
    public void Counters_goins_and_unlock_stage_add_up()
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        // The amount is a signed change, not a new total: 300 - 120 leaves 180.
        data.UpdateGoin(300);
        data.UpdateGoin(-120);
        Assert.Equal(180, data.GetGoin());
        Assert.False(PlayerPrefs.HasKey("UNLOCK_STAGE"));
        data.UpdateUnlockStage();
        Assert.Equal(1, PlayerPrefs.GetInt("UNLOCK_STAGE"));
        data.UpdateUnlockStage();
        Assert.Equal(2, PlayerPrefs.GetInt("UNLOCK_STAGE"));
        data.UpdateMisteryCounter();
        // The counter starts from its default of 2, so a single update gives 3.
        Assert.Equal(3, data.GetMisteryCounter());
        data.SaveWonRounds();
        data.SaveLostRounds();
        data.SaveLostRounds();
        Assert.Equal(1, data.GetWonRounds());
        Assert.Equal(2, data.GetLostRounds());
        data.SavePlayerRank(40);
        data.SaveRealRank(41);
        Assert.Equal(40, data.GetPlayerRank());
        Assert.Equal(41, data.GetRealRank());
    }

    // item id, kind -> the keys that become 1
    [Theory]
    [InlineData(1, 2, "SKIN_NOTIFICATION,SKIN_NOTIFICATION_TYPE1")]
    [InlineData(1, 6, "SKIN_NOTIFICATION,SKIN_NOTIFICATION_TYPE0")]
    [InlineData(1, 3, "SKIN_NOTIFICATION,SKIN_NOTIFICATION_TYPE2")]
    [InlineData(1, 4, "SKIN_NOTIFICATION,SKIN_NOTIFICATION_TYPE3")]
    [InlineData(1, 0, "SKIN_NOTIFICATION")]
    [InlineData(1, 1, "SKIN_NOTIFICATION")]
    [InlineData(2, 5, "WEAPON_NOTIFICATION")]
    [InlineData(3, 0, "MISSION_NOTIFICATION")]
    [InlineData(4, 0, "ROOM_NOTIFICATION")]
    [InlineData(5, 2, "")]
    public void Item_badges_set_their_footer_key_and_the_skin_page_key(int itemID, int kind, string keys)
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        // Starting GameData writes keys of its own. Taking the key set beforehand leaves just the
        // keys that this call adds, so a badge that lit an additional key would fail the test.
        var before = new HashSet<string>(f.Store.Keys);
        data.SetItemNotificationOn(itemID, 1, kind);
        var written = f.Store.Keys.Where(k => !before.Contains(k)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        // Dropping empty entries turns "" into an empty array, which is what item id 5 expects.
        // Both sides are sorted ordinally because the order of the store's keys is not part of the
        // rule.
        var expected = keys.Split(',', StringSplitOptions.RemoveEmptyEntries).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, written);
        Assert.All(written, k => Assert.Equal(1, PlayerPrefs.GetInt(k)));
        Assert.Equal(itemID is >= 1 and <= 4, data.GetItemNotificationState(itemID));
        // The pattern binds as kind is (2 or 3 or 4 or 6), and the item id condition applies to
        // all four. Kinds 0 and 1 light the skin footer badge but have no page key, so they are
        // left out.
        if (itemID == 1 && kind is 2 or 3 or 4 or 6) Assert.Equal(1, data.GetSkinNotificationState(kind));
        // A second argument of 0 switches the badge off again. For id 5, which has no badge, the
        // state was false all along.
        data.SetItemNotificationOn(itemID, 0, kind);
        Assert.False(data.GetItemNotificationState(itemID));
    }

    [Theory]
    [InlineData(1, "STORE_ITEM")]
    [InlineData(2, "WEAPONS_ITEM")]
    [InlineData(3, "MISSION_ITEM")]
    [InlineData(4, "ROOM_ITEM")]
    [InlineData(0, null)]
    [InlineData(9, null)]
    public void Menu_sections_unlock_by_number(int id, string? key)
    {
        using var f = new ProgressFixture();
        var data = StartCurrent(f);
        Assert.False(data.GetLockItemState(id));
        // The key count shows that an unknown section number such as 0 or 9 writes nothing at all,
        // beyond merely reading as locked.
        int keysBefore = f.Store.Keys.Count;
        data.UnlockItem(id);
        Assert.Equal(key != null, data.GetLockItemState(id));
        if (key != null) Assert.Equal(1, PlayerPrefs.GetInt(key));
        else Assert.Equal(keysBefore, f.Store.Keys.Count);
    }

    [Fact]
    public void A_second_GameData_removes_itself_and_the_first_keeps_its_state()
    {
        using var f = new ProgressFixture();
        f.AddLockItem(2, new GrantData { weapon = true, weaponAmount = 2 });
        var first = StartCurrent(f);
        // These two values are set on the object itself, so they would be lost or reset if the
        // second GameData took over.
        first.earnedCoins = 77;
        first.levelName = "Hospital";
        var second = new GameObject("copy").AddComponent<GameData>();
        // The check comes after a stepped frame, which gives the duplicate's removal time to take
        // effect.
        f.Rt.Step(1f / 60f);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, GameData.instance);
        Assert.Equal(77, first.earnedCoins);
        Assert.Single(first.lockItems);
    }
}

/// <summary>
/// Checks the upgrade of saves older than data version 26: the stage rises by 3, the bar session is
/// recomputed, the progress bar is emptied and the unlock grants of the levels already reached are
/// applied. The later tests make sure that this happens once per save, even if the stored version
/// is lost or damaged.
/// </summary>
public sealed class GameDataMigrationTests
{
    // Three unlock levels: 0 and 1 share kinds so precedence shows; 2 must stay out of reach for bar session 1.
    private static void AddLevels(ProgressFixture f)
    {
        // The record number is 2 above the list index: LockItem 2, 3 and 4 are levels 0, 1 and 2.
        // The bar session is compared with the index, not with the number or the levelID.
        f.AddLockItem(2, new GrantData { levelID = 4, stage = true, weapon = true, weaponAmount = 2, peopleSkin = true, peopleSkinAmount = 3, missions = true, footballSkin = true, footballSkinAmount = 1 });
        f.AddLockItem(3, new GrantData { weapon = true, weaponAmount = 4, monsterSkin = true, monsterSkinAmount = 2, decoration = true, decorationAmount = 5 });
        f.AddLockItem(4, new GrantData { levelID = 5, stage = true, weapon = true, weaponAmount = 9, room = true, heroSkin = true, heroSkinAmount = 3 });
    }

    // version (null = absent), stage, bar session -> stage, bar session, mystery counter (null = absent), version
    [Theory]
    [InlineData(25, 2, 3, 5, 1, 3, 26)]
    [InlineData(25, 1, 0, 4, 0, null, 26)]
    [InlineData(null, 0, 0, 3, 0, null, 26)]
    [InlineData(20, 5, 1, 8, 8, null, 26)]
    [InlineData(24, 3, 2, 6, 2, 4, 26)]
    [InlineData(26, 2, 3, 2, 3, null, 26)]
    [InlineData(27, 2, 3, 2, 3, null, 27)]
    public void Data_version_check_migrates_old_saves_once(int? version, int stage, int bar, int stageAfter, int barAfter, int? mistery, int versionAfter)
    {
        using var f = new ProgressFixture();
        AddLevels(f);
        // A null version leaves the key absent, which counts as an old save and not as a current
        // one.
        if (version is int v) PlayerPrefs.SetInt("DATA_VERSION", v);
        PlayerPrefs.SetInt("PLAYER_STAGE", stage);
        PlayerPrefs.SetInt("BAR_SESSION", bar);
        PlayerPrefs.SetFloat("PROGRESS_BAR_VALUE", 0.7f);
        // Version 27 is above the current one, so such a save is left alone and its number is not
        // lowered to 26.
        bool migrates = version is null or < 26;
        f.StartGameData();
        // The stage gains 3 and the bar session is derived from the old stage: stages 0 and 1 give
        // 0, 2 gives 1, 3 gives 2 and 5 gives 8. The mystery counter becomes the old stage plus 1,
        // so stage 2 gives 3, in the rows whose old bar session was 2 or 3; with 0 or 1 its key
        // stays absent.
        Assert.Equal(stageAfter, PlayerPrefs.GetInt("PLAYER_STAGE"));
        Assert.Equal(barAfter, PlayerPrefs.GetInt("BAR_SESSION"));
        Assert.Equal(mistery.HasValue, PlayerPrefs.HasKey("MISTERY_COUNTER"));
        if (mistery is int m) Assert.Equal(m, PlayerPrefs.GetInt("MISTERY_COUNTER"));
        Assert.Equal(versionAfter, PlayerPrefs.GetInt("DATA_VERSION"));
        Assert.Equal(migrates ? 0f : 0.7f, PlayerPrefs.GetFloat("PROGRESS_BAR_VALUE"));
    }

    [Fact]
    public void Version_25_save_applies_levels_1_then_0_and_the_higher_level_wins()
    {
        using var f = new ProgressFixture();
        AddLevels(f);
        PlayerPrefs.SetInt("DATA_VERSION", 25);
        // Old stage 2 gives bar session 1, so the grants are applied from index 1 down to index 0.
        // The weapon count comes from index 1, while people and football skins, which index 1 does
        // not grant, still come from index 0.
        PlayerPrefs.SetInt("PLAYER_STAGE", 2);
        PlayerPrefs.SetInt("BAR_SESSION", 3);
        f.StartGameData();
        var save = SaveData.Instance;
        Assert.Equal(4, save.GetUnlockedCountOnType("weapon"));        // level 1 over level 0's 2
        Assert.Equal(2, save.GetUnlockedCountOnType("giantSkin"));
        Assert.Equal(3, save.GetUnlockedCountOnType("peopleSkin"));
        Assert.Equal(1, save.GetUnlockedCountOnType("footballist"));
        Assert.Equal(0, save.GetUnlockedCountOnType("exoticPeople"));  // level 2 is above the new bar session
        Assert.Equal(0, save.GetUnlockedCount_MagazineItems());        // decorations are not migrated
        Assert.Equal(1, PlayerPrefs.GetInt("WEAPON_NOTIFICATION"));
        Assert.Equal(1, PlayerPrefs.GetInt("SKIN_NOTIFICATION"));
        Assert.Equal(1, PlayerPrefs.GetInt("SKIN_NOTIFICATION_TYPE1"));
        Assert.Equal(1, PlayerPrefs.GetInt("SKIN_NOTIFICATION_TYPE2"));
        Assert.Equal(1, PlayerPrefs.GetInt("SKIN_NOTIFICATION_TYPE0"));
        Assert.Equal(1, PlayerPrefs.GetInt("MISSION_NOTIFICATION"));
        // The room is granted at index 2, which this save has not reached.
        Assert.False(PlayerPrefs.HasKey("ROOM_NOTIFICATION"));
        Assert.False(PlayerPrefs.HasKey("UNLOCK_STATE"));                // stage entries are not migrated
    }

    [Fact]
    public void Stage_1_save_applies_no_unlock_entries()
    {
        using var f = new ProgressFixture();
        AddLevels(f);
        PlayerPrefs.SetInt("DATA_VERSION", 25);
        PlayerPrefs.SetInt("PLAYER_STAGE", 1);
        f.StartGameData();
        // Old stage 1 gives bar session 0, and at 0 nothing is applied, although the record at
        // index 0 does grant weapons. The stage still moves from 1 to 4.
        Assert.Equal(0, SaveData.Instance.GetUnlockedCountOnType("weapon"));
        Assert.False(PlayerPrefs.HasKey("WEAPON_NOTIFICATION"));
        Assert.False(PlayerPrefs.HasKey("SKIN_NOTIFICATION"));
        Assert.Equal(4, PlayerPrefs.GetInt("PLAYER_STAGE"));
    }

    [Fact]
    public void A_bar_session_past_the_last_level_walks_from_the_last_level()
    {
        using var f = new ProgressFixture();
        AddLevels(f);
        PlayerPrefs.SetInt("DATA_VERSION", 25);
        PlayerPrefs.SetInt("PLAYER_STAGE", 5); // bar session 8, three levels
        f.StartGameData();
        var save = SaveData.Instance;
        // Bar session 8 lies beyond the last index, 2, so the walk begins there instead of reading
        // past the list. Its 9 weapons outrank the 4 and 2 of the lower levels.
        Assert.Equal(9, save.GetUnlockedCountOnType("weapon"));
        Assert.Equal(3, save.GetUnlockedCountOnType("exoticPeople"));
        Assert.Equal(1, PlayerPrefs.GetInt("SKIN_NOTIFICATION_TYPE3"));
        Assert.Equal(1, PlayerPrefs.GetInt("ROOM_NOTIFICATION"));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("none")]
    public void Migration_without_unlock_levels_or_with_an_unreadable_version_does_not_fail(string version)
    {
        using var f = new ProgressFixture();
        // A version stored as text does not count as version 26, even though it spells 26. The
        // save is migrated, so stage 6 becomes 9 and the key ends up as the integer 26.
        if (version == "text") PlayerPrefs.SetString("DATA_VERSION", "26");
        PlayerPrefs.SetInt("PLAYER_STAGE", 6);
        var data = f.StartGameData();
        Assert.Empty(data.lockItems);
        Assert.Equal(9, data.GetPlayerStage());
        Assert.Equal(26, PlayerPrefs.GetInt("DATA_VERSION"));
    }

    // how "DATA_VERSION" reads at the later boots of an already migrated save
    [Theory]
    [InlineData("absent")]
    [InlineData("text")]
    [InlineData("float")]
    [InlineData("0")]
    [InlineData("25")]
    public void A_migrated_save_never_gets_the_grants_again_however_its_version_reads(string damage)
    {
        using var f = new ProgressFixture();
        AddLevels(f);
        PlayerPrefs.SetInt("DATA_VERSION", 25);
        PlayerPrefs.SetInt("PLAYER_STAGE", 2);
        PlayerPrefs.SetInt("BAR_SESSION", 3);
        f.StartGameData();
        // Everything the migration wrote becomes the reference. The later boots must reproduce it
        // exactly, which rules out a second grant as well as a stage raised from 5 to 8.
        var migrated = Snapshot(f.Store);
        Assert.Equal(5, f.Store.GetInt("PLAYER_STAGE"));

        for (int boot = 0; boot < 3; boot++)
        {
            // The damage is repeated before each of the three boots, because waking repairs the
            // version and a single round would not show that the repair holds again.
            switch (damage)
            {
                case "absent": PlayerPrefs.DeleteKey("DATA_VERSION"); break;
                case "text": PlayerPrefs.SetString("DATA_VERSION", "garbage"); break;
                case "float": PlayerPrefs.SetFloat("DATA_VERSION", 26f); break;
                default: PlayerPrefs.SetInt("DATA_VERSION", int.Parse(damage, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            // Reopening makes the next boot read the damaged value as it was saved.
            f.ReopenStore();
            // Without this the new GameData would find the earlier one in the static field and
            // remove itself as a duplicate, and the boot would test nothing.
            GameData.instance = null;
            // The new runtime shares the old resources, so the unlock records are present and a
            // repeated migration would have grants to apply.
            using var rt = new Runtime(10 + boot) { Resources = f.Rt.Resources };
            new GameObject("GameData").AddComponent<GameData>();
            Assert.Equal(migrated, Snapshot(f.Store));
        }
    }

    [Fact]
    public void A_save_migrated_before_the_mark_existed_gets_it_and_is_safe_from_then_on()
    {
        using var f = new ProgressFixture();
        PlayerPrefs.SetInt("DATA_VERSION", 26);
        PlayerPrefs.SetInt("PLAYER_STAGE", 7);
        f.StartGameData();
        // DATA_MIGRATED is the second record of the migration. A save that already says version 26
        // receives it on waking, without being migrated.
        Assert.Equal(26, PlayerPrefs.GetInt("DATA_MIGRATED"));
        f.Rt.Dispose();
        PlayerPrefs.DeleteKey("DATA_VERSION");
        GameData.instance = null;
        using var rt = new Runtime(2) { Resources = new ResourceStore(f.AssetsDir) };
        new GameObject("GameData").AddComponent<GameData>();
        // With the version gone, the mark alone has to stop the migration. Without it stage 7
        // would become 10.
        Assert.Equal(7, PlayerPrefs.GetInt("PLAYER_STAGE"));
        Assert.Equal(26, PlayerPrefs.GetInt("DATA_VERSION"));
    }

    // damaged stage -> stage, bar session, mystery counter after the migration
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3, 0, int.MinValue + 1)]
    public void Migrating_a_stage_at_either_end_of_the_range_does_not_wrap(int stage, int stageAfter, int barAfter, int misteryAfter)
    {
        using var f = new ProgressFixture();
        PlayerPrefs.SetInt("DATA_VERSION", 25);
        PlayerPrefs.SetInt("PLAYER_STAGE", stage);
        PlayerPrefs.SetInt("BAR_SESSION", 2);
        f.StartGameData();
        // The sums are clamped to the int range. The largest value minus 1 would overflow when 3
        // is added, so it stops at the largest value, while adding 1 for the mystery counter just
        // fits. At the lower end both sums stay in range and the bar session becomes 0.
        Assert.Equal(stageAfter, PlayerPrefs.GetInt("PLAYER_STAGE"));
        Assert.Equal(barAfter, PlayerPrefs.GetInt("BAR_SESSION"));
        Assert.Equal(misteryAfter, PlayerPrefs.GetInt("MISTERY_COUNTER"));
    }

    /// <summary>
    /// Turns a store into text that can be compared, one key=value line per key in ordinal order,
    /// so the order in which the store lists its keys has no effect.
    /// </summary>
    private static string Snapshot(PreferenceStore store)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var text = new System.Text.StringBuilder();
        foreach (var k in keys)
        {
            // Left out here and appended last with its type, so a version kept as text or float
            // differs from the integer 26. The other keys are compared by value alone.
            if (k == "DATA_VERSION") continue;
            text.Append(k).Append('=').Append(store.TypeOf(k) switch
            {
                PreferenceType.Int => store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
                PreferenceType.Float => store.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => store.GetString(k),
            }).Append('\n');
        }
        text.Append("DATA_VERSION=").Append(store.TypeOf("DATA_VERSION")).Append(store.GetInt("DATA_VERSION"));
        return text.ToString();
    }

    [Fact]
    public void Migration_runs_once_per_install()
    {
        using var f = new ProgressFixture();
        PlayerPrefs.SetInt("PLAYER_STAGE", 2);
        f.StartGameData();
        // The first runtime ends before the second one starts over the same assets and
        // preferences. One migration takes stage 2 to 5; a second would take it to 8.
        f.Rt.Dispose();
        using var rt = new Runtime(2) { Resources = new ResourceStore(f.AssetsDir) };
        new GameObject("GameData").AddComponent<GameData>();
        Assert.Equal(5, PlayerPrefs.GetInt("PLAYER_STAGE"));
    }
}

/// <summary>
/// Covers the unlock records: how PrepareData turns a grant into the list of entries to show, and
/// how the records are loaded from JSON files and ordered.
/// </summary>
public sealed class LockItemsTests
{
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void Stage_entry_is_listed_only_while_the_player_is_below_it(int playerStage, bool listed)
    {
        using var f = new ProgressFixture();
        // PrepareData compares this stored stage with the grant's levelID, here 4. Stage 3 is
        // below it and lists the entry; stage 4 has already arrived and does not.
        PlayerPrefs.SetInt("PLAYER_STAGE", playerStage);
        var asset = new LockItems { grantData = new GrantData { levelID = 4, stage = true, stageIcon = "stage4", room = true, roomAmount = 1 } };
        var entries = asset.PrepareData();
        Assert.Equal(listed, entries.Any(e => e.ID == "stage_id"));
        if (listed)
        {
            // The room grant would also produce an entry, so taking index 0 checks that the stage
            // entry comes first. It carries no amount, and its stageID comes from levelID.
            var stage = entries[0];
            Assert.Equal(("stage_id", "stage4", 0, 4), (stage.ID, stage.icon, stage.amount, stage.stageID));
        }
    }

    [Fact]
    public void Entries_come_in_grant_order_with_their_icons_and_amounts()
    {
        using var f = new ProgressFixture();
        // No player stage is stored, so it is below levelID 7 and the stage entry appears. The
        // amounts differ from one another, so a mixed-up field would show, and the mystery box
        // amount of 99 must not produce an entry.
        var g = new GrantData
        {
            levelID = 7, stage = true, weapon = true, peopleSkin = true, monsterSkin = true, heroSkin = true, footballSkin = true,
            decoration = true, missions = true, room = true,
            weaponAmount = 1, peopleSkinAmount = 2, monsterSkinAmount = 3, heroSkinAmount = 4, footballSkinAmount = 5,
            decorationAmount = 6, missionAmount = 7, roomAmount = 8, misteryBoxAmount = 99,
            weaponIcon = "w", peopleSkinIcon = "p", monsterSkinIcon = "m", heroSkinIcon = "h", footballSkinIcon = "f",
            decorationIcon = "d", missionsIcon = "mi", roomIcon = "r",
        };
        var entries = new LockItems { grantData = g }.PrepareData();
        Assert.Equal(
            new[] { "stage_id", "weapon_id", "peopleSkin_id", "monsterSkin_id", "heroSkin_id", "footballSkin_id", "decoration_id", "missions_id", "room_id" },
            entries.Select(e => e.ID));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, entries.Select(e => e.amount));
        Assert.Equal(new[] { "w", "p", "m", "h", "f", "d", "mi", "r" }, entries.Skip(1).Select(e => e.icon));
        // With no flags set the result is an empty list, not null.
        Assert.Empty(new LockItems { grantData = new GrantData() }.PrepareData());
    }

    [Fact]
    public void Assets_load_from_json_files_ordered_by_their_number()
    {
        using var f = new ProgressFixture();
        var dir = Path.Combine(f.AssetsDir, "LockItems");
        Directory.CreateDirectory(dir);
        // File-name order would put 10 before 2; a stray file is ignored.
        File.WriteAllText(Path.Combine(dir, "LockItem 10.json"), """{ "grantData": { "levelID": 10, "Stage": true, "weaponAmount": 10 } }""");
        // The spellings "GrantData" here and "Stage" in LockItem 10 differ in case from the
        // fields, and both must still be read.
        File.WriteAllText(Path.Combine(dir, "LockItem 2.json"), """{ "GrantData": { "levelID": 4, "stage": true, "stageIcon": "stage_4", "weapon": true, "weaponAmount": 2 } }""");
        File.WriteAllText(Path.Combine(dir, "LockItem 3.json"), """{ "grantData": { "missions": true, "missionsIcon": "mission" } }""");
        File.WriteAllText(Path.Combine(dir, "Notes.json"), """{ }""");
        // Keeps the migration out of a test that is about loading. The files also have to exist
        // before GameData starts, since it reads them as it wakes.
        PlayerPrefs.SetInt("DATA_VERSION", 26);
        var data = f.StartGameData();
        Assert.Equal(new[] { "LockItem 2", "LockItem 3", "LockItem 10" }, data.lockItems.Select(l => l.ResourceName));
        var first = data.lockItems[0].grantData;
        Assert.Equal((4, true, "stage_4", true, 2), (first.levelID, first.stage, first.stageIcon, first.weapon, first.weaponAmount));
        Assert.True(data.lockItems[1].grantData.missions);
        Assert.True(data.lockItems[2].grantData.stage);
    }
}
