/*
 * Runs the analytics components against a real log on disk and reads back what they wrote. The
 * constructor deletes the log, then boots a scene holding the initializer and the event manager;
 * tests report through Events and check the result with Lines(), which parses one JSON object per
 * line. xUnit makes a new instance for each test case, so a case starts without a log, and Dispose
 * ends the runtime before it deletes the file. The log path, the preferences and the component
 * instances are shared by the whole process, so state set here must not outlive the test.
 */
using System.Text.Json;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ServiceBed bed = new();
    private readonly string log = ServiceFiles.InDataFolder(AnalyticsLog.FileName);

    public AnalyticsTests()
    {
        // Deleted before the boot, not after, so that a line written while the scene starts would
        // still be seen by the test. File.Delete does nothing when the file is absent.
        File.Delete(log);
        bed.Load(0, "Boot", _ =>
        {
            new GameObject(nameof(AnalyticsInitializer)).AddComponent<AnalyticsInitializer>();
            new GameObject(nameof(AnalyticsEventManager)).AddComponent<AnalyticsEventManager>();
        });
    }

    public void Dispose()
    {
        bed.Dispose();
        File.Delete(log);
    }

    private static AnalyticsEventManager Events => AnalyticsEventManager.instance!;

    /// <summary>Every line of the log, each parsed on its own so a line that is not JSON fails the test.</summary>
    private List<(string status, string level, string name, int value)> Lines()
    {
        var rows = new List<(string, string, string, int)>();
        foreach (string line in File.ReadAllLines(log))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            // The time differs from run to run, so only its being a readable date is checked; it
            // is left out of the returned row.
            Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _));
            rows.Add((e.GetProperty("status").GetString()!, e.GetProperty("level").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("value").GetInt32()));
        }
        return rows;
    }

    [Fact]
    public void A_level_start_sends_the_four_counts_in_order()
    {
        PlayerPrefs.SetInt(GameData.WON_ROUNDS, 5);
        PlayerPrefs.SetInt(GameData.LOST_ROUNDS, 3);
        PlayerPrefs.SetInt(SaveData.TOTAL_SCORE, 1234);

        Events.ReportLevelStart("气球");

        // The total is derived: 5 won + 3 lost = 8. It comes first, and the order of the rows is
        // part of the check.
        Assert.Equal(
            [("start", "气球", "Total Rounds", 8), ("start", "气球", "Won Rounds", 5), ("start", "气球", "Lost Rounds", 3), ("start", "气球", "Total Score", 1234)],
            Lines());
    }

    [Fact]
    public void Counts_from_a_tampered_save_do_not_wrap_the_total()
    {
        // Plain int addition of int.MaxValue + 2 would wrap to a negative number; the sum has to
        // stop at int.MaxValue instead. Row 0 is the total.
        PlayerPrefs.SetInt(GameData.WON_ROUNDS, int.MaxValue);
        PlayerPrefs.SetInt(GameData.LOST_ROUNDS, 2);
        Events.ReportLevelStart("Hospital");
        Assert.Equal(int.MaxValue, Lines()[0].value);
    }

    [Theory]
    [InlineData(true, "complete", "Won", 6, 450)]
    [InlineData(false, "fail", "Lost", 4, 0)]
    public void A_level_end_sends_its_result_and_score(bool won, string status, string name, int count, int score)
    {
        // The score is 450 in both cases, yet the lost level must report 0, so a loss has to
        // ignore the played score. The counts 6 and 4 differ so that reading the wrong key shows
        // up.
        new GameObject(nameof(GameData)).AddComponent<GameData>().playedLevelScore = 450;
        PlayerPrefs.SetInt(GameData.WON_ROUNDS, 6);
        PlayerPrefs.SetInt(GameData.LOST_ROUNDS, 4);

        Events.ReportLevelComplete("Hospital", won);

        Assert.Equal([(status, "Hospital", name, count), (status, "Hospital", "Level Score", score)], Lines());
    }

    [Fact]
    public void Names_that_need_escaping_stay_one_valid_line_each()
    {
        // The quote, line break, backslash and control character would break the JSON or split a
        // record over two lines if written raw. The six rows expected are two from the level end
        // and four from the level start.
        const string name = "Ship \"B\"\nline\\two\u0001";
        Events.ReportLevelComplete(name, false);
        Events.ReportLevelStart(name);
        var rows = Lines();
        Assert.Equal(6, rows.Count);
        Assert.All(rows, r => Assert.Equal(name, r.level));
    }

    [Fact]
    public void Without_a_started_service_events_are_dropped()
    {
        // The event manager stays alive while its service goes, so the report has nowhere to go
        // and must neither throw nor create the log.
        GameObject.Destroy(AnalyticsInitializer.instance!.GameObject);
        bed.Runtime.StepFrames(1);
        Events.ReportLevelStart("Hospital");
        Assert.False(File.Exists(log));
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_newer_starter_replaces_the_older_and_a_second_event_manager_goes()
    {
        // The two components settle duplicates in opposite ways: the newest initializer wins,
        // while the first event manager stays. Four lines at the end, not eight, show that a
        // report is written once after the swap.
        var olderStarter = AnalyticsInitializer.instance!;
        var firstEvents = Events;
        var newerStarter = new GameObject("newer").AddComponent<AnalyticsInitializer>();
        var secondEvents = new GameObject("second").AddComponent<AnalyticsEventManager>();
        bed.Runtime.StepFrames(1);

        Assert.True(olderStarter.GameObject.IsDestroyed);
        Assert.Same(newerStarter, AnalyticsInitializer.instance);
        Assert.True(secondEvents.GameObject.IsDestroyed);
        Assert.Same(firstEvents, AnalyticsEventManager.instance);
        Events.ReportLevelStart("Hospital");
        Assert.Equal(4, Lines().Count);
    }

    [Fact]
    public void A_full_log_is_moved_aside_and_a_fresh_one_begun()
    {
        // MaxBytes spaces plus the line break put the log one byte over the limit. Were it not
        // moved aside, Lines() would meet the blank line and fail to parse it.
        File.WriteAllText(log, new string(' ', (int)AnalyticsLog.MaxBytes) + "\n");
        Events.ReportLevelComplete("Hospital", false);
        Assert.Equal(2, Lines().Count);
        Assert.True(File.Exists(log + ".1"));
        // Dispose removes only the log itself, so the file moved aside is deleted here.
        File.Delete(log + ".1");
    }

    [Fact]
    public void A_log_that_cannot_be_written_loses_the_event_not_the_game()
    {
        // A plain file takes the place of the log's folder, so no path beneath it can be opened on
        // whatever system runs the test. Neither call on the service may throw, and it must end up
        // not initialized.
        var blocked = Path.Combine(Path.GetTempPath(), "rb-analytics-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file where the folder should be");
        try
        {
            var service = new AnalyticsLog(Path.Combine(blocked, AnalyticsLog.FileName));
            service.Initialize();
            service.NewProgressionEvent(ProgressionStatus.Start, "Hospital", "Won Rounds", 1);
            Assert.False(service.Initialized);
        }
        finally
        {
            File.Delete(blocked);
        }
    }
}
