using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// Watches a following opponent for progress: getting closer to its target, moving at all, or landing a hit.
/// One that makes none for a few seconds (pressed against another body, wedged behind furniture, stood on)
/// steps aside for a moment and comes back from a new side; after repeated stalls on another opponent it goes
/// for the player instead.
/// </summary>
public sealed class AiProgressWatch : Behaviour
{
    public const float StallSeconds = 3f;
    public const float CloserBy = 0.5f;
    public const float MovedBy = 1.5f;
    public const float AsideDistance = 4f;
    public const float AsideBack = 1.5f;
    public const float AsideSeconds = 1.5f;
    public const float AsideReach = 0.8f;
    public const int StallsBeforeNewTarget = 2;

    private Brain? brain;
    private AiActions? actions;
    private AiMove? mover;

    private Brain? watched;
    private Vector3 anchor;
    private float bestDistance;
    private int targetHealth;
    private float stallTimer;
    private int stalls;
    private float asideTimer;
    private Vector3 asidePoint;
    private float side;

    /// <summary>Stalls on the current target since it last took a hit.</summary>
    public int Stalls => stalls;

    public bool SteppingAside => asideTimer > 0f;

    public Vector3 AsidePoint => asidePoint;

    protected override void Awake()
    {
        brain = GetComponent<Brain>();
        actions = GetComponent<AiActions>();
        mover = GetComponent<AiMove>();
    }

    /// <summary>Runs each frame its opponent follows <paramref name="target"/>; true while it walks the opponent itself.</summary>
    public bool Steer(Brain target)
    {
        if (brain == null || mover == null) return false;
        var here = Transform.Position;
        if (!brain.IsStanding)
        {
            asideTimer = 0f;
            Restart(target, here);
            return false;
        }
        if (asideTimer > 0f)
        {
            asideTimer -= Time.DeltaTime;
            if (asideTimer <= 0f || Flat(asidePoint - here).Length() < AsideReach)
            {
                asideTimer = 0f;
                Restart(target, here);
                return false;
            }
            mover.WalkTo(asidePoint);
            return true;
        }
        if (target != watched)
        {
            watched = target;
            stalls = 0;
            side = GameRandom.Value < 0.5f ? -1f : 1f;
            Restart(target, here);
            return false;
        }

        var toTarget = Flat(target.Transform.Position - here);
        float distance = toTarget.Length();
        bool hit = target.Health < targetHealth;
        targetHealth = target.Health;
        if (hit) stalls = 0;
        if (hit || distance < bestDistance - CloserBy || Flat(here - anchor).Length() > MovedBy)
        {
            Restart(target, here);
            return false;
        }
        stallTimer += Time.DeltaTime;
        if (stallTimer < StallSeconds) return false;

        stalls++;
        var player = AiManager.InstanceOrNull?.GetPlayerBrainAsTarget();
        if (stalls >= StallsBeforeNewTarget && actions != null && player != null && target != player && !player.Dead)
        {
            // the pair keeps wedging: this one goes for the player instead
            actions.currentTarget = player;
            return false;
        }
        var forward = distance > 1e-3f ? toTarget / distance : Transform.Forward;
        var across = new Vector3(-forward.Z, 0f, forward.X);
        // each new stall tries the other side
        side = -side;
        asidePoint = here + across * (side * AsideDistance) - forward * AsideBack;
        asideTimer = AsideSeconds;
        mover.WalkTo(asidePoint);
        return true;
    }

    private void Restart(Brain target, Vector3 here)
    {
        anchor = here;
        bestDistance = Flat(target.Transform.Position - here).Length();
        targetHealth = target.Health;
        stallTimer = 0f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
