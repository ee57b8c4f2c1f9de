using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>
/// The monster of the danger zone: it walks after whoever entered its zone first and swats them off their feet,
/// out toward the water; with nobody in the zone it goes back to its lair.
/// </summary>
public sealed class TrollMovement : Singleton<TrollMovement>, IUpdate
{
    public const string RunParameter = "Run", AttackParameter = "Attack";
    public const float AttackReach = 3f;
    public const float AttackInterval = 1.5f;
    public const float SwatUp = 9f, SwatOut = 11f;

    public NavMeshAgent? _trollAgent;
    public int _runHash, _attackHash;
    public bool _onChase;
    public Transform? target;
    public Transform? lair;
    public readonly List<Brain> targetList = new();

    private float attackCooldown;
    private Vector3 baseScale;

    protected override void Awake()
    {
        base.Awake();
        _trollAgent = GetComponent<NavMeshAgent>();
        baseScale = Transform.LocalScale;
        _runHash = RunParameter.GetHashCode(StringComparison.Ordinal);
        _attackHash = AttackParameter.GetHashCode(StringComparison.Ordinal);
    }

    public void ReceiveTarget(Brain brain)
    {
        if (!targetList.Contains(brain)) targetList.Add(brain);
    }

    public void RemoveTarget(Brain brain) => targetList.Remove(brain);

    public void Update()
    {
        var prey = FirstLiving();
        target = prey != null ? prey.Transform : lair;
        _onChase = prey != null;
        if (_trollAgent != null && _trollAgent.Enabled)
        {
            // the mesh is built when the level starts: the monster steps onto it then
            if (!_trollAgent.IsOnNavMesh) _trollAgent.Warp(Transform.Position);
            if (_trollAgent.IsOnNavMesh && target != null) _trollAgent.SetDestination(target.Position);
        }
        attackCooldown -= Time.DeltaTime;
        if (prey == null || attackCooldown > 0f || HazardRules.RoundOver || !prey.IsStanding) return;
        var to = prey.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.Length() > AttackReach) return;
        attackCooldown = AttackInterval;
        Swat(prey, to);
    }

    private Brain? FirstLiving()
    {
        for (int i = 0; i < targetList.Count; i++)
        {
            var b = targetList[i];
            if (!b.IsDestroyed && !b.Dead && b.GameObject.ActiveInHierarchy) return b;
        }
        return null;
    }

    private void Swat(Brain prey, Vector3 away)
    {
        if (prey.Jointed) prey.liftedByThis?.Throw();
        var dir = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Transform.Forward;
        prey.SetUnpin();
        prey.Jump(dir * SwatOut + new Vector3(0f, SwatUp, 0f), false);
        // the swing: a quick lean into the blow
        Tweens.Kill(Transform);
        Transform.LocalScale = baseScale;
        Tweens.Scale(Transform, baseScale * 1.12f, 0.3f).SetEase(Ease.Punch);
    }
}
