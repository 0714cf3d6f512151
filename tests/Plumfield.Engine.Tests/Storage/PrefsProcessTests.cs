/*
 * Runs a ProbeProcess on the same data folder as the test and checks the save once it is killed,
 * signalled or refused. The child's output lines tell the test when to act, and its exit code and
 * the stored rows give the verdict.
 */
using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Tests.Storage;

/// <summary>The save against a second process: killed mid-write, signalled to quit, or holding the folder.</summary>
public sealed class PrefsProcessTests
{
    [Fact]
    public void A_killed_writer_leaves_an_intact_save_with_everything_it_committed()
    {
        using var dir = new TempDataDir();
        // The fixed seed repeats the same pauses on each run, though the exact moment of the kill
        // still depends on scheduling.
        var random = new System.Random(7);
        int previous = 0;
        for (int round = 0; round < 5; round++)
        {
            int reported;
            using (var probe = new ProbeProcess("write", dir.Path, "2"))
            {
                // The rounds share one folder and wait for 3 to 7 commits, so each child starts
                // from the save its killed forerunner left.
                probe.WaitForCommits(3 + round);
                Thread.Sleep(random.Next(0, 40));
                probe.Process.Kill();
                probe.WaitForExit();
                reported = probe.LastCommitted;
            }

            Assert.Equal("ok", dir.IntegrityCheck());
            var stored = dir.Stored();
            long a = (long)stored["a"];
            // a, b and k0 to k99 must all hold one number; a mix would mean that half a commit
            // reached the file.
            Assert.Equal(a, (long)stored["b"]);
            for (int i = 0; i < 100; i++)
            {
                Assert.Equal(a.ToString(CultureInfo.InvariantCulture), stored["k" + i]);
            }
            // The stored number may be ahead of the reported one, since the kill can fall between
            // a commit and its report.
            Assert.True(a >= reported, $"round {round}: stored {a}, child reported {reported} committed");
            Assert.True(a > previous, $"round {round}: stored {a}, no progress over {previous}");
            previous = (int)a;
        }
    }

    [UnixFact]
    public void A_termination_signal_quits_gracefully_and_commits_the_last_writes()
    {
        using var dir = new TempDataDir();
        using var probe = new ProbeProcess("signal", dir.Path);
        probe.WaitFor("ready");
        Thread.Sleep(50);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", probe.Process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }
        Assert.Equal(0, probe.WaitForExit());
        int final = int.Parse(probe.WaitFor("final"), CultureInfo.InvariantCulture);

        var stored = dir.Stored();
        Assert.True(final > 1);
        Assert.Equal((long)final, stored["a"]);
        Assert.Equal((long)final, stored["b"]);
    }

    [Fact]
    public void A_second_process_on_the_same_data_folder_is_refused()
    {
        using var dir = new TempDataDir();
        using (var holder = new ProbeProcess("hold", dir.Path))
        {
            holder.WaitFor("locked");
            var e = Assert.Throws<SaveInUseException>(() => PlayerPrefs.Attach(dir.Path));
            Assert.Equal($"Plumfield is already running with the data folder {dir.Path}. Close the other window first.", e.Message);
            holder.Process.StandardInput.Close();
            Assert.Equal(0, holder.WaitForExit());
        }

        // Now the roles are swapped: this process holds the folder, and the child must report
        // "in-use" and exit with code 3.
        PlayerPrefs.Attach(dir.Path);
        using var second = new ProbeProcess("hold", dir.Path);
        Assert.StartsWith("Plumfield is already running", second.WaitFor("in-use"));
        Assert.Equal(3, second.WaitForExit());
    }
}
