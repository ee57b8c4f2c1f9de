namespace RagBrawl.Game.Services;

/// <summary>
/// The advert service as the wrapper sees it: availability, showing, and the callbacks of one showing.
/// The shipped build plays house adverts (<see cref="HouseAdService"/>); a mediation network would sit here too.
/// </summary>
public interface IRewardedAdService
{
    void ShouldTrackNetworkState(bool track);
    void Init(string appKey);
    void OnApplicationPause(bool paused);
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    /// <summary>The viewer earned the reward; carries the placement name.</summary>
    event Action<string>? RewardedVideoAdRewardedEvent;
    /// <summary>The video could not be shown; carries the error.</summary>
    event Action<string>? RewardedVideoAdShowFailedEvent;
    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action<string>? RewardedVideoAdClickedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
}
