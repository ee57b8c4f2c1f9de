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
        const int rounds = 5;
        PlayerPrefs.Open(dir);
        var lines = new List<string>();
        int lowestCoins = int.MaxValue;
        using (var rt = new Runtime(2))
        {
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
            Assert.NotEmpty(bot.Home.Bought);
            int income = PlayerPrefs.GetInt(GameData.INCOME_STAGE), power = PlayerPrefs.GetInt(GameData.HITPOWER_STAGE);
            // the bot buys with coins only: every stage above the first was bought once
            Assert.Equal(bot.Home.Bought.Count, income - 1 + power - 1);
            Assert.True(lowestCoins >= 0);
        }
    }
}
