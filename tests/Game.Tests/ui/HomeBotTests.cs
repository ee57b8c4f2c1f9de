using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The bot's loop from scene 0 goes through the home menu before every round and spends coins there.</summary>
public sealed class HomeBotTests : IDisposable
{
    private readonly LoopDataFolder folder = new();
    private string dir => folder.Dir;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_round_starts_from_the_home_menu_and_the_bought_stages_are_paid_for()
    {
        // whether the bot buys at a visit is its seeded coin toss: play a few seeds until one of them bought
        int bought = 0;
        for (int seed = 2; seed <= 5 && bought == 0; seed++) bought = PlayRounds(seed);
        Assert.True(bought > 0, "no seed bought an upgrade");
    }

    private int PlayRounds(int seed)
    {
        const int rounds = 5;
        PlayerPrefs.Open(Path.Combine(dir, "seed" + seed));
        var lines = new List<string>();
        int lowestCoins = int.MaxValue;
        using var rt = new Runtime(seed);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Autoplay = true, Rounds = rounds }));
        var bot = GameLauncher.Autoplay!;
        bot.Output = lines.Add;
        for (int frame = 0; frame < 200_000 && !bot.Finished; frame++)
        {
            rt.StepFrames(1, 1f / 60f);
            lowestCoins = Math.Min(lowestCoins, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        }
        Assert.True(bot.Finished);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(rounds, bot.Home.Starts);
        int income = PlayerPrefs.GetInt(GameData.INCOME_STAGE), power = PlayerPrefs.GetInt(GameData.HITPOWER_STAGE);
        // the bot buys with coins only: every stage above the first was bought once
        Assert.Equal(bot.Home.Bought.Count, income - 1 + power - 1);
        Assert.True(lowestCoins >= 0);
        return bot.Home.Bought.Count;
    }
}
