using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// The airliner as its opponents see it: which area (a wing or the fuselage) every character stands in, and the
/// spring on each wing that leads back up to the fuselage.
/// </summary>
public sealed class AiDataAirbus : Behaviour
{
    public readonly List<AirbusChild> airBusChildren = new();
    public AirbusChild? PlayerAirbusChild;
    public Transform? rightWingSpring;
    public Transform? leftWingSpring;

    private Action<Brain>? takePlayer;

    protected override void Awake()
    {
        var found = GameObject.FindObjectsOfType<AirbusChild>();
        for (int i = 0; i < found.Count; i++) airBusChildren.Add(found[i]);
        PlayerAirbusChild ??= GameObject.FindObjectOfType<PlayerBrain>()?.GetComponent<AirbusChild>();
    }

    protected override void Start()
    {
        takePlayer = TakePlayer;
        GameEvents.Instance.PlayerReviveEvent += takePlayer;
    }

    /// <summary>Watches <paramref name="player"/> from now on (the revived clone after a revive).</summary>
    public void TakePlayer(Brain player)
    {
        var child = player.GetComponent<AirbusChild>();
        if (child == null) return;
        PlayerAirbusChild = child;
        if (!airBusChildren.Contains(child)) airBusChildren.Add(child);
    }

    public bool OnSameArea(AirbusChild airbusChild) => PlayerAirbusChild != null && airbusChild.Area == PlayerAirbusChild.Area;

    /// <summary>Where an opponent in <paramref name="area"/> heads for the player: its wing's spring, or from the middle the player.</summary>
    public Vector3 GetSpringTarget(AirBusArea.airbusArea area) => area switch
    {
        AirBusArea.airbusArea.left when leftWingSpring != null => leftWingSpring.Position,
        AirBusArea.airbusArea.right when rightWingSpring != null => rightWingSpring.Position,
        _ => PlayerPosition,
    };

    private Vector3 PlayerPosition =>
        (PlayerAirbusChild?.Transform ?? AiManager.InstanceOrNull?._playerBrain?.Transform)?.Position ?? Transform.Position;
}
