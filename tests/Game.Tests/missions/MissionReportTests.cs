/*
 * Sends goal reports through MissionsReportListener and checks how the manager's trackers count,
 * save and complete missions. A tracker exists for each current mission that is not yet done; it
 * raises a saved counter or completes at once, and is removed on completion. Completed missions
 * stay unclaimed until MissionClaimed is called. Most tests use a catalogue with exactly as many
 * missions as the draw takes, so the goal under test is certain to be current.
 */
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.core;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionReportTests
{
    /// <summary>
    /// Each row gives a goal, the PlayerPrefs key of its counter and the count that completes it.
    /// The keys are the names progress is saved under, so changing one in the game would lose a
    /// player's count.
    /// </summary>
    [Theory]
    [InlineData(Mission.DailyWin, "dailyWin", 5)]
    [InlineData(Mission.DailyRevive, "dailyRevive", 3)]
    [InlineData(Mission.DailyKnockout, "dailyKnockout", 15)]
    [InlineData(Mission.DailyStartWeapon, "dailyStartWeapon", 2)]
    [InlineData(Mission.DailyKillEnemies, "dailyKillEnemies", 6)]
    public void Daily_counter_completes_exactly_at_its_target(Mission goal, string key, int target) =>
        CompletesAt(f => f.AllCurrent(daily: goal), goal, key, target);

    /// <summary>
    /// The enemy-into goals use keys without the weekly prefix, so a key cannot be worked out from
    /// the name of its goal.
    /// </summary>
    [Theory]
    [InlineData(Mission.WeeklyKnockout, "weeklyKnockout", 50)]
    [InlineData(Mission.WeeklyWin, "weeklyWin", 25)]
    [InlineData(Mission.WeeklyRevive, "weeklyRevive", 12)]
    [InlineData(Mission.WeeklyStartWeapon, "weeklyStartWeapon", 8)]
    [InlineData(Mission.WeeklyLevelUp, "weeklyLevelUp", 5)]
    [InlineData(Mission.WeeklyKillEnemies, "weeklyKillEnemies", 24)]
    [InlineData(Mission.WeeklyHitEnemyWithEnemy, "weeklyHitEnemyWithEnemy", 5)]
    [InlineData(Mission.WeeklyEnemyIntoTrap, "enemyTrap", 5)]
    [InlineData(Mission.WeeklyEnemyIntoCrusher, "enemyCrusher", 5)]
    [InlineData(Mission.WeeklyEnemyIntoHelicopter, "enemyHelicpter", 5)]
    [InlineData(Mission.WeeklyEnemyIntoEngine, "enemyEngine", 5)]
    [InlineData(Mission.WeeklyEnemyIntoWater, "enemyWater", 5)]
    [InlineData(Mission.WeeklyEnemyIntoGiantBall, "enemyGiantBall", 5)]
    [InlineData(Mission.WeeklyEnemyIntoGoal, "enemyGoal", 5)]
    public void Weekly_counter_completes_exactly_at_its_target(Mission goal, string key, int target) =>
        CompletesAt(f => f.AllCurrent(weekly: goal), goal, key, target);

    [Fact]
    public void Secret_counter_completes_exactly_at_its_target() =>
        CompletesAt(f => f.AllCurrent(secret: Mission.SecretDestoryWeapons), Mission.SecretDestoryWeapons, "secretDestroyWeapons", 5);

    /// <summary>
    /// Tries one report below the target, the target itself and one beyond it. For DailyWin with
    /// target 5, four reports store 4 and leave it open, the fifth completes it, and a sixth leaves
    /// the stored count at 5.
    /// </summary>
    private static void CompletesAt(Action<MissionFixture> catalogue, Mission goal, string key, int target)
    {
        using var f = new MissionFixture();
        catalogue(f);
        var manager = f.StartManager()!;
        var mission = MissionFixture.Current(manager).Find(m => m.mission == goal)!;

        MissionFixture.Report(goal, target - 1);
        Assert.False(mission.Completed);
        Assert.Equal(target - 1, PlayerPrefs.GetInt(key));

        MissionFixture.Report(goal);
        Assert.True(mission.Completed);
        Assert.Equal(1, PlayerPrefs.GetInt("SaveMissionCompleted" + mission.MissionId));
        Assert.Contains(mission, manager.CompletedMissions);
        Assert.True(manager.HasAnyUnclaimedMission());

        // done: later reports neither count nor complete again
        MissionFixture.Report(goal);
        Assert.Equal(target, PlayerPrefs.GetInt(key));
        Assert.Single(manager.CompletedMissions);
    }

    [Theory]
    [InlineData(201, true)] // a hero skin of the catalogue
    [InlineData(20, false)] // a people skin
    public void Owning_a_hero_skin_completes_the_weekly_hero_mission(int id, bool completes)
    {
        using var f = new MissionFixture();
        f.AllCurrent(weekly: Mission.WeeklyUnlockHeroSkin);
        var manager = f.StartManager()!;
        f.Progress.StartCatalogue(new FakeCatalogue());
        var mission = MissionFixture.Current(manager).Find(m => m.mission == Mission.WeeklyUnlockHeroSkin)!;

        // No report is sent by the test: the purchase itself has to lead to one, and only for a
        // hero skin.
        SaveData.Instance.SaveItemPurchase(id);

        Assert.Equal(completes, mission.Completed);
    }

    [Theory]
    [InlineData(Mission.DailyPlayerSpring)]
    [InlineData(Mission.DailyWinWithOnlyOneKill)]
    [InlineData(Mission.DailyF117KillAll)]
    [InlineData(Mission.WeeklyBuySkin)]
    [InlineData(Mission.WeeklyUnlockHeroSkin)]
    [InlineData(Mission.SecretKillWearingHeroSkin)]
    public void Single_event_goals_complete_on_their_first_report(Mission goal)
    {
        using var f = new MissionFixture();
        // The goal sits in a daily slot whatever its own kind, because three daily missions for
        // three slots make it current every time. None of the other rows repeats a goal from the
        // cases above.
        f.Catalogue((MissionType.Daily, goal, 1), (MissionType.Daily, Mission.DailyWin, 1), (MissionType.Daily, Mission.DailyRevive, 1),
            (MissionType.Weekly, Mission.WeeklyWin, 1), (MissionType.Secret, Mission.SecretDestoryWeapons, 1));
        var manager = f.StartManager()!;
        var mission = manager.AllPlayerMissions[0];
        Assert.True(mission.Active);

        MissionFixture.Report(goal);

        Assert.True(mission.Completed);
        // Completion removes the tracker but does not claim the mission, which is a separate step.
        Assert.Null(manager.TrackerFor(goal));
        Assert.False(mission.Claimed);
    }

    [Fact]
    public void A_win_with_one_kill_does_not_complete_the_other_win_goals()
    {
        using var f = new MissionFixture();
        f.AllCurrent(daily: Mission.DailyWinWithOnlyOneKill, weekly: Mission.WeeklyWin);
        var manager = f.StartManager()!;
        // a win with two kills reports only the plain wins
        MissionFixture.Report(Mission.DailyWin);
        MissionFixture.Report(Mission.WeeklyWin);
        Assert.NotNull(manager.TrackerFor(Mission.DailyWinWithOnlyOneKill));
        // DailyWin is not in this catalogue, so its report must not even create a counter, while
        // WeeklyWin is current and counts to 1.
        Assert.False(PlayerPrefs.HasKey("dailyWin"));
        Assert.Equal(1, PlayerPrefs.GetInt("weeklyWin"));

        MissionFixture.Report(Mission.DailyWinWithOnlyOneKill);
        Assert.Null(manager.TrackerFor(Mission.DailyWinWithOnlyOneKill));
        // WeeklyWin stands at 1 of 25 and must go on listening after the other goal is done.
        Assert.NotNull(manager.TrackerFor(Mission.WeeklyWin));
    }

    [Fact]
    public void A_report_of_a_goal_that_is_not_current_changes_nothing()
    {
        using var f = new MissionFixture();
        f.AllCurrent();
        var manager = f.StartManager()!;
        // Counted after the manager has started, so the keys written by the first draw are already
        // included.
        int keys = PlayerPrefs.Store.Keys.Count;

        // 30 is beyond the weekly target of 25, so the goal would have completed if it had been
        // current.
        MissionFixture.Report(Mission.WeeklyWin, 30);
        MissionFixture.Report(Mission.DailyEnemyIntoWater);
        MissionFixture.Report(Mission.Null);
        MissionFixture.Report((Mission)99);

        Assert.Equal(keys, PlayerPrefs.Store.Keys.Count);
        Assert.Empty(manager.CompletedMissions);
        Assert.Equal(7, manager.Trackers.Count);
        // the record of reports keeps them all
        Assert.Equal(30, MissionsReportListener.Instance.CountOf(Mission.WeeklyWin));
    }

    /// <summary>
    /// A saved 4 needs one more report to reach 5. The text 4 and the number -20 both count as zero
    /// and need five; if -20 were taken as it is, 25 reports would be needed.
    /// </summary>
    [Theory]
    [InlineData("text", 5)]
    [InlineData("negative", 5)]
    [InlineData("resumed", 1)]
    public void A_counter_resumes_its_saved_count_and_damaged_counts_start_from_zero(string saved, int reportsToComplete)
    {
        using var f = new MissionFixture();
        switch (saved)
        {
            case "text": PlayerPrefs.SetString("dailyWin", "4"); break;
            case "negative": PlayerPrefs.SetInt("dailyWin", -20); break;
            default: PlayerPrefs.SetInt("dailyWin", 4); break;
        }
        // The saved value is in place before the manager starts, so the new tracker finds it.
        f.AllCurrent(daily: Mission.DailyWin);
        var manager = f.StartManager()!;
        var mission = manager.AllPlayerMissions[0];

        // In the resumed case this sends no report, which shows that loading a count of 4 does not
        // complete the mission by itself.
        MissionFixture.Report(Mission.DailyWin, reportsToComplete - 1);
        Assert.False(mission.Completed);
        MissionFixture.Report(Mission.DailyWin);
        Assert.True(mission.Completed);
    }

    [Fact]
    public void Claim_marks_and_saves_the_mission_and_clears_the_badge()
    {
        using var f = new MissionFixture();
        f.AllCurrent();
        var manager = f.StartManager()!;
        Assert.False(manager.HasAnyUnclaimedMission());
        MissionFixture.Report(Mission.SecretKillWearingHeroSkin);
        var secret = manager.active_SecretMissions[0];
        Assert.True(manager.HasAnyUnclaimedMission());

        manager.MissionClaimed(secret);

        Assert.False(manager.HasAnyUnclaimedMission());
        Assert.Equal(1, PlayerPrefs.GetInt("SaveMissionClaimed" + secret.MissionId));
        // A claimed mission keeps its slot; claiming draws no replacement.
        Assert.Contains(secret, manager.active_SecretMissions);
    }
}
