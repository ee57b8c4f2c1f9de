/*
 * Routes rewarded-video requests to an advert service and turns its callbacks into calls on
 * whichever screens are loaded. Start picks the service, subscribes to its events and initialises
 * it. A request stores its purpose in rewardedType, prepares the asking screen and shows the
 * video; the service later answers through the rewarded or the failed callback, which know the
 * purpose only from that field. Screens are looked up at the moment of use and skipped when
 * absent, so a payout can find its screen gone. The triple score also runs two timers that do not
 * wait for any callback.
 */
using System.Collections;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

/// <summary>
/// The one wrapper round the advert service. A screen asks for a rewarded video by request number; the wrapper
/// remembers the purpose, puts the asking button into its waiting look, shows the video and, when the viewer
/// earns the reward, pays it by calling into the screen that asked. Without a video it shows the error toast.
/// Created once in the first scene and kept across scene changes.
/// </summary>
public sealed class AdManager : Behaviour, IApplicationPause
{
    /// <summary>
    /// Holds no field of its own: reads and writes go to Persistent&lt;AdManager&gt;.Instance, so
    /// the checks in Start and OnDestroy compare against that shared slot.
    /// </summary>
    public static AdManager? instance { get => Persistent<AdManager>.Instance; set => Persistent<AdManager>.Instance = value; }

    public const string IS_IT_FIRST_TIME = "IS_IT_FIRST_TIME";
    /// <summary>Key of the advert service's rewarded-video unit; supplied by the build.</summary>
    public const string AppKey = "rbhouse1";
    /// <summary>
    /// Unscaled seconds between the request and the tripling of the score in RegenerateRecords.
    /// </summary>
    public const float TripleScoreDelay = 4f;
    /// <summary>
    /// Real seconds until the leaderboard's next and thanks buttons work again. At 2 against 4,
    /// they return before the score is tripled.
    /// </summary>
    public const float TripleScoreTimeOutDelay = 2f;

    /// <summary>
    /// Purpose of the latest request. It must be set before the video is shown, because GrantReward
    /// and the failure callback choose their branch from it.
    /// </summary>
    public RewardedType rewardedType;
    /// <summary>
    /// Cleared by both request methods and set by the GiftBox, Plus500 and TripleX payouts. While
    /// it is true, the reward callback pays nothing.
    /// </summary>
    public bool isRewarded;
    public bool fromRatingPanel;
    /// <summary>
    /// The mission row that asked for a re-roll. It is kept as a reference because a type lookup
    /// could not tell which of several rows asked.
    /// </summary>
    public IMissionUI? missionUI;

    /// <summary>The advert service; the house adverts unless something else was put here before the wrapper starts.</summary>
    public IRewardedAdService? Service;

