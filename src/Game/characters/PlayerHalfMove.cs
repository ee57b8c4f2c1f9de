/*
 * Turns the joystick's two axes into a flat velocity each frame and switches the crawl animation
 * by whether there is movement. Facing is separate: a touch gesture turns the body toward the
 * moveDirection that the last Update stored.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Input;

namespace RagBrawl.Game.Characters;

/// <summary>Crawls the player's half body with the joystick.</summary>
public sealed class PlayerHalfMove : Behaviour, IUpdate
{
    public const float CrawlSpeed = 3f;
    private static readonly int CrawlHash = Animator.StringToHash("Crawl");

    public Joystick? joystick;
    public Rigidbody? rb;
    public Vector3 moveDirection;
    public Animator? animator;

    private Action<IReadOnlyList<Finger>>? onGesture;
    private InputSystem? input;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        // Kept in a field so that OnDisable removes the very delegate OnEnable added; a fresh
        // lambda there would not match.
        onGesture = _ => TurnNow();
        input = InputSystem.Of(Runtime.Current);
    }

    protected override void OnEnable() => TouchInput.Gesture += onGesture;
    protected override void OnDisable() => TouchInput.Gesture -= onGesture;

    public void Update()
    {
        if (joystick == null || joystick.IsDestroyed) joystick = input?.Joystick;
        if (joystick == null) return;
        moveDirection = Vector3.UnitZ * joystick.Vertical + Vector3.UnitX * joystick.Horizontal;
        var velocity = moveDirection * CrawlSpeed;
        if (rb != null) rb.Velocity = velocity;
        animator?.SetBool(CrawlHash, velocity.LengthSquared() > 0f);
    }

    private void TurnNow()
    {
        // A direction of almost no length has no heading to look along, so the body keeps its
        // rotation.
        if (moveDirection.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathUtil.LookRotation(moveDirection, Vector3.UnitY);
    }
}
