using Plumfield.Engine.Core;

namespace Plumfield.Engine.Video;

/// <summary>Where the system's ffmpeg is: the PLUMFIELD_FFMPEG variable, else the first "ffmpeg" on PATH.</summary>
internal static class Ffmpeg
{
    public const string PathVariable = "PLUMFIELD_FFMPEG";

    private static readonly object Gate = new();
    private static string? _override;
    private static bool _searched;
    private static string? _found;
    private static bool _missingReported;

    /// <summary>A fixed program to use instead of searching (tests point it at a missing file); null searches.</summary>
    public static string? PathOverride
    {
        get => _override;
        set
        {
            lock (Gate)
            {
                _override = value;
                _searched = false;
                _missingReported = false;
            }
        }
    }

    /// <summary>The ffmpeg program to start, or null when there is none.</summary>
    public static string? Locate()
    {
        lock (Gate)
        {
            if (_override is not null)
            {
                return File.Exists(_override) ? _override : null;
            }
            if (!_searched)
            {
                _found = Search();
                _searched = true;
            }
            return _found;
        }
    }

    public static bool IsAvailable => Locate() is not null;

    /// <summary>Logs, once per process (or per override), that videos cannot be decoded.</summary>
    internal static void ReportMissing()
    {
        lock (Gate)
        {
            if (_missingReported)
            {
                return;
            }
            _missingReported = true;
        }
        Debug.LogWarning($"ffmpeg was not found (install it, or set {PathVariable} to the program): videos show only their poster");
    }

    private static string? Search()
    {
        var fromVariable = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return File.Exists(fromVariable) ? Path.GetFullPath(fromVariable) : null;
        }
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(dir.Trim('"'), name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
            catch (ArgumentException)
            {
                // A malformed PATH entry is skipped.
            }
        }
        return null;
    }
}
