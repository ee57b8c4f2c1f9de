using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>Marks a vehicle of a level.</summary>
public sealed class Vehicle : Behaviour { }

/// <summary>
/// The truck convoy: the middle truck drives on while the two side trucks catch up with it, one 6 s and the
/// next 12 s into the round, and from then on slide their roofs toward the middle truck and back again.
/// </summary>
public sealed class VehicleControls : Behaviour
{
    public const float ArrivalInterval = 6f;
    public const float MinFirstSlide = 1f, MaxFirstSlide = 5f;
    public const float MinStayClose = 5f, MaxStayClose = 10f;
    public const float MinStayFar = 3f, MaxStayFar = 5f;

    public Transform? a, b, c;
    public float TimeSpeedToArrive = 3f;
    public Ease vehicleArrivalType = Ease.OutSine;
    public Vector3 middlePoint;
    public Vector3 pointB = new(-8f, 1.32f, 8.8f);
    public Vector3 pointC = new(8f, 1.32f, 8.8f);
    public float arrivalInterval = ArrivalInterval;
    public VehicleRoof? roof_b, roof_c;

    /// <summary>Scaled seconds since the convoy set off at which each side truck left, arrived and first slid its roof; -1 until then.</summary>
    public float departB = -1f, departC = -1f, arrivedB = -1f, arrivedC = -1f, firstSlideB = -1f, firstSlideC = -1f;
    private float clock;

    protected override void Awake()
    {
        if (a != null) middlePoint = a.Position;
        roof_b = b?.GameObject.GetComponentInChildren<VehicleRoof>(true);
        roof_c = c?.GameObject.GetComponentInChildren<VehicleRoof>(true);
    }

    protected override void Start()
    {
        StartRoutine(Tick());
        if (b != null) StartRoutine(StartControlVehicleB());
        if (c != null) StartRoutine(StartControlVehicleC());
    }

    /// <summary>Scaled seconds since the convoy set off (the intro, as the round is frozen before it).</summary>
    public float Clock => clock;

    public void MoveVehicle(Transform vehicle, Vector3 targetPos) =>
        Tweens.Move(vehicle, targetPos, TimeSpeedToArrive).SetEase(vehicleArrivalType);

    // each side truck keeps its own clock: B leaves after one interval, C after two
    private IEnumerator StartControlVehicleB()
    {
        yield return new WaitForSeconds(arrivalInterval);
        departB = clock;
        MoveVehicle(b!, pointB);
        var control = ControlVehicleB();
        while (control.MoveNext()) yield return control.Current;
    }

    private IEnumerator StartControlVehicleC()
    {
        yield return new WaitForSeconds(2f * arrivalInterval);
        departC = clock;
        MoveVehicle(c!, pointC);
        var control = ControlVehicleC();
        while (control.MoveNext()) yield return control.Current;
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            clock += Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator ControlVehicleB()
    {
        yield return new WaitForSeconds(TimeSpeedToArrive);
        arrivedB = clock;
        bool first = true;
        while (true)
        {
            yield return new WaitForSeconds(GameRandom.Range(MinFirstSlide, MaxFirstSlide));
            if (first) { firstSlideB = clock; first = false; }
            roof_b?.GetCloseToMiddlePoint();
            yield return new WaitForSeconds(GameRandom.Range(MinStayClose, MaxStayClose));
            roof_b?.GetAwayFromMiddlePoint();
            yield return new WaitForSeconds(GameRandom.Range(MinStayFar, MaxStayFar));
        }
    }

    private IEnumerator ControlVehicleC()
    {
        yield return new WaitForSeconds(TimeSpeedToArrive);
        arrivedC = clock;
        bool first = true;
        while (true)
        {
            yield return new WaitForSeconds(GameRandom.Range(MinFirstSlide, MaxFirstSlide));
            if (first) { firstSlideC = clock; first = false; }
            roof_c?.GetCloseToMiddlePoint();
            yield return new WaitForSeconds(GameRandom.Range(MinStayClose, MaxStayClose));
            roof_c?.GetAwayFromMiddlePoint();
            yield return new WaitForSeconds(GameRandom.Range(MinStayFar, MaxStayFar));
        }
    }
}

/// <summary>
/// A sliding truck roof. Whoever lands on it rides it: the character's root goes under the roof's first child,
/// so the roof's motion carries it exactly, with no friction to slip on. A body lying on it is taken by any of its
/// parts; a standing character only once its feet are over the roof, not by a fist reaching across from the next
/// roof (which would drag it along with this one).
/// </summary>
public sealed class VehicleRoof : Behaviour, ITriggerEnter, ITriggerStay
{
    public const float SlideSeconds = 1f;

