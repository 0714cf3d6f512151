using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using Plumfield.Engine.UI;

namespace Plumfield.Art;

/// <summary>The pictures around a unit on the board: its shadow, the merge shine and the item card's frame. Drawn once.</summary>
public static class UnitEffectsArt
{

    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    /// <summary>A soft oval shadow under a unit's feet.</summary>
    public static Texture2D Shadow() => Cached("unit-shadow", () =>
    {
        using var p = new Painter(128, 48);
        p.FillEllipse(64, 24, 58, 18, new RadialGradient(64, 24, 58, Color.black.WithAlpha(0.30f), Color.black.WithAlpha(0f)));
        var tex = p.ToTexture("unit-shadow");
        tex.filterMode = FilterMode.Bilinear;
        return tex;
    });

    /// <summary>The burst behind a freshly merged unit: golden rays, a white core and a few sparkles.</summary>
    public static Texture2D MergeShine() => Cached("merge-shine", () =>
    {
        const float c = 128f;
        using var p = new Painter(256, 256);
        var gold = BoardArt.Gold;
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * 22.5f;
            float len = i % 2 == 0 ? 128f : 96f;
            p.FillArc(c, c, len, a0 - 5f, a0 + 5f, new RadialGradient(c, c, len, Color.white.WithAlpha(0.95f), gold.WithAlpha(0f)));
        }
        p.FillCircle(c, c, 62, new RadialGradient(c, c, 62, Color.white.WithAlpha(0.95f), gold.WithAlpha(0f)));
        var rng = new System.Random(11);
        for (int i = 0; i < 9; i++)
        {
            double angle = rng.NextDouble() * Math.PI * 2;
            float r = 60f + (float)rng.NextDouble() * 50f;
            float x = c + (float)Math.Cos(angle) * r, y = c + (float)Math.Sin(angle) * r;
            float s = 5f + (float)rng.NextDouble() * 6f;
            p.FillStar(x, y, 4, s, s * 0.35f, Color.white.WithAlpha(0.9f));
        }
        var tex = p.ToTexture("merge-shine");
        tex.filterMode = FilterMode.Bilinear;
        return tex;
    });

    /// <summary>The backing of the coin amount rising from a paying unit: a dark rounded pill.</summary>
    public static Texture2D CoinPill() => Cached("coin-pill", () =>
    {
        using var p = new Painter(128, 64);
        p.FillRoundedRect(2, 4, 124, 56, 28, Color.Hex("#3B2A1E").WithAlpha(0.55f));
        return p.ToTexture("coin-pill");
    });

    /// <summary>The item information card: a cream card with a golden rim and a ribbon at the top.</summary>
    public static Texture2D InfoCard() => Cached("info-card", () =>
    {
        using var p = new Painter(256, 256);
        p.Layer(q => q.FillRoundedRect(8, 8, 240, 240, 40, Color.Hex("#FFF8EC")),
            shadow: new DropShadow(Color.black.WithAlpha(0.3f), 0, 5, 8));
        p.StrokeRoundedRect(14, 14, 228, 228, 34, 6, BoardArt.Gold);
        return p.ToTexture("info-card");
    });

    public static Vector4 InfoCardBorder => new(64f, 64f, 64f, 64f);
}
