using BrixUtility;

namespace RagBrawl.Game;

/// <summary>
/// Receives every mission event of the scene. It records them in order; the mission counters that turn reports
/// into progress hook in here.
/// </summary>
public sealed class MissionsReportListener : Singleton<MissionsReportListener>
{
    public readonly List<Mission> receivedReports = new();

    public event Action<Mission>? ReportReceived;

    public void ReceiveReportOnMission(Mission goal)
    {
        receivedReports.Add(goal);
        ReportReceived?.Invoke(goal);
    }

    public int CountOf(Mission goal)
    {
        int n = 0;
        for (int i = 0; i < receivedReports.Count; i++) if (receivedReports[i] == goal) n++;
        return n;
    }
}
