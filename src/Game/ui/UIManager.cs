using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The level scene's screens: the joystick panel and the HUD come up at the intro; the end of a round shows who
/// won, books the round (score, round counters, analytics) a frame later and goes on to the leaderboard scene.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>How long the result card stands before the leaderboard scene is loaded (real time).</summary>
    public const float ContinueDelay = 1.5f;
    public const string RV_WATCHED = "RV_WATCHED";
    public const string TIMES_IN_A_ROW_POWER = "TIMES_IN_A_ROW_POWER";
    public const string TIMES_IN_A_ROW_INCOME = "TIMES_IN_A_ROW_INCOME";
    public const float OpeningSeconds = 5f;
    public const string WonText = "You won!";
    public const string LostText = "You lost";

    // The top line of the level canvas, in canvas units (1080 x 1920).
    public const float HudTop = 24f, HudWidth = 1040f, HudHeight = 132f;
    public const float ResultGap = 20f, ResultHeight = 190f;
    /// <summary>How far below the top line a crossed-out portrait's middle point lies.</summary>
    public const float CrossOutDrop = 430f;

    public GameObject? joystickPanel;
    public GameObject? hud;
    public GameObject? tutorialCanvas;
    public GameObject? resultPanel;
    public Text? resultText;
    public Text? openingText;
    /// <summary>The round's coins springing out of the result card at a win (shown, not counted: they are already banked).</summary>
    public UICollectionVFX? uiCollectionVfx;
    /// <summary>The HUD's lucky keys: a win's key flies in before the round goes on.</summary>
    public KeyCollection? keyCollection;
    public bool reloadOnRoundEnd = true;

    /// <summary>
    /// Off, a booked round replays the same level instead of visiting the leaderboard (the bot's fixed-level
    /// runs, which measure rounds back to back).
    /// </summary>
    public bool continueToLeaderboard = true;

    /// <summary>Raised when the revive offer opens; the revive panel (or the autoplay bot) answers it.</summary>
    public event Action? RevivePanelOpened;

    /// <summary>Set by an opening panel that starts the intro itself; without one the stand-in count-down runs.</summary>
    public bool openingPanelPresent;

    private bool introStarted;
    private bool booked;

    protected override void Start()
    {
        var events = GameEvents.Instance;
        events.LevelIntroEvent += OnLevelIntro;
        events.WinEvent += OnPlayerWin;
        events.LoseEvent += OnPlayerLose;
        joystickPanel?.SetActive(false);
        hud?.SetActive(false);
        resultPanel?.SetActive(false);
        if (!openingPanelPresent) StartRoutine(OpeningCountdown());
    }

    // The opening panel's stand-in: "Looking for players" for 5 s of real time, then the intro.
    private IEnumerator OpeningCountdown()
    {
        float t = 0f;
        int step = -1;
        while (t < OpeningSeconds)
        {
            // started some other way (the home menu, a test): the stand-in steps aside
            if (introStarted) yield break;
            int dots = (int)(t / 0.2f) % 4;
            if (dots != step && openingText != null)
            {
                step = dots;
                openingText.Value = dots switch { 0 => "Looking for players", 1 => "Looking for players .", 2 => "Looking for players ..", _ => "Looking for players ..." };
            }
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        (openingText?.Transform.Parent ?? openingText?.Transform)?.GameObject.SetActive(false);
        var events = GameEvents.Instance;
        if (!events.RoundIsOver) events.BeginLevelIntro();
    }

    private void OnLevelIntro()
    {
        introStarted = true;
        (openingText?.Transform.Parent ?? openingText?.Transform)?.GameObject.SetActive(false);
        joystickPanel?.SetActive(true);
        hud?.SetActive(true);
    }

    public void HideTutorial() => tutorialCanvas?.SetActive(false);

    public void ShowJoystick(bool show) => joystickPanel?.SetActive(show);

    /// <summary>Opens the revive offer. Without a revive panel or anyone to answer, the offer is declined at once.</summary>
    public void ActiveRevivePanel()
    {
        if (RevivePanelOpened != null)
        {
            RevivePanelOpened.Invoke();
            return;
        }
        GameEvents.Instance.CanPlayerRevive(false);
    }

    public void OnPlayerWin() => StartRoutine(RoundEnd(true));

    public void OnPlayerLose() => StartRoutine(RoundEnd(false));

    private IEnumerator RoundEnd(bool won)
    {
        if (booked) yield break;
        booked = true;
        var data = GameData.instance;
        if (data != null) data.isWon = won;
        joystickPanel?.SetActive(false);
        if (resultText != null) resultText.Value = won ? WonText : LostText;
        resultPanel?.SetActive(true);
        if (won) PlayCoinCollectionVfx();
        yield return null;
        BookRound(won);
        if (!reloadOnRoundEnd) yield break;
        Action next = continueToLeaderboard ? ContinueToLeaderboard : ReplayLevel;
        var keys = keyCollection;
        if (won && keys != null)
        {
            // the key row lives in the HUD: hidden (a revive offer hides it), its key could never land and the
            // round would never go on
            hud?.SetActive(true);
            keys.Continue = next;
            keys.PlayerGetKey();
            yield break;
        }
        yield return new WaitForSecondsRealtime(ContinueDelay);
        if (keys != null)
        {
            keys.Continue = next;
            keys.ContinueAfterPanel();
        }
        else next();
    }

    /// <summary>The same level again behind the cover.</summary>
    public void RetryLevelButton() => LevelLoader.instance?.LoadLevel(true);

    public void WatchTripeXRewardedVideo() => AdManager.instance?.ShowRewardedVideo(3);

    public void PlayCoinCollectionVfx() => uiCollectionVfx?.PlayUICollectVfx(GameData.instance?.earnedCoins ?? 0);

    /// <summary>The round's score and counters, in the order the leaderboard reads them.</summary>
    public static void BookRound(bool won)
    {
        var score = UIScoreCoin.Instance;
        score.GetLevelScore();
        score.SaveTotalScore();
        var data = GameData.instance;
        if (data != null)
        {
            data.SetUIPanelState(2);
            if (won) data.SaveWonRounds();
            else data.SaveLostRounds();
        }
        else
        {
            PlayerPrefs.SetInt(GameData.STATE, 2);
            StoredValues.Add(won ? GameData.WON_ROUNDS : GameData.LOST_ROUNDS, 1);
        }
        var save = SaveData.Instance;
        save.SaveGameRounds();
        save.SaveVirtualLevel();
        AnalyticsEventManager.instance?.ReportLevelComplete(data?.levelName ?? "", won);
        PlayerPrefs.SetInt(RV_WATCHED, 0);
        PlayerPrefs.SetInt(TIMES_IN_A_ROW_POWER, 0);
        PlayerPrefs.SetInt(TIMES_IN_A_ROW_INCOME, 0);
    }

    /// <summary>
    /// On to the leaderboard scene with the panel state 2: behind the cover at once on a first run, otherwise
    /// through the cover's advert step, which loads the scene when the cover has closed.
    /// </summary>
    public static void ContinueToLeaderboard()
    {
        var loader = LevelLoader.instance;
        if (!loader.IsAlive())
        {
            SceneManager.LoadScene(SceneManager.ActiveSceneBuildIndex);
            return;
        }
        if (PlayerPrefs.GetInt(AdManager.IS_IT_FIRST_TIME) != 0)
        {
            GameData.instance?.SetUIPanelState(2);
            loader!.SetIndex(Scenes.SceneCatalog.LeaderboardScene);
            loader.LoadLevel(true);
        }
        else
        {
            loader!.loadType = LoadType.AD;
            loader.ActiveLoading(true);
        }
    }

    // The same level again behind the cover; a level run without the loader reloads itself.
    private static void ReplayLevel()
    {
        var loader = LevelLoader.instance;
        int level = SceneManager.ActiveSceneBuildIndex;
        if (!loader.IsAlive())
        {
            SceneManager.LoadScene(level);
            return;
        }
        loader!.SetIndex(level);
        loader.LoadLevel(true);
    }

    /// <summary>Builds the level canvas: HUD with the opponents left, the result card and the opening line.</summary>
    public static UIManager Create(Joystick joystick)
    {
        var holder = new GameObject(nameof(UIManager));
        holder.SetActive(false);
        var ui = holder.AddComponent<UIManager>();

        var canvas = UIFactory.CreateCanvas("LevelCanvas", 10);
        var root = canvas.Transform;

        // One line at the very top: the count on the left, the opponents' portraits on the right (added by the
        // round screens), and the fight visible between them.
        var hud = UIFactory.CreateElement("HUD", root, new Vector2(0.5f, 1f), new Vector2(0f, -HudTop), new Vector2(HudWidth, HudHeight), new Vector2(0.5f, 1f));
        var count = UIFactory.CreateElement("Count", hud.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(380f, 92f), new Vector2(0f, 0.5f));
        UIFactory.AddImage(count, new Color4(0.1f, 0.12f, 0.22f, 0.55f), ImageShape.RoundedRectangle, 46f).RaycastTarget = false;
        var left = UIFactory.AddText(UIFactory.CreateStretched("OpponentsLeft", count.Transform, 22f, 8f, 22f, 8f), "", 46f, Color4.White);
        left.OutlineWidth = 2f;
        left.BestFit = true;
        left.MinSize = 28f;
        left.MaxSize = 46f;
        hud.GameObject.AddComponent<OpponentsLeftLabel>().label = left;
        ui.hud = hud.GameObject;
        ui.keyCollection = KeyCollection.Build(root, hud.Transform);
        // where a crossed-out portrait shows itself: between the result card and the player, over neither
        UIFactory.CreateElement(UIIconManager.LosePanelName, hud.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -CrossOutDrop), new Vector2(10f, 10f));

        var opening = UIFactory.CreateElement("Opening", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(1000f, 160f));
        UIFactory.AddImage(opening, new Color4(0.1f, 0.12f, 0.22f, 0.7f), ImageShape.RoundedRectangle, 50f);
        var openingText = UIFactory.AddText(UIFactory.CreateStretched("Text", opening.Transform, 20f, 10f, 20f, 10f), "Looking for players", 64f, Color4.White);
        openingText.OutlineWidth = 2f;
        ui.openingText = openingText;

        // the result card sits just under the top line, above the fighters in the middle of the view
        var result = UIFactory.CreateElement("Result", root, new Vector2(0.5f, 1f), new Vector2(0f, -(HudTop + HudHeight + ResultGap)), new Vector2(820f, ResultHeight), new Vector2(0.5f, 1f));
        UIFactory.AddImage(result, Color4.FromHex("#2C3A66"), ImageShape.RoundedRectangle, 60f);
        var resultText = UIFactory.AddText(UIFactory.CreateStretched("Text", result.Transform, 20f, 16f, 20f, 16f), WonText, 96f, Color4.FromHex("#FFB63B"));
        resultText.OutlineWidth = 3f;
        ui.resultPanel = result.GameObject;
        ui.resultText = resultText;
        var burst = FlyInBuilder.Build<UICollectionVFX>("CoinBurst", result.Transform, result, FlyInBuilder.CoinIcon, 10);
        burst.minTimeToSpread = 0.35f;
        burst.maxTimeToSpread = 0.7f;
        ui.uiCollectionVfx = burst;

        ui.joystickPanel = joystick.GameObject;
        holder.SetActive(true);
        return ui;
    }
}

/// <summary>The HUD line with how many opponents are still standing in the round.</summary>
public sealed class OpponentsLeftLabel : Behaviour, IUpdate
{
    public Text? label;
    private int shown = -1;

    public void Update()
    {
        var events = GameEvents.InstanceOrNull;
        if (events == null || label == null) return;
        int alive = 0;
        foreach (var dead in events.BrainDeathInfoDictionary.Values) if (!dead) alive++;
        if (alive == shown) return;
        shown = alive;
        label.Value = alive == 1 ? "1 opponent left" : alive + " opponents left";
    }
}
