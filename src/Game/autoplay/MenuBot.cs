using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's hands between rounds: presses through the leaderboard scene's panels as a player would, after a
/// moment to look at each. An advert offered beside a decline is taken or declined by the seeded random, once
/// per offer; the house advert's card is closed once its count-down allows.
/// </summary>
public sealed class MenuBot
{
    public const float LookSeconds = 0.6f;
    public const float ScanInterval = 0.2f;
    public const float AdvertChance = 0.35f;
    public const string WaitingMarkName = "Waiting";
    public const string DeclineName = "NoThanks";

    private readonly Dictionary<Button, bool> decisions = new();
    private readonly List<Button> candidates = new();
    private float scanTimer, lookTimer;
    private Button? looking;

    /// <summary>What the bot pressed, in order (its own record of the visit).</summary>
    public readonly List<string> Pressed = new();

    public void Reset()
    {
        decisions.Clear();
        candidates.Clear();
        looking = null;
        lookTimer = 0f;
    }

    public void Update(float dt)
    {
        scanTimer -= dt;
        if (looking != null)
        {
            if (looking.IsDestroyed || !looking.IsInteractable()) { looking = null; return; }
            lookTimer -= dt;
            if (lookTimer > 0f) return;
            var press = looking;
            looking = null;
            Pressed.Add(press.GameObject.Name);
            press.OnClick.Invoke();
            scanTimer = ScanInterval;
            return;
        }
        if (scanTimer > 0f) return;
        scanTimer = ScanInterval;
        looking = Choose();
        lookTimer = LookSeconds;
    }

    private Button? Choose()
    {
        var card = GameObject.FindObjectOfType<HouseAdCard>();
        if (card != null)
        {
            // under the advert card nothing else can be pressed
            return card.CanClose && card.closeButton != null && card.closeButton.IsInteractable() ? card.closeButton : null;
        }
        candidates.Clear();
        var buttons = GameObject.FindObjectsOfType<Button>();
        // only the topmost panel can be pressed: a panel drawn over others takes their touches
        int top = -1;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsInteractable()) top = Math.Max(top, PanelOrder(buttons[i]));
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsInteractable() && PanelOrder(buttons[i]) == top) candidates.Add(buttons[i]);
        Button? advert = null, decline = null, plain = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (IsAdvert(b)) advert ??= b;
            else if (b.GameObject.Name == DeclineName) decline ??= b;
            else plain ??= b;
        }
        if (advert != null && decline != null)
        {
            if (!decisions.TryGetValue(advert, out bool take))
            {
                take = GameRandom.Value < AdvertChance;
                decisions[advert] = take;
            }
            return take ? advert : decline;
        }
        if (plain != null) return plain;
        // a way on with nothing else left to press (the gift scene once its boxes are spent)
        if (decline != null && advert == null) return decline;
        // an advert alone: its decline shows a moment later
        return null;
    }

    // the place among the canvas's panels of the panel that holds the button (later ones are drawn on top)
    private static int PanelOrder(Button b)
    {
        var t = b.Transform;
        while (t.Parent != null && t.Parent.GameObject.GetComponent<Canvas>() == null) t = t.Parent;
        return t.GetSiblingIndex();
    }

    private static bool IsAdvert(Button b)
    {
        var t = b.Transform;
        int n = t.ChildCount;
        return n > 0 && t.GetChild(n - 1).GameObject.Name == WaitingMarkName;
    }
}
