/*
 * Turns finished runs into a CSV timeline, a Markdown summary and a plot. Write makes the folder
 * and produces the three in that order; Timeline and Summary only build text, and Summary draws on
 * Stalls, Interruptions and ClosePairs for its derived figures. No state is kept between calls.
 * The code depends on timeline rows and interruptions being in time order, because it takes the
 * last row as the final state and compares neighbouring interruptions.
 */
using System.Globalization;
using System.Text;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Simulation;

/// <summary>Writes a simulation's timeline, summary and plot into a folder.</summary>
internal static class SimulationReport
{
    public const string TimelineFile = "timeline.csv";
    public const string SummaryFile = "summary.md";
    public const string PlotFile = "progress.png";

    /// <summary>
    /// The column order must match the values appended in Timeline, so change both together.
    /// </summary>
    public const string TimelineHeader = "player,game_hours,played_hours,coins,income_per_second,player_level,highest_unit,stage_level,cells_open,ads_seen";

    /// <summary>This many hours of play (sessions only, not the time away) without a new level or animal count as a stall.</summary>
    public const double StallPlayedHours = 0.75;

    /// <summary>
    /// Fixes the decimal point whatever the machine's culture; a decimal comma would split a CSV
    /// value into two columns.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Replaces text files from an earlier report. An IO error passes to the caller, and the files
    /// written before it stay in place.
    /// </summary>
    public static void Write(string dir, IReadOnlyList<SimulationRun> runs, SimulationSettings settings, TimeSpan took)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, TimelineFile), Timeline(runs));
        File.WriteAllText(Path.Combine(dir, SummaryFile), Summary(runs, settings, took));
        ProgressPlot.Save(Path.Combine(dir, PlotFile), runs, settings.hours, settings.nightHours);
    }

    /// <summary>
    /// Gives one row per timeline entry, run after run; a run without entries adds none. The line
    /// ends are a plain newline on every platform.
    /// </summary>
    public static string Timeline(IReadOnlyList<SimulationRun> runs)
    {
        var sb = new StringBuilder();
        sb.Append(TimelineHeader).Append('\n');
        foreach (var run in runs)
        {
            foreach (var r in run.timeline)
            {
                // Four decimals of an hour are steps of 0.36 seconds, while coins are rounded to
                // whole numbers.
                sb.Append(string.Create(Inv,
                    $"{run.kind.Word()},{r.hours:0.0000},{r.playedHours:0.0000},{r.coins:0},{r.incomePerSecond:0.###},{r.playerLevel},{r.highestUnit},{r.stageLevel},{r.cellsOpen},{r.adsSeen}"))
                    .Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>Stretches of play in which neither the player level nor the best animal moved: (from, to) in hours played.</summary>
    public static List<(double from, double to)> Stalls(SimulationRun run)
    {
        double end = run.timeline.Count > 0 ? run.timeline[^1].playedHours : 0d;
        // Zero and the end of play are added as marks, so the stretches before the first and after
        // the last milestone count too; they are appended out of place, hence the sort. With
        // milestones at 0.2 and 1.1 and the end at 1.5, the gaps are 0.2, 0.9 and 0.4, and the one
        // stall is 0.2 to 1.1. An empty run has a single gap of 0 and no stall.
        var marks = run.milestones.Where(static m => m.kind is "level" or "animal").Select(static m => m.playedHours).Append(0d).Append(end).OrderBy(static h => h).ToList();
        var stalls = new List<(double, double)>();
        for (int i = 1; i < marks.Count; i++)
        {
            // A gap of exactly the limit counts as a stall, and milestones at the same moment give
            // a gap of 0.
            if (marks[i] - marks[i - 1] >= StallPlayedHours)
            {
                stalls.Add((marks[i - 1], marks[i]));
            }
        }
        return stalls;
    }

    /// <summary>
    /// The tables that set the players side by side come first, then a section for each run. The
    /// rows follow the order of runs.
    /// </summary>
    public static string Summary(IReadOnlyList<SimulationRun> runs, SimulationSettings settings, TimeSpan took)
    {
        var sb = new StringBuilder();
        sb.Append("# Plumfield simulation\n\n");
        // The P0 format multiplies by 100 itself, so stageWinChance is a fraction: 0.5 prints as
        // 50 percent.
        sb.Append(string.Create(Inv,
            $"{settings.hours:0.#} hours of calendar time, seed {settings.seed}; sessions of {settings.sessionMinutes:0.#} minutes every {settings.sessionEveryMinutes:0.#} minutes from {settings.wakeHour}:00, {settings.nightHours:0.#} hours of sleep; purchases that pay back within {settings.paybackSeconds / 60:0.#} minutes; stage levels won {settings.stageWinChance:P0} of the time. Simulated in {took.TotalSeconds:0.0} s.\n\n"));

        sb.Append("| player | sessions | hours played | player level | best animal | stage | cells | coins | income/s | ads seen |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var run in runs)
        {
            // A run without timeline rows shows zeros for its final state, while sessions and
            // hours played come from the run itself.
            var last = run.timeline.Count > 0 ? run.timeline[^1] : default;
            sb.Append(string.Create(Inv,
                $"| {run.kind.Word()} | {run.sessions} | {run.playedSeconds / 3600:0.0} | {last.playerLevel} | {UnitName(run, last.highestUnit)} ({last.highestUnit}) | {last.stageLevel} | {last.cellsOpen} | {Short(last.coins)} | {Short(last.incomePerSecond)} | {last.adsSeen} |\n"));
        }

        sb.Append("\nFull-screen interruptions (interstitials, level-up messages, rate prompts, starter offers, achievement pop-ups, new-animal cards):\n\n");
        sb.Append("| player | interruptions | per 10 min played | within 10 s of the one before (goal 0) | by kind |\n");
        sb.Append("|---|---|---|---|---|\n");
        foreach (var run in runs)
        {
            var (count, per10, close) = Interruptions(run);
            // Counts the interruptions of each kind and lists the most frequent first.
            var kinds = run.interruptions.GroupBy(static i => i.kind, StringComparer.Ordinal).OrderByDescending(static g => g.Count())
                .Select(static g => string.Create(Inv, $"{g.Key} {g.Count()}"));
            sb.Append(string.Create(Inv, $"| {run.kind.Word()} | {count} | {per10:0.0} | {close} | {string.Join(", ", kinds)} |\n"));
        }
        foreach (var run in runs)
        {
            // Names at most eight pairs per run, whereas the table above counts them all. The
            // position is turned from seconds into minutes played.
            var pairs = ClosePairs(run).Take(8).Select(static p => string.Create(Inv, $"{p.first} then {p.second} {p.apart:0.0} s apart at {p.at / 60:0.0} min")).ToList();
            if (pairs.Count > 0)
            {
                sb.Append(string.Create(Inv, $"\nToo close for {run.kind.Word()}: ")).Append(string.Join("; ", pairs)).Append('\n');
            }
        }

        if (runs.Any(static r => r.interrupted))
        {
            sb.Append("\nThe run was interrupted: the last player kind stopped early.\n");
        }
        foreach (var run in runs)
        {
            sb.Append(string.Create(Inv, $"\n## {Capital(run.kind.Word())} watches videos\n\n"));
            sb.Append("Time to each player level (hours of calendar time, and minutes actually played):\n\n");
            // A milestone with hours 26 and playedHours 1.5 reads "26.0 h (90 min)": the first
            // figure includes time away, the second does not.
            sb.Append(Line(run.milestones.Where(static m => m.kind == "level").Select(m => string.Create(Inv, $"{m.value}: {m.hours:0.0} h ({m.playedHours * 60:0} min)"))));
            sb.Append("\nTime to each new animal:\n\n");
            sb.Append(Line(run.milestones.Where(static m => m.kind == "animal").Select(m => string.Create(Inv, $"{m.label} ({m.value}): {m.hours:0.0} h ({m.playedHours * 60:0} min)"))));
            sb.Append("\nStage levels passed (every fifth):\n\n");
            sb.Append(Line(run.milestones.Where(static m => m.kind == "stage" && m.value % 5 == 0).Select(m => string.Create(Inv, $"{m.value}: {m.hours:0.0} h ({m.playedHours * 60:0} min)"))));

            var stalls = Stalls(run);
            sb.Append(string.Create(Inv, $"\nWhere progress stalls ({StallPlayedHours * 60:0} minutes of play or more, time away not counted, without a new level or animal):\n\n"));
            if (stalls.Count == 0)
            {
                sb.Append("none\n");
            }
            foreach (var (from, to) in stalls)
            {
                // The stall's bounds are in hours played, so the rows are looked up to get
                // calendar time and state. Where rows share the same playedHours, this takes the
                // latest, leaving time away before the stall out of its start. The tiny margin
                // absorbs rounding in the comparison.
                var at = run.timeline.LastOrDefault(r => r.playedHours <= from + 1e-9);
                // The earliest row that reaches the end of the stall, so time away after it is not
                // included.
                var until = run.timeline.FirstOrDefault(r => r.playedHours >= to - 1e-9);
                sb.Append(string.Create(Inv,
                    $"- {(to - from) * 60:0} minutes of play, from {at.hours:0.0} h to {until.hours:0.0} h of calendar time, at level {at.playerLevel}, best animal {UnitName(run, at.highestUnit)}, stage {at.stageLevel}\n"));
            }
            sb.Append("\nWhat the player did: ");
            sb.Append(string.Join(", ", run.actions.Select(static a => string.Create(Inv, $"{a.Key} {a.Value}"))));
            sb.Append(string.Create(Inv, $". Frames: {run.frames}.\n"));
            if (run.errors.Count > 0)
            {
                // The game writes its diagnostics at error level too; the distinct lines tell them apart.
                var distinct = run.errors.GroupBy(static e => e, StringComparer.Ordinal).OrderByDescending(static g => g.Count()).Take(5)
                    .Select(static g => string.Create(Inv, $"`{g.Key.Replace('`', '\'')}` x{g.Count()}"));
                sb.Append(string.Create(Inv, $"\nError-level lines logged by the game (first {run.errors.Count}): ")).Append(string.Join(", ", distinct)).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>Seconds between two interruptions' starts under which the second counts as too close.</summary>
    public const double CloseInterruptionSeconds = 10d;

    /// <summary>A run's interruptions: how many, how many per 10 minutes played, and how many came within 10 s of the one before.</summary>
    public static (int count, double per10Minutes, int close) Interruptions(SimulationRun run)
    {
        var list = run.interruptions;
        int close = ClosePairs(run).Count();
        // Dividing by 600 turns seconds into units of ten minutes: 6 interruptions in 1800 seconds
        // give 2. With nothing played the rate is 0 instead of a division by zero.
        double per10 = run.playedSeconds > 0d ? list.Count / (run.playedSeconds / 600d) : 0d;
        return (list.Count, per10, close);
    }

    /// <summary>The interruptions that came within 10 s of the one before: kinds, seconds apart, and minutes played.</summary>
    public static IEnumerable<(string first, string second, double apart, double at)> ClosePairs(SimulationRun run)
    {
        // The pairs are worked out anew on each enumeration, so Summary and Interruptions each
        // walk the list themselves.
        var list = run.interruptions;
        for (int i = 1; i < list.Count; i++)
        {
            // Measured in time played, so a night between two interruptions does not set them
            // apart. Starts at 100, 106, 112 and 130 seconds give gaps of 6, 6 and 18, hence two
            // pairs, with the middle one in both. A gap of exactly 10 is not close.
            double apart = list[i].playedSeconds - list[i - 1].playedSeconds;
            if (apart < CloseInterruptionSeconds)
            {
                yield return (list[i - 1].kind, list[i].kind, apart, list[i].playedSeconds);
            }
        }
    }

    private static string Line(IEnumerable<string> items)
    {
        // Collected once, because the items are both counted and joined; an empty sequence prints
        // "none".
        var all = items.ToList();
        return (all.Count == 0 ? "none" : string.Join(" · ", all)) + "\n";
    }

    /// <summary>
    /// An empty word is returned as it is, since it has no first letter to read.
    /// </summary>
    private static string Capital(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    /// <summary>
    /// Takes the name from the label of the run's last animal milestone with this id. If there is
    /// none, or its label is null or empty, id 0 becomes "Chick" and another id, such as 7, becomes
    /// "unit 7".
    /// </summary>
    private static string UnitName(SimulationRun run, int id) =>
        run.milestones.LastOrDefault(m => m.kind == "animal" && m.value == id) is { label: { } name } && name.Length > 0 ? name : id == 0 ? "Chick" : "unit " + id;

    /// <summary>A coin amount in the game's own short form.</summary>
    public static string Short(double coins) => CurrencyShortHand.ToShortHandString(coins);
}
