using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.leaderboard;

/// <summary>
/// The real leaderboard scene (16) after a booked round: the store is set up as the round left it, then the
/// scene is built by its builder and driven by frames; buttons are pressed as a player presses them.
/// </summary>
internal sealed class BoardBed : IDisposable
{
    public const float Step = 1f / 60f;
    public readonly FakeAdService Ads = new();

    public BoardBed(bool won, Action? store = null, int playedScore = 1000, int earnedCoins = 300, int seed = 7, int state = 2)
    {
        PlayerPrefs.DeleteAll();
        Runtime = new Runtime(seed);
        GameLauncher.Prepare(Runtime);
        // the boot managers first, so that the store can be prepared as a booked round leaves it
        BootManagers.Add();
        store?.Invoke();
        PlayerPrefs.SetInt(GameData.STATE, state);
        var data = GameData.instance!;
        data.isWon = won;
        data.playedLevelScore = playedScore;
        data.earnedCoins = earnedCoins;
        AdManager.instance!.Service = Ads;
        Runtime.Scenes.LoadScene(SceneCatalog.LeaderboardScene);
        Frames(1);
    }

    public Runtime Runtime { get; }
    public PanelManager Panels => PanelManager.InstanceOrNull!;
    public LeaderBoard Board => Panels.leaderBoard!;

    public void Frames(int n) => Runtime.StepFrames(n, Step);

    public void Until(Func<bool> done, float seconds = 30f)
    {
        int frames = (int)(seconds / Step);
        for (int i = 0; i < frames && !done(); i++) Frames(1);
        Assert.True(done(), "gave up waiting");
    }

    public static bool Shown(Button? b) => b != null && b.GameObject.ActiveInHierarchy && b.IsInteractable();

    public static void Press(Button? b)
    {
        Assert.True(Shown(b), "the button is not there to press");
        b!.OnClick.Invoke();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        AdManager.instance = null;
        GameData.instance = null;
        SoundManager.instance = null;
        PlayerPrefs.DeleteAll();
    }
}
