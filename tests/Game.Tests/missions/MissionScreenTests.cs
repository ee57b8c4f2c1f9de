/*
 * Tests the mission screen through its real scene: a MissionFixture fills the catalogue, Open
 * loads the scene, and the tests then call the rows' handlers directly. The catalogue and any
 * starting purse must be set before the scene loads, because the manager and the screen read them
 * as they come up. Progress reported afterwards goes to the missions, and a test calls OnCreate on
 * a row to make it show the new state. The purse lives in PlayerPrefs and the drawn missions in
 * MissionManager.Live, so both are checked beside what the screen shows. The second class takes
 * the reroll through a rewarded advert, with a fake service deciding how it ends.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionScreenTests
{
    /// <summary>
    /// Needs a filled catalogue, since loading the scene draws the missions. The three frames let
    /// the load finish and the rows appear. A screen that never came up is returned as null despite
    /// the non-null type, and fails in the caller.
    /// </summary>
    private static MissionUIManager Open(MissionFixture f)
    {
        SceneCatalog.RegisterAll(f.Progress.Rt);
        f.Progress.Rt.Scenes.LoadScene(SceneCatalog.MissionScene);
        f.Progress.Rt.StepFrames(3);
        return MissionUIManager.InstanceOrNull!;
    }

    /// <summary>
    /// Gives the first row of the kind in list order, so with three daily rows it is whichever was
    /// added first. With no such row the result is null behind the "!".
    /// </summary>
    private static MissionUI RowOf(MissionUIManager screen, MissionType type) =>
        screen.Rows.Find(r => r.RepresentedMission!.missionType == type)!;

    [Fact]
    public void Screen_makes_the_manager_and_lists_each_current_mission_under_its_header()
    {
        using var f = new MissionFixture();
        f.AllCurrent();
        var screen = Open(f);

        // Seven rows are three daily, three weekly and one secret mission.
        var manager = MissionManager.Live!;
        Assert.Equal(7, screen.Rows.Count);
        Assert.Equal(7, manager.Trackers.Count);
        var content = screen.Content!;
        foreach (var row in screen.Rows)
        {
            var header = row.RepresentedMission!.missionType switch
            {
                MissionType.Weekly => screen.weekly!, MissionType.Secret => screen.secret!, _ => screen.daily!,
            };
            // Sibling order stands for the order on screen. With a header at 4 and a row at 7,
            // children 5 and 6 must be rows of that row's kind, which also proves that no other
            // header stands between.
            int index = row.Transform.GetSiblingIndex();
            Assert.True(index > header.Transform.GetSiblingIndex());
            // nothing but rows of the same kind between the header and the row
            for (int i = header.Transform.GetSiblingIndex() + 1; i < index; i++)
                Assert.Equal(row.RepresentedMission.missionType, content.GetChild(i).GameObject.GetComponent<MissionUI>()!.RepresentedMission!.missionType);
        }
        var daily = RowOf(screen, MissionType.Daily);
        Assert.Equal(daily.RepresentedMission!.missionText + ":", daily.missionText!.Value);
        Assert.False(daily.ClaimBtn!.Interactable);
        Assert.True(daily.TempBtn!.Interactable);
    }

    [Fact]
    public void Secret_row_is_hidden_until_done_and_never_rerolled()
    {
        using var f = new MissionFixture();
        f.AllCurrent();
        var screen = Open(f);
        var row = RowOf(screen, MissionType.Secret);
        Assert.Equal("???", row.missionText!.Value);
        Assert.False(row.RerollBtn!.Interactable);
        Assert.False(row.TempBtn!.Interactable);
        // The handler is called although its button is disabled, so the refusal has to come from
        // the handler itself: the secret mission stays drawn and its row stays alive.
        row.OnReRollButtonClicked();
        Assert.Single(MissionManager.Live!.active_SecretMissions);
        Assert.True(row.IsAlive());

        // The report completes the mission, and OnCreate then rebuilds the row from it: the name
        // replaces the question marks and the claim opens, while the reroll stays shut.
        MissionFixture.Report(Mission.SecretKillWearingHeroSkin);
        row.OnCreate();
        Assert.Equal("SecretKillWearingHeroSkin:", row.missionText.Value);
        Assert.True(row.ClaimBtn!.Interactable);
        Assert.False(row.RerollBtn.Interactable);
    }

    [Fact]
    public void Claiming_a_weekly_mission_saves_300_goins_once_at_the_claim_and_shows_them_when_the_fly_in_ends()
    {
        using var f = new MissionFixture();
        // Written before Open so that the screen starts its own count from 40.
        PlayerPrefs.SetInt(GameData.GOIN, 40);
        f.AllCurrent();
        var screen = Open(f);
        // Fifty knock-outs in one report are enough to finish this mission; the claim below
        // depends on that.
        MissionFixture.Report(Mission.WeeklyKnockout, 50);
        var row = screen.Rows.Find(r => r.RepresentedMission!.mission == Mission.WeeklyKnockout)!;
        row.OnCreate();

        row.OnClaimButtonClicked();
        // The second click must pay nothing: 40 + 300 = 340, where a double payment would give
        // 640.
        row.OnClaimButtonClicked();
        Assert.Equal(340, PlayerPrefs.GetInt(GameData.GOIN)); // saved with the claim, so quitting mid-flight loses nothing
        Assert.Equal(40, screen.currentGoinsCount);
        Assert.False(row.ClaimBtn!.Interactable);
        Assert.True(row.RepresentedMission!.Claimed);

        // The screen's own count lags behind the saved purse until the fly-in ends. It has caught
        // up after 60 frames, and the label is read after 120 more.
        f.Progress.Rt.StepFrames(60);
        Assert.Equal(340, PlayerPrefs.GetInt(GameData.GOIN));
        Assert.Equal(340, screen.currentGoinsCount);
        f.Progress.Rt.StepFrames(120);
        Assert.Equal("340", screen.playerCurrentGoin!.Value);
        Assert.Equal(340, PlayerPrefs.GetInt(GameData.GOIN));
    }

    [Fact]
    public void Reroll_replaces_the_row_with_one_for_the_new_mission()
    {
        using var f = new MissionFixture();
        // Four daily missions for three places leave exactly one spare, so the reroll can have
        // only one outcome. Rows come to 3 daily + 1 weekly + 1 secret = 5, before and after.
        f.Catalogue(
            (MissionType.Daily, Mission.DailyWin, 1), (MissionType.Daily, Mission.DailyRevive, 1),
            (MissionType.Daily, Mission.DailyKnockout, 1), (MissionType.Daily, Mission.DailyPlayerSpring, 1),
            (MissionType.Weekly, Mission.WeeklyWin, 1), (MissionType.Secret, Mission.SecretKillWearingHeroSkin, 1));
        var screen = Open(f);
        var manager = MissionManager.Live!;
        // Taken before the reroll, while the spare is still in the available list.
        var spare = manager.available_DailyMissions[0];
        var row = RowOf(screen, MissionType.Daily);

        row.OnReRollButtonClicked();
        f.Progress.Rt.StepFrames(1);

        Assert.False(row.IsAlive());
        // Filtered by IsAlive because the list may still hold the row that was replaced.
        var live = screen.Rows.FindAll(r => r.IsAlive());
        Assert.Equal(5, live.Count);
        Assert.Contains(live, r => r.RepresentedMission == spare);
    }

    [Fact]
    public void A_mission_claimed_in_one_period_and_drawn_again_in_the_next_can_be_rerolled_and_claimed_again()
    {
        using var f = new MissionFixture();
        // Naming the daily mission makes sure it is among those drawn, so it can be reported and
        // found by name.
        f.AllCurrent(daily: Mission.DailyLevelUp);
        var screen = Open(f);
        MissionFixture.Report(Mission.DailyLevelUp);
        var row = screen.Rows.Find(r => r.RepresentedMission!.mission == Mission.DailyLevelUp)!;
        row.OnCreate();
        row.OnClaimButtonClicked();
        // The mission object is kept to recognise it after the reload: the new row is matched by
        // reference, which shows that the same object was drawn again.
        var mission = row.RepresentedMission!;
        Assert.True(mission.Claimed);

        // a day later the same three daily missions are drawn again (the catalogue holds no others)
        f.Now = MissionFixture.Start.AddDays(1);
        // The clock is moved first, so this load falls in the next period and draws anew. The
        // screen and row must be fetched again, as the old ones belong to the scene that was left.
        f.Progress.Rt.Scenes.LoadScene(SceneCatalog.MissionScene);
        f.Progress.Rt.StepFrames(3);
        screen = MissionUIManager.InstanceOrNull!;
        row = screen.Rows.Find(r => r.IsAlive() && r.RepresentedMission == mission)!;
        // Being drawn again wipes the earlier claim and progress: the mission is active, cannot be
        // claimed yet, and can be rerolled.
        Assert.True(mission.Active);
        Assert.False(row.ClaimBtn!.Interactable);
        Assert.True(row.RerollBtn!.Interactable);
        Assert.True(row.TempBtn!.Interactable);

        MissionFixture.Report(Mission.DailyLevelUp);
        row.OnCreate();
        Assert.True(row.ClaimBtn.Interactable);
        Assert.True(MissionManager.Live!.HasAnyUnclaimedMission());
        // Read just before the second claim, so that the first claim's reward is not part of the
        // difference.
        int goins = PlayerPrefs.GetInt(GameData.GOIN);
        row.OnClaimButtonClicked();
        Assert.Equal(goins + MissionUI.DailyGoins, PlayerPrefs.GetInt(GameData.GOIN));
    }
}

/// <summary>
/// Follows WatchRVToReRoll from the row through AdManager to the fake service, whose Fail or Reward
/// call decides whether the row is replaced.
/// </summary>
public sealed class MissionAdRerollTests
{
    [Fact]
    public void A_rewarded_advert_rerolls_the_row_and_a_failed_one_leaves_it()
    {
        using var f = new MissionFixture();
        f.Catalogue(
            (MissionType.Daily, Mission.DailyWin, 1), (MissionType.Daily, Mission.DailyRevive, 1),
            (MissionType.Daily, Mission.DailyKnockout, 1), (MissionType.Daily, Mission.DailyPlayerSpring, 1),
            (MissionType.Weekly, Mission.WeeklyWin, 1), (MissionType.Secret, Mission.SecretKillWearingHeroSkin, 1));
        var service = new services.FakeAdService();
        var ads = new GameObject(nameof(AdManager)).AddComponent<AdManager>();
        ads.Service = service;
        Scenes.SceneCatalog.RegisterAll(f.Progress.Rt);
        f.Progress.Rt.Scenes.LoadScene(Scenes.SceneCatalog.MissionScene);
        f.Progress.Rt.StepFrames(3);
        var screen = MissionUIManager.InstanceOrNull!;
        var row = screen.Rows.Find(r => r.RepresentedMission!.missionType == MissionType.Daily)!;
        var old = row.RepresentedMission!;

        row.WatchRVToReRoll();
        Assert.Equal(1, service.Shown);
        service.Fail();
        f.Progress.Rt.StepFrames(3);
        Assert.True(row.IsAlive());
        Assert.True(old.Active);

        // The same row asks again after the failure, so a failed advert must not block a later
        // one.
        row.WatchRVToReRoll();
        service.Reward();
        f.Progress.Rt.StepFrames(3);
        Assert.False(row.IsAlive());
        Assert.False(old.Active);
        // One daily mission left and the spare fourth took its place, so three stay active.
        Assert.Equal(3, MissionManager.Live!.active_DailyMissions.Count);
    }
}
