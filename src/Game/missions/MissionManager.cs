/*
 * Runs the life of the missions: loads them, restores their saved flags, renews kinds whose period
 * has run out and draws new ones. Awake builds the lists with InitAllMissions and then calls
 * LoadCurrentMissions, which can run again later and works through expiry, flags, lists, draws and
 * trackers in a fixed order. The flags live both on the PlayerMission objects and in
 * MissionStates, so a change has to reach both. A completed mission stays in its active list until
 * its period ends or it is re-rolled.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Missions;

/// <summary>
/// Keeps which missions are available, current, completed and claimed; renews each kind when its period
/// ends and draws new missions at random. Lives as long as the app, from the run in which missions unlock.
/// </summary>
public sealed class MissionManager : Behaviour
{
    public static MissionManager? instance { get => Persistent<MissionManager>.Instance; set => Persistent<MissionManager>.Instance = value; }

    public const int dailySecondsTime = 86400;
    public const int weeklySecondsTime = 604800;

    /// <summary>Missions unlock after this many stage-ups.</summary>
    public const int UnlockBarSessions = 3;

    /// <summary>
    /// How many missions of a kind should be current at once; a completed one still fills its
    /// place.
    /// </summary>
    public const int DailyDraw = 3, WeeklyDraw = 3, SecretDraw = 1;

    /// <summary>
    /// Loaded missions with a usable id, including those above the player's level; expiry clears
    /// the saved flags over this list.
    /// </summary>
    public List<PlayerMission> AllPlayerMissions = new();
    public List<PlayerMission> ValidPlayerMissions = new();
    public List<PlayerMission> available_DailyMissions = new();
    public List<PlayerMission> available_WeeklyMissions = new();
    public List<PlayerMission> available_SecretMissions = new();
    public List<PlayerMission> active_DailyMissions = new();
    public List<PlayerMission> active_WeeklyMissions = new();
    public List<PlayerMission> active_SecretMissions = new();
    public List<PlayerMission> CompletedMissions = new();
    /// <summary>
    /// Kept in step by hand with the MissionTracker components on this object: code that removes an
    /// entry must also call Exterminate.
    /// </summary>
    public List<MissionTracker> Trackers = new();

    /// <summary>The live manager; null before missions unlock.</summary>
    public static MissionManager? Live => instance.IsAlive() && !instance!.GameObject.DestroyPending ? instance : null;

    /// <summary>The app's timer keeper; one is made when the boot scene did not bring one.</summary>
    internal static TimeTracker Timer =>
        TimeTracker.instance.IsAlive() ? TimeTracker.instance! : new GameObject("TimeTracker").AddComponent<TimeTracker>();

    private static MissionStates States => MissionStates.Instance;

    /// <summary>Stage-ups so far; a damaged value counts as none.</summary>
    public static int BarSessions() => StoredValues.HasInt(GameData.BAR_SESSION) ? PlayerPrefs.GetInt(GameData.BAR_SESSION) : 0;

    /// <summary>
    /// Strictly greater, so 3 stage-ups leave missions locked and the fourth unlocks them.
    /// </summary>
    public static bool MissionsUnlocked => BarSessions() > UnlockBarSessions;

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;
        if (MissionsUnlocked)
        {
            InitAllMissions();
            LoadCurrentMissions();
        }
        else
        {
            // Cleared before the destroy so nothing reaches a manager that has not loaded its
            // missions.
            instance = null;
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // Another object may hold the slot by now, and its registration must survive this one's
        // end.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitAllMissions()
    {
        AllPlayerMissions = new List<PlayerMission>();
        ValidPlayerMissions = new List<PlayerMission>();
        available_DailyMissions = new List<PlayerMission>();
        available_WeeklyMissions = new List<PlayerMission>();
        available_SecretMissions = new List<PlayerMission>();
        active_DailyMissions = new List<PlayerMission>();
        active_WeeklyMissions = new List<PlayerMission>();
        active_SecretMissions = new List<PlayerMission>();
        CompletedMissions = new List<PlayerMission>();

        var loaded = Resources.LoadAll<PlayerMission>(PlayerMission.DIR_CREATED_MISSIONS);
        var ids = new HashSet<int>();
        // The level is one more than the stage-ups: with 4 stage-ups, missions requiring up to
        // level 5 are valid.
        int maxLevel = BarSessions() + 1;
        for (int i = 0; i < loaded.Length; i++)
        {
            var m = loaded[i];
            // without its own id a mission would take another's saved flags
            if (m.MissionId < 0 || !ids.Add(m.MissionId))
            {
                Log.Error($"Mission {m.ResourceName} is left out: {(m.MissionId < 0 ? "it has no id" : "its id " + m.MissionId + " is taken")}");
                continue;
            }
            AllPlayerMissions.Add(m);
            if (m.requiredPlayerLevel <= maxLevel) ValidPlayerMissions.Add(m);
        }
    }

    /// <summary>
    /// Refreshes everything from the saved data. The expiry checks come first because they write
    /// the flags that StatusBasedOnSaveData then reads; trackers come last so that fresh draws get
    /// one too.
    /// </summary>
    public void LoadCurrentMissions()
    {
        bool dailyExpired = AreDailyMissionExpired();
        bool weeklyExpired = AreWeeklyMissionExpired();
        StatusBasedOnSaveData();
        ListsBasedOnStatus();
        DropStaleTrackers();

        // Set to 1 after the first draw; until then InitFirstGame draws full sets and starts the
        // periods.
        if (PlayerPrefs.GetInt(TimeTracker.MISSION_TIMER_STARTED) == 1)
        {
            // An expired kind has no current mission left, so this draws it afresh; a kind short of missions
            // through lost flags is topped up instead of staying short until its period ends.
            if (dailyExpired || active_DailyMissions.Count < DailyDraw) TopUp(MissionType.Daily, DailyDraw);
            if (weeklyExpired || active_WeeklyMissions.Count < WeeklyDraw) TopUp(MissionType.Weekly, WeeklyDraw);
            // Secret missions have no expiry check of their own and renew with the weekly ones.
            if (weeklyExpired || active_SecretMissions.Count < SecretDraw) TopUp(MissionType.Secret, SecretDraw);
        }
        else
        {
            InitFirstGame();
            PlayerPrefs.SetInt(TimeTracker.MISSION_TIMER_STARTED, 1);
        }
        InitMissionTrackers();
    }

    private void Draw(MissionType type, int count)
    {
        for (int i = 0; i < count; i++) CreateNewMission(type);
    }

    private void TopUp(MissionType type, int count)
    {
        var active = ActiveList(type)!;
        // With 2 of 3 missions current this draws one; with an empty pool it stops short, since
        // CreateNewMission returns null.
        while (active.Count < count && CreateNewMission(type) != null) { }
    }

    /// <summary>
    /// More than a question: on expiry it restarts the period, clears the daily counters and sends
    /// the daily missions back to the pool in the saved data. The mission objects and the lists
    /// follow only when StatusBasedOnSaveData and ListsBasedOnStatus run afterwards.
    /// </summary>
    public bool AreDailyMissionExpired()
    {
        if (!HasExpired(MissionType.Daily, dailySecondsTime)) return false;
        MissionSessions.Instance.ResetDailySessions();
        foreach (var m in AllPlayerMissions)
            if (m.missionType == MissionType.Daily) States.SaveMissionAvailable(m.MissionId);
        return true;
    }

    public bool AreWeeklyMissionExpired()
    {
        if (!HasExpired(MissionType.Weekly, weeklySecondsTime)) return false;
        MissionSessions.Instance.ResetWeeklySessions();
        foreach (var m in AllPlayerMissions)
            if (m.missionType != MissionType.Daily) States.SaveMissionAvailable(m.MissionId);
        return true;
    }

    /// <summary>
    /// Measures from the kind's last saved update time; exactly 0 seconds left already counts as
    /// expired.
    /// </summary>
    private static bool HasExpired(MissionType type, int period)
    {
        var timer = Timer;
        return timer.GetRemainingSeconds(period, timer.GetLastMissionUpdateTime((int)type)) <= 0;
    }

    /// <summary>
    /// Copies saved flags onto the mission objects. Claimed is read only for completed missions, so
    /// for the others the value in memory stays as it was; check Completed together with Claimed.
    /// </summary>
    public void StatusBasedOnSaveData()
    {
        var states = States;
        foreach (var m in ValidPlayerMissions)
        {
            m.Active = states.IsMissionActive(m.MissionId);
            m.Completed = states.IsMissionCompleted(m.MissionId);
            if (m.Completed) m.Claimed = states.IsMissionClaimed(m.MissionId);
        }
    }

    /// <summary>
    /// Sorts the valid missions by their flags. Active wins even when the mission is also
    /// completed, so done missions keep their place; one that is completed but not active lands in
    /// no list. Clearing first lets this run repeatedly without duplicates.
    /// </summary>
    public void ListsBasedOnStatus()
    {
        available_DailyMissions.Clear();
        available_WeeklyMissions.Clear();
        available_SecretMissions.Clear();
        active_DailyMissions.Clear();
        active_WeeklyMissions.Clear();
        active_SecretMissions.Clear();
        foreach (var m in ValidPlayerMissions)
        {
            if (m.Active) ActiveList(m.missionType)?.Add(m);
            else if (!m.Completed) AvailableList(m.missionType)?.Add(m);
        }
    }

    public List<PlayerMission>? ActiveList(MissionType type) => type switch
    {
        MissionType.Daily => active_DailyMissions,
        MissionType.Weekly => active_WeeklyMissions,
        MissionType.Secret => active_SecretMissions,
        _ => null,
    };

    public List<PlayerMission>? AvailableList(MissionType type) => type switch
    {
        MissionType.Daily => available_DailyMissions,
        MissionType.Weekly => available_WeeklyMissions,
        MissionType.Secret => available_SecretMissions,
        _ => null,
    };

    public void InitFirstGame()
    {
        Draw(MissionType.Daily, DailyDraw);
        Draw(MissionType.Weekly, WeeklyDraw);
        Draw(MissionType.Secret, SecretDraw);
        string now = TimeTracker.EncodeText(TimeTracker.LocalNow());
        var timer = Timer;
        timer.SaveLastMissionUpdateTime((int)MissionType.Daily, now);
        timer.SaveLastMissionUpdateTime((int)MissionType.Secret, now);
        timer.SaveLastMissionUpdateTime((int)MissionType.Weekly, now);
    }

    /// <summary>
    /// One tracker per current mission that still waits for its goal. Loading twice adds no second tracker,
    /// and a completed mission gets none, so its reports are ignored.
    /// </summary>
    public void InitMissionTrackers()
    {
        AddTrackers(active_WeeklyMissions);
        AddTrackers(active_SecretMissions);
        AddTrackers(active_DailyMissions);
    }

    private void AddTrackers(List<PlayerMission> missions)
    {
        foreach (var m in missions)
            if (!m.Completed && TrackerOf(m) == null) AddTracker(m);
    }

    private void AddTracker(PlayerMission mission)
    {
        var tracker = GameObject.AddComponent<MissionTracker>();
        tracker.PlayerMission = mission;
        tracker.Mission = mission.mission;
        Trackers.Add(tracker);
    }

    public MissionTracker? TrackerOf(PlayerMission mission)
    {
        foreach (var t in Trackers)
            if (ReferenceEquals(t.PlayerMission, mission)) return t;
        return null;
    }

    /// <summary>The first tracker listening for <paramref name="goal"/>; null when none is.</summary>
    public MissionTracker? TrackerFor(Mission goal)
    {
        // When two current missions share a goal, the one tracked earlier is returned until its
        // tracker is gone.
        foreach (var t in Trackers)
            if (t.Mission == goal) return t;
        return null;
    }

    // A mission sent back to the pool by a new period keeps no tracker and is no longer counted as done.
    private void DropStaleTrackers()
    {
        for (int i = CompletedMissions.Count - 1; i >= 0; i--)
            if (!CompletedMissions[i].Completed) CompletedMissions.RemoveAt(i);

        for (int i = Trackers.Count - 1; i >= 0; i--)
        {
            var t = Trackers[i];
            // A tracker stays only for a mission that is active and not completed; a null
            // PlayerMission fails the pattern too, and its tracker is removed.
            if (t.PlayerMission is { Active: true, Completed: false }) continue;
            Trackers.RemoveAt(i);
            t.Exterminate();
        }
    }

    /// <summary>Draws a random available mission of the kind and makes it current; null when none is left.</summary>
    public PlayerMission? CreateNewMission(MissionType type)
    {
        var available = AvailableList(type);
        var active = ActiveList(type);
        if (available == null || active == null)
        {
            DebugLog.ShowLog("Mission Type is incorrect", type);
            return null;
        }
        if (available.Count == 0) return null;
        var picked = available[GameRandom.Range(0, available.Count)];
        // Taken out of the pool so that a later draw cannot pick it again; the active flag is then
        // set in memory and saved, so that the next load agrees.
        available.Remove(picked);
        if (!active.Contains(picked)) active.Add(picked);
        picked.Active = true;
        States.SaveMissionActive(picked.MissionId);
        return picked;
    }

    /// <summary>
    /// Reloads first, so a period that ended while the app was running is renewed before rows are
    /// made. The reload happens even when there is no missions screen.
    /// </summary>
    public void LoadActiveMissionOnUI()
    {
        LoadCurrentMissions();
        var ui = MissionUIManager.InstanceOrNull;
        if (ui == null) return;
        foreach (var m in active_WeeklyMissions) ui.CreateMissionUi(m);
        foreach (var m in active_SecretMissions) ui.CreateMissionUi(m);
        foreach (var m in active_DailyMissions) ui.CreateMissionUi(m);
    }

    public bool HasAnyUnclaimedMission() =>
        AnyUnclaimed(active_DailyMissions) || AnyUnclaimed(active_SecretMissions) || AnyUnclaimed(active_WeeklyMissions);

    private static bool AnyUnclaimed(List<PlayerMission> missions)
    {
        // Completed is tested too because Claimed may be left over from an earlier period.
        foreach (var m in missions)
            if (m.Completed && !m.Claimed) return true;
        return false;
    }

    /// <summary>
    /// The tracker is removed before the null check, so it goes even without a mission. The mission
    /// itself stays in its active list, now waiting for its claim.
    /// </summary>
    public void MissionCompleted(MissionTracker missionTracker)
    {
        var mission = missionTracker.PlayerMission;
        Trackers.Remove(missionTracker);
        missionTracker.Exterminate();
        if (mission == null) return;
        mission.Completed = true;
        // a claim from an earlier period of this run does not cover this completion
        mission.Claimed = States.IsMissionClaimed(mission.MissionId);
        if (!CompletedMissions.Contains(mission)) CompletedMissions.Add(mission);
        States.SaveMissionCompleted(mission.MissionId);
    }

    public void MissionClaimed(PlayerMission claimedMission)
    {
        claimedMission.Claimed = true;
        States.SaveMissionClaimed(claimedMission.MissionId);
    }

    /// <summary>Swaps a current mission for a new one of its kind; the old one cannot come back in this draw.</summary>
    public PlayerMission? MissionRerolled(PlayerMission reRolledMission)
    {
        // The saved flags and the ones in memory are cleared together; otherwise the next load
        // would bring the old mission back as current.
        States.SaveMissionAvailable(reRolledMission.MissionId);
        reRolledMission.Active = false;
        reRolledMission.Completed = false;
        reRolledMission.Claimed = false;
        var oldTracker = TrackerOf(reRolledMission);
        if (oldTracker != null)
        {
            Trackers.Remove(oldTracker);
            oldTracker.Exterminate();
        }

        // The old mission is still missing from the available list here, which is what keeps it
        // out of the draw; it joins the pool only afterwards. If nothing else is available, fresh
        // is null and the kind stays one short until a later LoadCurrentMissions can top it up.
        var type = reRolledMission.missionType;
        var fresh = CreateNewMission(type);
        if (fresh != null)
        {
            if (TrackerOf(fresh) == null) AddTracker(fresh);
            MissionUIManager.InstanceOrNull?.CreateMissionUi(fresh);
        }
        ActiveList(type)?.Remove(reRolledMission);
        var available = AvailableList(type);
        if (available != null && !available.Contains(reRolledMission)) available.Add(reRolledMission);
        return fresh;
    }
}
