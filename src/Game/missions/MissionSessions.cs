/*
 * Counts events for goals that take more than one, in saved integers that outlast the app run. An
 * Add method goes through AddFor, which looks up the goal's key and target in TryGetCounter,
 * raises the count and tells the caller whether the target is reached; completing the mission is
 * left to the caller. MissionManager calls ResetDailySessions or ResetWeeklySessions when a period
 * has ended, which saves the new start time and deletes that period's counters.
 */
using BrixUtility;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Missions;

/// <summary>
/// The saved counters of the missions that need several events. They are cleared only when their period
/// ends, so a mission drawn again in the same period picks up its old count.
/// </summary>
public sealed class MissionSessions : Singleton<MissionSessions>
{
    /// <summary>
    /// These strings are the keys in PlayerPrefs, so changing one, even its spelling, loses the
    /// count players have saved under it.
    /// </summary>
    public const string DAILY_REVIVE = "dailyRevive";
    public const string DAILY_WIN = "dailyWin";
    public const string DAILY_KNOCKOUT = "dailyKnockout";
    public const string DAILY_STARTWEAPON = "dailyStartWeapon";
    public const string DAILY_KILLENEMIES = "dailyKillEnemies";
    public const string WEEKLY_REVIVE = "weeklyRevive";
    public const string WEEKLY_WIN = "weeklyWin";
    public const string WEEKLY_STARTWEAPON = "weeklyStartWeapon";
    public const string WEEKLY_LEVELUP = "weeklyLevelUp";
    public const string WEEKLY_KILLENEMIES = "weeklyKillEnemies";
    public const string WEEKLY_KNOCKOUT = "weeklyKnockout";
    public const string WEEKLY_HIT_ENEMY_WITH_ENEMY = "weeklyHitEnemyWithEnemy";
    /// <summary>
    /// The keys from here to WEEKLY_ENEMY_INTO_GOAL carry no period in their text; being listed in
    /// WeeklySessions is what makes them weekly.
    /// </summary>
    public const string WEEKLY_ENEMY_INTO_TRAP = "enemyTrap";
    public const string WEEKLY_ENEMY_INTO_CRUSHER = "enemyCrusher";
    public const string WEEKLY_ENEMY_INTO_HELICOPTER = "enemyHelicpter";
    public const string WEEKLY_ENEMY_INTO_ENGINE = "enemyEngine";
    public const string WEEKLY_ENEMY_INTO_WATER = "enemyWater";
    public const string WEEKLY_ENEMY_INTO_GIANTBALL = "enemyGiantBall";
    public const string WEEKLY_ENEMY_INTO_GOAL = "enemyGoal";
    public const string SECRET_DESTROY_WEAPONS = "secretDestroyWeapons";

    /// <summary>
    /// Keys deleted when the daily period ends. A new daily counter must be added here as well as
    /// in TryGetCounter, or its count would carry over into the next period.
    /// </summary>
    public static readonly string[] DailySessions =
    {
        DAILY_REVIVE, DAILY_WIN, DAILY_KNOCKOUT, DAILY_STARTWEAPON, DAILY_KILLENEMIES,
    };

    /// <summary>
    /// The secret counter belongs here because secret missions renew with the weekly ones.
    /// </summary>
    public static readonly string[] WeeklySessions =
    {
        WEEKLY_REVIVE, WEEKLY_WIN, WEEKLY_STARTWEAPON, WEEKLY_LEVELUP, WEEKLY_KILLENEMIES, WEEKLY_KNOCKOUT,
        WEEKLY_HIT_ENEMY_WITH_ENEMY, WEEKLY_ENEMY_INTO_CRUSHER, WEEKLY_ENEMY_INTO_TRAP, WEEKLY_ENEMY_INTO_HELICOPTER,
        WEEKLY_ENEMY_INTO_ENGINE, WEEKLY_ENEMY_INTO_WATER, WEEKLY_ENEMY_INTO_GIANTBALL, WEEKLY_ENEMY_INTO_GOAL,
        SECRET_DESTROY_WEAPONS,
    };

    /// <summary>The counter and target of a goal that needs several events; false for goals done on one report.</summary>
    public static bool TryGetCounter(Mission goal, out string key, out int target)
    {
        (key, target) = goal switch
        {
            Mission.DailyRevive => (DAILY_REVIVE, 3),
            Mission.DailyWin => (DAILY_WIN, 5),
            Mission.DailyKnockout => (DAILY_KNOCKOUT, 15),
            Mission.DailyStartWeapon => (DAILY_STARTWEAPON, 2),
            Mission.DailyKillEnemies => (DAILY_KILLENEMIES, 6),
            Mission.WeeklyRevive => (WEEKLY_REVIVE, 12),
            Mission.WeeklyWin => (WEEKLY_WIN, 25),
            Mission.WeeklyStartWeapon => (WEEKLY_STARTWEAPON, 8),
            Mission.WeeklyLevelUp => (WEEKLY_LEVELUP, 5),
            Mission.WeeklyKillEnemies => (WEEKLY_KILLENEMIES, 24),
            Mission.WeeklyKnockout => (WEEKLY_KNOCKOUT, 50),
            Mission.WeeklyHitEnemyWithEnemy => (WEEKLY_HIT_ENEMY_WITH_ENEMY, 5),
            Mission.WeeklyEnemyIntoTrap => (WEEKLY_ENEMY_INTO_TRAP, 5),
            Mission.WeeklyEnemyIntoCrusher => (WEEKLY_ENEMY_INTO_CRUSHER, 5),
            Mission.WeeklyEnemyIntoHelicopter => (WEEKLY_ENEMY_INTO_HELICOPTER, 5),
            Mission.WeeklyEnemyIntoEngine => (WEEKLY_ENEMY_INTO_ENGINE, 5),
            Mission.WeeklyEnemyIntoWater => (WEEKLY_ENEMY_INTO_WATER, 5),
            Mission.WeeklyEnemyIntoGiantBall => (WEEKLY_ENEMY_INTO_GIANTBALL, 5),
            Mission.WeeklyEnemyIntoGoal => (WEEKLY_ENEMY_INTO_GOAL, 5),
            Mission.SecretDestoryWeapons => (SECRET_DESTROY_WEAPONS, 5),
            _ => ("", 0),
        };
        // The fallback case leaves an empty key and target 0, which gives false; the listed
        // targets run from 2 to 50 and give true.
        return target > 0;
    }

