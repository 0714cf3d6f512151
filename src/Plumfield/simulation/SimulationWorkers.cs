using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plumfield.Simulation;

/// <summary>
/// Runs several player kinds side by side, one worker process each (the game keeps its state in statics, so
/// one process plays one kind at a time). A worker is this program with --simulate for one kind and
/// <see cref="OutputVariable"/> naming the file it writes its run into; the parent merges the runs.
/// </summary>
internal static class SimulationWorkers
{
    /// <summary>Set in a worker's environment: the file its run is written to instead of a report.</summary>
    public const string OutputVariable = "PLUMFIELD_SIM_WORKER_OUT";

    /// <summary>Workers can be started: this process is the game itself (not a test host that loaded it).</summary>
    public static bool Available => Assembly.GetEntryAssembly() == typeof(SimulationWorkers).Assembly;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Plays each kind in its own process; status receives each worker's progress lines (from the workers'
    /// threads). A kind whose worker could not start or ended without its run comes back as null, with the
    /// reason in failures; the workers stop as interrupted once stopFile exists.
    /// </summary>
    public static SimulationRun?[] Run(PlayerKind[] kinds, double hours, int seed, Action<PlayerKind, string> status, List<string> failures, string stopFile)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "plumfield-sim", "workers-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(scratch);
        var workers = new (Process? process, string output)[kinds.Length];
        try
        {
            for (int k = 0; k < kinds.Length; k++)
            {
                var kind = kinds[k];
                string output = Path.Combine(scratch, kind.Word() + ".json");
                var start = StartInfo();
                foreach (var arg in new[]
                {
                    "--simulate", hours.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                    "--player", kind.Word(),
                    "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--report", Path.Combine(scratch, kind.Word()),
                })
                {
                    start.ArgumentList.Add(arg);
                }
                start.Environment[OutputVariable] = output;
                start.Environment[SimulationCommand.StopVariable] = stopFile;
                start.RedirectStandardOutput = true;
                start.RedirectStandardError = true;
                start.UseShellExecute = false;
                try
                {
                    var process = new Process { StartInfo = start };
                    process.OutputDataReceived += (_, e) =>
                    {
                        if (!string.IsNullOrWhiteSpace(e.Data))
                        {
                            status(kind, e.Data.Trim());
                        }
                    };
                    process.ErrorDataReceived += (_, e) =>
                    {
                        if (!string.IsNullOrWhiteSpace(e.Data))
                        {
                            lock (failures)
                            {
                                failures.Add($"{kind.Word()}: {e.Data.Trim()}");
                            }
                        }
                    };
                    process.Start();
                    process.BeginOutputReadLine();
                    process.BeginErrorReadLine();
                    workers[k] = (process, output);
                }
                catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
                {
                    failures.Add($"{kind.Word()}: the worker did not start ({e.Message})");
                    workers[k] = (null, output);
                }
            }
            var runs = new SimulationRun?[kinds.Length];
            for (int k = 0; k < kinds.Length; k++)
            {
                var (process, output) = workers[k];
                if (process is null)
                {
                    continue;
                }
                process.WaitForExit();
                if (process.ExitCode != 0 || !File.Exists(output))
                {
                    failures.Add($"{kinds[k].Word()}: the worker ended with code {process.ExitCode} and no run");
                    continue;
                }
                try
                {
                    runs[k] = Read(File.ReadAllText(output));
                }
                catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
                {
                    failures.Add($"{kinds[k].Word()}: the worker's run could not be read ({e.Message})");
                }
            }
            return runs;
        }
        finally
        {
            foreach (var (process, _) in workers)
            {
                if (process is { HasExited: false })
                {
                    process.Kill();
                }
                process?.Dispose();
            }
            try
            {
                Directory.Delete(scratch, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>How to start this program again: its apphost, or the dotnet host with this assembly.</summary>
    private static ProcessStartInfo StartInfo()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host);
        string assembly = Assembly.GetEntryAssembly()?.Location ?? "";
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && assembly.Length > 0)
        {
            start.ArgumentList.Add(assembly);
        }
        return start;
    }

    public static string Write(SimulationRun run) => JsonSerializer.Serialize(RunFile.Of(run), Json);

    public static SimulationRun Read(string json)
    {
        var file = JsonSerializer.Deserialize<RunFile>(json, Json) ?? throw new JsonException("empty run");
        return file.ToRun();
    }

    /// <summary>A run as a worker hands it over.</summary>
    private sealed class RunFile
    {
        [JsonConverter(typeof(JsonStringEnumConverter<PlayerKind>))]
        public PlayerKind kind { get; set; }
        public List<TimelineRow> timeline { get; set; } = new();
        public List<Milestone> milestones { get; set; } = new();
        public Dictionary<string, int> actions { get; set; } = new();
        public double playedSeconds { get; set; }
        public int sessions { get; set; }
        public bool interrupted { get; set; }
        public long frames { get; set; }
        public List<string> errors { get; set; } = new();

        public static RunFile Of(SimulationRun run) => new()
        {
            kind = run.kind,
            timeline = run.timeline,
            milestones = run.milestones,
            actions = new Dictionary<string, int>(run.actions),
            playedSeconds = run.playedSeconds,
            sessions = run.sessions,
            interrupted = run.interrupted,
            frames = run.frames,
            errors = run.errors,
        };

        public SimulationRun ToRun()
        {
            var run = new SimulationRun(kind)
            {
                playedSeconds = playedSeconds,
                sessions = sessions,
                interrupted = interrupted,
                frames = frames,
            };
            run.timeline.AddRange(timeline);
            run.milestones.AddRange(milestones);
            foreach (var (name, count) in actions)
            {
                run.actions[name] = count;
            }
            run.errors.AddRange(errors);
            return run;
        }
    }
}
