using System.Diagnostics;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Tests.Storage;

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
            Directory.Delete(Path);
            throw new InvalidOperationException("tmpfs could not be mounted");
        }
    }

    public static bool CanMount => Probe.Value;

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Writes until the disk takes no more.</summary>
    public void Fill()
    {
        using var file = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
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
            return -1;
        }
    }
}

public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void A_disk_full_at_start_is_saved_to_once_space_is_freed_and_the_reason_says_so()
    {
        using var log = new TempDataDir();
        using var disk = new SmallDisk();
        var now = TimeSpan.Zero;
        PlayerPrefs.RealTime = () => now;
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        disk.Fill();

        PlayerPrefs.Attach(data);
        Assert.Equal($"the disk holding {data} is full; saving resumes once space is freed", PlayerPrefs.notSavedReason);
        PlayerPrefs.SetInt("coins", 5);
        now += TimeSpan.FromSeconds(10);
        PlayerPrefs.Tick();
        Assert.NotNull(PlayerPrefs.notSavedReason);

        disk.Free();
        PlayerPrefs.SetInt("coins", 6);
        now += TimeSpan.FromSeconds(10);
        PlayerPrefs.Tick();
        Assert.Null(PlayerPrefs.notSavedReason);
        // In the file while the game still runs, not only at quit.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "save.db")};Mode=ReadOnly;Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'coins'";
            Assert.Equal(6L, cmd.ExecuteScalar());
        }
        PlayerPrefs.Detach();
    }
}
