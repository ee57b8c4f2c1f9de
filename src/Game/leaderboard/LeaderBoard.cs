/*
 * Works out the player's new place and score after a round, saves the new ranks, and plays the
 * climb through generated rows. Start calls SetupBoard, which saves the ranks before any
 * animation, builds the rows and schedules StartAllVfx. PlayerPlacement then leads through
 * ScrollList, ScrollRest and ScaleDown to PlacePlayerRecord, which stores the score and reveals a
 * button. TripleScore sets goNext and runs SetupBoard again for the extra steps, or only rearms
 * the climb once the game is finished. Places count down to 1, while realRank is an index into the
 * scores that grows with wins.
 */
using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// The round-end leaderboard: the player's row among generated rows of the 1500-place table. A won round
/// lifts the player by a number of places that shrinks as won rounds add up, past the rows it overtakes; the
/// triple-score advert adds the step twice more. Place 1 finishes the game once; after that, wins add fixed
/// score instead of places.
/// </summary>
public sealed class LeaderBoard : Behaviour, ILeaderBoard
{
    public const string FLAG_NAME = "FLAG_NAME";
    public const string PLAYER_NAME = "PLAYER_NAME";
    public const string FLAGS_DIR = "_Flags";
    public const string GAME_FINISHED = "GAME_FINISHED";
    public const string NEW_GAME_PLUS = "NEW_GAME_PLUS";
    public const string NEW_GAME_PLUS_STATE = "NEW_GAME_PLUS_STATE";
    public const string DefaultPlayerName = "玩家";
    public const string WonText = "You won!";
    public const string LostText = "You lost!";
    public const int RowsAbove = 5;
    public const int RowsBelow = 3;
    public const float StartVfxDelay = 1f;
    public const float NoThanksDelay = 2f;
    public const int FinishedGain = 10000;
    public const int FinishedTripleGain = 20000;
    public const int FinishedTripleScore = 30000;

    /// <summary>
    /// Paired by position with ranksReduction, so both arrays need the same length. The bounds must
    /// ascend, since ReductionIndex keeps the last one that fits.
    /// </summary>
    public readonly int[] numberOfWins = { 12, 24, 36, 48, 60, 72, 84, 96, 108, 120, 136, 152, 168, 184, 200 };
    public readonly int[] ranksReduction = { 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 };

    public int wonRounds;
    /// <summary>
    /// These are places, with 1 the best: index and rank hold the starting place, newIndex the
    /// target. The realRank pair below indexes ScoreData.scores instead, where a higher index
    /// belongs to a better place.
    /// </summary>
    public int index, rank, newIndex;
    public int realRank, newRealRank;
    public int playerScore, newScore, newTripleScore;
    public int rankReductionIndex;
    /// <summary>
    /// Set by TripleScore and not cleared in this class. It doubles the real-rank step and makes
    /// the climb end with loseNextButton instead of nextButton.
    /// </summary>
    public bool goNext;
    /// <summary>
    /// While false, the next ActiveNoThanksButton call shows nothing and sets it back to true, so
    /// clearing it blocks one delayed reveal.
    /// </summary>
    public bool noThanksPermission = true;
    public float distance, time;

    public readonly List<RecordView> testList = new();
    /// <summary>
    /// extraList and rest both receive the overtaken rows, places newIndex to index - 1. The first
    /// is used to change their ranks as the climb starts, the second to shift them one slot at its
    /// end.
    /// </summary>
    public List<RecordView> extraList = new();
    public List<RecordView> rest = new();
    public RecordView? playerInfo, target;

    /// <summary>The moving list of generated rows, the fixed holder of the player's row, both inside the clipped view.</summary>
    public RectTransform? generalParent, maskParent;
    public Sprite[] flags = Array.Empty<Sprite>();
    public NameGenerator nameGenerator = new();

    public GameObject? greenHeader, redHeader, scoreBG, congratPanel;
    /// <summary>Puts the player's skin with the trophy on the congratulation when the game is finished.</summary>
    public UITrophyCharacter? uiTrophyCharacter;
    public Text? resultText, totalCoinText, totalKeyText;
    public Button? nextButton, thanksButton, loseNextButton;
    public Transform? adButton;
    public LeaderBoardLevelPreviwer? leaderBoardLevelPreviwer;
    public ProgressbarManager? progressbarManager;
    public PanelManager? panelManager;
    public SearchPanel? searchPanel;
    public LeaderboardCollectionVFX? leaderboardCollection;
    public Ease scrollEase = Ease.InOutQuad, scaleEase = Ease.OutBack;

