/*
 * Turns a unit id into its colour band by integer division into a fixed table, which the icon and
 * badge painting read.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Art;

/// <summary>Colours of a band of five unit levels: icon backdrop (light, mid) and badge.</summary>
internal readonly record struct UnitTier(Color light, Color mid, Color badge);

internal static class UnitTiers
{
    public const int LevelsPerTier = 5;

    /// <summary>
    /// Order matters: the index is the band number, so nine rows cover ids 0 to 44.
    /// </summary>
    private static readonly UnitTier[] Tiers =
    [
        new(Color.Hex("#CDEFD2"), Color.Hex("#8ED19C"), Color.Hex("#3FAE5C")),
        new(Color.Hex("#CFE7FF"), Color.Hex("#8CC2F2"), Color.Hex("#2F86D6")),
        new(Color.Hex("#FFF1B8"), Color.Hex("#F2D06B"), Color.Hex("#E0A21C")),
        new(Color.Hex("#FFDCC4"), Color.Hex("#F5AE82"), Color.Hex("#E8732E")),
        new(Color.Hex("#FFD3E1"), Color.Hex("#F29BBC"), Color.Hex("#DB4C82")),
        new(Color.Hex("#E3D6FF"), Color.Hex("#B6A0EE"), Color.Hex("#7A55D6")),
        new(Color.Hex("#C6F1EC"), Color.Hex("#7ED3CA"), Color.Hex("#1E9E92")),
        new(Color.Hex("#FFCFCB"), Color.Hex("#F0938B"), Color.Hex("#D6423A")),
        new(Color.Hex("#FFE9A6"), Color.Hex("#F0C257"), Color.Hex("#B8720F")),
    ];

    /// <summary>
    /// Id 7 gives 7 / 5 = 1, the second row; ids from 45 up keep the last row and negative ids get
    /// the first.
    /// </summary>
    public static UnitTier For(int id) => Tiers[Math.Clamp(id / LevelsPerTier, 0, Tiers.Length - 1)];
}
