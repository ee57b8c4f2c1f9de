/*
 * Moves or hides stage objects through three behaviours that share no state. StageRotationHelper
 * keeps an arm swinging by having Rotate and RotateBack schedule each other, StagePreview stores
 * an object's scale and then sets it to zero, and TweenTrigger takes a character out of its own
 * control and tweens its body to a point.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

public enum Axis { X = 0, Y = 1, Z = 2 }

/// <summary>Swings its object to an angle about one axis and back, for ever (the cranes' arms).</summary>
public sealed class StageRotationHelper : Behaviour
{
    public Ease forwardEase = Ease.InOutSine;
    public Ease backwardEase = Ease.InOutSine;
    /// <summary>
    /// Seconds one swing takes, so a larger value is slower. With speed 1 and delay 2, swings out
    /// start at 2 s, 6 s and 10 s, swings back at 3 s and 7 s.
    /// </summary>
    public float speed = 1f;
    public float angle;
    public float delay;
    public bool reversible;
    public Axis axis = Axis.Y;
    public float defaultAngle;

    protected override void Start()
    {
        // the swing back goes to the starting angle about the axis
        var euler = MathUtil.ToEulerDegrees(Transform.LocalRotation);
        defaultAngle = axis switch { Axis.X => euler.X, Axis.Z => euler.Z, _ => euler.Y };
        Invoke(Rotate, delay);
    }

    private Vector3 About(float degrees)
    {
        // Read afresh for each swing, so the other two angles stay as they are at that moment.
        var euler = MathUtil.ToEulerDegrees(Transform.LocalRotation);
        return axis switch
        {
            Axis.X => euler with { X = degrees },
            Axis.Z => euler with { Z = degrees },
            _ => euler with { Y = degrees },
        };
    }

    public void Rotate()
    {
        Tweens.Kill(Transform);
        Tweens.RotateLocal(Transform, About(angle), speed).SetEase(forwardEase);
        Invoke(RotateBack, speed);
    }

    public void RotateBack()
    {
        Tweens.Kill(Transform);
        // When reversible, the arm goes to the mirrored angle instead of the starting one: angle
        // 90 gives 270.
        Tweens.RotateLocal(Transform, About(reversible ? 360f - angle : defaultAngle), speed).SetEase(backwardEase);
        Invoke(Rotate, speed + delay);
    }
}

/// <summary>Hides its object by scale until something shows it at <see cref="PreviewScale"/>.</summary>
public sealed class StagePreview : Behaviour
{
    public Vector3 PreviewScale;

    protected override void Awake()
    {
        PreviewScale = Transform.LocalScale;
        // Zeroed only after the copy above; the other order would lose the real scale.
        Transform.LocalScale = Vector3.Zero;
    }
}

/// <summary>Catches each character that walks in, once, and carries it to a point while it shrinks or grows.</summary>
public sealed class TweenTrigger : Behaviour, ITriggerEnter
{
    public Transform? point;
    public Vector3 scale = Vector3.One;
    public float speed = 1f;
    public Ease moveEase = Ease.InOutSine;
    public Ease scaleEase = Ease.InOutSine;
    public readonly List<Brain> triggeredBrainsList = new();

    public void OnTriggerEnter(Collider other)
    {
        if (point == null) return;
        var brain = BrainFinder.FindBrain(other);
        // Later entries by other parts of the same character stop here, so its tweens start once.
        if (brain == null || triggeredBrainsList.Contains(brain)) return;
        var sphere = brain.GameObject.GetComponent<SphereCollider>();
        if (sphere != null) GameObject.Destroy(sphere);
        brain.Puppet?.SetState(Engine.Puppet.PuppetState.Puppet);
        var actions = brain.GameObject.GetComponent<AiActions>();
        if (actions != null) actions.Enabled = false;
        var mover = brain.GameObject.GetComponent<AiPhsysicalMove>();
        if (mover != null) mover.Enabled = false;
        triggeredBrainsList.Add(brain);
        var body = other.AttachedRigidbody ?? other.GameObject.GetComponent<Rigidbody>();
        var carried = body != null ? body.Transform : other.Transform;
        if (body != null)
        {
            // Kinematic before the tween starts, so gravity and contacts do not pull against it.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        Tweens.Move(carried, point.Position, speed).SetEase(moveEase);
        Tweens.Scale(carried, scale, speed).SetEase(scaleEase);
    }
}
