namespace RagBrawl.Game.Services;

// The screens that ask for adverts, as the advert wrapper calls them. Each screen implements its interface; the
// wrapper finds the one in the loaded scenes when it needs it, and skips the step when that screen is absent.

/// <summary>The advert button look every asking screen shares: its content hidden behind a waiting mark while the advert runs.</summary>
public interface IAdButtonScreen
{
    void ActiveButtonContent();
    void DisactiveButtonContent();
}

public interface ILuckyBoxPanel : IAdButtonScreen
{
    void ResetGrantHistory();
}

public interface IPreGameUI : IAdButtonScreen
{
    void StartIncreaseCoinsInShopScene();
}

public interface ILeaderBoard : IAdButtonScreen
{
    void DisableInteractableNextThanksButtons();
    void EnableNextThanksButtons();
    void DisableNextThanksButtons();
    void TripleScore();
}

public interface IIncomeUpgradeButtonV2 : IAdButtonScreen
{
    int state { get; set; }
    void SetRVHasWatched();
    void ResetTimesInARowIncome();
    void Upgrade();
    void PlayVfx();
}

public interface IHitPowerUpgradeButtonV2 : IAdButtonScreen
{
    int state { get; set; }
    void SetRVHasWatched();
    void ResetTimesInARowPower();
    void Upgrade();
    void PlayVfx();
}

/// <summary>The leaderboard scene's manager: the two claim buttons, the tripled coins and the golden box.</summary>
public interface IPanelManager
{
    ILeaderBoard? leaderBoard { get; }
    void ActiveButtonContent(bool weaponClaim);
    void DisactiveButtonContent(bool weaponClaim);
    void UpdateCurrentEarnedCoins();
    void RewardGoldenMisteryBox();
}

public interface IItemClaim
{
    void ClaimRandomWeapon();
    void ClaimTheSkin();
}

public interface IResultPanelManager
{
    bool isRewardedAdWatched { get; set; }
}

public interface IGrantPanelSetup : IAdButtonScreen
{
    void ManageNoAd();
    void GoldenMisteryBoxHasOpened();
}

public interface IShopItemMaps : IAdButtonScreen
{
    void GrantHero();
}

public interface IUIMagazine : IAdButtonScreen { }

/// <summary>A mission row that can be re-rolled for an advert.</summary>
public interface IMissionUI
{
    void OnReRollButtonClicked();
}

/// <summary>The waiting overlay of the scene loader.</summary>
public interface ILoadingPanel
{
    void DisactivePanel();
}

public interface ILeaderboardCollectionVFX
{
    void StartPlayRewardedXPCollectVfx();
}
