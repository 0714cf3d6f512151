/*
 * Provides test attributes that skip a test where the machine cannot run it, and helpers that set
 * up the unusual conditions some tests need. Each attribute sets Skip in its constructor, either
 * from the operating system or by asking a helper whether it can do its job. The helpers answer by
 * trying it on a temporary folder and undoing it, and keep the answer in a Lazy, so the attempt is
 * made once per process. Tests that use ReadOnlyFolder must pair Make with Undo, and those that
 * use SmallDisk must dispose it.
 */
using System.Diagnostics;

namespace Plumfield.Engine.Tests;

/// <summary>A test of Linux behaviour (signals, devices, /proc); skipped elsewhere, never passed without running.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a test while Skip is null and otherwise reports it as skipped with this text.
    /// </summary>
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
    /// <summary>
    /// Undo runs even when Make returns false or throws, because the mode may already have changed
    /// and the folder must be writable again before it can be deleted.
    /// </summary>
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
        // Mode bits do not stop root, so the result is tested by writing rather than assumed.
        if (!Writable(dir))
        {
            return true;
        }
        // The immutable flag binds root too. It counts only if chattr succeeds and a second write
        // attempt fails.
        return OperatingSystem.IsLinux() && Run("chattr", "+i", dir) && !Writable(dir);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void Undo(string dir)
    {
        // The flag has to go first, since the mode of an immutable folder cannot be changed. The
        // result is ignored because the flag may never have been set.
        if (OperatingSystem.IsLinux())
        {
            Run("chattr", "-i", dir);
        }
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Tries a real write, as the mode alone would not tell for root. Only I/O and access errors
    /// mean no; other exceptions pass through.
    /// </summary>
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

    /// <summary>
    /// Gives false both when the program exits with an error and when it cannot be started, for
    /// example because it is not installed.
    /// </summary>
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

/// <summary>A test on a small disk of its own (a 512 KB tmpfs); skipped where this process cannot mount one.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "Needs to mount a small tmpfs (Linux, root with mount rights)";
        }
    }
}

/// <summary>A 512 KB tmpfs mounted in a temporary folder, filled and freed on request, unmounted on dispose.</summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<bool> Probe = new(static () =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            // The constructor throws when the mount fails, which the catch turns into false. It
            // does not consult CanMount, so the probe does not wait on itself.
            using var probe = new SmallDisk();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    });

    public SmallDisk()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "plumfield-tests", "small-disk-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", Path) != 0)
        {
            // A constructor that throws leaves no object to dispose, so the folder is removed
            // here.
            Directory.Delete(Path);
            throw new InvalidOperationException("tmpfs could not be mounted");
        }
    }

    public static bool CanMount => Probe.Value;

    /// <summary>
    /// This property hides System.IO.Path inside the class, hence the full names used here.
    /// </summary>
    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Writes until the disk takes no more.</summary>
    public void Fill()
    {
        // Append mode lets a repeated call go on from the end of the filler.
        using var file = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                // Flushing each block brings the disk-full error up inside the try, where it ends
                // the loop. At 4096 bytes a block, 512 KB is at most 128 blocks.
                file.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Deleting a file that does not exist does nothing, so this also works before Fill.
    /// </summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        // Pooled SQLite connections can hold files open on the disk, so they are closed before
        // unmounting. The lazy unmount (-l) detaches the disk even if something still uses it, and
        // the delete then meets the plain folder underneath.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Stands for a program that could not be started, so callers need only compare with 0.
            return -1;
        }
    }
}
