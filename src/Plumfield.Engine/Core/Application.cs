namespace Plumfield.Engine;

/// <summary>Opens links with the desktop's handler; replaced in tests.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>Starts the platform's URL handler directly with the link as one argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogError($"Not a link: {url}");
            return false;
        }
        try
        {
            string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

public static class Application
{
    public static string persistentDataPath { get; internal set; } = "";

    /// <summary>Folder of the executable and its read-only content (data, assets).</summary>
    public static string contentPath { get; set; } = AppContext.BaseDirectory;

    public static int targetFrameRate { get; set; } = 60;

    public static bool isFocused { get; internal set; } = true;

    public static bool isPaused { get; internal set; }

    public static bool isHeadless { get; internal set; }

    public static string version { get; set; } = "1.0.0";

    public static string identifier { get; set; } = "com.plumfield.game";

    public static IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    private static volatile bool _quitRequested;

    /// <summary>Set by Quit (also from a signal handler's thread); hosts end their loop when they see it.</summary>
    public static bool quitRequested
    {
        get => _quitRequested;
        internal set => _quitRequested = value;
    }

    /// <summary>Exit code the host returns once quit is requested.</summary>
    public static int exitCode { get; internal set; }

    public static void Quit(int code = 0)
    {
        quitRequested = true;
        exitCode = code;
    }

    public static void OpenURL(string url) => UrlOpener.Open(url);

    internal static void Reset()
    {
        quitRequested = false;
        exitCode = 0;
        isFocused = true;
        isPaused = false;
        targetFrameRate = 60;
    }
}

/// <summary>Screen metrics (the engine's "Screen"): the window's size in pixels.</summary>
public static class Display
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Seconds of inactivity before the display may sleep; negative never sleeps.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    internal static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
