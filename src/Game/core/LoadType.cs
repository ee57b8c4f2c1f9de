namespace RagBrawl.Game;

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

/// <summary>The leaderboard scene's panel switches the loader calls behind its cover; the scene's manager implements it.</summary>
public interface ILoaderPanels
{
    void LoadWeaponClaimPopup();
    void LoadSkinClaimPopup();
    void LoadHeroSkinClaimPopup();
    void LoadRatingPanel();
    void ActiveEligiblePanel();
}
