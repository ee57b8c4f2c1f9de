using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>Shakes a wagon a little to the side of its resting place, one short tween after another, for ever.</summary>
public sealed class WagonRattle : Behaviour
{
    public const float MinOffset = 0.01f, MaxOffset = 0.02f;

    public Ease LittleMovesEaseType = Ease.InOutSine;
    /// <summary>Seconds per shake.</summary>
    public float damper = 0.8f;
    public Vector3 centerPoint;

    private Action? next;

    protected override void Awake()
    {
        centerPoint = Transform.LocalPosition;
        next = Shake;
    }

    protected override void Start() => StartMovements();

    public void StartMovements() => Shake();

    private void Shake()
    {
        if (GameObject.IsDestroyed) return;
        var r = GameRandom.InsideUnitSphere;
        float f = GameRandom.Range(0.15f, 0.25f);
        float side = Math.Clamp(r.X * f, MinOffset, MaxOffset);
        Tweens.MoveLocal(Transform, centerPoint + new Vector3(side, 0f, 0f), MathF.Max(0.05f, damper))
            .SetEase(LittleMovesEaseType).OnComplete(next!);
    }
}
