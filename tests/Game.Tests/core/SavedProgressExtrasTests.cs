/*
 * Checks saved timers, the score table, a score row and the save repair. Tests that add components
 * build a ProgressFixture first, which gives them a runtime and a preference store. The timer
 * tests also fix that runtime's clock at Now, so elapsed seconds come out as exact numbers. Stored
 * values are checked through the tracker's getters, PlayerPrefs or the fixture's store. The score
 * table tests need no fixture, because they read a static array.
 */
using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.core;

public sealed class TimeTrackerTests
{
    /// <summary>
    /// The Local kind matters here, because the encoding test expects the local flag bit and
    /// compares the ticks after conversion to universal time.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 14, 30, 15, 250, DateTimeKind.Local);

    private static TimeTracker Start(ProgressFixture f)
    {
        // The clock is fixed before the tracker exists, so anything it reads while waking up
        // already sees Now.
        f.Rt.Clock.Fix(Now);
        return new GameObject("TimeTracker").AddComponent<TimeTracker>();
    }

    [Fact]
    public void Encoded_time_marks_local_kind_and_counts_universal_ticks()
    {
        long value = long.Parse(TimeTracker.EncodeText(Now), CultureInfo.InvariantCulture);
        // DateTime's binary form keeps the kind in the top two bits and the ticks in the lower 62.
        // A local time sets bit 63 and so parses as a negative number; the unsigned view lets the
        // bits be tested one by one, and the mask 0x3FFF_FFFF_FFFF_FFFF drops both flags.
        ulong bits = unchecked((ulong)value);
        Assert.True((bits & (1UL << 63)) != 0);
        Assert.True((bits & (1UL << 62)) == 0);
        Assert.Equal(Now.ToUniversalTime().Ticks, (long)(bits & 0x3FFF_FFFF_FFFF_FFFFUL));
        Assert.Equal(Now.ToBinary(), value);
        Assert.Equal(Now, TimeTracker.Decode(value));
        Assert.Equal(DateTimeKind.Local, TimeTracker.Decode(value).Kind);
    }

    [Theory]
    [InlineData(100, 86300)]
    [InlineData(0, 86400)]
    [InlineData(90000, -3600)]
    public void Remaining_seconds_count_down_from_the_stored_time(int secondsAgo, float expected)
    {
        using var f = new ProgressFixture();
        var tracker = Start(f);
        // A fraction of a second more must be cut off, not rounded.
        string stored = TimeTracker.EncodeText(Now.AddSeconds(-secondsAgo).AddMilliseconds(-400));
        // With 100 seconds, the stored time lies 100.4 seconds back; the elapsed value is cut to
        // 100 and 86400 - 100 leaves 86300. With 90000 the result is -3600, so an expired timer
        // goes below zero instead of stopping there.
        Assert.Equal(secondsAgo, tracker.GetSecondsFromLastUpdate(stored));
        Assert.Equal(expected, tracker.GetRemainingSeconds(86400, stored));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    public void Unreadable_time_counts_as_long_expired(string stored)
    {
        using var f = new ProgressFixture();
        // The duration is a full week, 604800 seconds, so text that cannot be parsed must count as
        // more than a week old and must not throw.
        Assert.True(Start(f).GetRemainingSeconds(7 * 86400, stored) < 0);
    }

    [Theory]
    [InlineData(0, "DailyMissionTime")]
    [InlineData(1, "WeeklyMissionTime")]
    [InlineData(2, "SecretMissionTime")]
    public void Mission_times_are_kept_per_kind_once_the_timers_started(int type, string key)
    {
        using var f = new ProgressFixture();
        var tracker = Start(f);
        string then = TimeTracker.EncodeText(Now.AddDays(-2));
        // Saving works before the timers start: the text reaches the store at once, while the
        // getter goes on answering with the current time until timerStarted is 1.
        tracker.SaveLastMissionUpdateTime(type, then);
        Assert.Equal(then, PlayerPrefs.GetString(key));
        // Before the timers start every kind reads as now.
        Assert.Equal(TimeTracker.EncodeText(Now), tracker.GetLastMissionUpdateTime(type));
        PlayerPrefs.SetInt("timerStarted", 1);
        Assert.Equal(then, tracker.GetLastMissionUpdateTime(type));
        // Kind 7 has no stored time, so it reads as now even after the timers have started.
        Assert.Equal(TimeTracker.EncodeText(Now), tracker.GetLastMissionUpdateTime(7));
    }

    [Fact]
    public void Unknown_mission_kind_writes_nothing()
    {
        using var f = new ProgressFixture();
        var tracker = Start(f);
        tracker.SaveLastMissionUpdateTime(3, "1");
        // The whole store is checked, so creating the tracker must not write a key either.
        Assert.Empty(f.Store.Keys);
    }

    [Fact]
    public void Room_time_round_trips_and_a_second_tracker_removes_itself()
    {
        using var f = new ProgressFixture();
        var first = Start(f);
        first.SaveLastRoomUpdateTime("42");
        Assert.Equal("42", first.GetLastRoomUpdateTime());
        var second = new GameObject("copy").AddComponent<TimeTracker>();
        // The copy is checked after a frame has run, so its removal may wait until then; the
        // static instance must still be the first tracker.
        f.Rt.Step(1f / 60f);
        Assert.Same(first, TimeTracker.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }
}

public sealed class ScoreDataTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(500, 1350)]
    [InlineData(1000, 3695)]
    [InlineData(1250, 15240)]
    [InlineData(1400, 95979)]
    [InlineData(1498, 891397)]
    [InlineData(1499, 1156814)]
    public void Table_passes_through_the_anchor_points(int index, int score) =>
        Assert.Equal(score, ScoreData.scores[index]);

