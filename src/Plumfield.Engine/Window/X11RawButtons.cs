using System.Runtime.InteropServices;

namespace Plumfield.Engine.Window;

/// <summary>
/// The left mouse button's presses and releases as the X server saw them, read on a display connection of
/// its own (XInput2 raw events selected on the root window). Raylib keeps only the button's state after each
/// poll, so a press and release that reach it within one poll leave no trace there; this stream still has
/// both. Open it after the window: an Xlib connection opened just before GLFW's start made GLFW's fail now
/// and then.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets on 64-bit Linux. XGenericEventCookie: type, serial, send_event, display, extension, evtype,
    // cookie, data. XIRawEvent: the same head, then time, deviceid, sourceid, detail.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private static IntPtr _open;

    private IntPtr _display;
    private readonly int _opcode;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The connection of the open stream, if any (its errors are not the window's).</summary>
    public static IntPtr OpenDisplay => _open;

    /// <summary>
    /// Opens the stream on the X display, or returns null with one diagnostic line where there is none
    /// (Windows, macOS, Wayland without X) or the server lacks XInput 2.
    /// </summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
        {
            Debug.LogDiagnostic("Raw mouse buttons: not on X11 here; clicks are read from the window's polls only");
            return null;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Debug.LogDiagnostic("Raw mouse buttons: no X display; clicks are read from the window's polls only");
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Debug.LogDiagnostic("Raw mouse buttons: the X display could not be opened a second time; clicks are read from the window's polls only");
                return null;
            }
            int opcode, firstEvent, firstError;
            int major = 2, minor = 2;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0
                    || XIQueryVersion(display, &major, &minor) != 0)
                {
                    Debug.LogDiagnostic("Raw mouse buttons: the X server has no XInput 2; clicks are read from the window's polls only");
                    XCloseDisplay(display);
                    return null;
                }
            }
            // XIMaskLen(XI_RawButtonRelease) bytes, one bit per event type.
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            _open = display;
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
            }
            _open = IntPtr.Zero;
            Debug.LogDiagnostic($"Raw mouse buttons: {e.Message}; clicks are read from the window's polls only");
            return null;
        }
    }

    /// <summary>Adds the left button's edges the server has sent since the last call, in order (true: pressed).</summary>
    public void Drain(List<bool> edges)
    {
        if (_display == IntPtr.Zero)
        {
            return;
        }
        long* ev = stackalloc long[24]; // XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            byte* cookie = (byte*)ev;
            if (*(int*)cookie != GenericEvent || *(int*)(cookie + CookieExtension) != _opcode)
            {
                continue;
            }
            if (XGetEventData(_display, ev) == 0)
            {
                continue;
            }
            int type = *(int*)(cookie + CookieEvType);
            byte* raw = *(byte**)(cookie + CookieData);
            if (raw is not null && (type == XIRawButtonPress || type == XIRawButtonRelease) && *(int*)(raw + RawDetail) == LeftButton)
            {
                edges.Add(type == XIRawButtonPress);
            }
            XFreeEventData(_display, ev);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
        {
            return;
        }
        XCloseDisplay(_display);
        if (_open == _display)
        {
            _open = IntPtr.Zero;
        }
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XQueryExtension(IntPtr display, byte* name, int* opcode, int* firstEvent, int* firstError);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(IntPtr display, long* ev);

    [DllImport(LibX11)]
    private static extern int XGetEventData(IntPtr display, long* cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(IntPtr display, long* cookie);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
