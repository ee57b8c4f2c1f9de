using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>The scanner under each character: takes whatever grabbable lies within reach of a standing, empty-handed owner.</summary>
public sealed class PickUpPhysics : Behaviour, IUpdate
{
    public static readonly Vector3 HalfExtents = new(2f, 2f, 2f);

    public CharacterTriggers? MyTriggers;
    public Collider[] overlappedColliders = new Collider[4];
    public Collider? myCapsuleCol, mySphereCol;
    public bool disabledCapsule;
    public QueryTriggerInteraction TriggerInteraction;
    public LayerMask PickUpMask;
    public RaycastHit[] sightHits = new RaycastHit[8];

    private static int SceneryMask => (1 << PhysicsLayer.Instance.Default) | (1 << PhysicsLayer.Instance.Ground);

    protected override void Start()
    {
        MyTriggers ??= GetComponentInParent<CharacterTriggers>();
        TriggerInteraction = disabledCapsule ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        if (MyTriggers != null)
        {
            myCapsuleCol ??= MyTriggers.GetComponent<CapsuleCollider>();
            mySphereCol ??= FirstSolidSphere(MyTriggers.GameObject);
        }
    }

    private static SphereCollider? FirstSolidSphere(GameObject go)
    {
        var spheres = go.GetComponents<SphereCollider>();
        for (int i = 0; i < spheres.Count; i++) if (!spheres[i].IsTrigger) return spheres[i];
        return null;
    }

    public void Update()
    {
        var triggers = MyTriggers;
        var brain = triggers?.myBrain;
        if (triggers == null || brain == null || brain.Grab == null) return;
        if (brain.Grabbing || triggers.timeSinceLastGrab < LevelManager.Instance.Data.GrabInterval || !brain.IsStanding || brain.Grab.OnGrabLerp) return;
        // the box query is most of this scan's cost, so it runs only for an owner that could take something
        Array.Clear(overlappedColliders);
        Physics.OverlapBoxNonAlloc(Transform.Position, HalfExtents, overlappedColliders, Quaternion.Identity, PickUpMask.Value, TriggerInteraction);

        for (int i = 0; i < overlappedColliders.Length; i++)
        {
            if (brain.Grabbing) return;
            var c = overlappedColliders[i];
            if (c == null || c == myCapsuleCol || c == mySphereCol) continue;
            var grabbable = c.GetComponent<GrabbableObject>();
            if (grabbable == null) continue;
            switch (grabbable.Type)
            {
                case Grabbable.Character:
                    var other = c.GetComponent<Brain>();
                    triggers.otherBrain = other;
                    if (other == null || other == brain || other.GrabHandleRb == null || !other.IsUnpinned || other.Jointed || other.Dead || other.Grabbing || brain.Grab.OnGrabLerp)
                    {
                        triggers.otherBrain = null;
                        return;
                    }
                    // the pick-up pulls the body onto the hand: through a wall it would come to lie threaded
                    // through it, shaken by the wall for good and never still enough to get up
                    if (brain.Grab.rightHand != null && CharacterRules.SceneryBetween(brain.Grab.rightHand.Position, other.GrabHandleRb.Position, sightHits, SceneryMask))
                    {
                        triggers.otherBrain = null;
                        continue;
                    }
                    brain.SetGrab(Grabbable.Character, other.GrabHandleRb, other);
                    break;
                case Grabbable.Light:
                    brain.SetGrab(Grabbable.Light, c.AttachedRigidbody, null);
                    break;
            }
        }
    }
}
