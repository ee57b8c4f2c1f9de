/*
 * Supplies movement along a climbable surface. GetRelativeMoveDirection casts a ray along the
 * character's own down axis, records the surface and lays climbHelper against it, then maps the
 * joystick onto the helper's axes. Move is a routine that glides the character to a point with
 * PlayerMove switched off. The two share forwardHit, whose normal Move uses for its closing
 * rotation.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;

namespace RagBrawl.Game.Characters;

/// <summary>Walking over a climbable surface: the direction follows the surface under the character.</summary>
public sealed class CharacterWalkClimb : Behaviour
{
    public LayerMask ClimberMask = new(1 << LayerTable.Default);
    public RaycastHit forwardHit;
    public Brain? myBrain;
    public PlayerMove? playerMove;
    public Rigidbody? rigidBody;
    public Transform? climbHelper;
    public Collider? currentSurface;
    public Vector3 currentSurfaceNormal;
    public bool started;
    public Vector2 startClimbJoystickValues;
    public float joystickVertical, joystickHorizontal, currentAngle, currentY, currentYmult;

    protected override void Start()
    {
        myBrain ??= GetComponent<Brain>();
        playerMove ??= GetComponent<PlayerMove>();
        rigidBody ??= GetComponent<Rigidbody>();
    }

    public Vector3 GetCurrentSurfaceNormal() => currentSurfaceNormal;

    public Vector3 GetRelativeMoveDirection(Joystick joystick)
    {
        var down = -Transform.Up;
        if (Physics.Raycast(Transform.Position, down, out forwardHit, 1f, ClimberMask.Value))
        {
            currentSurface = forwardHit.Collider;
            currentSurfaceNormal = forwardHit.Normal;
            if (climbHelper != null)
            {
                climbHelper.Position = forwardHit.Point;
                // Facing into the surface puts the helper's up and right axes in the surface's
                // plane, so stick input runs along a wall and not into it.
                climbHelper.Rotation = MathUtil.LookRotation(-forwardHit.Normal, Vector3.UnitY);
            }
        }
        else
        {
            if (myBrain != null) myBrain.Climbing = false;
            if (rigidBody != null)
            {
                var v = rigidBody.Velocity;
                // Losing the surface ends the climb and sets the speed to 3 along the current
                // direction: (0, 4, 3) becomes (0, 2.4, 1.8). A body almost at rest is set to
                // zero, as it has no direction to normalise.
                rigidBody.Velocity = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) * 3f : Vector3.Zero;
            }
        }
        if (climbHelper == null) return Vector3.Zero;
        var sum = joystick.Vertical * climbHelper.Up + joystick.Horizontal * climbHelper.Right;
        // Normalising discards how far the stick is pushed: half and full tilt give the same unit
        // direction, and a centred stick gives zero.
        return sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : Vector3.Zero;
    }

    public IEnumerator Move(Vector3 targetpos)
    {
        started = true;
        // Keeps the player's own movement from competing with the glide. It is switched back on
        // only after the loop, so the routine has to run to its end.
        if (playerMove != null) playerMove.Enabled = false;
        var from = Transform.Position;
        float t = 0f;
        while (t <= 1f)
        {
            Transform.Position = Vector3.Lerp(from, targetpos, Math.Clamp(t, 0f, 1f));
            // Ten per second makes the glide last about 0.1 seconds whatever the distance.
            t += Time.DeltaTime * 10f;
            yield return null;
        }
        if (playerMove != null) playerMove.Enabled = true;
        if (climbHelper != null)
        {
            climbHelper.Position = targetpos;
            climbHelper.Rotation = MathUtil.LookRotation(-forwardHit.Normal, Vector3.UnitY);
        }
        // Makes the surface normal the character's up and world up its forward, so on a wall it
        // faces upwards with its feet to the wall. A zero normal means no surface is known, and
        // the rotation is left alone.
        if (forwardHit.Normal.LengthSquared() > 1e-8f)
            Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, forwardHit.Normal);
    }
}
