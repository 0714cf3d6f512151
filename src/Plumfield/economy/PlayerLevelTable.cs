/*
 * Reads the authored levels through DataAssets and returns them as an array only once Check has
 * passed the whole list; the first broken rule throws a DataAssetException naming the data file,
 * so no partly valid table gets out.
 */
using System.Globalization;
using Plumfield.Board;

namespace Plumfield.Economy;

/// <summary>The authored player levels, as read from the data folder.</summary>
public sealed class PlayerLevelTable
{
    public const string File = "levels.json";

    public List<PlayerLevel> playerLevels = new();

    /// <summary>Loads and checks the table: at least one level, numbers rising, every level needing points.</summary>
    public static PlayerLevel[] Load()
    {
        var table = DataAssets.Load<PlayerLevelTable>(File);
        Check(table.playerLevels);
        return table.playerLevels.ToArray();
    }

    internal static void Check(IReadOnlyList<PlayerLevel> levels)
    {
        string where = Path.Combine(DataAssets.Folder, File);
        if (levels.Count == 0)
        {
            throw new DataAssetException($"Data file {where}: there are no player levels");
        }
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            string n = l.levelNo.ToString(CultureInfo.InvariantCulture);
            // Tested before the order rule, so a level that breaks both is reported for its
            // points.
            if (l.MaxRange < 1)
            {
                throw new DataAssetException($"Data file {where}: level {n} needs at least one point");
            }
            // Equal numbers fail too, but gaps pass: 1, 2, 5 is accepted, while 1, 2, 2 stops at
            // the third entry. The first level has no predecessor, so it may carry any number.
            if (i > 0 && l.levelNo <= levels[i - 1].levelNo)
            {
                throw new DataAssetException($"Data file {where}: level {n} does not follow level {levels[i - 1].levelNo.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }
}
