using System.Collections;
using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>Counts down to the room's next reset on screen; at zero the room resets and the count starts again.</summary>
public sealed class RoomTimer : Singleton<RoomTimer>, IUpdate
{
    public const string Format = @"{0:hh\:mm\:ss}";

    public float timeRemaining;
    public bool timerIsRunning;
    public Text? timeText;
    public TimeSpan Timer;

    private bool subscribed;

    public void SetRemaining(float seconds)
    {
        timeRemaining = seconds;
        Show(seconds);
    }

    protected override void Start()
    {
        Show(timeRemaining);
        if (subscribed) return;
        subscribed = true;
        RoomManager.Instance?.WhenStarted(StartTimer);
    }

    public void StartTimer() => timerIsRunning = true;

    public void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.DeltaTime;
            Show(timeRemaining);
            return;
        }
        var manager = RoomManager.Instance;
        manager?.ResetRoom(true);
        SetRemaining(manager?.RoomCoolDownSeconds ?? RoomManager.CoolDown);
    }

    private int shownSeconds = int.MinValue;

    /// <summary>One second more than remains, so the last second reads 00:00:01 and a full cool-down reads 12:00:00.</summary>
    public void Show(float seconds)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds)) + 1;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        Timer = TimeSpan.FromSeconds(whole);
        if (timeText != null) timeText.Value = Text(whole);
    }

    public static string Text(int seconds) => string.Format(CultureInfo.InvariantCulture, Format, TimeSpan.FromSeconds(seconds));
}

/// <summary>The room's header: coins and goins, the coins of broken pieces counting up, the ways to the magazine and home.</summary>
public sealed class UIRoom : Singleton<UIRoom>
{
    public const int CountStep = 3;

    public Text? currentCoins;
    public Text? currentGoins;
    public Button? LoadMagazineButton;
    public Button? BackButton;
    public int currentCoinsCount;

    private Routine? countUp;
    private bool wired;

    protected override void Start()
    {
        if (!wired)
        {
            wired = true;
            LoadMagazineButton?.OnClick.AddListener(ShopNavigation.Magazine);
            BackButton?.OnClick.AddListener(ShopNavigation.Home);
        }
        currentCoinsCount = SaveData.Instance.GetCurrentScoredCoins();
        if (currentCoins != null) currentCoins.Value = currentCoinsCount.ToString(CultureInfo.InvariantCulture);
        int goins = GameData.instance.IsAlive() ? GameData.instance!.GetGoin() : Engine.Storage.PlayerPrefs.GetInt(GameData.GOIN);
        if (currentGoins != null) currentGoins.Value = goins.ToString(CultureInfo.InvariantCulture);
        // a break books its coins itself; the fly-in arriving only moves the shown number
        VfxManager.Instance.GrantCoins = GrantCoins;
    }

    /// <summary>The coins of a break have arrived on screen: the number counts up to the saved balance.</summary>
    public void GrantCoins(int count)
    {
        StopRoutine(countUp);
        int from = currentCoinsCount;
        currentCoinsCount += count;
        countUp = StartRoutine(CountUp(from, currentCoinsCount));
    }

    private IEnumerator CountUp(int from, int to)
    {
        for (int shown = from; shown < to; shown += CountStep)
        {
            if (currentCoins != null) currentCoins.Value = shown.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        if (currentCoins != null) currentCoins.Value = to.ToString(CultureInfo.InvariantCulture);
    }
}
