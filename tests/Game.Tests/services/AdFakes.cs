/*
 * Test doubles for the advert flow: a service whose outcome the test decides, and screens that
 * write down the calls they get. A test asks for a video, the fake service counts the showing and
 * then waits, and the test raises the reward or the failure by hand. The calls that follow from
 * the code under test land in one static list in the order made, so a test can compare whole
 * sequences across several screens. That list outlives a scene, so it has to be cleared between
 * tests.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Tests.services;

/// <summary>An advert service the test drives: availability, showings, and the callbacks when the test says.</summary>
internal sealed class FakeAdService : IRewardedAdService
{
    /// <summary>
    /// True from the start, so a test has to set it to false to reach the path without a video.
    /// </summary>
    public bool Available = true;
    /// <summary>
    /// Goes up once per ShowRewardedVideo call, whatever outcome follows.
    /// </summary>
    public int Shown;
    /// <summary>
    /// Stays null until Init is called, which lets a test tell a started service from an untouched
    /// one.
    /// </summary>
    public string? AppKey;
    public bool Tracking;
    /// <summary>
    /// Null means no pause call has come in yet, which a plain bool could not tell from a call with
    /// false.
    /// </summary>
    public bool? Paused;

    public event Action<string>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdShowFailedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<string>? RewardedVideoAdClickedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    public void ShouldTrackNetworkState(bool track) => Tracking = track;
    public void Init(string appKey) => AppKey = appKey;
    public void OnApplicationPause(bool paused) => Paused = paused;
    public bool IsRewardedVideoAvailable() => Available;
    /// <summary>
    /// Raises no event: the showing stays open until the test calls Reward or Fail, and calling
    /// Reward twice after one showing imitates a service that repeats its callback.
    /// </summary>
    public void ShowRewardedVideo() => Shown++;

    public void Reward() => RewardedVideoAdRewardedEvent?.Invoke("test");
    public void Fail() => RewardedVideoAdShowFailedEvent?.Invoke("test failure");

    /// <summary>
    /// Raises the six events that carry neither a reward nor a failure, with closing last, so a
    /// test can check that they pay nothing extra. Availability is reported as false here, while
    /// the Available field keeps its value.
    /// </summary>
    public void RaiseTheRest()
    {
        RewardedVideoAdOpenedEvent?.Invoke();
        RewardedVideoAdStartedEvent?.Invoke();
        RewardedVideoAdEndedEvent?.Invoke();
        RewardedVideoAdClickedEvent?.Invoke("test");
        RewardedVideoAvailabilityChangedEvent?.Invoke(false);
        RewardedVideoAdClosedEvent?.Invoke();
    }
}

/// <summary>A stand-in for a screen that asks for adverts: it writes each call down as "Screen.Operation" in one shared log.</summary>
internal abstract class FakeScreen : Behaviour, IAdButtonScreen
{
    /// <summary>
    /// Static, so the screens share one list and calls to different screens keep their order
    /// relative to each other.
    /// </summary>
    public static readonly List<string> Log = new();
    protected abstract string Screen { get; }
    /// <summary>
    /// For example, Upgrade on FakeIncome becomes "IncomeUpgradeButtonV2.Upgrade". The expected
    /// strings in the tests must match this form exactly.
    /// </summary>
    protected void Note(string operation) => Log.Add(Screen + "." + operation);
    public void ActiveButtonContent() => Note("ActiveButtonContent");
    public void DisactiveButtonContent() => Note("DisactiveButtonContent");

    /// <summary>
    /// Counts exact matches of the whole entry, screen name included, so
    /// "IncomeUpgradeButtonV2.Upgrade" does not count an Upgrade on the hit power button.
    /// </summary>
    public static int Count(string call) { int n = 0; foreach (var c in Log) if (c == call) n++; return n; }

    /// <summary>One of each on a new object in the active scene.</summary>
    public static GameObject AddAll()
    {
        // The screens sit together on one object, and FakePanelManager relies on this to find its
        // leader board with GetComponent.
        var go = new GameObject("FakeScreens");
        go.AddComponent<FakeLuckyBox>(); go.AddComponent<FakePreGame>(); go.AddComponent<FakeLeaderBoard>();
        go.AddComponent<FakeIncome>(); go.AddComponent<FakePower>(); go.AddComponent<FakePanelManager>();
        go.AddComponent<FakeItemClaim>(); go.AddComponent<FakeResultPanel>(); go.AddComponent<FakeGrantPanel>();
        go.AddComponent<FakeShopItemMaps>(); go.AddComponent<FakeMagazine>(); go.AddComponent<FakeLoadingPanel>();
        go.AddComponent<FakeCollectionVfx>();
        return go;
    }
}

internal sealed class FakeLuckyBox : FakeScreen, ILuckyBoxPanel
{
    protected override string Screen => "LuckyBoxPanel";
    public void ResetGrantHistory() => Note("ResetGrantHistory");
}

internal sealed class FakePreGame : FakeScreen, IPreGameUI
{
    protected override string Screen => "PreGameUI";
    public void StartIncreaseCoinsInShopScene() => Note("StartIncreaseCoinsInShopScene");
}

internal sealed class FakeLeaderBoard : FakeScreen, ILeaderBoard
{
    protected override string Screen => "LeaderBoard";
    public void DisableInteractableNextThanksButtons() => Note("DisableInteractableNextThanksButtons");
    public void EnableNextThanksButtons() => Note("EnableNextThanksButtons");
    public void DisableNextThanksButtons() => Note("DisableNextThanksButtons");
    public void TripleScore() => Note("TripleScore");
}

internal sealed class FakeIncome : FakeScreen, IIncomeUpgradeButtonV2
{
    protected override string Screen => "IncomeUpgradeButtonV2";
    /// <summary>
    /// Starts at 1 and no method here changes it, so a 0 read later was written by the code under
    /// test.
    /// </summary>
    public int state { get; set; } = 1;
    public void SetRVHasWatched() => Note("SetRVHasWatched");
    public void ResetTimesInARowIncome() => Note("ResetTimesInARowIncome");
    /// <summary>
    /// Only notes the call and touches no game data, so a change of stage seen by a test comes from
    /// outside this fake.
    /// </summary>
    public void Upgrade() => Note("Upgrade");
    public void PlayVfx() => Note("PlayVfx");
}

internal sealed class FakePower : FakeScreen, IHitPowerUpgradeButtonV2
{
    protected override string Screen => "HitPowerUpgradeButtonV2";
    public int state { get; set; } = 1;
    public void SetRVHasWatched() => Note("SetRVHasWatched");
    public void ResetTimesInARowPower() => Note("ResetTimesInARowPower");
    public void Upgrade() => Note("Upgrade");
    public void PlayVfx() => Note("PlayVfx");
}

internal sealed class FakePanelManager : FakeScreen, IPanelManager
{
    protected override string Screen => "PanelManager";
    /// <summary>
    /// Looks on its own object at each read, and gives null if no FakeLeaderBoard was added there.
    /// </summary>
    public ILeaderBoard? leaderBoard => GetComponent<FakeLeaderBoard>();
    /// <summary>
    /// An overload beside the inherited method without arguments. The suffix in the log tells the
    /// weapon button from the skin button, and both from the plain call.
    /// </summary>
    public void ActiveButtonContent(bool weaponClaim) => Note(weaponClaim ? "ActiveButtonContent(weapon)" : "ActiveButtonContent(skin)");
    public void DisactiveButtonContent(bool weaponClaim) => Note(weaponClaim ? "DisactiveButtonContent(weapon)" : "DisactiveButtonContent(skin)");
    public void UpdateCurrentEarnedCoins() => Note("UpdateCurrentEarnedCoins");
    public void RewardGoldenMisteryBox() => Note("RewardGoldenMisteryBox");
}

internal sealed class FakeItemClaim : FakeScreen, IItemClaim
{
    protected override string Screen => "ItemClaim";
    public void ClaimRandomWeapon() => Note("ClaimRandomWeapon");
    public void ClaimTheSkin() => Note("ClaimTheSkin");
}

internal sealed class FakeResultPanel : FakeScreen, IResultPanelManager
{
    protected override string Screen => "ResultPanelManager";
    /// <summary>
    /// Not logged: a test reads the flag itself after the reward.
    /// </summary>
    public bool isRewardedAdWatched { get; set; }
}

internal sealed class FakeGrantPanel : FakeScreen, IGrantPanelSetup
{
    protected override string Screen => "GrantPanelSetup";
    public void ManageNoAd() => Note("ManageNoAd");
    public void GoldenMisteryBoxHasOpened() => Note("GoldenMisteryBoxHasOpened");
}

internal sealed class FakeShopItemMaps : FakeScreen, IShopItemMaps
{
    protected override string Screen => "ShopItemMaps";
    public void GrantHero() => Note("GrantHero");
}

internal sealed class FakeMagazine : FakeScreen, IUIMagazine
{
    protected override string Screen => "UIMagazine";
}

internal sealed class FakeLoadingPanel : FakeScreen, ILoadingPanel
{
    protected override string Screen => "LoadingPanel";
    public void DisactivePanel() => Note("DisactivePanel");
}

internal sealed class FakeCollectionVfx : FakeScreen, ILeaderboardCollectionVFX
{
    protected override string Screen => "LeaderboardCollectionVFX";
    public void StartPlayRewardedXPCollectVfx() => Note("StartPlayRewardedXPCollectVfx");
}

/// <summary>
/// Not a FakeScreen and so absent from the shared log; a re-roll shows up in this row's own
/// counter, which ties the payment to the row that asked.
/// </summary>
internal sealed class FakeMissionRow : IMissionUI
{
    public int ReRolls;
    public void OnReRollButtonClicked() => ReRolls++;
}
