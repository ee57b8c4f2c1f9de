using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.core;

namespace RagBrawl.Game.Tests.missions;

/// <summary>A fresh install with a clock the test moves and a mission catalogue of its choosing.</summary>
public sealed class MissionFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 23, 14, 30, 15, 250, DateTimeKind.Local);

    public ProgressFixture Progress { get; } = new();
    private DateTime now;

    /// <summary>The game clock; setting it moves the clock to that instant.</summary>
    public DateTime Now
    {
        get => now;
        set
        {
            now = value;
            Progress.Rt.Clock.Fix(value);
        }
    }

    public MissionFixture(int barSessions = 4)
    {
        Now = Start;
        new GameObject("TimeTracker").AddComponent<TimeTracker>();
        PlayerPrefs.SetInt(GameData.BAR_SESSION, barSessions);
    }

    /// <summary>Registers one definition per goal, as files named in that order would load.</summary>
    public void Catalogue(params (MissionType type, Mission goal, int level)[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var (type, goal, level) = rows[i];
            var m = new PlayerMission { MissionId = i, missionType = type, mission = goal, missionText = goal.ToString(), requiredPlayerLevel = level };
            Progress.Rt.Resources.Register(PlayerMission.DIR_CREATED_MISSIONS, "Mission " + i.ToString("00", CultureInfo.InvariantCulture), m);
        }
    }

    /// <summary>Exactly as many missions of each kind as a draw takes, so all of them become current.</summary>
    public void AllCurrent(Mission daily = Mission.DailyWin, Mission weekly = Mission.WeeklyKnockout, Mission secret = Mission.SecretKillWearingHeroSkin) =>
        Catalogue(
            (MissionType.Daily, daily, 1), (MissionType.Daily, Mission.DailyPlayerSpring, 1), (MissionType.Daily, Mission.DailyLevelUp, 1),
            (MissionType.Weekly, weekly, 1), (MissionType.Weekly, Mission.WeeklyBuySkin, 1), (MissionType.Weekly, Mission.WeeklyBuyWeapon, 1),
            (MissionType.Secret, secret, 1));

    /// <summary>The real catalogue of the game's assets folder.</summary>
    public void GameCatalogue()
    {
        var source = Path.Combine(ResourceStore.DefaultRoot, PlayerMission.DIR_CREATED_MISSIONS);
        var target = Directory.CreateDirectory(Path.Combine(Progress.AssetsDir, PlayerMission.DIR_CREATED_MISSIONS));
        foreach (var file in Directory.GetFiles(source, "*.json")) File.Copy(file, Path.Combine(target.FullName, Path.GetFileName(file)));
    }

    public MissionManager? StartManager()
    {
        new GameObject("MissionManager").AddComponent<MissionManager>();
        return MissionManager.Live;
    }

    public static void Report(Mission goal, int times = 1)
    {
        for (int i = 0; i < times; i++) MissionsReportListener.Instance.ReceiveReportOnMission(goal);
    }

    public static List<PlayerMission> Current(MissionManager m)
    {
        var all = new List<PlayerMission>();
        all.AddRange(m.active_DailyMissions);
        all.AddRange(m.active_WeeklyMissions);
        all.AddRange(m.active_SecretMissions);
        return all;
    }

    public void Dispose()
    {
        Progress.Dispose();
    }
}
