using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>What a hand may pick up.</summary>
public enum Grabbable
{
    Null = 0,
    Character = 1,
    Light = 2,
    Medium = 3,
    Heavy = 4,
    HalfChar = 5,
}

/// <summary>On every grabbable thing and on every character's animated object.</summary>
public sealed class GrabbableObject : Component
{
    public Grabbable Type;
}

/// <summary>Relays the break of the joint it sits next to.</summary>
public sealed class JointsBreakEvents : Behaviour, IJointBreak
{
    public Action? JointBreakEvent;

    public void OnJointBreak(float breakForce) => JointBreakEvent?.Invoke();

    // switched off, it no longer speaks for the joint
    protected override void OnDisable() => JointBreakEvent = null;
}
