using System.Globalization;

namespace Plumfield.Board;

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

    /// <summary>The largest amount the short form shows in its top band with at most six digits ("999999X").</summary>
    public const double TopAmount = 999_999e21;

    private static readonly double[] Bands = { 1e21, 1e18, 1e15, 1e12, 1e9, 1e6, 1e3 };
    private static readonly string[] Suffixes = { "X", "G", "Q", "T", "B", "M", "K" };

    /// <summary>The amount in full below 1000 (two decimals unless whole), above that in its band with the band's letter.</summary>
    public static string ToShortHandString(float currency) => Format(currency, 6);

    /// <summary>The same for a 64-bit amount, read to 15 significant digits.</summary>
    public static string ToShortHandString(double currency) => Format(currency, 14);

    /// <summary>True when the whole number at or below the value, as a 32-bit integer, equals the value.</summary>
    public static bool IsInt(float val) => (int)MathF.Floor(val) == val;

    /// <summary>Hours (days dropped), minutes and seconds of a span of seconds, rounded to the millisecond: "01:02:05".</summary>
    public static string ToTimeString(double seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000d, MidpointRounding.AwayFromZero));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    private static string Format(double currency, int digits)
    {
        if (!(currency >= thousand))
        {
            return Plain(currency, digits);
        }
        for (int i = 0; i < Bands.Length; i++)
        {
            if (Bands[i] <= currency)
            {
                return Plain(currency / Bands[i], digits) + Suffixes[i];
            }
        }
        return Plain(currency, digits);
    }

    // The value taken to the precision of its type first (7 significant digits for a float, 15 for a double),
    // then shown whole when it is whole, else to two decimals with halves away from zero: 1.005f (stored as
    // 1.00499...) shows as 1.01 and 999.999f as 1000.00.
    private static string Plain(double v, int digits)
    {
        if (!double.IsFinite(v))
        {
            return v.ToString(CultureInfo.InvariantCulture);
        }
        string significant = v.ToString("E" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (!decimal.TryParse(significant, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
        {
            return Math.Floor(v) == v ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("F2", CultureInfo.InvariantCulture);
        }
        if (decimal.Floor(d) == d)
        {
            return d.ToString("0", CultureInfo.InvariantCulture);
        }
        return Math.Round(d, 2, MidpointRounding.AwayFromZero).ToString("F2", CultureInfo.InvariantCulture);
    }
}
