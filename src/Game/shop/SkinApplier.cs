using BrixUtility;

namespace RagBrawl.Game;

/// <summary>Dresses the characters of a scene; knows whether the scene is a menu (home, shop, pop-ups) rather than a level.</summary>
public sealed class SkinApplier : Singleton<SkinApplier>
{
    public bool InMenu;
}
