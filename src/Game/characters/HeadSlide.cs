using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>
/// Keeps a standing character from standing on another's head: while its mover rests on a standing body, it
/// slides off away from that body's middle, whatever its steering says. Up there it can neither be reached nor
/// reach anyone, and the two could walk about like that for good.
/// </summary>
public sealed class HeadSlide : Behaviour, IFixedUpdate, ICollisionEnter, ICollisionStay
{
    public const float SlideSpeed = 5f;
    public const float SlideHold = 0.4f;
    /// <summary>How far above another character's feet this one's must be to stand on it rather than beside it.</summary>
    public const float OnTopHeight = 1f;

    private Rigidbody? body;
    private Brain? brain;
    private bool onHead;
    private float slideLeft;
    private Vector3 under;

    /// <summary>True while this character is being slid off another's head.</summary>
    public bool Sliding => slideLeft > 0f;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        brain = GetComponent<Brain>();
    }

    public void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);

    public void OnCollisionStay(Collision collision)
    {
        // a standing mover or the rag-doll parts over it, whose feet are well below this one's: this one is up on it
        int layer = collision.GameObject.Layer;
        if (layer != GameLayers.Character && layer != GameLayers.BodyPart) return;
        // what stands clear above this one's feet is beside it, not under it: no need to look the owner up
        var touched = collision.Rigidbody;
        if (touched == null || touched.Position.Y > Transform.Position.Y + OnTopHeight) return;
        var other = BrainFinder.FindBrain(collision.Collider);
        if (other == null || other == brain) return;
        var at = other.Transform.Position;
        if (Transform.Position.Y - at.Y < OnTopHeight) return;
        onHead = true;
        under = at;
    }

    public void FixedUpdate()
    {
        // a resting contact is not reported on every step: keep sliding a moment after the last report
        if (onHead) slideLeft = SlideHold;
        onHead = false;
        if (slideLeft <= 0f || body == null || brain == null || !brain.IsStanding)
        {
            slideLeft = 0f;
            return;
        }
        slideLeft -= Time.FixedDeltaTime;
        var away = Transform.Position - under;
        away.Y = 0f;
        // dead centre: any way off will do
        var direction = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Transform.Forward;
        var v = direction * SlideSpeed;
        body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
    }
}
