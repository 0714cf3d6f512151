using Plumfield.Engine.Core;

namespace Plumfield.Stage;

/// <summary>The stage's levels, ring kinds and colour presets.</summary>
public sealed class LevelDatabase
{
    /// <summary>Levels the database holds after <see cref="Init"/>: 0 to 200.</summary>
    public const int FilledLength = 201;

    /// <summary>Authored levels; the ones past them repeat the last ten in a cycle.</summary>
    public const int AuthoredLevels = 100;

    public Level[] levels = Array.Empty<Level>();

    public LevelPlatformType[] levelPlatformTypes = Array.Empty<LevelPlatformType>();

    public LevelColorPreset[] levelColorPresets = Array.Empty<LevelColorPreset>();

    /// <summary>Resolves the ring kinds and fills levels 100 to 200 with levels 90 to 99 (the same objects).</summary>
    public void Init()
    {
        if (levels.Length < FilledLength)
        {
            Array.Resize(ref levels, FilledLength);
        }
        for (int i = 0; i < AuthoredLevels; i++)
        {
            levels[i].levelPlatformType = levelPlatformTypes[levels[i].levelPlatformTypeID];
        }
        for (int j = AuthoredLevels; j < FilledLength; j++)
        {
            levels[j] = levels[90 + j % 10];
            levels[j].levelPlatformType = levelPlatformTypes[levels[j].levelPlatformTypeID];
        }
    }

    /// <summary>
    /// The level of that index with a freshly drawn colour preset. Past the end: one of the last twenty
    /// levels but the very last. A negative index has no level.
    /// </summary>
    public Level? GetLevel(int id)
    {
        if (id < 0)
        {
            return null;
        }
        var level = id < levels.Length ? levels[id] : levels[Random.Range(levels.Length - 20, levels.Length - 1)];
        if (level is null)
        {
            return null;
        }
        level.levelColorPreset = levelColorPresets[Random.Range(0, levelColorPresets.Length)];
        return level;
    }
}
