/*
 * Tests the simulated player at three levels: Simulator.Run inside the test process, the report
 * written from its result, and the command line through Program.Main or a separately started game.
 * A run collects actions, milestones, interruptions and timeline rows in a SimulationRun, which
 * SimulationReport turns into a table, a summary and a picture. Seeds are fixed, so a run can be
 * compared with another of the same settings. Tests that write files use a randomly named path in
 * the temp folder and delete it in a finally block.
 */
using System.Globalization;
using Plumfield.Simulation;

namespace Plumfield.Tests.Simulation;

/// <summary>The scripted player on the game's own scenes, data and simulated ad network, and the --simulate option.</summary>
public class SimulationTests
{
    /// <summary>
    /// The whole span equals one session: 20/60 of an hour is the same 20 minutes as
    /// sessionMinutes, hence the single session expected below. The d suffixes matter, since 20 /
    /// 60 in integers would be 0.
    /// </summary>
    private static SimulationSettings Short(PlayerKind kind) => new()
    {
        hours = 20d / 60d,
        sessionMinutes = 20,
        seed = 3,
        kind = kind,
    };

    [Fact]
    public void Twenty_minutes_of_play_reach_the_first_merge_a_level_up_and_a_purchase_and_the_report_parses()
    {
        var settings = Short(PlayerKind.Sometimes);
        var run = Simulator.Run(settings);

        Assert.Equal(1, run.sessions);
        Assert.True(run.CountOf("merges") > 0, "no merge");
        Assert.Contains(run.milestones, static m => m.kind == "animal" && m.value == 1);
        Assert.Contains(run.milestones, static m => m.kind == "level" && m.value == 2);
        Assert.True(run.CountOf("units bought") > 0, "no purchase: " + string.Join(", ", run.actions));
        // Twenty minutes give 1200 s; one minute either way is accepted, so 1140 to 1260.
        Assert.InRange(run.playedSeconds, 19 * 60, 21 * 60);
        Assert.True(run.timeline.Count >= 15);
        Assert.True(run.timeline[^1].coins > 0);
        Assert.True(run.timeline[^1].cellsOpen > 6);
        // The interruptions the player met: the level-ups among them, and none within 10 s of the one before.
        Assert.Contains(run.interruptions, static i => i.kind == "level-up");
        var (count, per10, close) = SimulationReport.Interruptions(run);
        Assert.Equal(run.interruptions.Count, count);
        // The rate is recomputed from the raw figures: 1200 s played make two spans of ten
        // minutes, so 6 interruptions would give 3.
        Assert.Equal(count / (run.playedSeconds / 600d), per10, 6);
        Assert.True(close == 0, string.Join("; ", SimulationReport.ClosePairs(run)));

        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "sim-report-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            SimulationReport.Write(dir, new[] { run }, settings, TimeSpan.FromSeconds(1));
            var lines = File.ReadAllLines(Path.Combine(dir, SimulationReport.TimelineFile));
            Assert.Equal(SimulationReport.TimelineHeader, lines[0]);
            Assert.Equal(run.timeline.Count, lines.Length - 1);
            // Starts below zero so that a first row at hour 0 passes the check for rising time.
            double lastHours = -1;
            foreach (var line in lines.Skip(1))
            {
                var cells = line.Split(',');
                // The player's word followed by the nine numbers of a timeline row. They are
                // parsed with the invariant culture because a decimal comma would collide with the
                // separator.
                Assert.Equal(10, cells.Length);
                Assert.Equal("sometimes", cells[0]);
                var numbers = cells.Skip(1).Select(c => double.Parse(c, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
                Assert.True(numbers[0] >= lastHours);
                lastHours = numbers[0];
                Assert.All(numbers, n => Assert.True(n >= 0));
            }

            string summary = File.ReadAllText(Path.Combine(dir, SimulationReport.SummaryFile));
            Assert.StartsWith("# Plumfield simulation", summary);
            Assert.Contains("Time to each player level", summary);
            Assert.Contains("Mouse (1):", summary);
            Assert.Contains("Where progress stalls", summary);
            Assert.Contains("| player | interruptions | per 10 min played | within 10 s of the one before (goal 0) | by kind |", summary);

            var png = File.ReadAllBytes(Path.Combine(dir, SimulationReport.PlotFile));
            Assert.True(png.Length > 10_000);
            // The first four bytes of the PNG signature.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
            // The picture's size is in the header's first chunk, big-endian.
            Assert.Equal(ProgressPlot.Width, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(PlayerKind.Always)]
    [InlineData(PlayerKind.Never)]
    public void Across_a_night_the_always_player_takes_every_double_and_the_never_player_sees_no_video(PlayerKind kind)
    {
        // Sessions of four minutes every two hours from 8:00: the ninth is the next morning's, after the night.
        var run = Simulator.Run(new SimulationSettings { hours = 24.1, sessionMinutes = 4, seed = 5, kind = kind });
        // Eight sessions start from 8:00 to 22:00 and the ninth 24 hours after the first. The span
        // of 24.1 hours leaves 6 minutes for it, enough for its 4.
        Assert.Equal(9, run.sessions);
        // Makes sure a welcome-back offer came up at all; without one the check on the always
        // player's coins would pass without testing anything.
        Assert.True(run.CountOf("welcome-back doubles asked") + run.CountOf("welcome-back coins taken") > 0, "no welcome back: " + string.Join(", ", run.actions));
        if (kind == PlayerKind.Always)
        {
            Assert.True(run.CountOf("welcome-back coins taken") == 0, string.Join(", ", run.actions));
            Assert.True(run.CountOf("rewarded videos seen") > 0);
        }
        else
        {
            Assert.Equal(0, run.CountOf("rewarded videos seen"));
            // A sum of zero means that no offer of these four kinds was asked for, since counts do
            // not go below zero.
            Assert.Equal(0, run.CountOf("welcome-back doubles asked") + run.CountOf("double income asked") + run.CountOf("shop videos asked") + run.CountOf("gift upgrades asked"));
        }
    }

    /// <summary>
    /// With the default settings a session at 22:00 still ends by midnight while one at 24:00 would
    /// not, so the ninth time jumps to the next morning. Index 8 is therefore exactly one day after
    /// the first.
    /// </summary>
    [Fact]
    public void Sessions_follow_the_day_and_the_night_closes_the_game()
    {
        var s = new SimulationSettings();
        var first = Simulator.FirstDay.AddHours(s.wakeHour);
        var times = new List<DateTime> { first };
        while (times.Count < 10)
        {
            // Feeds the last time back in, as the result depends on where the previous session
            // stood.
            times.Add(Simulator.NextSession(s, first, times[^1]));
        }
        // Every two hours from 8:00 while a session still ends by midnight, then the next morning.
        Assert.Equal(new[] { 8, 10, 12, 14, 16, 18, 20, 22, 8, 10 }, times.Select(t => t.Hour).ToArray());
        Assert.Equal(first.AddDays(1), times[8]);
    }

    /// <summary>
    /// The cases cover hours that are missing, zero or not a number, a player word that is unknown
    /// or missing, a missing report folder, --report and --player without --simulate, and
    /// --simulate together with options it does not combine with. Each must give exit code 2 and
    /// exactly two lines: the reason, then the usage.
    /// </summary>
    [Theory]
    [InlineData("--simulate")]
    [InlineData("--simulate 0")]
    [InlineData("--simulate ten")]
    [InlineData("--simulate 2 --player maybe")]
    [InlineData("--simulate 2 --player")]
    [InlineData("--simulate 2 --report")]
    [InlineData("--report out")]
    [InlineData("--player all")]
    [InlineData("--simulate 2 --headless --seconds 3")]
    [InlineData("--simulate 2 --data-dir x")]
    public void Bad_simulation_options_end_with_code_2_and_the_usage(string line)
    {
        var err = Console.Error;
        using var captured = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when an assertion fails.
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(line.Split(' ')));
        }
        finally
        {
            Console.SetError(err);
        }
        var text = captured.ToString().Trim().Split('\n');
        Assert.Equal(2, text.Length);
        Assert.StartsWith("Plumfield: ", text[0]);
        // Splitting at the line feed leaves a carriage return behind where lines end in both.
        Assert.Equal(CommandLine.Usage, text[1].TrimEnd('\r'));
    }

    [Fact]
    public void A_report_folder_that_cannot_be_made_ends_with_code_1_before_anything_is_played()
    {
        string file = Path.Combine(Path.GetTempPath(), "plumfield-tests", "sim-file-" + Guid.NewGuid().ToString("N")[..8]);
        // The shared parent folder may not exist yet when this test is the first to run.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // An ordinary file now stands where the report's parent folder would have to be, so
        // creating a folder beneath it fails.
        File.WriteAllText(file, "");
        var err = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(1, Program.Main(["--simulate", "1", "--report", Path.Combine(file, "report")]));
        }
        finally
        {
            Console.SetError(err);
            File.Delete(file);
        }
        Assert.StartsWith("Plumfield: cannot write the report", captured.ToString());
    }

