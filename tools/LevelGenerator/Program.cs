/*
 * Runs in two roles from one executable. Started normally, Main reads the arguments, and
 * RunWorkers starts copies of the program with --worker, gathers one JSON line per level from
 * their temporary files and sorts the results. CurveSummary then judges the curve, CurvePlot draws
 * it, and Write builds the data file when levels were generated. With --measure the workers read
 * an existing data file instead, and no level file is written. The two roles share the job string,
 * the order of the worker arguments and the result format, so a change to one side needs the same
 * change on the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Plumfield.Stage;

namespace Plumfield.Tools.LevelGenerator;

/// <summary>
/// Writes the tower-ball stage's level database (levels, ring kinds, colour presets) as the game's data file,
/// each level drawn and then measured on the game's own stage scene in the headless host: how often one
/// press held from the top clears it, how often a careful player wins it, and how often a held press gets
/// through its best stretch of 22 rings (fire mode). Levels off their goals are drawn again, easier or
/// harder. The measured curve goes into the file's header and a plot. The same seed writes the same file.
///
///   dotnet run -c Release --project tools/LevelGenerator -- [OUTPUT] [--seed N] [--workers N] [--plot PNG]
///   dotnet run -c Release --project tools/LevelGenerator -- --measure FILE [--workers N] [--plot PNG]
/// </summary>
public static class Program
{
    /// <summary>
    /// Used when --seed is absent. The seed in force travels to the workers in the job string and
    /// is printed in the data file's header.
    /// </summary>
    public const int DefaultSeed = 2207;

    // Top, bottom, background bottom, background top: soft pairs that keep obstacles (dark) readable.
    private static readonly (string name, string start, string end, string camStart, string camEnd)[] Presets =
    {
        ("Meadow", "#8EE07A", "#2FA36B", "#FFF4D6", "#BFE8FF"),
        ("Sunset", "#FFC56B", "#F0677A", "#FFE3C7", "#FFB3A7"),
        ("Lagoon", "#6FE3E0", "#3A86E0", "#E4FBFF", "#9FD9F5"),
        ("Berry", "#FF9BC8", "#A35CE0", "#FFE9F3", "#E3C8FF"),
        ("Honey", "#FFE066", "#FF9A3C", "#FFF9DB", "#FFD9A0"),
        ("Mint", "#B8F5C8", "#3CC2A0", "#F1FFF6", "#B5EFE0"),
        ("Plum", "#C9A7FF", "#6A5AE0", "#F3ECFF", "#C6D0FF"),
        ("Coral", "#FFB59E", "#FF6F61", "#FFF1EA", "#FFD0C2"),
        ("Sky", "#A8D8FF", "#5B8DEF", "#F0F8FF", "#B9E4FF"),
        ("Apple", "#D9F27A", "#7BC043", "#FBFFE8", "#DDF5B0"),
    };

    /// <summary>
    /// Used on both sides of the worker files. Output must stay unindented, because the parent
    /// reads one result from each line.
    /// </summary>
    private static readonly JsonSerializerOptions ResultJson = new() { WriteIndented = false };

    /// <summary>
    /// Returns 0 on success, 1 when freshly generated levels miss a goal, and 2 for bad arguments.
    /// The data file is written before the goals decide the exit code, so a result of 1 still
    /// leaves a new file behind.
    /// </summary>
    public static int Main(string[] args)
    {
        string output = Path.Combine("src", "Plumfield", "data", "stagelevels.json");
        string plot = Path.Combine("docs", "stage-levels.png");
        string? measure = null;
        int seed = DefaultSeed;
        // One fewer than the processors, held between 1 and 16: 8 processors give 7 workers. A
        // count given with --workers has the lower bound but not the upper one.
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 16);
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--worker":
                        // Takes job, level list and result file in the order RunWorkers puts them
                        // on the command line, and ends the process without reading further
                        // arguments.
                        return Worker(args[i + 1], args[i + 2], args[i + 3]);
                    case "--seed":
                        // The increment steps onto the option's value. When the value is missing,
                        // the index runs past the array and the catch below turns that into the
                        // usage message.
                        seed = int.Parse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        break;
                    case "--workers":
                        workers = Math.Max(1, int.Parse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture));
                        break;
                    case "--plot":
                        plot = args[++i];
                        break;
                    case "--measure":
                        measure = args[++i];
                        break;
                    default:
                        // An unknown option is thrown as a format error to share the usage branch.
                        // Any other text is the output path, and the last one given wins.
                        if (args[i].StartsWith("--", StringComparison.Ordinal))
                        {
                            throw new FormatException(args[i]);
                        }
                        output = args[i];
                        break;
                }
            }
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
        {
            Console.Error.WriteLine("usage: LevelGenerator [OUTPUT] [--seed N] [--workers N] [--plot PNG] | --measure FILE [--workers N] [--plot PNG]");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        // The prefix tells a worker its mode, as in "tune:2207". A measured file goes as a full
        // path, so it does not hang on the worker's current directory.
        string job = measure is null ? "tune:" + seed.ToString(CultureInfo.InvariantCulture) : "measure:" + Path.GetFullPath(measure);
        var results = RunWorkers(job, workers);
        var summary = CurveSummary.Of(results);
        Console.WriteLine(summary.Text);
        CurvePlot.Save(plot, results, summary, measure is null ? $"seed {seed}" : Path.GetFileName(measure));
        Console.WriteLine($"plot written to {plot}");
        if (measure is null)
        {
            File.WriteAllText(output, Write(results, seed, summary));
            Console.WriteLine($"{results.Count} levels written to {output}");
        }
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:0} s on {workers} worker processes");
        // Measuring an existing file succeeds whatever the curve looks like; the goals decide the
        // exit code only when levels were generated.
        return summary.MeetsGoals || measure is not null ? 0 : 1;
    }

    /// <summary>Levels shared out over worker processes (the stage is one world per process), results gathered.</summary>
    private static List<LevelResult> RunWorkers(string job, int workers)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first among the arguments. When the program runs as its own executable, no prefix is
        // needed.
        string prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? Quote(typeof(Program).Assembly.Location) + " " : "";
        var temp = Directory.CreateTempSubdirectory("plumfield-levels-");
        try
        {
            var processes = new List<(Process process, string file)>();
            for (int w = 0; w < workers; w++)
            {
                // Interleaved, so that every worker gets short and long towers alike.
                var levels = Enumerable.Range(0, LevelDesign.LevelCount).Where(l => l % workers == w).ToList();
                // With more workers than levels some shares are empty: of 120 workers, numbers 100
                // to 119 get nothing. They must be skipped, since a worker cannot parse an empty
                // level list.
                if (levels.Count == 0)
                {
                    continue;
                }
                string file = Path.Combine(temp.FullName, $"w{w}.jsonl");
                // The level list has commas and no spaces, so it stays one argument without
                // quotes. Standard error is redirected so that a failure can be reported with the
                // worker's own message.
                var info = new ProcessStartInfo(self, $"{prefix}--worker {Quote(job)} {string.Join(',', levels)} {Quote(file)}")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                };
                // The loop starts the processes without waiting for any of them; the waiting is
                // left to the next loop, so that they run side by side.
                processes.Add((Process.Start(info)!, file));
            }
            var results = new List<LevelResult>();
            foreach (var (process, file) in processes)
            {
                // Read the error stream to its end before waiting. A worker that filled the pipe
                // would block on writing while the parent blocked on its exit.
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    throw new InvalidOperationException($"a worker failed ({process.ExitCode}): {errors}");
                }
                results.AddRange(File.ReadAllLines(file).Select(static l => JsonSerializer.Deserialize<LevelResult>(l, ResultJson)!));
            }
            // Shares are interleaved, so with 7 workers the first file holds levels 0, 7, 14 and
            // so on. The summary and the writer take a result's position as its level, which makes
            // this sort necessary.
            return results.OrderBy(static r => r.level).ToList();
        }
        finally
        {
            // Also runs when a worker has failed, so its partial results go with the folder.
            temp.Delete(true);
        }
    }

    /// <summary>
    /// Keeps a path with spaces in one argument. Nothing is escaped, so the text must hold no
    /// quotes of its own.
    /// </summary>
    private static string Quote(string s) => "\"" + s + "\"";

    /// <summary>
    /// The child process's side: handles the listed levels in order and writes one JSON line for
    /// each. A tuning job draws and measures through Curve.Tune; a measuring job rebuilds each
    /// design from the stored rings and measures it once.
    /// </summary>
    private static int Worker(string job, string levels, string file)
    {
        using var writer = new StreamWriter(file);
        LevelDatabase? existing = job.StartsWith("measure:", StringComparison.Ordinal) ? ReadLevels(job["measure:".Length..]) : null;
        // A measuring job has no seed; the 0 is not used there.
        int seed = existing is null ? int.Parse(job["tune:".Length..], CultureInfo.InvariantCulture) : 0;
        foreach (int level in levels.Split(',').Select(static s => int.Parse(s, CultureInfo.InvariantCulture)))
        {
            LevelResult result;
            if (existing is not null)
            {
                // A new probe per level, as in Curve.Tune, so a level's figures do not depend on
                // those measured before it.
                using var probe = new StageProbe();
                var l = existing.levels[level];
                int segments = existing.levelPlatformTypes[l.levelPlatformTypeID].elementsAmount;
                var design = new Design(l.levelPlatformTypeID, segments, l.levelPlatformsData.Select(static r => r.data).ToList());
                // Measure sets neither attempts nor ease, so both stay 0 in a measuring job.
                result = Curve.Measure(probe, level, design);
            }
            else
            {
                result = Curve.Tune(seed, level);
            }
            writer.WriteLine(JsonSerializer.Serialize(result, ResultJson));
            writer.Flush();
        }
        return 0;
    }

    private static LevelDatabase ReadLevels(string path)
    {
        // Skipping comments is required: Write opens the data file with a block of // lines, which
        // plain JSON does not allow.
        var options = new JsonSerializerOptions { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return JsonSerializer.Deserialize<LevelDatabase>(File.ReadAllText(path), options)!;
    }

    /// <summary>
    /// Builds the whole file as text, with "\n" line ends and invariant numbers, so that the
    /// system's culture and line ending do not change it. The results must come sorted, since a
    /// level's number in the file is its place in the array.
    /// </summary>
    private static string Write(List<LevelResult> results, int seed, CurveSummary summary)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        // A whole percentage in four columns, to line up the table: 0.853 gives "  85" and 1 gives
        // " 100".
        static string P(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture).PadLeft(4);
        var sb = new StringBuilder();
        sb.Append("// The tower-ball stage's levels, written by tools/LevelGenerator (seed ").Append(N(seed)).Append(").\n");
        sb.Append("// Each level names its ring kind and lists its rings from the bottom (ring 0) up, one character per\n");
        sb.Append("// segment: 0 normal, 1 obstacle. Levels 100 to 200 repeat 90 to 99 (the game fills them in).\n");
        sb.Append("//\n");
        sb.Append("// Measured on the stage scene (headless, real turning and ground test, 60 frames a second):\n");
        sb.Append("//   held    one press held from the top clears the level (").Append(N(Curve.BlindPhases)).Append(" tower phases)\n");
        sb.Append("//   est     the product of the rings' normal-segment shares\n");
        sb.Append("//   careful a player who holds while the next ").Append(N(StageProbe.LookRings)).Append(" rings show no obstacle under the ball, reacting in\n");
        sb.Append("//           0.15 s, and after ").Append(((int)StageProbe.Patience).ToString(CultureInfo.InvariantCulture)).Append(" s of waiting taps one step; wins without a revive (")
          .Append(N(Curve.CarefulPhases)).Append(" start phases)\n");
        sb.Append("//   stretch a press held from the best stretch's top ring smashes ").Append(N(LevelDesign.FireRings)).Append(" rings in a row (")
          .Append(N(Curve.StretchPhases)).Append(" phases)\n");
        sb.Append("//   c-fire  share of the careful player's runs that reached fire mode\n");
        sb.Append("//\n");
        // The summary spans several lines, and each needs its own comment mark or the file would
        // no longer parse.
        foreach (var line in summary.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            sb.Append("// ").Append(line).Append('\n');
        }
        sb.Append("//\n// level rings held  est careful c-fire stretch(top ring)\n");
        foreach (var r in results)
        {
            // The level is printed counting from 1, but the stretch's top ring keeps its index
            // from 0 at the bottom. A tower too short for a stretch gets a dash.
            sb.Append("//  ").Append(N(r.level + 1).PadLeft(4)).Append("  ").Append(N(r.rings.Length).PadLeft(3)).Append(' ')
              .Append(P(r.blind)).Append(' ').Append(P(r.blindEstimate)).Append("    ").Append(P(r.careful)).Append("   ").Append(P(r.carefulFire))
              .Append(r.stretchTop >= 0 ? "  " + P(r.stretch) + " (" + N(r.stretchTop) + ")" : "     -").Append('\n');
        }
        sb.Append("{\n  \"levelPlatformTypes\": [\n");
        // The place in this list is the id that the levels below refer to, so reordering
        // PlatformTypes changes what a typeId means.
        for (int i = 0; i < LevelDesign.PlatformTypes.Length; i++)
        {
            var (name, segments) = LevelDesign.PlatformTypes[i];
            sb.Append("    { \"name\": \"").Append(name).Append("\", \"elementsAmount\": ").Append(N(segments)).Append(" }")
              .Append(i + 1 < LevelDesign.PlatformTypes.Length ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"levelColorPresets\": [\n");
        for (int i = 0; i < Presets.Length; i++)
        {
            // Names and colours are copied without JSON escaping, so the presets must hold no
            // quotes or backslashes.
            var p = Presets[i];
            sb.Append("    { \"name\": \"").Append(p.name).Append("\", \"startColor\": \"").Append(p.start)
              .Append("\", \"endColor\": \"").Append(p.end).Append("\", \"cameraStartColor\": \"").Append(p.camStart)
              .Append("\", \"cameraEndColor\": \"").Append(p.camEnd).Append("\" }")
              .Append(i + 1 < Presets.Length ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"levels\": [\n");
        for (int level = 0; level < results.Count; level++)
        {
            var r = results[level];
            sb.Append("    {\n      \"levelPlatformTypeID\": ").Append(N(r.typeId)).Append(",\n      \"levelPlatformsData\": [\n");
            for (int k = 0; k < r.rings.Length; k++)
            {
                // Rings go out in stored order, bottom first. The comma is left off the last one,
                // here as in the other lists.
                sb.Append("        { \"data\": \"").Append(r.rings[k]).Append("\" }").Append(k + 1 < r.rings.Length ? ",\n" : "\n");
            }
            sb.Append("      ]\n    }").Append(level + 1 < results.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}

/// <summary>The curve's figures against its goals.</summary>
public sealed class CurveSummary
{
    /// <summary>
    /// Lines ending in "\n", shared by the console, the plot's text box and the data file's header.
    /// </summary>
    public required string Text { get; init; }
    public bool MeetsGoals { get; init; }

    /// <summary>
    /// Expects results sorted from level 0 and reaching at least index 9: the first three are taken
    /// by position, and the average over the window throws when the window is empty.
    /// </summary>
    public static CurveSummary Of(IReadOnlyList<LevelResult> results)
    {
        static string P(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
        var first = results[0];
        // The worse of levels 2 and 3, so one comparison holds both to the goal.
        double early = Math.Min(results[1].blind, results[2].blind);
        double carefulMin = results.Min(static r => r.careful);
        // Indexes 9 to 59 are levels 10 to 60 as players count them, 51 levels in a full set.
        var window = results.Where(static r => r.level >= 9 && r.level <= 59).ToList();
        // With 24 phases a stretch needs 3 wins to count: 3 / 24 is 0.125, while 2 / 24 is 0.083
        // and falls short of 0.10.
        int fire = window.Count(static r => r.stretchTop >= 0 && r.stretch >= Curve.StretchGoal);
        // Gentle: the careful player's chance over ten-level spans, each no more than a little below the last.
        var decades = Enumerable.Range(0, results.Count / 10).Select(d => results.Skip(d * 10).Take(10).Average(static r => r.careful)).ToList();
        var text = new StringBuilder();
        text.Append($"level 1 held {P(first.blind)} (estimate {P(first.blindEstimate)}); levels 2 and 3 held {P(results[1].blind)}, {P(results[2].blind)}\n");
        text.Append($"careful: lowest {P(carefulMin)}; by tens of levels {string.Join(" ", decades.Select(static d => (d * 100).ToString("0", CultureInfo.InvariantCulture)))} %\n");
        text.Append($"held overall by tens {string.Join(" ", Enumerable.Range(0, results.Count / 10).Select(d => (results.Skip(d * 10).Take(10).Average(static r => r.blind) * 100).ToString("0", CultureInfo.InvariantCulture)))} %\n");
        text.Append($"fire: {fire} of {window.Count} levels from 10 to 60 have a stretch of 22 rings a held press clears {P(Curve.StretchGoal)} or more; ");
        text.Append($"the careful player reaches fire in {P(window.Average(static r => r.carefulFire))} of runs there, {P(results.Average(static r => r.carefulFire))} over all levels\n");
        // Doubling the count avoids the rounding of an integer half: of 51 levels 26 are needed,
        // whereas 51 / 2 would give 25 and let one fewer pass.
        bool meets = first.blind >= Curve.FirstBlind && early >= Curve.EarlyBlind && carefulMin >= Curve.CarefulFloor && fire * 2 >= window.Count;
        text.Append(meets ? "all goals met\n" : "GOALS NOT MET\n");
        return new CurveSummary { Text = text.ToString(), MeetsGoals = meets };
    }
}
