using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Animation;
using RagBrawl.Engine.Navigation;

namespace RagBrawl.Game.Ai;

/// <summary>The wandering of a crawling half body left by acid: from one free point to the next.</summary>
public sealed class AiHalfMove : Behaviour, IUpdate
{
    public NavMeshAgent? myAgent;
    public bool hangingAround;
    public CharacterHalfControls? myControls;

    private Vector3 legDestination;

    protected override void Awake()
    {
        myAgent = GetComponent<NavMeshAgent>();
        if (myAgent != null) myAgent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        myControls = GetComponent<CharacterHalfControls>();
    }

    protected override void Start()
    {
        GetComponentInChildren<Animator>()?.SetBool("Crawl", true);
    }

    public void Update()
    {
        if (hangingAround || myAgent == null || !myAgent.Enabled) return;
        hangingAround = true;
        legDestination = AiManager.Instance.GetRandomFarPosition(Transform.Position, null);
        myAgent.SetDestination(legDestination);
        StartRoutine(WatchLeg());
    }

    private IEnumerator WatchLeg()
    {
        yield return null;
        var manager = AiManager.Instance;
        while (myAgent != null && myAgent.HasPath && manager.IsDestinationValid(legDestination, null)) yield return null;
        hangingAround = false;
    }
}
