using System.Numerics;

namespace RagBrawl.Engine.Puppet;

/// <summary>
/// A chunky humanoid of 15 capsules, 1.8 units tall, feet at y = 0, facing +Z (+Y up, +X right), arms hanging
/// in the rest pose. Muscle order: 0 Hips, 1-3 left leg, 4-6 right leg, 7 Chest, 8-10 left arm (10 the hand),
/// 11 Head, 12-14 right arm (14 the hand). Bone pivots sit at the joints; rest rotations are identity.
/// </summary>
public static class HumanoidRigDescription
{
    public const int Hips = 0, LeftThigh = 1, LeftCalf = 2, LeftFoot = 3, RightThigh = 4, RightCalf = 5, RightFoot = 6;
    public const int Chest = 7, LeftUpperArm = 8, LeftForearm = 9, LeftHand = 10, Head = 11;
    public const int RightUpperArm = 12, RightForearm = 13, RightHand = 14;
    public const int MuscleCount = 15;

    public const float Height = 1.81f;
    public const float HipsHeight = 0.92f;

    public static readonly IReadOnlyList<string> BoneNames = new[]
    {
        "Hips", "LeftThigh", "LeftCalf", "LeftFoot", "RightThigh", "RightCalf", "RightFoot",
        "Chest", "LeftUpperArm", "LeftForearm", "LeftHand", "Head", "RightUpperArm", "RightForearm", "RightHand",
    };

    public static readonly IReadOnlyList<int> Parents = new[] { -1, 0, 1, 2, 0, 4, 5, 0, 7, 8, 9, 7, 7, 12, 13 };

    /// <summary>The muscles of the upper half (hips, chest, arms and head), for a body cut across the thighs.</summary>
    public static readonly IReadOnlyList<int> UpperHalf = new[] { Hips, Chest, LeftUpperArm, LeftForearm, LeftHand, Head, RightUpperArm, RightForearm, RightHand };

    /// <summary>The parts, in muscle order.</summary>
    public static readonly IReadOnlyList<MuscleDescription> Muscles = Build();

