namespace Plumfield;

/// <summary>Pictures drawn once and reused, by key, for every art class of the board.</summary>
public static class ArtCache
{
    private static readonly Dictionary<string, Texture2D> Textures = new();

    public static Texture2D Get(string key, Func<Texture2D> draw)
    {
        lock (Textures)
        {
            if (!Textures.TryGetValue(key, out var t))
            {
                t = draw();
                Textures[key] = t;
            }
            return t;
        }
    }
}
