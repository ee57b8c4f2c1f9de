using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// What the crane opponents know: who stands on which container and whether the two containers are close. Its
/// trigger sits in the gap between them; a container entering it means one can step across, so the AI
/// boundaries on the facing edges come down until it leaves again.
/// </summary>
public sealed class AiDataCrane : Singleton<AiDataCrane>, ITriggerEnter, ITriggerExit, IFixedUpdate
{
    public const string CONTAINER = "Container";

    public bool CranesAreClose;
    public ContainerRider? playerWagonChild;
    public readonly List<ContainerRider> wagonChildren = new();
    public GameObject[] aiBoundaries = Array.Empty<GameObject>();

    private readonly List<Collider> containersInside = new(2);
    private Rigidbody? watcher;
    private BoxCollider? gap;
    private ContainerRoof[] roofs = Array.Empty<ContainerRoof>();

    protected override void Awake()
    {
        base.Awake();
        var found = GameObject.FindObjectsOfType<ContainerRider>();
        for (int i = 0; i < found.Count; i++) wagonChildren.Add(found[i]);
        var roofList = GameObject.FindObjectsOfType<ContainerRoof>();
        roofs = new ContainerRoof[roofList.Count];
        for (int i = 0; i < roofList.Count; i++) roofs[i] = roofList[i];
    }

    protected override void Start()
    {
        watcher = GetComponent<Rigidbody>();
        TakePlayer(AiManager.InstanceOrNull?._playerBrain ?? GameObject.FindObjectOfType<PlayerBrain>());
        GameEvents.Instance.PlayerReviveEvent += TakePlayer;
    }

    private void TakePlayer(Brain? player)
    {
        var child = player?.GetComponent<ContainerRider>();
        if (child == null) return;
        playerWagonChild = child;
        if (!wagonChildren.Contains(child)) wagonChildren.Add(child);
    }

    private readonly Collider[] overlaps = new Collider[16];
    private readonly List<Collider> leaving = new(2);

    // Kinematic containers against a trigger are not always tested by the physics step (a sleeping pair misses
    // the second arrival), so the watcher also looks for them itself each step and reports the same way.
    public void FixedUpdate()
    {
        watcher?.WakeUp();
        LandRiders();
        var box = gap ??= GetComponent<BoxCollider>();
        if (box == null) return;
        int n = Physics.OverlapBoxNonAlloc(Transform.Position, box.Size * 0.5f, overlaps);
        for (int i = 0; i < n; i++)
            if (overlaps[i] != null && overlaps[i].GameObject.Name == CONTAINER && !containersInside.Contains(overlaps[i])) OnTriggerEnter(overlaps[i]);
        leaving.Clear();
        for (int i = 0; i < containersInside.Count; i++)
        {
            bool still = false;
            for (int k = 0; k < n; k++) if (overlaps[k] == containersInside[i]) still = true;
            if (!still) leaving.Add(containersInside[i]);
        }
        for (int i = 0; i < leaving.Count; i++) OnTriggerExit(leaving[i]);
    }

    // the roof triggers name a roof on landing; standing over a roof settles it every step as well, so a body
    // moved across without touching down (thrown, teleported) still counts where it is
    private void LandRiders()
    {
        for (int i = 0; i < wagonChildren.Count; i++)
        {
            var child = wagonChildren[i];
            if (child.IsDestroyed) continue;
            var at = child.Transform.Position;
            for (int r = 0; r < roofs.Length; r++)
                if (roofs[r].IsOver(at) && at.Y <= roofs[r].Transform.Position.Y + 2.5f) child.CurrentWagonIndex = roofs[r].RoofIndex;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != CONTAINER) return;
        if (!containersInside.Contains(other)) containersInside.Add(other);
        CranesAreClose = true;
        SetBoundaries(false);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name != CONTAINER) return;
        containersInside.Remove(other);
        // one container still reaching into the gap keeps them close
        if (containersInside.Count > 0) return;
        CranesAreClose = false;
        SetBoundaries(true);
    }

    private void SetBoundaries(bool active)
    {
        for (int i = 0; i < aiBoundaries.Length; i++)
            if (aiBoundaries[i] != null && !aiBoundaries[i].IsDestroyed) aiBoundaries[i].SetActive(active);
    }

    public bool IsAiOnSameRoof(int wagonIndex) => playerWagonChild != null && playerWagonChild.CurrentWagonIndex == wagonIndex;

    /// <summary>The first other character on that roof (the player's brain in place of a dead one); none when it stands alone.</summary>
    public Brain? GetTargetOnRoof(ContainerRider? reciver, int wagonIndex)
    {
        for (int i = 0; i < wagonChildren.Count; i++)
        {
            var child = wagonChildren[i];
            if (child == reciver || child.IsDestroyed || child.CurrentWagonIndex != wagonIndex) continue;
            var brain = child.GetComponent<Brain>();
            if (brain == null) continue;
            return brain.Dead ? AiManager.InstanceOrNull?._playerBrain : brain;
        }
        return null;
    }

    public Transform? GetAnotherRoof(int wagonIndex) => playerWagonChild?.Transform ?? AiManager.InstanceOrNull?._playerBrain?.Transform;
}

/// <summary>
/// An opponent of the crane level: fights whoever shares its container, crosses toward the player while the
/// containers touch, and otherwise waits where it stands.
/// </summary>
public sealed class AiSpecialCrane : AiSpecialActions
{
    public AiActions? myActions;
    public Brain? myBrain;
    public Brain? targetBrain;
    public ContainerRider? myWagonChild;
    public Rigidbody? rb;
    public AiPhsysicalMove? myMove;

    private readonly WaitForSeconds startDelay = new(1f);

    protected override void Awake()
    {
        myActions = GetComponent<AiActions>();
        myBrain = GetComponent<Brain>();
        myWagonChild = GetComponent<ContainerRider>();
        rb = GetComponent<Rigidbody>();
        myMove = GetComponent<AiPhsysicalMove>();
    }

    public override void ApplyActions()
    {
        // it holds still through the start wait rather than wander off its container
        if (myActions != null) myActions.MyState = AiState.Special;
        StartRoutine(Decide());
    }

    private System.Collections.IEnumerator Decide()
    {
        yield return startDelay;
        while (myBrain != null && !myBrain.Dead)
        {
            Step();
            yield return null;
        }
    }

    /// <summary>One decision: follow a roof mate, head for the player across the touching containers, or wait.</summary>
    public void Step()
    {
        if (myActions == null || myWagonChild == null) return;
        var data = AiDataCrane.Instance;
        int index = myWagonChild.CurrentWagonIndex;
        targetBrain = data.GetTargetOnRoof(myWagonChild, index);
        if (targetBrain != null)
        {
            myActions.MyState = AiState.Following;
            myActions.currentTarget = targetBrain;
            return;
        }
        if (data.CranesAreClose)
        {
            var other = data.GetAnotherRoof(index);
            if (other != null && myMove?.hangoutTarget != null)
            {
                myMove.hangoutTarget.Position = other.Position;
                myActions.MyState = AiState.HangingAround;
                return;
            }
        }
        myActions.MyState = AiState.Special;
        if (rb != null) rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
    }
}
