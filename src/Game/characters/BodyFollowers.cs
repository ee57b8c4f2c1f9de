using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>
/// While the rag-doll is down, the animated character object rides with the body: it keeps the body's contacts
/// (death zones, the ground, body blows) and is found by the grab scan where the body lies. It moves by velocity
/// on the grabbed-character layer, so it shoves nothing but standing characters.
/// </summary>
public sealed class DownedMover : Behaviour, IFixedUpdate
{
    public Brain? brain;
    public Rigidbody? body;
    public Rigidbody? pelvis;
    public int standingLayer = GameLayers.Character;
    public float pelvisHeight = 0.92f;

    private bool following;

    protected override void Start()
    {
        brain ??= GetComponent<Brain>();
        body ??= GetComponent<Rigidbody>();
        standingLayer = GameObject.Layer;
    }

    public void FixedUpdate()
    {
        if (brain == null || body == null || pelvis == null || brain.Puppet == null) return;
        bool down = brain.Puppet.State == PuppetState.Unpinned;
        if (down != following)
        {
            following = down;
            GameObject.Layer = down ? GameLayers.GrabbedCharacter : standingLayer;
            body.UseGravity = !down && brain.Hovering != 1;
        }
        if (!down) return;
        var target = pelvis.WorldCenterOfMass - new Vector3(0f, pelvisHeight, 0f);
        float dt = Time.FixedDeltaTime;
        body.Velocity = (target - body.Position) / MathF.Max(dt, 1e-4f) * 0.5f;
    }
}

/// <summary>The point others punch at: kept on the character's chest.</summary>
public sealed class PunchTargetFollower : Behaviour, IFixedUpdate, ILateUpdate
{
    public Transform? chest;

    public void FixedUpdate() => Follow();
    public void LateUpdate() => Follow();

    private void Follow()
    {
        if (chest != null) Transform.Position = chest.Position;
    }
}
