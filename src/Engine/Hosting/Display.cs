using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace RagBrawl.Engine.Hosting;

/// <summary>Checks for an X display before raylib is asked for a window (it crashes without one).</summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Waits until the X server takes a full connection, then leaves it a moment. On a busy machine an open that
    /// follows a closed connection too closely fails now and then (raylib then crashes), which is what happens
    /// when one process closes a window and opens the next one, as the off-screen tests do.
    /// </summary>
    internal static void Settle()
    {
        if (!OperatingSystem.IsLinux()) return;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        for (int attempt = 0; attempt < 40; attempt++)
        {
            Thread.Sleep(50);
            var handle = XOpenDisplay(name);
            if (handle == IntPtr.Zero) continue;
            XCloseDisplay(handle);
            Thread.Sleep(80);
            return;
        }
    }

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
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
        NativeLibrary.Free(library);
        // Only the server's socket is tried: a full Xlib open and close just before GLFW's own open made that
        // second open fail now and then on a busy machine, and raylib then crashes.
        if (!CanConnect(name))
        {
            reason = $"the display '{name}' cannot be opened";
            return false;
        }
        return true;
    }

    private static bool CanConnect(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return false;
        if (host.Length == 0 || host == "unix")
        {
            var path = "/tmp/.X11-unix/X" + n;
            return TryUnix(path) || TryUnix("\0" + path);
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
