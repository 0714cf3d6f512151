/*
 * Draws a set of simulation runs into one PNG. Save shades the nights, then adds for each run a
 * coin line, a dotted level line and the animal markers, and fixes the axis limits last, once the
 * highest level over the runs is known. Coins are plotted as their base-ten logarithm on a linear
 * axis, so the lines, markers, tick labels and upper limit must agree on that conversion. WarmUp
 * exercises the same drawing calls beforehand and discards the result.
 */
using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using ScottPlot;
using Color = ScottPlot.Color;
using Colors = ScottPlot.Colors;

namespace Plumfield.Simulation;

/// <summary>
/// The progress picture: coins on a log scale over the hours of calendar time, one line per player kind,
/// nights shaded, each new animal marked on its line and named, and the player level on a second axis.
/// </summary>
internal static class ProgressPlot
{
    public const int Width = 1600;
    public const int Height = 900;

    /// <summary>
    /// Colours go by a run's position in the list, not by its player kind, and repeat from the
    /// fourth run on.
    /// </summary>
    private static readonly string[] Palette = { "#2E86DE", "#E67E22", "#7F8C8D" };

    public static void Save(string path, IReadOnlyList<SimulationRun> runs, double hours, double nightHours = 8)
    {
        var plot = new Plot();
        plot.Title(runs.Count == 1 ? $"Plumfield: {hours:0.#} hours, player who {Verb(runs[0].kind)} watches videos" : $"Plumfield: {hours:0.#} hours, three kinds of player");
        plot.XLabel("hours of calendar time    (grey: the game is closed for the night;  diamonds: a new animal, numbered by level)");
        plot.YLabel("coins in hand (log scale)");
        plot.Axes.Right.Label.Text = "player level (dotted)";

        // Nights, where the game is closed.
        for (int day = 0; day * 24 < hours; day++)
        {
            // The night is the last nightHours of each day. With 8 night hours and a 44-hour run,
            // the spans are 16 to 24 and 40 to 44; with a 30-hour run the second would start at
            // 40, past the end, and is left out.
            double from = day * 24 + 24 - nightHours, to = Math.Min(day * 24 + 24, hours);
            if (from < to)
            {
                var night = plot.Add.HorizontalSpan(from, to);
                night.FillStyle.Color = Colors.Gray.WithAlpha(0.12);
                night.LineStyle.Width = 0;
            }
        }

        // Starts at 1 so that the level axis still has a range when no run has rows.
        double maxLevel = 1;
        for (int k = 0; k < runs.Count; k++)
        {
            var run = runs[k];
            var color = Color.FromHex(Palette[k % Palette.Length]);
            var rows = run.timeline;
            // An empty timeline must be skipped here, because rows.Max below throws on an empty
            // sequence.
            if (rows.Count == 0)
            {
                continue;
            }
            double[] xs = rows.Select(static r => r.hours).ToArray();
            // Amounts below 1 are raised to 1, so 0 coins plot at 0 instead of minus infinity;
            // 1000 coins plot at 3.
            double[] ys = rows.Select(static r => Math.Log10(Math.Max(1d, r.coins))).ToArray();
            var line = plot.Add.ScatterLine(xs, ys);
            line.Color = color;
            line.LineWidth = 2.5f;
            line.LegendText = $"{run.kind.Word()}: coins";

            var levels = plot.Add.ScatterLine(xs, rows.Select(static r => (double)r.playerLevel).ToArray());
            levels.Color = color.WithAlpha(0.8);
            levels.LineWidth = 1.5f;
            levels.LinePattern = LinePattern.Dotted;
            // Without its own axis the level line would be read against the logarithms of the
            // coins.
            levels.Axes.YAxis = plot.Axes.Right;
            levels.LegendText = $"{run.kind.Word()}: level";
            maxLevel = Math.Max(maxLevel, rows.Max(static r => r.playerLevel));

            // Each new animal: a marker on the coin line, named where the names do not crowd each other
            // (the first minutes bring many at once; the summary lists them all).
            double lastLabel = double.NegativeInfinity;
            // The label spacing below compares neighbours, so it relies on the milestones being in
            // time order.
            var animals = run.milestones.Where(static m => m.kind == "animal").ToList();
            for (int i = 0; i < animals.Count; i++)
            {
                var m = animals[i];
                double y = Math.Log10(Math.Max(1d, CoinsAt(rows, m.hours)));
                var dot = plot.Add.Marker(m.hours, y);
                dot.Color = color;
                dot.Size = 8;
                dot.Shape = MarkerShape.FilledDiamond;
                bool crowded = m.hours - lastLabel < hours / 60d;
                // A burst gets its first and last animal named. Over 120 hours the gap is 2 hours:
                // for animals at 0, 0.5, 1 and 5 hours, the one at 0.5 goes unnamed, while the one
                // at 1 is named because the next is 4 hours away.
                bool lastOfBurst = i == animals.Count - 1 || animals[i + 1].hours - m.hours >= hours / 60d;
                if (crowded && !lastOfBurst)
                {
                    continue;
                }
                lastLabel = m.hours;
                var label = plot.Add.Text($"{m.value} {m.label}", m.hours, y);
                label.LabelFontSize = 13;
                label.LabelFontColor = color.Darken(0.3);
                label.LabelRotation = -30;
                label.OffsetX = 4;
                label.OffsetY = -6;
            }
        }

        // Axis values are exponents, so the formatter turns a tick at 3 back into 1000 before
        // shortening it.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = static y => SimulationReport.Short(Math.Pow(10, y)),
        };
        plot.Axes.Left.Min = 0;
        plot.Axes.SetLimitsX(0, hours);
        // Leaves one power of ten free above the highest coin value: a peak of 100,000 gives a
        // limit of 6. DefaultIfEmpty keeps Max from throwing when no run has rows.
        plot.Axes.SetLimitsY(0, Math.Max(3, runs.SelectMany(static r => r.timeline).Select(static r => Math.Log10(Math.Max(1d, r.coins))).DefaultIfEmpty(3).Max() + 1), plot.Axes.Left);
        plot.Axes.SetLimitsY(0, maxLevel + 2, plot.Axes.Right);
        plot.Grid.MajorLineColor = Colors.Black.WithAlpha(0.08);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Loads and compiles the plotting code (and its native drawing library) by drawing a small picture.</summary>
    public static void WarmUp()
    {
        try
        {
            var plot = new Plot();
            plot.Title("warm-up");
            var line = plot.Add.ScatterLine(new[] { 0d, 1d }, new[] { 0d, 1d });
            line.LinePattern = LinePattern.Dotted;
            plot.Add.Marker(0.5, 0.5).Shape = MarkerShape.FilledDiamond;
            plot.Add.Text("warm-up", 0.5, 0.5).LabelRotation = -30;
            plot.Add.HorizontalSpan(0.2, 0.4);
            plot.ShowLegend(Alignment.UpperLeft);
            plot.GetImageBytes(64, 48, ImageFormat.Png);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: the real picture reports its own failure.
            Debug.LogWarning("The plot warm-up failed: " + e.Message);
        }
    }

    private static string Verb(PlayerKind kind) => kind switch
    {
        PlayerKind.Always => "always",
        PlayerKind.Sometimes => "sometimes",
        _ => "never",
    };

    /// <summary>
    /// Takes the last row at or before the given hour, so rows must be in ascending time. With rows
    /// at 1 and 2 hours, 1.5 gives the coins of the first; a time before the first row gives 1,
    /// which plots at 0.
    /// </summary>
    private static double CoinsAt(List<TimelineRow> rows, double hours)
    {
        double coins = 1;
        foreach (var r in rows)
        {
            if (r.hours > hours)
            {
                break;
            }
            coins = r.coins;
        }
        return coins;
    }
}
