/*
 * Loads the level database and the stage settings through DataAssets and validates them before a
 * caller receives them. LoadLevels passes the database to Check, while LoadSettings tests its
 * tuning values itself. Both report a broken rule through Fail, which throws a DataAssetException
 * naming the file, so the first problem found ends the load.
 */
using System.Globalization;
using Plumfield.Board;

namespace Plumfield.Stage;

/// <summary>The stage's data files: the level database and the settings, loaded and checked.</summary>
public static class StageData
{
    public const string LevelsFile = "stagelevels.json";
    public const string SettingsFile = "stagesettings.json";

    /// <summary>Reads and checks the level database (not yet initialised).</summary>
    public static LevelDatabase LoadLevels()
    {
        var db = DataAssets.Load<LevelDatabase>(LevelsFile);
        Check(db);
        return db;
    }

    public static StageSettings LoadSettings()
    {
        var settings = DataAssets.Load<StageSettings>(SettingsFile);
        var p = settings.projectData;
        // The negated comparisons also reject NaN, which a plain "<= 0" test would let through.
        if (p.comboRequireColums < 1 || p.comboStartColums < 0 || !(p.comboActiveTime > 0f) || !(p.playerFallTime > 0f) || p.playerSafeTime < 0f)
        {
            Fail(SettingsFile, "projectData needs comboRequireColums >= 1, comboStartColums >= 0, positive comboActiveTime and playerFallTime, playerSafeTime >= 0");
        }
        return settings;
    }

    /// <summary>
    /// Goes from the whole database down to single rings, because each stage relies on the one
    /// before: ring kinds are checked first, then each level's kind ID, and only then is that ID
    /// used as an index.
    /// </summary>
    private static void Check(LevelDatabase db)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

        if (db.levels.Length < LevelDatabase.AuthoredLevels)
        {
            Fail(LevelsFile, $"needs {N(LevelDatabase.AuthoredLevels)} levels, found {N(db.levels.Length)}");
        }
        if (db.levelPlatformTypes.Length == 0 || db.levelColorPresets.Length == 0)
        {
            Fail(LevelsFile, "needs at least one ring kind and one colour preset");
        }
        foreach (var type in db.levelPlatformTypes)
        {
            if (type.elementsAmount < 2)
            {
                Fail(LevelsFile, $"ring kind \"{type.name}\" needs at least two segments");
            }
        }
        for (int i = 0; i < db.levels.Length; i++)
        {
            var level = db.levels[i];
            // With three ring kinds, IDs 0 to 2 pass, while -1, 3 or a null level fail.
            if (level is null || level.levelPlatformTypeID < 0 || level.levelPlatformTypeID >= db.levelPlatformTypes.Length)
            {
                Fail(LevelsFile, $"level {N(i)} names no ring kind");
                // Not reached, since Fail throws; it shows the compiler that level is not null
                // below.
                return;
            }
            if (level.levelPlatformsData.Length == 0)
            {
                Fail(LevelsFile, $"level {N(i)} has no rings");
            }
            int segments = db.levelPlatformTypes[level.levelPlatformTypeID].elementsAmount;
            for (int r = 0; r < level.levelPlatformsData.Length; r++)
            {
                var data = level.levelPlatformsData[r]?.data;
                // A ring may list fewer segments than its kind has, but not more: for a kind of 8,
                // a row of 6 passes and a row of 9 fails. Missing data ends in the same message.
                if (data is null || data.Length > segments)
                {
                    Fail(LevelsFile, $"level {N(i)} ring {N(r)} has more segments than its kind ({N(segments)})");
                    return;
                }
                // A zero byte marks a normal segment. A row of 0, 1, 1 passes and 1, 1, 1 fails,
                // while an empty row skips this test.
                if (data.Length > 0 && Array.IndexOf(data, (byte)0) < 0)
                {
                    Fail(LevelsFile, $"level {N(i)} ring {N(r)} has no normal segment");
                }
            }
        }
    }

    private static void Fail(string file, string reason) => throw new DataAssetException($"Data file {Path.Combine(DataAssets.Folder, file)}: {reason}");
}
