using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Which crane container a character last landed on; -1 before it lands on any (the train's wagons have their own).</summary>
public sealed class ContainerRider : Behaviour
{
    public int CurrentWagonIndex = -1;

    private Rigidbody[] bodies = Array.Empty<Rigidbody>();

    /// <summary>Every body of the character, the mover included: what a carrier shifts.</summary>
    public Rigidbody[] Bodies
    {
        get
        {
            if (bodies.Length == 0)
            {
                var root = (Transform.Parent ?? Transform);
                var list = root.GetComponentsInChildren<Rigidbody>(true);
                bodies = new Rigidbody[list.Count];
                for (int i = 0; i < list.Count; i++) bodies[i] = list[i];
            }
            return bodies;
        }
    }
}

/// <summary>
/// The roof trigger of a moving container. A character landing on it takes its index; every physics step the
/// carrier shifts the characters standing over it by its own motion, so they ride without sliding off.
/// </summary>
public sealed class ContainerRoof : Behaviour, ITriggerEnter
{
    public int RoofIndex;
    /// <summary>What carries the characters: the container.</summary>
    public Transform? parentTarget;
    /// <summary>Half extents of the roof in the carrier's frame; a rider must stand over this footprint.</summary>
    public Vector3 roofArea = new(2.5f, 0f, 6f);
    /// <summary>How far above the roof a rider may be (a jump, a lift) and still ride.</summary>
    public float rideHeight = 4.5f;
    /// <summary>Weapons that came down on this roof; those lying still ride with it.</summary>
    public readonly List<MonsterProp> props = new(4);

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == GameLayers.Prop)
        {
            var prop = other.GetComponent<MonsterProp>();
            if (prop != null && !props.Contains(prop)) props.Add(prop);
            return;
        }
        var brain = BrainFinder.FindBrain(other);
        var child = brain?.GetComponent<ContainerRider>();
        if (child != null) child.CurrentWagonIndex = RoofIndex;
    }

    /// <summary>True when <paramref name="point"/> stands over the roof, in the carrier's current frame.</summary>
    public bool IsOver(Vector3 point)
    {
        var carrier = parentTarget ?? Transform;
        var local = Vector3.Transform(point - carrier.Position, Quaternion.Conjugate(carrier.Rotation));
        float top = Transform.Position.Y;
        return MathF.Abs(local.X) <= roofArea.X && MathF.Abs(local.Z) <= roofArea.Z
            && point.Y >= top - 1.5f && point.Y <= top + rideHeight;
    }
}

/// <summary>
/// The trolley of one crane: slides its container out along the jib and back, holding a while at each end, and
/// carries whoever rides the container's roof. Runs on scaled time, so it waits for the round like everything else.
/// </summary>
public sealed class CraneTrolley : Behaviour, IFixedUpdate
{
    public Vector3 closePosition;
    public Vector3 farPosition;
    public float closeHold = 6f;
    public float farHold = 5f;
    public float travel = 2.5f;
    public ContainerRoof? roof;
    /// <summary>The weapon hand-out that rides on this container, so its weapons come down on the roof, not into the gap.</summary>
    public ItemGenerator? weaponSpawn;
    /// <summary>Seconds into the cycle; the cycle starts with the container held close.</summary>
    public float clock;

    private Rigidbody? body;

    public float Cycle => closeHold + travel + farHold + travel;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    /// <summary>Where the container stands <paramref name="t"/> seconds into its cycle.</summary>
    public Vector3 PositionAt(float t)
    {
        t %= Cycle;
        float k;
        if (t < closeHold) k = 0f;
        else if (t < closeHold + travel) k = Smooth((t - closeHold) / travel);
        else if (t < closeHold + travel + farHold) k = 1f;
        else k = 1f - Smooth((t - closeHold - travel - farHold) / travel);
        return Vector3.Lerp(closePosition, farPosition, k);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    public void FixedUpdate()
    {
        if (Time.TimeScale <= 0f) return;
        float dt = Time.FixedDeltaTime;
        clock = (clock + dt) % Cycle;
        var from = Transform.Position;
        var to = PositionAt(clock);
        var delta = to - from;
        if (delta.LengthSquared() < 1e-12f) return;
        if (roof != null)
        {
            CarryRiders(roof, delta);
            CarryProps(roof, delta);
        }
        Transform.Position = to;
        if (body != null) body.Position = to;
        if (weaponSpawn != null && !weaponSpawn.IsDestroyed) weaponSpawn.SpawnPosition = weaponSpawn.Transform.Position;
    }

    private static void CarryRiders(ContainerRoof roof, Vector3 delta)
    {
        var crane = AiDataCrane.InstanceOrNull;
        if (crane == null) return;
        var children = crane.wagonChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed || child.CurrentWagonIndex != roof.RoofIndex || !child.GameObject.ActiveInHierarchy) continue;
            if (!roof.IsOver(child.Transform.Position)) continue;
            var bodies = child.Bodies;
            for (int b = 0; b < bodies.Length; b++)
                if (!bodies[b].IsDestroyed && !bodies[b].IsKinematic) bodies[b].Position += delta;
        }
    }

    // a weapon lying on the roof would otherwise stay where it was as the roof slides away under it
    private static void CarryProps(ContainerRoof roof, Vector3 delta)
    {
        var props = roof.props;
        for (int i = props.Count - 1; i >= 0; i--)
        {
            var prop = props[i];
            if (prop.IsDestroyed || !prop.GameObject.ActiveInHierarchy) { props.RemoveAt(i); continue; }
            var rb = prop.rb;
            if (prop.CanHit || rb == null || rb.IsDestroyed || rb.IsKinematic || !roof.IsOver(prop.Transform.Position)) continue;
            rb.Position += delta;
        }
    }
}
