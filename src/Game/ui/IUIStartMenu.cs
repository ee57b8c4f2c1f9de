namespace RagBrawl.Game.Ui;

/// <summary>The home menu's header as the round screens switch it (the home menu implements this).</summary>
public interface IUIStartMenu
{
    void ToggleHeader(bool show);
    void ActiveHeader();
    void ResetNGState();
}
