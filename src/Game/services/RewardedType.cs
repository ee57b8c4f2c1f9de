namespace RagBrawl.Game.Services;

/// <summary>What a rewarded advert pays for. Request numbers of <see cref="AdManager.ShowRewardedVideo"/> differ for two of them.</summary>
public enum RewardedType
{
    GiftBox = 0,
    Plus500 = 1,
    Plus100Goin = 2,
    TripleX = 3,
    TripleScore = 4,
    CoinMultiplier = 5,
    HitPowerMultiplier = 6,
    WeaponClaim = 7,
    SkinClaim = 8,
    Revive = 9,
    GoldenBox = 10,
    MissionReRoll = 11,
    Hero = 12,
}
