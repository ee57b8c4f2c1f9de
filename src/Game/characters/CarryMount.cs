using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>
/// The carry joint and its break relay a grabbable keeps from one carry to the next: a grab re-aims them, letting
/// go switches them off, and the joint keeps its physics constraints for each hand that held it, so carrying again makes
/// nothing new. A joint that broke is replaced on the next carry.
/// </summary>
public sealed class CarryMount : Component
{
    private ConfigurableJoint? joint;
    private JointsBreakEvents? relay;

    /// <summary>Makes the joint and the relay ahead of the first carry (a builder's call, so no grab pays for them).</summary>
    public void Warm()
    {
        Joint();
        Relay();
    }

    /// <summary>The switched-off joint to set up for the next carry; it takes effect once <see cref="Engage"/> is called.</summary>
    public ConfigurableJoint Prepare(Action onBreak)
    {
        var current = Joint();
        current.Enabled = false;
        Relay().JointBreakEvent = onBreak;
        return current;
    }

    private ConfigurableJoint Joint()
    {
        var current = joint;
        if (current != null && !current.IsDestroyed && !current.IsBroken) return current;
        current = joint = GameObject.AddComponent<ConfigurableJoint>();
        current.Enabled = false;
        current.KeepsPartsForReuse = true;
        return current;
    }

    private JointsBreakEvents Relay()
    {
        var breaks = relay;
        if (breaks == null || breaks.IsDestroyed) breaks = relay = GameObject.AddComponent<JointsBreakEvents>();
        return breaks;
    }

    public void Engage()
    {
        if (joint != null && !joint.IsDestroyed) joint.Enabled = true;
    }

    /// <summary>Lets go of whatever the joint holds; a no-op for a joint that is not this mount's current one.</summary>
    public void Release(ConfigurableJoint? held)
    {
        if (held == null || held != joint || held.IsDestroyed) return;
        held.Enabled = false;
        if (relay != null) relay.JointBreakEvent = null;
    }

    /// <summary>Lets go of whatever it holds, as taking the object out of play would.</summary>
    public void ReleaseAny() => Release(joint);

    /// <summary>The mount on <paramref name="handle"/>'s object, added the first time it is carried.</summary>
    public static CarryMount Of(Rigidbody handle) => handle.GetComponent<CarryMount>() ?? handle.GameObject.AddComponent<CarryMount>();
}
