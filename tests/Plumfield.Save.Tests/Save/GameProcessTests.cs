/*
 * Runs the built game as a child process and judges it from outside: by its exit code, by what it
 * prints and by the files it leaves in its data folder. Run starts the process and waits for it;
 * the tests hand it a data folder below one randomly named temp folder, which Dispose removes
 * again. Giving the same data folder to two runs is how a returning player is played, while
 * separate folders keep the logs of different runs apart. The tests marked GameWindowFact need a
 * real display and are skipped without one; the headless test needs none.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Plumfield.Tests.Save;

/// <summary>A test that opens the game's window in a process of its own; run where PLUMFIELD_WINDOW_TESTS=1 and a display is set.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        // The opt-in variable is looked at first, so a machine that never asked for window tests
        // gets that reason and not the one about the display. With both in order Skip stays null
        // and xUnit runs the test.
        if (Environment.GetEnvironmentVariable("PLUMFIELD_WINDOW_TESTS") != "1")
        {
            Skip = "Real-window test; set PLUMFIELD_WINDOW_TESTS=1 and run it on a display";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display to open a window on";
        }
    }
}

/// <summary>
/// The game run as its own process, as a player starts it: the scene its options name, the window's kept
/// placement, the diagnostic lines of --verbose and the picture cache of a returning player.
/// </summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix gives tests running side by
    /// side folders of their own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "game-process-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try
        {
            // A folder that was never made throws DirectoryNotFoundException, which is an
            // IOException, so a test that failed early still ends with its own error.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    // Runs the built game with these arguments; returns its exit code and what it printed.
    private static (int code, string output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each argument whole, so a temp path with spaces needs no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plumfield.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Set in the child's environment only; the test process keeps its own.
        start.Environment["PLUMFIELD_CONSENT"] = "1";
        using var game = Process.Start(start)!;
        // The error stream is drained in the background while the output is read to its end. Read
        // one after the other, the child could block on a full error pipe while this side waits
        // for output that never ends.
        var error = game.StandardError.ReadToEndAsync();
        string output = game.StandardOutput.ReadToEnd();
        if (!game.WaitForExit(120_000))
        {
            game.Kill();
        }
        // The error text follows the whole of the output, so the order of lines across the two
        // streams is not the order in which they were printed.
        return (game.ExitCode, output + error.Result);
    }

    /// <summary>
    /// Takes the last match, so if the log holds several starts the latest one counts; a log
    /// without such a line throws and fails the test.
    /// </summary>
    private string FirstFrameLine(string data) =>
        File.ReadLines(Path.Combine(data, "plumfield.log")).Last(l => l.Contains("First frame shown", StringComparison.Ordinal));

    [Fact]
    public void Verbose_shows_the_diagnostic_lines_that_a_plain_run_keeps_to_the_log()
    {
        // The two runs get folders of their own, so the log read at the end can only hold the line
        // because the plain run wrote it.
        var (plainCode, plain) = Run("--headless", "--seconds", "1", "--data-dir", Path.Combine(_dir, "plain"));
        var (verboseCode, verbose) = Run("--headless", "--seconds", "1", "--verbose", "--data-dir", Path.Combine(_dir, "verbose"));
        Assert.Equal((0, 0), (plainCode, verboseCode));
        const string Diagnostic = "StartTUT_1 ResetData";
        Assert.DoesNotContain(Diagnostic, plain, StringComparison.Ordinal);
        Assert.Contains(Diagnostic, verbose, StringComparison.Ordinal);
        Assert.Contains(Diagnostic, File.ReadAllText(Path.Combine(_dir, "plain", "plumfield.log")), StringComparison.Ordinal);
    }

    [GameWindowFact]
    public void The_scene_and_gallery_options_open_the_scene_they_name()
    {
        // The first row passes no option and pins the default scene, Board. The scene's name
        // doubles as the data folder, so the log line read below belongs to that row's run.
        foreach (var (args, scene) in new[] { (Array.Empty<string>(), "Board"), (new[] { "--scene", "Game" }, "Game"), (new[] { "--gallery" }, "Gallery") })
        {
            string data = Path.Combine(_dir, scene);
            var (code, output) = Run([.. args, "--seconds", "2", "--data-dir", data]);
            Assert.True(code == 0, output);
            Assert.EndsWith(", scene " + scene, FirstFrameLine(data), StringComparison.Ordinal);
        }
    }

    [GameWindowFact]
    public void The_window_keeps_its_placement_in_window_json_and_opens_with_it_again()
    {
        string data = Path.Combine(_dir, "placement");
        // The first run starts without a window.json and has to write one by itself when it ends.
        Assert.Equal(0, Run("--seconds", "1", "--data-dir", data).code);
        string file = Path.Combine(data, "window.json");
        var kept = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        Assert.True(kept.GetProperty("width").GetInt32() > 0);

        // A size unlike any default is put in the file, then checked twice: in the picture the
        // window drew and in the file after the second run has ended.
        File.WriteAllText(file, "{\"x\": 40, \"y\": 30, \"width\": 600, \"height\": 1000, \"fullscreen\": false}");
        string shot = Path.Combine(_dir, "placed.png");
        Assert.Equal(0, Run("--seconds", "1", "--screenshot", shot, "--data-dir", data).code);
        var png = File.ReadAllBytes(shot);
        // A PNG opens with 8 signature bytes, then the header chunk's 4 length and 4 type bytes,
        // so the width is at offset 16 and the height at 20, high byte first. A width of 600 is
        // stored as 0, 0, 2, 88: 2 * 256 + 88.
        int width = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        int height = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
        Assert.Equal((600, 1000), (width, height));
        var again = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        Assert.Equal((600, 1000), (again.GetProperty("width").GetInt32(), again.GetProperty("height").GetInt32()));
    }

    [GameWindowFact]
    public void A_returning_players_window_start_reads_its_pictures_from_the_cache()
    {
        string data = Path.Combine(_dir, "cache");
        Assert.Equal(0, Run("--seconds", "1", "--data-dir", data).code);
        string cache = Path.Combine(data, "art-cache");
        // Path and write time of each cached picture after the first run, to compare with the same
        // paths after the second.
        var first = Directory.GetFiles(cache, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.True(first.Count > 10, "pictures kept: " + first.Count);
        // A first start paints what its screen shows (the first moves' pictures follow), not the pictures of screens
        // not opened yet (the shop's trophy, the settings' switches).
        var names = first.Keys.Select(f => Path.GetFileName(f)).ToList();
        foreach (var shown in new[] { "backdrop-", "cell-", "crate-0-", "board-frame-" })
        {
            Assert.Contains(names, n => n.StartsWith(shown, StringComparison.Ordinal));
        }
        Assert.DoesNotContain(names, n => n.StartsWith("trophy-", StringComparison.Ordinal) || n.StartsWith("switch-on-", StringComparison.Ordinal));

        Assert.Equal(0, Run("--seconds", "1", "--data-dir", data).code);
        // A picture painted again would carry a newer time, and one that vanished would fail the
        // lookup by path. Pictures added by the second run are allowed.
        var second = Directory.GetFiles(cache, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Read, not painted and kept again.
        Assert.All(first, kept => Assert.Equal(kept.Value, second[kept.Key]));
    }
}
