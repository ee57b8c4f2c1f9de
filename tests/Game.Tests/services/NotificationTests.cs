/*
 * Drives the reminders component and the notification center with a clock the tests move by hand.
 * StartGame() boots a scene with the component and gives it a center; the component then schedules
 * its reminders, which are kept in PlayerPrefs under LocalNotificationCenter.StoreKey. Checks go
 * through a new center from NewCenter(), so they see what was stored and not what one object
 * remembers. The service bed clears the preferences before and after a test, which makes the first
 * start in a test a first game unless the test stores the flag itself.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.services;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Local time, because the fire times are compared with it directly and DateTime equality looks
    /// at the ticks and ignores the kind. A UTC value would match only on a machine whose zone has
    /// no offset.
    /// </summary>
    private static readonly DateTime Launch = new(2026, 12, 23, 9, 30, 0, DateTimeKind.Local);
    private readonly ServiceBed bed = new();
    private DateTime now = Launch;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The lambda reads the field at the time of the call, so changing now also moves the clock of
    /// centers made earlier.
    /// </summary>
    private LocalNotificationCenter NewCenter() => new(() => now);

    /// <summary>One start of the game: a fresh runtime whose boot scene holds the reminders component.</summary>
    private MobileNotifications StartGame()
    {
        MobileNotifications? component = null;
        bed.Load(0, "Boot", _ =>
        {
            component = new GameObject(nameof(MobileNotifications)).AddComponent<MobileNotifications>();
            // Set while the scene is being built, before Load steps its frame, so that the
            // component schedules with the test's clock and not the real one.
            component.center = NewCenter();
        });
        return component!;
    }

    [Fact]
    public void The_first_start_schedules_two_reminders_and_marks_the_first_game()
    {
        var reminders = StartGame();
        var kept = NewCenter().Read();

        Assert.Equal(2, kept.Count);
        Assert.All(kept, k => Assert.Equal(MobileNotifications.TemporaryChannelId, k.ChannelId));
        // From a launch at 9:30 the reminders fall at 10:30 the same day and at 8:30 the next
        // morning, in that order.
        Assert.Equal([Launch.AddHours(1), Launch.AddHours(23)], kept.ConvertAll(k => k.Notification.FireTime));
        Assert.All(kept, k =>
        {
            Assert.Equal("Don’t lose your spot! Continue playing!", k.Notification.Title);
            Assert.Equal("Rank up before someone takes your spot! Play now!", k.Notification.Text);
        });
        Assert.Equal([reminders.firstID, reminders.secondID], kept.ConvertAll(k => k.Id));
        Assert.Equal(1, PlayerPrefs.GetInt(MobileNotifications.FIRST_GAME));
        // The stored type matters as well as the value, since a later start accepts the flag only
        // as an int.
        Assert.Equal(PreferenceType.Int, PlayerPrefs.Store.TypeOf(MobileNotifications.FIRST_GAME));
    }

    [Fact]
    public void Every_later_start_cancels_all_and_schedules_one_a_day_ahead()
    {
        StartGame();
        // Starts lie 30 hours apart and a reminder 24 hours ahead. Day 1 starts at hour 30 and
        // schedules for hour 54; day 2 starts at hour 60, past that, and schedules for hour 84.
        for (int day = 1; day <= 2; day++)
        {
            // The next launch: the last run's component is gone, a new one boots.
            GameObject.Destroy(MobileNotifications.instance!.GameObject);
            bed.Runtime.StepFrames(1);
            now = Launch.AddHours(30 * day);
            var reminders = new GameObject("again").AddComponent<MobileNotifications>();
            reminders.center = NewCenter();
            // The component was added straight to the running scene, so this frame is what lets it
            // start, after its center has been set.
            bed.Runtime.StepFrames(1);

            var kept = NewCenter().Read();
            var only = Assert.Single(kept);
            Assert.Equal(MobileNotifications.PermanentChannelId, only.ChannelId);
            Assert.Equal(now.AddHours(24), only.Notification.FireTime);
            Assert.Equal(reminders.permanentID, only.Id);
            Assert.Equal(NotificationStatus.Scheduled, NewCenter().CheckScheduledNotificationStatus(only.Id));
        }
    }

    /// <summary>
    /// The presence of an int decides, not its value: 0 and 1 both count as a later start with one
    /// reminder. No flag, or the text "1", still counts as the first game with two.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData("1", 2)]
    public void The_first_game_flag_counts_only_as_a_stored_whole_number(object? stored, int expected)
    {
        if (stored is int i) PlayerPrefs.SetInt(MobileNotifications.FIRST_GAME, i);
        if (stored is string s) PlayerPrefs.SetString(MobileNotifications.FIRST_GAME, s);
        StartGame();
        Assert.Equal(expected, NewCenter().Read().Count);
    }

    [Fact]
    public void A_pause_keeps_every_reminder_still_to_come()
    {
        var reminders = StartGame();
        // Pausing and resuming with no time passed must change neither the times nor the ids, and
        // the ids held by the component must still name the stored entries.
        bed.Runtime.RaiseApplicationPause(true);
        bed.Runtime.RaiseApplicationPause(false);

        var kept = NewCenter().Read();
        Assert.Equal([Launch.AddHours(1), Launch.AddHours(23)], kept.ConvertAll(k => k.Notification.FireTime));
        Assert.Equal([reminders.firstID, reminders.secondID], kept.ConvertAll(k => k.Id));
        Assert.All(kept, k => Assert.Equal(NotificationStatus.Scheduled, NewCenter().CheckScheduledNotificationStatus(k.Id)));
    }

    [Fact]
    public void A_reminder_already_delivered_is_not_sent_again_on_resume()
    {
        var reminders = StartGame();
        // Copied before the pause, so the last check asks about the reminder that was delivered
        // even if the component changes its field.
        int first = reminders.firstID;
        // Two hours on is past the first reminder (1 hour) and before the second (23 hours).
        now = Launch.AddHours(2);
        Assert.Equal(NotificationStatus.Delivered, NewCenter().CheckScheduledNotificationStatus(first));

        bed.Runtime.RaiseApplicationPause(true);

        var only = Assert.Single(NewCenter().Read());
        Assert.Equal(Launch.AddHours(23), only.Notification.FireTime);
        // Unknown rather than Delivered: the pause took the delivered entry out of the store, so
        // its id no longer finds anything.
        Assert.Equal(NotificationStatus.Unknown, NewCenter().CheckScheduledNotificationStatus(first));
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON whose root is not a list, and a
    /// list whose items are not objects.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"id\":1}")]
    [InlineData("[1, \"two\", null]")]
    public void A_damaged_reminder_list_reads_as_empty_and_the_start_still_schedules(string damage)
    {
        PlayerPrefs.SetString(LocalNotificationCenter.StoreKey, damage);
        Assert.Empty(NewCenter().Read());
        StartGame();
        Assert.Equal(2, NewCenter().Read().Count);
    }

    [Fact]
    public void A_damaged_entry_is_dropped_alone()
    {
        // Only the first entry is whole. The second has its id as text and lacks fields, the third
        // has a fire time that is no date; neither may take the good one with it.
        PlayerPrefs.SetString(LocalNotificationCenter.StoreKey,
            """[{"id":4,"channel":"permanent_id","title":"t","text":"x","fire":"2026-12-24T09:30:00.0000000Z"},{"id":"5","channel":"permanent_id"},{"id":6,"channel":"permanent_id","title":"t","text":"x","fire":"tomorrow"}]""");
        var only = Assert.Single(NewCenter().Read());
        Assert.Equal(4, only.Id);
        // The store holds UTC and reading gives local time, so the expected value is converted too
        // and the test holds in other time zones.
        Assert.Equal(new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc).ToLocalTime(), only.Notification.FireTime);
    }

    [Fact]
    public void A_reminder_on_an_unknown_channel_is_not_kept()
    {
        var center = NewCenter();
        Assert.Equal(-1, center.SendNotification(new GameNotification("t", "x", now.AddHours(1)), "nowhere"));
        Assert.Empty(center.Read());
    }
}
