using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>Names and widths of the outline thinning shared by shop items and dressed characters.</summary>
public static class Outline
{
    public const string WidthProperty = "_OtlWidth";
    public const float ThinWidth = 0.3f;
    public const float HeadWidth = 6f;

    /// <summary>The hat and cape of the wizard hero: they take the thin outline on the catalogue's shop items.</summary>
    public static readonly string[] ShopThinMeshes = ["WizardHat", "WizardCape"];

    /// <summary>The outline remover's list, for dressed characters and shop models alike: the spiky hair of another hero joins them.</summary>
    public static readonly string[] RemoverThinMeshes = ["WizardHat", "WizardCape", "SpikyHair"];

    /// <summary>The width a renderer gets, or 0 when it keeps its outline.</summary>
    public static float WidthFor(GameObject rendererObject, string[] thinMeshes)
    {
        var name = rendererObject.Name;
        if (Array.IndexOf(thinMeshes, name) >= 0) return ThinWidth;
        var parent = rendererObject.Transform.Parent;
        if (parent != null && parent.GameObject.Name.Contains("Head", StringComparison.Ordinal)
            && !name.Contains("beard", StringComparison.Ordinal))
            return HeadWidth;
        return 0f;
    }
}
