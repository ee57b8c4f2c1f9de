using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The level camera (on the main virtual camera): follows its target from behind and above with a smooth lag
/// and turns a little left or right with its sideways position so the arena's centre stays in view. A throw
/// hands the view to the fall-off camera for two real seconds at a third of the game's speed.
/// </summary>
public sealed class FollowCamera : Singleton<FollowCamera>, ILateUpdate
{
    public const float FallOffTimeScale = 0.35f;
    public const float FallOffSeconds = 2f;
    public const int FallOffPriorityOn = 100;
    public const int FallOffPriorityOff = -100;
    public const float FixedNearPlane = 0.3f;

    public Transform? target;
    public float yOffset = 12f;
    public float zOffset = 12f;
    public float followSpeed = 4f;
    public float minX = -5f;
    public float maxX = 5f;
    public float minYRotation = -10f;
    public float maxYRotation = 10f;
    public bool follow;
    public VirtualCamera? fallOffEventVCM;
    public FallOffCamera? fallOffCameraControls;
    [NotCloned] public WaitForSecondsRealtime? fallOffCameraEventDelay;
    public Vector3 cameraTargetPos;
    public Vector3 updatedEulers;
    public float lerp;

    private Action? endFallOffView;

    /// <summary>The height and distance behind as one offset (x is unused: the camera's x comes from the target).</summary>
    public Vector3 offset
    {
        get => new(0f, yOffset, -zOffset);
        set
        {
            yOffset = value.Y;
            zOffset = -value.Z;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        endFallOffView = EndFallOffView;
        followSpeed = 4f;
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, p.Y, p.Z);
        FindTarget();
        if (fallOffEventVCM != null) fallOffCameraControls ??= fallOffEventVCM.GetComponent<FallOffCamera>();
        fallOffCameraEventDelay = new WaitForSecondsRealtime(FallOffSeconds);
        if (target != null)
        {
            var t = target.Position;
            Transform.Position = new Vector3(t.X, t.Y + yOffset, t.Z - zOffset);
        }
    }

    private void FindTarget()
    {
        if (target.IsAlive()) return;
        target = GameObject.FindObjectOfType<PlayerBrain>()?.Transform;
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        if (fallOffEventVCM != null) fallOffCameraControls ??= fallOffEventVCM.GetComponent<FallOffCamera>();
        // a scene that left the camera unturned gets the pitch that looks down the offset at the target
        if (Transform.Rotation == Quaternion.Identity && zOffset > 0f)
            Transform.Rotation = MathUtil.FromEulerDegrees(MathF.Atan2(yOffset, zOffset) * MathUtil.Rad2Deg, 0f, 0f);
        OnLevelStart();
        // outside a round (a playground) there are no round events to follow
        var events = GameEvents.InstanceOrNull;
        if (events == null) return;
        events.WinEvent += FixCameraNearPlane;
        events.LoseEvent += FixCameraNearPlane;
    }

    public void OnLevelStart()
    {
        FindTarget();
        if (target != null)
        {
            var p = Transform.Position;
            var t = target.Position;
            Transform.Position = new Vector3(t.X, p.Y, t.Z - zOffset);
        }
        follow = true;
    }

    /// <summary>Follows <paramref name="toFollow"/> from now on.</summary>
    public void ChangeFollowTarget(Brain? toFollow)
    {
        if (toFollow == null) return;
        target = toFollow.Transform;
        follow = true;
    }

    public void LateUpdate()
    {
        if (!follow || !target.IsAlive()) return;
        var t = target!.Position;
        // whatever fell out of the level is not followed down
        if (LevelBounds.InstanceOrNull?.IsBeneath(t) == true) return;
        cameraTargetPos = new Vector3(t.X, t.Y + yOffset, t.Z - zOffset);
        lerp = Math.Clamp(Time.DeltaTime * followSpeed, 0f, 1f);
        var position = Transform.Position;
        position += (cameraTargetPos - position) * lerp;
        Transform.Position = position;
        Transform.Rotation = YawFor(Transform.Rotation, position.X, minX, maxX, minYRotation, maxYRotation, out updatedEulers);
        KeepInFrame(t + new Vector3(0f, TargetMidHeight, 0f));
    }

    /// <summary>How far across the half width of the view the followed body may stand before the camera slides over.</summary>
    public const float FrameMargin = 0.7f;
    public const float TargetMidHeight = 1.8f;

