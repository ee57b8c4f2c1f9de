using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Characters;

/// <summary>
/// Makes the half body acid leaves of a character: the upper half of the rag-doll (hips, chest, arms, head) lying
/// on its front, crawling on a small mover: child 0 the mover with the controls, child 1 the rig, child 2 the
/// puppet. Built inactive with its level, so a cut costs no building in play.
/// </summary>
public static class HalfBodyBuilder
{
    public const string MoverName = "HalfBody";
    public const float MoverRadius = 0.35f * CharacterBuilder.Scale;

    /// <summary>The kept muscles of the character's rig, masses and sizes as the whole body has them.</summary>
    public static readonly IReadOnlyList<MuscleDescription> Muscles =
        PuppetRigBuilder.Subset(CharacterBuilder.Muscles, HumanoidRigDescription.UpperHalf);

    // starts in the crawl rest pose; every half body of the process plays it, each with its own animator state
    private static readonly Lazy<AnimatorController> SharedController = new(static () =>
        HumanoidAnimations.CreateController(new HumanoidAnimationSettings { HalfBody = true, RunSpeed = 8f * CharacterBuilder.Scale, WalkSpeed = CharacterBuilder.Scale }));
    private static readonly PhysicsMaterial Frictionless = new(0f) { Name = "HalfMover", SideFriction = 0f };
    private static readonly PhysicsMaterial BodyMaterial = new(0.8f) { Name = "HalfBody" };

    /// <summary>The half body of the player (crawled with the joystick) or of an opponent (wandering on the mesh), inactive.</summary>
    public static GameObject Build(string name, bool player, Color4 color)
    {
        var root = new GameObject(name) { Tag = CharacterBuilder.RootTag };
        root.SetActive(false);

        // 0: the mover, off the character layers: no hazard, sight or goal takes it for a character; the parts
        // go to the player layer when the half wakes
        var mover = new GameObject(MoverName, root.Transform) { Layer = LayerTable.Default };
        var rb = mover.AddComponent<Rigidbody>();
        rb.Mass = CharacterBuilder.MoverMass;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        var sphere = mover.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, MoverRadius, 0f);
        sphere.Radius = MoverRadius;
        sphere.Material = Frictionless;
        var skeletonRoot = new GameObject("Skeleton", mover.Transform);
        skeletonRoot.Transform.LocalScale = new Vector3(CharacterBuilder.Scale);
        var animator = mover.AddComponent<Animator>();
        animator.Skeleton = HumanoidSkeleton.Build(skeletonRoot.Transform);
        animator.Controller = SharedController.Value;
        mover.AddComponent<GrabbableObject>();
        var label = new GameObject("DeathTimer", mover.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.4f * CharacterBuilder.Scale, 0f);
        label.AddComponent<TextLabel3D>().CharacterSize = 0.7f;
        if (player)
        {
            mover.Tag = "Player";
            mover.AddComponent<PlayerHalfMove>();
        }
        else
        {
            var agent = mover.AddComponent<NavMeshAgent>();
            agent.Speed = PlayerHalfMove.CrawlSpeed;
            agent.Acceleration = 12f;
            agent.Radius = MoverRadius;
            agent.Height = 2f * MoverRadius;
            mover.AddComponent<AiHalfMove>();
        }
        // after the label and the skeleton: the controls find them when they wake
        mover.AddComponent<CharacterHalfControls>().PlayerCharacter = player;

        // 1: the rig, built on the skeleton's standing rest pose
        var rigObject = new GameObject("PuppetRig", root.Transform);
        var kept = HumanoidRigDescription.UpperHalf;
        var bones = new Transform[kept.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = animator.Skeleton!.GetMuscleBone(kept[i])!;
        var rig = PuppetRigBuilder.Build(rigObject, Muscles, bones, GameLayers.BodyPart, BodyMaterial);
        var skin = new Material("HalfSkin") { Color = color };
        for (int i = 0; i < rig.Muscles.Count; i++) CharacterBuilder.AddLook(rig.Muscles[i].GameObject, Muscles[i].Shape, skin);
        var head = rig.Muscles[IndexOf(HumanoidRigDescription.Head)].GameObject;
        head.AddComponent<HeadFinder>();
        CharacterBuilder.AddEyes(head);
        rig.Muscles[0].GameObject.AddComponent<PelvisFinder>();

        // 2: the puppet
        var behaviours = new GameObject("Behaviours", root.Transform) { Tag = BrainFinder.HelperTag };
        var puppet = new GameObject("Puppet", behaviours.Transform).AddComponent<Puppet>();
        puppet.Rig = rig;
        puppet.Mover = mover.Transform;
        puppet.GroundLayers = 1 << GameLayers.Ground;
        puppet.RegainDistance *= CharacterBuilder.Scale;
        puppet.StillSpeed *= CharacterBuilder.Scale;
        return root;
    }

    private static int IndexOf(int muscle)
    {
        var kept = HumanoidRigDescription.UpperHalf;
        for (int i = 0; i < kept.Count; i++)
            if (kept[i] == muscle) return i;
        return -1;
    }
}
