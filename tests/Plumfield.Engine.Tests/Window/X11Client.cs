using System.Runtime.InteropServices;

namespace Plumfield.Engine.Tests.Window;

/// <summary>
/// A client of the X display of its own that does what a window manager would: here, ask a window to close
/// as its close button does (Xvfb has no window manager to do it).
/// </summary>
internal sealed class X11Client : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;

    private IntPtr _display;

    public X11Client()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display could not be opened");
        }
    }

    /// <summary>The top-level window with this title (searched through the whole tree), or 0.</summary>
    public nuint FindWindow(string title) => Find(XDefaultRootWindow(_display), title);

    /// <summary>Sends the window manager's close request: WM_PROTOCOLS carrying WM_DELETE_WINDOW.</summary>
    public void RequestClose(nuint window)
    {
        nuint protocols = XInternAtom(_display, "WM_PROTOCOLS", false);
        nuint delete = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        // XClientMessageEvent as 64-bit words: type, serial, send_event, display, window, message_type,
        // format, then data.l[0..4]; an XEvent is 24 words.
        var ev = new long[24];
        ev[0] = ClientMessage;
        ev[4] = (long)window;
        ev[5] = (long)protocols;
        ev[6] = 32;
        ev[7] = (long)delete;
        ev[8] = 0; // CurrentTime
        if (XSendEvent(_display, window, false, 0, ev) == 0)
        {
            throw new InvalidOperationException("XSendEvent failed");
        }
        XFlush(_display);
    }

    private nuint Find(nuint window, string title)
    {
        if (XFetchName(_display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title)
            {
                return window;
            }
        }
        if (XQueryTree(_display, window, out _, out _, out IntPtr children, out uint count) == 0)
        {
            return 0;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (Find(child, title) is var hit and not 0)
                {
                    return hit;
                }
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, long[] ev);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(LibX11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(LibX11)]
    private static extern int XFree(IntPtr data);
}
