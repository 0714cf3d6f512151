using System.Diagnostics;
using System.Reflection;

namespace Plumfield.Engine.Core;

/// <summary>The desktop systems the game ships for.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where each desktop system keeps an application's data and how it opens a link. The system is a parameter
/// so that every system's choice can be checked on any machine.
/// </summary>
public static class DesktopConventions
{
    /// <summary>The system this process runs on (anything not Windows or macOS follows the freedesktop rules).</summary>
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The game's version, from its assembly (one number for the whole build).</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>
    /// The game's data folder on <paramref name="system"/>: <c>$XDG_DATA_HOME/plumfield</c> (or
    /// <c>~/.local/share/plumfield</c>) on Linux, <c>%LOCALAPPDATA%\Plumfield</c> on Windows and
    /// <c>~/Library/Application Support/Plumfield</c> on macOS.
    /// </summary>
    public static string DataFolder(DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
            {
                string? local = environment("LOCALAPPDATA");
                string baseDir = IsRooted(local, system) ? local! : JoinPath(system, home, "AppData", "Local");
                return JoinPath(system, baseDir, "Plumfield");
            }
            case DesktopSystem.MacOS:
                return JoinPath(system, home, "Library", "Application Support", "Plumfield");
            default:
            {
                // A relative XDG_DATA_HOME is invalid by the freedesktop rules and is ignored.
                string? xdg = environment("XDG_DATA_HOME");
                string baseDir = IsRooted(xdg, system) ? xdg! : JoinPath(system, home, ".local", "share");
                return JoinPath(system, baseDir, "plumfield");
            }
        }
    }

    /// <summary>The data folder for this process's system, user and environment.</summary>
    public static string DefaultDataFolder() =>
        DataFolder(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// How <paramref name="system"/> opens <paramref name="link"/>: <c>xdg-open</c> or <c>open</c> started directly with
    /// the link as its one argument, or on Windows the shell's handler for the link's scheme (web and mail links
    /// only: the shell would also start programs named by other schemes). Null when the link is not opened.
    /// </summary>
    public static ProcessStartInfo? UrlOpener(DesktopSystem system, Uri link)
    {
        if (!link.IsAbsoluteUri)
        {
            return null;
        }
        if (system == DesktopSystem.Windows)
        {
            if (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeMailto)
            {
                return null;
            }
            return new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true };
        }
        var psi = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(link.AbsoluteUri);
        return psi;
    }

    private static bool IsRooted(string? path, DesktopSystem system) =>
        !string.IsNullOrWhiteSpace(path) && (system == DesktopSystem.Windows
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/');

    // Joined with the target system's separator, so that a Windows path reads right when checked elsewhere.
    private static string JoinPath(DesktopSystem system, params string[] parts)
    {
        char separator = system == DesktopSystem.Windows ? '\\' : '/';
        var joined = new System.Text.StringBuilder(parts[0].TrimEnd('/', '\\'));
        for (int i = 1; i < parts.Length; i++)
        {
            joined.Append(separator).Append(parts[i].Trim('/', '\\'));
        }
        return joined.ToString();
    }

    private static string ReadVersion()
    {
        string? informational = typeof(DesktopConventions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational))
        {
            return typeof(DesktopConventions).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