    /// <summary>
    /// "all" expands to the three kinds in a fixed order, and the words are matched without regard
    /// to case. Hours may be fractional, and a single player word still gives a list.
    /// </summary>
    [Fact]
    public void Player_kinds_are_read_from_their_words()
    {
        Assert.Equal(new[] { PlayerKind.Always, PlayerKind.Sometimes, PlayerKind.Never }, PlayerKinds.Parse("all"));
        Assert.Equal(new[] { PlayerKind.Never }, PlayerKinds.Parse("NEVER"));
        var cl = CommandLine.Parse("--simulate 1.5 --report r --seed 4 --player always".Split(' '), out _)!;
        Assert.Equal(1.5, cl.SimulateHours);
        Assert.Equal("r", cl.ReportDir);
        Assert.Equal(4, cl.Seed);
        Assert.Equal(new[] { PlayerKind.Always }, cl.Players);
    }

    [Fact]
    public async Task All_player_kinds_play_side_by_side_in_workers_and_each_gives_the_rows_it_gives_alone()
    {
        // The game itself (not this test host) starts the workers.
        string game = Path.Combine(AppContext.BaseDirectory, "Plumfield.dll");
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "sim-workers-" + Guid.NewGuid().ToString("N")[..8]);
        // The dotnet command line sets DOTNET_HOST_PATH to the executable it runs from; without it
        // the one on the search path is used.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { game, "--simulate", "0.25", "--player", "all", "--seed", "3", "--report", dir })
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            // Reading of stderr starts before stdout is awaited. With one pipe left unread, the
            // game could fill it and block, and the wait for the other would not end.
            var errors = process.StandardError.ReadToEndAsync();
            string stdout = await process.StandardOutput.ReadToEndAsync();
            string stderr = await errors;
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(process.ExitCode == 0, stdout + stderr);
            Assert.Equal("", stderr);
            Assert.Contains("x 3 player(s)", stdout);

