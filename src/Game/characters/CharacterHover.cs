/*
 * Casts a ray straight down each update and reads the tag of the collider it meets to switch
 * hovering on or off. The Hovering setter stores the flag and passes it to the brain, then takes a
 * height step, and while the flag stays set Update keeps easing the character towards the
 * turbine's height. A ray that meets nothing leaves the flag as it was.
 */
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>Floats a character at the turbine's height while the ground below it is a lift zone.</summary>
public sealed class CharacterHover : Behaviour, IUpdate
{
    public const string HoverTag = "Hover";
    public const float RayLift = 0.5f;

    public Brain? myBrain;
    public RaycastHit hoverRaycastHit;
    public Vector3 tempPos;
    public Vector3 targetHover;

    private bool hovering;

    public bool Hovering
    {
        get => hovering;
        set
        {
            hovering = value;
            myBrain?.Hover(value);
            HoverStep();
        }
    }

    protected override void Start() => myBrain ??= GetComponent<Brain>();

    public void Update()
    {
        if (myBrain == null) return;
        // from a little above the feet: a ray starting inside the floor would not see it
        if (Physics.Raycast(Transform.Position + new Vector3(0f, RayLift, 0f), -Vector3.UnitY, out hoverRaycastHit, float.PositiveInfinity, PhysicsLayer.Instance.Hover.Value, QueryTriggerInteraction.Collide))
        {
            bool overLift = hoverRaycastHit.Collider.CompareTag(HoverTag);
            if (overLift && !hovering) Hovering = true;
            else if (!overLift && hovering) Hovering = false;
        }
        HoverStep();
    }

    private void HoverStep()
    {
        if (!hovering) return;
        var turbine = TurbinHeightChanges.InstanceOrNull;
        if (turbine == null) return;
        tempPos = Transform.Position;
        // Covers a share of the remaining gap: at a frame time of 0.02 the share is 0.1, so a gap
        // of 10 shrinks by 1. The clamp stops a frame longer than 0.2 from overshooting.
        tempPos.Y += (turbine.height - tempPos.Y) * Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
        var rb = GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Position = tempPos;
            var v = rb.Velocity;
            // Vertical speed is cleared so that falling speed cannot build up against the height
            // set here; sideways motion is kept.
            rb.Velocity = new Vector3(v.X, 0f, v.Z);
        }
        else Transform.Position = tempPos;
    }
}
