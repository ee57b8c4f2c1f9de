/*
 * Turns the argument list into the option objects a run is started with, or throws
 * CommandLineException with a message for the user. Parse walks the list once, and the readers
 * Value, Int, NonNegativeInt and PositiveInt move its index past each value they take. Check then
 * tests what a single option cannot show on its own, such as combinations and the screenshot
 * target. A repeated option simply overwrites the earlier value.
 */
using System.Globalization;
using RagBrawl.Engine.Hosting;
using RagBrawl.Game;

namespace RagBrawl.App;

public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The game's command line: flags, their values and the help text.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a new or changed option has to be edited
    /// in both places.
    /// </summary>
    public const string HelpText = """
        RagBrawl: a rag-doll brawler.

        Usage: dotnet run --project src/App -- [options]

          --headless          run without a window or sound, with a fixed frame time
          --frames N          stop after N frames (default: run until the window closes)
          --level N           start in level N (1..13) instead of the boot scene
          --sandbox NAME      start a playground outside the numbered scenes
          --autoplay          a built-in bot steers the player
          --opponents N       bring every level up to N opponents (copies of its own beside them)
          --rounds N          with --autoplay: stop after N rounds
          --seed S            seed the random numbers (same seed, same headless run)
          --data-dir DIR      keep saved progress in DIR (default: $XDG_DATA_HOME/RagBrawl,
                              ~/.local/share/RagBrawl; or set RAGBRAWL_DATA_DIR)
          --screenshot FILE   windowed: save the last frame as a PNG (use with --frames)
          --fps N             windowed: hold the frame rate to N (default 60; 0 lifts the cap)
          --msaa MODE         windowed: auto (default: off on a software GL renderer), on or off
          --help              show this text
        """;

    public HostOptions Host { get; } = new() { Title = Product.Name };
    public LaunchOptions Launch { get; } = new();
    /// <summary>
    /// Stays 0 when no seed was given, which looks the same as `--seed 0`; HasSeed tells the two
    /// apart.
    /// </summary>
    public int Seed { get; private set; }
    /// <summary>Whether `--seed` was given; without it every run draws its own seed.</summary>
    public bool HasSeed { get; private set; }
    public string? DataDirectory { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// Throws at the first argument it cannot accept. Asking for help does not end the loop, so
    /// `--help` together with an unknown option still throws.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    result.Help = true;
                    break;
                case "--headless":
                    // Host and game each hold their own headless flag, and both must be set or
                    // they would disagree about the window.
                    result.Host.Headless = true;
                    result.Launch.Headless = true;
                    break;
                case "--autoplay":
                    result.Launch.Autoplay = true;
                    break;
                case "--frames":
                    result.Host.Frames = PositiveInt(args, ref i);
                    break;
                case "--opponents":
                    result.Launch.Opponents = PositiveInt(args, ref i);
                    break;
                case "--rounds":
                    result.Launch.Rounds = PositiveInt(args, ref i);
                    break;
                case "--level":
                    result.Launch.Level = PositiveInt(args, ref i);
                    break;
                case "--seed":
                    result.Seed = Int(args, ref i);
                    result.HasSeed = true;
                    // The host options carry a copy of the seed, so the two must be set together.
                    // Negative seeds are accepted.
                    result.Host.Seed = result.Seed;
                    break;
                case "--sandbox":
                    result.Launch.Sandbox = Value(args, ref i);
                    break;
                case "--data-dir":
                    result.DataDirectory = Value(args, ref i);
                    break;
                case "--fps":
                    result.Host.TargetFps = NonNegativeInt(args, ref i);
                    break;
                case "--msaa":
                    // The match is exact and case-sensitive, so "Auto" is refused.
                    result.Host.Msaa = Value(args, ref i) switch
                    {
                        "auto" => MsaaMode.Auto,
                        "on" => MsaaMode.On,
                        "off" => MsaaMode.Off,
                        var other => throw new CommandLineException($"option '--msaa' takes auto, on or off, not '{other}'"),
                    };
                    break;
                case "--screenshot":
                    result.Host.ScreenshotPath = Value(args, ref i);
                    break;
                default:
                    throw new CommandLineException($"unknown option '{arg}'");
            }
        }
        // Help skips the combined checks, so the text can be shown even beside options that would
        // not work together.
        if (!result.Help) result.Check(args);
        // A screenshot is of the last frame, so the run needs an end: 60 frames unless `--frames`
        // set one. PositiveInt refuses 0, so a count of 0 or less here means the option was not
        // given.
        if (result.Host.ScreenshotPath != null && result.Host.Frames <= 0)
            result.Host.Frames = 60;
        return result;
    }

    /// <summary>Refuses what the run could not honour, before anything runs.</summary>
    private void Check(IReadOnlyList<string> args)
    {
        // Looks through the raw arguments for the flag itself instead of judging by the stored
        // round count. The match cannot be another option's value, because Value refuses anything
        // that starts with "--".
        bool roundsGiven = false;
        for (int i = 0; i < args.Count; i++) roundsGiven |= args[i] == "--rounds";
        if (roundsGiven && !Launch.Autoplay)
            throw new CommandLineException("option '--rounds' counts the bot's rounds and needs '--autoplay'");
        if (DataDirectory != null && DataDirectory.Trim().Length == 0)
            throw new CommandLineException("option '--data-dir' needs a folder, not an empty name");
        // Everything below concerns the screenshot only; a check for another option must go above
        // this return.
        if (Host.ScreenshotPath is not string shot) return;
        if (Host.Headless)
            throw new CommandLineException("option '--screenshot' saves the window's last frame and cannot be used with '--headless'");
        if (shot.Trim().Length == 0)
            throw new CommandLineException("option '--screenshot' needs a file name, not an empty one");
        // A null answer means no obstacle was found. Asking now spares the user a whole run that
        // ends without its picture.
        if (ScreenshotTarget.CannotWrite(shot) is string why)
            throw new CommandLineException($"the screenshot cannot be written to '{shot}': {why}");
    }

    /// <summary>
    /// Leaves the index on the value it took, so the loop's own increment moves to the next option.
    /// Only a leading "--" is refused, so `--seed -5` works: the index goes from 0 to 1 and "-5" is
    /// returned.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"option '{args[i]}' needs a value");
        return args[++i];
    }

    private static int Int(IReadOnlyList<string> args, ref int i)
    {
        // Remembered before Value moves the index; afterwards args[i] is the value, and the
        // message would name that instead of the option.
        string flag = args[i];
        string text = Value(args, ref i);
        // Text such as "1.5" and numbers too large for an int, such as 3000000000, both fail here
        // and give the same message.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            throw new CommandLineException($"option '{flag}' takes a whole number, not '{text}'");
        return value;
    }

    /// <summary>
    /// Used where 0 has a meaning of its own, as in `--fps 0`, which lifts the cap.
    /// </summary>
    private static int NonNegativeInt(IReadOnlyList<string> args, ref int i)
    {
        string flag = args[i];
        int value = Int(args, ref i);
        if (value < 0) throw new CommandLineException($"option '{flag}' takes a number of 0 or more");
        return value;
    }

    private static int PositiveInt(IReadOnlyList<string> args, ref int i)
    {
        string flag = args[i];
        int value = Int(args, ref i);
        if (value <= 0) throw new CommandLineException($"option '{flag}' takes a number above 0");
        return value;
    }
}
