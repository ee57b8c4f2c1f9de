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
    private bool watching;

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
        if (myAgent == null || !myAgent.Enabled) return;
        if (!hangingAround)
        {
            hangingAround = true;
            watching = false;
            legDestination = AiManager.Instance.GetRandomFarPosition(Transform.Position, null);
            myAgent.SetDestination(legDestination);
            return;
        }
        // the leg is watched from the frame after it began: it ends once the path is done or someone stands near its end
        if (!watching) { watching = true; return; }
        if (!myAgent.HasPath || !AiManager.Instance.IsDestinationValid(legDestination, null)) hangingAround = false;
    }
}
