/*
 * Shows the round's rewards in three separate flights, each begun by its own StartPlay method.
 * Play hands the flight a landing action, which LandingFlyIn runs after its slowest icon; that
 * action then rolls counters, places the player or switches buttons. The start of the coin flight
 * decides lostRound, which its landing reads, and playerEarnedScore must be set before the score
 * flight lands.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>
/// The leaderboard's fly-ins: the round's coins into the header, the round's score into the player's row and
/// the advert's extra score. Everything shown here was saved when the round was booked.
/// </summary>
public sealed class LeaderboardCollectionVFX : Behaviour, ILeaderboardCollectionVFX
{
    public LandingFlyIn? coinFlyIn, xpFlyIn, rewardedXpFlyIn;
    public int playerEarnedScore;
    public GameObject? loseNextButton, nextButton, noThanksButton;
    public Text? headerCoinText, levelCoinText, playerScoreText, playerLevelScoreText;

    /// <summary>The leaderboard's <c>PlayerPlacement</c> and the progress bar's <c>StartProcess</c>.</summary>
    public Action? PlayerPlacement;
    public Action<int>? StartProgress;

    private Action? coinsLanded, xpLanded, rewardedLanded;
    private Routine? headerRoll, levelRoll, scoreRoll;
    private bool lostRound;

    public void SetPlayerScore(int score) => playerEarnedScore = score;

    public void StartPlayEarnedCoinsCollectVfx()
    {
        lostRound = GameData.instance.IsAlive() && !GameData.instance!.isWon;
        if (lostRound) StartProgress?.Invoke(1);
        coinsLanded ??= CoinsLanded;
        Play(coinFlyIn, coinsLanded);
    }

    public void StartPlayXPCollectVfx()
    {
        xpLanded ??= XpLanded;
        Play(xpFlyIn, xpLanded);
    }

    public void StartPlayRewardedXPCollectVfx()
    {
        rewardedLanded ??= RewardedLanded;
        Play(rewardedXpFlyIn, rewardedLanded);
    }

    private static void Play(LandingFlyIn? flyIn, Action landed)
    {
        // Without a fly-in the landing runs within this call, so its counters and buttons still
        // change.
        if (flyIn == null) { landed(); return; }
        flyIn.Landed = landed;
        flyIn.Play();
    }

    private void CoinsLanded()
    {
        int earned = GameData.instance.IsAlive() ? GameData.instance!.earnedCoins : 0;
        int balance = StoredValues.IntOrWrite(SaveData.SCORED_COINS, 0);
        StopRoutine(levelRoll);
        StopRoutine(headerRoll);
        // The saved balance already holds the earned coins, so the header starts below it: with
        // 250 saved and 40 earned it goes from 210 to 250 while the level text falls from 40 to 0.
        levelRoll = StartRoutine(CounterRoll.Run(levelCoinText, earned, 0));
        headerRoll = StartRoutine(CounterRoll.Run(headerCoinText, balance - earned, balance));
        if (lostRound) loseNextButton?.SetActive(true);
    }

    private void XpLanded()
    {
        PlayerPlacement?.Invoke();
        StopRoutine(scoreRoll);
        // The sign is dropped, so a score of -15 also counts down from 15 to 0.
        scoreRoll = StartRoutine(CounterRoll.Run(playerLevelScoreText, Math.Abs(playerEarnedScore), 0));
    }

    private void RewardedLanded()
    {
        nextButton?.SetActive(false);
        noThanksButton?.SetActive(false);
        PlayerPlacement?.Invoke();
    }
}
