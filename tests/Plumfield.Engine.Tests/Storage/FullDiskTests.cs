/*
 * Fills a small disk before PlayerPrefs attaches, then frees it and checks that the same session
 * starts saving to the file without being reopened.
 */
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Tests.Storage;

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
        // Ten seconds make a timed commit due, yet with the disk still full the reason must stay
        // set.
        now += TimeSpan.FromSeconds(10);
        PlayerPrefs.Tick();
        Assert.NotNull(PlayerPrefs.notSavedReason);

        disk.Free();
        // The changed value tells the commit after freeing apart from the earlier attempt: the
        // file must hold 6, not 5.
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
