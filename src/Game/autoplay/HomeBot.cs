using RagBrawl.Engine;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's hands on the home menu: after a moment to look, now and then buys the cheaper upgrade it can pay
/// for with coins (never the advert offer), then presses start.
/// </summary>
public sealed class HomeBot
{
    public const float LookSeconds = 0.6f;
    public const float BuyChance = 0.5f;

    private float lookTimer = LookSeconds;

    /// <summary>Upgrades bought over the whole run, by button name.</summary>
    public readonly List<string> Bought = new();
    public int Starts { get; private set; }

    public void Reset() => lookTimer = LookSeconds;

    public void Update(UIStartMenu menu, float dt)
    {
        lookTimer -= dt;
        if (lookTimer > 0f) return;
        lookTimer = LookSeconds;
        var buy = Cheapest();
        if (buy != null && GameRandom.Value < BuyChance)
        {
            Bought.Add(buy.GameObject.Name);
            buy.button!.OnClick.Invoke();
            return;
        }
        if (menu.startBtn == null || !menu.startBtn.IsInteractable()) return;
        Starts++;
        menu.startBtn.OnClick.Invoke();
    }

    private static UpgradeButtonV2? Cheapest()
    {
        UpgradeButtonV2? best = null;
        var buttons = GameObject.FindObjectsOfType<UpgradeButtonV2>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Look != UpgradeLook.Normal || b.state != 0 || b.button == null || !b.button.IsInteractable() || !b.CanPlayerAffordIt()) continue;
            if (best == null || b.ExpectedCost < best.ExpectedCost) best = b;
        }
        return best;
    }
}
