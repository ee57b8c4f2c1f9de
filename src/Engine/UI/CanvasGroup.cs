namespace RagBrawl.Engine.UI;

/// <summary>
/// Fades a whole branch of the canvas and switches its input: <see cref="Alpha"/> multiplies down the
/// branch, <see cref="Interactable"/> false makes its buttons and fields inert, and
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through the branch to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = MathUtil.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true the groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Walks the groups from <paramref name="node"/> up: are they all interactable?</summary>
    internal static bool AllowsInteraction(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
