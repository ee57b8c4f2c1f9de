using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>The catalogue's id lists that the saved-progress front needs (the catalogue implements this).</summary>
public interface ICatalogueIds
{
    IReadOnlyList<int> ExoticUniqueIds { get; }
    IReadOnlyList<int> GoldenExoticUniqueIds { get; }
    IReadOnlyList<int> GoldenWeaponsUniqueIds { get; }
    IReadOnlyList<int> GiantUniqueIds { get; }
    IReadOnlyList<int> PeopleUniqueIds { get; }
    IReadOnlyList<int> FootballUniqueIds { get; }
}

/// <summary>
/// Where the progress code reaches managers of other areas (catalogue, missions, scene loader, screens).
/// Each is set by its owner when it wakes; while one is unset the call is skipped or a neutral value is used,
/// so the progress code works in any scene and in tests.
/// </summary>
public static class ProgressLinks
{
    private static ICatalogueIds? catalogue;

    /// <summary>The item catalogue; null when none is set or its object is gone.</summary>
    public static ICatalogueIds? Catalogue
    {
        get => catalogue is Component c && !c.IsAlive() ? null : catalogue;
        set => catalogue = value;
    }

    /// <summary>Reports that a hero (exotic) skin became owned (the weekly hero-skin mission).</summary>
    public static Action? HeroSkinUnlocked;

    /// <summary>The scene loader's current level number; 0 while there is no loader.</summary>
    public static Func<int>? LoaderLevel;

    /// <summary>Shows the scene's warning message that offers a fresh start.</summary>
    public static Action? ShowNewGamePlusWarning;

    internal static bool Contains(IReadOnlyList<int>? ids, int id)
    {
        if (ids == null) return false;
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return true;
        return false;
    }
}
