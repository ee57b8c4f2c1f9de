/*
 * Drives the home menu of a built level through its buttons and checks the screen, the saved
 * values and the clock-based prize. Level writes a current-version save and lets each test add its
 * own values before the menu reads them. The test then presses buttons by invoking their click
 * events, steps frames where something takes time, and compares the menu with PlayerPrefs. Screen
 * size and the time-service setting outlive a level, so the tests that change them put them back
 * in a finally block.
 */
using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The home menu as the real level 1 scene builds it, driven headless.</summary>
public sealed class HomeMenuTests
{
    /// <summary>
    /// Both callbacks run in the prepare step after the version keys are written, save first and
    /// runtime second. Values written there are what the menu starts from; changing them after
    /// Level returns would test something else.
    /// </summary>
    private static LevelBed Level(Action? save = null, Action<Runtime>? runtime = null) =>
        new(prepare: rt =>
        {
            // a save already at the current version: the migration leaves it as the test wrote it
            PlayerPrefs.SetInt(GameData.DATA_VERSION, GameData.dataVersion);
            PlayerPrefs.SetInt(GameData.DATA_MIGRATED, GameData.dataVersion);
            save?.Invoke();
            runtime?.Invoke(rt);
        });

    private static UIStartMenu Menu => UIStartMenu.Instance;

