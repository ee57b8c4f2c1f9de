using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>
/// A jump spring: the pad (first child) launches a standing character on an arc that lands on the point (second
/// child). The opponents' routes read the same layout.
/// </summary>
public sealed class JumpSpring : Behaviour
{
    public float Angle = 45f;
    public Ease stretchType = Ease.OutBack;
    public Transform? spring;
    public Transform? targetPoint;

    protected override void Awake()
    {
        if (spring == null && Transform.ChildCount > 0) spring = Transform.GetChild(0);
        if (targetPoint == null && Transform.ChildCount > 1) targetPoint = Transform.GetChild(1);
    }

    public Transform? GetOtherPointTransform() => targetPoint;
}
