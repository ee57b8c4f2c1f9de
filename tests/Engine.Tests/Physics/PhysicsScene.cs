/*
 * Sets up the bodies and colliders that the physics tests share and records the callbacks they
 * cause. A builder places its object before adding components, so these are created at the final
 * position. Box and Ball add a Rigidbody and return it for further setup, while Ground and
 * StaticBox return a bare collider that stays put. No runtime is passed in, so a test creates its
 * Runtime before calling them.
 */
using System.Numerics;

namespace RagBrawl.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds in one step at 60 per second, for tests that step one at a time to look in between.
    /// </summary>
    public const float Step = 1f / 60f;

    /// <summary>A static 40 x 1 x 40 slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(int layer = TestLayers.Floor)
    {
        var go = new GameObject("Ground") { Layer = layer };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, float mass = 1f, int layer = LayerTable.Default, Vector3? size = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        // A vector cannot be a constant default value, so null stands for the unit cube.
        box.Size = size ?? Vector3.One;
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = LayerTable.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = radius;
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = LayerTable.Default, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}

/// <summary>Records every physics callback its object receives.</summary>
internal sealed class ContactRecorder : Behaviour, ICollisionEnter, ICollisionStay, ICollisionExit, ITriggerEnter, ITriggerStay, ITriggerExit
{
    /// <summary>
    /// The counts add up over the recorder's life, whereas the Enter details below are overwritten
    /// by each new contact and describe the latest one.
    /// </summary>
    public int Enters, Stays, Exits, TriggerEnters, TriggerStays, TriggerExits;
    public Vector3 EnterRelativeVelocity;
    public Vector3 EnterPoint, EnterNormal;
    public int EnterContactCount;
    public string? EnterOther;
    public Collider? LastTriggerOther;

    public void OnCollisionEnter(Collision collision)
    {
        Enters++;
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterContactCount = collision.ContactCount;
        // A collision without contact points leaves the point and normal of an earlier one in
        // place, so check EnterContactCount before relying on them.
        if (collision.ContactCount > 0)
        {
            EnterPoint = collision.GetContact(0).Point;
            EnterNormal = collision.GetContact(0).Normal;
        }
        EnterOther = collision.GameObject.Name;
    }

    public void OnCollisionStay(Collision collision) => Stays++;
    public void OnCollisionExit(Collision collision) => Exits++;
    public void OnTriggerEnter(Collider other) { TriggerEnters++; LastTriggerOther = other; }
    public void OnTriggerStay(Collider other) => TriggerStays++;
    public void OnTriggerExit(Collider other) => TriggerExits++;
}
