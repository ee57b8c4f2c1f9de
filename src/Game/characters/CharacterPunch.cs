/*
 * Drives two fists in turn. CharacterPunch keeps one hand armed; NextPunch starts it and arms the
 * other, and each PunchHelper calls NextPunch again when its jab has returned, so the punches keep
 * themselves going. The very first call arms without striking, so a second call is needed to set
 * the chain moving. Separately, RagdollLeftHand and RagdollRightHand fade a hand's pin weight on
 * the brain's rig.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>The optional fist driver: alternates the two fist helpers and blends the hands' pins in and out.</summary>
public sealed class CharacterPunch : Behaviour
{
    public float Speed = 10f;
    public PunchHelper? leftPunchHelper, rightPunchHelper;
    public Action? nextPunch;
    public Brain? myBrain;

    private Routine? leftBlend, rightBlend;

    protected override void Start() => myBrain ??= BrainFinder.FindBrain(GameObject);

    /// <summary>Starts the armed punch and arms the other hand (left after right, right after left).</summary>
    public void NextPunch()
    {
        if (armed == null)
        {
            // the very first call only arms the left hand
            armed = leftPunchHelper;
            nextPunch = armed != null ? armed.StartPunching : null;
            return;
        }
        var started = armed;
        nextPunch?.Invoke();
        // If the hand chosen here is missing, armed becomes null and the following call arms the
        // left hand afresh instead of punching.
        armed = started == leftPunchHelper ? rightPunchHelper : leftPunchHelper;
        nextPunch = armed != null ? armed.StartPunching : null;
    }

    private PunchHelper? armed;

    public void RagdollLeftHand(bool active)
    {
        // The earlier blend must stop first, or two routines would write different weights to the
        // same muscle.
        StopRoutine(leftBlend);
        leftBlend = StartRoutine(Blend(CharacterRules.LeftHand, active));
    }

    public void RagdollRightHand(bool active)
    {
        StopRoutine(rightBlend);
        rightBlend = StartRoutine(Blend(CharacterRules.RightHand, active));
    }

    private IEnumerator Blend(int muscle, bool active)
    {
        var rig = myBrain?.PuppetRig;
        // A blend starts from the opposite end and not from the muscle's present weight, so
        // interrupting one makes the weight jump.
        float from = active ? 0f : 1f, to = active ? 1f : 0f;
        float t = 0f;
        while (t < 1f)
        {
            // At ten per second a full blend takes about 0.1 seconds, or some five frames of 0.02.
            t = MathF.Min(1f, t + Time.DeltaTime * 10f);
            CharacterRules.SetPin(rig, muscle, from + (to - from) * t);
            yield return null;
        }
        CharacterRules.SetPin(rig, muscle, to);
    }
}

/// <summary>A fist target point that jabs 60 % of the way out and comes back.</summary>
public sealed class PunchHelper : Behaviour
{
    public Vector3 startPosition, targetPosition, lastStartPos;
    public float Speed = 8f;
    public int right;
    public CharacterPunch? characterPunch;
    public Action<bool>? MyRagdollControl;

    private Routine? running;

    protected override void Start()
    {
        characterPunch ??= Transform.Parent?.GetComponentInChildren<CharacterPunch>() ?? BrainFinder.FindBrain(GameObject)?.Root.GetComponentInChildren<CharacterPunch>();
    }

    public void StartPunching()
    {
        StopRoutine(running);
        running = StartRoutine(Punch());
    }

    private IEnumerator Punch()
    {
        lastStartPos = Transform.LocalPosition;
        float f = 0f;
        // The clamp holds the fist at exactly 60 % even when the last step passes it. At a speed
        // of 8 the way out takes about 0.075 seconds.
        while (f <= 0.6f)
        {
            f += Time.DeltaTime * Speed;
            Transform.LocalPosition = Vector3.Lerp(lastStartPos, targetPosition, MathF.Min(f, 0.6f));
            yield return null;
        }
        // Reports false at full reach, before the fist turns back.
        MyRagdollControl?.Invoke(false);
        var from = Transform.LocalPosition;
        f = 0f;
        while (f <= 1f)
        {
            f += Time.DeltaTime * Speed;
            // Returns to startPosition and not to where the jab began, so a jab restarted halfway
            // out does not shift the resting place.
            Transform.LocalPosition = Vector3.Lerp(from, startPosition, MathF.Min(f, 1f));
            yield return null;
        }
        // Cleared before NextPunch because that call can start this same helper again; clearing
        // afterwards would drop the handle of the new routine.
        running = null;
        characterPunch?.NextPunch();
    }
}