    /// <summary>
    /// Target place of the first pass, kept so that the advert pass can choose between one step and
    /// two.
    /// </summary>
    private int firstPassIndex;
    private bool won;
    /// <summary>
    /// True from the start of a climb, not from its end.
    /// </summary>
    private bool placed;
    private Action? activeNoThanks, startAllVfx, scaleDown, scrollRest, scrollList, placeFromClimb;
    private readonly Action<int> showPlace, showScore;

    public LeaderBoard()
    {
        // Looks up playerInfo at each call, so the same delegate serves the new row after
        // SetupBoard has rebuilt the board.
        showPlace = v => { if (playerInfo?.rankText != null) playerInfo.rankText.Value = "# " + v.ToString(CultureInfo.InvariantCulture); };
        showScore = v => { if (playerInfo?.scoreText != null) playerInfo.scoreText.Value = v.ToString(CultureInfo.InvariantCulture); };
    }

    /// <summary>Finished mode: place 1 was reached and no new game plus has been started since.</summary>
    public static bool IsFinished => PlayerPrefs.HasKey(GAME_FINISHED) && PlayerPrefs.GetInt(NEW_GAME_PLUS) != 1;

    protected override void Awake()
    {
        // Later uses pass these delegates on with the null warning suppressed, so they have to
        // exist before Start builds the board and schedules the first one.
        activeNoThanks = ActiveNoThanksButton;
        startAllVfx = StartAllVfx;
        scaleDown = ScaleDown;
        scrollRest = ScrollRest;
        scrollList = ScrollList;
        placeFromClimb = () => PlacePlayerRecord(false);
    }

    protected override void Start()
    {
        // Read first because SetTheme and SetupBoard both branch on it. Without GameData the round
        // counts as won.
        won = GameData.instance?.isWon ?? true;
        if (leaderboardCollection != null)
        {
            leaderboardCollection.PlayerPlacement = PlayerPlacement;
            leaderboardCollection.StartProgress = StartProgress;
        }
        SetTheme();
        // wonRounds and flags must be filled before SetupBoard, which takes the gain from one and
        // the row pictures from the other.
        wonRounds = GameData.instance?.GetWonRounds() ?? PlayerPrefs.GetInt(GameData.WON_ROUNDS);
        flags = Resources.LoadAll<Sprite>(FLAGS_DIR);
        SetupBoard(false);
    }

    private void StartProgress(int seconds) => progressbarManager?.StartProcess(seconds);

    private void SetTheme()
    {
        var save = SaveData.Instance;
        int earned = GameData.instance?.earnedCoins ?? 0;
        // This round's coins are taken off the balance for the opening display: 500 with 120
        // earned shows 380.
        if (totalCoinText != null) totalCoinText.Value = ScreenStyle.Number(save.GetCurrentScoredCoins() - earned);
        if (totalKeyText != null) totalKeyText.Value = ScreenStyle.Number(save.GetKeysCount()) + " / 3";
        greenHeader?.SetActive(won);
        redHeader?.SetActive(!won);
        scoreBG?.SetActive(won);
        if (resultText != null) resultText.Value = won ? WonText : LostText;
        nextButton?.GameObject.SetActive(false);
        thanksButton?.GameObject.SetActive(false);
        loseNextButton?.GameObject.SetActive(false);
    }

    /// <summary>Places gained by a win after <paramref name="won"/> won rounds.</summary>
    public int Gain(int won) => ranksReduction[Math.Max(ReductionIndex(won), 0)];

    /// <summary>The index of the largest bound not above <paramref name="won"/>; -1 below the first bound.</summary>
    public int ReductionIndex(int won)
    {
        // 30 won rounds fit the bounds 12 and 24, so k ends at 1 and Gain returns 14. Below 12 the
        // result stays -1, which Gain raises to 0 for the full 15 places.
        int k = -1;
        for (int i = 0; i < numberOfWins.Length; i++)
            if (numberOfWins[i] <= won) k = i;
        return k;
    }

