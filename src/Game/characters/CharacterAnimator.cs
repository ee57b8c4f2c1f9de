/*
 * Turns the brain's state into animator parameters and layer weights in two ways. Update polls
 * speed, balance and hovering each frame, while the other public methods are called when a hover,
 * attack or climb changes. The two meet in CanHit, which RestrictHittingAnim sets and Update
 * multiplies into both layer weights.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;

namespace RagBrawl.Game.Characters;

/// <summary>Drives a character's animation parameters and punching layers from its brain.</summary>
public sealed class CharacterAnimator : Behaviour, IUpdate
{
    public static readonly int MoveHash = Animator.StringToHash("MoveSpeed");
    public static readonly int ClimbHash = Animator.StringToHash("Climb");
    public static readonly int ClimbSpeedHash = Animator.StringToHash("ClimbSpeed");
    public static readonly int HoverHash = Animator.StringToHash("Hover");
    public static readonly int DescendHash = Animator.StringToHash("Descend");

    public Brain? myBrain;
    public Animator? animator;
    /// <summary>
    /// Kept as 0 or 1 by RestrictHittingAnim so that it can gate the weights by multiplication.
    /// </summary>
    public int CanHit;
    public bool inAttackState;
    public int brainHoverOp = 1;

    protected override void Start()
    {
        myBrain ??= GetComponent<Brain>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        // Without an animator the methods below do nothing.
        if (animator == null) return;
        animator.SetLayerWeight(1, 0f);
        animator.SetLayerWeight(2, 0f);
        animator.SetFloat(MoveHash, 1f);
    }

    public void Update()
    {
        if (myBrain == null || animator == null) return;
        animator.SetFloat(MoveHash, myBrain.Data.CurrentMoveSpeed * myBrain.onBalance);
        brainHoverOp = myBrain.Hovering != 1 ? 1 : 0;
        // With CanHit and onBalance at 1, Hovering 0 gives layers 1 and 2 the weights 1 and 0, and
        // Hovering 1 swaps them. Layer 2 ignores onBalance.
        animator.SetLayerWeight(1, CanHit * myBrain.onBalance * brainHoverOp);
        animator.SetLayerWeight(2, CanHit * myBrain.Hovering);
    }

    public void RestringHoverAnim(bool hover)
    {
        if (animator == null) return;
        animator.SetTrigger(hover ? HoverHash : DescendHash);
    }

    public void RestrictHittingAnim(bool shouldAttack)
    {
        // Acts only on a change of state, so repeated calls with the same value leave CanHit
        // alone.
        if (shouldAttack && !inAttackState)
        {
            inAttackState = true;
            CanHit = 1;
        }
        else if (!shouldAttack && inAttackState)
        {
            inAttackState = false;
            CanHit = 0;
        }
    }

    public void RestrictClimbAnim(bool climb) => animator?.SetBool(ClimbHash, climb);

    public void SetClimbSpeed(float speed) => animator?.SetFloat(ClimbSpeedHash, speed * 2f);
}
