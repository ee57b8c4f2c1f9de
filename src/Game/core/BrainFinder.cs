using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>Which brain owns a collider, and the brains still in play this round.</summary>
public sealed class BrainFinder : Singleton<BrainFinder>
{
    public const string CharacterRootTag = "CharacteRoot";
    public const string HelperTag = "BrainFindHelper";
    public const string CHAR_ROOT = CharacterRootTag;
    public const string FIND_HELPER = HelperTag;
    public const int MaxHelperDepth = 30;

    public readonly List<Brain> availableRoundBrains = new();

    /// <summary>The player's brain found at wake-up; a revive does not change it.</summary>
    public Brain? playerBrain;

    private Brain[] others = Array.Empty<Brain>();

    public List<Brain> AvailableBrains => availableRoundBrains;

    protected override void Awake()
    {
        base.Awake();
        var brains = GameObject.FindObjectsOfType<Brain>();
        for (int i = 0; i < brains.Count; i++) AddBrain(brains[i]);
        playerBrain = GameObject.FindObjectOfType<PlayerBrain>();
    }

    public void AddBrain(Brain brain)
    {
        if (!availableRoundBrains.Contains(brain)) availableRoundBrains.Add(brain);
    }

    public void RemoveBrainFromGame(Brain deadBrain)
    {
        AiManager.InstanceOrNull?.CheckThisDeadBrain(deadBrain);
        availableRoundBrains.Remove(deadBrain);
    }

    public Brain? GetPlayerBrain() => playerBrain;

    /// <summary>The brains in play other than <paramref name="exception"/>. The array is reused by the next call.</summary>
    public Brain[] FindOtherBrains(Brain? exception)
    {
        int n = 0;
        for (int i = 0; i < availableRoundBrains.Count; i++) if (availableRoundBrains[i] != exception) n++;
        if (others.Length != n) others = new Brain[n];
        int k = 0;
        for (int i = 0; i < availableRoundBrains.Count; i++)
            if (availableRoundBrains[i] != exception) others[k++] = availableRoundBrains[i];
        return others;
    }

    /// <summary>A uniformly drawn brain in play other than <paramref name="exception"/>; none once the round is over.</summary>
    public Brain? FindTargetBrain(Brain? exception)
    {
        if (GameEvents.Instance.RoundIsOver) return null;
        bool any = false;
        for (int i = 0; i < availableRoundBrains.Count; i++) if (availableRoundBrains[i] != exception) { any = true; break; }
        if (!any) return null;
        Brain drawn;
        do drawn = availableRoundBrains[GameRandom.Range(0, availableRoundBrains.Count)];
        while (drawn == exception);
        return drawn;
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    /// <summary>The first brain among the children of the root object of <paramref name="other"/>.</summary>
    public static Brain? FindBrainByRoot(Transform other) => RootOf(other).GetComponentInChildren<Brain>(true);

    public static bool HasBrain(Transform other) => FindBrainByRoot(other) != null;

    /// <summary>
    /// The brain owning <paramref name="other"/>: through a root tagged as a character root, else through the
    /// nearest ancestor (at most 30 up) tagged as a find helper, whose parent holds the brain among its children.
    /// A character whose root sits under another object is still found by its own root's tag on the way up.
    /// </summary>
    public static Brain? FindBrain(Transform? other)
    {
        if (other == null) return null;
        var root = RootOf(other);
        if (root.CompareTag(CharacterRootTag)) return root.GetComponentInChildren<Brain>(true);
        if (other.Parent == null) return null;
        var t = other;
        for (int depth = 0; depth <= MaxHelperDepth && t != null; depth++, t = t.Parent)
        {
            var own = t.GetComponent<Brain>();
            if (own != null) return own;
            if (t.CompareTag(HelperTag))
                return (t.Parent ?? t).GetComponentInChildren<Brain>(true);
            if (t.CompareTag(CharacterRootTag)) return t.GetComponentInChildren<Brain>(true);
        }
        return null;
    }

    public static Brain? FindBrain(GameObject? obj) => obj == null ? null : FindBrain(obj.Transform);

    public static Brain? FindBrain(Component? component) => component == null ? null : FindBrain(component.Transform);

    /// <summary>The grab handle body of the character that owns <paramref name="obj"/>.</summary>
    public static Rigidbody? FindHandle(GameObject? obj)
    {
        var brain = FindBrain(obj);
        if (brain == null) return null;
        return brain.Root.GetComponentInChildren<GrabHandleFinder>(true)?.GetComponent<Rigidbody>();
    }
}
