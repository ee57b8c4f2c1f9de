/*
 * Checks which missions the manager loads, which it makes current, and which flags it saves for
 * them. Each test builds a MissionFixture, fills its catalogue either from the game's asset files
 * or from rows given in code, and then starts the manager, which is expected to load and draw at
 * that point. The catalogue and any saved values therefore have to be in place before
 * StartManager. Results are read from the manager's lists and from PlayerPrefs, where flags are
 * keyed by mission id.
 */
using System.Globalization;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionCatalogueTests
{
    [Fact]
    public void Game_catalogue_covers_every_goal_once_with_enough_missions_at_unlock()
    {
        using var f = new MissionFixture();
        f.GameCatalogue();
        var manager = f.StartManager()!;

        var goals = new HashSet<Mission>();
        foreach (var m in manager.AllPlayerMissions)
        {
            // Add returns false for a goal already in the set, so a second mission for the same
            // goal fails here. With the loop over the enum below, this gives exactly one mission
            // per goal, Null aside.
            Assert.True(goals.Add(m.mission), $"{m.mission} twice");
            Assert.False(string.IsNullOrWhiteSpace(m.missionText));
            // a goal's name tells its kind; a weekly goal in a daily slot would be cleared with the wrong period
            Assert.StartsWith(m.missionType.ToString(), m.mission.ToString());
        }
        foreach (Mission goal in Enum.GetValues<Mission>())
            if (goal != Mission.Null) Assert.Contains(goal, goals);

        int daily = 0, weekly = 0, secret = 0;
        foreach (var m in manager.ValidPlayerMissions)
        {
            // A fixture run counts as level 5, so a mission that needs level 6 must not be among
            // the valid ones.
            Assert.True(m.requiredPlayerLevel <= 5);
            if (m.missionType == MissionType.Daily) daily++;
            else if (m.missionType == MissionType.Weekly) weekly++;
            else secret++;
        }
        // A draw takes three daily, three weekly and one secret mission. Four of a kind therefore
        // leave one spare for a reroll, while a single secret just fills its slot.
        Assert.True(daily >= 4 && weekly >= 4 && secret >= 1, $"{daily} {weekly} {secret}");
        for (int i = 0; i < manager.AllPlayerMissions.Count; i++) Assert.Equal(i, manager.AllPlayerMissions[i].MissionId);
    }

    /// <summary>
    /// Three ways for one file to be unusable: JSON cut off in the middle, no id, and an id of 4 in
    /// a file whose name says 05.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "Mission 05", "{ \"id\": 5, \"missionType\": " },
        { "Mission 05", "{ \"missionType\": \"Daily\", \"mission\": \"DailyStartWeapon\", \"missionText\": \"x\", \"requiredPlayerLevel\": 1 }" },
        { "Mission 05", "{ \"id\": 4, \"missionType\": \"Daily\", \"mission\": \"DailyStartWeapon\", \"missionText\": \"x\", \"requiredPlayerLevel\": 1 }" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_mission_file_that_is_left_out_shifts_no_other_missions_id(string file, string text)
    {
        using var f = new MissionFixture();
        f.GameCatalogue();
        // Writes into the fixture's copy of the catalogue, leaving the game's own assets alone,
        // and does so before the manager starts.
        File.WriteAllText(Path.Combine(f.Progress.AssetsDir, PlayerMission.DIR_CREATED_MISSIONS, file + ".json"), text);
        var manager = f.StartManager()!;

        // The number follows the game's asset folder, so adding or removing a mission file there
        // means changing it here.
        Assert.Equal(37, manager.AllPlayerMissions.Count);
        Assert.DoesNotContain(manager.AllPlayerMissions, m => m.ResourceName == file);
        // the rest keep the ids their saved flags were written under: the number in their file name
        foreach (var m in manager.AllPlayerMissions)
            Assert.Equal(int.Parse(m.ResourceName["Mission ".Length..], CultureInfo.InvariantCulture), m.MissionId);
    }

    [Fact]
    public void First_load_makes_three_daily_three_weekly_and_one_secret_current_and_stores_the_starts()
    {
        using var f = new MissionFixture();
        f.GameCatalogue();
        var manager = f.StartManager()!;

        Assert.Equal(3, manager.active_DailyMissions.Count);
        Assert.Equal(3, manager.active_WeeklyMissions.Count);
        Assert.Single(manager.active_SecretMissions);
        Assert.Equal(7, manager.Trackers.Count);
        Assert.Equal(1, PlayerPrefs.GetInt("timerStarted"));
        string now = TimeTracker.EncodeText(MissionFixture.Start);
        // The encoded start is a negative number as text, so whatever reads it back has to accept
        // a leading minus sign.
        Assert.StartsWith("-", now);
        Assert.Equal(now, PlayerPrefs.GetString("DailyMissionTime"));
        Assert.Equal(now, PlayerPrefs.GetString("WeeklyMissionTime"));
        Assert.Equal(now, PlayerPrefs.GetString("SecretMissionTime"));

        var current = MissionFixture.Current(manager);
        foreach (var m in manager.AllPlayerMissions)
        {
            bool isCurrent = current.Contains(m);
            Assert.Equal(isCurrent ? 1 : 0, PlayerPrefs.GetInt("SaveMissionActive" + m.MissionId));
            // A draw writes no completed flag at all, so the key must be absent, not merely 0.
            Assert.False(PlayerPrefs.HasKey("SaveMissionCompleted" + m.MissionId));
            if (isCurrent) Assert.True(m.requiredPlayerLevel <= 5);
        }
    }

    /// <summary>
    /// 3 is the last locked count, since the fixture's default of 4 gives a manager. The catalogue
    /// would make DailyWin current as mission 0, so the reports would count and flag 0 would be
    /// written if a manager existed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Before_the_fourth_stage_up_there_is_no_manager_and_reports_count_nothing(int barSessions)
    {
        using var f = new MissionFixture(barSessions);
        f.AllCurrent();
        Assert.Null(f.StartManager());
        MissionFixture.Report(Mission.DailyWin, 5);
        Assert.False(PlayerPrefs.HasKey("dailyWin"));
        Assert.False(PlayerPrefs.HasKey("timerStarted"));
        Assert.False(PlayerPrefs.HasKey("SaveMissionActive0"));
    }

    [Fact]
    public void A_stage_up_count_saved_as_text_keeps_missions_locked()
    {
        using var f = new MissionFixture();
        // Read as a number, 9 would be well past the fourth stage-up. The type of the saved value
        // is what keeps missions locked.
        PlayerPrefs.SetString(GameData.BAR_SESSION, "9");
        f.AllCurrent();
        Assert.Null(f.StartManager());
    }

    [Fact]
    public void A_mission_above_the_run_level_is_never_drawn_even_by_a_reroll()
    {
        using var f = new MissionFixture();
        // Three daily missions fit level 5 and fill all three slots, and DailyRevive at exactly 5
        // is still allowed. DailyWinTrain at 6 is then the one daily mission left over, so a
        // reroll that ignored the level would pick it.
        f.Catalogue(
            (MissionType.Daily, Mission.DailyWin, 1), (MissionType.Daily, Mission.DailyRevive, 5),
            (MissionType.Daily, Mission.DailyKnockout, 2), (MissionType.Daily, Mission.DailyWinTrain, 6),
            (MissionType.Weekly, Mission.WeeklyWin, 1), (MissionType.Secret, Mission.SecretKillWearingHeroSkin, 1));
        var manager = f.StartManager()!;
        var train = manager.AllPlayerMissions[3];
        Assert.DoesNotContain(train, manager.ValidPlayerMissions);
        Assert.DoesNotContain(train, manager.active_DailyMissions);
        for (int i = 0; i < 5; i++)
        {
            manager.MissionRerolled(manager.active_DailyMissions[0]);
            Assert.DoesNotContain(train, manager.active_DailyMissions);
        }
    }

    [Fact]
    public void Reroll_gives_a_different_mission_and_the_old_one_stops_listening()
    {
        using var f = new MissionFixture();
        // Four daily missions for three slots leave exactly one spare, so the result of the reroll
        // is known whatever the random draw chose.
        f.Catalogue(
            (MissionType.Daily, Mission.DailyWin, 1), (MissionType.Daily, Mission.DailyRevive, 1),
            (MissionType.Daily, Mission.DailyKnockout, 1), (MissionType.Daily, Mission.DailyPlayerSpring, 1),
            (MissionType.Weekly, Mission.WeeklyWin, 1), (MissionType.Secret, Mission.SecretKillWearingHeroSkin, 1));
        var manager = f.StartManager()!;
        // Both are read before the reroll, because it moves the two missions between the active
        // and available lists.
        var spare = manager.available_DailyMissions[0];
        var old = manager.active_DailyMissions[1];

        var fresh = manager.MissionRerolled(old);

        Assert.Same(spare, fresh);
        Assert.Contains(fresh!, manager.active_DailyMissions);
        Assert.DoesNotContain(old, manager.active_DailyMissions);
        Assert.Contains(old, manager.available_DailyMissions);
        Assert.False(old.Active);
        Assert.Equal(0, PlayerPrefs.GetInt("SaveMissionActive" + old.MissionId));
        Assert.Equal(1, PlayerPrefs.GetInt("SaveMissionActive" + fresh!.MissionId));
        // Trackers have to follow the swap: a tracker left on the old mission would go on counting
        // its reports.
        Assert.Null(manager.TrackerFor(old.mission));
        Assert.NotNull(manager.TrackerFor(fresh.mission));
        Assert.Equal(3, manager.active_DailyMissions.Count);
    }

    [Fact]
    public void Saved_flags_restore_the_current_missions_without_a_new_draw()
    {
        using var f = new MissionFixture();
        f.GameCatalogue();
        var manager = f.StartManager()!;
        var ids = MissionFixture.Current(manager).ConvertAll(m => m.MissionId);
        // a new run: only the saved flags remain
        foreach (var m in manager.AllPlayerMissions) m.Active = m.Completed = m.Claimed = false;
        // Drops the first manager, so that the one started next has to rebuild its lists from the
        // saved flags.
        MissionManager.instance = null;

        var again = f.StartManager()!;
        var ids2 = MissionFixture.Current(again).ConvertAll(m => m.MissionId);
        // Sorted because the set of current missions must survive, not their order.
        ids.Sort();
        ids2.Sort();
        Assert.Equal(ids, ids2);
    }

    /// <summary>
    /// Each case stores something close to a set flag, as the text 1, the integer 2 or the float 1,
    /// and must read as not completed. Saving then has to replace the odd value with a proper one.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("int2")]
    [InlineData("float")]
    public void A_flag_that_is_not_the_integer_1_reads_as_not_set(string kind)
    {
        using var f = new MissionFixture();
        var states = MissionStates.Instance;
        switch (kind)
        {
            case "text": PlayerPrefs.SetString("SaveMissionCompleted7", "1"); break;
            case "int2": PlayerPrefs.SetInt("SaveMissionCompleted7", 2); break;
            default: PlayerPrefs.SetFloat("SaveMissionCompleted7", 1f); break;
        }
        Assert.False(states.IsMissionCompleted(7));
        states.SaveMissionCompleted(7);
        Assert.True(states.IsMissionCompleted(7));
        // Making a mission available resets its active, completed and claimed flags together, so
        // nothing remains from an earlier period.
        states.SaveMissionAvailable(7);
        Assert.False(states.IsMissionCompleted(7));
        Assert.Equal(0, PlayerPrefs.GetInt("SaveMissionActive7"));
        Assert.Equal(0, PlayerPrefs.GetInt("SaveMissionClaimed7"));
    }
}
