using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>Pictures of the game's own adverts: the tower-ball promotion and the rating stars. Each is drawn once and cached.</summary>
public static class AdArt
{
    private static readonly Color Ink = BoardArt.Ink;
    private static readonly Color StarGold = Color.Hex("#FFC83D");

    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    // Painted when first drawn (see ArtCache.GetDeferred).
    private static Texture2D Deferred(string key, int width, int height, Func<Texture2D> draw) => ArtCache.GetDeferred(key, width, height, draw);

    /// <summary>The tower-ball stage in a picture: a striped tower of rings under a bouncing ball.</summary>
    public static Texture2D TowerBall() => Cached("ad-tower-ball", () =>
    {
        using var p = new Painter(256, 256);
        p.FillRoundedRect(0, 0, 256, 256, 28, new LinearGradient(0, 0, 0, 256, Color.Hex("#6C5CE7"), Color.Hex("#2E86DE")));
        p.FillRect(118, 70, 20, 176, Color.Hex("#DCD6F7"));
        var rings = new[] { Color.Hex("#FF7675"), Color.Hex("#FDCB6E"), Color.Hex("#55EFC4"), Color.Hex("#74B9FF"), Color.Hex("#FD79A8") };
        for (int i = 0; i < 5; i++)
        {
            float y = 110 + i * 30;
            p.FillEllipse(128, y + 6, 86, 16, Color.Lerp(rings[i], Color.black, 0.35f));
            p.FillEllipse(128, y, 86, 16, rings[i]);
            if (i % 2 == 1)
            {
                // An obstacle segment on the ring's front.
                p.FillEllipse(i == 1 ? 88 : 160, y + 6, 26, 9, Color.Hex("#2D3436"));
            }
        }
        p.FillEllipse(128, 92, 22, 6, Color.black.WithAlpha(0.25f));
        p.Layer(q => q.FillCircle(128, 58, 22, new RadialGradient(new Vector2(120, 50), 26, (0f, Color.white), (1f, Color.Hex("#FF9F43")))),
            outline: new LayerOutline(Color.Hex("#B35C00"), 3f));
        return p.ToTexture("ad-tower-ball");
    });

    /// <summary>Five filled stars in a row, the filled part of a star rating.</summary>
    public static Texture2D StarsFull() => Stars("ad-stars-full", StarGold, Color.Hex("#B37A00"));

    /// <summary>Five pale stars in a row, drawn under the filled ones.</summary>
    public static Texture2D StarsEmpty() => Stars("ad-stars-empty", Color.Hex("#E6DCCB"), Color.Hex("#C8B89E"));

    private static Texture2D Stars(string key, Color fill, Color rim) => Deferred(key, 320, 64, () =>
    {
        using var p = new Painter(320, 64);
        for (int i = 0; i < 5; i++)
        {
            float cx = 32 + i * 64;
            p.Layer(q => q.FillStar(cx, 34, 5, 28, 13, fill, -90f, 3f), outline: new LayerOutline(rim, 2.5f));
        }
        return p.ToTexture(key);
    });
}
