using BrixUtility;

namespace RagBrawl.Game;

/// <summary>Hands out weapons during a round; knows whether one is lying in the level.</summary>
public sealed class ItemGenerator : Singleton<ItemGenerator>
{
    public bool weaponIsInGame;
}