    private static MuscleDescription[] Build()
    {
        // hips flex about 110 degrees forward and extend about 40 back: the cone leans forward of the thigh
        var hipCone = Vector3.Normalize(new Vector3(0f, -1f, 0.7f));
        // the shoulder cone leans forward and out, so arms reach forward and sideways but not far behind
        var leftShoulderCone = Vector3.Normalize(new Vector3(-0.3f, -0.3f, 0.9f));
        var rightShoulderCone = Vector3.Normalize(new Vector3(0.3f, -0.3f, 0.9f));
        var hip = new Vector3(0.11f, 0.86f, 0f);
        var shoulder = new Vector3(0.26f, 1.39f, 0f);
        var elbow = new Vector3(0.29f, 1.12f, 0f);
        var wrist = new Vector3(0.31f, 0.87f, 0f);
        return new[]
        {
            new MuscleDescription("Hips", -1, new Vector3(0f, HipsHeight, 0f),
                MuscleShape.Capsule(new Vector3(0f, 0.03f, 0f), 0.15f, 0.44f, 0), 3.2f, MuscleJoint.None),
            Thigh("LeftThigh", Mirror(hip), hipCone),
            Calf("LeftCalf", Mirror(hip) - new Vector3(0f, 0.40f, 0f), 1),
            Foot("LeftFoot", new Vector3(-0.11f, 0.08f, 0f), 2),
            Thigh("RightThigh", hip, hipCone),
            Calf("RightCalf", hip - new Vector3(0f, 0.40f, 0f), 4),
            Foot("RightFoot", new Vector3(0.11f, 0.08f, 0f), 5),
            new MuscleDescription("Chest", 0, new Vector3(0f, 1.20f, 0f),
                MuscleShape.Capsule(new Vector3(0f, 0.07f, 0f), 0.18f, 0.58f, 0), 4.0f,
                MuscleJoint.Ball(Vector3.UnitY, 30f, -30f, 30f)),
            UpperArm("LeftUpperArm", Mirror(shoulder), Mirror(elbow), leftShoulderCone),
            Forearm("LeftForearm", Mirror(elbow), Mirror(wrist), 8),
            Hand("LeftHand", Mirror(wrist), -1f, 9),
            new MuscleDescription("Head", 7, new Vector3(0f, 1.50f, 0f),
                MuscleShape.Capsule(new Vector3(0f, 0.13f, 0.01f), 0.16f, 0.36f, 1), 1.6f,
                MuscleJoint.Ball(Vector3.UnitY, 45f, -60f, 60f)),
            UpperArm("RightUpperArm", shoulder, elbow, rightShoulderCone),
            Forearm("RightForearm", elbow, wrist, 12),
            Hand("RightHand", wrist, 1f, 13),
        };
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static MuscleDescription Thigh(string name, Vector3 pivot, Vector3 cone) =>
        new(name, 0, pivot, MuscleShape.Capsule(new Vector3(0f, -0.20f, 0f), 0.10f, 0.50f, 1), 1.8f,
            MuscleJoint.Ball(-Vector3.UnitY, 75f, -35f, 35f, cone));

    // knees bend the foot backwards: a positive turn about +X
    private static MuscleDescription Calf(string name, Vector3 pivot, int parent) =>
        new(name, parent, pivot, MuscleShape.Capsule(new Vector3(0f, -0.19f, 0f), 0.085f, 0.465f, 1), 1.2f,
            MuscleJoint.Hinge(Vector3.UnitX, -3f, 140f));

    // soles touch y = 0: ankle 0.08 up, centre 0.01 lower, radius 0.07
    private static MuscleDescription Foot(string name, Vector3 pivot, int parent) =>
        new(name, parent, pivot, MuscleShape.Capsule(new Vector3(0f, -0.01f, 0.05f), 0.07f, 0.26f, 2), 0.4f,
            MuscleJoint.Ball(Vector3.UnitZ, 35f, -15f, 15f));

    private static MuscleDescription UpperArm(string name, Vector3 pivot, Vector3 elbow, Vector3 cone)
    {
        var offset = elbow - pivot;
        float length = MathF.Max(0f, offset.Length() - 0.075f);
        return new(name, 7, pivot, MuscleShape.Capsule(offset * 0.5f, 0.075f, length + 0.15f, 1), 0.9f,
            MuscleJoint.Ball(Vector3.Normalize(offset), 100f, -70f, 70f, cone));
    }

    // elbows bend the forearm forwards from the hanging rest pose: a positive turn about -X
    private static MuscleDescription Forearm(string name, Vector3 pivot, Vector3 wrist, int parent)
    {
        var offset = wrist - pivot;
        float length = MathF.Max(0f, offset.Length() - 0.07f);
        return new(name, parent, pivot, MuscleShape.Capsule(offset * 0.5f, 0.07f, length + 0.14f, 1), 0.7f,
            MuscleJoint.Hinge(-Vector3.UnitX, -3f, 145f));
    }

    private static MuscleDescription Hand(string name, Vector3 pivot, float side, int parent) =>
        new(name, parent, pivot, MuscleShape.Capsule(new Vector3(0.01f * side, -0.07f, 0f), 0.07f, 0.16f, 1), 0.3f,
            MuscleJoint.Ball(-Vector3.UnitY, 60f, -30f, 30f));

    /// <summary>
    /// Makes a bare target skeleton under <paramref name="parent"/> in the rest pose (bones nested like the muscles,
    /// named as in <see cref="BoneNames"/>), and returns the bones in muscle order.
    /// </summary>
    public static Transform[] CreateSkeleton(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var bones = new Transform[MuscleCount];
        for (int i = 0; i < MuscleCount; i++)
        {
            var d = Muscles[i];
            int p = d.Parent;
            var bone = new GameObject(d.Name, p < 0 ? parent : bones[p]).Transform;
            var local = p < 0 ? d.RestPosition : d.RestPosition - Muscles[p].RestPosition;
            bone.SetLocalPositionAndRotation(local, Quaternion.Identity);
            bones[i] = bone;
        }
        return bones;
    }
}
