using System.Globalization;

namespace Plumfield;

/// <summary>
/// The short forms of coin amounts (a number below 1000, above that a value of a band with its letter)
/// and the clock form of countdowns. Decimals always use a point.
/// </summary>
public static class CurrencyShortHand
{
    public const float thousand = 1e3f;
    public const float million = 1e6f;
    public const float billion = 1e9f;
    public const float trillion = 1e12f;
    public const float quadrillion = 1e15f;
    public const float gazillion = 1e18f;
    public const float xillion = 1e21f;

    private static readonly float[] Bands = { xillion, gazillion, quadrillion, trillion, billion, million, thousand };
    private static readonly string[] Suffixes = { "X", "G", "Q", "T", "B", "M", "K" };

    /// <summary>The amount in full below 1000 (two decimals unless whole), above that in its band with the band's letter.</summary>
    public static string ToShortHandString(float currency)
    {
        if (!(currency >= thousand))
        {
            return Plain(currency);
        }
        for (int i = 0; i < Bands.Length; i++)
        {
            if (Bands[i] <= currency)
            {
                float q = currency / Bands[i];
                return Plain(q) + Suffixes[i];
            }
        }
        return Plain(currency);
    }

    /// <summary>True when the whole number at or below the value, as a 32-bit integer, equals the value.</summary>
    public static bool IsInt(float val) => (int)MathF.Floor(val) == val;

    /// <summary>Hours (days dropped), minutes and seconds of a span of seconds, rounded to the millisecond: "01:02:05".</summary>
    public static string ToTimeString(double seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000d, MidpointRounding.AwayFromZero));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    private static string Plain(float v)
    {
        if (IsInt(v))
        {
            return ((double)MathF.Ceiling(v)).ToString("0", CultureInfo.InvariantCulture);
        }
        return TwoDecimals(v);
    }

    // A single-precision value taken to 7 significant digits first, then to two decimals with halves away
    // from zero: 1.005f (stored as 1.00499...) shows as 1.01 and 999.999f as 1000.00.
    private static string TwoDecimals(float v)
    {
        if (!float.IsFinite(v))
        {
            return v.ToString(CultureInfo.InvariantCulture);
        }
        string sevenDigits = v.ToString("E6", CultureInfo.InvariantCulture);
        if (decimal.TryParse(sevenDigits, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
        {
            return Math.Round(d, 2, MidpointRounding.AwayFromZero).ToString("F2", CultureInfo.InvariantCulture);
        }
        return ((double)v).ToString("F2", CultureInfo.InvariantCulture);
    }
}
