using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>
/// The round's events and its end marker. Components subscribe when they start and never unsubscribe; the
/// events die with the level scene. The round's full flow (intro freeze, revive offer, win polling) grows here.
/// </summary>
public sealed class GameEvents : Singleton<GameEvents>
{
    public event Action? LevelIntroEvent;
    public event Action? LevelStartEvent;
    public event Action? WinEvent;
    public event Action? LoseEvent;
    public event Action<Brain>? PlayerReviveEvent;

    /// <summary>Set once the round is won or lost; every screen, opponent and hazard tests it.</summary>
    public bool RoundIsOver;

    /// <summary>The player's brain of this round (the revive clone once revived).</summary>
    public Brain? playerBrain;

    /// <summary>Brains whose death has been reported.</summary>
    public readonly List<Brain> deathReports = new();

    private bool won, lost;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        playerBrain = GameObject.FindObjectOfType<PlayerBrain>();
    }

    /// <summary>Releases the opponents and the player's movement, then pins every rag-doll and starts play.</summary>
    public void BeginLevelIntro()
    {
        LevelIntroEvent?.Invoke();
        LevelStartEvent?.Invoke();
        Time.TimeScale = 1f;
    }

    public void RaisePlayerRevive(Brain revived)
    {
        playerBrain = revived;
        PlayerReviveEvent?.Invoke(revived);
    }

    /// <summary>An opponent died: it leaves the round's brain list.</summary>
    public void ReceiveDeathReport(Brain brain)
    {
        if (!deathReports.Contains(brain)) deathReports.Add(brain);
        BrainFinder.Instance.RemoveBrainFromGame(brain);
    }

    /// <summary>The player died. Without a revive offer yet this ends the round as lost.</summary>
    public void HandlePlayerDeath() => PlayerLose();

    public void PlayerWin()
    {
        if (won || lost) return;
        won = true;
        RoundIsOver = true;
        WinEvent?.Invoke();
    }

    public void PlayerLose()
    {
        if (won || lost) return;
        lost = true;
        RoundIsOver = true;
        LoseEvent?.Invoke();
    }
}
