using System.Runtime.InteropServices;

namespace RagBrawl.Engine.Hosting;

/// <summary>Checks for an X display before raylib is asked for a window (it crashes without one).</summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a window can be opened: on Linux a reachable X server, elsewhere always.</summary>
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display: the DISPLAY variable is not set";
            return false;
        }
        try
        {
            var handle = XOpenDisplay(name);
            if (handle == IntPtr.Zero)
            {
                reason = $"the display '{name}' cannot be opened";
                return false;
            }
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }
}