    /// <summary>The saved count; absent, damaged or negative values read as 0.</summary>
    public static int Count(string key) => StoredValues.HasInt(key) ? Math.Max(0, PlayerPrefs.GetInt(key)) : 0;

    /// <summary>Counts one event; true once the count has reached <paramref name="target"/>.</summary>
    private static bool Add(string key, int target)
    {
        // Starting from Count means a damaged or negative value is replaced by 1 on the next
        // event.
        int count = Count(key);
        // At int.MaxValue the count stands still; one more would wrap to a negative number, which
        // Count reads as 0.
        if (count < int.MaxValue) count++;
        PlayerPrefs.SetInt(key, count);
        // With target 3 the first two events give false, the third gives true, and so does each
        // later one until the counter is cleared.
        return count > target - 1;
    }

    /// <summary>Counts one event of a counted goal; false for goals without a counter.</summary>
    public bool AddFor(Mission goal) => TryGetCounter(goal, out var key, out int target) && Add(key, target);

    /// <summary>
    /// The Add methods from here on differ only in the goal they pass. They raise the saved count
    /// whether or not a mission with that goal is current, since nothing here asks MissionManager.
    /// </summary>
    public bool AddDailyRevive() => AddFor(Mission.DailyRevive);
    public bool AddDailyWins() => AddFor(Mission.DailyWin);
    public bool AddDailyKnockOut() => AddFor(Mission.DailyKnockout);
    public bool AddDailyStartWeapon() => AddFor(Mission.DailyStartWeapon);
    public bool AddDailyKills() => AddFor(Mission.DailyKillEnemies);
    public bool AddWeeklyRevive() => AddFor(Mission.WeeklyRevive);
    public bool AddWeeklyWin() => AddFor(Mission.WeeklyWin);
    public bool AddWeeklyStartWeapon() => AddFor(Mission.WeeklyStartWeapon);
    public bool AddWeeklyLevelUp() => AddFor(Mission.WeeklyLevelUp);
    public bool AddWeeklyKills() => AddFor(Mission.WeeklyKillEnemies);
    public bool AddWeeklyKnockout() => AddFor(Mission.WeeklyKnockout);
    public bool AddWeeklyHitEnemyWithEnemy() => AddFor(Mission.WeeklyHitEnemyWithEnemy);
    public bool AddWeeklyEnemyIntoTrap() => AddFor(Mission.WeeklyEnemyIntoTrap);
    public bool AddWeeklyEnemyIntoCrusher() => AddFor(Mission.WeeklyEnemyIntoCrusher);
    public bool AddWeeklyEnemyIntoHelicpter() => AddFor(Mission.WeeklyEnemyIntoHelicopter);
    public bool AddWeeklyEnemyIntoEngine() => AddFor(Mission.WeeklyEnemyIntoEngine);
    public bool AddWeeklyEnemyIntoWater() => AddFor(Mission.WeeklyEnemyIntoWater);
    public bool AddWeeklyEnemyIntoGiantBall() => AddFor(Mission.WeeklyEnemyIntoGiantBall);
    public bool AddWeeklyEnemyIntoGoal() => AddFor(Mission.WeeklyEnemyIntoGoal);
    public bool AddSecretDestroyedWeapon() => AddFor(Mission.SecretDestoryWeapons);

    /// <summary>A new daily period starts now; the daily counters go.</summary>
    public void ResetDailySessions()
    {
        // Timer makes a TimeTracker if none is alive, so the reset does not depend on the boot
        // scene. Deleted keys read as 0 in Count.
        MissionManager.Timer.SaveLastMissionUpdateTime((int)MissionType.Daily, TimeTracker.EncodeText(TimeTracker.LocalNow()));
        foreach (var key in DailySessions) PlayerPrefs.DeleteKey(key);
    }

    /// <summary>A new weekly (and secret) period starts now; the weekly and secret counters go.</summary>
    public void ResetWeeklySessions()
    {
        // One timestamp for both kinds keeps the secret and weekly periods in step; MissionManager
        // checks only the weekly time for expiry.
        string now = TimeTracker.EncodeText(TimeTracker.LocalNow());
        var timer = MissionManager.Timer;
        timer.SaveLastMissionUpdateTime((int)MissionType.Secret, now);
        timer.SaveLastMissionUpdateTime((int)MissionType.Weekly, now);
        foreach (var key in WeeklySessions) PlayerPrefs.DeleteKey(key);
    }
}
