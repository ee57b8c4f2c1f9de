using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Effects;

/// <summary>Confetti that falls from the top of the screen, above the point the winner ran to.</summary>
public sealed class ConfettiModifier : Behaviour
{
    public Transform? runPoint;
    public Camera? mainCamera;

    protected override void Start()
    {
        var cam = mainCamera ?? Camera.Main;
        if (runPoint == null || cam == null) return;
        var screen = cam.WorldToScreenPoint(runPoint.Position);
        Transform.Position = new Vector3(screen.X, Screen.Height, 0f);
    }
}

/// <summary>The level's opening effect: waits hidden high above the player until the intro shows it.</summary>
public sealed class IntroVfx : Behaviour
{
    public const float HeightAbovePlayer = 12f;

    protected override void Awake()
    {
        var player = HazardRules.Player;
        if (player != null && !player.IsDestroyed) Transform.Position = player.Transform.Position + new Vector3(0f, HeightAbovePlayer, 0f);
        GameObject.SetActive(false);
    }
}
