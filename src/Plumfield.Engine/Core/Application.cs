using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Core;

/// <summary>Opens links with the desktop's handler; replaced in tests.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>Starts the platform's URL handler directly with the link as one argument, never through a shell.</summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogError($"Not a link: {url}");
            return false;
        }
        var psi = DesktopConventions.UrlOpener(DesktopConventions.Current, uri);
        if (psi is null)
        {
            Debug.LogError($"Not a web or mail link, not opened: {uri.AbsoluteUri}");
            return false;
        }
        string program = psi.FileName;
        try
        {
            if (psi.UseShellExecute)
            {
                // The shell hands the link to its handler and may start no new process for it.
                System.Diagnostics.Process.Start(psi)?.Dispose();
                return true;
            }
            var process = System.Diagnostics.Process.Start(psi);
            if (process is null)
            {
                return false;
            }
            // The opener may start and then find no handler: its failure comes later, from its exit code.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int code = process.ExitCode;
                process.Dispose();
                if (code != 0)
                {
                    Debug.LogError($"Could not open {uri.AbsoluteUri}: {program} exited with code {code}");
                    Application.ReportUnopenedUrl(uri.AbsoluteUri);
                }
            };
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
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

    /// <summary>
    /// Frame rate the window may drop to while the player has not touched anything for a few seconds (0: never
    /// drop). A scene whose calm motion is slow sets it when built; every scene load turns it off again.
    /// </summary>
    public static int idleFrameRate { get; set; }

    public static bool isFocused { get; internal set; } = true;

    public static bool isPaused { get; internal set; }

    public static bool isHeadless { get; internal set; }

    public static string version { get; set; } = DesktopConventions.Version;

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

    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> UnopenedUrls = new();

    /// <summary>Opens a link with the desktop's handler; a link that could not be opened is kept for the game to show.</summary>
    public static void OpenURL(string url)
    {
        if (!UrlOpener.Open(url))
        {
            ReportUnopenedUrl(url);
        }
    }

    /// <summary>Takes the oldest link the desktop could not open, so that the game can show it to the player.</summary>
    public static bool TryTakeUnopenedUrl(out string url) => UnopenedUrls.TryDequeue(out url!);

    /// <summary>Keeps a link that could not be opened (any thread).</summary>
    public static void ReportUnopenedUrl(string url) => UnopenedUrls.Enqueue(url);

    internal static void Reset()
    {
        UnopenedUrls.Clear();
        // A termination signal that came during start-up still ends the game, with its final commit.
        quitRequested = ShutdownSignals.Received;
        exitCode = 0;
        isFocused = true;
        isPaused = false;
        targetFrameRate = 60;
        idleFrameRate = 0;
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
