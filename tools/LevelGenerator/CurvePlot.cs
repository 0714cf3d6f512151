/*
 * Draws the measured levels into one PNG: two lines over all levels, points for the fire
 * stretches, dashed and dotted goal lines, and the summary's text in a box. The goal lines take
 * their heights from Curve, but the percentages in their legends are plain text and must be
 * changed along with those constants.
 */
using ScottPlot;

namespace Plumfield.Tools.LevelGenerator;

/// <summary>The measured curve as a picture: the held press, the careful player and the fire stretch per level.</summary>
public static class CurvePlot
{
    public static void Save(string path, IReadOnlyList<LevelResult> results, CurveSummary summary, string source)
    {
        var plot = new Plot();
        plot.Title($"Tower-ball levels ({source}): chances measured on the stage scene");
        plot.XLabel("level    (shaded: levels 10 to 60, where half the levels need a fire stretch)");
        plot.YLabel("chance");
        // Results count levels from 0 and the axis from 1, so index 9 is drawn at 10.
        double[] xs = results.Select(static r => r.level + 1d).ToArray();

        // The shaded span matches the window CurveSummary counts over, indexes 9 to 59; change
        // both together.
        var band = plot.Add.HorizontalSpan(10, 60);
        band.FillStyle.Color = Colors.Orange.WithAlpha(0.06);
        band.LineStyle.Width = 0;

        var careful = plot.Add.ScatterLine(xs, results.Select(static r => r.careful).ToArray());
        careful.Color = Color.FromHex("#2E86DE");
        careful.LineWidth = 2.5f;
        careful.LegendText = "careful player wins (0.15 s reaction)";

        var held = plot.Add.ScatterLine(xs, results.Select(static r => r.blind).ToArray());
        held.Color = Color.FromHex("#E67E22");
        held.LineWidth = 2f;
        held.LegendText = "one press held from the top clears the level";

        // A tower shorter than a fire run has a stretchTop of -1. It is left out, since a point at
        // zero would read as a measured failure.
        var fire = results.Where(static r => r.stretchTop >= 0).ToList();
        var stretch = plot.Add.ScatterPoints(fire.Select(static r => r.level + 1d).ToArray(), fire.Select(static r => r.stretch).ToArray());
        stretch.Color = Color.FromHex("#C0392B");
        stretch.MarkerShape = MarkerShape.FilledDiamond;
        stretch.MarkerSize = 7;
        stretch.LegendText = "best 22-ring stretch cleared by a held press (fire)";

        var floor = plot.Add.HorizontalLine(Curve.CarefulFloor);
        floor.Color = Color.FromHex("#2E86DE").WithAlpha(0.5);
        floor.LinePattern = LinePattern.Dashed;
        floor.LegendText = "careful floor 40 %";
        var fireGoal = plot.Add.HorizontalLine(Curve.StretchGoal);
        fireGoal.Color = Color.FromHex("#C0392B").WithAlpha(0.5);
        fireGoal.LinePattern = LinePattern.Dotted;
        fireGoal.LegendText = "fire stretch goal 10 %";

        // The box is placed in data units, at level 2 and chance 0.2, so it moves with the axis
        // limits.
        var text = plot.Add.Text(summary.Text.TrimEnd(), 2, 0.2);
        text.LabelFontSize = 12;
        text.LabelBackgroundColor = Colors.White.WithAlpha(0.8);

        plot.Axes.SetLimitsX(0, results.Count + 1);
        // The little room above 1 keeps a curve that runs at certainty off the frame.
        plot.Axes.SetLimitsY(0, 1.02);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, 1600, 900);
    }
}
