using System.Runtime.InteropServices;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Window;

/// <summary>
/// On X11, errors of the display end the process inside Xlib by default, without the game's final commit: a
/// window destroyed from outside (xdotool windowclose) fails the next draw, a killed connection (xkill, a
/// stopped server) fails every call. These handlers turn a display error into an ordinary quit, and commit
/// the save before Xlib ends the process when the connection itself is gone.
/// </summary>
internal static unsafe class X11Errors
{
    private const string LibX11 = "libX11.so.6";

    private static int _reported;

    /// <summary>Installs the handlers once the window (and so the display connection) is open; Linux only.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return;
        }
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A desktop without libX11 (Wayland only): GLFW did not use it either.
        }
    }

    [DllImport(LibX11)]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [DllImport(LibX11)]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        if (display == X11RawButtons.OpenDisplay)
        {
            return 0; // the raw button stream's own connection: the window is not affected
        }
        // XErrorEvent: type, display, resource id, serial, then the error and request codes.
        if (Interlocked.Exchange(ref _reported, 1) == 0)
        {
            int code = Marshal.ReadByte(error, 4 + 4 + 8 + 8 + 8);
            int request = Marshal.ReadByte(error, 4 + 4 + 8 + 8 + 8 + 1);
            Debug.LogError($"The window's display reported error {code} (request {request}); the window was probably closed from outside. The game ends.");
        }
        Application.Quit();
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        // Xlib ends the process when this returns: the save is committed first.
        try
        {
            Debug.LogError("The connection to the display was lost; the game ends.");
            PlayerPrefs.Commit(durable: true);
            Debug.CloseLogFile();
        }
        catch (Exception)
        {
            // Nothing may escape into Xlib.
        }
        return 0;
    }
}
