using System.Numerics;

namespace RagBrawl.Engine;

// Physics callbacks, delivered after each physics step to every component of the collider's object and, when the
// collider sits below its rigid body, of the rigid body's object too. Like the usual engines, they also reach
// disabled behaviours, so a behaviour can switch itself back on from a contact.

public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }
public interface ICollisionStay { void OnCollisionStay(Collision collision); }
public interface ICollisionExit { void OnCollisionExit(Collision collision); }
public interface ITriggerEnter { void OnTriggerEnter(Collider other); }
public interface ITriggerStay { void OnTriggerStay(Collider other); }
public interface ITriggerExit { void OnTriggerExit(Collider other); }

/// <summary>Called once on the components of a joint's object when the joint breaks.</summary>
public interface IJointBreak { void OnJointBreak(float breakForce); }

/// <summary>One point of a contact, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        Impulse = impulse;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider into this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float Separation { get; }

    /// <summary>Normal impulse the solver applied at this point during the step (newton-seconds).</summary>
    public float Impulse { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A contact as one collider sees it. The physics world reuses one instance for every callback: it is valid only
/// during the callback, so copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] Points = new ContactPoint[8];
    internal int Count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The object of the other collider.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's transform: its rigid body's when it has one, otherwise its collider's.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;

    /// <summary>
    /// Velocity of the other side relative to this one at the first contact point. On enter it is measured before
    /// the solver resolved the contact, so it carries the full closing speed of the impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse applied to this side by the contact during the step.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => Count;

    public ReadOnlySpan<ContactPoint> Contacts => new(Points, 0, Count);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        return Points[index];
    }

    /// <summary>Copies the contact points into <paramref name="output"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] output)
    {
        int n = Math.Min(output.Length, Count);
        Array.Copy(Points, output, n);
        return n;
    }
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One hit of a ray or shape cast.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider Collider { get; internal set; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the rigid body hit, or of the collider when it is static.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;
}
