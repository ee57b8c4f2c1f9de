using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Offered once when the player dies with opponents left: a visible count-down (real time; the world is frozen)
/// after which the round is lost, a revive for advert 9, and a decline button that appears after 3 seconds.
/// </summary>
public sealed class RevivePanel : Behaviour
{
    public const float FullTime = 3f;
    public const float CountDownDelay = 2f;
    public const float NoThanksDelay = 3f;
    public const string FullPanelName = "Full Panel";

    public Button? adButton;
    public Text? timerText;
    public Button? noThanksButton;
    public GameObject? hud;
    public Image? timeBar;
    public Image? effectBar;
    public GameObject? uiStartMenu;
    public float time = FullTime;

    private Routine? reviveTimer;
    private Routine? noThanksDelay;
    private bool answered;
    private int shownWhole = -1;
    // set when the panel opened on the round's own offer: someone else (the autoplay bot) may answer it first
    private bool offerTracked;

    /// <summary>True once the panel has given the round its answer (revive or decline); later answers are ignored.</summary>
    public bool Answered => answered;

    protected override void Awake()
    {
        uiStartMenu = GameObject.Find(FullPanelName);
        time = FullTime;
    }

    protected override void Start()
    {
        if (uiStartMenu != null)
        {
            var t = uiStartMenu.Transform;
            for (int i = Math.Max(0, t.ChildCount - 2); i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        }
        hud?.SetActive(false);
        StartMenu()?.ToggleHeader(false);
        offerTracked = GameEvents.InstanceOrNull?.onRevivePanelEvents == true;
        StartReviveTimer();
    }

    /// <summary>True when the round's offer this panel showed was answered by someone else; the panel then steps aside.</summary>
    private bool AnsweredElsewhere()
    {
        if (!offerTracked || answered || GameEvents.InstanceOrNull?.onRevivePanelEvents != false) return false;
        answered = true;
        StopRoutine(reviveTimer);
        reviveTimer = null;
        if (GameEvents.InstanceOrNull?.RoundIsOver == false) hud?.SetActive(true);
        GameObject.SetActive(false);
        return true;
    }

    private IUIStartMenu? StartMenu() => uiStartMenu?.GetComponent<IUIStartMenu>() ?? GameObject.FindObjectOfType<IUIStartMenu>();

    /// <summary>Starts (or, after a missing advert, resumes) the count-down from the time left, after a fresh 2-second wait.</summary>
    public void StartReviveTimer()
    {
        if (answered || !IsActiveAndEnabled) return;
        // a second start while one runs would count down twice as fast
        StopRoutine(reviveTimer);
        reviveTimer = StartRoutine(ReviveTimer());
        if (noThanksDelay == null || !noThanksDelay.IsRunning) noThanksDelay = StartRoutine(NoThanksButtonDelay());
    }

    private IEnumerator ReviveTimer()
    {
        yield return new WaitForSecondsRealtime(CountDownDelay);
        while (time > 0f)
        {
            if (AnsweredElsewhere()) yield break;
            time -= Time.UnscaledDeltaTime;
            float shown = MathF.Max(0f, time);
            int whole = (int)MathF.Ceiling(shown);
            // the text changes three times; a new string each frame would be garbage
            if (timerText != null && whole != shownWhole) timerText.Value = ScreenStyle.Number(whole);
            shownWhole = whole;
            if (timeBar != null) timeBar.FillAmount = shown / FullTime;
            if (effectBar != null) effectBar.FillAmount = shown / FullTime;
            if (time > 0f) yield return null;
        }
        if (timerText != null) timerText.Value = "0";
        reviveTimer = null;
        NoThanksButtonClicked();
    }

    private IEnumerator NoThanksButtonDelay()
    {
        float left = NoThanksDelay;
        while (left > 0f)
        {
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        if (noThanksButton != null && !answered)
        {
            noThanksButton.GameObject.SetActive(true);
            Tweens.PunchScale(noThanksButton.Transform, new Vector3(0.15f), 0.4f).SetRealTime();
        }
        noThanksDelay = null;
    }

    /// <summary>Shows the panel (the round flow has frozen time); its count-down starts as it starts.</summary>
    public void Open()
    {
        if (!answered) GameObject.SetActive(true);
    }

    public void ReviveButtonClicked()
    {
        if (answered) return;
        StopRoutine(reviveTimer);
        reviveTimer = null;
        var ads = AdManager.instance;
        if (ads != null) ads.ShowRewardedVideo((int)RewardedType.Revive);
        else StartReviveTimer();
    }

    public void NoThanksButtonClicked()
    {
        if (answered || AnsweredElsewhere()) return;
        answered = true;
        StopRoutine(reviveTimer);
        reviveTimer = null;
        var data = GameData.instance;
        if (data != null) data.isWon = false;
        GameEvents.Instance.CanPlayerRevive(false);
    }

    /// <summary>The advert's reward: the home menu parts and the HUD come back, the panel goes, the clone comes in.</summary>
    public void RevivePlayer()
    {
        if (answered || AnsweredElsewhere()) return;
        answered = true;
        StopRoutine(reviveTimer);
        reviveTimer = null;
        if (uiStartMenu != null && uiStartMenu.Transform.ChildCount > 0)
            uiStartMenu.Transform.GetChild(uiStartMenu.Transform.ChildCount - 1).GameObject.SetActive(true);
        var menu = StartMenu();
        menu?.ActiveHeader();
        menu?.ToggleHeader(true);
        hud?.SetActive(true);
        GameObject.SetActive(false);
        GameEvents.Instance.CanPlayerRevive(true);
    }

    public void ActiveButtonContent() => AdButtonLook.Active(adButton?.Transform);
    public void DisactiveButtonContent() => AdButtonLook.Disactive(adButton?.Transform);

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a canvas), hidden, with its count-down ring, the revive
    /// advert button and the decline button.
    /// </summary>
    public static RevivePanel Build(Transform parent, GameObject? hud = null)
    {
        var rt = UIFactory.CreateStretched("RevivePanel", parent);
        rt.GameObject.SetActive(false);
        UIFactory.AddImage(rt, new Color4(0.04f, 0.05f, 0.12f, 0.78f));
        var panel = rt.GameObject.AddComponent<RevivePanel>();
        panel.hud = hud;

        var card = ScreenStyle.Panel("Card", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(880f, 1120f), ScreenStyle.PanelBlue, 72f);
        var ribbon = UIFactory.CreateElement("Ribbon", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(720f, 160f));
        UIFactory.AddImage(ribbon, ScreenStyle.Danger, ImageShape.RoundedRectangle, 60f);
        var title = UIFactory.AddText(UIFactory.CreateStretched("Title", ribbon.Transform, 20f, 14f, 20f, 10f), "REVIVE?", 96f, Color4.White);
        title.OutlineWidth = 4f;
        title.OutlineColor = ScreenStyle.DangerDark;
        UIFactory.AddText(UIFactory.CreateElement("Subtitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(780f, 80f)),
            "Get back in the fight!", 46f, ScreenStyle.Muted);

        var clock = UIFactory.CreateElement("Clock", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(420f, 420f));
        UIFactory.AddImage(clock, ScreenStyle.Night, ImageShape.Circle).RaycastTarget = false;
        var effect = UIFactory.AddImage(UIFactory.CreateStretched("EffectBar", clock.Transform, -18f, -18f, -18f, -18f), new Color4(1f, 1f, 1f, 0.22f), ImageShape.Circle);
        effect.Type = ImageType.Filled;
        effect.FillMethod = FillMethod.Radial360;
        effect.FillOrigin = 2;
        effect.RaycastTarget = false;
        effect.Transform.SetSiblingIndex(0);
        var bar = UIFactory.AddImage(UIFactory.CreateStretched("TimeBar", clock.Transform, 10f, 10f, 10f, 10f), ScreenStyle.Gold, ImageShape.Circle);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 2;
        bar.RaycastTarget = false;
        UIFactory.AddImage(UIFactory.CreateStretched("Hole", clock.Transform, 46f, 46f, 46f, 46f), ScreenStyle.Night, ImageShape.Circle).RaycastTarget = false;
        var number = UIFactory.AddText(UIFactory.CreateStretched("Timer", clock.Transform, 50f, 50f, 50f, 50f), ScreenStyle.Number((int)FullTime), 200f, Color4.White);
        number.OutlineWidth = 4f;
        number.OutlineColor = ScreenStyle.Ink;
        panel.timeBar = bar;
        panel.effectBar = effect;
        panel.timerText = number;

        var revive = ScreenStyle.ChunkyButton("ReviveButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(640f, 170f),
            ScreenStyle.Go, ScreenStyle.GoDark, "", 72f, Color4.White, panel.ReviveButtonClicked);
        var top = revive.Transform.Find("Top")!;
        var play = UIFactory.CreateElement("AdIcon", top, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(96f, 96f));
        UIFactory.AddImage(play, Color4.White, ImageShape.RoundedRectangle, 28f).RaycastTarget = false;
        UIFactory.AddText(UIFactory.CreateStretched("Label", play.Transform), "AD", 40f, ScreenStyle.GoDark).OutlineWidth = 0f;
        UIFactory.AddText(UIFactory.CreateStretched("Label", top, 150f, 4f, 30f, 4f), "REVIVE", 80f, Color4.White).OutlineWidth = 0f;
        AdButtonLook.AddWaitingMark(revive.Transform, 100f);
        panel.adButton = revive;

        var no = UIFactory.CreateButton("NoThanks", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(420f, 90f),
            Color4.Clear, "No thanks", 52f, ScreenStyle.Muted, panel.NoThanksButtonClicked);
        no.GameObject.SetActive(false);
        panel.noThanksButton = no;
        return panel;
    }
}
