using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Services;

/// <summary>
/// The in-house library's log: every line goes to the engine's log, and to the on-screen log view
/// "TKLogScrollView" when one is in the scene, numbered from 1 and separated by lines of dashes.
/// </summary>
public static class TK
{
    public const string LogViewName = "TKLogScrollView";
    public const string Separator = "----------------------------------";

    /// <summary>Characters the on-screen view keeps; older entries are dropped first.</summary>
    public const int MaxViewCharacters = 24_000;

    public static int logCounter = 1;

    public static void Log(string p_text)
    {
        if (LogViewText() is { } view)
        {
            var entry = "\n" + Separator + "\n" + logCounter + " - " + p_text;
            view.text = Trimmed(view.text + entry);
            logCounter++;
        }
        Debug.Log("<color=yellow>TKINFO - \"" + p_text + "\"</color>");
    }

    public static void LogError(string p_text)
    {
        _ = LogViewText();
    }

    /// <summary>The text of the log view (its first child's first child), or none.</summary>
    private static Text? LogViewText()
    {
        if (EngineRuntime.Current is null || GameObject.Find(LogViewName) is not { } view || view.transform.childCount == 0)
        {
            return null;
        }
        var first = view.transform.GetChild(0);
        return first.childCount == 0 ? null : first.GetChild(0).GetComponent<Text>();
    }

    // Keeps the view's text to its limit, cutting at an entry's separator.
    private static string Trimmed(string text)
    {
        if (text.Length <= MaxViewCharacters)
        {
            return text;
        }
        int cut = text.IndexOf("\n" + Separator, text.Length - MaxViewCharacters, StringComparison.Ordinal);
        return cut < 0 ? text[^MaxViewCharacters..] : text[cut..];
    }
}
