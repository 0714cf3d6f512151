/*
 * Covers how a data folder is chosen and what happens when it is unusable, read-only or locked by
 * another process. DataFolder.Resolve picks and checks the folder, then PlayerPrefs.Attach opens
 * the save there: a folder that cannot be written gives an in-memory session with notSavedReason
 * set, while a save in use throws. The last two tests run a ProbeProcess and steer it through its
 * output lines and standard input.
 */
using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Tests.Storage;

/// <summary>Data folders that cannot be used, or only read, and a save that stays locked.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void A_data_folder_that_is_a_file_or_lies_under_one_cannot_be_used()
    {
        using var dir = new TempDataDir();
        string file = Path.Combine(dir.Path, "plain");
        File.WriteAllText(file, "x");

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(file));
        Assert.Equal($"the data folder {file} (--data-dir) cannot be used: it is a file, not a folder", e.Message);
        Assert.Throws<DataFolderException>(() => DataFolder.Resolve(Path.Combine(file, "under")));

        // The variable belongs to the whole process, so the old value is put back in the finally
        // block. An empty old value counts as unset and is restored by removing the variable.
        string before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) ?? "";
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, file);
        try
        {
            // With no explicit path the variable decides, and the message names it as the source.
            e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null));
            Assert.Contains($"({DataFolder.EnvironmentVariable})", e.Message);
            // An explicit path wins although the variable still points at the plain file, and
            // missing folders are created on the way.
            Assert.Equal(Path.Combine(dir.Path, "made", "here"), DataFolder.Resolve(Path.Combine(dir.Path, "made", "here")));
            Assert.True(Directory.Exists(Path.Combine(dir.Path, "made", "here")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before.Length > 0 ? before : null);
        }
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_can_be_read_but_not_written_plays_its_save_without_saving()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.Attach(dir.Path);
        PlayerPrefs.SetInt("coins", 77);
        // Detaching first puts 77 on disk while the folder can still be written.
        PlayerPrefs.Detach();
        Assert.True(ReadOnlyFolder.Make(dir.Path));
        try
        {
            Assert.Equal(dir.Path, DataFolder.Resolve(dir.Path));
            PlayerPrefs.Attach(dir.Path);

            Assert.Equal(77, PlayerPrefs.GetInt("coins"));
            Assert.Equal($"the data folder {dir.Path} cannot be written", PlayerPrefs.notSavedReason);
            Assert.Single(dir.Log, l => l.Level == LogLevel.Error);
            // The new value lives in memory only: the getter gives 78, while the file still holds
            // 77 at the end.
            PlayerPrefs.SetInt("coins", 78);
            PlayerPrefs.Save();
            Assert.Equal(78, PlayerPrefs.GetInt("coins"));
            PlayerPrefs.Detach();
            Assert.Null(PlayerPrefs.notSavedReason);
        }
        finally
        {
            // Runs even when an assertion fails, so the folder is not left read-only.
            ReadOnlyFolder.Undo(dir.Path);
        }
        Assert.Equal(77L, dir.Stored()["coins"]);
    }

    [LinuxFact]
    public void A_system_folder_that_takes_no_files_runs_in_memory_with_a_reason()
    {
        using var dir = new TempDataDir();
        Assert.Equal("/proc", DataFolder.Resolve("/proc"));
        PlayerPrefs.Attach("/proc");
        Assert.Equal("the data folder /proc cannot be written", PlayerPrefs.notSavedReason);
        PlayerPrefs.SetString("name", "Ada");
        Assert.Equal("Ada", PlayerPrefs.GetString("name"));
        PlayerPrefs.Detach();
    }

    [UnixFact]
    public void Removing_the_lock_file_does_not_let_a_second_copy_open_the_save()
    {
        // On Unix, deleting an open file removes only its name. A second copy could then create
        // and lock a new file of that name, so the refusal must not rest on the name alone.
        using var dir = new TempDataDir();
        using var holder = new ProbeProcess("hold", dir.Path);
        holder.WaitFor("locked");
        File.Delete(Path.Combine(dir.Path, "plumfield.lock"));

        Assert.Throws<SaveInUseException>(() => PlayerPrefs.Attach(dir.Path));
        // The refused attempt holds nothing: once the other copy leaves, the save opens.
        holder.Process.StandardInput.Close();
        Assert.Equal(0, holder.WaitForExit());
        PlayerPrefs.Attach(dir.Path);
        PlayerPrefs.SetInt("mine", 1);
        PlayerPrefs.Detach();
        Assert.Equal(1L, dir.Stored()["mine"]);
    }

    [UnixFact]
    public void A_termination_signal_during_start_up_still_quits_with_the_final_commit()
    {
        using var dir = new TempDataDir();
        using var probe = new ProbeProcess("early-signal", dir.Path);
        // The child reports its own id. Matching it with the started process makes sure the signal
        // goes to the probe itself.
        int pid = int.Parse(probe.WaitFor("registered"), CultureInfo.InvariantCulture);
        Assert.Equal(probe.Process.Id, pid);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        // The child waits for this line, so the signal has been sent before start-up goes on. It
        // must then run zero frames and still commit "started".
        probe.Process.StandardInput.WriteLine("go");
        probe.Process.StandardInput.Flush();

        Assert.Equal(0, probe.WaitForExit());
        Assert.Equal("0", probe.WaitFor("frames"));
        Assert.Equal(1L, dir.Stored()["started"]);
    }
}
