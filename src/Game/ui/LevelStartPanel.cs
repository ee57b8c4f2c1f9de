/*
 * Builds and runs the waiting screen shown before a level's intro. Build lays out the widgets and
 * calls SetFighters for the portrait row, which can be refilled once the fighters are known. From
 * Start two routines run side by side: one cycles the loading text, the other counts unscaled
 * time, reveals the hidden entries of playerSlots and ends in StartLevel. StartLevel stops both,
 * hides the panel and hands over to GameEvents.BeginLevelIntro. The timer walks playerSlots by an
 * index that SetFighters does not reset, so a refill belongs before the first reveal.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The level's opening panel: "Looking for players" for five seconds of real time (the world is frozen
/// meanwhile), then the level intro.
/// </summary>
public sealed class LevelStartPanel : Behaviour
{
    public const float StartSeconds = 5f;
    public const float DotStep = 0.2f;
    public static readonly string[] LoadingTexts = { "Looking for players", "Looking for players .", "Looking for players ..", "Looking for players ..." };

    /// <summary>
    /// Length of the wait in seconds. Awake overwrites it, so another length has to be set after
    /// Awake; the slots' reveal times scale with it.
    /// </summary>
    public float timer;
    public Text? loadingText;
    /// <summary>The slots that fill one by one while the search runs (looks only).</summary>
    public List<GameObject> playerSlots = new();

    /// <summary>
    /// The parent that SetFighters empties and refills; while it is null, SetFighters returns
    /// without touching playerSlots.
    /// </summary>
    public Transform? playersRow;

    private Routine? loadingTextProcess;
    private Routine? timerRoutine;

    protected override void Awake() => timer = StartSeconds;

    /// <summary>
    /// The wait counts from here, not from Build, so a panel that is built early loses none of its
    /// time.
    /// </summary>
    protected override void Start()
    {
        loadingTextProcess = StartRoutine(LoadingTextProcess());
        timerRoutine = StartRoutine(Timer());
    }

    private IEnumerator LoadingTextProcess()
    {
        var step = new WaitForSecondsRealtime(DotStep);
        int i = 0;
        while (true)
        {
            if (loadingText != null) loadingText.Value = LoadingTexts[i];
            // Wraps back to the text without dots, so with four texts at 0.2 s a full cycle takes
            // 0.8 s.
            i = (i + 1) % LoadingTexts.Length;
            yield return step;
        }
    }

    private IEnumerator Timer()
    {
        float elapsed = 0f;
        // Index of the next slot to reveal. With three slots and a timer of 5, slot k is due at (k
        // + 1) * 4 / 4, so at 1, 2 and 3 seconds; a long frame can reveal several at once.
        int shown = 0;
        while (true)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            // the found players pop in over the first four fifths of the wait
            while (shown < playerSlots.Count && elapsed >= (shown + 1) * timer * 0.8f / (playerSlots.Count + 1))
            {
                var slot = playerSlots[shown++];
                slot.SetActive(true);
                // Starts small so that the tween has something to grow from; OutBack overshoots
                // full size before settling, which makes the pop.
                slot.Transform.LocalScale = new Vector3(0.2f);
                Tweens.Scale(slot.Transform, 1f, 0.35f).SetEase(Ease.OutBack).SetRealTime();
            }
            if (elapsed >= timer) break;
        }
        StopRoutine(loadingTextProcess);
        // Cleared before StartLevel, which would otherwise stop the very routine that is calling
        // it.
        timerRoutine = null;
        StartLevel();
    }

    /// <summary>
    /// Can also be called before the wait is over: stopping the timer keeps it from starting the
    /// intro a second time.
    /// </summary>
    public void StartLevel()
    {
        StopRoutine(loadingTextProcess);
        StopRoutine(timerRoutine);
        GameObject.SetActive(false);
        GameEvents.Instance.BeginLevelIntro();
    }

    /// <summary>
    /// Builds the panel under a canvas: a search ring, the loading text and a slot per fighter, the first the
    /// player's own colour and the others the opponents' (<paramref name="fighterColors"/>).
    /// </summary>
    public static LevelStartPanel Build(Transform parent, string levelTitle, IReadOnlyList<Color4> fighterColors)
    {
        var rt = UIFactory.CreateStretched("LevelStartPanel", parent);
        UIFactory.AddImage(rt, Color4.FromHex("#141A33F2"));
        var panel = rt.GameObject.AddComponent<LevelStartPanel>();


        var title = UIFactory.AddText(UIFactory.CreateElement("Level", rt.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(960f, 140f)),
            levelTitle, 96f, ScreenStyle.Gold);
        title.OutlineWidth = 4f;
        title.OutlineColor = ScreenStyle.GoldDark;
        UIFactory.AddText(UIFactory.CreateElement("Vs", rt.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(960f, 80f)),
            "Last one standing wins", 44f, ScreenStyle.Muted);

        // the search ring: a slow pulse behind a spinning arc
        var radar = UIFactory.CreateElement("Radar", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(520f, 520f));
        var pulse = UIFactory.AddImage(UIFactory.CreateStretched("Pulse", radar.Transform), ScreenStyle.PanelLight.WithAlpha(0.5f), ImageShape.Circle);
        pulse.RaycastTarget = false;
        Tweens.Scale(pulse.Transform, 1.12f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetRealTime();
        UIFactory.AddImage(UIFactory.CreateStretched("Disc", radar.Transform, 40f, 40f, 40f, 40f), ScreenStyle.PanelBlue, ImageShape.Circle).RaycastTarget = false;
        var arc = UIFactory.AddImage(UIFactory.CreateStretched("Arc", radar.Transform, 40f, 40f, 40f, 40f), ScreenStyle.Gold, ImageShape.Circle);
        arc.Type = ImageType.Filled;
        // Only a quarter of the circle is filled, and the smaller Core drawn over it leaves a
        // visible band 30 units wide.
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.25f;
        arc.RaycastTarget = false;
        // FastBeyond360 is needed because -360 degrees is the same orientation as the start; a
        // shortest-path rotation would not move.
        Tweens.RotateLocal(arc.Transform, new Vector3(0f, 0f, -360f), 1.4f, RotateMode.FastBeyond360).SetLoops(-1).SetRealTime();
        UIFactory.AddImage(UIFactory.CreateStretched("Core", radar.Transform, 70f, 70f, 70f, 70f), ScreenStyle.Night, ImageShape.Circle).RaycastTarget = false;
        Silhouette(radar.Transform, ScreenStyle.Muted, 1.4f);

        // Left-aligned from a fixed left edge, so the words stay still while the dots come and go;
        // centred text would shift at every step.
        var text = UIFactory.AddText(UIFactory.CreateElement("LoadingText", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(-290f, -210f), new Vector2(800f, 100f), new Vector2(0f, 0.5f)),
            LoadingTexts[0], 64f, Color4.White, TextAnchor.MiddleLeft);
        panel.loadingText = text;

        var row = UIFactory.CreateElement("Players", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -450f), new Vector2(980f, 220f));
        UIFactory.AddImage(row, ScreenStyle.Night.WithAlpha(0.8f), ImageShape.RoundedRectangle, 60f);
        panel.playersRow = row.Transform;
        var tip = UIFactory.CreateElement("Tip", rt.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(900f, 130f));
        UIFactory.AddImage(tip, new Color4(1f, 1f, 1f, 0.07f), ImageShape.RoundedRectangle, 50f).RaycastTarget = false;
        var tipText = UIFactory.AddText(UIFactory.CreateStretched("Text", tip.Transform, 40f, 10f, 40f, 10f),
            "TIP: lift your finger to throw what you carry", 42f, ScreenStyle.Muted);
        tipText.BestFit = true;
        tipText.MinSize = 28f;
        tipText.MaxSize = 42f;
        // Must follow the assignment of playersRow, or no slots are made.
        panel.SetFighters(fighterColors);
        return panel;
    }

    /// <summary>One slot per fighter in the players row: the player's first (shown at once), then the opponents (found one by one).</summary>
    public void SetFighters(IReadOnlyList<Color4> fighterColors)
    {
        var row = playersRow;
        if (row == null) return;
        // Runs backwards so that the remaining indices stay valid even if a child leaves the row
        // as it is destroyed.
        for (int i = row.ChildCount - 1; i >= 0; i--) GameObject.Destroy(row.GetChild(i).GameObject);
        // Drops the references to the destroyed slots, which Timer would otherwise try to
        // activate.
        playerSlots.Clear();
        // An empty list still gives one slot, in the muted colour, and keeps the division below
        // away from zero.
        int n = Math.Max(1, fighterColors.Count);
        float spacing = 960f / n;
        // Leaves a gap of at least 24 units between neighbours. Four fighters get 160 with centres
        // at -360, -120, 120 and 360; eight have a spacing of 120 and shrink to 96.
        float size = MathF.Min(160f, spacing - 24f);
        for (int i = 0; i < n; i++)
        {
            float x = -480f + spacing * (i + 0.5f);
            // The faint ring is a sibling of the slot, not its parent, so it stays visible as an
            // empty place while the slot is inactive.
            var empty = UIFactory.CreateElement("Empty" + i, row, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(size, size));
            var ring = UIFactory.AddImage(empty, new Color4(1f, 1f, 1f, 0.08f), ImageShape.Circle);
            ring.OutlineWidth = 4f;
            ring.OutlineColor = new Color4(1f, 1f, 1f, 0.25f);
            var slot = UIFactory.CreateElement("Slot" + i, row, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(size, size));
            var color = i < fighterColors.Count ? fighterColors[i] : ScreenStyle.Muted;
            UIFactory.AddImage(slot, i == 0 ? ScreenStyle.Gold : Color4.White, ImageShape.Circle).RaycastTarget = false;
            UIFactory.AddImage(UIFactory.CreateStretched("Inner", slot.Transform, 8f, 8f, 8f, 8f), Color4.FromHex("#C9E7FF"), ImageShape.Circle).RaycastTarget = false;
            // The figure shrinks with its slot: scale 0.42 at size 160, about 0.25 at size 96.
            Silhouette(slot.Transform, color, 0.42f * size / 160f);
            if (i == 0)
            {
                var you = UIFactory.CreateElement("You", slot.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(110f, 46f));
                UIFactory.AddImage(you, ScreenStyle.Gold, ImageShape.RoundedRectangle, 23f).RaycastTarget = false;
                UIFactory.AddText(UIFactory.CreateStretched("Label", you.Transform), "YOU", 32f, ScreenStyle.Ink);
            }
            else
            {
                slot.GameObject.SetActive(false);
                // The player's slot is never added, so playerSlots[0] is the first opponent and
                // the count is n - 1.
                playerSlots.Add(slot.GameObject);
            }
        }
    }

    /// <summary>A head-and-shoulders figure in <paramref name="color"/>, sized by <paramref name="scale"/> (1 fits 250 units).</summary>
    internal static void Silhouette(Transform parent, Color4 color, float scale)
    {
        // At scale 1 the body spans -115 to 5 and the head -20 to 90, so they overlap by 25 units
        // and read as one shape.
        var body = UIFactory.CreateElement("Body", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -55f * scale), new Vector2(190f * scale, 120f * scale));
        UIFactory.AddImage(body, color, ImageShape.RoundedRectangle, 60f * scale).RaycastTarget = false;
        var head = UIFactory.CreateElement("Head", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 35f * scale), new Vector2(110f * scale, 110f * scale));
        UIFactory.AddImage(head, color, ImageShape.Circle).RaycastTarget = false;
    }
}
