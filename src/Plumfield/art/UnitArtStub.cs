/*
 * Serves one 128-pixel picture per unit id, a disc bearing the number id + 1, painted on first
 * request and then kept in a dictionary; Board returns the same texture as Icon.
 */
namespace Plumfield;

public static class UnitArt
{
    private static readonly Dictionary<int, Texture2D> Cache = new();

    public static Texture2D Board(int id) => Icon(id);

    public static Texture2D Icon(int id)
    {
        if (!Cache.TryGetValue(id, out var t))
        {
            var p = new Painter(128, 128);
            p.FillCircle(64, 64, 50, Color.Hex("#F2B36B"));
            p.DrawText((id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, 64, 48, Color.white, TextAlign.Center, baseline: TextBaseline.Middle);
            t = p.ToTexture("unit" + id);
            Cache[id] = t;
        }
        return t;
    }
}
