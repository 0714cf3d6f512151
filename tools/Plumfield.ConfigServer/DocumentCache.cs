using System.Collections.Concurrent;

namespace Plumfield.ConfigServer;

/// <summary>A configuration document held in memory, as it was at <see cref="Modified"/>.</summary>
internal sealed record Document(string Name, byte[] Bytes, DateTime Modified, long Length);

/// <summary>
/// The configuration documents read once and answered from memory; a document whose file changed (time or
/// length) is read again, one that was removed is dropped.
/// </summary>
internal sealed class DocumentCache
{
    /// <summary>Largest document kept; a larger file is not answered.</summary>
    public const long MaxDocumentBytes = 1024 * 1024;

    private readonly ConcurrentDictionary<string, Document> _documents = new(StringComparer.Ordinal);

    public Document? Get(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > MaxDocumentBytes)
        {
            _documents.TryRemove(path, out _);
            return null;
        }
        if (_documents.TryGetValue(path, out var kept) && kept.Modified == info.LastWriteTimeUtc && kept.Length == info.Length)
        {
            return kept;
        }
        try
        {
            var fresh = new Document(info.Name, File.ReadAllBytes(path), info.LastWriteTimeUtc, info.Length);
            _documents[path] = fresh;
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