    /// <summary>
    /// Turns true only after Init has been called, so a pause arriving earlier is not passed to an
    /// uninitialised service.
    /// </summary>
    private bool started;

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;
        // Written only when the key is missing, so a value stored under it later survives the next
        // launch.
        if (!PlayerPrefs.HasKey(IS_IT_FIRST_TIME)) PlayerPrefs.SetInt(IS_IT_FIRST_TIME, 1);
    }

    protected override void Start()
    {
        // An instance that does not own the shared slot stops here, so it neither creates a
        // service nor subscribes a second set of handlers.
        if (!ReferenceEquals(instance, this)) return;
        // A service assigned beforehand wins, then a HouseAdService already on this object, and
        // only then is a new one added.
        Service ??= GetComponent<HouseAdService>() ?? GameObject.AddComponent<HouseAdService>();
        Service.ShouldTrackNetworkState(true);
        // The handlers are attached before Init, so an event raised during initialisation is not
        // missed.
        Service.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        Service.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        Service.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        Service.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        Service.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        Service.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        Service.RewardedVideoAdClickedEvent += RewardedVideoAdClickedEvent;
        Service.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        Service.Init(AppKey);
        started = true;
    }

    protected override void OnDestroy()
    {
        // Only the owner empties the slot; a destroyed duplicate must leave the surviving instance
        // registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnApplicationPause(bool paused)
    {
        if (started) Service?.OnApplicationPause(paused);
    }

    /// <summary>Purpose of a request number; null for numbers that leave the purpose as it was.</summary>
    public static RewardedType? PurposeOf(int rewardedTypeIndex) => rewardedTypeIndex switch
    {
        1 => RewardedType.GiftBox,
        2 => RewardedType.Plus500,
        3 => RewardedType.TripleX,
        4 => RewardedType.TripleScore,
        5 => RewardedType.CoinMultiplier,
        6 => RewardedType.HitPowerMultiplier,
        7 => RewardedType.WeaponClaim,
        8 => RewardedType.SkinClaim,
        9 => RewardedType.Revive,
        10 => RewardedType.GoldenBox,
        11 => RewardedType.Hero,
        12 => RewardedType.Plus100Goin,
        _ => null,
    };

    /// <summary>A request by button number.</summary>
    public void ShowRewardedVideo(int rewardedTypeIndex)
    {
        isRewarded = false;
        bool available = Service?.IsRewardedVideoAvailable() ?? false;
        // An unlisted number, such as 0 or 13, keeps the previous purpose, and a reward would then
        // be paid for that one. The purpose is stored even when no video is available.
        if (PurposeOf(rewardedTypeIndex) is { } purpose) rewardedType = purpose;
        if (available)
        {
            // The screen is prepared before the show call, so a callback raised from within that
            // call finds it already in its waiting state.
            BeforeVideo(rewardedTypeIndex);
            Service!.ShowRewardedVideo();
        }
        else
        {
            BeforeNoVideo(rewardedTypeIndex);
            ShowNoAdMessage();
        }
    }

    /// <summary>A re-roll request from a mission row.</summary>
    public void ShowRewardedVideoToReRoll(IMissionUI row)
    {
        missionUI = row;
        // This purpose has no request number, so it is set directly and the number-based
        // preparation steps are skipped.
        rewardedType = RewardedType.MissionReRoll;
        isRewarded = false;
        if (Service?.IsRewardedVideoAvailable() ?? false) Service.ShowRewardedVideo();
        else ShowNoAdMessage();
    }

    /// <summary>
    /// Puts the asking screen into its waiting state. The case numbers must stay in step with
    /// PurposeOf; 3 has no case because nothing is prepared for TripleX.
    /// </summary>
    private void BeforeVideo(int number)
    {
        switch (number)
        {
            case 1: Find<ILuckyBoxPanel>()?.DisactiveButtonContent(); break;
            case 2: Find<IPreGameUI>()?.DisactiveButtonContent(); break;
            case 4:
                var board = Find<ILeaderBoard>();
                board?.DisactiveButtonContent();
                board?.DisableInteractableNextThanksButtons();
                // Both timers start together, before the video is shown: the buttons return after
                // 2 seconds and the score triples after 4, whatever the service reports.
                StartRoutine(RegenerateRecords());
                StartRoutine(TripleScoreTimeOut());
                break;
            case 5: Find<IIncomeUpgradeButtonV2>()?.DisactiveButtonContent(); break;
            case 6: Find<IHitPowerUpgradeButtonV2>()?.DisactiveButtonContent(); break;
            // The flag tells the two claims on the same panel apart: true for the weapon, false
            // for the skin. GrantReward passes the same values back.
            case 7: Find<IPanelManager>()?.DisactiveButtonContent(true); break;
            case 8: Find<IPanelManager>()?.DisactiveButtonContent(false); break;
            case 9: Find<RevivePanel>()?.DisactiveButtonContent(); break;
            case 10: Find<IGrantPanelSetup>()?.DisactiveButtonContent(); break;
            case 11: Find<IShopItemMaps>()?.DisactiveButtonContent(); break;
            case 12: Find<IUIMagazine>()?.DisactiveButtonContent(); break;
        }
    }

    /// <summary>
    /// Only these two screens need a follow-up when there is no video: the revive offer runs its
    /// timer, and the grant panel handles the missing advert itself. Every number still gets the
    /// toast.
    /// </summary>
    private void BeforeNoVideo(int number)
    {
        switch (number)
        {
            case 9: Find<RevivePanel>()?.StartReviveTimer(); break;
            case 10: Find<IGrantPanelSetup>()?.ManageNoAd(); break;
        }
    }

    private static void ShowNoAdMessage()
    {
        var toast = MessageContainer.FindOrCreate();
        toast.SetMessage(1);
        toast.ShowMessage();
    }

    private IEnumerator RegenerateRecords()
    {
        // runs whether or not the reward arrives: the score comes from here, the reward only plays its effect
        float elapsed = 0f;
        // Adds up unscaled frame time, so a time scale of zero does not stall it. It ends on the
        // first frame that reaches the delay: with frames of 1.5 seconds the sum goes 1.5, 3, 4.5
        // and the score triples at 4.5.
        while (elapsed < TripleScoreDelay)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        // Looked up after the wait, so the board is the one present now. The panel manager's own
        // reference is preferred, with a search as fallback.
        var board = Find<IPanelManager>()?.leaderBoard ?? Find<ILeaderBoard>();
        board?.TripleScore();
    }

    private IEnumerator TripleScoreTimeOut()
    {
        yield return new WaitForSecondsRealtime(TripleScoreTimeOutDelay);
        Find<ILeaderBoard>()?.EnableNextThanksButtons();
    }

    /// <summary>Pays the reward of <see cref="rewardedType"/>.</summary>
    public void GrantReward()
    {
        // Each branch ends the waiting look where its screen has one, then pays. Missing screens
        // are skipped silently, but changes made on GameData still happen.
        switch (rewardedType)
        {
            case RewardedType.GiftBox:
            {
                var panel = Find<ILuckyBoxPanel>();
                panel?.ActiveButtonContent();
                panel?.ResetGrantHistory();
                isRewarded = true;
                break;
            }
            case RewardedType.Plus500:
            {
                var menu = Find<IPreGameUI>();
                menu?.ActiveButtonContent();
                menu?.StartIncreaseCoinsInShopScene();
                isRewarded = true;
                break;
            }
            case RewardedType.Plus100Goin:
                Find<IUIMagazine>()?.ActiveButtonContent();
                GameData.instance?.UpdateGoin(GoinCollectionVfx.AdvertGoins);
                // saved first; the fly-in only shows them arriving
                Find<GoinCollectionVfx>()?.PlayGoinCollectVfx();
                break;
            case RewardedType.TripleX:
            {
                Find<IPanelManager>()?.UpdateCurrentEarnedCoins();
                var result = Find<IResultPanelManager>();
                if (result != null) result.isRewardedAdWatched = true;
                isRewarded = true;
                break;
            }
            case RewardedType.TripleScore:
                Find<ILeaderBoard>()?.ActiveButtonContent();
                Find<ILeaderboardCollectionVFX>()?.StartPlayRewardedXPCollectVfx();
                break;
            case RewardedType.CoinMultiplier:
            {
                // The stage is advanced before either button's Upgrade call. Both buttons are
                // upgraded, though only the income button has its advert state and in-a-row count
                // reset.
                GameData.instance?.UpdateCoinStage();
                var income = Find<IIncomeUpgradeButtonV2>();
                var power = Find<IHitPowerUpgradeButtonV2>();
                if (income != null)
                {
                    income.ActiveButtonContent();
                    income.SetRVHasWatched();
                    income.ResetTimesInARowIncome();
                    income.Upgrade();
                }
                power?.Upgrade();
                if (income != null)
                {
                    income.PlayVfx();
                    // Cleared last, after the upgrade and its effect have run.
                    income.state = 0;
                }
                break;
            }
            case RewardedType.HitPowerMultiplier:
            {
                // Mirror of the coin case with the roles swapped: the hit power button gets the
                // resets and the effect, the income button only the Upgrade call.
                GameData.instance?.UpdateHitPowerStage();
                var power = Find<IHitPowerUpgradeButtonV2>();
                var income = Find<IIncomeUpgradeButtonV2>();
                if (power != null)
                {
                    power.ActiveButtonContent();
                    power.SetRVHasWatched();
                    power.ResetTimesInARowPower();
                    power.Upgrade();
                }
                income?.Upgrade();
                if (power != null)
                {
                    power.PlayVfx();
                    power.state = 0;
                }
                break;
            }
            case RewardedType.WeaponClaim:
                Find<IPanelManager>()?.ActiveButtonContent(true);
                Find<IItemClaim>()?.ClaimRandomWeapon();
                break;
            case RewardedType.SkinClaim:
                Find<IPanelManager>()?.ActiveButtonContent(false);
                Find<IItemClaim>()?.ClaimTheSkin();
                break;
            case RewardedType.Revive:
            {
                Find<ILoadingPanel>()?.DisactivePanel();
                var revive = Find<RevivePanel>();
                revive?.ActiveButtonContent();
                revive?.RevivePlayer();
                break;
            }
            case RewardedType.GoldenBox:
                Find<IGrantPanelSetup>()?.GoldenMisteryBoxHasOpened();
                Find<IPanelManager>()?.RewardGoldenMisteryBox();
                break;
            case RewardedType.MissionReRoll:
                missionUI?.OnReRollButtonClicked();
                break;
            case RewardedType.Hero:
            {
                var shop = Find<IShopItemMaps>();
                shop?.ActiveButtonContent();
                shop?.GrantHero();
                break;
            }
        }
    }

    /// <summary>Forwarded for the leaderboard's reward effect.</summary>
    public void DisableNextThanksButtons() => Find<ILeaderBoard>()?.DisableNextThanksButtons();

    // ---- service callbacks ----

    private void RewardedVideoAdRewardedEvent(string placement)
    {
        DebugLog.ShowLog("Rewarded video placement: ", placement);
        // A repeated callback after a gift box payout is ignored, because that payout set the
        // flag; the next request clears it.
        if (!isRewarded) GrantReward();
    }

    private void RewardedVideoAdShowFailedEvent(string error)
    {
        DebugLog.ShowLog("Rewarded video failed: ", error);
        // The event carries only an error text, so the purpose comes from rewardedType. For the
        // triple score the buttons are released at once instead of waiting out the timer, while
        // the tripling itself still runs.
        if (rewardedType == RewardedType.Hero) Find<IShopItemMaps>()?.ActiveButtonContent();
        else if (rewardedType == RewardedType.TripleScore) Find<ILeaderBoard>()?.EnableNextThanksButtons();
        else if (rewardedType == RewardedType.Revive)
        {
            // the world is frozen under the revive offer: left waiting, only a decline could ever end the round
            var revive = Find<RevivePanel>();
            revive?.ActiveButtonContent();
            revive?.StartReviveTimer();
        }
    }

    /// <summary>
    /// These six handlers are subscribed in Start but do nothing; the payout flow depends only on
    /// the rewarded and failed events.
    /// </summary>
    private void RewardedVideoAdOpenedEvent() { }
    private void RewardedVideoAdClosedEvent() { }
    private void RewardedVideoAdStartedEvent() { }
    private void RewardedVideoAdEndedEvent() { }
    private void RewardedVideoAdClickedEvent(string placement) { }
    private void RewardedVideoAvailabilityChangedEvent(bool available) { }

    /// <summary>The asking screen in the loaded scenes (the active scene first), or null when it is not there.</summary>
    private static T? Find<T>() where T : class => GameObject.FindObjectOfType<T>();
}
