/*
 * Plays a real round in a LevelBed to check that winning it reaches the mission counters without a
 * report sent by the test. Missions are unlocked and DailyWin is made current before the round
 * starts; then all opponents fall and the saved counts are read.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionRoundTests
{
    [Fact]
    public void A_won_round_counts_towards_the_current_win_mission_only()
    {
        using var bed = new LevelBed();
        PlayerPrefs.SetInt(GameData.BAR_SESSION, 4);
        MissionManager.instance = null;
        var manager = new GameObject("MissionManager").AddComponent<MissionManager>();
        // The draw is random, so the first daily slot is rerolled until DailyWin turns up. The
        // limit of 500 ends the loop if it never does, and the check below then fails.
        for (int i = 0; i < 500 && !manager.active_DailyMissions.Exists(m => m.mission == Mission.DailyWin); i++)
            manager.MissionRerolled(manager.active_DailyMissions[0]);
        var weeklyWinCurrent = manager.active_WeeklyMissions.Exists(m => m.mission == Mission.WeeklyWin);
        Assert.Contains(manager.active_DailyMissions, m => m.mission == Mission.DailyWin);

        bed.Start();
        foreach (var o in bed.Opponents) o.FallOff();
        bed.Frames(2);

        Assert.True(bed.Events.RoundIsOver);
        Assert.Equal(1, PlayerPrefs.GetInt("dailyWin"));
        // Whether WeeklyWin was drawn varies, so its counter must exist exactly when that mission
        // is current.
        Assert.Equal(weeklyWinCurrent, PlayerPrefs.HasKey("weeklyWin"));
        Assert.NotNull(manager.TrackerFor(Mission.DailyWin));
    }
}
