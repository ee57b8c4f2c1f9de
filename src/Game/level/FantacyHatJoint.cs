using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>A hat on a springy joint: the joint drives it back to the pose it was put on in, so it wobbles and settles.</summary>
public sealed class FantacyHatJoint : Behaviour
{
    protected override void Awake()
    {
        var joint = GetComponent<ConfigurableJoint>();
        if (joint != null) joint.TargetRotation = Transform.LocalRotation;
    }
}
