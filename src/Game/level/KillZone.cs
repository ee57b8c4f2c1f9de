using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// Something that can be sent back to a check point. On a character's mover the whole character goes, its
/// rag-doll with it, and comes to rest there; the mover alone would leave the body lying where it was.
/// </summary>
public sealed class CharacterControls : Behaviour
{
    public Vector3 checkPoint;

    private readonly List<Rigidbody> bodies = new();

    public void LoadCheckPoint()
    {
        var brain = GetComponent<Brain>();
        var moved = brain != null ? brain.Root : Transform;
        moved.Position += checkPoint - Transform.Position;
        moved.GameObject.GetComponentsInChildren(bodies, true);
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Velocity = Vector3.Zero;
            bodies[i].AngularVelocity = Vector3.Zero;
        }
        bodies.Clear();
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
