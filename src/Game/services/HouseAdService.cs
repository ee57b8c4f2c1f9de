/*
 * Plays a rewarded advert made of the game's own UI and reports its course through events.
 * ShowRewardedVideo builds a HouseAdCard and raises opened and started; the card's Update runs the
 * count-down and reports the end, and Close hands back whether it ran out. The service then raises
 * the reward, if earned, followed by closed. One card at a time is allowed, and the card calls
 * back into the service that created it, so listeners subscribe to the service alone.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Services;

/// <summary>
/// The advert service of this build: our own full-screen card with a short count-down, after which a close
/// button pays the reward through the service callbacks. Whether an advert is available is a setting
/// (<see cref="HOUSE_ADS_AVAILABLE"/>), so the "no advert" path can be played.
/// </summary>
public sealed class HouseAdService : Behaviour, IRewardedAdService
{
    /// <summary>Int key: 1 (default) when house adverts are available, 0 when every request finds none.</summary>
    public const string HOUSE_ADS_AVAILABLE = "HOUSE_ADS_AVAILABLE";
    public const string Placement = "HouseAd";
    public const string CardName = "HouseAdCard";

    /// <summary>Seconds of real time before the card may be closed.</summary>
    public float countDown = 5f;

    /// <summary>
    /// Carries the placement name and is raised before the closed event, only for a card whose
    /// count-down ran out.
    /// </summary>
    public event Action<string>? RewardedVideoAdRewardedEvent;
    /// <summary>
    /// Carries a readable reason. A refused request raises this event and none of the others.
    /// </summary>
    public event Action<string>? RewardedVideoAdShowFailedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    /// <summary>
    /// Raised for a rewarded and an unrewarded close alike, so it does not by itself mean that a
    /// reward was paid.
    /// </summary>
    public event Action? RewardedVideoAdClosedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<string>? RewardedVideoAdClickedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    public string? appKey;
    public bool paused;
    /// <summary>
    /// Can still refer to a card whose object has been destroyed; read it through Card, which turns
    /// that case into null.
    /// </summary>
    private HouseAdCard? card;

    /// <summary>The setting behind <see cref="IsRewardedVideoAvailable"/>.</summary>
    public static bool Available
    {
        // Both sources must agree. A missing key counts as 1, and only the exact text 0 in the
        // environment variable blocks adverts; an unset variable leaves the saved setting in
        // charge.
        get => PlayerPrefs.GetInt(HOUSE_ADS_AVAILABLE, 1) != 0 && Environment.GetEnvironmentVariable(EnvironmentSwitch) != "0";
        // Writes the saved setting only, so an environment switch of 0 still wins on the next
        // read.
        set => PlayerPrefs.SetInt(HOUSE_ADS_AVAILABLE, value ? 1 : 0);
    }

    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? Card => card.IsAlive() ? card : null;

    /// <summary>
    /// Nothing to track: the card is built from local shapes and text, and availability comes from
    /// settings.
    /// </summary>
    public void ShouldTrackNetworkState(bool track) { }
    /// <summary>Set to 0 to play without adverts (the "no advert" toast path) without touching the saved setting.</summary>
    public const string EnvironmentSwitch = "RAGBRAWL_HOUSE_ADS";

    public void Init(string key) => appKey = key;
    public void OnApplicationPause(bool isPaused) => paused = isPaused;
    /// <summary>
    /// Also false while a card is up, matching the two refusals in ShowRewardedVideo.
    /// </summary>
    public bool IsRewardedVideoAvailable() => Available && Card == null;

    /// <summary>Changes the setting and tells the listeners.</summary>
    public void SetAvailable(bool available)
    {
        // Stored before the event so that a listener asking for availability reads the new
        // setting. The event is raised even when the value did not change.
        Available = available;
        RewardedVideoAvailabilityChangedEvent?.Invoke(available);
    }

    public void ShowRewardedVideo()
    {
        // Checked before the card, so when adverts are switched off while one is showing, the
        // reason given is the missing advert.
        if (!Available) { RewardedVideoAdShowFailedEvent?.Invoke("No house advert available"); return; }
        if (Card != null) { RewardedVideoAdShowFailedEvent?.Invoke("An advert is already showing"); return; }
        // Assigned before the events go out, so a listener already finds the card through Card and
        // a nested request is refused.
        card = HouseAdCard.Create(this, countDown);
        RewardedVideoAdOpenedEvent?.Invoke();
        RewardedVideoAdStartedEvent?.Invoke();
    }

    /// <summary>
    /// Called by the card when its count-down reaches zero, which is before the player closes it
    /// and before the reward.
    /// </summary>
    internal void CardEnded() => RewardedVideoAdEndedEvent?.Invoke();
    internal void CardClicked() => RewardedVideoAdClickedEvent?.Invoke(Placement);

    internal void CardClosed(bool watched)
    {
        // Cleared first, so a reward or closed handler can request the next advert at once instead
        // of being refused because of the card that is going away.
        card = null;
        if (watched) RewardedVideoAdRewardedEvent?.Invoke(Placement);
        RewardedVideoAdClosedEvent?.Invoke();
    }
}

/// <summary>The house advert on screen: counts down in real time (the world may be frozen), then offers its close button.</summary>
public sealed class HouseAdCard : Behaviour, IUpdate
{
    /// <summary>
    /// Runs from duration down to exactly 0 and is never left negative.
    /// </summary>
    public float timeLeft;
    /// <summary>
    /// At least 0.1 when set by Create; Update divides by it.
    /// </summary>
    public float duration;
    public Text? timerText;
    public Image? timerRing;
    public Image? progressFill;
    public GameObject? timerObject;
    public Button? closeButton;
    public HouseAdService? service;
    /// <summary>
    /// Set once and never reset. It stops Update, opens CanClose and decides whether Close pays the
    /// reward.
    /// </summary>
    private bool ended;
    /// <summary>
    /// The whole second last written to the timer. It starts at -1, which the clamped count-down
    /// can't produce, so the first Update writes the text.
    /// </summary>
    private int shownWhole = -1;

    public bool CanClose => ended;

    internal static HouseAdCard Create(HouseAdService service, float seconds)
    {
        var canvas = UIFactory.CreateCanvas(HouseAdService.CardName, 5000);
        // Keeps the card through a scene change, so that the count-down and the closing events
        // still arrive.
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        var card = canvas.GameObject.AddComponent<HouseAdCard>();
        card.service = service;
        // A zero or negative count-down becomes 0.1 seconds, which keeps the divisions in Update
        // away from zero.
        card.duration = MathF.Max(0.1f, seconds);
        card.timeLeft = card.duration;

        // the backdrop takes every touch, so nothing underneath reacts while the advert runs
        UIFactory.AddImage(UIFactory.CreateStretched("Backdrop", root), Color4.FromHex("#0B1028"));

        var tag = UIFactory.CreateElement("AdTag", root, new Vector2(0f, 1f), new Vector2(60f, -70f), new Vector2(150f, 70f), new Vector2(0f, 1f));
        UIFactory.AddImage(tag, new Color4(1f, 1f, 1f, 0.16f), ImageShape.RoundedRectangle, 35f);
        UIFactory.AddText(UIFactory.CreateStretched("Label", tag.Transform), "AD", 40f, Color4.White);

        // count-down ring, replaced by the close button when it runs out
        var timer = UIFactory.CreateElement("Timer", root, new Vector2(1f, 1f), new Vector2(-60f, -50f), new Vector2(110f, 110f), new Vector2(1f, 1f));
        card.timerObject = timer.GameObject;
        UIFactory.AddImage(timer, new Color4(1f, 1f, 1f, 0.16f), ImageShape.Circle);
        var ring = UIFactory.AddImage(UIFactory.CreateStretched("Ring", timer.Transform), ScreenStyle.Gold, ImageShape.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        card.timerRing = ring;
        // A disc in the backdrop colour, inset by 10 on each side, leaves a gold ring 10 wide
        // around a 90 wide hole.
        UIFactory.AddImage(UIFactory.CreateStretched("Hole", timer.Transform, 10f, 10f, 10f, 10f), Color4.FromHex("#0B1028"), ImageShape.Circle);
        card.timerText = UIFactory.AddText(UIFactory.CreateStretched("Seconds", timer.Transform), ScreenStyle.Number((int)MathF.Ceiling(seconds)), 54f, Color4.White);

        var close = UIFactory.CreateButton("Close", root, new Vector2(1f, 1f), new Vector2(-60f, -50f), new Vector2(110f, 110f),
            new Color4(1f, 1f, 1f, 0.9f), "", 40f, Color4.White);
        // With this pivot the button has the same anchor, offset, size and pivot as the timer, so
        // it appears exactly where the ring was.
        close.Rect().Pivot = new Vector2(1f, 1f);
        close.GetComponent<Image>()!.Shape = ImageShape.Circle;
        ScreenStyle.Cross(UIFactory.CreateStretched("X", close.Transform, 30f, 30f, 30f, 30f).Transform, ScreenStyle.Ink, 12f);
        close.OnClick.AddListener(card.Close);
        // Hidden until Update finishes the count-down, so the player has no button for leaving
        // early.
        close.GameObject.SetActive(false);
        card.closeButton = close;

        // the advert itself: our own game, with a mascot built from shapes
        var panel = ScreenStyle.Panel("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 1260f), ScreenStyle.PanelBlue, 64f);
        var art = UIFactory.CreateElement("Art", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 620f), new Vector2(0.5f, 1f));
        UIFactory.AddImage(art, Color4.FromHex("#5AC8FA"), ImageShape.RoundedRectangle, 48f);
        var floor = UIFactory.CreateElement("Floor", art.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(820f, 170f), new Vector2(0.5f, 0f));
        UIFactory.AddImage(floor, Color4.FromHex("#3B9C5A"), ImageShape.RoundedRectangle, 48f);
        // The two mascots look at each other: the left one faces right with 1, the right one faces
        // left with -1.
        Mascot(art.Transform, new Vector2(-170f, -10f), Color4.FromHex("#FF7043"), 1f);
        Mascot(art.Transform, new Vector2(190f, -40f), Color4.FromHex("#7E57C2"), -1f);
        var pow = UIFactory.CreateElement("Pow", art.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 170f), new Vector2(220f, 110f));
        UIFactory.AddImage(pow, ScreenStyle.Gold, ImageShape.RoundedRectangle, 40f);
        var powText = UIFactory.AddText(UIFactory.CreateStretched("Label", pow.Transform), "POW!", 64f, ScreenStyle.Ink);
        powText.OutlineWidth = 0f;
        pow.Rotation = 8f;

        var title = UIFactory.AddText(UIFactory.CreateElement("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(820f, 120f), new Vector2(0.5f, 1f)),
            "RagBrawl Arenas", 88f, Color4.White);
        title.OutlineWidth = 3f;
        title.OutlineColor = ScreenStyle.Ink;
        var sub = UIFactory.AddText(UIFactory.CreateElement("Subtitle", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -820f), new Vector2(780f, 130f), new Vector2(0.5f, 1f)),
            "New arenas, new hazards,\nnew ways to win.", 46f, ScreenStyle.Muted);
        sub.Wrap = true;
        // A press only raises the clicked event; the card stays open and the count-down goes on.
        var play = ScreenStyle.ChunkyButton("Play", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 150f),
            ScreenStyle.Go, ScreenStyle.GoDark, "PLAY FREE", 64f, Color4.White, card.Click);
        play.Rect().Pivot = new Vector2(0.5f, 0.5f);

        var bar = UIFactory.CreateElement("Progress", root, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 28f));
        UIFactory.AddImage(bar, new Color4(1f, 1f, 1f, 0.15f), ImageShape.RoundedRectangle, 14f);
        var fill = UIFactory.AddImage(UIFactory.CreateStretched("Fill", bar.Transform), ScreenStyle.Gold, ImageShape.RoundedRectangle, 14f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        card.progressFill = fill;
        var hint = UIFactory.AddText(UIFactory.CreateElement("Hint", root, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 70f)),
            "Reward in a few seconds", 40f, ScreenStyle.Muted);
        // Update finds this text by the same name to change its wording, so the two must stay
        // equal.
        hint.Name = "Hint";
        return card;
    }

    /// <summary>
    /// Builds one mascot from its feet upwards. Facing is 1 or -1 and mirrors the arm, its tilt and
    /// the fist. The eyes shift the same way: facing 1 puts them at -10 and 38, facing -1 at -38
    /// and 10.
    /// </summary>
    private static void Mascot(Transform parent, Vector2 at, Color4 body, float facing)
    {
        var root = UIFactory.CreateElement("Mascot", parent, new Vector2(0.5f, 0.5f), at, new Vector2(260f, 400f));
        UIFactory.AddImage(UIFactory.CreateElement("Legs", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(120f, 150f), new Vector2(0.5f, 0f)),
            Color4.FromHex("#37474F"), ImageShape.RoundedRectangle, 40f);
        UIFactory.AddImage(UIFactory.CreateElement("Body", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(160f, 170f), new Vector2(0.5f, 0f)),
            body, ImageShape.RoundedRectangle, 60f);
        var arm = UIFactory.CreateElement("Arm", root.Transform, new Vector2(0.5f, 0f), new Vector2(facing * 110f, 270f), new Vector2(150f, 48f));
        UIFactory.AddImage(arm, body, ImageShape.RoundedRectangle, 24f);
        arm.Rotation = facing * 20f;
        UIFactory.AddImage(UIFactory.CreateElement("Fist", root.Transform, new Vector2(0.5f, 0f), new Vector2(facing * 185f, 298f), new Vector2(64f, 64f)),
            Color4.FromHex("#FFD7B5"), ImageShape.Circle);
        UIFactory.AddImage(UIFactory.CreateElement("Head", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 310f), new Vector2(130f, 130f), new Vector2(0.5f, 0f)),
            Color4.FromHex("#FFD7B5"), ImageShape.Circle);
        for (int i = -1; i <= 1; i += 2)
            UIFactory.AddImage(UIFactory.CreateElement("Eye", root.Transform, new Vector2(0.5f, 0f), new Vector2(i * 24f + facing * 14f, 385f), new Vector2(20f, 26f)),
                ScreenStyle.Ink, ImageShape.Circle);
    }

    public void Update()
    {
        if (ended) return;
        // Unscaled time keeps the count-down running when the game's time scale is zero.
        timeLeft -= Time.UnscaledDeltaTime;
        // Clamped so that both fill amounts stay within 0 and 1 after a long last frame.
        if (timeLeft < 0f) timeLeft = 0f;
        // The ring empties while the bar fills: with 2 of 5 seconds left the ring is at 0.4 and
        // the bar at 0.6.
        if (timerRing != null) timerRing.FillAmount = timeLeft / duration;
        if (progressFill != null) progressFill.FillAmount = 1f - timeLeft / duration;
        // Rounded up, so 4.2 seconds left shows 5, and 0 appears only when the time is really
        // over.
        int whole = (int)MathF.Ceiling(timeLeft);
        // The text is set only when the whole second changes, not on each frame.
        if (timerText != null && whole != shownWhole) timerText.Value = ScreenStyle.Number(whole);
        shownWhole = whole;
        if (timeLeft > 0f) return;
        // Set before the service is told, so a listener that closes the card from the ended event
        // still gets the reward.
        ended = true;
        timerObject?.SetActive(false);
        closeButton?.GameObject.SetActive(true);
        var hint = Transform.Find("Hint")?.GetComponent<Text>();
        if (hint != null) hint.Value = "Reward earned! Close to collect";
        service?.CardEnded();
    }

    private void Click() => service?.CardClicked();

    /// <summary>Closes the card; the reward is paid only once the count-down has run out.</summary>
    public void Close()
    {
        // Destruction may still be pending when a second call arrives; returning here keeps one
        // card from paying or reporting its close twice.
        if (IsDestroyed || GameObject.DestroyPending) return;
        GameObject.Destroy(GameObject);
        // An early call from code passes false, so the closed event comes without a reward.
        service?.CardClosed(ended);
    }
}
