/*
 * Handles what happens when things collide in the room. Furniture and grabbable props compare the
 * impact speed with RoomManager's threshold, then report their id and prize to RoomItemPlacer,
 * which saves the break and the coins; the effects only show it. RoomItemPlacer calls Respawn
 * after it has cleared the saved flags, so Respawn restores only the scene state. The practice
 * dummy works apart from this: its sensor passes hits on, and the dummy saves its coins directly.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Shop;

/// <summary>A piece of room furniture that a hard hit with a prop breaks (a glass front first, then the piece); it pays its prize once.</summary>
public sealed class DestructibleRoomItem : Behaviour, ICollisionEnter
{
    public const int ScreenShards = 40;

    public float UniqueId;
    public int coinPrize;
    public ParticleSystem? glassBreakVfx;
    public readonly List<GameObject> glasses = new();
    public bool hasStuff;
    public int SpecialType;
    public Material? blackMat;
    public MeshRenderer? screen;
    public bool Destroyed;
    public Vector3 startEuler;
    /// <summary>
    /// World position taken in Start, to which Respawn returns the piece.
    /// </summary>
    public Vector3 startPos;
    public readonly List<Rigidbody> stuff = new();
    /// <summary>
    /// Keeps the pane reachable for Respawn, since DestroyGlass empties the glasses list.
    /// </summary>
    public GameObject? glassRef;

    private bool started;

    protected override void Start()
    {
        if (started) return;
        started = true;
        GameObject.Layer = PhysicsLayer.Instance.Destructible;
        if (hasStuff)
        {
            var bodies = new List<Rigidbody>();
            GameObject.GetComponentsInChildren(bodies, true);
            foreach (var body in bodies)
            {
                // The search also returns the piece's own body, which must not be detached from
                // its parent.
                if (ReferenceEquals(body.GameObject, GameObject)) continue;
                stuff.Add(body);
                // Detached so that hiding the broken piece does not hide the things standing on
                // it.
                body.Transform.SetParent(null);
            }
        }
        startPos = Transform.Position;
        startEuler = MathUtil.ToEulerDegrees(Transform.Rotation);
        glassRef = glasses.Count > 0 ? glasses[0] : null;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (Destroyed) return;
        var manager = RoomManager.Instance;
        float m = manager != null ? manager.minForceToDestroyItem : 6f;
        var prop = collision.GameObject.GetComponentInParent<MonsterProp>();
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        // Squared lengths avoid a square root. With a threshold of 6 the limit is 36: a relative
        // velocity of (3, 5, 0) gives 34 and is too soft, (4, 5, 0) gives 41 and breaks.
        if (collision.RelativeVelocity.LengthSquared() < m * m)
        {
            if (prop != null && prop.MyBrain != null) VfxManager.Instance.PlayRoomYellowHit(point);
            return;
        }
        // Hard hits from anything but a prop are ignored.
        if (prop == null) return;
        VfxManager.Instance.PlayRoomYellowHit(point);
        // One hard hit takes the glass, and the next finds the list empty and breaks the piece
        // itself.
        if (glasses.Count > 0 && glassRef != null) DestroyGlass(glassRef);
        else DestroyObject(GameObject);
    }

    public void DestroyGlass(GameObject glass)
    {
        if (!GameObject.ActiveInHierarchy) return;
        glasses.Clear();
        glassBreakVfx?.Emit(GameRandom.Range(30, 50));
        glass.SetActive(false);
    }

    public void DestroyObject(GameObject obj)
    {
        if (Destroyed) return;
        // The detached things are released from kinematic control so that physics can move them;
        // those already destroyed are skipped.
        if (hasStuff)
            foreach (var body in stuff)
                if (body.IsAlive()) body.IsKinematic = false;
        // a screen only goes black: it pays nothing
        int prize = SpecialType == 1 ? 0 : coinPrize;
        // Booked before Destroyed is set, so if saving throws, the piece does not count as broken
        // in the scene.
        RoomItemPlacer.Instance.ReceiveDestructionReport(UniqueId, prize);
        Destroyed = true;
        var collider = GameObject.GetComponent<Collider>();
        // Matters most for a screen, which stays visible after breaking but must stop taking part
        // in collisions.
        if (collider != null) collider.Enabled = false;
        if (SpecialType == 1)
        {
            glassBreakVfx?.Emit(ScreenShards);
            if (screen != null && blackMat != null)
            {
                var mats = screen.SharedMaterials;
                // The result has two entries with the black material second; the first material is
                // kept if there is one.
                screen.SharedMaterials = mats.Length > 1 ? [mats[0], blackMat] : [mats.Length > 0 ? mats[0] : blackMat, blackMat];
            }
            return;
        }
        // Receives coinPrize for display; the coins were already saved by the report above.
        VfxManager.Instance.PlayRoomSystemDestructionVfx(Transform.Position, coinPrize);
        obj.SetActive(false);
    }

    public void Respawn()
    {
        Destroyed = false;
        var collider = GameObject.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        glassRef?.SetActive(true);
        var rb = GameObject.GetComponent<Rigidbody>();
        if (rb != null) rb.Velocity = Vector3.Zero;
        Transform.SetPositionAndRotation(startPos, MathUtil.FromEulerDegrees(startEuler.X, startEuler.Y, startEuler.Z));
    }
}

/// <summary>A light room prop: picked up and thrown like a weapon, it breaks on a hard landing and pays its prize once.</summary>
public sealed class GrabbableRoomItem : MonsterProp, ICollisionEnter
{
    public const float Mass = 20f;
    public const float UnbreakableAfterPickUp = 0.45f;

    public float UniqueId;
    public int coinPrize;
    public bool Destroyed;
    public Vector3 localEuler;
    /// <summary>
    /// Holds a world position despite its name: Awake reads Transform.Position, and Respawn writes
    /// it back as one.
    /// </summary>
    public Vector3 localPos;
    /// <summary>
    /// False for 0.45 seconds after a pick-up, during which DestroyWeapon does nothing.
    /// </summary>
    public bool canBeDestroyed = true;

    private bool started;

    protected override void Awake()
    {
        base.Awake();
        if (rb != null) rb.Mass = Mass;
        if (grabbable != null) grabbable.Type = Grabbable.Light;
        localPos = Transform.Position;
        localEuler = MathUtil.ToEulerDegrees(Transform.Rotation);
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        GameObject.Layer = PhysicsLayer.Instance.Prop;
        var bodies = new List<Rigidbody>();
        GameObject.GetComponentsInChildren(bodies, true);
        // Detaches the bodies found, this piece's own included, so they no longer follow the room
        // item's transform.
        foreach (var body in bodies) body.Transform.SetParent(null);
    }

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class names ICollisionEnter
    /// again, calls through the interface arrive here, and the base handling runs only through the
    /// explicit call.
    /// </summary>
    public new void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (Destroyed) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        // Comes before the speed test, so soft touches spark too.
        VfxManager.Instance.PlayRoomYellowHit(point);
        var manager = RoomManager.Instance;
        float m = manager != null ? manager.minForceToDestroyItem : 6f;
        if (collision.RelativeVelocity.LengthSquared() < m * m) return;
        var layers = PhysicsLayer.Instance;
        int layer = collision.GameObject.Layer;
        bool player = layer == layers.Player;
        // Only these layers can break the piece, and the player layer counts only when the object
        // struck carries the dummy's sensor.
        if (!(layer == layers.Ground || layer == layers.Prop || layer == layers.Destructible || layer == layers.Default || player)) return;
        if (player && collision.GameObject.GetComponent<RoomDummyTargetCollision>() == null) return;
        MyBrain?.Throw();
        DestroyWeapon();
    }

    public override void DestroyWeapon()
    {
        // The Destroyed guard keeps a second collision from reporting and playing the effect
        // again.
        if (!canBeDestroyed || Destroyed) return;
        Destroyed = true;
        RoomItemPlacer.Instance.ReceiveDestructionReport(UniqueId, coinPrize);
        VfxManager.Instance.PlayRoomSystemDestructionVfx(Transform.Position, coinPrize);
        base.DestroyWeapon();
    }

    public override void GetPickedUp()
    {
        base.GetPickedUp();
        canBeDestroyed = false;
        StartRoutine(MakeDestroyableWithDelay());
    }

    public IEnumerator MakeDestroyableWithDelay()
    {
        // A pick-up at 2.0 seconds makes the piece breakable again at about 2.45.
        yield return new WaitForSeconds(UnbreakableAfterPickUp);
        canBeDestroyed = true;
    }

    public void Respawn()
    {
        if (rb != null)
        {
            // Both velocities are cleared, otherwise the piece would carry its old motion on from
            // its starting place.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Destroyed = false;
        Transform.SetPositionAndRotation(localPos, MathUtil.FromEulerDegrees(localEuler.X, localEuler.Y, localEuler.Z));
        if (grabbable != null) grabbable.Type = Grabbable.Light;
    }
}

/// <summary>The practice dummy: three counted hits, each paying coins, and a short pause between counted hits.</summary>
public sealed class RoomDummyTarget : Behaviour
{
    public const int Prize = 30;
    public const float HitPause = 0.35f;

    /// <summary>
    /// Three counted hits at 30 coins each pay 90 in total.
    /// </summary>
    public int health = 3;
    public bool CanBeHit = true;

    public void RecieveCollisionReport(Vector3 colPoint)
    {
        if (!CanBeHit) return;
        CanBeHit = false;
        // After a hit at 0 seconds, one at 0.2 is ignored without pay and one at 0.4 counts.
        Invoke(() => CanBeHit = true, HitPause);
        health--;
        // the coins of a hit are saved at the hit; the fly-in only shows them arriving
        VfxManager.SaveCoins(Prize);
        if (health > 0)
        {
            VfxManager.Instance.PlayDummyTargetVfx(colPoint, Prize);
            return;
        }
        VfxManager.Instance.PlayRoomSystemDestructionVfx(Transform.Position, Prize);
        // Hides the whole dummy through its parent; without a parent nothing is hidden.
        Transform.Parent?.GameObject.SetActive(false);
    }
}

/// <summary>The dummy's sensor: a prop arriving fast enough counts as a hit.</summary>
public sealed class RoomDummyTargetCollision : Behaviour, ICollisionEnter
{
    public RoomDummyTarget? dummyTarget;

    public void OnCollisionEnter(Collision collision)
    {
        // The prop is searched for up the parents, so a hit by a child collider of a prop counts
        // too.
        if (dummyTarget == null || collision.GameObject.GetComponentInParent<MonsterProp>() == null) return;
        var manager = RoomManager.Instance;
        float m = manager != null ? manager.minForceToDestroyItem : 6f;
        if (collision.RelativeVelocity.LengthSquared() < m * m) return;
        dummyTarget.RecieveCollisionReport(collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position);
    }
}

/// <summary>A surface that makes the props touching it harmless.</summary>
public sealed class RoomDebugger : Behaviour, ICollisionEnter
{
    public void OnCollisionEnter(Collision collision)
    {
        var prop = collision.GameObject.GetComponentInParent<MonsterProp>();
        // Stays false as far as this surface is concerned: leaving it restores nothing.
        if (prop != null) prop.CanHit = false;
    }
}
