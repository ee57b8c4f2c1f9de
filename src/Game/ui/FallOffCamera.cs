using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Steers the second (throw-view) camera: while it has a target it trails it at its own height every physics
/// step, with the follow camera's yaw rule and its own limits.
/// </summary>
public sealed class FallOffCamera : Singleton<FallOffCamera>, IFixedUpdate
{
    public Transform? target;
    public float zOffset = 10f;
    public float followSpeed = 4f;
    public float minX = -5f;
    public float maxX = 5f;
    public float minYRotation = -10f;
    public float maxYRotation = 10f;
    public bool follow;
    public Vector3 cameraTargetPos;
    public Vector3 updatedEulers;
    public float lerp;

    protected override void Awake()
    {
        base.Awake();
        followSpeed = 4f;
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, p.Y, p.Z);
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        // outside a round (a playground) there are no round events to follow
        var events = GameEvents.InstanceOrNull;
        if (events == null) return;
        events.LevelIntroEvent += OnLevelStart;
        events.WinEvent += FixCameraNearPlane;
        events.LoseEvent += FixCameraNearPlane;
    }

    public void OnLevelStart() => follow = true;

    public float GetXPercent() => FollowCamera.XPercent(Transform.Position.X, minX, maxX);

    public void FixedUpdate()
    {
        if (!follow || !target.IsAlive()) return;
        var p = Transform.Position;
        var t = target!.Position;
        cameraTargetPos = new Vector3(t.X, p.Y, t.Z - zOffset);
        lerp = Math.Clamp(Time.DeltaTime * followSpeed, 0f, 1f);
        p += (cameraTargetPos - p) * lerp;
        Transform.Position = p;
        Transform.Rotation = FollowCamera.YawFor(Transform.Rotation, p.X, minX, maxX, minYRotation, maxYRotation, out updatedEulers);
    }

    public void FixCameraNearPlane() => FollowCamera.SetNearPlane(GameObject, FollowCamera.FixedNearPlane);
}
