using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>Pictures of the store, the double-income and land-fill buttons and their screens.</summary>
public static class StoreArt
{
    private static readonly Color Ink = BoardArt.Ink;
    private static readonly Color Gold = BoardArt.Gold;

    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    // Painted when first drawn (see ArtCache.GetDeferred).
    private static Texture2D Deferred(string key, int width, int height, Func<Texture2D> draw) => ArtCache.GetDeferred(key, width, height, draw);

    /// <summary>The buy button's face: green when the unit is affordable, grey when it is not.</summary>
    public static Texture2D BuyButton(bool affordable) => Deferred(affordable ? "buy-on" : "buy-off", 240, 110, () =>
    {
        var top = Color.Hex(affordable ? "#7FD36B" : "#C9C0B6");
        var bottom = Color.Hex(affordable ? "#3FA34D" : "#9C938A");
        using var p = new Painter(240, 110);
        p.FillRoundedRect(4, 10, 232, 96, 40, Color.Lerp(bottom, Color.black, 0.25f));
        p.FillRoundedRect(4, 4, 232, 94, 40, new LinearGradient(0, 4, 0, 98, top, bottom));
        p.FillRoundedRect(24, 12, 192, 20, 10, Color.white.WithAlpha(0.3f));
        return p.ToTexture(affordable ? "buy-on" : "buy-off");
    });

    /// <summary>The store button's picture: a market stall with a striped awning.</summary>
    public static Texture2D Stall() => Deferred("stall", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        p.Layer(q =>
        {
            q.FillRoundedRect(22, 58, 84, 56, 8, Color.Hex("#C8864B"));
            q.FillRoundedRect(34, 74, 60, 40, 6, Color.Hex("#8A5A2E"));
            for (int i = 0; i < 5; i++)
            {
                var stripe = i % 2 == 0 ? Color.Hex("#E85D75") : Color.white;
                q.FillRoundedRect(12 + i * 21, 26, 21, 34, new CornerRadii(0, 0, 10, 10), stripe);
            }
            q.FillRoundedRect(10, 16, 108, 14, 6, Color.Hex("#E85D75"));
        }, shadow: new DropShadow(Color.black.WithAlpha(0.3f), 0, 3, 4), outline: new LayerOutline(Ink.WithAlpha(0.7f), 3f));
        return p.ToTexture("stall");
    });

    /// <summary>A padlock for locked store rows.</summary>
    public static Texture2D Padlock() => Deferred("padlock", 96, 96, () =>
    {
        using var p = new Painter(96, 96);
        p.StrokeArc(48, 40, 22, 180, 360, 10, Color.Hex("#8E857C"));
        p.StrokeLine(26, 40, 26, 50, 10, Color.Hex("#8E857C"), LineCap.Butt);
        p.StrokeLine(70, 40, 70, 50, 10, Color.Hex("#8E857C"), LineCap.Butt);
        p.FillRoundedRect(16, 46, 64, 44, 10, new LinearGradient(0, 46, 0, 90, Color.Hex("#FFD66B"), Color.Hex("#E0A020")));
        p.FillCircle(48, 64, 7, Ink);
        p.FillRect(45, 66, 6, 14, Ink);
        return p.ToTexture("padlock");
    });

    /// <summary>The placeholder of a unit not yet known: a shadow with a question mark.</summary>
    public static Texture2D Unknown() => Deferred("unknown", 120, 120, () =>
    {
        using var p = new Painter(120, 120);
        p.FillCircle(60, 60, 52, Color.Hex("#D9CBB8"));
        p.DrawText("?", 60, 62, 80, Color.Hex("#9C8B77"), TextAlign.Center, baseline: TextBaseline.Middle);
        return p.ToTexture("unknown");
    });

    /// <summary>The double-income button's picture: a coin with "x2".</summary>
    public static Texture2D DoubleCoin() => Deferred("double-coin", 112, 112, () =>
    {
        using var p = new Painter(112, 112);
        p.DrawImage(BoardArt.Coin(), new RectF(0, 4, 88, 88));
        p.DrawText("x2", 78, 84, 46, Color.white, TextAlign.Center, baseline: TextBaseline.Middle, outlineWidth: 5f, outlineColor: Color.Hex("#B8650A"));
        return p.ToTexture("double-coin");
    });

    /// <summary>The land-fill button's picture: three crates in a row with a spark.</summary>
    public static Texture2D LandFill() => Cached("land-fill-button", () =>
    {
        using var p = new Painter(128, 112);
        var crate = BoardArt.Crate(0);
        p.DrawImage(crate, new RectF(0, 40, 64, 64));
        p.DrawImage(crate, new RectF(64, 40, 64, 64));
        p.DrawImage(crate, new RectF(30, 4, 68, 68));
        p.FillStar(108, 20, 4, 16, 5, Gold);
        return p.ToTexture("land-fill-button");
    });

    /// <summary>The play sign on video buttons.</summary>
    public static Texture2D Play() => Deferred("play", 64, 64, () =>
    {
        using var p = new Painter(64, 64);
        p.FillCircle(32, 32, 30, Color.white);
        p.FillTriangle(new Vector2(25, 18), new Vector2(25, 46), new Vector2(48, 32), Color.Hex("#48A9E6"), cornerRadius: 3f);
        return p.ToTexture("play");
    });
}
