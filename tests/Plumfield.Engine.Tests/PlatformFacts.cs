using System.Diagnostics;

namespace Plumfield.Engine.Tests;

/// <summary>A test of Linux behaviour (signals, devices, /proc); skipped elsewhere, never passed without running.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Tests Linux behaviour";
        }
    }
}

/// <summary>A test of POSIX behaviour (signals, advisory locks); skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Tests POSIX signals and locks";
        }
    }
}

/// <summary>A test that needs a folder this process cannot write to; skipped where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (!ReadOnlyFolder.CanMake)
        {
            Skip = "This process can write into any folder it owns (and chattr is not available)";
        }
    }
}

/// <summary>Makes a folder unwritable for this process: mode 555, or the immutable flag where the process is root.</summary>
public static class ReadOnlyFolder
{
    private static readonly Lazy<bool> Probe = new(static () =>
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "readonly-probe-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            return Make(dir);
        }
        finally
        {
            Undo(dir);
            Directory.Delete(dir, true);
        }
    });

    public static bool CanMake => !OperatingSystem.IsWindows() && Probe.Value;

    /// <summary>True when the folder can no longer be written.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static bool Make(string dir)
    {
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (!Writable(dir))
        {
            return true;
        }
        return OperatingSystem.IsLinux() && Run("chattr", "+i", dir) && !Writable(dir);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void Undo(string dir)
    {
        if (OperatingSystem.IsLinux())
        {
            Run("chattr", "-i", dir);
        }
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Writable(string dir)
    {
        string probe = Path.Combine(dir, ".write-probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
