using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Characters;

/// <summary>Who a built character is and where it stands.</summary>
public sealed class CharacterOptions
{
    public string Name = "Character";
    public bool Player;
    public Vector3 Position;
    public float YawDegrees;
    /// <summary>Body colour; the player's comes from its current skin when not given.</summary>
    public Color4? Color;
    public bool HealthBar = true;
    /// <summary>Adds the brain (and whatever drives it) of a character that is not the player; a practice dummy when not given.</summary>
    public Func<GameObject, Brain>? MakeBrain;
}

/// <summary>
/// Makes a rag-doll character: a root tagged "CharacteRoot" holding the animated character object (child 0),
/// the physical body (child 1), the punch target (child 2) and the puppet behaviour (child 3).
/// </summary>
public static class CharacterBuilder
{
    public const string RootTag = BrainFinder.CharacterRootTag;
    /// <summary>
    /// Characters stand 2 × the humanoid rig's 1.8 units: the size the game's distances (pick-up box, knock-out
    /// distance, sight cast) and the punch speed threshold are made for.
    /// </summary>
    public const float Scale = 2f;
    public const float SightRadius = 0.9f * Scale;
    public const float MoverMass = 20f;
    public const float MoverHalfHeight = 0.9f * Scale;
    /// <summary>The rig's masses are scaled so that the light and heavy switches land on sane ratios.</summary>
    public const float MassScale = 16f;
    public const int HandleLayer = GameLayers.MuscleCollision;
    public const float FistStrength = 15f;
    public const float FistBias = 1f;
    public const float JabsPerSecond = 3.5f;

    /// <summary>Where the carrier's hand takes the body: the back of the neck, in the chest's rest frame.</summary>
    public static readonly Vector3 NeckGrabPoint = new Vector3(0f, 1.48f, -0.05f) * Scale;

    public static readonly IReadOnlyList<MuscleDescription> Muscles = ScaledMuscles();

    // one definition for every character of the process: animators keep their own state, never the controller's
    private static readonly Lazy<AnimatorController> SharedController = new(static () =>
        HumanoidAnimations.CreateController(new HumanoidAnimationSettings { JabsPerSecond = JabsPerSecond, RunSpeed = 8f * Scale, WalkSpeed = Scale }));
    // the mover slides along walls, props and other bodies rather than being held by them
    private static readonly PhysicsMaterial Frictionless = new(0f) { Name = "Mover", SideFriction = 0f };
    private static readonly PhysicsMaterial BodyMaterial = new(0.8f) { Name = "Body" };

    private static MuscleDescription[] ScaledMuscles()
    {
        var source = HumanoidRigDescription.Muscles;
        var scaled = new MuscleDescription[source.Count];
        for (int i = 0; i < scaled.Length; i++)
        {
            var d = source[i];
            var shape = d.Shape with { Center = d.Shape.Center * Scale, Radius = d.Shape.Radius * Scale, Height = d.Shape.Height * Scale, Size = d.Shape.Size * Scale };
            scaled[i] = d with { Mass = d.Mass * MassScale, RestPosition = d.RestPosition * Scale, Shape = shape };
        }
        return scaled;
    }

    /// <summary>Layer rules the characters rely on: sight volumes see only characters; a downed mover touches only zones (the AI's area volumes among them), ground and standing characters.</summary>
    public static void ApplyLayerRules()
    {
        for (int layer = 0; layer < LayerTable.Count; layer++)
        {
            bool sightSees = layer == GameLayers.Character || layer == GameLayers.GrabbedCharacter;
            Physics.IgnoreLayerCollision(LayerTable.IgnoreRaycast, layer, !sightSees);
            bool downedTouches = layer == GameLayers.Ground || layer == GameLayers.Character || layer == GameLayers.Death
                || layer == GameLayers.Confusion || layer == GameLayers.Acid || layer == GameLayers.Hover || layer == LayerTable.IgnoreRaycast
                || layer == GameLayers.AiAreaData;
            Physics.IgnoreLayerCollision(GameLayers.GrabbedCharacter, layer, !downedTouches);
            Physics.IgnoreLayerCollision(HandleLayer, layer, true);
        }
    }

