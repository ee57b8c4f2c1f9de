using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// The train level's roofs as the opponents see them: where the player stands, and the spring on each roof that
/// leads on to the next one.
/// </summary>
public sealed class AiDataTrain : Singleton<AiDataTrain>
{
    public Transform?[] Springs = Array.Empty<Transform?>();
    public readonly Dictionary<int, Transform> springToRoofIndexDictionary = new();
    public WagonChild? playerWagonChild;

    protected override void Awake()
    {
        base.Awake();
        springToRoofIndexDictionary.Clear();
        for (int i = 0; i < Springs.Length; i++)
            if (Springs[i] != null) springToRoofIndexDictionary[i] = Springs[i]!;
    }

    protected override void Start()
    {
        TakePlayer(GameEvents.Instance.playerBrain);
        GameEvents.Instance.PlayerReviveEvent += TakePlayer;
    }

    private void TakePlayer(Brain? player)
    {
        var child = player?.GetComponent<WagonChild>();
        if (child != null) playerWagonChild = child;
    }

    private int PlayerIndex => playerWagonChild != null ? playerWagonChild.CurrentWagonIndex : 0;

    /// <summary>True when roof <paramref name="wagonIndex"/> lies ahead of the player's.</summary>
    public bool IsAiAheadOfPlayer(int wagonIndex) => PlayerIndex < wagonIndex;

    public bool IsAiOnSameRoof(int wagonIndex) => wagonIndex == PlayerIndex;

    /// <summary>The spring leaving roof <paramref name="currentWagonIndex"/>; none on a roof without one.</summary>
    public Transform? GetRoofSpring(int currentWagonIndex) =>
        springToRoofIndexDictionary.TryGetValue(currentWagonIndex, out var spring) ? spring : null;
}
