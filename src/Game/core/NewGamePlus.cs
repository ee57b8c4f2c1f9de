using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>The menu button that offers a fresh start once the game is finished.</summary>
public sealed class NewGamePlus : Behaviour
{
    /// <summary>Set in the scene; the offer goes through the scene's warning message instead.</summary>
    public GameObject? warningPanel;

    public void NewGamePlusPressed() => ProgressLinks.ShowNewGamePlusWarning?.Invoke();
}
