using System.Numerics;

namespace RagBrawl.Engine.Animation;

/// <summary>The bones of the humanoid target skeleton, parent before child.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftForearm,
    LeftHand,
    RightUpperArm,
    RightForearm,
    RightHand,
    LeftThigh,
    LeftCalf,
    LeftFoot,
    RightThigh,
    RightCalf,
    RightFoot,
}

/// <summary>
/// A suggested physical part for one bone: a capsule in the bone's local space.
/// <see cref="Length"/> is the distance between the centres of the end caps (the straight part), as capsule
/// shapes take it; the capsule runs along <see cref="LocalAxis"/> through <see cref="LocalCenter"/>.
/// </summary>
public readonly record struct BodyPartSize(float Radius, float Length, Vector3 LocalCenter, Vector3 LocalAxis, float Mass)
{
    /// <summary>End to end, caps included.</summary>
    public float Height => Length + 2f * Radius;

    /// <summary>Turns a capsule built along +Y onto <see cref="LocalAxis"/>.</summary>
    public Quaternion LocalRotation => FromUpTo(LocalAxis);

    private static Quaternion FromUpTo(Vector3 axis)
    {
        var to = Vector3.Normalize(axis);
        float dot = Vector3.Dot(Vector3.UnitY, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cross = Vector3.Cross(Vector3.UnitY, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}

/// <summary>
/// The animated target skeleton of a humanoid figure about 1.8 units tall, feet at y = 0 under the root,
/// facing +Z. Rest rotations are identity, so a bone's local axes line up with the root's (+X right, +Y up,
/// +Z forward) in the rest pose and clips can be written as plain turns about those axes.
/// An instance binds the description to a transform hierarchy (built here or found by bone name).
/// </summary>
public sealed class HumanoidSkeleton
{
    public const int BoneCount = 17;

    /// <summary>Top of the head above the soles in the rest pose.</summary>
    public const float Height = 1.81f;

    // Segment lengths the clips use to keep feet and hands where they should be.
    public const float ThighLength = 0.40f;
    public const float CalfLength = 0.38f;
    public const float HipsHeight = 0.92f;

    private static readonly string[] Names =
    {
        "Hips", "Spine", "Chest", "Neck", "Head",
        "LeftUpperArm", "LeftForearm", "LeftHand",
        "RightUpperArm", "RightForearm", "RightHand",
        "LeftThigh", "LeftCalf", "LeftFoot",
        "RightThigh", "RightCalf", "RightFoot",
    };

    private static readonly int[] Parents =
    {
        -1, 0, 1, 2, 3,
        2, 5, 6,
        2, 8, 9,
        0, 11, 12,
        0, 14, 15,
    };

    private static readonly Vector3[] RestPositions =
    {
        new(0f, HipsHeight, 0f),       // Hips, under the root
        new(0f, 0.10f, 0f),            // Spine
        new(0f, 0.18f, 0f),            // Chest
        new(0f, 0.24f, 0f),            // Neck
        new(0f, 0.06f, 0f),            // Head
        new(-0.26f, 0.19f, 0f),        // LeftUpperArm (shoulder)
        new(-0.03f, -0.27f, 0f),       // LeftForearm (elbow)
        new(-0.02f, -0.25f, 0f),       // LeftHand (wrist)
        new(0.26f, 0.19f, 0f),
        new(0.03f, -0.27f, 0f),
        new(0.02f, -0.25f, 0f),
        new(-0.11f, -0.06f, 0f),       // LeftThigh (hip joint)
        new(0f, -ThighLength, 0f),     // LeftCalf (knee)
        new(0f, -CalfLength, 0f),      // LeftFoot (ankle)
        new(0.11f, -0.06f, 0f),
        new(0f, -ThighLength, 0f),
        new(0f, -CalfLength, 0f),
    };

    /// <summary>Bone names in rig muscle order (index = muscle number).</summary>
    public static readonly IReadOnlyList<string> MuscleOrder = new[]
    {
        "Hips", "LeftThigh", "LeftCalf", "LeftFoot", "RightThigh", "RightCalf", "RightFoot",
        "Chest", "LeftUpperArm", "LeftForearm", "LeftHand", "Head", "RightUpperArm", "RightForearm", "RightHand",
    };

    /// <summary>The same order as bones.</summary>
    public static readonly IReadOnlyList<HumanBone> MuscleBones = new[]
    {
        HumanBone.Hips, HumanBone.LeftThigh, HumanBone.LeftCalf, HumanBone.LeftFoot,
        HumanBone.RightThigh, HumanBone.RightCalf, HumanBone.RightFoot,
        HumanBone.Chest, HumanBone.LeftUpperArm, HumanBone.LeftForearm, HumanBone.LeftHand,
        HumanBone.Head, HumanBone.RightUpperArm, HumanBone.RightForearm, HumanBone.RightHand,
    };

    /// <summary>
    /// For each muscle, the muscle it hangs from (-1 for the hips), for joints and joint-space drives.
    /// A part's joint with its parent part sits at the pivot of the part's bone.
    /// </summary>
    public static readonly IReadOnlyList<int> MuscleParents = new[] { -1, 0, 1, 2, 0, 4, 5, 0, 7, 8, 9, 7, 7, 12, 13 };

    /// <summary>Every bone name, parent before child (index = <see cref="HumanBone"/> value).</summary>
    public static IReadOnlyList<string> BoneNames => Names;

    private static readonly BodyPartSize?[] Parts = BuildParts();

    public static string NameOf(HumanBone bone) => Names[(int)bone];
    public static int ParentOf(int bone) => Parents[bone];
    public static HumanBone? ParentOf(HumanBone bone) => Parents[(int)bone] < 0 ? null : (HumanBone)Parents[(int)bone];
    public static Vector3 RestLocalPosition(HumanBone bone) => RestPositions[(int)bone];
    public static Quaternion RestLocalRotation(HumanBone bone) => Quaternion.Identity;

    public static bool TryParse(string name, out HumanBone bone)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.Ordinal)) continue;
            bone = (HumanBone)i;
            return true;
        }
        bone = default;
        return false;
    }

    /// <summary>Rest-pose position of a bone's pivot relative to the root.</summary>
    public static Vector3 RestModelPosition(HumanBone bone)
    {
        var p = Vector3.Zero;
        for (int i = (int)bone; i >= 0; i = Parents[i]) p += RestPositions[i];
        return p;
    }

    /// <summary>The suggested capsule of a bone; Spine and Neck have none (the chest and head parts cover them).</summary>
    public static bool TryGetBodyPart(HumanBone bone, out BodyPartSize size)
    {
        var part = Parts[(int)bone];
        size = part.GetValueOrDefault();
        return part.HasValue;
    }

    private static BodyPartSize?[] BuildParts()
    {
        var parts = new BodyPartSize?[BoneCount];
        parts[(int)HumanBone.Hips] = new BodyPartSize(0.15f, 0.14f, new Vector3(0f, 0.03f, 0f), Vector3.UnitX, 3.2f);
        parts[(int)HumanBone.Chest] = new BodyPartSize(0.18f, 0.22f, new Vector3(0f, 0.07f, 0f), Vector3.UnitX, 4.0f);
        parts[(int)HumanBone.Head] = new BodyPartSize(0.16f, 0.04f, new Vector3(0f, 0.13f, 0.01f), Vector3.UnitY, 1.6f);
        Limb(parts, HumanBone.LeftUpperArm, HumanBone.LeftForearm, 0.075f, 0.9f);
        Limb(parts, HumanBone.LeftForearm, HumanBone.LeftHand, 0.07f, 0.7f);
        Limb(parts, HumanBone.RightUpperArm, HumanBone.RightForearm, 0.075f, 0.9f);
        Limb(parts, HumanBone.RightForearm, HumanBone.RightHand, 0.07f, 0.7f);
        Limb(parts, HumanBone.LeftThigh, HumanBone.LeftCalf, 0.10f, 1.8f);
        Limb(parts, HumanBone.LeftCalf, HumanBone.LeftFoot, 0.085f, 1.2f);
        Limb(parts, HumanBone.RightThigh, HumanBone.RightCalf, 0.10f, 1.8f);
        Limb(parts, HumanBone.RightCalf, HumanBone.RightFoot, 0.085f, 1.2f);
        parts[(int)HumanBone.LeftHand] = new BodyPartSize(0.07f, 0.02f, new Vector3(-0.01f, -0.07f, 0f), Vector3.UnitY, 0.3f);
        parts[(int)HumanBone.RightHand] = new BodyPartSize(0.07f, 0.02f, new Vector3(0.01f, -0.07f, 0f), Vector3.UnitY, 0.3f);
        // Soles touch y = 0: ankle 0.08 up, centre 0.01 lower, radius 0.07.
        parts[(int)HumanBone.LeftFoot] = new BodyPartSize(0.07f, 0.12f, new Vector3(0f, -0.01f, 0.05f), Vector3.UnitZ, 0.4f);
        parts[(int)HumanBone.RightFoot] = new BodyPartSize(0.07f, 0.12f, new Vector3(0f, -0.01f, 0.05f), Vector3.UnitZ, 0.4f);
        return parts;
    }

    // A limb part runs from its pivot to the next joint, shortened by one radius so neighbours overlap only a little.
    private static void Limb(BodyPartSize?[] parts, HumanBone bone, HumanBone child, float radius, float mass)
    {
        var offset = RestPositions[(int)child];
        float length = MathF.Max(0f, offset.Length() - radius);
        parts[(int)bone] = new BodyPartSize(radius, length, offset * 0.5f, Vector3.Normalize(offset), mass);
    }

    // ---- a bound hierarchy ----

    private readonly Transform?[] bones;

    // Per bound bone, the bones from just below its actual parent down to itself. Usually just itself; a rig
    // without Spine or Neck hangs Chest under Hips and Head under Chest, and the missing turns fold in.
    private readonly int[]?[] chains;

    private HumanoidSkeleton(Transform root, Transform?[] bones)
    {
        Root = root;
        this.bones = bones;
        chains = new int[]?[BoneCount];
        var chain = new List<int>();
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = bones[i];
            if (bone == null) continue;
            chain.Clear();
            chain.Add(i);
            for (int a = Parents[i]; a >= 0 && bones[a] != bone.Parent; a = Parents[a]) chain.Add(a);
            // Not meeting the parent at all (bones laid flat under the root) makes the chain start at the root frame.
            chain.Reverse();
            chains[i] = chain.ToArray();
        }
    }

    /// <summary>
    /// The bones whose turns and offsets make up bone <paramref name="bone"/>'s local pose under its actual parent:
    /// the missing bones between them, then the bone itself.
    /// </summary>
    internal ReadOnlySpan<int> ChainOf(int bone) => chains[bone];

    /// <summary>The transform the skeleton hangs under (the character object).</summary>
    public Transform Root { get; }

    /// <summary>Bones in <see cref="HumanBone"/> order; a missing bone (a half body) is null.</summary>
    public IReadOnlyList<Transform?> Bones => bones;

    public Transform? this[HumanBone bone] => bones[(int)bone];

    public Transform? GetBone(int index) => bones[index];

    /// <summary>Looks a bone up by its name ("LeftHand"); null when the name is not a bone or the bone is missing.</summary>
    public Transform? Find(string boneName) => TryParse(boneName, out var bone) ? bones[(int)bone] : null;

    /// <summary>The bones in rig muscle order (see <see cref="MuscleOrder"/>).</summary>
    public Transform? GetMuscleBone(int muscle) => bones[(int)MuscleBones[muscle]];

    /// <summary>
    /// The bones in muscle order, as the rig builder takes its targets; throws when one is missing
    /// (a half body passes its own subset).
    /// </summary>
    public Transform[] MuscleTargets()
    {
        var targets = new Transform[MuscleBones.Count];
        for (int m = 0; m < targets.Length; m++)
            targets[m] = GetMuscleBone(m) ?? throw new InvalidOperationException($"The skeleton has no bone '{MuscleOrder[m]}'.");
        return targets;
    }

    /// <summary>Creates the bone objects under <paramref name="root"/> in the rest pose.</summary>
    public static HumanoidSkeleton Build(Transform root)
    {
        var created = new Transform?[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var parent = Parents[i] < 0 ? root : created[Parents[i]]!;
            var bone = new GameObject(Names[i], parent).Transform;
            bone.SetLocalPositionAndRotation(RestPositions[i], Quaternion.Identity);
            created[i] = bone;
        }
        return new HumanoidSkeleton(root, created);
    }

    /// <summary>Finds existing bones below <paramref name="root"/> by name; bones not found stay null.</summary>
    public static HumanoidSkeleton Bind(Transform root)
    {
        var found = new Transform?[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            // Look under the parent bone first: two figures under one root must not swap bones.
            var parent = Parents[i] < 0 ? root : found[Parents[i]] ?? root;
            found[i] = parent.Find(Names[i]) ?? root.FindDeep(Names[i]);
        }
        return new HumanoidSkeleton(root, found);
    }

    /// <summary>True when at least the hips were found.</summary>
    public bool IsValid => bones[0] != null;

    public void ResetToRest()
    {
        for (int i = 0; i < BoneCount; i++)
            bones[i]?.SetLocalPositionAndRotation(RestPositions[i], Quaternion.Identity);
    }
}
