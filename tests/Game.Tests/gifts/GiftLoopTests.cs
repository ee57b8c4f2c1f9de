/*
 * Runs the autoplay bot through whole sessions of 16 rounds and records what happened in the gift
 * scene. PlayTheLoop launches the game on a store of its own for a seed, steps it frame by frame
 * and notes a visit when the bot leaves the scene. The test gathers those visits over up to four
 * seeds, because it needs one without an advert and one with. The folder fixture is disposed with
 * the test class.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.ui;

namespace RagBrawl.Game.Tests.gifts;

/// <summary>The bot plays the loop from scene 0 long enough to collect keys and visit the gift scene.</summary>
public sealed class GiftLoopTests : IDisposable
{
    private readonly LoopDataFolder folder = new();
    private string dir => folder.Dir;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Three_keys_take_the_bot_to_the_boxes_it_opens_with_and_without_an_advert_and_the_loop_goes_on()
    {
        // whether the bot takes a box advert is its seeded coin toss: play a few seeds until both kinds of visit came up
        var visits = new List<(int opened, int resets, int keysBefore)>();
        // Stops early once both kinds of visit are in the list; a seed that adds nothing new costs
        // another full session.
        for (int seed = 1; seed <= 4 && !(visits.Exists(v => v.resets == 0) && visits.Exists(v => v.resets > 0)); seed++)
        {
            var played = PlayTheLoop(seed, out bool skinGiven);
            // a visit that opened eight boxes has been given a skin by the eighth at the latest
            if (played.Exists(v => v.opened >= 8)) Assert.True(skinGiven, "eight boxes opened and no skin given");
            visits.AddRange(played);
        }
        Assert.Contains(visits, v => v.resets == 0);
        Assert.Contains(visits, v => v.resets > 0);
    }

    private List<(int opened, int resets, int keysBefore)> PlayTheLoop(int seed, out bool skinGiven)
    {
        const int rounds = 16;
        var folder = Path.Combine(dir, "seed" + seed);
        PlayerPrefs.Open(folder);
        var visits = new List<(int opened, int resets, int keysBefore)>();
        int afterGift = 0;
        using (var rt = new Runtime(seed))
        {
            Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Autoplay = true, Rounds = rounds }));
            var bot = GameLauncher.Autoplay!;
            // Keeps the last 30 lines the bot wrote, so that a session that stalls can be
            // explained in the failure message.
            var tail = new Queue<string>(); bot.Output = l => { tail.Enqueue(l); if (tail.Count > 30) tail.Dequeue(); };
            LuckyBoxPanel? panel = null;
            int keysAtArrival = 0;
            int last = -1;
            for (int frame = 0; frame < 400_000 && !bot.Finished; frame++)
            {
                rt.StepFrames(1, 1f / 60f);
                int scene = SceneManager.ActiveSceneBuildIndex;
                if (scene != last)
                {
                    // A panel held here means the scene just left was the gift scene. Its counters
                    // are read now, when the visit is over and they no longer change.
                    if (panel != null)
                    {
                        visits.Add((panel.openBoxCounter, panel.resetCounter, keysAtArrival));
                        Assert.Equal(0, PlayerPrefs.GetInt(SaveData.KEY));
                        if (scene >= SceneCatalog.FirstLevel && scene <= SceneCatalog.LastLevel) afterGift++;
                        panel = null;
                    }
                    // Read on the frame of arrival, before the visit spends the keys; the check
                    // above finds 0 once the scene is left.
                    if (scene == SceneCatalog.GiftScene) keysAtArrival = PlayerPrefs.GetInt(SaveData.KEY);
                    last = scene;
                }
                if (scene == SceneCatalog.GiftScene) panel ??= GameObject.FindObjectOfType<LuckyBoxPanel>();
            }
            Assert.True(bot.Finished, "the bot did not finish its rounds: seed " + seed + " scene " + SceneManager.ActiveSceneBuildIndex + "\n" + string.Join("\n", tail));
            Assert.Equal(0, rt.ExceptionCount);
            Assert.NotEmpty(visits);
            // A gift visit must lead straight into a level: a visit that went to another scene is
            // in the list but not in afterGift.
            Assert.Equal(visits.Count, afterGift);
            foreach (var (opened, resets, keys) in visits)
            {
                Assert.True(keys >= 3, "the gift scene opened with " + keys + " keys");
                // Three boxes come with the visit and three more with each reset: no reset gives
                // 3, two resets give 9.
                Assert.Equal(3 * (resets + 1), opened);
            }
            // what the boxes gave is in the store
            skinGiven = GlobalData.instance!.GiantUniqueIds.Concat(GlobalData.instance.PeopleUniqueIds).Any(SaveData.Instance.HasGrantedGift);
        }
        PlayerPrefs.Close();
        return visits;
    }
}
