using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>A fly-in whose icons take their own random times; <see cref="Landed"/> runs after the slowest.</summary>
public sealed class LandingFlyIn : FlyInVfx
{
    public Action? Landed;

    public void Play() => Fly(-1f);

    protected override void OnLanded() => Landed?.Invoke();
}

/// <summary>
/// The grant panel's prize fly-in. The prize is already saved; the balance counter rolls from the balance
/// before it to the saved balance, the prize text rolls down to 0, then the panel's OK button shows.
/// </summary>
public sealed class CoinGoinCollectionVfx : Behaviour
{
    public LandingFlyIn? coinFlyIn, goinFlyIn;
    public Text? coinText, goinText, prizeCoinText, prizeGoinText;

    /// <summary>The mystery box's amount, read when a fly-in starts.</summary>
    public Func<int>? misteryBox;
    public int updateAmount;

    /// <summary>0 a regular box, 1 a golden one: which OK button of the grant panel shows.</summary>
    public int mysteryBox;
    public GameObject? regularOkButton, goldenOkButton;

    private Routine? balanceRoll, prizeRoll;
    private Action? coinsLanded, goinsLanded;

    public void PlayCoinCollectVfx()
    {
        coinsLanded ??= CoinsLanded;
        Play(coinFlyIn, coinsLanded);
    }

    public void PlayGoinCollectVfx()
    {
        goinsLanded ??= GoinsLanded;
        Play(goinFlyIn, goinsLanded);
    }

    private void Play(LandingFlyIn? flyIn, Action landed)
    {
        if (misteryBox != null) updateAmount = misteryBox();
        if (flyIn == null) { landed(); return; }
        flyIn.Landed = landed;
        flyIn.Play();
    }

    private void CoinsLanded() => Roll(coinText, prizeCoinText, StoredValues.IntOrWrite(SaveData.SCORED_COINS, 0));

    private void GoinsLanded() => Roll(goinText, prizeGoinText, StoredValues.IntOrWrite(GameData.GOIN, 0));

    private void Roll(Text? balanceText, Text? prizeText, int balance)
    {
        StopRoutine(balanceRoll);
        StopRoutine(prizeRoll);
        balanceRoll = StartRoutine(CounterRoll.Run(balanceText, balance - updateAmount, balance));
        prizeRoll = StartRoutine(CounterRoll.Run(prizeText, updateAmount, 0));
        StartRoutine(ShowOkAfterCount());
    }

    private System.Collections.IEnumerator ShowOkAfterCount()
    {
        yield return new WaitForSecondsRealtime(CounterRoll.Seconds);
        var ok = mysteryBox == 1 ? goldenOkButton : regularOkButton;
        ok?.SetActive(true);
    }
}