    [Fact]
    public void A_new_player_sees_level_1_zero_balances_and_the_round_waits_for_start()
    {
        using var bed = Level();
        Assert.Equal("级别 1", Menu.levelText!.Value);
        Assert.Equal("0", Menu.coinsText!.Value);
        Assert.Equal(0f, Menu.progressBar!.FillAmount);
        int intros = 0;
        bed.Events.LevelIntroEvent += () => intros++;
        // Seven seconds is longer than the 5.2 that bring the intro after the press below, so a
        // round that started by itself would be noticed.
        bed.Seconds(7f);
        Assert.Equal(0, intros);
        Assert.Equal(0f, Time.TimeScale);
        // The panel is inactive until Start is pressed, so the search has to include inactive
        // objects.
        var opening = GameObject.FindObjectOfType<LevelStartPanel>(true)!;
        Assert.False(opening.GameObject.ActiveSelf);

        Menu.startBtn!.OnClick.Invoke();
        Assert.False(Menu.GameObject.ActiveSelf);
        Assert.True(opening.GameObject.ActiveSelf);
        Assert.True(GameData.instance!.popupPermission);
        bed.Seconds(5.2f);
        Assert.Equal(1, intros);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    /// <summary>
    /// The cases sit on both sides of each threshold: 3 and 4 for missions, 13 and 14 for rooms.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(13, true, false)]
    [InlineData(14, true, true)]
    public void Missions_open_at_4_stage_ups_and_rooms_at_14(int stageUps, bool missions, bool rooms)
    {
        using var bed = Level(() =>
        {
            PlayerPrefs.SetInt(GameData.BAR_SESSION, stageUps);
            PlayerPrefs.SetInt(GameData.MISSION_NOTIFICATION, 1);
            PlayerPrefs.SetInt(GameData.ROOM_NOTIFICATION, 1);
        });
        var menu = Menu;
        // The shown level is one above the stage-ups, so 3 saved stage-ups read as level 4.
        Assert.Equal("级别 " + (stageUps + 1), menu.levelText!.Value);
        Assert.Equal(missions, menu.missionButton!.Interactable);
        // Child 0 is shown while the button is closed and child 1 once it is open, so exactly one
        // of the two is active. The room button follows the same rule.
        Assert.Equal(!missions, menu.missionButton.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(missions, menu.missionButton.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(rooms, menu.roomButton!.Interactable);
        Assert.Equal(!rooms, menu.roomButton.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(rooms, menu.roomButton.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(menu.lbBtn!.Interactable);
    }

    /// <summary>
    /// At stage 1 income costs 500 and hit power 700, so 500 coins light only the first. With no
    /// coins at income stage 2 and power stage 1 the prices are 1000 and 700, so power gets the
    /// advert; at stages 7 and 5 they are 3500 and 3600, so income gets it. In the last row income
    /// is at its maximum, which leaves power as the only offer.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, UpgradeLook, UpgradeLook> Looks => new()
    {
        // coins, income stage, hit-power stage, income in a row, power in a row, advert watched -> income, power
        { 499, 1, 1, 0, 0, 0, UpgradeLook.Grey, UpgradeLook.Grey },
        { 500, 1, 1, 0, 0, 0, UpgradeLook.Normal, UpgradeLook.Grey },
        { 700, 1, 1, 0, 0, 0, UpgradeLook.Normal, UpgradeLook.Normal },
        // after the first upgrade, nothing affordable: the cheaper offer is free by advert
        { 0, 2, 1, 0, 0, 0, UpgradeLook.Grey, UpgradeLook.Advert },
        { 0, 7, 5, 0, 0, 0, UpgradeLook.Advert, UpgradeLook.Grey },
        { 0, 7, 5, 0, 0, 1, UpgradeLook.Grey, UpgradeLook.Grey },
        // bought twice in a row: the third is offered for an advert, or greyed once one was watched
        { 5000, 3, 1, 2, 0, 0, UpgradeLook.Advert, UpgradeLook.Normal },
        { 5000, 3, 1, 2, 0, 1, UpgradeLook.Grey, UpgradeLook.Normal },
        { 99999, 14, 14, 0, 0, 0, UpgradeLook.Max, UpgradeLook.Max },
        { 0, 14, 2, 0, 0, 0, UpgradeLook.Max, UpgradeLook.Advert },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_two_upgrades_decide_their_looks_together(int coins, int income, int power, int incomeRow, int powerRow, int watched,
        UpgradeLook incomeLook, UpgradeLook powerLook)
    {
        using var bed = Level(() =>
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, coins);
            PlayerPrefs.SetInt(GameData.INCOME_STAGE, income);
            PlayerPrefs.SetInt(GameData.HITPOWER_STAGE, power);
            PlayerPrefs.SetInt(UIManager.TIMES_IN_A_ROW_INCOME, incomeRow);
            PlayerPrefs.SetInt(UIManager.TIMES_IN_A_ROW_POWER, powerRow);
            PlayerPrefs.SetInt(UIManager.RV_WATCHED, watched);
        });
        var incomeButton = GameObject.FindObjectOfType<IncomeUpgradeButtonV2>()!;
        var powerButton = GameObject.FindObjectOfType<HitPowerUpgradeButtonV2>()!;
        Assert.Equal(incomeLook, incomeButton.Look);
        Assert.Equal(powerLook, powerButton.Look);
        // Each look fixes the whole button: only Normal and Advert can be pressed, the advert icon
        // replaces the price text, and Max shows a word where the price would be.
        foreach (var (button, look) in new (UpgradeButtonV2, UpgradeLook)[] { (incomeButton, incomeLook), (powerButton, powerLook) })
        {
            Assert.Equal(look is UpgradeLook.Normal or UpgradeLook.Advert, button.button!.Interactable);
            Assert.Equal(look == UpgradeLook.Advert, button.adIcon!.ActiveSelf);
            Assert.Equal(look != UpgradeLook.Advert, button.expextedCoinsText!.GameObject.ActiveSelf);
            if (look == UpgradeLook.Max) Assert.Equal("Max", button.expextedCoinsText.Value);
            else Assert.Equal(ScreenStyle.Number(button.ExpectedCost), button.expextedCoinsText.Value);
        }
        // the prices come from the progress tables: income stage 7 costs 3500, hit-power stage 5 costs 3600
        if (income == 7) Assert.Equal((3500, 3600), (incomeButton.ExpectedCost, powerButton.ExpectedCost));
    }

    [Fact]
    public void A_purchase_takes_the_price_once_and_raises_the_stage_and_the_punch()
    {
        // 1200 pays for exactly one income stage at 500 and one hit-power stage at 700, so the
        // balance must end at 0.
        using var bed = Level(() => PlayerPrefs.SetInt(SaveData.SCORED_COINS, 1200));
        var income = GameObject.FindObjectOfType<IncomeUpgradeButtonV2>()!;
        var power = GameObject.FindObjectOfType<HitPowerUpgradeButtonV2>()!;
        Assert.Equal(UpgradeLook.Normal, income.Look);
        income.button!.OnClick.Invoke();
        Assert.Equal(700, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(2, PlayerPrefs.GetInt(GameData.INCOME_STAGE));
        Assert.Equal(1, PlayerPrefs.GetInt(UIManager.TIMES_IN_A_ROW_INCOME));
        Assert.Equal("700", Menu.coinsText!.Value);
        Assert.Equal("2", income.levelText!.Value);
        // 700 left: the next income stage costs 1000, hit power 700
        Assert.Equal(UpgradeLook.Grey, income.Look);
        Assert.Equal(UpgradeLook.Normal, power.Look);
        // Calls the handler directly, past the greyed button. The handler itself must refuse,
        // since 700 coins do not cover the 1000 of the next stage, and leave both balance and
        // stage alone.
        income.Pressed();
        Assert.Equal(700, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(2, PlayerPrefs.GetInt(GameData.INCOME_STAGE));

        power.button!.OnClick.Invoke();
        Assert.Equal(0, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(2, PlayerPrefs.GetInt(GameData.HITPOWER_STAGE));
        // Stages count from 1 and the table from 0, so stage 2 reads entry 1, which is 106.
        Assert.Equal(106, GameData.instance!.hitPowerMultipliers[GameData.instance.GetHitPowerStage() - 1]);
        bed.Frames(60);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_advert_offer_raises_the_stage_for_free_once_rewarded()
    {
        // Income at stage 2 costs 1000 against 700 for hit power and there are no coins, so the
        // cheaper hit power becomes the advert offer.
        using var bed = Level(() => PlayerPrefs.SetInt(GameData.INCOME_STAGE, 2));
        var power = GameObject.FindObjectOfType<HitPowerUpgradeButtonV2>()!;
        Assert.Equal(UpgradeLook.Advert, power.Look);
        power.button!.OnClick.Invoke();
        bed.Frames(1);
        // the house advert plays; the button waits behind its mark
        var card = GameObject.FindObjectOfType<HouseAdCard>()!;
        Assert.NotNull(card);
        // Nothing is granted while the advert is still playing; the stage rises only after the
        // card is closed.
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.HITPOWER_STAGE));
        Assert.True(power.Transform.GetChild(power.Transform.ChildCount - 1).GameObject.ActiveSelf);
        // Waits at most 600 frames for the card to allow closing. If it never does, the loop still
        // ends and the checks below decide the result.
        for (int i = 0; i < 60 * 10 && !card.CanClose; i++) bed.Frames(1);
        card.closeButton!.OnClick.Invoke();
        bed.Frames(2);
        Assert.Equal(2, PlayerPrefs.GetInt(GameData.HITPOWER_STAGE));
        Assert.Equal(1, PlayerPrefs.GetInt(UIManager.RV_WATCHED));
        Assert.Equal(0, power.state);
        Assert.Equal(0, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        // an advert was watched this round: with nothing affordable both are greyed
        Assert.Equal(UpgradeLook.Grey, power.Look);
        Assert.Equal(UpgradeLook.Grey, GameObject.FindObjectOfType<IncomeUpgradeButtonV2>()!.Look);
    }

    /// <summary>
    /// Minutes since the last prize; -1 means that no date is stored, as for a new player, and that
    /// pays. Payment does not simply follow age: 25 hours is refused, while 23 hours 10 minutes and
    /// 47 hours are both paid.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 10, true)]
    [InlineData(25 * 60, false)]
    [InlineData(47 * 60, true)]
    [InlineData(-1, true)]
    public void The_daily_prize_follows_the_hours_since_the_last_one(int minutesAgo, bool paid)
    {
        var start = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);
        // a repeatable run asks its own fixed clock, never the host; any host switches the service on
        Environment.SetEnvironmentVariable(WorldTimeAPI.HostSetting, "http://127.0.0.1:9");
        try
        {
            Prize(start, minutesAgo, paid);
        }
        finally
        {
            // Environment variables belong to the whole process, so the service is switched off
            // again even when a check fails; the offline test depends on it being off.
            Environment.SetEnvironmentVariable(WorldTimeAPI.HostSetting, WorldTimeAPI.HostOff);
        }
    }

    private static void Prize(DateTime start, int minutesAgo, bool paid)
    {
        // Filled in by the callback while the level is being prepared, so the stored date and the
        // later comparison use the same clock.
        DateTime now = default;
        using var bed = Level(runtime: rt =>
        {
            // Must come before the clock is read, otherwise the date would be worked out from a
            // different time.
            rt.MakeRepeatable(start);
            now = rt.Clock.Now;
            if (minutesAgo >= 0)
                PlayerPrefs.SetString(UIStartMenu.DAILY_PRIZE_DATE, (now - TimeSpan.FromMinutes(minutesAgo)).ToString(CultureInfo.InvariantCulture));
        });
        // Kept so that a refused prize can be shown to leave the stored date untouched.
        string before = PlayerPrefs.GetString(UIStartMenu.DAILY_PRIZE_DATE);
        bed.Frames(5);
        Assert.True(WorldTimeAPI.Instance!.IsTimeLodaed);
        Assert.False(Menu.CheckingPrize);
        Assert.Equal(paid, Menu.PrizeGranted);
        Assert.Equal(paid ? 1000 : 0, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal(paid ? 300 : 0, PlayerPrefs.GetInt(GameData.GOIN));
        Assert.Equal(paid ? "1000" : "0", Menu.coinsText!.Value);
        var stored = PlayerPrefs.GetString(UIStartMenu.DAILY_PRIZE_DATE);
        if (paid)
        {
            var at = DateTime.Parse(stored, CultureInfo.InvariantCulture);
            // A paid prize must move the stored date to the run's own clock, at most two seconds
            // after the start, so that the next wait counts from now.
            Assert.InRange((at - now).TotalSeconds, 0, 2);
            Assert.Equal(UIStartMenu.DailyPrizeMessage, MessageContainer.FindOrCreate().messageText!.Value);
        }
        else Assert.Equal(before, stored);
    }

    [Fact]
    public void Offline_the_prize_check_gives_up_after_five_seconds_without_a_prize()
    {
        // the tests' time service is switched off: the menu waits for a reply that never comes
        using var bed = Level(() => PlayerPrefs.SetString(UIStartMenu.DAILY_PRIZE_DATE, "not a date"));
        // 4.8 seconds is just before the limit, and 0.4 more makes 5.2, just after it, so the
        // check must give up between the two.
        bed.Seconds(4.8f);
        Assert.True(Menu.CheckingPrize);
        bed.Seconds(0.4f);
        Assert.False(Menu.CheckingPrize);
        Assert.False(Menu.PrizeGranted);
        Assert.Equal(0, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        // The unreadable text is still there, which shows that giving up writes no new date.
        Assert.Equal("not a date", PlayerPrefs.GetString(UIStartMenu.DAILY_PRIZE_DATE));
        Assert.False(WorldTimeAPI.Instance!.IsTimeLodaed);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    /// <summary>
    /// The rule goes by width over height: 0.5 and 0.5625 keep the footer down, while 0.6 and 0.75
    /// lift it by 200.
    /// </summary>
    [Theory]
    [InlineData(540, 1080, false)]
    [InlineData(540, 960, false)]
    [InlineData(600, 1000, true)]
    [InlineData(768, 1024, true)]
    public void The_footer_is_lifted_on_wide_screens(int width, int height, bool lifted)
    {
        // Set before the level is built, so the menu lays itself out for this size.
        Screen.SetHeadlessSize(width, height);
        try
        {
            using var bed = Level();
            var footer = Menu.footer!.GetComponent<RectTransform>()!;
            Assert.Equal(lifted ? 200f : 0f, footer.AnchoredPosition.Y);
        }
        finally
        {
            // The size is static and would carry over into later tests, so the usual 540 by 960 is
            // restored even after a failure.
            Screen.SetHeadlessSize(540, 960);
        }
    }

    [Fact]
    public void The_new_game_plus_offer_shows_once_the_game_is_finished_and_goes_when_taken()
    {
        using var bed = Level(() =>
        {
            PlayerPrefs.SetInt(LeaderBoard.GAME_FINISHED, 1);
            PlayerPrefs.SetInt(GameData.PLAYER_RANK, 1);
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 900);
        });
        var menu = Menu;
        Assert.True(menu.newGamePlusButton!.IsInteractable());
        Assert.True(menu.ngNotification!.ActiveSelf);
        menu.newGamePlusButton.OnClick.Invoke();
        // Gives the warning time to finish sliding down before its place is measured; the same
        // wait after Ok lets it return to defaultY.
        bed.Seconds(0.6f);
        var warning = GameObject.FindObjectOfType<WarningContainer>()!;
        Assert.Equal(warning.defaultY - WarningContainer.Slide, warning.Transform.LocalPosition.Y, 1);
        warning.Transform.Find("Ok")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, PlayerPrefs.GetInt(LeaderBoard.NEW_GAME_PLUS_STATE));
        // Accepting clears the saved rank but keeps the coins, and the offer and its mark go at
        // once.
        Assert.False(PlayerPrefs.HasKey(GameData.PLAYER_RANK));
        Assert.Equal(900, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.False(menu.newGamePlusButton.Interactable);
        Assert.False(menu.ngNotification.ActiveSelf);
        bed.Seconds(0.6f);
        Assert.Equal(warning.defaultY, warning.Transform.LocalPosition.Y, 1);
    }

    // the cheapest solid skin after the starting one costs 500, the next 600; footballers (from 2000) do not count
    [Theory]
    [InlineData(499, false, false)]
    [InlineData(500, false, true)]
    [InlineData(500, true, false)]
    [InlineData(600, true, true)]
    public void The_shop_button_lights_its_badge_when_an_unowned_skin_or_weapon_is_affordable(int coins, bool ownCheapest, bool lit)
    {
        // Looks the skin up by price instead of fixing its id. Single throws unless exactly one
        // solid skin costs 500, so a change in prices fails here and not in a confusing badge
        // check.
        int cheapest = new ResourceStore(ResourceStore.DefaultRoot).LoadAll<ShopItem>(GlobalData.SKINS_SOLIDS_DIR)
            .Where(t => t.Price == 500).Select(t => t.UNIQUE_ID).Single();
        using var bed = Level(() =>
        {
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, coins);
            // The purchase is saved before the menu exists, so the badge is worked out with the
            // skin already owned. With 500 coins it must then stay dark, because the next skin
            // costs 600.
            if (ownCheapest) SaveData.Instance.SaveItemPurchase(cheapest);
        });
        var shop = Menu.shopBtn!;
        var badge = shop.GetComponent<ShopNotification>()!.notification!;
        Assert.Same(shop.Transform.GetChild(0).GameObject, badge);
        Assert.Equal(lit, badge.ActiveSelf);
        // The badge is only a hint: the shop can be opened whether it is lit or not.
        Assert.True(shop.Interactable);
    }
}
