using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>A fixed piece that comes loose at the first knock: its body stops being kinematic.</summary>
public sealed class JointBreak : Behaviour, ICollisionEnter
{
    public void OnCollisionEnter(Collision collision)
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null && rb.IsKinematic) rb.IsKinematic = false;
    }
}
