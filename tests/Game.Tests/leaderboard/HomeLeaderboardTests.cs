/*
 * Runs a headless game from launch to the home menu, through the ranks button to the leaderboard
 * scene and back, stepping frames until a condition holds instead of waiting fixed times. The
 * second class uses a ready-made board scene to check which panel manager is registered as
 * managers come and go. The first class opens the preference store itself and launches a whole
 * runtime, so it also has to close the store and clear the static instances that would otherwise
 * carry over into the next test.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.leaderboard;

/// <summary>From the home menu to the leaderboard and back, through the loader as the game runs from scene 0.</summary>
public sealed class HomeLeaderboardTests : IDisposable
{
    /// <summary>
    /// The folder is new for every test instance, so the store starts without saved ranks; that is
    /// what makes the player count as new and stand at place 1500.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-home-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The runtime is a local of the test and is gone by now. The store is closed before its folder
    /// is deleted, and a folder that still can't be removed is left behind rather than failing the
    /// test.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.Close();
        GlobalData.instance = null;
        GameData.instance = null;
        TimeTracker.instance = null;
        AdManager.instance = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The condition is checked before each frame and once more after the last, so one that comes
    /// true on the final frame still counts. The default of 60 * 30 frames is 30 seconds of game
    /// time.
    /// </summary>
    private static bool Until(Runtime rt, Func<bool> done, int frames = 60 * 30)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            rt.StepFrames(1, 1f / 60f);
        }
        return done();
    }

    /// <summary>
    /// Null as long as the loader still waits to activate a scene, even if a menu object is already
    /// active, so callers don't press buttons in the middle of a scene change.
    /// </summary>
    private static UIStartMenu? ShownMenu() =>
        UIStartMenu.InstanceOrNull is { } m && m.GameObject.ActiveInHierarchy && LevelLoader.instance is { } l && !l.WaitingToActivate ? m : null;

    [Fact]
    public void The_ranks_button_shows_the_table_around_a_new_player_and_home_leads_back_to_the_menu()
    {
        PlayerPrefs.Open(dir);
        using var rt = new Runtime(3);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
        Assert.True(Until(rt, () => ShownMenu() != null), "no home menu after boot");
        rt.StepFrames(30, 1f / 60f);
        var menu = ShownMenu()!;
        Assert.True(menu.lbBtn!.IsInteractable());
        menu.lbBtn.OnClick.Invoke();
        // No frame has run since the click, so the state must be stored by the click itself,
        // before the scene changes.
        Assert.Equal(4, PlayerPrefs.GetInt(GameData.STATE));

        // The scene becoming active is not enough: playerInfo must be set too, because the checks
        // below read the player's row.
        Assert.True(Until(rt, () => SceneManager.ActiveSceneBuildIndex == SceneCatalog.LeaderboardScene
            && GameObject.FindObjectOfType<HomeLeaderboard>() is { playerInfo: not null } b && b.GameObject.ActiveInHierarchy), "the home leaderboard did not show");
        var board = GameObject.FindObjectOfType<HomeLeaderboard>()!;
        // a new player: place 1500, the four places above it, and three rows after it with the lowest score
        Assert.Equal(1500, board.rank);
        var places = new List<string>();
        foreach (var row in board.testList) places.Add(row.rankText!.Value);
        Assert.Equal(new[] { "# 1496", "# 1497", "# 1498", "# 1499", "# 1500", "# 1501", "# 1502", "# 1503" }, places);
        for (int k = 5; k < 8; k++) Assert.Equal(ScreenStyle.Number(ScoreData.scores[0]), board.testList[k].scoreText!.Value);
        // Scores are indexed from the bottom place upwards: 1500 - 1496 = 4, so the first row
        // shows scores[4], while the rows past 1500 have nothing lower than scores[0].
        Assert.Equal(ScoreData.scores[4].ToString(), board.testList[0].scoreText!.Value);
        Assert.Equal(LeaderBoard.DefaultPlayerName, board.playerInfo!.nameText!.Value);
        // the round-end board stays hidden
        Assert.False(PanelManager.InstanceOrNull!.leaderboardPanel!.ActiveSelf);

        Assert.True(Until(rt, () => board.nextButton!.IsInteractable(), 60 * 8), "no way home");
        board.nextButton!.OnClick.Invoke();
        Assert.True(Until(rt, () => ShownMenu() != null && SceneManager.ActiveSceneBuildIndex != SceneCatalog.LeaderboardScene), "not back home");
        Assert.False(ShownMenu()!.RoundStarted);
        Assert.Equal(0, rt.ExceptionCount);
    }
}

public sealed class PanelManagerRegistrationTests
{
    [Fact]
    public void A_newer_panel_manager_takes_over_and_the_older_one_stays_in_its_scene()
    {
        using var bed = new BoardBed(won: true, state: 4);
        var older = bed.Panels;
        Assert.True(older.homeLeaderboardPanel!.ActiveSelf);

        // Both managers are alive in the same scene here, so the checks show that registering
        // replaces the static reference and destroys nothing.
        var newer = new GameObject("PanelManager (newer)").AddComponent<PanelManager>();
        bed.Frames(2);
        Assert.Same(newer, PanelManager.InstanceOrNull);
        Assert.False(older.IsDestroyed);
        Assert.False(older.GameObject.IsDestroyed);

        // the newer one gone, nothing falls back on the older registration
        GameObject.Destroy(newer.GameObject);
        bed.Frames(1);
        Assert.Null(PanelManager.InstanceOrNull);

        // the next visit's manager registers in its turn
        bed.Runtime.Scenes.LoadScene(Scenes.SceneCatalog.LeaderboardScene);
        bed.Frames(1);
        Assert.NotNull(PanelManager.InstanceOrNull);
        Assert.NotSame(older, PanelManager.InstanceOrNull);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
