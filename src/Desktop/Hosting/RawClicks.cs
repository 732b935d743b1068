using System.Runtime.InteropServices;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// The primary button's presses and releases as the X server saw them, read on a connection of
/// our own. The window library keeps only the button's state at each frame, so a press and its
/// release that arrive between two frames (a tap on a touchpad, a fast click, a click sent by a
/// tool) leave no trace there; the server's raw button events, which every client may follow on
/// the root window, still tell of them. Null where there is no X server or it lacks the input
/// extension: the game then hears only the clicks the window library sees.
/// </summary>
public sealed unsafe class RawClicks : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int PrimaryButton = 1;

    // Bounds the work of one frame, whatever the server sends.
    const int MaxEventsPerFrame = 256;

    // XEvent is a union of 24 longs; the offsets are those of XGenericEventCookie and XIRawEvent on 64-bit.
    const int EventSize = 192;
    const int CookieExtension = 32, CookieEventType = 36, CookieData = 48;
    const int RawDetail = 56;

    readonly IntPtr _display;
    readonly int _opcode;
    readonly byte* _event;

    RawClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>Follows the primary button's raw events, or null where that cannot be done here.</summary>
    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            // Both checks answer with a status: a server without the extension raises no X error,
            // which Xlib's default handler would answer by ending the process.
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[3];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            XFlush(display);
            return new RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>How many presses of the primary button and their releases came, both, since the last call.</summary>
    public int TakeClicks()
    {
        var clicks = 0;
        var pressHere = false;
        for (var n = 0; n < MaxEventsPerFrame && XPending(_display) > 0; n++)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode || !XGetEventData(_display, _event)) continue;
            var type = *(int*)(_event + CookieEventType);
            var data = *(byte**)(_event + CookieData);
            var button = data == null ? 0 : *(int*)(data + RawDetail);
            XFreeEventData(_display, _event);
            if (button != PrimaryButton) continue;
            if (type == RawButtonPress) pressHere = true;
            else if (type == RawButtonRelease && pressHere)
            {
                clicks++;
                pressHere = false;
            }
        }
        return clicks;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
