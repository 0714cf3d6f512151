using System.Globalization;
using System.Text.Json;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Framework;

/// <summary>
/// Texts by key from a JSON file of one language: an object whose members are keys and whose values are
/// format strings (for example "game.level": "LEVEL {0}"). A missing key reads as the key itself.
/// </summary>
public static class Localization
{
    /// <summary>Where <see cref="Get"/> looks first when nothing was loaded: under the content folder.</summary>
    public const string DefaultFile = "data/localization.json";

    /// <summary>The largest file read (a language file is a few kilobytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    private static Dictionary<string, string>? s_texts;

    /// <summary>Loads a file; a missing or damaged file leaves no texts and logs one error.</summary>
    public static bool LoadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Debug.LogError($"Language file {path} is missing");
                s_texts = new Dictionary<string, string>();
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                Debug.LogError($"Language file {path} is larger than {MaxFileBytes} bytes; not read");
                s_texts = new Dictionary<string, string>();
                return false;
            }
            return LoadJson(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Language file {path} could not be read: {e.Message}");
            s_texts = new Dictionary<string, string>();
            return false;
        }
    }

    /// <summary>Loads texts from JSON text; a document that is not an object of strings leaves no texts.</summary>
    public static bool LoadJson(string json, string source = "language data")
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the document is not an object");
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    texts[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (JsonException e)
        {
            Debug.LogError($"Language file {source} is damaged: {e.Message}");
            s_texts = new Dictionary<string, string>();
            return false;
        }
        s_texts = texts;
        return true;
    }

    /// <summary>Forgets the loaded texts (the next lookup reads the default file again).</summary>
    public static void Reset() => s_texts = null;

    public static bool Has(string key) => Texts().ContainsKey(key);

    /// <summary>The text of a key, or the key itself when there is none.</summary>
    public static string Get(string key) => Texts().TryGetValue(key, out var t) ? t : key;

    /// <summary>The text of a key used as a format with the given values; a broken format shows unformatted.</summary>
    public static string Format(string key, params object?[] args)
    {
        var format = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Debug.LogError($"Text '{key}' is not a valid format: {format}");
            return format;
        }
    }

    private static Dictionary<string, string> Texts()
    {
        if (s_texts is null)
        {
            var path = Path.Combine(Application.contentPath, DefaultFile);
            if (File.Exists(path))
            {
                LoadFile(path);
            }
            s_texts ??= new Dictionary<string, string>();
        }
        return s_texts;
    }
}