    /// <summary>One pass of the board: works out the new place and builds the rows around the player.</summary>
    public void SetupBoard(bool updating)
    {
        // Row registers the player's row here too, so this clears both holders, not just the
        // moving list.
        for (int i = 0; i < testList.Count; i++)
            if (!testList[i].IsDestroyed) GameObject.Destroy(testList[i].GameObject);
        testList.Clear();
        extraList = new List<RecordView>();
        rest = new List<RecordView>();
        nameGenerator = new NameGenerator();
        target = null;
        playerInfo = null;
        placed = false;
        if (generalParent != null) generalParent.AnchoredPosition = Vector2.Zero;

        var data = GameData.instance;
        var save = SaveData.Instance;
        playerScore = save.GetPreviousScore();
        int r = data?.GetPlayerRank() ?? GameData.DefaultPlayerRank;
        index = rank = r;
        realRank = data?.GetRealRank() ?? 0;

        int n;
        rankReductionIndex = ReductionIndex(wonRounds);
        if (!updating)
        {
            // Climbing means a smaller number, held at 1: with a gain of 15, place 20 becomes 5
            // and place 10 becomes 1.
            n = Math.Clamp(r - Gain(wonRounds), 1, ScoreData.Places);
            firstPassIndex = n;
        }
        else
        {
            // The advert adds two steps, or one if the first pass already ended at place 1 or 2.
            // The loop raises the stored count but not the wonRounds field, so both steps are
            // equal: from place 500 with a gain of 15, the target is 470.
            int passes = firstPassIndex > 2 ? 2 : 1;
            int sum = 0;
            for (int i = 0; i < passes; i++)
            {
                StoredValues.Add(GameData.WON_ROUNDS, 1);
                sum += Gain(wonRounds);
            }
            n = Math.Clamp(r - sum, 1, ScoreData.Places);
        }
        // A lost round keeps its place whatever was computed above, and it skips the saving block
        // below.
        if (!won) n = r;
        newIndex = n;

        newRealRank = realRank;
        newScore = playerScore;
        if (won)
        {
            data?.SavePlayerRank(n);
            int g = ranksReduction[Math.Max(rankReductionIndex, 0)];
            // The real rank rises while the place number falls, by one gain on the first pass and
            // two after the advert. The new score is then looked up in the table at that index
            // rather than summed from the round.
            newRealRank = realRank + (goNext ? 2 * g : g);
            newScore = ScoreData.scores[Math.Clamp(newRealRank, 0, ScoreData.Places - 1)];
            data?.SaveRealRank(newRealRank);
            if (leaderboardCollection != null) leaderboardCollection.playerEarnedScore = newScore - playerScore;
        }
        // The extra 1 on the first pass matches the newScore + 1 that ScrollList counts to: from
        // 300 to a table score of 420, the header gets 121.
        leaderBoardLevelPreviwer?.SetPlayerScore(newScore + (goNext ? 0 : 1) - playerScore);
        MakeRows(r, n);
        // After the advert no effects are scheduled here, so the second climb waits for a call to
        // PlayerPlacement.
        if (!updating || !goNext) Invoke(startAllVfx!, StartVfxDelay);
    }

    private Sprite? RandomFlag() => flags.Length == 0 ? null : flags[GameRandom.Range(0, flags.Length)];

    private string? PlayerFlag()
    {
        if (!PlayerPrefs.HasKey(FLAG_NAME) || flags.Length == 0) return null;
        string name = PlayerPrefs.GetString(FLAG_NAME);
        for (int i = 0; i < flags.Length; i++)
            if (flags[i].Name == name) return flags[i].Name;
        return flags[^1].Name;
    }

    public static string PlayerName() =>
        PlayerPrefs.HasKey(PLAYER_NAME) && StoredValues.HasString(PLAYER_NAME) ? PlayerPrefs.GetString(PLAYER_NAME) : DefaultPlayerName;

