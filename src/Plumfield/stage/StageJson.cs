/*
 * Translates ring segments and colours between JSON strings and their in-memory types for
 * System.Text.Json. The serializer calls Read when loading and Write when saving. Neither
 * converter keeps state between calls, and both turn malformed text into a JsonException, so
 * callers handle one kind of failure.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.Json;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>A ring's segment bytes written as a string of digits, one per segment ("00110000").</summary>
internal sealed class SegmentBytesConverter : JsonConverter<byte[]>
{
    /// <summary>
    /// Gives one byte per character, in order, so the string's length becomes the segment count; an
    /// empty string gives an empty array.
    /// </summary>
    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string text = reader.GetString() ?? throw new JsonException("segment data must be a string of digits");
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is < '0' or > '9')
            {
                throw new JsonException($"segment data \"{text}\" holds '{c}', not a digit");
            }
            // Subtracting the character '0' turns a digit into its value: '7' becomes 7, not its
            // character code 55.
            bytes[i] = (byte)(c - '0');
        }
        return bytes;
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options) =>
        writer.WriteStringValue(string.Concat(value.Select(static b => b.ToString(CultureInfo.InvariantCulture))));
}

/// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string text = reader.GetString() ?? throw new JsonException("a colour must be a \"#RRGGBB\" string");
        try
        {
            return Color.Hex(text);
        }
        catch (FormatException e)
        {
            // Rethrown as a JSON error, with the FormatException kept as the inner exception.
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>
    /// Each channel takes two uppercase hex digits, so 10 is written as 0A.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{value.R8:X2}{value.G8:X2}{value.B8:X2}"));
}
