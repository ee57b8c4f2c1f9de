using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RagBrawl.Engine;

/// <summary>Surface response of a collider: friction and bounciness, shared by reference between colliders.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(float friction = 0.6f, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Material";
    public float Friction { get; set; }
    public float Bounciness { get; set; }

    /// <summary>
    /// Friction on this collider's contacts whose normal is nearer horizontal than vertical (walls, the sides of
    /// props and bodies), whatever the other side's, and on any contact with another collider that has one;
    /// unset, those contacts take the pair's usual friction. A walker that pushes along a wall slides along it
    /// instead of being held by it, and one that lands on another walker's head slides off it.
    /// </summary>
    public float? SideFriction { get; set; }
}

/// <summary>
/// A collision shape on an object. Colliders on an object with a <see cref="Rigidbody"/> (or below one, up to the
/// next rigid body) move with that body; colliders with no rigid body above them are static. Shapes take the
/// transform's scale when they are built; changing a collider's size or its object's layer rebuilds them before
/// the next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    // numbered per runtime, at the latest when it joins a world: in the main thread's order, never in the order contacts are found
    private int id;
    private bool isTrigger;
    private PhysicsMaterial? material;

    [NotCloned] internal Rigidbody? Attached;
    [NotCloned] internal RigidBody? StaticBody;
    [NotCloned] internal List<RigidBodyShape>? Shapes;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal Action<GameObject>? LayerHandler;
    internal int CachedLayer;
    internal int StaticVersion = -1;
    internal bool Dirty;

    internal int Id => id != 0 ? id : id = Runtime.Current.Ids.NextCollider();

    /// <summary>A trigger reports enter, stay and exit with other colliders and never pushes them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Changed(); }
    }

    public PhysicsMaterial? Material
    {
        get => material;
        set { material = value; Changed(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>World-space bounds of the built shapes (the transform's bounds when not built).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.FlushPending();
            var list = Shapes;
            if (list == null || list.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = list[0].WorldBoundingBox;
            var min = box.Min.N(); var max = box.Max.N();
            for (int i = 1; i < list.Count; i++)
            {
                var b = list[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.N());
                max = Vector3.Max(max, b.Max.N());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of this collider closest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        World?.FlushPending();
        var list = Shapes;
        if (list == null || list.Count == 0) return Transform.Position;
        var point = new SupportPrimitives.Point();
        var identity = JQuaternion.Identity;
        var at = position.J();
        float best = float.MaxValue;
        var result = position;
        for (int i = 0; i < list.Count; i++)
        {
            var shape = list[i];
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var origin = body.Position;
            // false means the point is inside
            if (!NarrowPhase.Distance(in shape, in point, in orientation, in identity, in origin, in at,
                    out var onShape, out _, out _, out float distance)) return position;
            if (distance < best) { best = distance; result = onShape.N(); }
        }
        return result;
    }

    internal bool InWorld => Shapes is { Count: > 0 };

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).AddCollider(this);
    protected override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnCloned(Component source)
    {
        id = 0;
        StaticVersion = -1;
        Dirty = false;
    }

    /// <summary>Rebuild the shapes before the next step or query.</summary>
    protected void Changed()
    {
        if (World != null && IsActiveAndEnabled) World.MarkDirty(this);
    }

    internal float Friction => material?.Friction ?? 0.6f;
    internal float? SideFriction => material?.SideFriction;
    internal float Bounciness => material?.Bounciness ?? 0f;

    /// <summary>
    /// Appends this collider's shapes, placed at <paramref name="position"/>/<paramref name="rotation"/> in the body's
    /// frame, with <paramref name="scale"/> the collider's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Triangle meshes carry no volume, so they add nothing to a body's mass.</summary>
    internal virtual bool HasVolume => true;

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Max(Abs(size * scale), new Vector3(1e-4f));
        var shape = new OwnedBox(this, s.J());
        output.Add(JConvert.Place(this, shape, position + Vector3.Transform(center * scale, rotation), rotation));
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Max(MathF.Abs(radius) * MaxComponent(Abs(scale)), 1e-4f);
        var shape = new OwnedSphere(this, r);
        output.Add(JConvert.Place(this, shape, position + Vector3.Transform(center * scale, rotation), Quaternion.Identity));
    }
}

/// <summary>A capsule along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Changed(); } }

    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Abs(scale);
        float axisScale = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float radialScale = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(MathF.Abs(radius) * radialScale, 1e-4f);
        float length = MathF.Max(MathF.Abs(height) * axisScale - 2f * r, 0f);
        var shape = new OwnedCapsule(this, r, length);
        var local = direction == 0 ? YToX : direction == 2 ? YToZ : Quaternion.Identity;
        output.Add(JConvert.Place(this, shape, position + Vector3.Transform(center * scale, rotation), Quaternion.Normalize(rotation * local)));
    }
}

/// <summary>A triangle mesh for static level geometry (or kinematic bodies); it has no volume and no mass.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Sets the mesh; <paramref name="indices"/> lists three vertex numbers per triangle.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        if (meshIndices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(meshIndices));
        for (int i = 0; i < meshIndices.Length; i++)
            if ((uint)meshIndices[i] >= (uint)meshVertices.Length) throw new ArgumentOutOfRangeException(nameof(meshIndices), "An index points past the vertices.");
        vertices = meshVertices;
        indices = meshIndices;
        Changed();
    }

    internal override bool HasVolume => false;

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (indices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            placed[i] = (position + Vector3.Transform(vertices[i] * scale, rotation)).J();
        var mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) output.Add(new OwnedTriangle(this, mesh, i));
    }
}