    // Rows top to bottom: places max(N - 5, 1) .. R - 1, a gap for the player, R + 1 .. R + 3. The player's row
    // stands still in its own holder at the slot where place N ends up; the list moves under it.
    private void MakeRows(int r, int n)
    {
        // For r = 100 and n = 85, top is 80: places 80 to 99 take slots 0 to 19, slot 20 is the
        // gap, places 101 to 103 take slots 21 to 23, and the player's row sits at slot 5.
        int top = Math.Max(n - RowsAbove, 1);
        var scores = ScoreData.scores;
        float h = RecordView.Height;
        if (generalParent != null)
        {
            for (int j = r - top; j >= 1; j--)
            {
                int place = r - j;
                var row = Row(false, generalParent.Transform);
                // A row j places higher reads j entries further along the scores; past the end of
                // the table the clamp repeats the top score.
                row.Set(scores[Math.Clamp(realRank + j, 0, ScoreData.Places - 1)], place, nameGenerator.GetName(), RandomFlag()?.Name);
                Slot(row, place - top);
                if (place >= n && n != r)
                {
                    extraList.Add(row);
                    rest.Add(row);
                    if (place == n) target = row;
                }
            }
            // The lower limit of 3 keeps the third row's index, a - 2, inside the table. A
            // realRank of 10 gives the rows scores 10, 9 and 8.
            int a = Math.Clamp(realRank, 3, ScoreData.Places - 1);
            for (int k = 1; k <= RowsBelow; k++)
            {
                var row = Row(false, generalParent.Transform);
                row.Set(realRank == 0 ? scores[0] : scores[a - (k - 1)], r + k, nameGenerator.GetName(), RandomFlag()?.Name);
                Slot(row, r - top + k);
            }
            // Starts the list shifted up by the places to be gained, which puts the gap level with
            // the player's fixed slot. Bringing it back to zero moves row n there instead.
            generalParent.AnchoredPosition = new Vector2(0f, (r - n) * h);
        }
        // The player's row belongs in a parent that does not scroll; generalParent is only the
        // fallback. With neither, playerInfo stays null and PlayerPlacement does nothing.
        var holder = maskParent ?? generalParent;
        if (holder == null) return;
        var player = Row(true, holder.Transform);
        player.Set(playerScore, r, PlayerName(), PlayerFlag());
        Slot(player, n - top);
        player.Transform.SetAsLastSibling();
        playerInfo = player;
        if (leaderboardCollection != null)
        {
            // The player's row is created anew on each pass, so the score flights have to be aimed
            // at its text again.
            leaderboardCollection.playerScoreText = player.scoreText;
            if (leaderboardCollection.xpFlyIn != null && player.scoreText != null) leaderboardCollection.xpFlyIn.TargetRect = player.scoreText.Rect();
            if (leaderboardCollection.rewardedXpFlyIn != null && player.scoreText != null) leaderboardCollection.rewardedXpFlyIn.TargetRect = player.scoreText.Rect();
        }
        distance = (r - n) * h;
    }

    private RecordView Row(bool player, Transform parent)
    {
        var row = RecordView.Create(parent, player);
        testList.Add(row);
        return row;
    }

    private static void Slot(RecordView row, int slot) =>
        row.Rect().AnchoredPosition = new Vector2(0f, -slot * RecordView.Height - 6f);

    private void StartAllVfx()
    {
        // Without the collection effects there is no flight whose landing could start the climb,
        // so a won round starts it here, and a lost one starts a one-second progress and shows its
        // button at once. With them, coins fly after either result but score only after a win.
        if (goNext || leaderboardCollection == null)
        {
            if (leaderboardCollection == null && won && !goNext) PlayerPlacement();
            else if (leaderboardCollection == null && !goNext) { StartProgress(1); loseNextButton?.GameObject.SetActive(true); }
            return;
        }
        leaderboardCollection.StartPlayEarnedCoinsCollectVfx();
        if (won) leaderboardCollection.StartPlayXPCollectVfx();
    }

    /// <summary>The score flight has landed: the player's row starts its climb.</summary>
    public void PlayerPlacement()
    {
        // placed lets one climb through per pass; a second call would run ChangeRank on the
        // overtaken rows again.
        if (playerInfo == null || placed) return;
        placed = true;
        if (newIndex != index)
            for (int i = 0; i < extraList.Count; i++) extraList[i].ChangeRank();
        Tweens.Scale(playerInfo.Transform, 1.06f, 0.5f).SetEase(scaleEase).SetRealTime().SetTarget(this).OnComplete(scrollList!);
    }