    public static GameObject Build(CharacterOptions o)
    {
        ApplyLayerRules();
        var color = o.Color ?? (o.Player ? PlayerSkinColor() : Color4.FromHex("#F2665A"));
        var root = new GameObject(o.Name) { Tag = RootTag };
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(o.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, o.YawDegrees * MathF.PI / 180f));

        // 0: the animated character object
        var mover = new GameObject(MassControl.MoverName, root.Transform) { Layer = GameLayers.Character };
        var rb = mover.AddComponent<Rigidbody>();
        rb.Mass = MoverMass;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezeRotationY;
        var capsule = mover.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, MoverHalfHeight - 0.01f, 0f);
        capsule.Radius = 0.3f * Scale;
        capsule.Height = 2f * MoverHalfHeight;
        capsule.Material = Frictionless;
        var sphere = mover.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 1.2f * Scale, 0f);
        sphere.Radius = 0.28f * Scale;
        sphere.Material = Frictionless;
        var sight = new GameObject("Sight", mover.Transform) { Layer = LayerTable.IgnoreRaycast };
        var sightCollider = sight.AddComponent<SphereCollider>();
        sightCollider.IsTrigger = true;
        sightCollider.Radius = SightRadius;
        sightCollider.Center = new Vector3(0f, MoverHalfHeight, 0f);

        // the skeleton hangs under a scaled child; the animator (and the brain that hears its events) stays on the mover
        var skeletonRoot = new GameObject("Skeleton", mover.Transform);
        skeletonRoot.Transform.LocalScale = new Vector3(Scale);
        var animator = mover.AddComponent<Animator>();
        animator.Skeleton = HumanoidSkeleton.Build(skeletonRoot.Transform);
        animator.Controller = SharedController.Value;
        Brain brain = o.Player ? AddPlayerParts(mover) : o.MakeBrain?.Invoke(mover) ?? mover.AddComponent<DummyBrain>();
        var triggers = mover.AddComponent<CharacterTriggers>();
        triggers.OnPlayerEvent = o.Player;
        triggers.myBrain = brain;
        mover.AddComponent<CharacterGrab>().myBrain = brain;
        mover.AddComponent<CharacterAnimator>().myBrain = brain;
        mover.AddComponent<GrabbableObject>();
        mover.AddComponent<CharacterHover>().myBrain = brain;
        var downed = mover.AddComponent<DownedMover>();
        mover.AddComponent<HeadSlide>();

        var pickUp = new GameObject("PickUp", mover.Transform);
        pickUp.Transform.LocalPosition = new Vector3(0f, MoverHalfHeight, 0f);
        var scanner = pickUp.AddComponent<PickUpPhysics>();
        scanner.PickUpMask = new LayerMask((1 << GameLayers.Character) | (1 << GameLayers.GrabbedCharacter) | (1 << GameLayers.Prop));
        scanner.myCapsuleCol = capsule;
        scanner.mySphereCol = sphere;
        new GameObject("Climber", mover.Transform).AddComponent<CharacterClimber>();
        var acid = new GameObject("AcidTimer", mover.Transform);
        acid.Transform.LocalPosition = new Vector3(0f, 2.25f * Scale, 0f);
        acid.AddComponent<CharacterOnAcid>();
        var acidLabel = acid.AddComponent<TextLabel3D>();
        acidLabel.CharacterSize = 0.7f;
        if (!o.Player && o.HealthBar) AddHealthBar(mover);

        // 1: the physical body
        var rigObject = new GameObject("PuppetRig", root.Transform);
        var bones = new Transform[Muscles.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = animator.Skeleton!.GetMuscleBone(i)!;
        var rig = PuppetRigBuilder.Build(rigObject, Muscles, bones, GameLayers.BodyPart, BodyMaterial);
        var skin = new Material("CharacterSkin") { Color = color };
        for (int i = 0; i < rig.Muscles.Count; i++)
        {
            var part = rig.Muscles[i];
            part.GameObject.AddComponent<MuscleCollision>().myBrain = brain;
            AddLook(part.GameObject, Muscles[i].Shape, skin);
        }
        // fists snap out fast enough to land a punch (relative speed above 20)
        rig.Muscles[HumanoidRigDescription.LeftHand].Strength = FistStrength;
        rig.Muscles[HumanoidRigDescription.RightHand].Strength = FistStrength;
        rig.Muscles[HumanoidRigDescription.LeftHand].Bias = FistBias;
        rig.Muscles[HumanoidRigDescription.RightHand].Bias = FistBias;
        var hips = rig.Muscles[HumanoidRigDescription.Hips];
        var chest = rig.Muscles[HumanoidRigDescription.Chest];
        var head = rig.Muscles[HumanoidRigDescription.Head];
        hips.GameObject.AddComponent<PelvisFinder>();
        head.GameObject.AddComponent<HeadFinder>();
        rig.Muscles[HumanoidRigDescription.LeftHand].GameObject.AddComponent<LeftHandFinder>();
        rig.Muscles[HumanoidRigDescription.RightHand].GameObject.AddComponent<RightHandFinder>();
        AddEyes(head.GameObject);
        var handle = AddGrabHandle(rigObject, chest.Rigidbody, brain);
        downed.pelvis = hips.Rigidbody;
        downed.pelvisHeight = HumanoidRigDescription.HipsHeight * Scale;

        // 2: the punch target, 3: the puppet
        var target = new GameObject("PunchTarget", root.Transform);
        target.AddComponent<PunchTargetFollower>().chest = chest.Transform;
        var behaviours = new GameObject("Behaviours", root.Transform) { Tag = BrainFinder.HelperTag };
        var puppet = new GameObject("Puppet", behaviours.Transform).AddComponent<Puppet>();
        puppet.Rig = rig;
        puppet.Mover = mover.Transform;
        puppet.GroundLayers = 1 << GameLayers.Ground;
        puppet.RegainDistance *= Scale;
        puppet.StillSpeed *= Scale;
        puppet.OnLoseBalance += brain.OnBalanceLose;
        puppet.OnStartGettingUp += brain.OnStartGetUp;
        puppet.OnRegainBalance += brain.OnRegainBalance;

        AddEffects(root, head.GameObject);
        root.AddComponent<MassControl>();
        root.SetActive(true);
        // the rig takes its collision group when it is enabled
        rig.IgnoreCollisionsWith(handle);
        return root;
    }

    private static Brain AddPlayerParts(GameObject mover)
    {
        mover.Tag = "Player";
        mover.AddComponent<PlayerMove>();
        mover.AddComponent<CharacterWalkClimb>();
        return mover.AddComponent<PlayerBrain>();
    }

    private static Color4 PlayerSkinColor()
    {
        var look = GlobalData.instance?.GetTemplate(SaveData.Instance.GetCurrentSkin())?.Look;
        return look?.BodyColor ?? Color4.FromHex("#538FEA");
    }

    private static Rigidbody AddGrabHandle(GameObject rigObject, Rigidbody chest, Brain brain)
    {
        var mount = new GameObject("GrabHandleMount", rigObject.Transform);
        // the handle only carries: on its own layer it touches nothing
        var handleObject = new GameObject("GrabHandle", mount.Transform) { Layer = HandleLayer };
        // the carry joint's anchor (0, 1.07086, 0) on the handle lands on the neck grab point
        var grab = Vector3.Transform(NeckGrabPoint - new Vector3(0f, 1.20f * Scale, 0f), chest.Rotation) + chest.Position;
        handleObject.Transform.SetPositionAndRotation(grab - Vector3.Transform(CharacterGrab.CharacterHandleAnchor, chest.Rotation), chest.Rotation);
        var rb = handleObject.AddComponent<Rigidbody>();
        rb.Mass = 8f;
        rb.AngularDrag = 2f;
        var collider = handleObject.AddComponent<SphereCollider>();
        collider.Radius = 0.06f * Scale;
        handleObject.AddComponent<MuscleCollision>().myBrain = brain;
        handleObject.AddComponent<GrabHandleFinder>();
        var joint = handleObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = chest;
        handleObject.AddComponent<CarryMount>().Warm();
        return rb;
    }

    internal static void AddLook(GameObject part, MuscleShape shape, Material skin)
    {
        if (shape.Kind != MuscleShapeKind.Capsule) return;
        var look = Primitives.Create(PrimitiveType.Capsule, "Look", part.Transform, skin);
        look.Transform.LocalPosition = shape.Center;
        float d = 2f * shape.Radius;
        look.Transform.LocalScale = new Vector3(d, shape.Height * 0.5f, d);
        look.Transform.LocalRotation = shape.Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

    private static readonly Material EyeMaterial = new("Eyes") { Color = Color4.FromHex("#1B1B22"), Outline = false };

    internal static void AddEyes(GameObject head)
    {
        var eyes = new GameObject("Eyes", head.Transform);
        eyes.Transform.LocalPosition = new Vector3(0f, 0.16f, 0.15f) * Scale;
        eyes.AddComponent<EyesFinder>();
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Primitives.Create(PrimitiveType.Sphere, "Eye", eyes.Transform, EyeMaterial);
            eye.Transform.LocalPosition = new Vector3(0.06f * side * Scale, 0f, 0f);
            eye.Transform.LocalScale = new Vector3(0.06f, 0.08f, 0.04f) * Scale;
        }
    }

    private static void AddHealthBar(GameObject mover)
    {
        var barObject = new GameObject("HealthBar", mover.Transform);
        barObject.Transform.LocalPosition = new Vector3(0f, 2.2f * Scale, 0f);
        var bar = barObject.AddComponent<WorldFillBar>();
        var back = Primitives.Create(PrimitiveType.Cube, "Back", barObject.Transform, new Material("BarBack", ShadingModel.Unlit) { Color = Color4.FromHex("#2A2A33"), Outline = false });
        back.Transform.LocalScale = new Vector3(bar.width + 0.08f, 0.16f, 0.02f);
        var fill = Primitives.Create(PrimitiveType.Cube, "Fill", barObject.Transform, new Material("BarFill", ShadingModel.Unlit) { Color = Color4.White, Outline = false });
        fill.Transform.LocalScale = new Vector3(bar.width, 0.1f, 0.02f);
        fill.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        bar.fill = fill.Transform;
        bar.fillRenderer = fill.GetComponent<MeshRenderer>();
        // the fill's own colour, set once now: the renderer makes its override here rather than at the first update in play
        bar.Color = Color4.White;
        barObject.AddComponent<HealthBar>().healthBar = bar;
    }

    private static void AddEffects(GameObject root, GameObject head)
    {
        VfxManager.CreateBurst(root, VfxManager.PunchVfxName, Color4.FromHex("#FFF2B0"), 24);
        VfxManager.CreateBurst(root, VfxManager.RedHitVfxName, Color4.FromHex("#F2413A"), 32);
        var stun = VfxManager.CreateBurst(head, VfxManager.StunVfxName, Color4.FromHex("#FFE066"), 12);
        stun.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        stun.Loop = true;
        stun.RateOverTime = 8f;
        stun.GravityModifier = 0f;
        stun.StartSpeedMin = 0.3f;
        stun.StartSpeedMax = 0.6f;
        stun.SimulationSpace = ParticleSpace.Local;
    }
}
