using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>Which brain owns a collider, and the brains still in play this round.</summary>
public sealed class BrainFinder : Singleton<BrainFinder>
{
    public const string CharacterRootTag = "CharacteRoot";
    public const string HelperTag = "BrainFindHelper";

    public readonly List<Brain> availableRoundBrains = new();

    public void AddBrain(Brain brain)
    {
        if (!availableRoundBrains.Contains(brain)) availableRoundBrains.Add(brain);
    }

    public void RemoveBrainFromGame(Brain brain) => availableRoundBrains.Remove(brain);

    /// <summary>
    /// The brain owning <paramref name="obj"/>: the first brain on it or an ancestor; an ancestor tagged as a
    /// character root or a find helper answers with the brain among its children.
    /// </summary>
    public static Brain? FindBrain(GameObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var brain = t.GetComponent<Brain>();
            if (brain != null) return brain;
            if (t.CompareTag(CharacterRootTag) || t.CompareTag(HelperTag))
            {
                brain = t.GetComponentInChildren<Brain>(true);
                if (brain != null) return brain;
            }
        }
        return null;
    }

    public static Brain? FindBrain(Component? component) => component == null ? null : FindBrain(component.GameObject);

    /// <summary>The grab handle body of the character that owns <paramref name="obj"/>.</summary>
    public static Rigidbody? FindHandle(GameObject? obj)
    {
        var brain = FindBrain(obj);
        if (brain == null) return null;
        var root = brain.Transform.Parent ?? brain.Transform;
        return root.GetComponentInChildren<GrabHandleFinder>(true)?.GetComponent<Rigidbody>();
    }
}
