using System.Collections.Concurrent;

namespace Plumfield;

/// <summary>
/// Pictures drawn once and reused, by key, for every art class of the board. Different keys may be painted
/// on different threads at once (the start-up warm-up does); one key is painted once.
/// </summary>
public static class ArtCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Textures = new();

    public static Texture2D Get(string key, Func<Texture2D> draw) =>
        Textures.GetOrAdd(key, static (_, d) => new Lazy<Texture2D>(d, LazyThreadSafetyMode.ExecutionAndPublication), draw).Value;
}
