using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

/// <summary>
/// Sends the progression events of a level's start and end to the analytics service. Holds no state; the first
/// copy is kept and later ones destroyed. Without a started analytics service the events are dropped.
/// </summary>
public sealed class AnalyticsEventManager : Behaviour
{
    public static AnalyticsEventManager? instance { get => Persistent<AnalyticsEventManager>.Instance; set => Persistent<AnalyticsEventManager>.Instance = value; }

    public const string TotalRounds = "Total Rounds";
    public const string WonRounds = "Won Rounds";
    public const string LostRounds = "Lost Rounds";
    public const string TotalScore = "Total Score";
    public const string Won = "Won";
    public const string Lost = "Lost";
    public const string LevelScore = "Level Score";

    protected override void Awake() => Persistent.Register(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static IAnalyticsService? Service => AnalyticsInitializer.instance.IsAlive() ? AnalyticsInitializer.instance!.Service : null;

    public void ReportLevelStart(string currentLevelName)
    {
        var service = Service;
        if (service == null) return;
        string name = currentLevelName ?? "";
        int won = PlayerPrefs.GetInt(GameData.WON_ROUNDS);
        int lost = PlayerPrefs.GetInt(GameData.LOST_ROUNDS);
        // Summed wide so two huge counters from a tampered save cannot wrap round to a negative total.
        int total = (int)Math.Clamp((long)won + lost, int.MinValue, int.MaxValue);
        service.NewProgressionEvent(ProgressionStatus.Start, name, TotalRounds, total);
        service.NewProgressionEvent(ProgressionStatus.Start, name, WonRounds, won);
        service.NewProgressionEvent(ProgressionStatus.Start, name, LostRounds, lost);
        service.NewProgressionEvent(ProgressionStatus.Start, name, TotalScore, SaveData.Instance.GetTotalScore());
    }

    public void ReportLevelComplete(string currentLevelName, bool winRound)
    {
        var service = Service;
        if (service == null) return;
        string name = currentLevelName ?? "";
        if (winRound)
        {
            service.NewProgressionEvent(ProgressionStatus.Complete, name, Won, PlayerPrefs.GetInt(GameData.WON_ROUNDS));
            int score = GameData.instance.IsAlive() ? GameData.instance!.GetPlayedLevelScore() : 0;
            service.NewProgressionEvent(ProgressionStatus.Complete, name, LevelScore, score);
        }
        else
        {
            service.NewProgressionEvent(ProgressionStatus.Fail, name, Lost, PlayerPrefs.GetInt(GameData.LOST_ROUNDS));
            service.NewProgressionEvent(ProgressionStatus.Fail, name, LevelScore, 0);
        }
    }
}
