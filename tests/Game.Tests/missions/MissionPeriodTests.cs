/*
 * Moves the fixture's clock and checks when current missions are replaced, and what is cleared
 * with them. Most tests start a manager at MissionFixture.Start, change saved values or the time,
 * and then either call LoadCurrentMissions or start a second manager as a new run would. Daily
 * missions renew after one day, weekly and secret ones after seven, each kind with its own start
 * time in PlayerPrefs. A renewal clears that kind's flags and counters and stores the current time
 * as the new start.
 */
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionPeriodTests
{
    /// <summary>
    /// Four daily and four weekly missions leave one spare of each after the draw, and the single
    /// secret is always drawn. The manager starts with the clock at MissionFixture.Start, so all
    /// three period starts hold that instant.
    /// </summary>
    private static MissionManager Started(MissionFixture f)
    {
        f.Catalogue(
            (MissionType.Daily, Mission.DailyWin, 1), (MissionType.Daily, Mission.DailyRevive, 1),
            (MissionType.Daily, Mission.DailyKnockout, 1), (MissionType.Daily, Mission.DailyPlayerSpring, 1),
            (MissionType.Weekly, Mission.WeeklyWin, 1), (MissionType.Weekly, Mission.WeeklyRevive, 1),
            (MissionType.Weekly, Mission.WeeklyKnockout, 1), (MissionType.Weekly, Mission.WeeklyBuySkin, 1),
            (MissionType.Secret, Mission.SecretKillWearingHeroSkin, 1));
        return f.StartManager()!;
    }

    /// <summary>
    /// Sorted ids let two lists be compared as sets, since the order of current missions does not
    /// matter.
    /// </summary>
    private static List<int> Ids(List<PlayerMission> missions)
    {
        var ids = missions.ConvertAll(m => m.MissionId);
        ids.Sort();
        return ids;
    }

    /// <summary>
    /// The limit is inclusive: 86399.9 seconds keep the missions and 86400 renew them. Five days
    /// give one renewal that starts at the present time, and stay below the seven days that would
    /// also renew the weekly side.
    /// </summary>
    [Theory]
    [InlineData(86399.9, false)]
    [InlineData(86400, true)]
    [InlineData(5 * 86400, true)]
    public void Daily_missions_renew_when_a_full_day_has_passed(double seconds, bool renewed)
    {
        using var f = new MissionFixture();
        var manager = Started(f);
        var daily = manager.active_DailyMissions[0];
        // Completing and then claiming sets both saved flags and fills CompletedMissions, which
        // gives the renewal something to undo.
        manager.MissionCompleted(manager.TrackerOf(daily)!);
        manager.MissionClaimed(daily);
        PlayerPrefs.SetInt("dailyWin", 3);
        PlayerPrefs.SetInt("weeklyWin", 7);
        // A copy, so the later comparison holds even if the manager refills its own list in place.
        var weekly = new List<PlayerMission>(manager.active_WeeklyMissions);

        f.Now = MissionFixture.Start.AddSeconds(seconds);
        manager.LoadCurrentMissions();

        Assert.Equal(3, manager.active_DailyMissions.Count);
        Assert.Equal(renewed, !PlayerPrefs.HasKey("dailyWin"));
        Assert.Equal(renewed ? TimeTracker.EncodeText(f.Now) : TimeTracker.EncodeText(MissionFixture.Start), PlayerPrefs.GetString("DailyMissionTime"));
        Assert.Equal(renewed ? 0 : 1, PlayerPrefs.GetInt("SaveMissionCompleted" + daily.MissionId));
        Assert.Equal(renewed ? 0 : 1, PlayerPrefs.GetInt("SaveMissionClaimed" + daily.MissionId));
        Assert.Equal(!renewed, manager.CompletedMissions.Contains(daily));
        // the weekly side is untouched either way
        Assert.Equal(7, PlayerPrefs.GetInt("weeklyWin"));
        Assert.Equal(Ids(weekly), Ids(manager.active_WeeklyMissions));
        Assert.Equal(TimeTracker.EncodeText(MissionFixture.Start), PlayerPrefs.GetString("WeeklyMissionTime"));
        // every current mission that is not done listens, exactly once
        foreach (var m in MissionFixture.Current(manager))
            Assert.Equal(m.Completed ? 0 : 1, manager.Trackers.FindAll(t => t.PlayerMission == m).Count);
    }

    [Fact]
    public void Weekly_period_renews_weekly_and_secret_missions_and_clears_their_counters()
    {
        using var f = new MissionFixture();
        var manager = Started(f);
        var secret = manager.active_SecretMissions[0];
        // This goal needs a single report, so the secret mission is done and has lost its tracker
        // before the week ends.
        MissionFixture.Report(Mission.SecretKillWearingHeroSkin);
        Assert.True(secret.Completed);
        PlayerPrefs.SetInt("weeklyKnockout", 40);
        PlayerPrefs.SetInt("secretDestroyWeapons", 2);
        // The key is spelled as the game saves it, so it must match letter for letter.
        PlayerPrefs.SetInt("enemyHelicpter", 2);

        f.Now = MissionFixture.Start.AddDays(7);
        manager.LoadCurrentMissions();

        Assert.Equal(3, manager.active_WeeklyMissions.Count);
        // The catalogue has one secret mission, so the renewal draws the same object again. It
        // must come back uncompleted and with a new tracker.
        Assert.Equal(new[] { secret }, manager.active_SecretMissions);
        Assert.False(secret.Completed);
        Assert.NotNull(manager.TrackerFor(Mission.SecretKillWearingHeroSkin));
        foreach (var key in new[] { "weeklyKnockout", "secretDestroyWeapons", "enemyHelicpter" }) Assert.False(PlayerPrefs.HasKey(key));
        string now = TimeTracker.EncodeText(f.Now);
        Assert.Equal(now, PlayerPrefs.GetString("WeeklyMissionTime"));
        Assert.Equal(now, PlayerPrefs.GetString("SecretMissionTime"));
        // a week is also a day
        Assert.Equal(now, PlayerPrefs.GetString("DailyMissionTime"));
    }

    [Fact]
    public void A_clock_read_in_universal_time_counts_the_same_elapsed_time()
    {
        using var f = new MissionFixture();
        var manager = Started(f);
        var daily = new List<PlayerMission>(manager.active_DailyMissions);
        // 23 hours on, read from a clock that gives universal time
        f.Now = MissionFixture.Start.ToUniversalTime().AddHours(23);
        manager.LoadCurrentMissions();
        Assert.Equal(Ids(daily), Ids(manager.active_DailyMissions));
        Assert.Equal(TimeTracker.EncodeText(MissionFixture.Start), PlayerPrefs.GetString("DailyMissionTime"));
    }

    /// <summary>
    /// The last two cases are a word and a number of 23 digits, too large for 64 bits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("99999999999999999999999")]
    public void A_damaged_period_start_renews_that_kind_and_stores_a_good_start(string stored)
    {
        using var f = new MissionFixture();
        Started(f);
        PlayerPrefs.SetString("DailyMissionTime", stored);
        // One hour is far from a full day, so a renewal here can come only from the unreadable
        // start. The weekly start is intact and must stay as it was.
        f.Now = MissionFixture.Start.AddHours(1);
        MissionManager.instance = null;

        var manager = f.StartManager()!;

        Assert.Equal(3, manager.active_DailyMissions.Count);
        Assert.Equal(TimeTracker.EncodeText(f.Now), PlayerPrefs.GetString("DailyMissionTime"));
        Assert.Equal(TimeTracker.EncodeText(MissionFixture.Start), PlayerPrefs.GetString("WeeklyMissionTime"));
    }

    [Fact]
    public void Opening_the_screen_again_adds_no_second_tracker()
    {
        using var f = new MissionFixture();
        var manager = Started(f);
        manager.LoadActiveMissionOnUI();
        manager.LoadActiveMissionOnUI();
        // Seven is three daily, three weekly and one secret. A second tracker on a mission would
        // count each report twice.
        Assert.Equal(7, manager.Trackers.Count);
    }

    [Fact]
    public void Lost_active_flags_are_made_good_on_the_next_load_without_touching_the_periods()
    {
        using var f = new MissionFixture();
        var manager = Started(f);
        foreach (var m in manager.AllPlayerMissions)
        {
            // The flag is lost in both places, as unreadable text in the store and as false in
            // memory, so the next manager finds no current mission and has to draw again.
            PlayerPrefs.SetString("SaveMissionActive" + m.MissionId, "junk");
            m.Active = false;
        }
        // This count tells filling empty slots from a renewal: a renewal would delete it and store
        // a new period start.
        PlayerPrefs.SetInt("dailyWin", 2);
        f.Now = MissionFixture.Start.AddHours(2);
        MissionManager.instance = null;

        manager = f.StartManager()!;

        Assert.Equal(3, manager.active_DailyMissions.Count);
        Assert.Equal(3, manager.active_WeeklyMissions.Count);
        Assert.Single(manager.active_SecretMissions);
        Assert.Equal(2, PlayerPrefs.GetInt("dailyWin"));
        Assert.Equal(TimeTracker.EncodeText(MissionFixture.Start), PlayerPrefs.GetString("DailyMissionTime"));
    }
}
