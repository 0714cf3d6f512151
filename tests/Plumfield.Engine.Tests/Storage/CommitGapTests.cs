/*
 * Drives the PlayerPrefs commit paths (explicit commit, timed tick, Save and loss of focus) and
 * then reads the database through separate connections to see what reached the disk. PlayerPrefs
 * is static, so each test sets its clock and attaches its own temporary folder, directly or
 * through a host, before writing. Time moves only when a test changes the value its clock returns.
 */
using Microsoft.Data.Sqlite;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Tests.Storage;

/// <summary>Commits that fail, timed commits made durable, and the commit on focus loss.</summary>
public sealed class CommitGapTests
{
    [Fact]
    public void A_commit_that_fails_keeps_its_changes_for_the_next_one()
    {
        using var dir = new TempDataDir();
        var now = TimeSpan.FromSeconds(100);
        PlayerPrefs.RealTime = () => now;
        PlayerPrefs.Attach(dir.Path);
        PlayerPrefs.SetInt("first", 1);
        PlayerPrefs.Save();

        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.DeleteKey("first");
        // BEGIN IMMEDIATE takes SQLite's write lock without changing a row. Disposing the
        // connection ends the transaction and frees the lock for the later tick.
        using (var other = dir.OpenRaw(readOnly: false))
        {
            // Another writer holds the file: the commit fails and says so.
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
            PlayerPrefs.Commit(durable: false);
            Assert.NotNull(PlayerPrefs.notSavedReason);
            // The new "a" and the deletion of "first" count as one pending change each.
            Assert.Equal(2, PlayerPrefs.DirtyCount);
        }
        PlayerPrefs.SetInt("b", 2);
        now += TimeSpan.FromSeconds(5);
        PlayerPrefs.Tick();
        Assert.Null(PlayerPrefs.notSavedReason);
        // "first" is absent here, so the failed commit kept its deletion as well as its new value.
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1L, ["b"] = 2L }, dir.Stored());
    }

    [UnixFact]
    public void Save_after_timed_commits_leaves_the_data_in_the_main_file()
    {
        using var dir = new TempDataDir();
        var now = TimeSpan.FromSeconds(100);
        PlayerPrefs.RealTime = () => now;
        PlayerPrefs.Attach(dir.Path);
        // Each round advances two seconds and ticks, so the values are committed by time before
        // Save is called.
        for (int i = 0; i < 3; i++)
        {
            PlayerPrefs.SetInt("k" + i, i);
            now += TimeSpan.FromSeconds(2);
            PlayerPrefs.Tick();
        }
        PlayerPrefs.Save();

        // The main file alone, without its write-ahead log, holds every value.
        string copy = Path.Combine(dir.Path, "main-only.db");
        // (copied by another program: this process holds the file's lock)
        using (var cp = System.Diagnostics.Process.Start("cp", [dir.SavePath, copy]))
        {
            cp.WaitForExit();
        }
        using var conn = new SqliteConnection($"Data Source={copy};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs";
        Assert.Equal(3L, cmd.ExecuteScalar());
    }

    [Fact]
    public void Losing_focus_commits_at_once()
    {
        using var dir = new TempDataDir();
        // The clock stands still, so no timed commit can fall due and the stored value must come
        // from the focus change.
        PlayerPrefs.RealTime = () => TimeSpan.FromSeconds(100);
        using var host = new HeadlessHost(new HostOptions { DataDir = dir.Path, LogToFile = false });
        PlayerPrefs.SetInt("coins", 7);
        host.StepFrames(1);
        Assert.Empty(dir.Stored());
        host.Runtime.SetFocus(false);
        Assert.Equal(7L, dir.Stored()["coins"]);
        host.Runtime.SetFocus(true);
    }
}
