using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Effects;

/// <summary>
/// The level preview's granted coins and goins. The grant is saved by whoever granted it; the texts only
/// show it landing: the grant text rolls down to 0 and the balance rolls up from before the grant.
/// </summary>
public sealed class GrantCollectionVFX : Behaviour
{
    public LandingFlyIn? coinFlyIn, goinFlyIn;
    public Text? headerCoinText, goinText, grantCoinText, grantGoinText;

    private Routine? balanceRoll, grantRoll;
    private Action? coinsLanded, goinsLanded;

    public void StartPlayGrantedCoinsCollectVfx()
    {
        coinsLanded ??= CoinsLanded;
        Play(coinFlyIn, coinsLanded);
    }

    public void StartPlayGrantedGoinsCollectVfx()
    {
        goinsLanded ??= GoinsLanded;
        Play(goinFlyIn, goinsLanded);
    }

    private static void Play(LandingFlyIn? flyIn, Action landed)
    {
        if (flyIn == null) { landed(); return; }
        flyIn.Landed = landed;
        flyIn.Play();
    }

    private void CoinsLanded() => Roll(headerCoinText, grantCoinText, StoredValues.IntOrWrite(SaveData.SCORED_COINS, 0));

    private void GoinsLanded() => Roll(goinText, grantGoinText, StoredValues.IntOrWrite(GameData.GOIN, 0));

    private void Roll(Text? balanceText, Text? grantText, int balance)
    {
        int grant = ShownValue(grantText);
        StopRoutine(balanceRoll);
        StopRoutine(grantRoll);
        balanceRoll = StartRoutine(CounterRoll.Run(balanceText, balance - grant, balance));
        grantRoll = StartRoutine(CounterRoll.Run(grantText, grant, 0));
    }

    /// <summary>The number a text shows; text that is not a number reads as 0.</summary>
    public static int ShownValue(Text? text) =>
        text != null && int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
