/*
 * Attaches a climber to a wall tagged Climb and moves it across the surface. OnTriggerEnter puts
 * the helper on the character, facing into the wall; Move then steps the helper, casts rays from
 * it and draws the brain's transform after it. Both need the helper made in Awake and a brain, and
 * return early without them. Reaching a flat surface ends the climb through GetUpAfterClimb and
 * clears Functional, which nothing in this class sets again.
 */
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>Finds a climbable wall and steers a helper point over it towards the top.</summary>
public sealed class CharacterClimber : Behaviour, ITriggerEnter
{
    public const string ClimbTag = "Climb";
    /// <summary>
    /// Cosine of 5 degrees, about 0.996: a unit normal whose dot product with up reaches this
    /// counts as floor, not wall.
    /// </summary>
    private static readonly float FlatCos = MathF.Cos(5f * MathF.PI / 180f);

    public bool Functional = true;
    public float helperSpeed = 0.2f;
    public Vector3 climbOffset = new(0f, 3f, 0f);
    public Transform? helper;
    public Vector3 CharForward, CharRight, CharLookDir;
    public LayerMask ClimberMask = new(1 << LayerTable.Default);
    public Brain? myBrain;
    public RaycastHit forwardHit, groundHit;
    public Vector3 forwardRayNormals, sideRayNormals;
    public bool foundGround;
    public bool isOnSide;

    protected override void Awake()
    {
        helper = new GameObject("ClimbHelper").Transform;
    }

    protected override void Start() => myBrain ??= BrainFinder.FindBrain(GameObject);

    public void OnTriggerEnter(Collider other)
    {
        if (!Functional || myBrain == null || myBrain.Climbing || !other.CompareTag(ClimbTag) || helper == null) return;
        var from = Transform.Position;
        var dir = other.Transform.Position - from;
        // A near-zero vector can't be normalized into a usable ray direction.
        if (dir.LengthSquared() < 1e-8f) return;
        if (!Physics.Raycast(from, Vector3.Normalize(dir), out var hit, 10f, ClimberMask.Value)) return;
        if (Vector3.Dot(hit.Normal, Vector3.UnitY) >= FlatCos) return;
        CharLookDir = -hit.Normal;
        CharForward = Transform.Up;
        CharRight = Transform.Right;
        helper.Position = Transform.Position;
        helper.Rotation = MathUtil.LookRotation(CharLookDir, Vector3.UnitY);
    }

    public void Move(Vector3 moveDir)
    {
        if (!Functional || helper == null || myBrain == null) return;
        var before = helper.Position;
        helper.Position += moveDir * helperSpeed;
        // Starting one unit behind the helper lets the two-unit ray find the wall even when the
        // helper sits right on its surface.
        var start = helper.Position - helper.Forward;
        bool possible = false;
        bool wallValid = false;
        foundGround = false;
        if (Physics.Raycast(start, helper.Forward, out forwardHit, 2f, ClimberMask.Value) && forwardHit.Collider.CompareTag(ClimbTag))
        {
            possible = true;
            wallValid = true;
            forwardRayNormals = forwardHit.Normal;
        }
        else
        {
            // Past an edge the ray starts further ahead and slants back. With the moved helper at
            // the origin, Forward (0,0,1) and moveDir (0,1,0), it runs from (0,4,-1) along
            // (0,-11,5) and crosses height 0 at z of about 0.82, beyond the wall face.
            var sideStart = start + 4f * moveDir;
            var sideDir = 5f * helper.Forward - 11f * moveDir;
            if (sideDir.LengthSquared() > 1e-8f)
            {
                sideDir = Vector3.Normalize(sideDir);
                if (Physics.Raycast(sideStart, sideDir, out forwardHit, 15f, ClimberMask.Value) && forwardHit.Collider.CompareTag(ClimbTag))
                {
                    possible = true;
                    wallValid = true;
                    sideRayNormals = forwardHit.Normal;
                }
                // Casts the same ray again, so a flat hit sets wallValid as well; foundGround must
                // therefore be tested first below.
                if (Physics.Raycast(sideStart, sideDir, out groundHit, 15f, ClimberMask.Value) && groundHit.Collider.CompareTag(ClimbTag)
                    && Vector3.Dot(groundHit.Normal, Vector3.UnitY) >= FlatCos)
                {
                    foundGround = true;
                    possible = true;
                }
            }
        }

        if (possible && Vector3.Distance(helper.Position, myBrain.Transform.Position) <= 5f)
        {
            if (foundGround)
            {
                myBrain.GetUpAfterClimb(groundHit.Point);
                Functional = false;
            }
            else if (wallValid)
            {
                helper.Position = forwardHit.Point;
                helper.Rotation = MathUtil.LookRotation(-forwardHit.Normal, Vector3.UnitY);
                CharForward = helper.Up;
                CharRight = helper.Right;
                // The body's goal is one unit out from the wall face, approached at no more than
                // 10 units a second.
                var target = helper.Position - helper.Forward;
                myBrain.Transform.Position = MoveTowards(myBrain.Transform.Position, target, 10f * Time.DeltaTime);
            }
        }
        else if (!possible) helper.Position = before;
        float len = moveDir.LengthSquared() > 1e-8f ? Vector3.Normalize(moveDir).Length() : 0f;
        myBrain.CharacterAnimator?.SetClimbSpeed(len);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        // Within one step it lands exactly on the target, so it can't overshoot and swing back.
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }
}
