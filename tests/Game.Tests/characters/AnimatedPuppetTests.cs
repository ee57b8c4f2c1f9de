/*
 * Checks that the animated skeleton and the physical rag-doll built to follow it fit together. One
 * test compares their static tables, one plays the same animation on a reduced and a full
 * skeleton, and one simulates a whole character running and then punching. In that last test
 * Ground and Create set the scene, the test sets the mover's velocity and the animator's inputs,
 * and the physical parts are measured frame by frame. The tests share one runtime per instance,
 * disposed afterwards.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Puppet;
using static RagBrawl.Game.Characters.HumanoidAnimations;

namespace RagBrawl.Game.Tests.characters;

/// <summary>The animated skeleton driving a real rag-doll: the two layers must agree on bones and rest pose.</summary>
public sealed class AnimatedPuppetTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Half the capsule's height, and also how far the mover's origin sits above the root; using it
    /// for both keeps the capsule's bottom at the root's position.
    /// </summary>
    private const float MoverHalfHeight = 0.9f;
    private readonly Runtime runtime = new(3);

    public void Dispose() => runtime.Dispose();

    private sealed class Character
    {
        public Rigidbody Mover = null!;
        public HumanoidSkeleton Skeleton = null!;
        public Animator Animator = null!;
        public PuppetRig Rig = null!;
        public Engine.Puppet.Puppet Puppet = null!;
        /// <summary>
        /// Counts how often the puppet reported losing its balance since it was created; a state
        /// check at the end would miss a fall followed by a recovery.
        /// </summary>
        public int Lost;
    }

    // Laid out as the game does: root, mover with the skeleton and animator under it, the rig, the puppet.
    private static Character Create(Vector3 position)
    {
        var c = new Character();
        var root = new GameObject("Character Root");
        root.Transform.Position = position;
        var moverObject = new GameObject("Character", root.Transform) { Layer = GameLayers.Character };
        moverObject.Transform.LocalPosition = new Vector3(0f, MoverHalfHeight, 0f);
        c.Mover = moverObject.AddComponent<Rigidbody>();
        c.Mover.Mass = 20f;
        // Without this the capsule could tip over when it is pushed along, and the skeleton under
        // it would tip too.
        c.Mover.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = moverObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 2f * MoverHalfHeight;
        capsule.Material = new PhysicsMaterial(0f);
        var skeletonObject = new GameObject("Skeleton", moverObject.Transform);
        // Undoes the mover's lift so the skeleton stands at the feet: 0.9 - 0.9 + 0.01 puts its
        // origin 0.01 above the root.
        skeletonObject.Transform.LocalPosition = new Vector3(0f, -MoverHalfHeight + 0.01f, 0f);
        c.Skeleton = HumanoidSkeleton.Build(skeletonObject.Transform);
        c.Animator = moverObject.AddComponent<Animator>();
        c.Animator.Skeleton = c.Skeleton;
        c.Animator.Controller = CreateController();

        // The rig gets the skeleton's bones as targets, one per muscle and in the same order. It
        // hangs beside the mover, not under it, so the physical parts are not carried along by the
        // mover's transform.
        c.Rig = PuppetRigBuilder.Build(new GameObject("PuppetRig", root.Transform), HumanoidRigDescription.Muscles, c.Skeleton.MuscleTargets(), GameLayers.BodyPart);
        // Nothing here hands the puppet its rig or mover, so keep the hierarchy and the order of
        // creation as they are.
        c.Puppet = new GameObject("Puppet", root.Transform).AddComponent<Engine.Puppet.Puppet>();
        c.Puppet.OnLoseBalance += () => c.Lost++;
        return c;
    }

    private static void Ground()
    {
        var go = new GameObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 unit thick, so its centre at -0.5 puts the surface at y = 0, the level the
        // sinking check measures from.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
    }

    [Fact]
    public void Skeleton_and_rig_description_name_nest_and_place_the_muscles_alike()
    {
        // Both sides are addressed by the same muscle index, so a difference in order would make a
        // limb follow the wrong bone.
        Assert.Equal(HumanoidRigDescription.BoneNames, HumanoidSkeleton.MuscleOrder);
        Assert.Equal(HumanoidRigDescription.Parents, HumanoidSkeleton.MuscleParents);
        Assert.Equal(HumanoidRigDescription.Height, HumanoidSkeleton.Height);
        for (int m = 0; m < HumanoidRigDescription.MuscleCount; m++)
        {
            var d = HumanoidRigDescription.Muscles[m];
            var model = HumanoidSkeleton.RestModelPosition(HumanoidSkeleton.MuscleBones[m]);
            Assert.True(Vector3.Distance(d.RestPosition, model) < 1e-4f, $"{d.Name}: {d.RestPosition} vs {model}");
            HumanoidSkeleton.TryGetBodyPart(HumanoidSkeleton.MuscleBones[m], out var part);
            // The body part sizes are kept in two places and need only agree closely: within 0.001
            // for the radius and 0.005 for the height.
            Assert.True(MathF.Abs(d.Shape.Radius - part.Radius) < 1e-3f && MathF.Abs(d.Shape.Height - part.Height) < 5e-3f,
                $"{d.Name}: part {part.Radius}/{part.Height} vs rig {d.Shape.Radius}/{d.Shape.Height}");
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(8f, true)]
    public void The_rig_s_own_15_bone_skeleton_takes_the_same_pose_as_the_full_one(float moveSpeed, bool punching)
    {
        // The rig's skeleton has no Spine or Neck: Chest hangs under Hips, Head under Chest.
        var short15 = new GameObject("Short");
        short15.Transform.Position = new Vector3(3f, 0f, 0f);
        var shortBones = HumanoidRigDescription.CreateSkeleton(short15.Transform);
        var full = new GameObject("Full");
        full.Transform.Position = new Vector3(-3f, 0f, 0f);
        HumanoidSkeleton.Build(full.Transform);
        // Both animators share one controller, get the same inputs and are stepped by the same
        // runtime, so a difference in pose can only come from the skeletons.
        var controller = CreateController();
        var animators = new[] { short15.AddComponent<Animator>(), full.AddComponent<Animator>() };
        foreach (var a in animators)
        {
            a.Controller = controller;
            a.SetFloat(MoveSpeed, moveSpeed);
            a.SetLayerWeight(PunchLayer, punching ? 1f : 0f);
        }
        runtime.StepFrames(37);

        // Makes sure the short skeleton really lacks the bone; otherwise the comparison below
        // would prove nothing about the missing ones.
        Assert.Null(animators[0].Skeleton![HumanBone.Spine]);
        for (int m = 0; m < HumanoidRigDescription.MuscleCount; m++)
        {
            var expected = animators[1].Skeleton!.GetMuscleBone(m)!;
            var actual = shortBones[m];
            // The two figures stand 6 units apart, so each position is taken relative to its own
            // root first. Rotations are compared as they are, so the short figure's Chest must
            // also carry the turn that Spine gives the full one.
            var offset = expected.Position - full.Transform.Position - (actual.Position - short15.Transform.Position);
            Assert.True(offset.Length() < 1e-4f, $"{actual.GameObject.Name} is {offset.Length():F4} off");
            AnimationFixture.AssertRotation(expected.Rotation, actual.Rotation, 0.2f, actual.GameObject.Name); // float acos noise only
        }
    }

    [Fact]
    public void The_body_runs_and_jabs_with_the_animation_without_losing_balance()
    {
        Ground();
        var c = Create(Vector3.Zero);
        // One second of standing lets the body settle, so the start-up does not count in the
        // averages below.
        runtime.StepFrames(60);

        float deviationSum = 0f;
        int samples = 0;
        float lowest = float.MaxValue;
        c.Animator.SetFloat(MoveSpeed, 8f);
        for (int f = 0; f < 180; f++)
        {
            // Set again each frame to hold the speed against whatever slows the mover. The
            // vertical part is kept so that gravity and ground contact still act.
            c.Mover.Velocity = new Vector3(0f, c.Mover.Velocity.Y, 8f);
            runtime.Step(Dt);
            for (int m = 0; m < c.Rig.Muscles.Count; m++)
            {
                deviationSum += c.Rig[m].Deviation;
                samples++;
                lowest = MathF.Min(lowest, c.Rig[m].GetComponent<Collider>()!.Bounds.Min.Y);
            }
        }
        // 180 frames at 8 units a second make 24 units, so 20 leaves some room for losses.
        Assert.True(c.Mover.Position.Z > 20f, $"the mover reached only z = {c.Mover.Position.Z:F1}");
        Assert.True(deviationSum / samples < 0.45f, $"parts trail their targets by {deviationSum / samples:F2} on average");
        Assert.True(lowest > -0.1f, $"a part sank {-lowest:F2} into the ground");

        // Stop and jab: the physical right fist follows the strike out in front of the chest.
        c.Animator.SetFloat(MoveSpeed, 0f);
        c.Mover.Velocity = new Vector3(0f, c.Mover.Velocity.Y, 0f);
        runtime.StepFrames(30);
        c.Animator.SetLayerWeight(PunchLayer, 1f);
        float furthest = 0f;
        for (int f = 0; f < 120; f++)
        {
            c.Mover.Velocity = new Vector3(0f, c.Mover.Velocity.Y, 0f);
            runtime.Step(Dt);
            var chest = c.Rig[HumanoidRigDescription.Chest].Transform.Position;
            var fist = c.Rig[HumanoidRigDescription.RightHand].Transform.Position;
            // The body faces +Z, so the difference in Z is the reach. The maximum is kept because
            // the fist is stretched out only for part of the jab.
            furthest = MathF.Max(furthest, fist.Z - chest.Z);
        }
        Assert.True(furthest > 0.4f, $"the physical fist reached only {furthest:F2} ahead of the chest");
        Assert.Equal(0, c.Lost);
        Assert.Equal(PuppetState.Puppet, c.Puppet.State);
        // The runtime counts exceptions, so one raised in a component might not fail the test by
        // itself.
        Assert.Equal(0, runtime.ExceptionCount);
    }
}
