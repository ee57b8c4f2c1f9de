using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

/// <summary>
/// Schedules the reminders that invite the player back: two after the very first start (in 1 hour and in
/// 23 hours), and from then on one 24 hours after each start. Lives with the boot managers so that it also
/// hears every pause and resume of the application.
/// </summary>
public sealed class MobileNotifications : Behaviour, IApplicationPause
{
    public static MobileNotifications? instance { get => Persistent<MobileNotifications>.Instance; set => Persistent<MobileNotifications>.Instance = value; }

    public const string FIRST_GAME = "FIRST_GAME";
    public const string TemporaryChannelId = "temporary_id";
    public const string PermanentChannelId = "permanent_id";
    /// <summary>The platform's default importance.</summary>
    public const int DefaultImportance = 3;
    public const string Title = "Don\u2019t lose your spot! Continue playing!";
    public const string Text = "Rank up before someone takes your spot! Play now!";

    public static readonly NotificationChannel TemporaryChannel = new(TemporaryChannelId, "Temporary Channel", "Disposable Notifications", DefaultImportance);
    public static readonly NotificationChannel PermanentChannel = new(PermanentChannelId, "Permanent Channel", "Permanent Notifications", DefaultImportance);

    public int firstID;
    public int secondID;
    public int permanentID;
    public GameNotification? oneHourNotification;
    public GameNotification? twentyThreeHoursNotification;
    public GameNotification? notification;
    public string title = Title;
    public string description = Text;

    /// <summary>The notification service; the store-backed one unless something was put here before the first frame.</summary>
    public LocalNotificationCenter? center;

    protected override void Awake() => Persistent.Register(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        center ??= new LocalNotificationCenter();
        center.CancelAllNotifications();
        CreateChannel();
        // Any whole number under the key counts; a value of another type is damage and reads as a first game.
        if (StoredValues.HasInt(FIRST_GAME))
        {
            CreatePermanentNotification();
        }
        else
        {
            CreateTemporaryNotification();
            PlayerPrefs.SetInt(FIRST_GAME, 1);
        }
    }

    public void CreateChannel()
    {
        if (center == null) return;
        center.RegisterNotificationChannel(TemporaryChannel);
        center.RegisterNotificationChannel(PermanentChannel);
    }

    public void CreateTemporaryNotification()
    {
        if (center == null) return;
        var now = center.Now;
        oneHourNotification = new GameNotification(title, description, now.AddMinutes(60));
        twentyThreeHoursNotification = new GameNotification(title, description, now.AddHours(23));
        firstID = center.SendNotification(oneHourNotification, TemporaryChannelId);
        secondID = center.SendNotification(twentyThreeHoursNotification, TemporaryChannelId);
    }

    public void CreatePermanentNotification()
    {
        if (center == null) return;
        notification = new GameNotification(title, description, center.Now.AddHours(24));
        permanentID = center.SendNotification(notification, PermanentChannelId);
    }

    /// <summary>
    /// Puts our reminders that are still to come back in place with their own content, time and channel. All
    /// of them are collected before the one cancel-all, so a later reminder is not lost to an earlier one's
    /// cancel; reminders already delivered are not sent again, as they would fire at once on every resume.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (center == null || !ReferenceEquals(instance, this)) return;
        var first = Pending(firstID);
        var second = Pending(secondID);
        var permanent = Pending(permanentID);
        if (first == null && second == null && permanent == null) return;
        center.CancelAllNotifications();
        if (first != null) firstID = center.SendNotification(first.Notification, first.ChannelId);
        if (second != null) secondID = center.SendNotification(second.Notification, second.ChannelId);
        if (permanent != null) permanentID = center.SendNotification(permanent.Notification, permanent.ChannelId);
    }

    private ScheduledNotification? Pending(int id)
    {
        if (id <= 0 || center!.CheckScheduledNotificationStatus(id) != NotificationStatus.Scheduled) return null;
        return center.Find(id);
    }
}
