using System.Collections.Concurrent;
using System.Text;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using Plumfield.Engine.UI;

namespace Plumfield.Art;

/// <summary>
/// Pictures drawn once and reused, by key, for every art class of the board. Different keys may be painted
/// on different threads at once (the start-up warm-up does); one key is painted once. With a folder, painted
/// pictures are also kept on disk for the next run, in a subfolder per build of the art, so a returning player
/// waits for no painting; a missing, damaged or foreign file is painted again.
/// </summary>
public static class ArtCache
{
    public const string FolderName = "art-cache";

    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Textures = new();
    private static readonly ConcurrentQueue<Texture2D> KeptHoldingPixels = new();
    private static string? _folder;

    /// <summary>The subfolder of this build's pictures: painting code and painter both decide the pixels.</summary>
    public static string Version { get; } = VersionOf(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId,
        typeof(Painter).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>Keeps pictures under <paramref name="dataFolder"/> (null: only in memory); other builds' pictures there are removed.</summary>
    public static void UseFolder(string? dataFolder)
    {
        if (dataFolder is null)
        {
            _folder = null;
            return;
        }
        var root = Path.Combine(dataFolder, FolderName);
        _folder = Path.Combine(root, Version);
        Task.Run(() => RemoveOtherBuilds(root));
    }

    public static Texture2D Get(string key, Func<Texture2D> draw) =>
        Textures.GetOrAdd(key, static (k, d) => new Lazy<Texture2D>(() => LoadOrPaint(k, d), LazyThreadSafetyMode.ExecutionAndPublication), draw).Value;

    /// <summary>
    /// A picture of a screen that may not be shown for a while (a shop page, a pop-up): painted when its pixels
    /// are first needed (drawn or read), not when asked for, so a first start paints what it shows. Its size is
    /// given here and must be the painting's; the picture is named after its key and filtered bilinearly, as
    /// the painting must be too.
    /// </summary>
    public static Texture2D GetDeferred(string key, int width, int height, Func<Texture2D> draw) =>
        Textures.GetOrAdd(key, static (k, a) => new Lazy<Texture2D>(() => LoadOrDefer(k, a.width, a.height, a.draw),
            LazyThreadSafetyMode.ExecutionAndPublication), (width, height, draw)).Value;

    private static Texture2D LoadOrDefer(string key, int width, int height, Func<Texture2D> draw)
    {
        if (Load(key, draw) is { } kept)
        {
            return kept;
        }
        Func<byte[]> source = _folder is { } folder
            ? () =>
            {
                var path = Path.Combine(folder, FileName(key));
                return PictureFile.ReadPixels(path) ?? PaintAndKeep(path, key, width, height, draw);
            }
            : () => Painted(key, width, height, draw).pixels;
        return new Texture2D(width, height, source) { name = key };
    }

    private static byte[] PaintAndKeep(string path, string key, int width, int height, Func<Texture2D> draw)
    {
        var painted = Painted(key, width, height, draw);
        PictureFile.Write(path, painted);
        return painted.pixels;
    }

    private static Texture2D Painted(string key, int width, int height, Func<Texture2D> draw)
    {
        var painted = draw();
        if (painted.width != width || painted.height != height || painted.name != key || painted.filterMode != FilterMode.Bilinear)
        {
            throw new InvalidOperationException(
                $"The picture '{key}' was declared {width}x{height}, named after its key and bilinear, but painted {painted.width}x{painted.height} as '{painted.name}', {painted.filterMode}");
        }
        return painted;
    }

    /// <summary>
    /// The kept picture of a key, or null. Only its header is read: the pixels are read when first used and
    /// again after the GPU took them; should the file be gone or damaged by then, <paramref name="repaint"/>
    /// paints them.
    /// </summary>
    internal static Texture2D? Load(string key, Func<Texture2D> repaint)
    {
        if (_folder is not { } folder)
        {
            return null;
        }
        var path = Path.Combine(folder, FileName(key));
        return PictureFile.Open(path, () => PictureFile.ReadPixels(path) ?? Repaint(path, repaint));
    }

    // A file found damaged when its pixels are read is painted and written again.
    private static byte[] Repaint(string path, Func<Texture2D> repaint)
    {
        var painted = repaint();
        PictureFile.Write(path, painted);
        return painted.pixels;
    }

    /// <summary>Keeps a painted picture for later runs (a failure only logs once); once kept, its pixels can be let go.</summary>
    internal static void Keep(string key, Texture2D picture, Func<Texture2D> repaint)
    {
        if (_folder is { } folder)
        {
            var path = Path.Combine(folder, FileName(key));
            if (PictureFile.Write(path, picture))
            {
                picture.pixelSource = () => PictureFile.ReadPixels(path) ?? Repaint(path, repaint);
                KeptHoldingPixels.Enqueue(picture);
            }
        }
    }

    /// <summary>
    /// Lets go of the painted pixels of kept pictures not drawn yet (a first start paints whole screens that
    /// are not shown); they are read from their files when first drawn, as a returning player's are. Any thread.
    /// </summary>
    public static void ReleaseUndrawn()
    {
        while (KeptHoldingPixels.TryDequeue(out var picture))
        {
            if (picture.BackendHandle is null)
            {
                picture.ReleasePixels();
            }
        }
    }

    private static Texture2D LoadOrPaint(string key, Func<Texture2D> draw)
    {
        if (Load(key, draw) is { } kept)
        {
            return kept;
        }
        var painted = draw();
        Keep(key, painted, draw);
        return painted;
    }

    /// <summary>
    /// A synthesised clip kept on disk like a picture (same folder, same build check): a returning player
    /// reads its samples instead of synthesising them again. Without a folder, or with a missing or damaged
    /// file, it is made and (with a folder) kept.
    /// </summary>
    public static AudioClip Clip(string key, Func<AudioClip> make)
    {
        if (_folder is not { } folder)
        {
            return make();
        }
        var path = Path.Combine(folder, FileName(key, ".pcm"));
        if (SoundFile.Read(path) is { } kept)
        {
            return kept;
        }
        var made = make();
        SoundFile.Write(path, made);
        return made;
    }

    // Keys are the art's own names; anything else in them is replaced, with a hash so names stay apart.
    private static string FileName(string key, string extension = ".pic")
    {
        var sb = new StringBuilder(key.Length + 24);
        foreach (char c in key)
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        sb.Append('-').Append(PictureFile.Hash(Encoding.UTF8.GetBytes(key)).ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        return sb.Append(extension).ToString();
    }

    private static string VersionOf(Guid art, Guid painter)
    {
        var bytes = art.ToByteArray().Concat(painter.ToByteArray()).ToArray();
        return PictureFile.Hash(bytes).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void RemoveOtherBuilds(string root)
    {
        try
        {
            if (!Directory.Exists(root))
            {
                return;
            }
            foreach (var dir in Directory.GetDirectories(root))
            {
                if (!string.Equals(Path.GetFileName(dir), Version, StringComparison.Ordinal))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove old pictures under {root}: {e.Message}");
        }
    }
}

/// <summary>
/// One picture on disk: a header (magic, size, filter, name), the RGBA bytes and a hash of everything before it.
/// Reading checks all of it; any mismatch counts as no file.
/// </summary>
internal static class PictureFile
{
    private const uint Magic = 0x31584650; // "PFX1"
    private const int MaxSide = 4096;
    private static int _writeFailures;

    /// <summary>The picture of a file whose header is sound, its pixels read by <paramref name="source"/> when used; else null.</summary>
    public static Texture2D? Open(string path, Func<byte[]> source)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> head = stackalloc byte[20 + 256];
            int read = file.ReadAtLeast(head[..20], 20, throwOnEndOfStream: false);
            if (read < 20 || !ParseHeader(head, file.Length, out int width, out int height, out int filter, out int nameLength)
                || file.ReadAtLeast(head.Slice(20, nameLength), nameLength, throwOnEndOfStream: false) < nameLength)
            {
                return null;
            }
            return new Texture2D(width, height, source)
            {
                name = Encoding.UTF8.GetString(head.Slice(20, nameLength)),
                filterMode = (FilterMode)filter,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static Texture2D? Read(string path)
    {
        var texture = Open(path, () => throw new InvalidOperationException("no pixels"));
        if (texture is null || ReadPixels(path) is not { } rgba)
        {
            return null;
        }
        return new Texture2D(texture.width, texture.height, rgba) { name = texture.name, filterMode = texture.filterMode };
    }

    /// <summary>The pixels of a whole, undamaged file; else null. They are read straight into their own array.</summary>
    public static byte[]? ReadPixels(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> head = stackalloc byte[20 + 256];
            Span<byte> stored = stackalloc byte[8];
            if (file.ReadAtLeast(head[..20], 20, throwOnEndOfStream: false) < 20
                || !ParseHeader(head, file.Length, out int width, out int height, out _, out int nameLength))
            {
                return null;
            }
            head = head[..(20 + nameLength)];
            var rgba = new byte[width * height * 4];
            if (file.ReadAtLeast(head[20..], nameLength, throwOnEndOfStream: false) < nameLength
                || file.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) < rgba.Length
                || file.ReadAtLeast(stored, 8, throwOnEndOfStream: false) < 8
                || BitConverter.ToUInt64(stored) != Hash(head, rgba))
            {
                return null;
            }
            return rgba;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Checks the fixed header against the file's length.
    private static bool ParseHeader(ReadOnlySpan<byte> head, long fileLength, out int width, out int height, out int filter, out int nameLength)
    {
        uint magic = BitConverter.ToUInt32(head[..4]);
        width = BitConverter.ToInt32(head[4..8]);
        height = BitConverter.ToInt32(head[8..12]);
        filter = BitConverter.ToInt32(head[12..16]);
        nameLength = BitConverter.ToInt32(head[16..20]);
        return magic == Magic && width > 0 && height > 0 && width <= MaxSide && height <= MaxSide
            && Enum.IsDefined((FilterMode)filter) && nameLength >= 0 && nameLength <= 256
            && fileLength == 20L + nameLength + 4L * width * height + 8;
    }

    /// <summary>Writes the picture's file; false (logged once) when it could not.</summary>
    public static bool Write(string path, Texture2D picture)
    {
        var name = Encoding.UTF8.GetBytes(picture.name);
        if (name.Length > 256)
        {
            return false;
        }
        // Header and name, the pixels straight from the picture, then the hash of both: no copy of the pixels.
        var head = new byte[20 + name.Length];
        var span = head.AsSpan();
        BitConverter.TryWriteBytes(span[..4], Magic);
        BitConverter.TryWriteBytes(span[4..8], picture.width);
        BitConverter.TryWriteBytes(span[8..12], picture.height);
        BitConverter.TryWriteBytes(span[12..16], (int)picture.filterMode);
        BitConverter.TryWriteBytes(span[16..20], name.Length);
        name.CopyTo(span[20..]);
        return WriteWhole(path, head, picture.pixels, "painted pictures", ref _writeFailures);
    }

    /// <summary>
    /// Writes a head, a body and the hash of both into a file beside <paramref name="path"/> and moves it over
    /// the path, so a reader finds the whole file or none; false when it could not, with a warning on the first
    /// failure counted in <paramref name="failures"/>.
    /// </summary>
    internal static bool WriteWhole(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, string what, ref int failures)
    {
        var tmp = path + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> hash = stackalloc byte[8];
            BitConverter.TryWriteBytes(hash, Hash(head, body));
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(head);
                file.Write(body);
                file.Write(hash);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Increment(ref failures) == 1)
            {
                Debug.LogWarning($"Could not keep {what} in {Path.GetDirectoryName(path)}: {e.Message}");
            }
            try
            {
                File.Delete(tmp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    public static ulong Hash(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        int split = first.Length % 8;
        int bridge = (8 - split) % 8;
        if (second.Length < bridge + 8)
        {
            var joined = new byte[first.Length + second.Length];
            first.CopyTo(joined);
            second.CopyTo(joined.AsSpan(first.Length));
            return Hash(joined);
        }
        ulong h = Words(14695981039346656037UL, first[..^split]);
        if (bridge > 0)
        {
            Span<byte> word = stackalloc byte[8];
            first[^split..].CopyTo(word);
            second[..bridge].CopyTo(word[split..]);
            h = Words(h, word);
        }
        return Tail(h, second[bridge..]);
    }

    private static ulong Words(ulong h, ReadOnlySpan<byte> data)
    {
        foreach (ulong w in System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data))
        {
            h = (h ^ w) * 1099511628211UL;
        }
        return h;
    }

    // Words, then the bytes past the last whole word.
    private static ulong Tail(ulong h, ReadOnlySpan<byte> data)
    {
        h = Words(h, data);
        for (int i = data.Length / 8 * 8; i < data.Length; i++)
        {
            h = (h ^ data[i]) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>FNV-1a over 64-bit words (then the tail bytes).</summary>
    public static ulong Hash(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ulong w in words)
        {
            h = (h ^ w) * 1099511628211UL;
        }
        for (int i = words.Length * 8; i < data.Length; i++)
        {
            h = (h ^ data[i]) * 1099511628211UL;
        }
        return h;
    }
}

/// <summary>
/// One clip on disk: a header (magic, sample rate, sample count, name), the 16-bit samples and a hash of
/// everything before it. Reading checks all of it; any mismatch counts as no file.
/// </summary>
internal static class SoundFile
{
    private const uint Magic = 0x31534650; // "PFS1"
    private const int HeadLength = 16;
    private static int _writeFailures;

    /// <summary>The clip of a whole, undamaged file; else null. The samples are read straight into their own array.</summary>
    public static AudioClip? Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> head = stackalloc byte[HeadLength + 256];
            Span<byte> stored = stackalloc byte[8];
            if (file.ReadAtLeast(head[..HeadLength], HeadLength, throwOnEndOfStream: false) < HeadLength)
            {
                return null;
            }
            uint magic = BitConverter.ToUInt32(head[..4]);
            int rate = BitConverter.ToInt32(head[4..8]);
            int count = BitConverter.ToInt32(head[8..12]);
            int nameLength = BitConverter.ToInt32(head[12..16]);
            if (magic != Magic || rate <= 0 || count <= 0 || nameLength < 0 || nameLength > 256
                || file.Length != HeadLength + nameLength + 2L * count + 8)
            {
                return null;
            }
            head = head[..(HeadLength + nameLength)];
            var samples = new short[count];
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan());
            if (file.ReadAtLeast(head[HeadLength..], nameLength, throwOnEndOfStream: false) < nameLength
                || file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length
                || file.ReadAtLeast(stored, 8, throwOnEndOfStream: false) < 8
                || BitConverter.ToUInt64(stored) != PictureFile.Hash(head, bytes)
                || !BitConverter.IsLittleEndian)
            {
                return null;
            }
            return new AudioClip(new AudioClipData(Encoding.UTF8.GetString(head[HeadLength..]), samples, rate));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the clip's file; false (logged once) when it could not.</summary>
    public static bool Write(string path, AudioClip clip)
    {
        var name = Encoding.UTF8.GetBytes(clip.name);
        var samples = clip.data.samples;
        if (name.Length > 256 || samples.Length == 0 || !BitConverter.IsLittleEndian)
        {
            return false;
        }
        var head = new byte[HeadLength + name.Length];
        var span = head.AsSpan();
        BitConverter.TryWriteBytes(span[..4], Magic);
        BitConverter.TryWriteBytes(span[4..8], clip.frequency);
        BitConverter.TryWriteBytes(span[8..12], samples.Length);
        BitConverter.TryWriteBytes(span[12..16], name.Length);
        name.CopyTo(span[HeadLength..]);
        return PictureFile.WriteWhole(path, head, System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()),
            "synthesised sounds", ref _writeFailures);
    }
}
