/*
 * Launches the game on level 1, steps 90 frames and checks what GameLauncher.Finish writes to the
 * console. A headless run without autoplay rounds must print exactly one closing line, while a
 * windowed run or an autoplay run must print no line starting with "frames:". The console writer
 * and the preference store are static, so the finally block puts back the one and closes the
 * other.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.core;

/// <summary>What a headless run prints when its host stops.</summary>
public sealed class ClosingLineTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a window shows the game; nothing to print
    [InlineData(false, true, false)]   // the rounds line closes an autoplay run
    public void A_headless_run_ends_with_one_line_of_frames_game_seconds_level_and_exceptions(bool windowed, bool autoplayRounds, bool printed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rb-closing-" + Guid.NewGuid().ToString("N"));
        PlayerPrefs.Open(dir);
        var console = Console.Out;
        var output = new StringWriter();
        try
        {
            using var rt = new Runtime(3);
            var options = new LaunchOptions { Headless = !windowed, Level = 1, Autoplay = autoplayRounds, Rounds = autoplayRounds ? 5 : 0 };
            Assert.Null(GameLauncher.Launch(rt, options));
            rt.StepFrames(90);
            // Redirected just around Finish, so text printed during launch or the frames is not
            // taken for a closing line.
            Console.SetOut(output);
            Assert.Equal(0, GameLauncher.Finish(rt, 0));
            Console.SetOut(console);

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Invariant culture fixes the decimal point, whatever the machine's locale.
            string closing = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "frames: 90, game seconds: {0:0.00}, level: 1 Level_1_Hospital, exceptions: 0", rt.Time.TimeSinceStart);
            if (printed) Assert.Equal(new[] { closing }, lines);
            else Assert.DoesNotContain(lines, l => l.StartsWith("frames:", StringComparison.Ordinal));
        }
        finally
        {
            Console.SetOut(console);
            PlayerPrefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
