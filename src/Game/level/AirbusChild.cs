using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// On every character of the airliner: the area it last entered, and a second after it is made its whole body
/// goes under the plane, so it rides the airliner wherever the plane goes.
/// </summary>
public sealed class AirbusChild : Behaviour
{
    public const float RideDelay = 1f;

    public AirBusArea.airbusArea Area = AirBusArea.airbusArea.middle;
    public Transform? plane;
    public Rigidbody? rb;
    public Rigidbody? centerOfMass;
    public Vector3 forceDir;
    public float forceAmount;

    private Action? ride;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        centerOfMass = (Transform.Parent ?? Transform).GameObject.GetComponentInChildren<Rigidbody>(true);
        ride ??= Ride;
        Invoke(ride, RideDelay);
    }

    /// <summary>True once the character's root rides the plane.</summary>
    public bool Riding => plane != null && Transform.Parent?.Parent == plane;

    private void Ride()
    {
        var root = Transform.Parent;
        if (plane == null || root == null || root.Parent == plane) return;
        root.SetParent(plane, worldPositionStays: true);
    }
}
