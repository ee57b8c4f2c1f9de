/*
 * Each enable starts a coroutine that waits out the delay, then turns the transform a little every
 * frame without end.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Starts turning about its own <see cref="RotationAxis"/> <see cref="startDelay"/> seconds after it is enabled.</summary>
public sealed class ObjectRotator : Behaviour
{
    public float startDelay;
    public float speed = 30f;
    public Vector3 RotationAxis = Vector3.UnitY;
    public WaitForSeconds? secondsBeforeLift;

    protected override void OnEnable() => StartRoutine(Turn());

    private IEnumerator Turn()
    {
        // Made once and kept, so changing startDelay later only decides whether there is a wait,
        // not how long it lasts.
        secondsBeforeLift ??= new WaitForSeconds(startDelay);
        if (startDelay > 0f) yield return secondsBeforeLift;
        while (true)
        {
            Transform.Rotate(RotationAxis, speed * Time.DeltaTime);
            yield return null;
        }
    }
}
