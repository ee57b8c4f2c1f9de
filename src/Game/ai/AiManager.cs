using System.Collections;
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// The level's opponents: held back until the intro, given their first targets by how many there are, sent
/// after the player when their target dies, and told where to wander.
/// </summary>
public sealed class AiManager : Singleton<AiManager>
{
    public const float FreeRadius = 5f;
    public const int PlayerChasersWanted = 2;

    public PlayerBrain? _playerBrain;
    public int BotsAfterPlayer;
    public AiActions[] aiBots = Array.Empty<AiActions>();
    public AiBrain[] aiBrains = Array.Empty<AiBrain>();
    public bool RisingAcid;
    public bool SpringData;
    public bool SpecialActions;

    protected override void Awake()
    {
        base.Awake();
        _playerBrain = GameObject.FindObjectOfType<PlayerBrain>();
        aiBots = GameObject.FindObjectsOfType<AiActions>().ToArray();
        aiBrains = GameObject.FindObjectsOfType<AiBrain>().ToArray();
        for (int i = 0; i < aiBots.Length; i++) aiBots[i].Enabled = false;
    }

    protected override void Start()
    {
        var events = GameEvents.Instance;
        events.LevelIntroEvent += OnLevelStart;
        events.PlayerReviveEvent += OnPlayerRevive;
        DressOpponents();
        if (SpecialActions)
        {
            for (int i = 0; i < aiBrains.Length; i++) aiBrains[i].GetComponent<AiSpecialActions>()?.ApplyActions();
            return;
        }
        SetUpTargets();
    }

    /// <summary>Each opponent gets a random skin of the player's family where the scene dresses its characters.</summary>
    private void DressOpponents()
    {
        if (SkinApplier.InstanceOrNull == null) return;
        var picker = SkinPicker.Instance;
        for (int i = 0; i < aiBrains.Length; i++)
        {
            var brain = aiBrains[i];
            var root = SkinDresser.RootOf(brain.Transform);
            var head = root.GameObject.GetComponentInChildren<HeadFinder>(true)?.Transform;
            var handle = root.GameObject.GetComponentInChildren<GrabHandleFinder>(true)?.Transform;
            picker.ApplyRandomSkin(null, head, handle, brain);
        }
    }

    private static AiActions? ActionsOf(AiBrain brain) => brain.GetComponent<AiActions>();

    private void Follow(int opponent, Brain? target)
    {
        var actions = ActionsOf(aiBrains[opponent]);
        if (actions == null) return;
        actions.MyState = AiState.Following;
        actions.currentTarget = target;
    }

    /// <summary>The first targets by the number of opponents (1 to 5); other counts leave everyone standing.</summary>
    public void SetUpTargets()
    {
        int n = aiBrains.Length;
        switch (n)
        {
            case 1:
                Follow(0, _playerBrain);
                break;
            case 2:
                Follow(0, _playerBrain);
                Follow(1, _playerBrain);
                break;
            case 3:
                Follow(0, aiBrains[1]);
                Follow(1, aiBrains[0]);
                Follow(2, _playerBrain);
                StartWatchers();
                break;
            case 4:
                Follow(0, aiBrains[1]);
                Follow(1, aiBrains[0]);
                Follow(2, aiBrains[3]);
                Follow(3, aiBrains[2]);
                StartWatchers();
                break;
            case 5:
                for (int i = 0; i < n; i++)
                {
                    var actions = ActionsOf(aiBrains[i]);
                    if (actions == null) continue;
                    actions.MyState = AiState.Following;
                    actions.currentTarget = GetRandomTarget(aiBrains[i]);
                    StartWatcher(aiBrains[i], actions);
                }
                break;
        }
    }

    private void StartWatchers()
    {
        for (int i = 0; i < aiBrains.Length; i++)
        {
            var actions = ActionsOf(aiBrains[i]);
            if (actions != null) StartWatcher(aiBrains[i], actions);
        }
    }

    private void StartWatcher(AiBrain hanger, AiActions actions)
    {
        if (actions.currentTarget != null) StartRoutine(OnTargetDeath(hanger, actions.currentTarget));
    }

    public Brain? GetPlayerBrainAsTarget() => _playerBrain;

    /// <summary>The player for the first two who ask, then the first opponent that is not the asker.</summary>
    public Brain? GetRandomTarget(AiBrain receiver)
    {
        if (BotsAfterPlayer < PlayerChasersWanted)
        {
            BotsAfterPlayer++;
            return _playerBrain;
        }
        for (int i = 0; i < aiBrains.Length; i++)
            if (aiBrains[i] != receiver) return aiBrains[i];
        return null;
    }

    /// <summary>Once the target dies, a living hanger turns on the player; a dead one that chased the player frees its slot.</summary>
    public IEnumerator OnTargetDeath(AiBrain hanger, Brain target)
    {
        while (!target.Dead) yield return null;
        var actions = ActionsOf(hanger);
        if (!hanger.Dead)
        {
            if (actions == null) yield break;
            actions.MyState = AiState.Following;
            actions.currentTarget = _playerBrain;
        }
        else if (actions != null && actions.currentTarget != null && actions.currentTarget == _playerBrain && BotsAfterPlayer > 0)
        {
            BotsAfterPlayer--;
        }
    }

    public void CheckThisDeadBrain(Brain deadBrain) { }

    public void OnLevelStart()
    {
        for (int i = 0; i < aiBots.Length; i++)
        {
            aiBots[i].Enabled = true;
            aiBots[i].GetComponent<AiMove>()?.AgentLink?.SetEnabled(true);
        }
    }

    public void OnPlayerRevive(Brain revivedBrain)
    {
        if (revivedBrain is not PlayerBrain player) return;
        var old = _playerBrain;
        _playerBrain = player;
        // whoever was after the dead body goes after the revived player now, not once its patience runs out
        if (old == null || old == player) return;
        for (int i = 0; i < aiBots.Length; i++)
        {
            var actions = aiBots[i];
            if (actions.currentTarget != old) continue;
            actions.currentTarget = player;
            actions.noTargetTimer = 0f;
        }
    }

    public Vector3 GetSafePosition() => LevelManager.Instance.GetSafePositionInLevelArea();

    public Vector3 GetRandomPositionInArea() => LevelManager.Instance.GetPositionInArea();

    /// <summary>A wander point no other character stands within 5 units of; the current position when the drawn one is taken.</summary>
    public Vector3 GetRandomFarPosition(Vector3 currentPos, Brain? myBrain)
    {
        if (RisingAcid) return GetSafePosition();
        var point = GetRandomPositionInArea();
        return IsDestinationValid(point, myBrain) ? point : currentPos;
    }

    public bool IsDestinationValid(Vector3 destination, Brain? myBrain)
    {
        var list = BrainFinder.Instance.availableRoundBrains;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == myBrain || b.IsDestroyed) continue;
            if (Vector3.Distance(b.Transform.Position, destination) < FreeRadius) return false;
        }
        return true;
    }
}

/// <summary>A level-specific behaviour that chooses an opponent's states itself.</summary>
public abstract class AiSpecialActions : Behaviour
{
    public abstract void ApplyActions();
}
