using System.Collections.Concurrent;

namespace Plumfield.ConfigServer;

/// <summary>A file held in memory, as it was at <see cref="Modified"/>.</summary>
internal sealed record CachedFile(string Name, byte[] Bytes, DateTime Modified, long Length)
{
    /// <summary>When the file was last seen unchanged (<see cref="Environment.TickCount64"/>).</summary>
    public long Checked;
}

/// <summary>
/// Small files (the configuration documents, the promotion pictures) read once and answered from memory; a
/// file is looked at again at most every <see cref="RecheckMilliseconds"/>: one that changed (time or length)
/// is read again, one that was removed is dropped. Larger files are not kept: <see cref="Get"/> answers null
/// for them.
/// </summary>
internal sealed class FileCache
{
    /// <summary>Largest file kept.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Most bytes kept in all; past that, further files are read at each request.</summary>
    public const long MaxTotalBytes = 64 * 1024 * 1024;

    /// <summary>How long a kept file is answered without looking at the file again.</summary>
    public const long RecheckMilliseconds = 1000;

    private readonly ConcurrentDictionary<string, CachedFile> _documents = new(StringComparer.Ordinal);
    private long _bytes;

    /// <summary>The file's bytes, or null when it does not exist (<paramref name="exists"/> false) or is too large or unreadable.</summary>
    public CachedFile? Get(string path, out bool exists)
    {
        var now = Environment.TickCount64;
        if (_documents.TryGetValue(path, out var recent) && now - Volatile.Read(ref recent.Checked) < RecheckMilliseconds)
        {
            exists = true;
            return recent;
        }
        var info = new FileInfo(path);
        exists = info.Exists;
        if (!info.Exists || info.Length > MaxFileBytes)
        {
            Drop(path);
            return null;
        }
        if (_documents.TryGetValue(path, out var kept) && kept.Modified == info.LastWriteTimeUtc && kept.Length == info.Length)
        {
            Volatile.Write(ref kept.Checked, now);
            return kept;
        }
        try
        {
            var fresh = new CachedFile(info.Name, File.ReadAllBytes(path), info.LastWriteTimeUtc, info.Length) { Checked = now };
            Drop(path);
            if (Interlocked.Read(ref _bytes) + fresh.Bytes.Length <= MaxTotalBytes && _documents.TryAdd(path, fresh))
            {
                Interlocked.Add(ref _bytes, fresh.Bytes.Length);
            }
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Drop(string path)
    {
        if (_documents.TryRemove(path, out var gone))
        {
            Interlocked.Add(ref _bytes, -gone.Bytes.Length);
        }
    }
}