    private Camera? lens;
    private VirtualCamera? virtualLens;

    // the yaw toward the centre and the lag together can carry a running body out of a narrow portrait view
    private void KeepInFrame(Vector3 point)
    {
        float fov;
        float ratio = Screen.Ratio;
        if ((lens ??= GetComponent<Camera>()) != null)
        {
            fov = lens!.FieldOfView;
            ratio = lens.ViewRatio;
        }
        else if ((virtualLens ??= GetComponent<VirtualCamera>()) != null) fov = virtualLens!.Lens.FieldOfView;
        else return;
        var to = point - Transform.Position;
        float depth = Vector3.Dot(to, Transform.Forward);
        if (depth <= 0.1f) return;
        var right = Transform.Right;
        float across = Vector3.Dot(to, right);
        float allowed = depth * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * ratio * FrameMargin;
        if (MathF.Abs(across) <= allowed) return;
        Transform.Position += right * (across - MathF.CopySign(allowed, across));
    }

    /// <summary>Where x lies between the limits: 0 at <paramref name="min"/>, 1 at <paramref name="max"/>, clamped.</summary>
    public static float XPercent(float x, float min, float max) => MathUtil.InverseLerp(min, max, x);

    /// <summary>The yaw rule: <paramref name="minYaw"/> at the right limit, <paramref name="maxYaw"/> at the left, linear between.</summary>
    public static float YawAt(float x, float min, float max, float minYaw, float maxYaw) =>
        minYaw + (maxYaw - minYaw) * (1f - XPercent(x, min, max));

    /// <summary><paramref name="current"/> with its yaw replaced by the yaw rule; pitch and roll kept.</summary>
    public static Quaternion YawFor(Quaternion current, float x, float min, float max, float minYaw, float maxYaw, out Vector3 eulers)
    {
        eulers = MathUtil.ToEulerDegrees(current);
        eulers.Y = YawAt(x, min, max, minYaw, maxYaw);
        return MathUtil.FromEulerDegrees(eulers);
    }

    /// <summary>Shows <paramref name="fallingOffCharacter"/> flying on the second camera, slowed down, for two real seconds.</summary>
    public void SwitchToFallOffEventCamera(Transform? fallingOffCharacter)
    {
        if (fallingOffCharacter == null) return;
        if (fallOffEventVCM != null)
        {
            fallOffEventVCM.Priority = FallOffPriorityOn;
            fallOffEventVCM.Follow = fallingOffCharacter;
            fallOffEventVCM.LookAt = fallingOffCharacter;
            fallOffCameraControls ??= fallOffEventVCM.GetComponent<FallOffCamera>();
        }
        if (fallOffCameraControls != null) fallOffCameraControls.target = fallingOffCharacter;
        Time.TimeScale = FallOffTimeScale;
        // a second throw inside the view starts the two seconds again
        CancelInvoke(endFallOffView!);
        if (IsActiveAndEnabled) InvokeRealtime(endFallOffView!, (fallOffCameraEventDelay ??= new WaitForSecondsRealtime(FallOffSeconds)).Seconds);
    }

    /// <summary>True while the throw view runs.</summary>
    public bool InFallOffView => endFallOffView != null && IsInvoking(endFallOffView);

    // a disabled camera drops its pending end of the view, as a stopped wait would
    protected override void OnDisable() => CancelInvoke(endFallOffView!);

    private void EndFallOffView()
    {
        if (!follow) follow = true;
        if (fallOffEventVCM != null)
        {
            fallOffEventVCM.Priority = FallOffPriorityOff;
            fallOffEventVCM.Follow = null;
            fallOffEventVCM.LookAt = null;
        }
        // the revive offer or a slow-motion spell may have set its own speed meanwhile; that one stands
        if (Time.TimeScale == FallOffTimeScale) Time.TimeScale = 1f;
        if (fallOffCameraControls != null) fallOffCameraControls.target = null;
    }

    public void FixCameraNearPlane() => SetNearPlane(GameObject, FixedNearPlane);

    internal static void SetNearPlane(GameObject owner, float near)
    {
        var virtualCamera = owner.GetComponent<VirtualCamera>();
        if (virtualCamera != null) virtualCamera.Lens.NearClipPlane = near;
        var camera = owner.GetComponent<Camera>();
        if (camera != null) camera.NearClipPlane = near;
    }
}
