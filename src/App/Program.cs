/*
 * Runs one session from the command line and turns its outcome into the exit code. Options are
 * parsed first, then the preference store is opened, and a runtime and host are built for the game
 * to launch into. The host's loop then runs until it yields a code, which GameLauncher.Finish gets
 * the last word on. Bad options, an unusable data folder and a failed launch each print to
 * standard error and return 2.
 */
using RagBrawl.App;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Storage;
using RagBrawl.Game;

CommandLine parsed;
try
{
    parsed = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine("RagBrawl: " + e.Message);
    Console.Error.WriteLine("Try `--help` for the list of options.");
    return 2;
}

if (parsed.Help)
{
    Console.WriteLine(CommandLine.HelpText);
    return 0;
}

var dataDir = parsed.DataDirectory ?? Product.DefaultDataDirectory();
try
{
    PlayerPrefs.Open(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"RagBrawl: the data folder {dataDir} cannot be used: {e.Message}");
    return 2;
}

AudioSystem.DeviceAllowed = Product.SoundAllowed();
using var runtime = new Runtime(parsed.HasSeed ? parsed.Seed : Random.Shared.Next());
// a seeded headless run repeats exactly, dates and off-thread results included
if (parsed.Host.Headless && parsed.HasSeed) runtime.MakeRepeatable(WallClock.DefaultFixedStart);
IHost host = parsed.Host.Headless ? new HeadlessHost(parsed.Host) : new WindowedHost(parsed.Host);
// Set before Launch receives these options; the lambda captures the host, so calling it only
// raises a flag on that host.
parsed.Launch.StopHost = () => host.StopRequested = true;
var error = GameLauncher.Launch(runtime, parsed.Launch);
if (error != null)
{
    Console.Error.WriteLine("RagBrawl: " + error);
    return 2;
}

int code;
try
{
    code = host.Run(runtime);
}
finally
{
    PlayerPrefs.Close();
}
if (host is WindowedHost window && parsed.Launch.Autoplay)
    Console.WriteLine(window.FrameTimes.Summary() + (window.MultisampleOn ? ", MSAA 4x" : ", MSAA off") + " on " + (window.RendererName ?? "an unknown GL renderer")
        + string.Format(System.Globalization.CultureInfo.InvariantCulture, "; first frame {0:0} ms after start", window.FirstFrameSeconds * 1000));
// Reported exceptions leave the code itself unchanged here; the count is printed only when the
// host returned 0.
if (code == 0 && runtime.ExceptionCount > 0)
    Console.Error.WriteLine($"RagBrawl: {runtime.ExceptionCount} exception(s) were reported during the run.");
return GameLauncher.Finish(runtime, code);
