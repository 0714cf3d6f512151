/*
 * Reads the achievement sets from their data file and returns them only once they pass validation.
 * Load fetches the table through DataAssets, then Check throws at the first broken rule, so a
 * caller gets the whole list or an exception.
 */
using System.Globalization;
using Plumfield.Board;

namespace Plumfield.Economy;

/// <summary>The authored achievement sets, as read from the data folder.</summary>
public sealed class AchievementTable
{
    public const string File = "achievements.json";
    /// <summary>
    /// AchievementsManager.VisitingOrder covers list positions 0 to 6; an eighth set would get a
    /// list row but no badge count or pop-up.
    /// </summary>
    public const int MinSets = 7;
    public const int StepsPerSet = 3;

    public List<AchievementSet> achievementSets = new();

    /// <summary>Loads and checks the sets: at least seven, three steps each, unique step names, positive targets.</summary>
    public static List<AchievementSet> Load()
    {
        var table = DataAssets.Load<AchievementTable>(File);
        Check(table.achievementSets);
        return table.achievementSets;
    }

    internal static void Check(IReadOnlyList<AchievementSet> sets)
    {
        string where = Path.Combine(DataAssets.Folder, File);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (sets.Count < MinSets)
        {
            throw new DataAssetException($"Data file {where}: {N(MinSets)} achievement sets are needed, found {N(sets.Count)}");
        }
        // Spans all sets, because a step's name forms its saved keys: two steps sharing one would
        // share their claimed and reported flags.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (set.ACHIEVEMENTS.Count != StepsPerSet)
            {
                throw new DataAssetException($"Data file {where}: set {N(i)} needs {N(StepsPerSet)} steps, found {N(set.ACHIEVEMENTS.Count)}");
            }
            foreach (var step in set.ACHIEVEMENTS)
            {
                if (string.IsNullOrWhiteSpace(step.name) || !names.Add(step.name))
                {
                    throw new DataAssetException($"Data file {where}: step name \"{step.name}\" of set {N(i)} is empty or not unique");
                }
                // The negated comparisons also reject NaN. SetProgress divides by the target, so
                // it must not be zero.
                if (!(step.TARGET > 0f) || !(step.REWARD >= 0f))
                {
                    throw new DataAssetException($"Data file {where}: step {step.name} needs a positive target and a reward of 0 or more");
                }
            }
        }
    }
}