    private void ScrollList()
    {
        var row = playerInfo;
        if (row == null) return;
        // The pace is 500 units a second, held between 2 and 6 seconds: a distance of 1500 takes 3
        // seconds, one of 500 still takes 2.
        time = distance == 0f ? 2f : Math.Clamp(MathF.Abs(distance / 500f), 2f, 6f);
        int from = index;
        Tweens.Int(() => from, v => { from = v; showPlace(v); }, newIndex, time, this).SetRealTime();
        // One vibration per place gained, spread evenly over the climb: 15 places in 3 seconds
        // give one every 0.2 seconds, the first at once.
        int passed = index - newIndex;
        if (passed > 0)
            for (int i = 0; i < passed; i++) Tweens.Delay(time * i / passed, LightPulse, realTime: true, target: this);
        int score = playerScore;
        bool finished = IsFinished;
        if (finished)
        {
            // In finished mode the score grows by fixed amounts. The advert adds 20000 to the
            // 10000 already in newScore, which reaches the same playerScore + 30000 that
            // TripleScore saves. The list does not move in this mode, so the score count itself
            // leads on to ScaleDown.
            newScore = goNext ? newScore + FinishedTripleGain : playerScore + FinishedGain;
            Tweens.Int(() => score, v => { score = v; showScore(v); }, newScore, time, this).SetRealTime().OnComplete(scaleDown!);
        }
        else Tweens.Int(() => score, v => { score = v; showScore(v); }, newScore + 1, time, this).SetRealTime();
        int stage = GameData.instance?.GetPlayerStage() ?? 0;
        if (!(goNext && stage <= 12)) progressbarManager?.StartProcess(time);
        if (finished) return;
        // Nothing to scroll, for instance when already at place 1. At zero distance the count
        // takes 2 seconds, so the 4-second wait lets it end before the row shrinks.
        if (newIndex == index)
        {
            Tweens.Delay(4f, scaleDown!, realTime: true, target: this);
            return;
        }
        if (generalParent == null) { ScrollRest(); return; }
        // At zero, row newIndex lies level with the player's row, and ScrollRest then has to clear
        // that slot.
        Tweens.Anchored(generalParent, Vector2.Zero, time).SetEase(scrollEase).SetRealTime().SetTarget(this).OnComplete(scrollRest!);
    }

    private static void LightPulse() => Vibration.InstanceOrNull?.LightVibrate();

    /// <summary>
    /// Moves each overtaken row down one slot. In a climb from 100 to 85, row 85 leaves slot 5 to
    /// the player and row 99 fills the old gap at slot 20. The delay equals the tween's length, so
    /// ScaleDown starts when the rows have arrived.
    /// </summary>
    private void ScrollRest()
    {
        if (IsFinished) return;
        for (int i = 0; i < rest.Count; i++)
        {
            var rt = rest[i].Rect();
            Tweens.AnchoredY(rt, rt.AnchoredPosition.Y - RecordView.Height, 0.5f).SetEase(scrollEase).SetRealTime().SetTarget(rt);
        }
        Tweens.Delay(0.5f, scaleDown!, realTime: true, target: this);
    }

    private void ScaleDown()
    {
        if (playerInfo == null) return;
        Tweens.Scale(playerInfo.Transform, 1f, 0.5f).SetEase(scaleEase).SetRealTime().SetTarget(this).OnComplete(placeFromClimb!);
    }

    /// <summary>
    /// Stores the score before a button appears, so leaving through it keeps the result. After the
    /// advert, reaching place 1 finishes the game here; otherwise ActiveNoThanksButton does so two
    /// seconds later. The check for GAME_FINISHED keeps both paths from finishing it twice.
    /// </summary>
    public void PlacePlayerRecord(bool fromButton)
    {
        SavePreviousScore();
        if (goNext)
        {
            loseNextButton?.GameObject.SetActive(true);
            if (newIndex == 1 && !PlayerPrefs.HasKey(GAME_FINISHED)) Finish();
        }
        else nextButton?.GameObject.SetActive(true);
        Invoke(activeNoThanks!, NoThanksDelay);
        if (fromButton) NoThansButtonClicked();
    }

