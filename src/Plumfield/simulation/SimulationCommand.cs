/*
 * Plays one simulation for each requested player kind, one after another, and gathers the results
 * in a list that becomes a single report. The output folder is created first, then Simulator.Run
 * plays each kind while a callback prints progress, and SimulationReport.Write saves the collected
 * runs at the end. The result is an exit code: 1 when the folder or the report cannot be written,
 * otherwise 0, even after an interruption.
 */
using System.Diagnostics;
using System.Globalization;

namespace Plumfield.Simulation;

/// <summary>--simulate: plays the hours with each player kind asked for, shows progress, writes the report.</summary>
public static class SimulationCommand
{
    public const string DefaultReportDir = "simulation-report";

    public static int Run(double hours, string? reportDir, int? seed, PlayerKind[]? kinds)
    {
        if (Environment.GetEnvironmentVariable("PLUMFIELD_SIM_TRACE") == "1")
        {
            ScriptedPlayer.trace = Console.Error.WriteLine;
        }
        var dir = Path.GetFullPath(reportDir ?? DefaultReportDir);
        kinds ??= new[] { PlayerKind.Sometimes };
        // A folder that cannot hold the report is found out before the hours are played.
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Plumfield: cannot write the report into {dir}: {e.Message}");
            return 1;
        }
        var runs = new List<SimulationRun>();
        var watch = Stopwatch.StartNew();
        bool live = !Console.IsOutputRedirected;
        var settings = new SimulationSettings { hours = hours, seed = seed ?? 1 };
        // No real day is -1, so with redirected output the first progress call prints a line.
        int lastDay = -1;
        foreach (var kind in kinds)
        {
            // One settings object serves the whole loop and just the kind changes, so the kinds
            // share seed and hours and their results can be compared.
            settings.kind = kind;
            var run = Simulator.Run(settings, (r, done) =>
            {
                var last = r.timeline.Count > 0 ? r.timeline[^1] : default;
                string line = string.Create(CultureInfo.InvariantCulture,
                    $"simulating {kind.Word()}: {done * hours:0.0}/{hours:0.#} h, level {last.playerLevel}, best animal {last.highestUnit}, stage {last.stageLevel}, coins {SimulationReport.Short(last.coins)}, {watch.Elapsed.TotalSeconds:0} s");
                // The callback gets a fraction of the asked hours: 0.5 of 72 h is 36 h, which is
                // day 1.
                int day = (int)(done * hours / 24);
                if (live)
                {
                    // The carriage return rewrites the same console line; the padding covers what
                    // a longer earlier line left behind.
                    Console.Write("\r" + line.PadRight(110));
                }
                else if (day != lastDay)
                {
                    lastDay = day;
                    Console.WriteLine(line);
                }
            });
            runs.Add(run);
            if (live)
            {
                Console.WriteLine();
            }
            if (run.interrupted)
            {
                Console.Error.WriteLine("Plumfield: simulation interrupted; the report covers what was played");
                break;
            }
        }
        var took = watch.Elapsed;
        try
        {
            SimulationReport.Write(dir, runs, settings, took);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Plumfield: cannot write the report into {dir}: {e.Message}");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Plumfield simulation: {hours:0.#} h x {runs.Count} player(s) in {took.TotalSeconds:0.0} s; report in {dir}"));
        return 0;
    }
}
