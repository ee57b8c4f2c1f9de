using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>A small jump pad: a little push straight up, at most once every 2 s.</summary>
public sealed class FreeJump : Behaviour, ITriggerEnter
{
    public const float Push = 0.5f;
    public bool activated;

    private Action? deactivate;

    protected override void Awake() => deactivate = Deactivate;

    public void OnTriggerEnter(Collider other)
    {
        if (activated) return;
        var rb = other.AttachedRigidbody;
        if (rb == null) return;
        activated = true;
        Invoke(deactivate!, 2f);
        rb.AddForce(new Vector3(0f, Push, 0f), ForceMode.Impulse);
    }

    public void Deactivate() => activated = false;
}
