/*
 * Launches the game headless with a bot and steps it at a fixed 60 frames a second until five
 * rounds are done. While it runs, the test notes the counters at each arrival in the leaderboard
 * scene and collects the PanelManager of each visit. Afterwards it compares the bot's own tally,
 * the stored counters, the visits and the analytics log with one another. The preferences are
 * opened in a temporary folder before the launch, and the log is read from that same folder once
 * the runtime is disposed.
 */
using System.Text.Json;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The bot plays the whole loop from scene 0: rounds, the leaderboard scene and its chain, the next match.</summary>
public sealed class RoundLoopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test and disposes it afterwards, so the folder
    /// lasts exactly as long as one test.
    /// </summary>
    private readonly LoopDataFolder folder = new();
    private string dir => folder.Dir;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Rounds_add_up_through_the_leaderboard_and_every_chain_ends_in_the_next_match()
    {
        const int rounds = 5;
        PlayerPrefs.Open(dir);
        var lines = new List<string>();
        var visits = new List<PanelManager>();
        var rounds_ = new List<(int round, int won, int lost)>();
        using (var rt = new Runtime(2))
        {
            // A null result means that the launch went through; the bot can be fetched only after
            // it.
            Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Autoplay = true, Rounds = rounds }));
            var bot = GameLauncher.Autoplay!;
            bot.Output = lines.Add;
            int lastScene = -1;
            // The cap of 200,000 frames is about 55 minutes of game time; it keeps a stuck bot
            // from hanging the test run.
            for (int frame = 0; frame < 200_000 && !bot.Finished; frame++)
            {
                rt.StepFrames(1, 1f / 60f);
                int scene = SceneManager.ActiveSceneBuildIndex;
                if (scene != lastScene)
                {
                    // each arrival at the leaderboard follows one booked round
                    if (scene == SceneCatalog.LeaderboardScene)
                        rounds_.Add((PlayerPrefs.GetInt(SaveData.ROUND), PlayerPrefs.GetInt(GameData.WON_ROUNDS), PlayerPrefs.GetInt(GameData.LOST_ROUNDS)));
                    lastScene = scene;
                }
                var panels = PanelManager.InstanceOrNull;
                // A visit spans many frames, so a manager is added only the first time it is seen.
                // The list keeps the references, so a visit can still be inspected after its scene
                // has gone.
                if (panels != null && !visits.Contains(panels)) visits.Add(panels);
            }
            Assert.True(bot.Finished, "the bot did not finish its rounds");
            Assert.Equal(0, rt.ExceptionCount);
            Assert.Equal(rounds, bot.RoundsPlayed);
            Assert.Equal(rounds, PlayerPrefs.GetInt(SaveData.ROUND));
            Assert.Equal(bot.Lost, PlayerPrefs.GetInt(GameData.LOST_ROUNDS));
            // the triple-score advert counts two more won rounds each time it is taken
            int extraWins = PlayerPrefs.GetInt(GameData.WON_ROUNDS) - bot.Won;
            // The bot counts matches it won, while the stored counter also takes the adverts'
            // extra wins. The difference must therefore be even and not negative: 3 won and one
            // advert taken gives 5, a difference of 2.
            Assert.True(extraWins >= 0 && extraWins % 2 == 0, "won rounds " + extraWins);
            Assert.Equal(rounds, visits.Count);
            // The first arrival must see round 1 and the fifth round 5, so no round is skipped or
            // booked twice on the way.
            for (int i = 0; i < rounds_.Count; i++) Assert.Equal(i + 1, rounds_[i].round);
            foreach (var visit in visits)
            {
                Assert.True(visit.chainEnded, "a leaderboard visit did not end in a next match");
                // A set drops duplicates, so equal sizes mean that no panel was shown twice in one
                // visit.
                Assert.Equal(visit.shownPanels.Count, new HashSet<string>(visit.shownPanels).Count);
                Assert.Equal(LeaderBoardLevelPreviwer.LeaderboardPanelName, visit.shownPanels[0]);
            }
            Assert.Equal($"rounds: {rounds}, won: {bot.Won}, lost: {bot.Lost}, exceptions: 0", lines[^1]);
        }
        // one result event per round, with the counter as it stood after the round
        var results = new List<(string status, int value)>();
        foreach (var line in File.ReadAllLines(Path.Combine(dir, AnalyticsLog.FileName)))
        {
            // The log holds one JSON object per line, so each line is parsed by itself.
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            string name = e.GetProperty("name").GetString()!;
            if (name == AnalyticsEventManager.Won || name == AnalyticsEventManager.Lost)
                results.Add((e.GetProperty("status").GetString()!, e.GetProperty("value").GetInt32()));
        }
        Assert.Equal(rounds, results.Count);
        int lost = 0;
        for (int i = 0; i < results.Count; i++)
        {
            // A loss must carry the running number of losses: for complete, fail, complete, fail
            // the two fails carry 1 and 2. A win is checked by its status alone.
            if (results[i].status == "fail") Assert.Equal(++lost, results[i].value);
            else Assert.Equal("complete", results[i].status);
        }
    }
}
