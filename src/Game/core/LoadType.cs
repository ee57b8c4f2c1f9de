namespace RagBrawl.Game.Core;

/// <summary>What the loader does when the cover has closed.</summary>
public enum LoadType
{
    Scene = 0,
    WeaponPanel = 1,
    SkinPanel = 2,
    HeroSkinPanel = 3,
    RatingPanel = 4,
    AD = 5,
    RatingAd = 6,
}
