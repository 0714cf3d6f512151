/*
 * Plays the simulation for the command line and turns the outcome into an exit code. Run is the
 * entry: when the environment names an output file and there is one kind, it acts as a worker;
 * otherwise it plays the kinds in turn or in worker processes and hands the finished runs to
 * SimulationReport. Play wraps Simulator.Run with a progress line and serves both the worker and
 * the in-process paths. One stopwatch and one settings object are passed along; the kind in the
 * settings is overwritten before a run, so runs sharing that object must be played one after
 * another.
 */
using System.Diagnostics;
using System.Globalization;
using Plumfield.Engine.Storage;

namespace Plumfield.Simulation;

/// <summary>--simulate: plays the hours with each player kind asked for, shows progress, writes the report.</summary>
public static class SimulationCommand
{
    public const string DefaultReportDir = "simulation-report";

    /// <summary>Set in a worker's environment: a file whose appearance asks the worker to stop as if interrupted.</summary>
    internal const string StopVariable = "PLUMFIELD_SIM_WORKER_STOP";

    /// <summary>
    /// Returns 0 once the report, or in a worker the run, is written, and 1 when an IO or access
    /// error prevented it. An interrupted simulation still returns 0. Null arguments fall back to
    /// the default folder, seed 1 and the Sometimes kind.
    /// </summary>
    public static int Run(double hours, string? reportDir, int? seed, PlayerKind[]? kinds)
    {
        // The trace goes to standard error, which keeps it out of the progress lines on standard
        // output.
        if (Environment.GetEnvironmentVariable("PLUMFIELD_SIM_TRACE") == "1")
        {
            ScriptedPlayer.trace = Console.Error.WriteLine;
        }
        var dir = Path.GetFullPath(reportDir ?? DefaultReportDir);
        kinds ??= new[] { PlayerKind.Sometimes };
        string? workerOut = Environment.GetEnvironmentVariable(SimulationWorkers.OutputVariable);
        // Decided before the report folder is created, because a worker writes just its run. With
        // several kinds the variable is ignored and the normal path is taken.
        if (!string.IsNullOrEmpty(workerOut) && kinds.Length == 1)
        {
            return RunWorker(hours, seed ?? 1, kinds[0], workerOut);
        }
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
        // The plot library loads and compiles while the hours are played, not after them.
        var warm = Task.Run(ProgressPlot.WarmUp);
        var watch = Stopwatch.StartNew();
        bool live = !Console.IsOutputRedirected;
        var settings = new SimulationSettings { hours = hours, seed = seed ?? 1 };
        var runs = kinds.Length > 1 && SimulationWorkers.Available ? SideBySide(kinds, settings, live, watch) : InProcess(kinds, settings, live, watch);
        // Read before the wait and the writing below, so the reported time covers the playing and
        // not the report.
        var took = watch.Elapsed;
        if (runs.Any(static r => r.interrupted))
        {
            Console.Error.WriteLine("Plumfield: simulation interrupted; the report covers what was played");
        }
        try
        {
            // Write draws the plot, so the warm-up has to be over first; after a long simulation
            // this usually returns at once.
            warm.Wait();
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

    /// <summary>The kinds one after another in this process; an interruption ends the list there.</summary>
    private static List<SimulationRun> InProcess(IEnumerable<PlayerKind> kinds, SimulationSettings settings, bool live, Stopwatch watch)
    {
        var runs = new List<SimulationRun>();
        foreach (var kind in kinds)
        {
            settings.kind = kind;
            var run = Play(settings, live, watch);
            runs.Add(run);
            // The interrupted run is already in the list, so its part is reported; the kinds after
            // it are not played.
            if (run.interrupted)
            {
                break;
            }
        }
        return runs;
    }

    private static SimulationRun Play(SimulationSettings settings, bool live, Stopwatch watch)
    {
        // Starting at -1 lets day 0 print a line too when output is redirected.
        int lastDay = -1;
        var kind = settings.kind;
        double hours = settings.hours;
        var run = Simulator.Run(settings, (r, done) =>
        {
            var last = r.timeline.Count > 0 ? r.timeline[^1] : default;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"simulating {kind.Word()}: {done * hours:0.0}/{hours:0.#} h, level {last.playerLevel}, best animal {last.highestUnit}, stage {last.stageLevel}, coins {SimulationReport.Short(last.coins)}, {watch.Elapsed.TotalSeconds:0} s");
            // The share done is scaled to hours and cut to whole days: with 72 hours, 0.5 gives 36
            // hours and so day 1.
            int day = (int)(done * hours / 24);
            if (live)
            {
                // The carriage return goes back over the previous line, and the padding wipes what
                // a longer one left behind.
                Console.Write("\r" + line.PadRight(110));
            }
            else if (day != lastDay)
            {
                lastDay = day;
                Console.WriteLine(line);
            }
        });
        if (live)
        {
            Console.WriteLine();
        }
        return run;
    }

    /// <summary>Each kind in a worker process at the same time; a kind whose worker failed is played here after.</summary>
    private static List<SimulationRun> SideBySide(PlayerKind[] kinds, SimulationSettings settings, bool live, Stopwatch watch)
    {
        // Holds the newest shortened line of each kind, and doubles as the lock for the console
        // output in Status.
        var latest = new Dictionary<PlayerKind, string>();
        var failures = new List<string>();
        void Status(PlayerKind kind, string line)
        {
            lock (latest)
            {
                if (!live)
                {
                    Console.WriteLine(line);
                    return;
                }
                // The worker's line without its "simulating " and its details after the hours.
                string text = line.StartsWith("simulating ", StringComparison.Ordinal) ? line["simulating ".Length..] : line;
                // Cuts at the first comma, so "x: 12.0/72 h, level 3" becomes "x: 12.0/72 h". This
                // relies on Play formatting with the invariant culture, since a decimal comma
                // would cut inside the number. Text without a comma is kept whole.
                int comma = text.IndexOf(',');
                latest[kind] = comma > 0 ? text[..comma] : text;
                // Walks kinds rather than the dictionary, so each player keeps its place in the
                // line whichever reports first.
                Console.Write("\r" + string.Join(" · ", kinds.Where(latest.ContainsKey).Select(k => latest[k])).PadRight(110));
            }
        }
        // The random part of the name keeps simulations running at the same time from stopping
        // each other's workers.
        string stopFile = Path.Combine(Path.GetTempPath(), "plumfield-sim", "stop-" + Guid.NewGuid().ToString("N")[..8]);
        // A termination signal here is passed on to the workers, which end their runs as interrupted.
        using var forward = ShutdownSignals.Register(() => File.WriteAllText(stopFile, ""));
        SimulationRun?[] found;
        try
        {
            found = SimulationWorkers.Run(kinds, settings.hours, settings.seed, Status, failures, stopFile);
        }
        finally
        {
            // Runs even when the workers throw, so a stop file does not stay behind.
            File.Delete(stopFile);
        }
        if (live)
        {
            Console.WriteLine();
        }
        foreach (var failure in failures)
        {
            Console.Error.WriteLine("Plumfield: simulation worker " + failure);
        }
        var runs = new List<SimulationRun>();
        for (int k = 0; k < kinds.Length; k++)
        {
            // Results are matched to kinds by index, and null means that worker gave no run. After
            // a shutdown signal such a kind is left out instead of replayed, so the list can be
            // shorter than kinds.
            if (found[k] is { } run)
            {
                runs.Add(run);
            }
            else if (!ShutdownSignals.Received)
            {
                Console.Error.WriteLine($"Plumfield: playing {kinds[k].Word()} here instead");
                settings.kind = kinds[k];
                runs.Add(Play(settings, live, watch));
            }
        }
        return runs;
    }

    /// <summary>A worker: plays one kind and writes its run for the parent instead of a report.</summary>
    private static int RunWorker(double hours, int seed, PlayerKind kind, string output)
    {
        string? stopFile = Environment.GetEnvironmentVariable(StopVariable);
        // Without a stop file name stopRequested is null; otherwise each call looks whether the
        // file exists.
        var settings = new SimulationSettings
        {
            hours = hours,
            seed = seed,
            kind = kind,
            stopRequested = string.IsNullOrEmpty(stopFile) ? null : () => File.Exists(stopFile),
        };
        var run = Play(settings, live: false, Stopwatch.StartNew());
        try
        {
            // The text goes to a neighbouring file and is then renamed, so the output name does
            // not show a half-written run to a reader.
            string temporary = output + ".part";
            File.WriteAllText(temporary, SimulationWorkers.Write(run));
            File.Move(temporary, output, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Plumfield: cannot write the run into {output}: {e.Message}");
            return 1;
        }
        return 0;
    }
}