    public Vector3 roofArea = new(2f, 0f, 5f);
    public Vector3 CloseToMiddlePointPosition;
    public Vector3 FarFromMiddlePointPosition;
    public bool CloseToMiddlePoint;
    public Transform? lastCollisionEnterBrain;

    private BoxCollider? area;

    protected override void Awake() => FarFromMiddlePointPosition = Transform.LocalPosition;

    /// <summary>What carries the riders: the roof's first child.</summary>
    public Transform Carrier => Transform.GetChild(0);

    public void GetCloseToMiddlePoint()
    {
        CloseToMiddlePoint = true;
        Tweens.Kill(Transform);
        Tweens.MoveLocal(Transform, CloseToMiddlePointPosition, SlideSeconds);
    }

    public void GetAwayFromMiddlePoint()
    {
        CloseToMiddlePoint = false;
        Tweens.Kill(Transform);
        Tweens.MoveLocal(Transform, FarFromMiddlePointPosition, SlideSeconds);
    }

    public Vector3 GetRandomPositionOnRoof(Transform? t) =>
        new(GameRandom.Range(-roofArea.X, roofArea.X), 0.5f, GameRandom.Range(-roofArea.Z, roofArea.Z));

    public void OnTriggerEnter(Collider other) => Take(other, false);

    // a standing character's feet may reach the roof a while after its body first touched the trigger; a body
    // lying across two roofs stays with the one it touched first
    public void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Layer == GameLayers.Prop || other.Transform.IsChildOf(Carrier)) return;
        Take(other, true);
    }

    private void Take(Collider other, bool standingOnly)
    {
        var carrier = Carrier;
        if (other.GameObject.Layer == GameLayers.Prop)
        {
            var prop = other.GameObject.GetComponentInParent<LightObjectPhysics>();
            if (prop != null && !prop.CanHit && prop.Transform.Parent != carrier) prop.Transform.SetParent(carrier, true);
            return;
        }
        var brain = BrainFinder.FindBrain(other);
        if (brain == null || brain.Dead) return;
        var root = brain.Root;
        if (root.Parent == carrier) return;
        if (brain.IsStanding ? !Underfoot(brain.Transform.Position) : standingOnly) return;
        root.SetParent(carrier, true);
        lastCollisionEnterBrain = brain.Transform;
        var truckMove = brain.GameObject.GetComponent<AiMoveTruck>();
        if (truckMove != null)
        {
            truckMove.LandedOn(this);
            truckMove.NotOnRoof = false;
        }
        AiDataTruck.InstanceOrNull?.SignUpInDictionary(brain, this);
    }

    /// <summary>True when <paramref name="feet"/> stand over the roof's walking top.</summary>
    public bool Underfoot(Vector3 feet)
    {
        area ??= GetComponent<BoxCollider>();
        if (area == null) return true;
        var local = Transform.InverseTransformPoint(feet) - area.Center;
        return MathF.Abs(local.X) <= area.Size.X * 0.5f && MathF.Abs(local.Z) <= area.Size.Z * 0.5f;
    }
}

/// <summary>A truck's small road shake: short, random sideways and forward nudges about where it was made.</summary>
public sealed class VehicleRattle : Behaviour
{
    public const float StepSeconds = 0.8f;

    public Ease LittleMovesEaseType = Ease.InOutSine;
    public Vector3 centerPoint;
    private Action? next;

    protected override void Awake() => centerPoint = Transform.LocalPosition;

    protected override void Start() => StartMovements();

    public void StartMovements()
    {
        next ??= StartMovements;
        var r = GameRandom.InsideUnitSphere;
        float f = GameRandom.Range(0.15f, 0.25f);
        float side = Math.Clamp(MathF.Abs(r.X * f), 0.005f, 0.01f) * MathF.Sign(r.X == 0f ? 1f : r.X);
        var offset = new Vector3(side, 0f, r.Z * f);
        Tweens.MoveLocal(Transform, centerPoint + offset, StepSeconds).SetEase(LittleMovesEaseType).OnComplete(next);
    }
}
