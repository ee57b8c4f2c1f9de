/*
 * Checks the advert wrapper from request to reward, with a fake service and fake screens around
 * it. AdBed loads a level holding the game data, the wrapper and, if wanted, the screens, and
 * empties the shared call log at both ends. A test then asks for a video by number, fires the
 * service's callback itself, and compares the log, the game data or the service's counters with
 * what it expects. Delays are tested by stepping frames, so no test waits on the clock.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Tests.services;

/// <summary>A level scene with the advert wrapper over a service the test drives, and every asking screen faked.</summary>
internal sealed class AdBed : IDisposable
{
    public readonly ServiceBed Bed = new();
    public readonly FakeAdService Service = new();
    /// <summary>
    /// Filled in by the setup callback during Load, so tests can use it as soon as the constructor
    /// returns.
    /// </summary>
    public AdManager Ads = null!;

    /// <summary>
    /// With screens false the fakes are left out. A service passed in replaces the fake one, and
    /// then the Service field stays unconnected and its counters do not move.
    /// </summary>
    public AdBed(bool screens = true, IRewardedAdService? service = null)
    {
        // Cleared before loading, so a call made to a screen during the load would show up in the
        // first comparison.
        FakeScreen.Log.Clear();
        Bed.Load(1, "Level_1_Hospital", _ =>
        {
            new GameObject(nameof(GameData)).AddComponent<GameData>();
            var go = new GameObject(nameof(AdManager));
            Ads = go.AddComponent<AdManager>();
            Ads.Service = service ?? Service;
            if (screens) FakeScreen.AddAll();
        });
    }

    public Runtime Runtime => Bed.Runtime;

    public void Dispose()
    {
        // The scene goes first and the log second, so calls noted during teardown do not reach the
        // next test.
        Bed.Dispose();
        FakeScreen.Log.Clear();
    }
}

public class AdManagerTests
{
    /// <summary>
    /// Columns: request number, the purpose it sets, the calls expected at the request, the calls
    /// expected at the reward. Both lists are compared in order. Number 5, for example, upgrades
    /// income and then hit power, while 6 does it the other way round.
    /// </summary>
    public static TheoryData<int, RewardedType, string[], string[]> RequestTable => new()
    {
        { 1, RewardedType.GiftBox, ["LuckyBoxPanel.DisactiveButtonContent"], ["LuckyBoxPanel.ActiveButtonContent", "LuckyBoxPanel.ResetGrantHistory"] },
        { 2, RewardedType.Plus500, ["PreGameUI.DisactiveButtonContent"], ["PreGameUI.ActiveButtonContent", "PreGameUI.StartIncreaseCoinsInShopScene"] },
        { 3, RewardedType.TripleX, [], ["PanelManager.UpdateCurrentEarnedCoins"] },
        { 4, RewardedType.TripleScore, ["LeaderBoard.DisactiveButtonContent", "LeaderBoard.DisableInteractableNextThanksButtons"],
            ["LeaderBoard.ActiveButtonContent", "LeaderboardCollectionVFX.StartPlayRewardedXPCollectVfx"] },
        { 5, RewardedType.CoinMultiplier, ["IncomeUpgradeButtonV2.DisactiveButtonContent"],
            ["IncomeUpgradeButtonV2.ActiveButtonContent", "IncomeUpgradeButtonV2.SetRVHasWatched", "IncomeUpgradeButtonV2.ResetTimesInARowIncome",
             "IncomeUpgradeButtonV2.Upgrade", "HitPowerUpgradeButtonV2.Upgrade", "IncomeUpgradeButtonV2.PlayVfx"] },
        { 6, RewardedType.HitPowerMultiplier, ["HitPowerUpgradeButtonV2.DisactiveButtonContent"],
            ["HitPowerUpgradeButtonV2.ActiveButtonContent", "HitPowerUpgradeButtonV2.SetRVHasWatched", "HitPowerUpgradeButtonV2.ResetTimesInARowPower",
             "HitPowerUpgradeButtonV2.Upgrade", "IncomeUpgradeButtonV2.Upgrade", "HitPowerUpgradeButtonV2.PlayVfx"] },
        { 7, RewardedType.WeaponClaim, ["PanelManager.DisactiveButtonContent(weapon)"], ["PanelManager.ActiveButtonContent(weapon)", "ItemClaim.ClaimRandomWeapon"] },
        { 8, RewardedType.SkinClaim, ["PanelManager.DisactiveButtonContent(skin)"], ["PanelManager.ActiveButtonContent(skin)", "ItemClaim.ClaimTheSkin"] },
        // no revive panel in this scene: its steps are skipped, the waiting overlay still closes
        { 9, RewardedType.Revive, [], ["LoadingPanel.DisactivePanel"] },
        { 10, RewardedType.GoldenBox, ["GrantPanelSetup.DisactiveButtonContent"], ["GrantPanelSetup.GoldenMisteryBoxHasOpened", "PanelManager.RewardGoldenMisteryBox"] },
        { 11, RewardedType.Hero, ["ShopItemMaps.DisactiveButtonContent"], ["ShopItemMaps.ActiveButtonContent", "ShopItemMaps.GrantHero"] },
        { 12, RewardedType.Plus100Goin, ["UIMagazine.DisactiveButtonContent"], ["UIMagazine.ActiveButtonContent"] },
    };

    [Theory]
    [MemberData(nameof(RequestTable))]
    public void Each_request_number_sets_its_purpose_readies_its_button_and_pays_its_reward(int number, RewardedType purpose, string[] before, string[] reward)
    {
        using var bed = new AdBed();
        bed.Ads.ShowRewardedVideo(number);
        Assert.Equal(purpose, bed.Ads.rewardedType);
        Assert.Equal(1, bed.Service.Shown);
        // Equal as a sequence: an extra call, a missing one or a changed order fails the row.
        Assert.Equal(before, FakeScreen.Log);

        // Emptied so that the second comparison sees the reward's calls alone.
        FakeScreen.Log.Clear();
        bed.Service.Reward();
        Assert.Equal(reward, FakeScreen.Log);
        // A step skipped for want of its panel, as in the Revive row, must not show up as an
        // exception either.
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void Plus100Goin_adds_a_hundred_goins_each_time_it_is_earned()
    {
        using var bed = new AdBed();
        // Read beforehand because the test is about the gain: two rewards of 100 make start + 200,
        // whatever the balance was.
        int start = GameData.instance!.GetGoin();
        bed.Ads.ShowRewardedVideo(12);
        bed.Service.Reward();
        bed.Ads.ShowRewardedVideo(12);
        bed.Service.Reward();
        Assert.Equal(start + 200, GameData.instance.GetGoin());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-1)]
    public void Numbers_outside_the_table_keep_the_purpose_and_still_show_a_video(int number)
    {
        using var bed = new AdBed();
        // Sets a known purpose first, so the check below can show that the second request left
        // Hero in place.
        bed.Ads.ShowRewardedVideo(11);
        bed.Ads.ShowRewardedVideo(number);
        Assert.Equal(RewardedType.Hero, bed.Ads.rewardedType);
        Assert.Equal(2, bed.Service.Shown);
    }

    [Fact]
    public void A_guarded_reward_is_paid_once_per_showing_and_an_unguarded_one_per_callback()
    {
        using var bed = new AdBed();
        bed.Ads.ShowRewardedVideo(3);
        bed.Service.Reward();
        // A second callback with no new request between: the count must stay at 1.
        bed.Service.Reward();
        Assert.Equal(1, FakeScreen.Count("PanelManager.UpdateCurrentEarnedCoins"));
        Assert.True(GameObject.FindObjectOfType<FakeResultPanel>()!.isRewardedAdWatched);

        // a new request arms the guard again
        bed.Ads.ShowRewardedVideo(3);
        bed.Service.Reward();
        Assert.Equal(2, FakeScreen.Count("PanelManager.UpdateCurrentEarnedCoins"));

        // Number 5 is the unguarded case: one showing and two callbacks must raise the stage by 2
        // and call the income Upgrade twice.
        int stage = GameData.instance!.GetCoinStage();
        bed.Ads.ShowRewardedVideo(5);
        bed.Service.Reward();
        bed.Service.Reward();
        Assert.Equal(stage + 2, GameData.instance.GetCoinStage());
        Assert.Equal(2, FakeScreen.Count("IncomeUpgradeButtonV2.Upgrade"));
        Assert.Equal(0, GameObject.FindObjectOfType<FakeIncome>()!.state);
    }

    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(10, new[] { "GrantPanelSetup.ManageNoAd" })]
    [InlineData(11, new string[0])]
    public void Without_a_video_the_toast_slides_in_and_the_button_keeps_its_look(int number, string[] noVideoSteps)
    {
        using var bed = new AdBed();
        bed.Service.Available = false;
        bed.Ads.ShowRewardedVideo(number);
        // No DisactiveButtonContent may appear in the log, so the button is not changed for a
        // video that cannot start. Number 10 makes its one ManageNoAd call instead.
        Assert.Equal(noVideoSteps, FakeScreen.Log);
        Assert.Equal(0, bed.Service.Shown);

        var toast = GameObject.FindObjectOfType<MessageContainer>()!;
        Assert.Equal(MessageContainer.errorMessage, toast.messageText!.Value);
        Assert.Equal("Sorry !\n There was a problem loading advertisement.", MessageContainer.errorMessage);
        // Taken before any frame is stepped, as the reference for the slide. After 40 frames the
        // toast must rest SlideDistance below it, to one decimal.
        float home = toast.defaultY;
        bed.Runtime.StepFrames(40);
        Assert.Equal(home - MessageContainer.SlideDistance, toast.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_triple_score_lands_after_four_real_seconds_even_when_the_video_fails()
    {
        using var bed = new AdBed();
        // Game time stands still from here on, so the delayed steps below can come about only if
        // they are timed by real time.
        bed.Runtime.Time.TimeScale = 0f;
        bed.Ads.ShowRewardedVideo(4);
        bed.Service.Fail();
        // This first call comes from the failure at once; the second, checked below, comes from
        // the timer.
        Assert.Equal(1, FakeScreen.Count("LeaderBoard.EnableNextThanksButtons"));

        bed.Runtime.StepFrames(118);   // just under 2 s
        Assert.Equal(1, FakeScreen.Count("LeaderBoard.EnableNextThanksButtons"));
        // 118 + 4 = 122 frames, about 2.03 s at 60 frames a second, so the checks on either side
        // close in on the two-second mark.
        bed.Runtime.StepFrames(4);
        Assert.Equal(2, FakeScreen.Count("LeaderBoard.EnableNextThanksButtons"));

        bed.Runtime.StepFrames(114);   // 3.93 s
        Assert.Equal(0, FakeScreen.Count("LeaderBoard.TripleScore"));
        // 122 + 114 + 8 = 244 frames, about 4.07 s, just past the four-second mark.
        bed.Runtime.StepFrames(8);
        Assert.Equal(1, FakeScreen.Count("LeaderBoard.TripleScore"));
        // Five more seconds show that the score is not tripled again.
        bed.Runtime.StepFrames(300);
        Assert.Equal(1, FakeScreen.Count("LeaderBoard.TripleScore"));
    }

    [Theory]
    [InlineData(11, "ShopItemMaps.ActiveButtonContent")]
    [InlineData(4, "LeaderBoard.EnableNextThanksButtons")]
    [InlineData(12, null)]
    [InlineData(7, null)]
    public void A_failed_showing_restores_only_the_hero_and_triple_score_buttons(int number, string? restored)
    {
        using var bed = new AdBed();
        bed.Ads.ShowRewardedVideo(number);
        // Drops the calls made by the request, leaving what the failure alone causes.
        FakeScreen.Log.Clear();
        bed.Service.Fail();
        // A null in the data means that the failure must leave the log empty.
        Assert.Equal(restored == null ? [] : new[] { restored }, FakeScreen.Log);
    }

    [Fact]
    public void A_mission_re_roll_pays_the_row_that_asked()
    {
        using var bed = new AdBed();
        var row = new FakeMissionRow();
        bed.Ads.ShowRewardedVideoToReRoll(row);
        Assert.Equal(RewardedType.MissionReRoll, bed.Ads.rewardedType);
        Assert.Same(row, bed.Ads.missionUI);
        bed.Service.Reward();
        // The opened, closed and other events follow the reward here and must not pay the row a
        // second time.
        bed.Service.RaiseTheRest();
        Assert.Equal(1, row.ReRolls);
        Assert.Empty(FakeScreen.Log);
    }

    [Fact]
    public void The_wrapper_starts_its_service_keeps_one_copy_and_marks_the_first_run()
    {
        using var bed = new AdBed();
        Assert.Equal(AdManager.AppKey, bed.Service.AppKey);
        Assert.Equal(8, AdManager.AppKey.Length);
        Assert.True(bed.Service.Tracking);
        Assert.Equal(1, PlayerPrefs.GetInt(AdManager.IS_IT_FIRST_TIME));
        bed.Runtime.RaiseApplicationPause(true);
        Assert.True(bed.Service.Paused);

        // A second wrapper in the same scene must give way: the first stays the instance, and the
        // newcomer's object is destroyed by the time one frame has passed.
        var second = new GameObject("AdManager 2").AddComponent<AdManager>();
        bed.Runtime.StepFrames(1);
        Assert.Same(bed.Ads, AdManager.instance);
        Assert.True(second.GameObject.IsDestroyed);

        // The new level is loaded without a setup callback, so no other wrapper is added here and
        // the instance found afterwards must be the one that outlived the change of scene.
        bed.Bed.Load(2, "Level_2", null);
        Assert.Same(bed.Ads, AdManager.instance);
        Assert.False(bed.Ads.GameObject.IsDestroyed);
    }
}
