/*
 * Captures the console in a StringWriter and points the log at files in a temporary folder, then
 * checks which lines arrive where. Debug and Console are static, so the constructor redirects them
 * and Dispose puts the writers back, closes the log file and turns the console and verbose
 * switches off. The tests close the log file before reading it back.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Tests.Storage;

namespace Plumfield.Engine.Tests.Core;

/// <summary>The log: what reaches the console, rotation of the file, and failures that must not throw.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the real writers by
    /// the time the console is redirected.
    /// </summary>
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _console = new();
    private readonly TempDataDir _dir = new(nameof(LogTests));

    public LogTests()
    {
        // Both streams go to one writer, which keeps warnings, errors and plain lines in the order
        // they were logged.
        Console.SetOut(_console);
        Console.SetError(_console);
        Debug.ToConsole = true;
    }

    public void Dispose()
    {
        Debug.CloseLogFile();
        Debug.ToConsole = false;
        Debug.Verbose = false;
        Console.SetOut(_out);
        Console.SetError(_error);
        _dir.Dispose();
    }

    [Fact]
    public void The_console_gets_what_to_act_on_the_file_gets_every_line_and_verbose_shows_all()
    {
        string path = Path.Combine(_dir.Path, "plumfield.log");
        Assert.True(Debug.OpenLogFile(path));

        Debug.Log("an info line");
        Debug.LogDiagnostic("******LoadCurrentSlotData slotData.type == unit");
        Debug.LogWarning("a warning");
        Debug.LogError("an error");
        // The diagnostic line counts as an error in the file, yet it is held back here like the
        // info line until Verbose is on.
        Assert.Equal(["WARN a warning", "ERROR an error"], Lines(_console.ToString()));

        Debug.Verbose = true;
        Debug.LogDiagnostic("OpenScreen success!");
        Debug.Log("another info line");
        // The writer accumulates, so the first two lines are still there, and the lines held back
        // earlier are not replayed.
        Assert.Equal(["WARN a warning", "ERROR an error", "ERROR OpenScreen success!", "another info line"], Lines(_console.ToString()));

        Debug.CloseLogFile();
        // Cuts the 24 characters the file puts ahead of each message, as they differ from run to
        // run.
        var file = Lines(File.ReadAllText(path)).Select(static l => l[24..]).ToArray();
        Assert.Equal(["an info line", "ERROR ******LoadCurrentSlotData slotData.type == unit", "WARN a warning", "ERROR an error",
            "ERROR OpenScreen success!", "another info line"], file);
        // Listeners hear a diagnostic line at its own level.
        Assert.Contains(_dir.Log, l => l is (LogLevel.Error, "OpenScreen success!"));
    }

    [Fact]
    public void The_log_file_moves_to_its_copy_at_about_a_megabyte_and_starts_again()
    {
        Debug.ToConsole = false;
        string path = Path.Combine(_dir.Path, "plumfield.log");
        Debug.OpenLogFile(path);
        string line = new('x', 1000);
        // About 1.5 million characters in all: enough to pass the limit once but not twice, so one
        // copy and one shorter current file remain.
        for (int i = 0; i < 1500; i++)
        {
            Debug.Log(line);
        }
        Debug.CloseLogFile();
        long copy = new FileInfo(path + ".1").Length;
        long current = new FileInfo(path).Length;
        // The copy may exceed the limit a little, as a single line here is about 1 KB.
        Assert.InRange(copy, Debug.MaxLogFileBytes, Debug.MaxLogFileBytes + 4096);
        Assert.InRange(current, 1, Debug.MaxLogFileBytes);

        // A file left at the limit by an earlier run is moved aside when the log opens.
        File.WriteAllText(path, new string('y', (int)Debug.MaxLogFileBytes));
        Debug.OpenLogFile(path);
        Debug.Log("fresh");
        Debug.CloseLogFile();
        // The copy from the first half is replaced, not kept beside the new one.
        Assert.Equal('y', File.ReadAllText(path + ".1")[0]);
        Assert.EndsWith("fresh", File.ReadAllText(path).TrimEnd());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_with_one_line()
    {
        string file = Path.Combine(_dir.Path, "plain");
        File.WriteAllText(file, "");

        // The parent of this path is a plain file, so opening fails whatever rights the user has.
        Assert.False(Debug.OpenLogFile(Path.Combine(file, "plumfield.log")));
        Debug.LogError("still logged");

        var lines = Lines(_console.ToString());
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("WARN The log file", lines[0]);
        Assert.Equal("ERROR still logged", lines[1]);
        Assert.Null(Debug.LogFilePath);
    }

    [LinuxFact]
    public void A_full_disk_drops_the_log_file_with_one_line_and_logging_goes_on()
    {
        // This Linux device opens normally but fails each write as if the disk were full.
        Debug.OpenLogFile("/dev/full");
        for (int i = 0; i < 3; i++)
        {
            Debug.LogError("line " + i);
        }

        var warnings = Lines(_console.ToString()).Where(static l => l.StartsWith("WARN The log file", StringComparison.Ordinal)).ToArray();
        // Three lines were logged but the file was dropped at the first failure, so there is one
        // warning rather than three.
        Assert.Single(warnings);
        Assert.Contains("ERROR line 2", Lines(_console.ToString()));
        Assert.Null(Debug.LogFilePath);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