    [Theory]
    [InlineData(0, 500, 2.7)]
    [InlineData(500, 1000, 4.69)]
    [InlineData(1000, 1250, 46.18)]
    [InlineData(1250, 1400, 538.26)]
    [InlineData(1400, 1498, 8116.5)]
    public void Each_place_between_anchors_adds_the_segment_step_within_a_point(int from, int to, double step)
    {
        // Place 250 must lie within one point of 0 + 2.7 * 250 = 675. The tolerance is used even
        // at an anchor: 95979 + 8116.5 * 98 gives 891396, while the table holds 891397. Place 1499
        // lies outside these segments and is pinned by the anchor test.
        for (int i = from; i <= to; i++)
            Assert.InRange(ScoreData.scores[i], ScoreData.scores[from] + step * (i - from) - 1, ScoreData.scores[from] + step * (i - from) + 1);
    }

    [Fact]
    public void Table_has_1500_ascending_places()
    {
        Assert.Equal(1500, ScoreData.scores.Length);
        // The comparison is strict, so two neighbouring places with equal scores fail too.
        for (int i = 1; i < ScoreData.scores.Length; i++) Assert.True(ScoreData.scores[i] > ScoreData.scores[i - 1], $"place {i}");
    }
}

public sealed class RecordTests
{
    [Fact]
    public void Row_shows_score_rank_and_name_and_moves_down_one_place()
    {
        using var f = new ProgressFixture();
        var row = new GameObject("row").AddComponent<Core.Record>();
        row.SetRecodInfo(15240, 37, "Mira", null);
        Assert.Equal("15240", row.GetScoreText());
        Assert.Equal("# 37", row.GetRankText());
        Assert.Equal("Mira", row.fakeNameText);
        Assert.Null(row.flagImage);
        // Moving down adds one to the rank, 37 to 38, and the shown text must follow without
        // another SetRecodInfo call.
        row.ChangeRank();
        Assert.Equal(38, row.rank);
        Assert.Equal("# 38", row.GetRankText());
        row.SetRecodInfo(1, 2, "B", "flag_fr");
        Assert.Equal("flag_fr", row.flagImage);
        Assert.True(row.flagAtNativeSize);
    }
}

public sealed class SaveRepairTests
{
    // giant count (null = absent), item 1000 owned -> giant count, item 34 owned
    [Theory]
    [InlineData(10, false, 9, false)]
    [InlineData(10, true, 9, true)]
    [InlineData(11, true, 11, true)]
    [InlineData(9, false, 9, false)]
    [InlineData(null, false, 0, false)]
    public void Repair_trims_ten_giants_to_nine_and_pairs_skin_34_with_weapon_1000(int? giants, bool owns1000, int giantsAfter, bool owns34)
    {
        using var f = new ProgressFixture();
        // A null count leaves the key unset, which is how the last row gets 0 from GetInt.
        if (giants is int g) PlayerPrefs.SetInt("TypeUnlockedCountgiantSkin", g);
        if (owns1000) PlayerPrefs.SetInt("GiftItem1000", 1);
        // The preferences must be written before this line, because the repair runs while the
        // component is being added; no frame is stepped before the results are read.
        new GameObject("repair").AddComponent<SaveRepair>();
        Assert.Equal(giantsAfter, PlayerPrefs.GetInt("TypeUnlockedCountgiantSkin"));
        Assert.Equal(owns34, SaveData.Instance.HasPurchasedItem(34));
    }
}
