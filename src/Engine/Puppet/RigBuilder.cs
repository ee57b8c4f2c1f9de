using System.Numerics;

namespace RagBrawl.Engine.Puppet;

public enum MuscleShapeKind { Capsule, Box, Sphere }

/// <summary>
/// The collider of a part in its bone's local frame. Capsules run along <see cref="Direction"/> (0 = X, 1 = Y,
/// 2 = Z) and <see cref="Height"/> includes both caps; boxes use <see cref="Size"/>.
/// </summary>
public readonly record struct MuscleShape(MuscleShapeKind Kind, Vector3 Center, float Radius, float Height, int Direction, Vector3 Size)
{
    public static MuscleShape Capsule(Vector3 center, float radius, float height, int direction) =>
        new(MuscleShapeKind.Capsule, center, radius, height, direction, Vector3.Zero);

    public static MuscleShape Box(Vector3 center, Vector3 size) => new(MuscleShapeKind.Box, center, 0f, 0f, 1, size);

    public static MuscleShape Sphere(Vector3 center, float radius) => new(MuscleShapeKind.Sphere, center, radius, 0f, 1, Vector3.Zero);
}

/// <summary>
/// One part of a rig to build: its name, its parent muscle (-1 for the root, otherwise an earlier entry), its bone's
/// pivot in the rest pose (rig frame, used when a skeleton is made from the description), collider, mass and joint.
/// </summary>
public readonly record struct MuscleDescription(string Name, int Parent, Vector3 RestPosition, MuscleShape Shape, float Mass, MuscleJoint Joint);

/// <summary>Makes the physical body of a rag-doll from a description and the bones it should follow.</summary>
public static class PuppetRigBuilder
{
    /// <summary>
    /// The muscles <paramref name="keep"/> of <paramref name="description"/>, in that order (a half body). A kept
    /// muscle whose parent was dropped hangs from its nearest kept ancestor; the first kept one must be the root or
    /// become one, and every other needs a kept ancestor listed before it.
    /// </summary>
    public static MuscleDescription[] Subset(IReadOnlyList<MuscleDescription> description, IReadOnlyList<int> keep)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(keep);
        var newIndex = new int[description.Count];
        Array.Fill(newIndex, -1);
        var result = new MuscleDescription[keep.Count];
        for (int i = 0; i < keep.Count; i++)
        {
            int old = keep[i];
            if ((uint)old >= (uint)description.Count || newIndex[old] >= 0)
                throw new ArgumentException($"Muscle {old} is out of range or listed twice.", nameof(keep));
            var d = description[old];
            int parent = d.Parent;
            while (parent >= 0 && newIndex[parent] < 0) parent = description[parent].Parent;
            if (i == 0) d = d with { Parent = -1, Joint = MuscleJoint.None };
            else if (parent < 0) throw new ArgumentException($"Muscle '{d.Name}' has no kept ancestor before it.", nameof(keep));
            else d = d with { Parent = newIndex[parent] };
            newIndex[old] = i;
            result[i] = d;
        }
        return result;
    }

    /// <summary>
    /// Creates one part object per muscle under <paramref name="rigObject"/> (in list order, so the root part is
    /// its first child), each at its bone's current pose with a rigid body, a collider and a <see cref="Muscle"/>,
    /// and returns the rig. Build it while the bones stand in the rest pose: joint limits count from that pose.
    /// </summary>
    public static PuppetRig Build(GameObject rigObject, IReadOnlyList<MuscleDescription> description, IReadOnlyList<Transform> targets,
        int layer = LayerTable.Default, PhysicsMaterial? material = null)
    {
        ArgumentNullException.ThrowIfNull(rigObject);
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(targets);
        if (targets.Count != description.Count)
            throw new ArgumentException($"{description.Count} muscles need {description.Count} bones, got {targets.Count}.", nameof(targets));
        var rig = rigObject.GetComponent<PuppetRig>() ?? rigObject.AddComponent<PuppetRig>();
        if (rig.Muscles.Count > 0) throw new InvalidOperationException("The rig already has muscles.");
        for (int i = 0; i < description.Count; i++)
        {
            var d = description[i];
            var bone = targets[i] ?? throw new ArgumentException($"No bone for muscle '{d.Name}'.", nameof(targets));
            var go = new GameObject(d.Name, rigObject.Transform) { Layer = layer };
            go.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = d.Mass;
            rb.AngularDrag = 2f;
            rb.MaxAngularVelocity = 25f;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            AddCollider(go, d.Shape, material);
            var muscle = go.AddComponent<Muscle>();
            muscle.Target = bone;
            rig.AddMuscle(muscle, d.Parent, d.Joint);
        }
        rig.CaptureRestPose();
        return rig;
    }

    private static void AddCollider(GameObject go, MuscleShape shape, PhysicsMaterial? material)
    {
        Collider collider;
        switch (shape.Kind)
        {
            case MuscleShapeKind.Box:
                var box = go.AddComponent<BoxCollider>();
                box.Center = shape.Center;
                box.Size = shape.Size;
                collider = box;
                break;
            case MuscleShapeKind.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Center = shape.Center;
                sphere.Radius = shape.Radius;
                collider = sphere;
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Center = shape.Center;
                capsule.Radius = shape.Radius;
                capsule.Height = shape.Height;
                capsule.Direction = shape.Direction;
                collider = capsule;
                break;
        }
        if (material != null) collider.Material = material;
    }
}
