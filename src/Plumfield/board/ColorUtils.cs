using System.Globalization;
using Plumfield.Engine.Core;

namespace Plumfield.Board;

/// <summary>Colours from hexadecimal text ("#RRGGBB", "0xRRGGBB" or "RRGGBB"), fully opaque.</summary>
internal static class ColorUtils
{
    public static Color GetColorFromHex(string hexColor) => ParseColor(hexColor);

    /// <summary>Reads red, green and blue from the first six hexadecimal digits after an optional "#" and "0x".</summary>
    /// <exception cref="FormatException">Fewer than six hexadecimal digits follow the prefixes.</exception>
    public static Color ParseColor(string hexstring)
    {
        ArgumentNullException.ThrowIfNull(hexstring);
        var s = hexstring.AsSpan();
        if (s.StartsWith("#"))
        {
            s = s[1..];
        }
        if (s.StartsWith("0x"))
        {
            s = s[2..];
        }
        if (s.Length < 6
            || !byte.TryParse(s[0..2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte r)
            || !byte.TryParse(s[2..4], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte g)
            || !byte.TryParse(s[4..6], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
        {
            throw new FormatException($"\"{hexstring}\" is not a colour: six hexadecimal digits are needed after an optional # or 0x");
        }
        return Color.FromBytes(r, g, b, 255);
    }
}
