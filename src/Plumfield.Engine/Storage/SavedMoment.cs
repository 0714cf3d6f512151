using System.Globalization;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Storage;

/// <summary>
/// Moments of local time kept as text in the preference store. They are written in the round-trip form
/// ("2026-01-05T10:00:00.0000000+01:00"), which every culture reads alike and which keeps the ticks;
/// older saves in the culture's general form are still read.
/// </summary>
public static class SavedMoment
{
    public static void Write(string key, DateTime moment) => PlayerPrefs.SetMoment(key, moment);

    /// <summary>The moment under the key, or null when the key is missing.</summary>
    public static DateTime? Read(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return null;
        }
        string text = PlayerPrefs.GetString(key, "");
        if (TryParse(text, out var moment))
        {
            return moment;
        }
        var now = Clock.Now;
        Debug.LogError($"Saved time \"{text}\" under \"{key}\" cannot be read; using the current time");
        Write(key, now);
        return now;
    }

    /// <summary>Reads the round-trip form, then the current culture's general form.</summary>
    public static bool TryParse(string text, out DateTime moment)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
        {
            if (moment.Kind == DateTimeKind.Utc)
            {
                moment = moment.ToLocalTime();
            }
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out moment);
    }
}