    /// <summary>
    /// Outside finished mode, the + 1 makes the stored value equal the last number counted up. A
    /// lost round writes back the score it started from.
    /// </summary>
    private void SavePreviousScore() => SaveData.Instance.SavePreviousScore(won ? newScore + 1 : playerScore);

    /// <summary>Place 1 for the first time: the game counts as finished and the congratulation shows.</summary>
    private void Finish()
    {
        uiTrophyCharacter?.LoadTropheyCharacter();
        PlayerPrefs.SetInt(GAME_FINISHED, 1);
        congratPanel?.SetActive(true);
        (searchPanel ?? SearchPanel.InstanceOrNull)?.FindEligibileScene(false);
    }

    public void ActiveNoThanksButton()
    {
        if (!goNext && noThanksPermission)
        {
            thanksButton?.GameObject.SetActive(true);
            if (newIndex == 1 && !PlayerPrefs.HasKey(GAME_FINISHED))
            {
                PlayerPrefs.SetInt(NEW_GAME_PLUS_STATE, 0);
                Finish();
            }
        }
        else noThanksPermission = true;
    }

    /// <summary>
    /// placed is already set while the row climbs, so a click during the count stores the score it
    /// is heading for. A later click writes the same value again.
    /// </summary>
    public void NoThansButtonClicked()
    {
        if (won && placed) SavePreviousScore();
        DisactiveNextThanksButtons();
        PanelManager.InstanceOrNull?.ActiveRatingPanel();
    }

    public void LoseMenuNextButtonClicked()
    {
        DisactiveNextThanksButtons();
        loseNextButton?.GameObject.SetActive(false);
        PanelManager.InstanceOrNull?.ActiveRatingPanel();
    }

    public void WatchTripleScoreRewardedVideo() => AdManager.instance?.ShowRewardedVideo(4);

    /// <summary>The triple-score advert: two more steps and three times the round's score in the total.</summary>
    public void TripleScore()
    {
        // The reward applies once. goNext has to be set before SetupBoard(true), which reads it
        // for the double step, the header score and the choice not to schedule effects.
        if (goNext) return;
        goNext = true;
        if (nextButton != null) nextButton.Interactable = false;
        bool finished = IsFinished;
        if (finished) newTripleScore = playerScore + FinishedTripleScore;
        else newTripleScore += 2 * (GameData.instance?.GetPlayedLevelScore() ?? 0);
        SaveData.Instance.SaveTotalScore(newTripleScore);
        // A finished game keeps its rows, and clearing placed is enough to let PlayerPlacement run
        // again.
        if (!finished) SetupBoard(true);
        else placed = false;
    }

    /// <summary>
    /// Clearing the permission matters as much as hiding: a pending ActiveNoThanksButton would
    /// otherwise bring thanksButton back.
    /// </summary>
    public void DisableNextThanksButtons()
    {
        noThanksPermission = false;
        thanksButton?.GameObject.SetActive(false);
        nextButton?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Blocks the delayed reveal like DisableNextThanksButtons, but the buttons keep their
    /// visibility and only stop responding.
    /// </summary>
    public void DisableInteractableNextThanksButtons()
    {
        noThanksPermission = false;
        if (thanksButton != null) thanksButton.Interactable = false;
        if (nextButton != null) nextButton.Interactable = false;
    }

    /// <summary>
    /// Undoes both the hidden and the unresponsive state. After the advert nextButton is left out,
    /// because loseNextButton takes its role.
    /// </summary>
    public void EnableNextThanksButtons()
    {
        if (thanksButton != null) { thanksButton.Interactable = true; thanksButton.GameObject.SetActive(true); }
        if (nextButton != null && !goNext) { nextButton.Interactable = true; nextButton.GameObject.SetActive(true); }
    }

    /// <summary>
    /// Only hides; noThanksPermission keeps its value, unlike in DisableNextThanksButtons.
    /// </summary>
    public void DisactiveNextThanksButtons()
    {
        thanksButton?.GameObject.SetActive(false);
        nextButton?.GameObject.SetActive(false);
    }

    public void ActiveLoseNextButton() => loseNextButton?.GameObject.SetActive(true);

    public void ActiveButtonContent() => AdButtonLook.Active(adButton);

    public void DisactiveButtonContent() => AdButtonLook.Disactive(adButton);
}
