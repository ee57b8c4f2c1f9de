using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Ui;

/// <summary>The home menu's new-game-plus confirmation: slides in, and on OK wipes the progress keys.</summary>
public sealed class WarningContainer : Behaviour
{
    public const float Slide = 600f;

    public Ease type = Ease.OutBack;
    public float defaultY;
    public string[] dataKeys = ProgressWipe.dataKeys;

    /// <summary>The home menu's header, told when the offer was taken.</summary>
    public IUIStartMenu? startMenu;

    protected override void Start() => defaultY = Transform.LocalPosition.Y;

    public void ShowMessage() =>
        Tweens.MoveLocal(Transform, new Vector3(0f, defaultY - Slide, 0f), 0.5f).SetEase(type).SetRealTime().SetTarget(this);

    public void HideMessage() =>
        Tweens.MoveLocal(Transform, new Vector3(0f, defaultY, 0f), 0.5f).SetEase(type).SetRealTime().SetTarget(this);

    public void OKClicked()
    {
        ProgressWipe.Wipe();
        PlayerPrefs.SetInt(ProgressWipe.NEW_GAME_PLUS_STATE, 1);
        (startMenu ?? GameObject.FindObjectOfType<IUIStartMenu>())?.ResetNGState();
        HideMessage();
    }

    public void CancelClicked() => HideMessage();
}
