using System.Numerics;

namespace RagBrawl.Engine.Animation;

/// <summary>
/// Local bone rotations and position offsets relative to the rest pose. Identity and zero are the rest pose,
/// so a clip only writes the bones it moves.
/// </summary>
public sealed class Pose
{
    public readonly Quaternion[] Rotations;
    public readonly Vector3[] Offsets;

    public Pose(int boneCount = HumanoidSkeleton.BoneCount)
    {
        Rotations = new Quaternion[boneCount];
        Offsets = new Vector3[boneCount];
        Reset();
    }

    public int BoneCount => Rotations.Length;

    public Quaternion this[HumanBone bone]
    {
        get => Rotations[(int)bone];
        set => Rotations[(int)bone] = value;
    }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Offsets, Offsets, Offsets.Length);
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="weight"/> on the bones of <paramref name="mask"/>.</summary>
    public void BlendTowards(Pose other, float weight, BoneMask? mask = null)
    {
        if (weight <= 0f) return;
        bool full = weight >= 1f;
        for (int i = 0; i < Rotations.Length; i++)
        {
            if (mask != null && !mask[i]) continue;
            if (full)
            {
                Rotations[i] = other.Rotations[i];
                Offsets[i] = other.Offsets[i];
            }
            else
            {
                Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], weight);
                Offsets[i] = Vector3.Lerp(Offsets[i], other.Offsets[i], weight);
            }
        }
    }

    /// <summary>
    /// Writes the pose onto the bones. A bone hung under a further ancestor than its own parent (a rig without
    /// Spine or Neck) gets the turns and offsets of the bones in between folded into its local pose.
    /// </summary>
    public void ApplyTo(HumanoidSkeleton skeleton)
    {
        var bones = skeleton.Bones;
        for (int i = 0; i < Rotations.Length && i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bone == null) continue;
            var chain = skeleton.ChainOf(i);
            if (chain.Length == 1)
            {
                bone.SetLocalPositionAndRotation(HumanoidSkeleton.RestLocalPosition((HumanBone)i) + Offsets[i], Rotations[i]);
                continue;
            }
            var position = Vector3.Zero;
            var rotation = Quaternion.Identity;
            for (int k = 0; k < chain.Length; k++)
            {
                int b = chain[k];
                position += Vector3.Transform(HumanoidSkeleton.RestLocalPosition((HumanBone)b) + Offsets[b], rotation);
                rotation *= Rotations[b];
            }
            bone.SetLocalPositionAndRotation(position, rotation);
        }
    }
}

/// <summary>Which bones a layer drives.</summary>
public sealed class BoneMask
{
    private readonly bool[] bones;

    public BoneMask(params HumanBone[] included)
    {
        bones = new bool[HumanoidSkeleton.BoneCount];
        for (int i = 0; i < included.Length; i++) bones[(int)included[i]] = true;
    }

    public bool this[int bone] => bones[bone];
    public bool this[HumanBone bone] => bones[(int)bone];

    public static readonly BoneMask All = new(Enum.GetValues<HumanBone>());

    /// <summary>Spine up: torso, neck, head and both arms.</summary>
    public static readonly BoneMask UpperBody = new(
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftForearm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightForearm, HumanBone.RightHand);

    public static readonly BoneMask Arms = new(
        HumanBone.LeftUpperArm, HumanBone.LeftForearm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightForearm, HumanBone.RightHand);

    public static readonly BoneMask LowerBody = new(
        HumanBone.Hips,
        HumanBone.LeftThigh, HumanBone.LeftCalf, HumanBone.LeftFoot,
        HumanBone.RightThigh, HumanBone.RightCalf, HumanBone.RightFoot);
}
