using RagBrawl.Engine;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

/// <summary>Plays one round of a real level with the autoplay bot in the player's place.</summary>
internal static class LevelRounds
{
    public const float RoundLimit = 180f;

    /// <summary>Seconds until the round ended, or the limit when it did not.</summary>
    public static float PlayOut(LevelBed bed, AutoplayRunner bot)
    {
        float t = 0f;
        while (!bed.Events.RoundIsOver && t < RoundLimit)
        {
            bed.Seconds(1f);
            t += 1f;
        }
        return t;
    }

    public static (LevelBed bed, AutoplayRunner bot) WithBot(int level, int seed, Action<string>? output = null)
    {
        var bed = new LevelBed(level: level, seed: seed);
        var bot = AutoplayRunner.Create(1, level, null);
        if (output != null) bot.Output = output;
        // the bot hooks the level's events on its first frame, before the intro starts the clock
        bed.Frames(2);
        bed.Start();
        return (bed, bot);
    }

    /// <summary>The player is down and offered a revive: declining it ends the round as lost.</summary>
    public static void DeclineReviveAndLose(LevelBed bed, string because = "the revive offer follows the player's death")
    {
        Assert.True(bed.Events.onRevivePanelEvents, because);
        bed.Events.CanPlayerRevive(false);
        bed.Frames(2);
        Assert.True(bed.Events.RoundIsOver);
        Assert.False(bed.Events.won);
    }

    /// <summary>The bot plays one round of the bed's level to its end; fails when it runs to the bot's time limit.</summary>
    public static void BotFinishesARound(LevelBed bed, int level)
    {
        AutoplayRunner.Create(1, level, null).Output = _ => { };
        bed.Frames(2);
        bed.Start();
        float t = 0f;
        while (!bed.Events.RoundIsOver && t < AutoplayRunner.RoundTimeLimit)
        {
            bed.Seconds(1f);
            t += 1f;
        }
        Assert.True(bed.Events.RoundIsOver);
        Assert.True(t < AutoplayRunner.RoundTimeLimit, "the round ran to the bot's limit");
    }
}
