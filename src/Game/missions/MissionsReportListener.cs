using BrixUtility;

namespace RagBrawl.Game.Missions;

/// <summary>
/// The one entry point of mission events. A report counts only while a current mission listens for its
/// goal; counted goals complete on the report that reaches their target, the others on their first report.
/// Every report is also recorded in order, for the screens and tests that look at what a round reported.
/// </summary>
public sealed class MissionsReportListener : Singleton<MissionsReportListener>
{
    public readonly List<Mission> receivedReports = new();

    public event Action<Mission>? ReportReceived;

    public void ReceiveReportOnMission(Mission goal)
    {
        receivedReports.Add(goal);
        ReportReceived?.Invoke(goal);

        if (goal == Mission.Null || !Enum.IsDefined(goal))
        {
            DebugLog.ShowLog("Mission Not Defined", goal);
            return;
        }
        var manager = MissionManager.Live;
        if (manager == null || manager.TrackerFor(goal) == null) return;

        if (MissionSessions.TryGetCounter(goal, out _, out _))
        {
            if (MissionSessions.Instance.AddFor(goal)) CallMissionComplete(goal);
        }
        else CallMissionComplete(goal);
    }

    public void CallMissionComplete(Mission goal)
    {
        var manager = MissionManager.Live;
        var tracker = manager?.TrackerFor(goal);
        if (tracker != null) manager!.MissionCompleted(tracker);
    }

    public int CountOf(Mission goal)
    {
        int n = 0;
        for (int i = 0; i < receivedReports.Count; i++) if (receivedReports[i] == goal) n++;
        return n;
    }
}
