/*
 * Keeps reminders as one JSON list in the preference store and answers questions about them by id.
 * The list has no copy in memory: sending reads it whole, changes it and writes it back, and
 * lookups parse it again. A reminder's status is not stored but worked out from its fire time and
 * the clock at the moment of asking. Channels live only in the instance, so they must be
 * registered before a reminder is sent on them.
 */
using System.Globalization;
using System.Text.Json;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

public enum NotificationStatus { Unknown, Scheduled, Delivered }

/// <summary>A reminder's content and when it fires (device local time). Icons and extras are left empty.</summary>
public sealed record GameNotification(string Title, string Text, DateTime FireTime);

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>A reminder as the store keeps it.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, GameNotification Notification);

/// <summary>
/// The local-notification service of this build: reminders are kept in the preference store (one JSON list) and
/// logged; a reminder whose time has come counts as delivered. Channels are registered per run. A damaged list
/// reads as empty, and a damaged entry is dropped on its own.
/// </summary>
public sealed class LocalNotificationCenter
{
    public const string StoreKey = "LOCAL_NOTIFICATIONS";
    public const string NextIdKey = "LOCAL_NOTIFICATION_NEXT_ID";
    /// <summary>More reminders than this means something keeps scheduling; the oldest give way.</summary>
    public const int MaxKept = 32;
    private const int MaxTextLength = 512;

    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    /// <summary>
    /// Has to give local time, because fire times are compared with it by ticks alone, whatever
    /// their kind.
    /// </summary>
    private readonly Func<DateTime> now;

    public LocalNotificationCenter(Func<DateTime>? now = null) => this.now = now ?? TimeTracker.LocalNow;

    public DateTime Now => now();

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        // Registering an id again replaces the earlier channel.
        channels[channel.Id] = channel;
        DebugLog.ShowLog("Notification channel registered: ", channel.Id);
    }

    public bool HasChannel(string id) => channels.ContainsKey(id);

    /// <summary>Keeps the reminder and returns its id; -1 (nothing kept) on a channel that was never registered.</summary>
    public int SendNotification(GameNotification notification, string channelId)
    {
        // Checked before an id is taken, so a refused reminder uses up no number and leaves the
        // stored list untouched.
        if (!channels.ContainsKey(channelId))
        {
            DebugLog.ShowLog("Notification not sent, unknown channel: ", channelId);
            return -1;
        }
        var list = Read();
        // Ids start at 1 even if the stored counter is zero or negative, so a real id cannot be
        // mistaken for the -1 of a refusal.
        int id = Math.Max(1, PlayerPrefs.GetInt(NextIdKey, 1));
        // After int.MaxValue the counter goes back to 1 instead of overflowing.
        PlayerPrefs.SetInt(NextIdKey, id == int.MaxValue ? 1 : id + 1);
        // New entries go to the end, which keeps index 0 the oldest sent: with 32 kept, a 33rd
        // pushes out the first.
        list.Add(new ScheduledNotification(id, channelId, notification));
        while (list.Count > MaxKept) list.RemoveAt(0);
        Write(list);
        DebugLog.ShowLog("Notification scheduled: ", string.Format(CultureInfo.InvariantCulture, "{0} on {1} at {2:yyyy-MM-dd HH:mm:ss}", id, channelId, notification.FireTime));
        return id;
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        // A fire time equal to now already counts as delivered. An id that was cancelled or pushed
        // out of the list gives Unknown.
        foreach (var entry in Read())
            if (entry.Id == id) return entry.Notification.FireTime > now() ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
        return NotificationStatus.Unknown;
    }

    public ScheduledNotification? Find(int id)
    {
        foreach (var entry in Read())
            if (entry.Id == id) return entry;
        return null;
    }

    public void CancelAllNotifications()
    {
        // The id counter stays, so the next reminder gets a fresh number and an id held from
        // before the cancel does not match it.
        PlayerPrefs.DeleteKey(StoreKey);
        DebugLog.ShowLog("Notifications cancelled", null);
    }

    /// <summary>Every reminder kept, delivered ones included, oldest first.</summary>
    public List<ScheduledNotification> Read()
    {
        var list = new List<ScheduledNotification>();
        string text = PlayerPrefs.GetString(StoreKey, "");
        if (text.Length == 0) return list;
        try
        {
            // The list needs two levels, an array of objects; nesting beyond four throws
            // JsonException and so reads as empty.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return list;
            foreach (var item in doc.RootElement.EnumerateArray())
                if (ReadEntry(item) is { } entry) list.Add(entry);
        }
        catch (JsonException)
        {
            list.Clear();
        }
        return list;
    }

    private static ScheduledNotification? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on a
        // non-number, which the catch in Read does not cover. Fractions and numbers outside int
        // drop the entry.
        if (!item.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int number)) return null;
        if (Text(item, "channel") is not { } channel || Text(item, "title") is not { } title || Text(item, "text") is not { } body) return null;
        if (Text(item, "fire") is not { } fire
            || !DateTime.TryParse(fire, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fireTime)) return null;
        // Write stores UTC, so this brings the time back to the local form that the status check
        // compares with.
        if (fireTime.Kind == DateTimeKind.Utc) fireTime = fireTime.ToLocalTime();
        return new ScheduledNotification(number, channel, new GameNotification(title, body, fireTime));
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: <= MaxTextLength } s ? s : null;

    private static void Write(List<ScheduledNotification> list)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, as that flushes its last bytes into
        // the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var entry in list)
            {
                json.WriteStartObject();
                json.WriteNumber("id", entry.Id);
                json.WriteString("channel", entry.ChannelId);
                json.WriteString("title", entry.Notification.Title);
                json.WriteString("text", entry.Notification.Text);
                var fire = entry.Notification.FireTime;
                // Stored as UTC so the instant survives a change of time zone: 10:00 at UTC+2 is
                // kept as 08:00Z and reads as 11:00 at UTC+3. A time of unspecified kind is taken
                // as local.
                json.WriteString("fire", (fire.Kind == DateTimeKind.Utc ? fire : fire.ToUniversalTime()).ToString("o", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        PlayerPrefs.SetString(StoreKey, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
