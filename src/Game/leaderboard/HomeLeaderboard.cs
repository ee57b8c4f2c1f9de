/*
 * Shows a window of up to eight rows of the score table around the player, outside a round. Start
 * reads the saved scores and the real rank, builds the rows, and starts a chain in which each step
 * hands over through OnComplete: ScaleUp, ScrollList, ScaleDown, PlacePlayerRecord. The last step
 * reveals the home button, so a broken chain leaves the panel without it. The code only reads the
 * save and never writes to it. Build creates the panel and fills in the references that Start
 * depends on.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// The leaderboard reached from the home menu: the same table around the player as after a round, without a
/// round. The player's row grows, its score runs up to the running total when that is ahead, and the next
/// button goes back home.
/// </summary>
public sealed class HomeLeaderboard : Behaviour
{
    public const string FLAG_NAME = LeaderBoard.FLAG_NAME;
    public const string PLAYER_NAME = LeaderBoard.PLAYER_NAME;
    public const string FLAGS_DIR = LeaderBoard.FLAGS_DIR;
    public const string PanelName = "Home Leaderboard Panel";
    public const int RowsAfter = 3, RowsBefore = 4;
    public const float ScrollSeconds = 4f;

    /// <summary>
    /// Build points generalParent and listRectTransform at the same element. MakeRows hangs the
    /// rows on generalParent and returns early when it is null, which leaves playerInfo null and
    /// stops the chain at ScaleUp.
    /// </summary>
    public RectTransform? generalParent, maskParent, restParent, listRectTransform;
    public RecordView? playerInfo;
    public int playerScore, rank, newScore, index, newIndex, expectedRank;
    public Sprite[] flags = Array.Empty<Sprite>();
    public NameGenerator nameGenerator = new();
    public readonly List<RecordView> testList = new();
    public Button? nextButton;
    public Text? coinsText, keysText;

    protected override void Start()
    {
        testList.Clear();
        nameGenerator = new NameGenerator();
        flags = Resources.LoadAll<Sprite>(FLAGS_DIR);
        SetTheme();
        nextButton?.GameObject.SetActive(false);
        nextButton?.OnClick.AddListener(GoHome);
        var data = GameData.instance;
        var save = BrixUtility.Singleton<SaveData>.Instance;
        playerScore = save.GetPreviousScore();
        newScore = save.GetTotalScore();
        index = newIndex = data?.GetRealRank() ?? 0;
        // The score table is indexed from the last place upward, so index and place add up to
        // Places: in a table of 1500, index 10 is place 1490.
        rank = ScoreData.Places - index;
        MakeRows();
        ScaleUp();
    }

    public void SetTheme()
    {
        var save = BrixUtility.Singleton<SaveData>.Instance;
        if (coinsText != null) coinsText.Value = ScreenStyle.Number(save.GetCurrentScoredCoins());
        if (keysText != null) keysText.Value = ScreenStyle.Number(save.GetKeysCount()) + " / 3";
    }

    // top to bottom: the four places before the player, the player, the three after
    private void MakeRows()
    {
        if (generalParent == null) return;
        var scores = ScoreData.scores;
        int last = ScoreData.Places - 1;
        // Counting down creates the highest row first. Near the top of the table fewer rows
        // appear: at rank 3, the steps 4 and 3 give places -1 and 0 and are skipped, which leaves
        // places 1 and 2.
        for (int j = RowsBefore; j >= 1; j--)
        {
            int place = rank - j;
            if (place < 1) continue;
            Row(false).Set(scores[Math.Clamp(index + j, 0, last)], place, nameGenerator.GetName(), RandomFlag());
            expectedRank = place;
        }
        playerInfo = Row(true);
        playerInfo.Set(playerScore, rank, LeaderBoard.PlayerName(), PlayerFlag());
        for (int k = 1; k <= RowsAfter; k++)
        {
            int place = rank + k;
            // A lower index means a worse place. The clamp repeats the lowest score at the end of
            // the table: with index 1, the three rows read scores[0], because 1 - 2 and 1 - 3 fall
            // below zero.
            Row(false).Set(scores[Math.Clamp(index - k, 0, last)], place, nameGenerator.GetName(), RandomFlag());
        }
        // Row appends to testList as it creates, so the list index is also the slot, and y is
        // negative because the rows run downward. Creating rows in another order would misplace
        // them.
        for (int i = 0; i < testList.Count; i++)
            testList[i].GameObject.Rect().AnchoredPosition = new Vector2(0f, -i * RecordView.Height);
        // drawn over its neighbours while it grows
        playerInfo.Transform.SetAsLastSibling();
    }

    private RecordView Row(bool player)
    {
        var row = RecordView.Create(generalParent!.Transform, player);
        testList.Add(row);
        return row;
    }

    private string? RandomFlag() => flags.Length == 0 ? null : flags[GameRandom.Range(0, flags.Length)].Name;

    /// <summary>
    /// The stored name counts only if a loaded flag carries it; otherwise the last loaded flag is
    /// used. With no stored name or no flags the result is null.
    /// </summary>
    private string? PlayerFlag()
    {
        if (!StoredValues.HasString(FLAG_NAME) || flags.Length == 0) return null;
        string name = PlayerPrefs.GetString(FLAG_NAME);
        for (int i = 0; i < flags.Length; i++)
            if (flags[i].Name == name) return name;
        return flags[^1].Name;
    }

    public void ScaleUp()
    {
        if (playerInfo == null) return;
        Tweens.Scale(playerInfo.Transform, 1.5f, 0.5f).SetEase(Ease.OutBack).SetRealTime().OnComplete(ScrollList);
    }

    /// <summary>
    /// The test is for inequality, so a total below the previous score would count downward. Equal
    /// scores skip the four seconds of counting and go straight to ScaleDown.
    /// </summary>
    public void ScrollList()
    {
        if (playerInfo == null || playerScore == newScore)
        {
            ScaleDown();
            return;
        }
        var score = playerInfo.scoreText;
        int from = playerScore, to = newScore;
        Tweens.Float(() => 0f, t =>
        {
            // t runs from 0 to 1, and the interpolated score is rounded up: from 100 to 200, t =
            // 0.255 gives 125.5 and shows 126.
            if (score != null) score.Value = ScreenStyle.Number((int)MathF.Ceiling(from + (to - from) * t));
        }, 1f, ScrollSeconds).SetRealTime().SetTarget(this).OnComplete(ScaleDown);
    }

    public void ScaleDown()
    {
        if (playerInfo == null) return;
        Tweens.Scale(playerInfo.Transform, 0.9f, 0.5f).SetRealTime().OnComplete(PlacePlayerRecord);
    }

    public void PlacePlayerRecord()
    {
        // Writes the exact integer after the count, because the interpolation goes through float,
        // which cannot hold every integer above 16,777,216.
        if (playerInfo?.scoreText != null && playerScore != newScore) playerInfo.scoreText.Value = ScreenStyle.Number(newScore);
        nextButton?.GameObject.SetActive(true);
    }

    private void GoHome() => LevelLoader.instance?.LoadHomeScene();

    /// <summary>The panel in the leaderboard scene's canvas: balances, the table and the button home.</summary>
    public static HomeLeaderboard Build(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var rt = UIFactory.CreateStretched(PanelName, root);
        // The panel is inactive while the component is added and its fields are filled. It is
        // returned that way, so it has to be activated before it can be seen.
        rt.GameObject.SetActive(false);
        var board = rt.GameObject.AddComponent<HomeLeaderboard>();

        var coin = UIFactory.CreateElement("CoinIcon", rt.Transform, new Vector2(0f, 1f), new Vector2(90f, -80f), new Vector2(80f, 80f));
        UIFactory.AddImage(coin, Resources.Load<Sprite>(FlyInBuilder.CoinIcon)).RaycastTarget = false;
        board.coinsText = UIFactory.AddText(UIFactory.CreateElement("Coins", rt.Transform, new Vector2(0f, 1f), new Vector2(290f, -80f), new Vector2(300f, 80f)),
            "0", 58f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        var key = UIFactory.CreateElement("KeyIcon", rt.Transform, new Vector2(1f, 1f), new Vector2(-260f, -80f), new Vector2(80f, 80f));
        UIFactory.AddImage(key, Resources.Load<Sprite>("_Icons/Key")).RaycastTarget = false;
        board.keysText = UIFactory.AddText(UIFactory.CreateElement("Keys", rt.Transform, new Vector2(1f, 1f), new Vector2(-110f, -80f), new Vector2(200f, 80f)),
            "0 / 3", 52f, ScreenStyle.Cream);

        var title = UIFactory.AddText(UIFactory.CreateElement("Title", rt.Transform, top, new Vector2(0f, -230f), new Vector2(900f, 130f)), "LEADERBOARD", 92f, ScreenStyle.Gold);
        title.OutlineWidth = 4f;
        title.OutlineColor = ScreenStyle.GoldDark;

        int rows = RowsBefore + 1 + RowsAfter;
        // Room for 4 + 1 + 3 = 8 rows plus 60 units. The list starts 30 below the top edge of the
        // board, which leaves another 30 at the bottom.
        var view = UIFactory.CreateElement("Board", rt.Transform, top, new Vector2(0f, -340f), new Vector2(1000f, rows * RecordView.Height + 60f), top);
        UIFactory.AddImage(view, ScreenStyle.PanelBlue, ImageShape.RoundedRectangle, 36f).RaycastTarget = false;
        var list = UIFactory.CreateElement("List", view.Transform, top, new Vector2(0f, -30f), new Vector2(960f, rows * RecordView.Height), top);
        board.generalParent = list;
        board.listRectTransform = list;

        board.nextButton = ScreenStyle.ChunkyButton("Home", rt.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 150f),
            ScreenStyle.Gold, ScreenStyle.GoldDark, "HOME", 66f, ScreenStyle.Ink);
        return board;
    }
}
