using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Something that can be sent back to a check point.</summary>
public sealed class CharacterControls : Behaviour
{
    public Vector3 checkPoint;

    public void LoadCheckPoint()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.Position = checkPoint;
        }
        Transform.Position = checkPoint;
    }
}

/// <summary>Sends the player's object that falls in back to its check point.</summary>
public sealed class KillZone : Behaviour, ITriggerEnter
{
    public const string PlayerTag = "Player";

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        other.GetComponent<CharacterControls>()?.LoadCheckPoint();
    }
}
