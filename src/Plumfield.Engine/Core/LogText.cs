using System.Globalization;
using System.Text;

namespace Plumfield.Engine.Core;

/// <summary>
/// Text that came from outside (a server's answer, an address, a file name, an error message) made fit for
/// one log line: control characters and line breaks escaped, and cut to a short excerpt.
/// </summary>
public static class LogText
{
    /// <summary>Characters of outside text a log line keeps by default.</summary>
    public const int DefaultMaxChars = 200;

    /// <summary>
    /// The text on one line: line breaks, tabs and other control characters as escapes (\n, \r, \t, \u001b),
    /// a backslash doubled; cut after <paramref name="maxChars"/> characters with "..." and the full length.
    /// </summary>
    public static string OneLine(string? text, int maxChars = DefaultMaxChars)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var cut = text.Length > maxChars;
        var end = cut ? maxChars : text.Length;
        if (!cut && !NeedsEscape(text))
        {
            return text;
        }
        var line = new StringBuilder(end + 24);
        for (var i = 0; i < end; i++)
        {
            Append(line, text[i]);
        }
        if (cut)
        {
            line.Append(CultureInfo.InvariantCulture, $"... ({text.Length} chars)");
        }
        return line.ToString();
    }

    /// <summary>The text's length and a quoted one-line excerpt of its start: <c>240000 chars "&lt;AdNetwork&gt;\n..."</c>.</summary>
    public static string Excerpt(string? text, int maxChars = 120)
    {
        text ??= "";
        var kept = text.Length > maxChars ? text[..maxChars] : text;
        var more = text.Length > maxChars ? "..." : "";
        return string.Create(CultureInfo.InvariantCulture, $"{text.Length} chars \"{OneLine(kept, maxChars).Replace("\"", "\\\"", StringComparison.Ordinal)}{more}\"");
    }

    /// <summary>Marks the lines after the first of a message in the log file and on the console.</summary>
    public const string ContinuationMark = "    | ";

    /// <summary>
    /// A message as the log file and console show it: each line after the first starts with
    /// <see cref="ContinuationMark"/>, so that no text inside a message (a stack trace, or an answer that
    /// slipped through unescaped) reads as a line of its own; other control characters are escaped.
    /// </summary>
    public static string Contained(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if ((char.IsControl(c) && c != '\t') || c is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return text;
        }
        var line = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                continue;
            }
            if (c is '\n' or '\u2028' or '\u2029' or '\u0085')
            {
                line.Append('\n').Append(ContinuationMark);
            }
            else if (c == '\t')
            {
                line.Append(c);
            }
            else
            {
                Append(line, c);
            }
        }
        return line.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
        {
            if (c == '\\' || char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085')
            {
                return true;
            }
        }
        return false;
    }

    private static void Append(StringBuilder line, char c)
    {
        switch (c)
        {
            case '\n': line.Append("\\n"); break;
            case '\r': line.Append("\\r"); break;
            case '\t': line.Append("\\t"); break;
            case '\\': line.Append("\\\\"); break;
            default:
                if (char.IsControl(c) || c is '\u2028' or '\u2029')
                {
                    line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                }
                else
                {
                    line.Append(c);
                }
                break;
        }
    }
}
