/*
 * Waits out startDelay from Awake on, then tweens the object to targetPosition.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Characters;

/// <summary>A prop that rises once to a point after a delay.</summary>
public sealed class ObjectLifter : Behaviour
{
    public float startDelay;
    public Vector3 targetPosition;
    public float speed = 1f;
    public Ease EasingType = Ease.Linear;

    protected override void Awake() => StartRoutine(Lift());

    private IEnumerator Lift()
    {
        yield return new WaitForSeconds(startDelay);
        // Distance over speed: 6 units at speed 2 take 3 seconds. A speed of zero or less gives
        // duration 0 instead of a division.
        float duration = speed > 0f ? Vector3.Distance(Transform.Position, targetPosition) / speed : 0f;
        Tweens.Move(Transform, targetPosition, duration).SetEase(EasingType);
    }
}
