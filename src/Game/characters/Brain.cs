/*
 * Declares the state and reactions that a concrete brain must supply; only the three read-only
 * helpers at the end have bodies, and they derive from Puppet and Transform. CharacterBuilder puts
 * the brain on the mover object, hands it to the sibling components as myBrain and subscribes its
 * balance and get-up methods to the puppet's events. Control therefore comes in through method
 * calls, while DownedMover and CharacterAnimator poll the state flags on each step or frame.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>
/// A character's central component: its health and state flags, and what it does when hit, knocked down,
/// grabbed, thrown, hovering, jumping or killed. Every other component acts on a character through it.
/// </summary>
public abstract class Brain : Behaviour
{
    /// <summary>
    /// CharacterAnimator reads this without a null check, so it has to be set before that
    /// component's first update.
    /// </summary>
    public abstract Data Data { get; set; }
    /// <summary>
    /// CharacterBuilder adds the brain before it creates the puppet, so code that runs early must
    /// expect null here.
    /// </summary>
    public abstract Puppet? Puppet { get; set; }
    public abstract CharacterGrab? Grab { get; set; }
    public abstract CharacterAnimator? CharacterAnimator { get; set; }
    public abstract CharacterTriggers? CharacterTriggers { get; set; }
    public abstract Rigidbody? GrabHandleRb { get; set; }
    public abstract PuppetRig? PuppetRig { get; set; }
    public abstract GrabbableObject? MyGrabbableObject { get; set; }
    public abstract MassControl? massControl { get; set; }
    public abstract Brain? liftedByThis { get; set; }
    public abstract Brain? myKiller { get; set; }
    public abstract HealthBar? healthBar { get; set; }
    public abstract Transform? PunchTarget { get; set; }
    public abstract Routine? AutoRegen { get; set; }
    /// <summary>
    /// An int because CharacterAnimator multiplies by it: 0 zeroes both the move speed and the
    /// weight of layer 1.
    /// </summary>
    public abstract int onBalance { get; set; }
    /// <summary>
    /// Compared with 1 and also used as a factor. DownedMover gives gravity back to a character
    /// that is no longer down only when this is not 1.
    /// </summary>
    public abstract int Hovering { get; set; }
    public abstract int Health { get; set; }
    public abstract float GravityTimer { get; set; }
    public abstract float AutoRegenTimer { get; set; }
    public abstract bool Grabbing { get; set; }
    public abstract bool AnimatingPunch { get; set; }
    public abstract bool Hitting { get; set; }
    public abstract bool Dead { get; set; }
    public abstract bool Jointed { get; set; }
    public abstract bool Stuck { get; set; }
    public abstract bool UpdateColors { get; set; }
    public abstract bool Climbing { get; set; }

    public abstract Vector3 GetHitDirection();
    public abstract Transform? GetHeadTransform();
    public abstract void SetGrab(Grabbable type, Rigidbody? handle, Brain? otherBrain);
    public abstract void SetUnpin();
    public abstract void SetOnSpringTrap();
    public abstract void FindGrabHandle();
    public abstract void Throw();
    /// <summary>
    /// Runs from the puppet's OnLoseBalance event, as OnStartGetUp and OnRegainBalance run from its
    /// matching events.
    /// </summary>
    public abstract void OnBalanceLose();
    public abstract void OnRegainBalance();
    public abstract void RestrictUpperBody(bool active);
    public abstract void GoIntoAttackState();
    public abstract void LeaveAttackState();
    public abstract void GetHit(Vector3 hitDirection, int Damage, bool punch, bool OnPlayerPunch);
    public abstract void OnStartGetUp();
    public abstract void OnBeingThrown();
    public abstract void TurnIntoGoo();
    public abstract void FallOff();
    public abstract void SplitInHalf();
    public abstract void Hover(bool hover);
    public abstract void Jump(Vector3 dir, bool boost);
    public abstract void GetUpAfterClimb(Vector3 getUpPoint);
    public abstract void Climb(bool climb);
    public abstract void StickToCrusher(Rigidbody bodyPart, Rigidbody crusherJoint);
    public abstract IEnumerator AutoRegenerateHealth();

    /// <summary>True while the rag-doll stands (the puppet package's pinned state).</summary>
    public bool IsStanding => Puppet != null && Puppet.State == PuppetState.Puppet;

    /// <summary>True while the rag-doll lies limp.</summary>
    public bool IsUnpinned => Puppet != null && Puppet.State == PuppetState.Unpinned;

    /// <summary>The character's root object (the parent of the brain's object).</summary>
    public Transform Root => Transform.Parent ?? Transform;
}