            var lines = File.ReadAllLines(Path.Combine(dir, SimulationReport.TimelineFile));
            var alone = new List<SimulationRun>();
            // The same order in which "all" expands, because the rows are compared line by line
            // with the combined table.
            foreach (var kind in new[] { PlayerKind.Always, PlayerKind.Sometimes, PlayerKind.Never })
            {
                alone.Add(Simulator.Run(new SimulationSettings { hours = 0.25, seed = 3, kind = kind }));
            }
            // Equal rows show that running side by side changes nothing. The last newline is
            // trimmed because Split would turn it into an extra empty entry that ReadAllLines does
            // not return.
            Assert.Equal(SimulationReport.Timeline(alone).TrimEnd('\n').Split('\n'), lines);
            string summary = File.ReadAllText(Path.Combine(dir, SimulationReport.SummaryFile));
            Assert.Contains("## Never watches videos", summary);
            Assert.True(new FileInfo(Path.Combine(dir, SimulationReport.PlotFile)).Length > 10_000);
        }
        finally
        {
            // If the game ended before making the folder, deleting it would throw and hide the
            // real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void A_worker_run_read_back_is_the_run_it_wrote()
    {
        var run = new SimulationRun(PlayerKind.Never) { playedSeconds = 901.25, sessions = 2, frames = 12345, interrupted = true };
        // 1/3 and 0.1 + 0.2 (stored as 0.30000000000000004) have no short decimal form, so they
        // come back equal only if the text keeps full precision. The quotes in the error below
        // test the escaping in the same way.
        run.timeline.Add(new TimelineRow(0.1, 1d / 3d, 1234567.891, 0.1 + 0.2, 3, 4, 5, 6, 7));
        run.milestones.Add(new Milestone(0.2, 0.05, "animal", 4, "Duck"));
        run.Count("merges", 3);
        run.errors.Add("a line with \"quotes\"");

        var back = SimulationWorkers.Read(SimulationWorkers.Write(run));

        Assert.Equal(run.kind, back.kind);
        Assert.Equal(run.timeline, back.timeline);
        Assert.Equal(run.milestones, back.milestones);
        Assert.Equal(run.actions, back.actions);
        Assert.Equal(run.errors, back.errors);
        Assert.Equal((run.playedSeconds, run.sessions, run.frames, run.interrupted), (back.playedSeconds, back.sessions, back.frames, back.interrupted));
    }
}
