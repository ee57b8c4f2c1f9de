/*
 * Names the three kinds of mission and the goals a mission can have, which the mission classes use
 * to pick lists, timers and counters.
 */
namespace RagBrawl.Game.Missions;

/// <summary>
/// The number is passed to the timer to tell the kinds' last update times apart, so renumbering
/// would mix up saved period starts.
/// </summary>
public enum MissionType { Daily = 0, Weekly = 1, Secret = 2 }

/// <summary>The goal of a mission.</summary>
public enum Mission
{
    /// <summary>
    /// Null matches no counter in MissionSessions.
    /// </summary>
    Null = 0, DailyRevive = 1, DailyPlayerSpring = 2, DailyKnockout = 3, DailyWin = 4, DailyStartWeapon = 5,
    WeeklyBuySkin = 6, WeeklyUnlockHeroSkin = 7, WeeklyBuyWeapon = 8, WeeklyWin = 9, WeeklyRevive = 10,
    WeeklyStartWeapon = 11, SecretKillWearingHeroSkin = 12, WeeklyLevelUp = 13, DailyLevelUp = 14,
    DailyHitEnemyWithEnemy = 15, DailyKillEnemies = 16, WeeklyKillEnemies = 17, WeeklyKnockout = 18,
    WeeklyHitEnemyWithEnemy = 19, DailyEnemyIntoTrap = 20, DailyEnemyIntoCrusher = 21, DailyEnemyIntoHelicopter = 22,
    DailyEnemyIntoWater = 23, DailyEnemyIntoEngine = 24, WeeklyEnemyIntoTrap = 25, WeeklyEnemyIntoCrusher = 26,
    WeeklyEnemyIntoHelicopter = 27, WeeklyEnemyIntoWater = 28, WeeklyEnemyIntoEngine = 29, WeeklyEnemyIntoGoal = 30,
    WeeklyEnemyIntoGiantBall = 31, DailyEnemyIntoGoal = 32, DailyEnemyIntoGiantBall = 33, DailyWinTrain = 34,
    DailyWinBalloon = 35, DailyWinWithOnlyOneKill = 36, DailyF117KillAll = 37, SecretDestoryWeapons = 38,
}
