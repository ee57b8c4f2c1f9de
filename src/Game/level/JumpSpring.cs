using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>
/// A jump spring's layout: the pad (first child) and the point it throws a character to (second child). The
/// launch itself comes with the level hazards; the opponents' routes already read this layout.
/// </summary>
public sealed class JumpSpring : Behaviour
{
    public Transform? spring;
    public Transform? targetPoint;

    protected override void Awake()
    {
        if (spring == null && Transform.ChildCount > 0) spring = Transform.GetChild(0);
        if (targetPoint == null && Transform.ChildCount > 1) targetPoint = Transform.GetChild(1);
    }
}
