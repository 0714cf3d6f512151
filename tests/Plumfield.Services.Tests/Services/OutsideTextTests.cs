/*
 * Checks how LogText turns outside text into one bounded line, and how Debug marks the further
 * lines of a message in the log file, so that a break inside a message does not look like a new
 * entry.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Tests.Services;

/// <summary>Outside text made fit for one log line.</summary>
public sealed class OutsideTextTests
{
    /// <summary>
    /// A backslash is doubled, so a typed \n and an escaped line break stay distinguishable. Null
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nERROR b", "a\\nERROR b")]
    [InlineData("\r\n\t\u001b[31m", "\\r\\n\\t\\u001b[31m")]
    [InlineData("back\\slash\n", "back\\\\slash\\n")]
    [InlineData("line\u2028separator\u0085", "line\\u2028separator\\u0085")]
    [InlineData(null, "")]
    public void One_line_escapes_breaks_and_control_characters(string? text, string expected) =>
        Assert.Equal(expected, LogText.OneLine(text));

    [Fact]
    public void Long_text_is_cut_with_its_length_and_an_excerpt_is_quoted()
    {
        // OneLine cuts at 200 characters and puts the full length behind; Excerpt cuts at 120 and
        // puts it in front, so 5000 is the length before the cut.
        Assert.Equal(new string('x', 200) + "... (300 chars)", LogText.OneLine(new string('x', 300)));
        Assert.Equal("0 chars \"\"", LogText.Excerpt(""));
        Assert.Equal("9 chars \"say \\\"hi\\\"\\n\"", LogText.Excerpt("say \"hi\"\n"));
        Assert.Equal("5000 chars \"" + new string('\u00e9', 120) + "...\"", LogText.Excerpt(new string('\u00e9', 5000)));
    }

    [Fact]
    public void Every_line_of_a_message_after_its_first_is_marked_in_the_log_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "plumfield-tests", "contained-" + Guid.NewGuid().ToString("N")[..8], "plumfield.log");
        Assert.True(Debug.OpenLogFile(file));
        try
        {
            Debug.Log("Could not reach http://a.example/\r\nERROR The save file is damaged\u001b[2K");
            Debug.LogException(new InvalidOperationException("boom"));
        }
        finally
        {
            Debug.CloseLogFile();
        }
        // The \r\n counts as one break: two lines from the message and one from the exception make
        // three.
        var lines = File.ReadAllLines(file);
        Assert.EndsWith(" Could not reach http://a.example/", lines[0]);
        Assert.Equal("    | ERROR The save file is damaged\\u001b[2K", lines[1]);
        Assert.EndsWith(" ERROR System.InvalidOperationException: boom", lines[2]);
        Assert.Equal(3, lines.Length);
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }
}
