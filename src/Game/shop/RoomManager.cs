using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Shop;

/// <summary>The room's clock: every twelve hours after the last reset the broken pieces come back. Also the room's start.</summary>
public sealed class RoomManager : Behaviour
{
    public const float CoolDown = 43200f;
    public const string FIRST_TIME_ROOM = "firstTimeRoom";

    private static readonly RuntimeLocal<RoomManager> First = new();

    public static RoomManager? Instance => First.Value.IsAlive() && !First.Value!.GameObject.IsDestroyed ? First.Value : null;

    public float minForceToDestroyItem = 6f;
    public float RoomCoolDownSeconds = CoolDown;
    public bool RoomDevTest;
    public event Action? LevelIntroEvent;

    /// <summary>True once the room has started (a late subscriber runs at once).</summary>
    public bool IntroRaised { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        First.Value = this;
        if (!RoomDevTest) RoomCoolDownSeconds = CoolDown;
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        IntroRaised = true;
        LevelIntroEvent?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> when the room starts, or now when it already has.</summary>
    public void WhenStarted(Action action)
    {
        if (IntroRaised) action();
        else LevelIntroEvent += action;
    }

    private static TimeTracker Tracker() => TimeTracker.instance ?? new GameObject(nameof(TimeTracker)).AddComponent<TimeTracker>();

    public void CheckTimer()
    {
        float remaining;
        if (PlayerPrefs.GetInt(FIRST_TIME_ROOM) == 0)
        {
            remaining = RoomCoolDownSeconds;
            PlayerPrefs.Transaction(() =>
            {
                SaveLastUpdateTime();
                PlayerPrefs.SetInt(FIRST_TIME_ROOM, 1);
            });
        }
        else
        {
            remaining = Tracker().GetRemainingSeconds(RoomCoolDownSeconds, Tracker().GetLastRoomUpdateTime());
            if (remaining <= 0f)
            {
                DebugLog.ShowLog("manual reset", remaining);
                PlayerPrefs.Transaction(() =>
                {
                    RoomItemPlacer.Instance.ResetDestructionState();
                    SaveLastUpdateTime();
                });
                remaining = RoomCoolDownSeconds;
            }
        }
        RoomTimer.Instance.SetRemaining(remaining);
    }

    public void SaveLastUpdateTime() => Tracker().SaveLastRoomUpdateTime(TimeTracker.EncodeText(TimeTracker.LocalNow()));

    public void ResetRoom() => ResetRoom(true);

    public void ResetRoom(bool runtime)
    {
        if (!runtime) return;
        PlayerPrefs.Transaction(() =>
        {
            RoomItemPlacer.Instance.ResetDestructionState(true);
            SaveLastUpdateTime();
        });
    }

    /// <summary>The text a piece id takes inside its key: general decimal form, seven significant digits at most.</summary>
    public static string IdText(float id) => id.ToString("G7", CultureInfo.InvariantCulture);
}
