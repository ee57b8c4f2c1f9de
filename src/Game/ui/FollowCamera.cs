using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>
/// The level camera that trails the character it follows. A fall-off event shows a thrown character in slow
/// motion for a moment before the camera goes back to its target.
/// </summary>
public sealed class FollowCamera : Singleton<FollowCamera>, ILateUpdate
{
    public bool follow = true;
    public Transform? target;
    public Vector3 offset = new(0f, 7.5f, -8.5f);
    public float smoothing = 6f;
    public float fallOffTimeScale = 0.35f;
    public float fallOffSeconds = 0.8f;

    private Transform? fallOffTarget;
    private Routine? fallOff;

    public void ChangeFollowTarget(Brain? brain)
    {
        if (brain == null) return;
        target = brain.Transform;
        follow = true;
    }

    /// <summary>Slows time and watches <paramref name="thrown"/> fly for a moment (real time), then restores both.</summary>
    public void SwitchToFallOffEventCamera(Transform? thrown)
    {
        if (thrown == null) return;
        fallOffTarget = thrown;
        StopRoutine(fallOff);
        fallOff = StartRoutine(FallOffView());
    }

    private IEnumerator FallOffView()
    {
        Time.TimeScale = fallOffTimeScale;
        yield return new WaitForSecondsRealtime(fallOffSeconds);
        if (Time.TimeScale == fallOffTimeScale) Time.TimeScale = 1f;
        fallOffTarget = null;
        fallOff = null;
    }

    public void LateUpdate()
    {
        var look = fallOffTarget != null && !fallOffTarget.GameObject.IsDestroyed ? fallOffTarget : target;
        if (!follow || look == null || look.GameObject.IsDestroyed) return;
        var focus = look.Position;
        var wanted = focus + offset;
        float k = 1f - MathF.Exp(-smoothing * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(focus + new Vector3(0f, 0.8f, 0f));
    }
}
