using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>The pad of a jump spring: a standing, unheld character on it is launched to the spring's landing point.</summary>
public sealed class SpringCollisionDetection : Behaviour, ITriggerStay, ISoundSource
{
    public const float DegreesToRadians = 0.017453292f;

    public ParticleSystem? springVfx;
    public JumpSpring? parentJumpSpring;
    public bool triggered;
    public Vector3 squeezedSize = new(4f, 4f, 1f);
    public Vector3 normalSize = new(4f, 4f, 4f);
    public AudioSource? source { get; set; }

    private readonly WaitForSeconds rest = new(0.5f);

    protected override void Awake()
    {
        parentJumpSpring ??= GetComponentInParent<JumpSpring>();
        source = GameObject.AddComponent<AudioSource>();
        SoundManager.instance?.AcceptSubscribtion(this);
    }

    protected override void Start()
    {
        var layers = PhysicsLayer.InstanceOrNull;
        GameObject.Layer = layers != null ? layers.Object : GameLayers.Object;
    }

    public void OnTriggerStay(Collider other)
    {
        if (triggered || HazardRules.RoundOver || parentJumpSpring == null) return;
        var brain = other.GetComponent<Brain>();
        if (brain == null || !brain.IsStanding || brain.Jointed || brain.Dead) return;
        var target = parentJumpSpring.GetOtherPointTransform();
        if (target == null) return;
        Transform.LocalScale = squeezedSize;
        StartRoutine(StretchOut(brain));
        triggered = true;
        brain.Jump(BallisticVel(target, parentJumpSpring.Angle), true);
    }

    public IEnumerator StretchOut(Brain _player)
    {
        Tweens.Scale(Transform, normalSize, 0.3f).SetEase(parentJumpSpring?.stretchType ?? Ease.OutBack);
        springVfx?.Play();
        SoundManager.instance?.PlayRandomSpringBoost(source);
        yield return rest;
        triggered = false;
    }

    public Vector3 BallisticVel(Transform target, float angle) => BallisticVel(Transform.Position, target.Position, angle, Physics.Gravity.Length());

    /// <summary>
    /// The launch velocity at <paramref name="angleDegrees"/> above the ground plane that passes through
    /// <paramref name="to"/>. A point too high to reach at that angle gets the steepest arc the angle allows.
    /// </summary>
    public static Vector3 BallisticVel(Vector3 from, Vector3 to, float angleDegrees, float gravity)
    {
        var d = to - from;
        float h = d.Y;
        d.Y = 0f;
        float dist = d.Length();
        float a = angleDegrees * DegreesToRadians;
        float tan = MathF.Tan(a), cos = MathF.Cos(a);
        if (dist < 1e-4f || tan <= 0f) return Vector3.Zero;
        d.Y = dist * tan;
        // exact arc through the point: v^2 = g x^2 / (2 cos^2 a (x tan a - h))
        float rise = MathF.Max(dist * tan - h, 1e-3f * dist);
        float speed = MathF.Sqrt(gravity * dist * dist / (2f * cos * cos * rise));
        return speed * Vector3.Normalize(d);
    }

    public Vector3 GetDirection() => parentJumpSpring?.GetOtherPointTransform()?.Position ?? Transform.Position;
}
