/*
 * Puts typed reads and writes over PlayerPrefs, so that flags and numbers share one key scheme and
 * one text form. Numbers are written and parsed with the invariant culture, so a value saved under
 * one system language reads back under another. Nothing is cached here: a read goes to PlayerPrefs
 * each time.
 */
using System.Globalization;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Framework;

/// <summary>
/// Named settings kept in the preference store as text, each under "settings_" and its name (for example
/// "settings_vibration" = "true"). Reads of absent or unreadable values give the default.
/// </summary>
public static class SettingsStore
{
    public const string Prefix = "settings_";

    public static string KeyOf(string name) => Prefix + name;

    public static bool Has(string name) => PlayerPrefs.HasKey(KeyOf(name));

    public static string GetString(string name, string defaultValue = "") => PlayerPrefs.GetString(KeyOf(name), defaultValue);

    public static void SetString(string name, string value) => PlayerPrefs.SetString(KeyOf(name), value);

    public static bool GetBool(string name, bool defaultValue = false)
    {
        // bool.TryParse ignores case but rejects "1" and "0", so the switch below takes those two.
        var s = PlayerPrefs.GetString(KeyOf(name), "");
        if (bool.TryParse(s, out bool b))
        {
            return b;
        }
        return s switch
        {
            "1" => true,
            "0" => false,
            _ => defaultValue,
        };
    }

    public static void SetBool(string name, bool value) => SetString(name, value ? "true" : "false");

    /// <summary>
    /// "1.5", or a number too big for an int, fails to parse and gives defaultValue.
    /// </summary>
    public static int GetInt(string name, int defaultValue = 0) =>
        int.TryParse(GetString(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static void SetInt(string name, int value) => SetString(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// NaN and the infinities can parse as floats, so IsFinite is what turns them into the default.
    /// </summary>
    public static float GetFloat(string name, float defaultValue = 0f) =>
        float.TryParse(GetString(name), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : defaultValue;

    public static void SetFloat(string name, float value) => SetString(name, value.ToString("R", CultureInfo.InvariantCulture));

    public static void Delete(string name) => PlayerPrefs.DeleteKey(KeyOf(name));
}
