using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Core;

/// <summary>
/// Reference times of the room and mission timers, kept as the decimal text of a 64-bit date value:
/// bit 63 set, bit 62 clear marks local time; the low 62 bits are 100 ns ticks since 1 January of year 1
/// of the instant in universal time, so a time read back follows the device's current offset.
/// </summary>
public sealed class TimeTracker : Behaviour
{
    public static TimeTracker? instance { get => Persistent<TimeTracker>.Instance; set => Persistent<TimeTracker>.Instance = value; }

    public const string ROOM = "RoomLastTime";
    public const string DAILY_MISSION = "DailyMissionTime";
    public const string WEEKLY_MISSION = "WeeklyMissionTime";
    public const string SECRET_MISSION = "SecretMissionTime";
    public const string MISSION_TIMER_STARTED = "timerStarted";

    private const ulong LocalKindBit = 0x8000_0000_0000_0000UL;
    private const ulong UtcKindBit = 0x4000_0000_0000_0000UL;
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;
    private const long TicksCeiling = 0x4000_0000_0000_0000L;

    /// <summary>The local time of the running game's clock.</summary>
    internal static DateTime LocalNow() => Runtime.Current.Clock.Now;

    protected override void Awake() => Persistent.Register(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- encoding ----

    /// <summary>The 64-bit local-time value of <paramref name="time"/> (a local time unless its kind says UTC).</summary>
    public static long Encode(DateTime time)
    {
        long utcTicks = time.Kind == DateTimeKind.Utc ? time.Ticks : time.ToUniversalTime().Ticks;
        if (utcTicks < 0) utcTicks += TicksCeiling;
        return unchecked((long)(LocalKindBit | ((ulong)utcTicks & TicksMask)));
    }

    public static string EncodeText(DateTime time) => Encode(time).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local time a stored value stands for; values of the other kinds are read as their kind says.</summary>
    public static DateTime Decode(long value)
    {
        ulong bits = unchecked((ulong)value);
        long ticks = (long)(bits & TicksMask);
        if ((bits & LocalKindBit) != 0)
        {
            // Local times near year 1 may have wrapped below zero when written.
            if (ticks > DateTime.MaxValue.Ticks) ticks -= TicksCeiling;
            ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
            return new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        }
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return (bits & UtcKindBit) != 0 ? new DateTime(ticks, DateTimeKind.Utc) : new DateTime(ticks);
    }

    /// <summary>Parses stored text; false for text that is not a 64-bit number.</summary>
    public static bool TryDecode(string? text, out DateTime time)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            time = Decode(value);
            return true;
        }
        time = DateTime.MinValue;
        return false;
    }

    private static string NowText() => EncodeText(LocalNow());

    // ---- room timer ----

    public string GetLastRoomUpdateTime() => PlayerPrefs.GetString(ROOM);

    public void SaveLastRoomUpdateTime(string time) => PlayerPrefs.SetString(ROOM, time);

    // ---- mission periods ----

    private static string? MissionKey(int type) => type switch
    {
        0 => DAILY_MISSION,
        1 => WEEKLY_MISSION,
        2 => SECRET_MISSION,
        _ => null,
    };

    /// <summary>Stores the start of a mission period by kind (Daily 0, Weekly 1, Secret 2); other kinds write nothing.</summary>
    public void SaveLastMissionUpdateTime(int type, string time)
    {
        var key = MissionKey(type);
        if (key != null) PlayerPrefs.SetString(key, time);
    }

    public void SaveLastMissionUpdateTime<TType>(TType type, string time) where TType : struct, Enum =>
        SaveLastMissionUpdateTime(Convert.ToInt32(type, CultureInfo.InvariantCulture), time);

    /// <summary>The stored start of a mission period; the current time until the mission timers have started.</summary>
    public string GetLastMissionUpdateTime(int type)
    {
        if (PlayerPrefs.GetInt(MISSION_TIMER_STARTED) != 1) return NowText();
        var key = MissionKey(type);
        return key == null ? NowText() : PlayerPrefs.GetString(key);
    }

    public string GetLastMissionUpdateTime<TType>(TType type) where TType : struct, Enum =>
        GetLastMissionUpdateTime(Convert.ToInt32(type, CultureInfo.InvariantCulture));

    // ---- elapsed and remaining time ----

    /// <summary>
    /// Whole seconds (fractions cut off) from <paramref name="time"/> to now. Text that is no time counts as
    /// the earliest time, so a damaged timer reads as long expired and its owner starts it afresh.
    /// </summary>
    public long GetSecondsFromLastUpdate(string time)
    {
        TryDecode(time, out var then);
        var now = LocalNow();
        return (long)(now.ToUniversalTime() - then.ToUniversalTime()).TotalSeconds;
    }

    /// <summary><paramref name="coolDown"/> less the seconds since <paramref name="time"/>; negative once it has passed.</summary>
    public float GetRemainingSeconds(float coolDown, string time) => coolDown - GetSecondsFromLastUpdate(time);
}
