namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// A standing practice target: it takes punches, falls, gets carried and thrown and gets up again, but never
/// walks or attacks. Its health shows on its bar.
/// </summary>
public sealed class DummyBrain : RagdollBrain
{
    protected override void OnHealthChanged(int value)
    {
        if (UpdateColors) healthBar?.UpdateHealthBar(value);
    }

    protected override void OnColorUpdatesStarted() => healthBar?.UpdateHealthBar(Health);

    protected override void AfterDeath() => GameEvents.Instance.ReceiveDeathReport(this);

    // a practice target never strikes back: the arms stay at rest
    public override void GoIntoAttackState() { }

    public override void SplitInHalf()
    {
        // the acid's opponent halves take over from here; a dummy just leaves the round
        BrainFinder.Instance.RemoveBrainFromGame(this);
        Root.GameObject.SetActive(false);
    }
}
