using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plumfield.Engine.Painting;

/// <summary>
/// Large working buffers of painters (a picture's pixels, its layers and clip masks), reused from one picture
/// to the next. Fresh ones per picture are large-object garbage that piles up until a full collection while
/// several pictures are painted at once. A few buffers are kept, up to a byte cap (the smallest go first);
/// small buffers are not kept, the collector handles them cheaply. <see cref="Painter.ReleaseBuffers"/> lets
/// them all go once a burst of painting is over.
/// </summary>
internal static class PaintBuffers<T> where T : struct
{
    /// <summary>Buffers smaller than this many bytes are simply allocated (they stay off the large-object heap).</summary>
    public const int MinBytes = 64 * 1024;

    /// <summary>At most this many bytes wait for reuse.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly List<T[]> Free = new();
    private static long _bytes;

    /// <summary>Bytes waiting for reuse now.</summary>
    public static long PooledBytes
    {
        get
        {
            lock (Gate)
            {
                return _bytes;
            }
        }
    }

    /// <summary>A buffer of at least <paramref name="length"/> elements, the first <paramref name="length"/> of them zero.</summary>
    public static T[] Rent(int length)
    {
        if ((long)length * Unsafe.SizeOf<T>() < MinBytes)
        {
            return new T[length];
        }
        T[]? found = null;
        lock (Gate)
        {
            int best = -1;
            for (int i = 0; i < Free.Count; i++)
            {
                if (Free[i].Length >= length && (best < 0 || Free[i].Length < Free[best].Length))
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                found = Free[best];
                Free.RemoveAt(best);
                _bytes -= Bytes(found);
            }
        }
        if (found is null)
        {
            // Whole powers of two, so a buffer serves the other sizes of its range later.
            return new T[Math.Max(length, (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)length), (uint)Array.MaxLength))];
        }
        Array.Clear(found, 0, length);
        return found;
    }

    /// <summary>Hands a buffer back; the caller keeps no reference to it.</summary>
    public static void Return(T[] buffer)
    {
        if (Bytes(buffer) < MinBytes || Bytes(buffer) > MaxBytes)
        {
            return;
        }
        lock (Gate)
        {
            Free.Add(buffer);
            _bytes += Bytes(buffer);
            while (_bytes > MaxBytes)
            {
                int smallest = 0;
                for (int i = 1; i < Free.Count; i++)
                {
                    if (Free[i].Length < Free[smallest].Length)
                    {
                        smallest = i;
                    }
                }
                _bytes -= Bytes(Free[smallest]);
                Free.RemoveAt(smallest);
            }
        }
    }

    /// <summary>Lets every waiting buffer go.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Free.Clear();
            _bytes = 0;
        }
    }

    private static long Bytes(T[] buffer) => (long)buffer.Length * Unsafe.SizeOf<T>();
}
