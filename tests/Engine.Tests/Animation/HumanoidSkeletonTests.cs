/*
 * Checks the fixed humanoid rig: its bone tree and proportions, the order and parents of its
 * muscles, and how an existing figure is bound. Build creates bone objects under a root, Bind
 * looks up those already there, and the static tables (names, parents, body parts, muscles) are
 * compared with the resulting transforms. Indexes tie these tables together, so reordering bones
 * or muscles in one of them breaks the matches tested here.
 */
using System.Numerics;
using RagBrawl.Engine.Animation;

namespace RagBrawl.Engine.Tests.Animation;

public sealed class HumanoidSkeletonTests
{
    [Fact]
    public void Built_skeleton_stands_on_the_ground_under_its_root_about_1_8_tall()
    {
        using var rt = new Runtime(1);
        var root = new GameObject("Character");
        // Off the origin on each axis, so mixing up world and root-relative positions would show.
        root.Transform.Position = new Vector3(5f, 2f, -3f);
        var skeleton = HumanoidSkeleton.Build(root.Transform);

        Assert.Equal(HumanoidSkeleton.BoneCount, skeleton.Bones.Count);
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            var bone = skeleton.GetBone(i)!;
            Assert.Equal(HumanoidSkeleton.BoneNames[i], bone.GameObject.Name);
            Assert.Same(bone, skeleton.Find(HumanoidSkeleton.BoneNames[i]));
            int parent = HumanoidSkeleton.ParentOf(i);
            // A negative parent index marks a top bone, which hangs directly from the transform
            // given to Build.
            Assert.Same(parent < 0 ? root.Transform : skeleton.GetBone(parent), bone.Parent);
        }

        // Lowest and highest points of the suggested parts, relative to the root.
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // Not each bone has a part: the spine and neck have none and are skipped.
            if (!HumanoidSkeleton.TryGetBodyPart(bone, out var part)) continue;
            Assert.True(part.Radius > 0f && part.Length >= 0f && part.Mass > 0f, bone.ToString());
            var t = skeleton[bone]!;
            // Half the length along the unit axis leads from the centre to either end. With length
            // 0.4 and radius 0.05, the ends lie 0.2 out and the part reaches 0.25.
            var axis = Vector3.Normalize(part.LocalAxis) * (part.Length * 0.5f);
            foreach (var end in new[] { part.LocalCenter + axis, part.LocalCenter - axis })
            {
                float y = t.TransformPoint(end).Y - root.Transform.Position.Y;
                // The radius is taken off the lower end and added to the upper, as each end is
                // round; the extremes are thus surfaces, not bone positions.
                lowest = MathF.Min(lowest, y - part.Radius);
                highest = MathF.Max(highest, y + part.Radius);
            }
        }
        Assert.InRange(lowest, -0.005f, 0.005f);
        Assert.InRange(highest, 1.75f, 1.85f);

        // Hips straight over the root; left bones on -X, mirrored on the right; feet point +Z.
        var hips = skeleton[HumanBone.Hips]!.Position - root.Transform.Position;
        Assert.Equal(0f, hips.X, 4);
        Assert.Equal(0f, hips.Z, 4);
        var pairs = new[]
        {
            (HumanBone.LeftUpperArm, HumanBone.RightUpperArm), (HumanBone.LeftHand, HumanBone.RightHand),
            (HumanBone.LeftThigh, HumanBone.RightThigh), (HumanBone.LeftFoot, HumanBone.RightFoot),
        };
        foreach (var (left, right) in pairs)
        {
            var l = HumanoidSkeleton.RestModelPosition(left);
            var r = HumanoidSkeleton.RestModelPosition(right);
            Assert.True(l.X < 0f, left.ToString());
            // Mirroring flips X alone and is compared exactly, so both sides must come from the
            // same numbers.
            Assert.Equal(new Vector3(-l.X, l.Y, l.Z), r);
        }
        Assert.True(HumanoidSkeleton.TryGetBodyPart(HumanBone.LeftFoot, out var foot) && foot.LocalAxis == Vector3.UnitZ && foot.LocalCenter.Z > 0f);
    }

    [Fact]
    public void Muscle_order_matches_the_rig_and_every_muscle_has_a_part()
    {
        // Written out by hand because the position in this list is the muscle index used by
        // MuscleBones, MuscleParents and GetMuscleBone.
        string[] expected =
        {
            "Hips", "LeftThigh", "LeftCalf", "LeftFoot", "RightThigh", "RightCalf", "RightFoot",
            "Chest", "LeftUpperArm", "LeftForearm", "LeftHand", "Head", "RightUpperArm", "RightForearm", "RightHand",
        };
        Assert.Equal(expected, HumanoidSkeleton.MuscleOrder);

        using var rt = new Runtime(1);
        var skeleton = HumanoidSkeleton.Build(new GameObject("Character").Transform);
        for (int m = 0; m < expected.Length; m++)
        {
            Assert.Equal(expected[m], HumanoidSkeleton.NameOf(HumanoidSkeleton.MuscleBones[m]));
            Assert.Same(skeleton.Find(expected[m]), skeleton.GetMuscleBone(m));
            Assert.True(HumanoidSkeleton.TryGetBodyPart(HumanoidSkeleton.MuscleBones[m], out _), expected[m]);
            // The parent muscle is the nearest ancestor bone that is a muscle.
            int parent = HumanoidSkeleton.MuscleParents[m];
            var ancestor = skeleton.GetMuscleBone(m)!.Parent;
            while (ancestor != null && !expected.Contains(ancestor.GameObject.Name)) ancestor = ancestor.Parent;
            // Names are compared, with null for no parent. A negative table index must match a
            // climb that ends at the skeleton's root or runs out of ancestors.
            Assert.Equal(parent < 0 ? null : expected[parent], ancestor == null || ancestor == skeleton.Root ? null : ancestor.GameObject.Name);
        }
        // These two are bones without being muscles, so they must report no part.
        Assert.False(HumanoidSkeleton.TryGetBodyPart(HumanBone.Spine, out _));
        Assert.False(HumanoidSkeleton.TryGetBodyPart(HumanBone.Neck, out _));
    }

    [Fact]
    public void Bind_finds_each_figure_s_own_bones_and_leaves_missing_ones_null()
    {
        using var rt = new Runtime(1);
        var scene = new GameObject("Scene");
        // Both figures share a scene and have identical bone names, so a search not limited to the
        // given root could return the other figure's bones.
        var a = new GameObject("A", scene.Transform);
        var b = new GameObject("B", scene.Transform);
        var builtA = HumanoidSkeleton.Build(a.Transform);
        HumanoidSkeleton.Build(b.Transform);
        // A half body: the legs are gone.
        GameObject.DestroyImmediate(builtA[HumanBone.LeftThigh]!.GameObject);
        // Immediate destruction matters, as Bind runs next with no frame step between. Calves and
        // feet go along with the thighs they hang from.
        GameObject.DestroyImmediate(builtA[HumanBone.RightThigh]!.GameObject);

        var boundA = HumanoidSkeleton.Bind(a.Transform);
        var boundB = HumanoidSkeleton.Bind(b.Transform);

        // Bind must return the very transform Build made, not a copy.
        Assert.Same(builtA[HumanBone.LeftHand], boundA[HumanBone.LeftHand]);
        Assert.Null(boundA[HumanBone.LeftFoot]);
        Assert.Null(boundA[HumanBone.RightCalf]);
        Assert.True(boundB[HumanBone.LeftFoot]!.IsChildOf(b.Transform));
        Assert.Null(boundA.Find("Tail"));
    }
}
