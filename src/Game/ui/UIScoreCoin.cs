using System.Globalization;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The round's coins and score. Coins are credited the moment the round is decided (scaled by the income
/// upgrade); the score is booked a frame later by the level's screens, when the time score has stopped.
/// </summary>
public sealed class UIScoreCoin : Singleton<UIScoreCoin>
{
    public const int CoinsPerOpponent = 100;
    public const int LossCoins = 50;
    public const int ScorePerOpponent = 120;
    public const int LossProgressScore = 100;

    public Text? levelScoredCoins;
    public Text? totalScoredCoins;
    public int currentTotalScoredCoins;
    public int currentScore;

    protected override void Awake()
    {
        // the gift scene has its own coin counter and never books a round
        if (SceneManager.ActiveSceneBuildIndex == Scenes.SceneCatalog.GiftScene) return;
        base.Awake();
    }

    protected override void Start()
    {
        currentTotalScoredCoins = SaveData.Instance.GetCurrentScoredCoins();
    }

    private static int Opponents()
    {
        var ai = AiManager.InstanceOrNull;
        return ai != null ? ai.aiBrains.Length : 0;
    }

    public int ScoreOnPlayerWin()
    {
        currentScore = CoinsPerOpponent * Opponents();
        GameData.instance?.SaveEarnedCoins(currentScore);
        return currentScore;
    }

    public int ScoreOnPlayerLose()
    {
        currentScore = 0;
        GameData.instance?.SaveEarnedCoins(LossCoins);
        return 0;
    }

    /// <summary>The round's score: what is left of the time score, plus a bonus per opponent on a win.</summary>
    public void GetLevelScore()
    {
        var data = GameData.instance;
        if (data == null) return;
        int time = LevelManager.InstanceOrNull?.GetFullTimeScore() ?? 0;
        int bonus = data.isWon ? ScorePerOpponent * Opponents() : 0;
        data.SavePlayedLevelScore(time + bonus);
    }

    public void SaveTotalScore()
    {
        var data = GameData.instance;
        if (data == null) return;
        var save = SaveData.Instance;
        int played = data.GetPlayedLevelScore();
        save.SaveTotalScore(played);
        if (data.isWon) save.SaveTotalProgressScore(played);
        else
        {
            float m = data.scoreMultipliers[Math.Clamp(data.GetPlayerStage(), 0, data.scoreMultipliers.Length - 1)];
            save.SaveTotalProgressScore((int)m * LossProgressScore);
        }
    }

    public void SetText(int amount)
    {
        if (levelScoredCoins != null) levelScoredCoins.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetText()
    {
        if (levelScoredCoins != null) levelScoredCoins.Value = "0";
    }
}
