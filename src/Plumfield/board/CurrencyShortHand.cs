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
    private static readonly char[] Suffixes = { 'X', 'G', 'Q', 'T', 'B', 'M', 'K' };

    /// <summary>Room for the short form of any amount up to <see cref="TopAmount"/> (and of any non-finite value), in characters.</summary>
    public const int MaxLength = 32;

    /// <summary>The amount in full below 1000 (two decimals unless whole), above that in its band with the band's letter.</summary>
    public static string ToShortHandString(float currency) => Format(currency, 6);

    /// <summary>The same for a 64-bit amount, read to 15 significant digits.</summary>
    public static string ToShortHandString(double currency) => Format(currency, 14);

    /// <summary>
    /// The short form of <see cref="ToShortHandString(double)"/> written into <paramref name="destination"/>
    /// without making a string; false when it does not fit (<see cref="MaxLength"/> is room for any amount up
    /// to the top amount).
    /// </summary>
    public static bool TryWriteShortHand(double currency, Span<char> destination, out int written) =>
        TryFormat(currency, 14, destination, out written);

    /// <summary>The same for a 32-bit amount, as <see cref="ToShortHandString(float)"/> shows it.</summary>
    public static bool TryWriteShortHand(float currency, Span<char> destination, out int written) =>
        TryFormat(currency, 6, destination, out written);

    /// <summary>True when the whole number at or below the value, as a 32-bit integer, equals the value.</summary>
    public static bool IsInt(float val) => (int)MathF.Floor(val) == val;

    /// <summary>Hours (days dropped), minutes and seconds of a span of seconds, rounded to the millisecond: "01:02:05".</summary>
    public static string ToTimeString(double seconds)
    {
        Span<char> buffer = stackalloc char[24];
        return TryWriteTime(seconds, buffer, out int n) ? new string(buffer[..n]) : "";
    }

    /// <summary>The clock form of <see cref="ToTimeString"/> written into <paramref name="destination"/> (8 characters, 11 for a negative span).</summary>
    public static bool TryWriteTime(double seconds, Span<char> destination, out int written)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000d, MidpointRounding.AwayFromZero));
        var invariant = CultureInfo.InvariantCulture;
        written = 0;
        if (!span.Hours.TryFormat(destination, out int h, "00", invariant) || destination.Length <= h)
        {
            return false;
        }
        destination[h] = ':';
        var rest = destination[(h + 1)..];
        if (!span.Minutes.TryFormat(rest, out int m, "00", invariant) || rest.Length <= m)
        {
            return false;
        }
        rest[m] = ':';
        if (!span.Seconds.TryFormat(rest[(m + 1)..], out int sec, "00", invariant))
        {
            return false;
        }
        written = h + 1 + m + 1 + sec;
        return true;
    }

    private static string Format(double currency, int digits)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        if (TryFormat(currency, digits, buffer, out int n))
        {
            return new string(buffer[..n]);
        }
        // Far beyond the top band a value is written out in full: up to 309 digits and its decimals.
        var full = new char[400];
        return TryFormat(currency, digits, full, out n) ? new string(full, 0, n) : currency.ToString(CultureInfo.InvariantCulture);
    }

    private static bool TryFormat(double currency, int digits, Span<char> destination, out int written)
    {
        if (!(currency >= thousand))
        {
            return TryPlain(currency, digits, destination, out written);
        }
        for (int i = 0; i < Bands.Length; i++)
        {
            if (Bands[i] <= currency)
            {
                if (!TryPlain(currency / Bands[i], digits, destination, out written) || written >= destination.Length)
                {
                    written = 0;
                    return false;
                }
                destination[written++] = Suffixes[i];
                return true;
            }
        }
        return TryPlain(currency, digits, destination, out written);
    }

    // The value taken to the precision of its type first (7 significant digits for a float, 15 for a double),
    // then shown whole when it is whole, else to two decimals with halves away from zero: 1.005f (stored as
    // 1.00499...) shows as 1.01 and 999.999f as 1000.00.
    private static bool TryPlain(double v, int digits, Span<char> destination, out int written)
    {
        var invariant = CultureInfo.InvariantCulture;
        if (!double.IsFinite(v))
        {
            return v.TryFormat(destination, out written, default, invariant);
        }
        Span<char> significant = stackalloc char[40];
        if (!v.TryFormat(significant, out int length, digits == 6 ? "E6" : "E14", invariant)
            || !decimal.TryParse(significant[..length], NumberStyles.Float, invariant, out decimal d))
        {
            return Math.Floor(v) == v
                ? v.TryFormat(destination, out written, "0", invariant)
                : v.TryFormat(destination, out written, "F2", invariant);
        }
        if (decimal.Floor(d) == d)
        {
            return d.TryFormat(destination, out written, "0", invariant);
        }
        return Math.Round(d, 2, MidpointRounding.AwayFromZero).TryFormat(destination, out written, "F2", invariant);
    }
}
