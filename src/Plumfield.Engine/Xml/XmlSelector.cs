using System.Xml.XPath;
using System.Xml;

namespace Plumfield.Engine.Xml;

/// <summary>
/// A parsed XML document read by absolute paths ("/Root/Child"). Parsing refuses a DTD, resolves nothing
/// outside the text and stops at a size limit, so outside input can only fail to parse, with a reason.
/// </summary>
public sealed class XmlSelector
{
    /// <summary>Largest document parsed, in characters (1 MiB).</summary>
    public const int DefaultMaxCharacters = 1024 * 1024;

    private readonly XmlDocument _document;

    private XmlSelector(XmlDocument document)
    {
        _document = document;
    }

    /// <summary>The parsed document, or null with the reason in <paramref name="error"/>.</summary>
    public static XmlSelector? TryParse(string? text, out string? error, int maxCharacters = DefaultMaxCharacters)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "the document is empty";
            return null;
        }
        if (text.Length > maxCharacters)
        {
            error = $"the document has {text.Length} characters, more than the limit of {maxCharacters}";
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = maxCharacters,
            MaxCharactersFromEntities = 0,
            IgnoreProcessingInstructions = true,
            IgnoreComments = true,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
        return new XmlSelector(document);
    }

    public XmlDocument Document => _document;

    /// <summary>The first node at an absolute path, or null when there is none.</summary>
    public XmlNode? SelectSingleNode(string absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath) || absolutePath[0] != '/')
        {
            throw new ArgumentException($"Not an absolute path: \"{absolutePath}\"", nameof(absolutePath));
        }
        try
        {
            return _document.SelectSingleNode(absolutePath);
        }
        catch (XPathException e)
        {
            throw new ArgumentException($"Not a valid path: \"{absolutePath}\" ({e.Message})", nameof(absolutePath), e);
        }
    }

    /// <summary>The text content of the first node at an absolute path, or null when there is none.</summary>
    public string? SelectText(string absolutePath) => SelectSingleNode(absolutePath)?.InnerText;
}
