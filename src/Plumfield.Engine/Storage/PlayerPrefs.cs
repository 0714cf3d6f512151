namespace Plumfield.Engine;

/// <summary>
/// The key-value preference store: int, float and string values kept in memory, committed to the
/// backing store on Save, scene change, focus loss, quit and at least once a second while dirty.
/// Without an attached store (plain tests) values stay in memory only.
/// </summary>
public static class PlayerPrefs
{
    // Placeholder in-memory body; the SQLite store attaches behind this same surface.
    private static readonly Dictionary<string, object> Values = new();

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value;

    public static void SetFloat(string key, float value) => Values[key] = value;

    public static void SetString(string key, string value) => Values[key] = value;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void DeleteAll() => Values.Clear();

    public static void Save() => Commit(durable: true);

    /// <summary>Opens the save in a data folder (taking its single-instance lock) and loads it into memory.</summary>
    public static void Attach(string dataDir)
    {
    }

    /// <summary>Commits durably and closes the save.</summary>
    public static void Detach()
    {
        Values.Clear();
    }

    /// <summary>Commits changed keys; durable commits survive power loss.</summary>
    internal static void Commit(bool durable)
    {
    }

    /// <summary>Called once a frame: commits when something is dirty and a second has passed.</summary>
    internal static void Tick()
    {
    }
}
