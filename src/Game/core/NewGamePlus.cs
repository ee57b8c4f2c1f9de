using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>The menu button that offers a fresh start once the game is finished.</summary>
public sealed class NewGamePlus : Behaviour
{
    /// <summary>Set in the scene; the offer goes through the scene's warning message instead.</summary>
    public GameObject? warningPanel;

    /// <summary>Raised on a press; the scene's warning message listens and offers the fresh start.</summary>
    public event Action? WarningRequested;

    public void NewGamePlusPressed() => WarningRequested?.Invoke();
}
