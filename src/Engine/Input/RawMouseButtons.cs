using System.Runtime.InteropServices;
using Raylib_cs;

namespace RagBrawl.Engine.Input;

/// <summary>
/// raylib only tells whether the mouse button is down when it polls, once a frame; a press and release that both
/// land between two polls leave no trace there. On X11 the server also reports every button press and release
/// as a raw device event to any client that asks, so a second, quiet connection listens for those, and a click
/// that raylib never saw go down is handed to the game as a click. Nothing happens off X11 or without XInput 2.
/// </summary>
public static unsafe class RawMouseButtons
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private static bool tried;
    private static nint display;
    private static int opcode;
    private static long drainedFrame = -1;
    private static int lostClicks;
    private static bool reported;

    // the click raylib may not have seen: a raw press still waiting for its release, and whether raylib saw it down
    private static bool rawDown;
    private static bool raylibSawDown;

    /// <summary>True while the raw connection is open.</summary>
    public static bool Listening => display != 0;

    /// <summary>
    /// True in a frame that has a click raylib missed (one a frame; more follow in the next frames). Every reader
    /// in a frame gets the same answer: pass the frame's number and raylib's current button state.
    /// </summary>
    public static bool TakeLostClick(long frame, bool raylibDown)
    {
        if (frame != drainedFrame)
        {
            drainedFrame = frame;
            if (reported) lostClicks--;
            Drain(raylibDown);
            reported = lostClicks > 0;
        }
        return reported;
    }

    private static void Drain(bool raylibDown)
    {
        if (!tried) Open();
        if (display == 0) return;
        if (raylibDown) raylibSawDown = true;
        bool ours = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        var ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail != LeftButton || !ours) continue;
                if (cookie->evtype == XI_RawButtonPress)
                {
                    rawDown = true;
                    raylibSawDown = raylibDown;
                }
                else if (cookie->evtype == XI_RawButtonRelease && rawDown)
                {
                    rawDown = false;
                    if (!raylibSawDown && !raylibDown) lostClicks++;
                }
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    private static void Open()
    {
        tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return;
            int ev, err;
            int op;
            if (XQueryExtension(d, "XInputExtension", &op, &ev, &err) == 0) { XCloseDisplay(d); return; }
            int mask = (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease);
            var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = sizeof(int), mask = (byte*)&mask };
            if (XISelectEvents(d, XDefaultRootWindow(d), &m, 1) != 0) { XCloseDisplay(d); return; }
            XFlush(d);
            display = d;
            opcode = op;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = 0;
        }
    }

    /// <summary>Closes the raw connection (with the window).</summary>
    public static void Close()
    {
        if (display != 0) XCloseDisplay(display);
        display = 0;
        tried = false;
        rawDown = raylibSawDown = false;
        lostClicks = 0;
        reported = false;
        drainedFrame = -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
