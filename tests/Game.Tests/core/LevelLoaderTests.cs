/*
 * Drives the loader through whole scene changes, frame by frame. The constructor launches the game
 * headless on a temporary save folder, and StartFirstMatch steps until the first level is open and
 * uncovered, which is where the tests that need a running match go on. Loader.loadType decides
 * what a closed cover leads to, a scene or a panel, and Loader.operation holds the load in
 * progress. Conditions are awaited with StepUntil, whose frame limit turns a hang into a failed
 * test.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.core;

/// <summary>The boot flow for real: scene 0 with its managers, the cover and the first match.</summary>
public sealed class LevelLoaderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-loader-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime rt;

    /// <summary>
    /// Preferences are opened before the Runtime and the launch, so the managers of scene 0 start
    /// on the empty folder. Launch must give null here before a test goes on.
    /// </summary>
    public LevelLoaderTests()
    {
        PlayerPrefs.Open(dir);
        rt = new Runtime(4);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
    }

    /// <summary>
    /// The order matters: the runtime goes before the store its objects use, and the store closes
    /// before its folder is deleted. An IOException from the delete is swallowed, so a file still
    /// held open leaves a folder behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        rt.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the static anew at each use, so a test that compares instances has to keep its own
    /// reference first.
    /// </summary>
    private static LevelLoader Loader => LevelLoader.instance!;

    [Fact]
    public void The_first_match_waits_behind_the_cover_until_it_has_closed()
    {
        rt.StepFrames(1);
        Assert.Equal(SceneCatalog.BootScene, SceneManager.ActiveSceneBuildIndex);
        var cover = Loader.effectAnim!;
        Assert.Equal(CircleCover.CircleIn, cover.State);
        // the load reaches 0.9 in a few frames, yet the scene stays out while the cover still closes
        rt.StepFrames(SceneRegistry.LoadFrames + 3);
        // An operation still present at 0.9 or more while the boot scene is active means that the
        // load is ready and waits to be let in.
        Assert.NotNull(Loader.operation);
        Assert.True(Loader.operation!.Progress >= 0.9f);
        Assert.True(cover.Playing);
        Assert.Equal(SceneCatalog.BootScene, SceneManager.ActiveSceneBuildIndex);

        StepUntil(() => SceneManager.ActiveSceneBuildIndex != SceneCatalog.BootScene, 120);
        Assert.Equal(SceneCatalog.FirstLevel, SceneManager.ActiveSceneBuildIndex);
        // StepUntil stops on the first frame with the new scene, so these checks show that by then
        // the cover has begun to open and the operation is cleared.
        Assert.Equal(CircleCover.CircleOut, cover.State);
        Assert.Null(Loader.operation);
        StepUntil(() => !cover.Playing, 120);
        Assert.Equal(0f, cover.Cover);
        Assert.Equal(1, PlayerPrefs.GetInt(PanelLoader.PREVIOUS_LEVEL));
        Assert.Equal("Hospital", GameData.instance!.levelName);
    }

    /// <summary>
    /// Waits for the level and also for the end of the opening cover, so that a cover started by
    /// the test does not run into this one.
    /// </summary>
    private void StartFirstMatch()
    {
        StepUntil(() => SceneManager.ActiveSceneBuildIndex == SceneCatalog.FirstLevel && !Loader.effectAnim!.Playing, 200);
    }

    // the leaderboard scene's manager with a stand-in object for each panel, so the switch it made shows
    private static PanelManager PanelsWithStandIns()
    {
        var holder = new GameObject(nameof(PanelManager));
        // The holder stays inactive while the panel fields are filled and is switched on last, so
        // the manager wakes with its panels in place.
        holder.SetActive(false);
        var panels = holder.AddComponent<PanelManager>();
        GameObject Panel(string name) { var go = new GameObject(name); go.SetActive(false); return go; }
        panels.popupsPanel = Panel("Popups");
        panels.weaponPopupPanel = Panel("WeaponPopup");
        panels.skinPopupPanel = Panel("SkinPopup");
        panels.ratingPanel = Panel("Rating");
        panels.mainPanel = Panel("Main");
        holder.SetActive(true);
        return panels;
    }

    /// <summary>
    /// A null shown marks the row that opens no panel, and state 0 means that the panel state is
    /// not checked. RatingAd keeps the scene only with fromRating true; with false the same type
    /// lets a scene in, as the next theory shows.
    /// </summary>
    [Theory]
    [InlineData(LoadType.WeaponPanel, false, "Popups", "WeaponPopup", 0)]
    [InlineData(LoadType.SkinPanel, false, "Popups", "SkinPopup", 0)]
    [InlineData(LoadType.HeroSkinPanel, false, "Popups", "SkinPopup", 0)]
    [InlineData(LoadType.RatingPanel, false, "Rating", "Rating", 0)]
    [InlineData(LoadType.RatingAd, true, null, null, 3)]
    public void A_cover_for_a_panel_keeps_the_scene_and_opens_again(LoadType type, bool fromRating, string? shown, string? active, int state)
    {
        StartFirstMatch();
        var panels = PanelsWithStandIns();
        rt.StepFrames(1);
        // Whatever the manager showed in its first frame is dropped, so the list holds just what
        // the cover causes.
        panels.shownPanels.Clear();
        AdManager.instance!.fromRatingPanel = fromRating;
        Loader.loadType = type;
        Loader.ActiveLoading(true);
        // after the rating advert the chain goes on (state 3) and, with nothing else due, starts the next match
        StepUntil(() => shown != null ? panels.shownPanels.Count > 0 : panels.chainEnded, 120);
        if (shown != null)
        {
            Assert.Equal(new[] { shown }, panels.shownPanels);
            Assert.True(GameObject.Find(active!)!.ActiveSelf);
        }
        // The cover uses up its inputs: the type is back at Scene and the flag at false, so
        // neither steers the next cover.
        Assert.Equal(LoadType.Scene, Loader.loadType);
        Assert.False(AdManager.instance.fromRatingPanel);
        if (state != 0) Assert.Equal(state, GameData.instance!.GetUIPanelState());
        rt.StepFrames(3);
        Assert.Equal(SceneCatalog.FirstLevel, SceneManager.ActiveSceneBuildIndex);
        if (type != LoadType.RatingAd) Assert.Equal(CircleCover.CircleOut, Loader.effectAnim!.State);
    }

    [Theory]
    [InlineData(LoadType.Scene, false, SceneCatalog.ShopScene)]
    [InlineData(LoadType.RatingAd, false, SceneCatalog.ShopScene)]
    [InlineData(LoadType.AD, false, SceneCatalog.LeaderboardScene)]
    public void A_cover_for_a_scene_lets_the_loading_scene_in(LoadType type, bool fromRating, int expected)
    {
        StartFirstMatch();
        AdManager.instance!.fromRatingPanel = fromRating;
        // AD loads the leaderboard itself; the others let in what is loading
        if (type == LoadType.AD) Loader.ActiveLoading(true);
        else { Loader.SetIndex(SceneCatalog.ShopScene); Loader.LoadLevel(true); }
        // The type is set after the cover was started, with no frame in between, and still decides
        // the outcome, because it is read only when the cover acts on it.
        Loader.loadType = type;
        StepUntil(() => SceneManager.ActiveSceneBuildIndex == expected, 200);
        Assert.Equal(LoadType.Scene, Loader.loadType);
        if (type == LoadType.AD) Assert.Equal(2, GameData.instance!.GetUIPanelState());
    }

    [Fact]
    public void A_load_asked_for_while_one_is_pending_is_dropped()
    {
        StartFirstMatch();
        Loader.SetIndex(SceneCatalog.ShopScene);
        Loader.LoadLevel(false);
        Loader.SetIndex(SceneCatalog.GiftScene);
        Loader.LoadLevel(true);
        // SetIndex is not held back by the pending load: its second call moves the shop into
        // PreviousIndex. LoadLevel is the call that gets dropped, so the scene that arrives is
        // still the shop.
        Assert.Equal(SceneCatalog.ShopScene, Loader.PreviousIndex);
        StepUntil(() => SceneManager.ActiveSceneBuildIndex != SceneCatalog.FirstLevel, 200);
        Assert.Equal(SceneCatalog.ShopScene, SceneManager.ActiveSceneBuildIndex);
    }

    [Fact]
    public void Going_back_to_scene_0_keeps_one_of_each_manager_and_starts_no_match()
    {
        StartFirstMatch();
        var loader = Loader;
        var starter = PanelLoader.instance;
        var waiting = LoadingPanel.instance;
        SceneManager.LoadScene(SceneCatalog.BootScene);
        // Sixty frames leave time for duplicate managers to remove themselves and for an unwanted
        // match load to show up in operation, which at a real boot happens within the first few
        // frames.
        rt.StepFrames(60);
        Assert.Same(loader, LevelLoader.instance);
        Assert.Same(starter, PanelLoader.instance);
        Assert.Same(waiting, LoadingPanel.instance);
        Assert.Single(GameObject.FindObjectsOfType<LevelLoader>());
        Assert.Equal(SceneCatalog.BootScene, SceneManager.ActiveSceneBuildIndex);
        Assert.Null(Loader.operation);
    }

    [Fact]
    public void The_waiting_message_closes_the_overlay_after_three_seconds_of_real_time()
    {
        StartFirstMatch();
        var panel = LoadingPanel.instance!;
        // The shade is the panel's own first child, while the blocker sits beside the panel under
        // the same parent, so the two can be switched separately.
        var shade = panel.Transform.GetChild(0).GameObject;
        var blocker = panel.Transform.Parent!.GetChild(1).GameObject;
        panel.ActivePanel();
        Assert.True(shade.ActiveSelf && blocker.ActiveSelf);
        panel.ActiveMessage();
        Assert.False(blocker.ActiveSelf);
        Assert.True(panel.message!.ActiveSelf);
        rt.Time.TimeScale = 0f; // the world may be frozen; the time-out still runs
        // At 60 frames a second the three seconds end at frame 180: after 170 frames (2.83 s) the
        // shade is still up, after 185 (3.08 s) it is gone.
        rt.StepFrames(170);
        Assert.True(shade.ActiveSelf);
        rt.StepFrames(15);
        Assert.False(shade.ActiveSelf);
        Assert.False(panel.TimingOut);
    }

    /// <summary>
    /// The rows fit this rule: in unlock state 1 the stage itself is played, capped at 13, so 20
    /// gives 13. In the other states it is the smaller of stage and virtual level, but at least 1:
    /// stage 3 with virtual level 5 gives 3, stage 8 gives 5, and a zero on either side gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 9, 13)]
    [InlineData(0, 3, 5, 3)]
    [InlineData(0, 8, 5, 5)]
    [InlineData(0, 0, 4, 1)]
    [InlineData(2, 6, 0, 1)]
    public void The_next_match_level(int unlockState, int stage, int virtualLevel, int expected) =>
        Assert.Equal(expected, PanelLoader.MatchLevel(unlockState, stage, virtualLevel));

    [Fact]
    public void Every_level_the_stage_rule_can_pick_has_a_scene_of_its_own()
    {
        for (int level = SceneCatalog.FirstLevel; level <= SceneCatalog.LastLevel; level++)
            Assert.True(SceneCatalog.HasContent(level), "level " + level + " has no scene");
    }

    [Fact]
    public void A_match_records_the_level_it_starts()
    {
        StartFirstMatch();
        var starter = PanelLoader.instance!;
        // Both values are stored before the call, which reads them: state 1 picks the stage
        // itself, so the level is 12.
        PlayerPrefs.SetInt(GameData.PLAYER_STAGE, 12);
        PlayerPrefs.SetInt(GameData.UNLOCK_STATE, 1);
        starter.FindEligibileScene(false);
        Assert.Equal(12, starter.playerStage);
        Assert.Equal(12, starter.randomPreview);
        Assert.Equal(12, PlayerPrefs.GetInt(PanelLoader.PREVIOUS_LEVEL));
        Assert.Equal("空中客车", GameData.instance!.levelName);
        Assert.Equal(12, Loader.Index);
        Assert.Equal(SceneCatalog.FirstLevel, Loader.PreviousIndex);
        Assert.False(starter.isTest);
        Assert.Equal(LoadType.Scene, Loader.loadType);
        // The load begins inside the call, since no frame has been stepped since.
        Assert.NotNull(Loader.operation);
    }

    /// <summary>
    /// Spaces around the number are accepted. 1.5 and shop are not whole numbers, and 99 is one
    /// without a scene, so for these the first level keeps running.
    /// </summary>
    [Theory]
    [InlineData(" 14 ", SceneCatalog.ShopScene)]
    [InlineData("1.5", SceneCatalog.FirstLevel)]
    [InlineData("shop", SceneCatalog.FirstLevel)]
    [InlineData("99", SceneCatalog.FirstLevel)]
    public void The_development_button_loads_only_a_scene_number_that_exists(string typed, int expected)
    {
        StartFirstMatch();
        var go = new GameObject("LoadBtn");
        var field = go.AddComponent<Engine.UI.InputField>();
        field.Value = typed;
        var button = go.AddComponent<LevelInputLoadBtn>();
        button.field = field;
        button.Load();
        // Two frames are enough because this load does not wait for the cover to close.
        rt.StepFrames(2);
        Assert.Equal(expected, SceneManager.ActiveSceneBuildIndex);
    }

    [Fact]
    public void A_quick_click_on_the_missions_back_button_goes_home_behind_the_cover()
    {
        StartFirstMatch();
        Loader.LoadMissionScene();
        StepUntil(() => SceneManager.ActiveSceneBuildIndex == SceneCatalog.MissionScene && !Loader.effectAnim!.Playing, 300);

        var back = MissionUIManager.InstanceOrNull!.backButton!;
        var ui = Engine.UI.UISystem.For(rt);
        ui.Pointer.Manual = true;
        var c = back.GameObject.GetComponent<Engine.UI.RectTransform>()!.WorldRect.Center;
        // World y grows upwards and pointer y downwards from the top of the window, so the centre
        // is mirrored: in a window 720 high, y 700 becomes 20.
        var at = new System.Numerics.Vector2(c.X, ui.WindowSize.Y - c.Y);
        // down and up before the next frame reads the pointer
        ui.Pointer.Press(at);
        ui.Pointer.Release(at);
        rt.StepFrames(2);

        // The closing cover proves that the click was taken; the scene itself must not change
        // until the cover has closed.
        Assert.Equal(SceneCatalog.MissionScene, SceneManager.ActiveSceneBuildIndex);
        Assert.Equal(CircleCover.CircleIn, Loader.effectAnim!.State);
        StepUntil(() => SceneManager.ActiveSceneBuildIndex == SceneCatalog.FirstLevel, 300);
    }

    private void StepUntil(Func<bool> done, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // the check after the loop still accepts one that came true on the last step.
        for (int i = 0; i < maxFrames && !done(); i++) rt.StepFrames(1);
        Assert.True(done(), "gave up waiting");
    }
}
