/*
 * Gives Jitter shapes a reference to their collider, so code holding only a shape can get back to
 * it. Each subclass passes its geometry to the Jitter base and stores the owner once, at
 * construction. Place adds a local pose by wrapping a shape in another owned shape, using the
 * conversions in JConvert.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RagBrawl.Engine;

/// <summary>A Jitter shape that knows the collider it was made for, so filters and contacts can find it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>Conversions between System.Numerics and Jitter types.</summary>
internal static class JConvert
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());

    /// <summary>
    /// Expects a unit quaternion. Abs is needed because q and -q are the same rotation; the
    /// threshold accepts turns up to about 0.16 degrees.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    /// <summary>Wraps <paramref name="shape"/> at a local pose unless the pose is the identity.</summary>
    public static RigidBodyShape Place(Collider owner, RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        // Offsets under 1e-6 units count as none. The shape comes back unwrapped, so it must
        // already carry its owner itself.
        if (translation.LengthSquared() < 1e-12f && IsIdentity(rotation)) return shape;
        // The wrapper needs the owner too, being the outer shape.
        return new OwnedTransformed(owner, shape, translation.J(), Matrix(rotation));
    }
}
