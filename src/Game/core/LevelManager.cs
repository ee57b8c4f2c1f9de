using BrixUtility;

namespace RagBrawl.Game;

/// <summary>The level's character tuning shared by every brain.</summary>
public sealed class LevelData
{
    public int CharPuppetHealth = 350;
    public float GrabInterval = 0.5f;
    public float AutoRegenDelay = 3.5f;
}

/// <summary>The level's scene manager; holds the character tuning of the round.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public LevelData Data = new();
}
