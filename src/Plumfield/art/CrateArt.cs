using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using Plumfield.Stage;

namespace Plumfield.Art;

/// <summary>Pictures of the crate button, the hint hand, the crate-opening effect and the gift panel. Each is drawn once and cached.</summary>
public static class CrateArt
{

    private static readonly Color Ink = BoardArt.Ink;

    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    /// <summary>The round back of the crate button: a sunny disk with a wooden rim.</summary>
    public static Texture2D ButtonDisk() => Cached("crate-button-disk", () =>
    {
        using var p = new Painter(256, 256);
        p.Layer(q =>
        {
            q.FillCircle(128, 128, 116, new LinearGradient(0, 12, 0, 244, Color.Hex("#F2B25C"), Color.Hex("#C77B33")));
            q.FillCircle(128, 124, 100, new RadialGradient(new Vector2(128, 110), 110, (0f, Color.Hex("#FFF6DC")), (1f, Color.Hex("#FFD98A"))));
        }, shadow: new DropShadow(Color.black.WithAlpha(0.3f), 0, 6, 8), outline: new LayerOutline(Color.Hex("#7A4A22"), 4f));
        p.FillEllipse(96, 62, 40, 16, Color.white.WithAlpha(0.45f), -20f);
        return p.ToTexture("crate-button-disk");
    });

    /// <summary>A cartoon hand pointing up and to the left.</summary>
    public static Texture2D HintHand() => Cached("hint-hand", () =>
    {
        using var p = new Painter(160, 200);
        var skin = new LinearGradient(0, 20, 0, 190, Color.Hex("#FFE0C2"), Color.Hex("#F6B98E"));
        p.Layer(q =>
        {
            q.Save();
            q.Rotate(-24f, 80, 100);
            // Index finger, then the folded fingers, the palm and the thumb.
            q.FillRoundedRect(58, 10, 34, 100, 17, skin);
            q.FillRoundedRect(88, 70, 30, 56, 15, skin);
            q.FillRoundedRect(110, 80, 28, 50, 14, skin);
            q.FillRoundedRect(50, 84, 92, 86, 30, skin);
            q.FillRoundedRect(22, 96, 52, 30, 15, skin);
            q.FillRoundedRect(56, 158, 82, 34, 10, Color.Hex("#48A9E6"));
            q.Restore();
        }, shadow: new DropShadow(Color.black.WithAlpha(0.3f), 3, 5, 5), outline: new LayerOutline(Color.Hex("#6B3F24"), 4f));
        p.Save();
        p.Rotate(-24f, 80, 100);
        p.FillRoundedRect(66, 18, 14, 14, 6, Color.white.WithAlpha(0.7f));
        p.Restore();
        return p.ToTexture("hint-hand");
    });

    /// <summary>Where the contents sit on a unit crate's front, as anchors of the crate's picture (x0, y0, x1, y1; y up).</summary>
    public static readonly Vector4 ContentsWindow = new(0.2375f, 0.15f, 0.7625f, 0.675f);

    /// <summary>
    /// The crate a bought animal arrives in: the wooden crate with an open front (no level number), for the
    /// animal's own picture to show through.
    /// </summary>
    public static Texture2D DeliveryCrate() => Cached("delivery-crate", () =>
    {
        var wood = Color.Hex("#C8864B");
        var dark = Color.Lerp(wood, Color.black, 0.35f);
        var light = Color.Lerp(wood, Color.white, 0.35f);
        using var p = new Painter(160, 160);
        p.FillEllipse(80, 146, 56, 10, Color.black.WithAlpha(0.18f));
        p.Layer(q =>
        {
            q.FillRoundedRect(18, 40, 124, 102, 14, new LinearGradient(0, 40, 0, 142, wood, dark));
            q.FillRoundedRect(12, 26, 136, 30, 12, new LinearGradient(0, 26, 0, 56, light, wood));
            // The lid's ribbon and bow mark a delivery.
            q.FillRect(70, 26, 20, 30, Color.Hex("#E85D75"));
            q.FillEllipse(64, 22, 14, 8, Color.Hex("#E85D75"), -25f);
            q.FillEllipse(96, 22, 14, 8, Color.Hex("#E85D75"), 25f);
            q.FillCircle(80, 24, 6, Color.Hex("#C2405A"));
        }, outline: new LayerOutline(Color.Lerp(dark, Ink, 0.5f), 3f));
        // The open front: a dark recess with a light rim, behind the animal's picture.
        p.FillRoundedRect(34, 48, 92, 92, 14, Color.Lerp(wood, Color.white, 0.55f));
        p.FillRoundedRect(38, 52, 84, 84, 12, Color.Lerp(dark, Ink, 0.35f));
        return p.ToTexture("delivery-crate");
    });

    /// <summary>A small clock face for the countdown.</summary>
    public static Texture2D Clock() => Cached("clock", () =>
    {
        using var p = new Painter(64, 64);
        p.FillCircle(32, 33, 27, Ink);
        p.FillCircle(32, 33, 21, Color.white);
        p.StrokeLine(32, 33, 32, 19, 4, Ink);
        p.StrokeLine(32, 33, 42, 37, 4, Ink);
        p.FillRoundedRect(26, 2, 12, 8, 3, Ink);
        return p.ToTexture("clock");
    });

    /// <summary>The flash where a crate opens: a bright core with short rays.</summary>
    public static Texture2D OpenFlash() => Cached("open-flash", () =>
    {
        using var p = new Painter(256, 256);
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f;
            p.FillArc(128, 128, 126, a - 7f, a + 7f, new RadialGradient(new Vector2(128, 128), 126, (0f, Color.Hex("#FFF4B0").WithAlpha(0.95f)), (1f, Color.Hex("#FFC83D").WithAlpha(0f))));
        }
        p.FillCircle(128, 128, 80, new RadialGradient(new Vector2(128, 128), 80, (0f, Color.white), (0.6f, Color.Hex("#FFF2A8").WithAlpha(0.8f)), (1f, Color.Hex("#FFE066").WithAlpha(0f))));
        return p.ToTexture("open-flash");
    });

    /// <summary>A ring that widens and fades where a crate opens.</summary>
    public static Texture2D OpenRing() => Cached("open-ring", () =>
    {
        using var p = new Painter(256, 256);
        p.StrokeCircle(128, 128, 112, 14, Color.white.WithAlpha(0.9f));
        p.StrokeCircle(128, 128, 100, 6, Color.Hex("#FFE27A").WithAlpha(0.7f));
        return p.ToTexture("open-ring");
    });

    /// <summary>One confetti flake.</summary>
    public static Texture2D Confetti() => Cached("confetti", () =>
    {
        using var p = new Painter(32, 32);
        p.FillRoundedRect(6, 10, 20, 12, 4, Color.white);
        return p.ToTexture("confetti");
    });

    /// <summary>The ribbon banner that carries the gift panel's title.</summary>
    public static Texture2D TitleRibbon() => Cached("title-ribbon", () =>
    {
        using var p = new Painter(512, 140);
        var dark = Color.Hex("#B8384E");
        p.Layer(q =>
        {
            q.FillPolygon(new[] { new Vector2(4, 44), new Vector2(76, 44), new Vector2(76, 124), new Vector2(4, 124), new Vector2(30, 84) }, dark);
            q.FillPolygon(new[] { new Vector2(508, 44), new Vector2(436, 44), new Vector2(436, 124), new Vector2(508, 124), new Vector2(482, 84) }, dark);
            q.FillRoundedRect(44, 14, 424, 96, 18, new LinearGradient(0, 14, 0, 110, Color.Hex("#FF7A8E"), Color.Hex("#E0485F")));
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 5, 5), outline: new LayerOutline(Color.Hex("#7E2233"), 3f));
        p.FillRoundedRect(60, 22, 392, 22, 11, Color.white.WithAlpha(0.25f));
        return p.ToTexture("title-ribbon");
    });

    /// <summary>A soft glowing disk behind the offered unit.</summary>
    public static Texture2D Glow() => Cached("glow", () =>
    {
        using var p = new Painter(256, 256);
        p.FillCircle(128, 128, 126, new RadialGradient(new Vector2(128, 128), 126, (0f, Color.white.WithAlpha(0.95f)), (0.55f, Color.Hex("#FFF1B8").WithAlpha(0.7f)), (1f, Color.Hex("#FFE27A").WithAlpha(0f))));
        return p.ToTexture("glow");
    });

    /// <summary>The video-camera mark on the upgrade button.</summary>
    public static Texture2D VideoMark() => Cached("video-mark", () =>
    {
        using var p = new Painter(96, 64);
        p.FillRoundedRect(4, 10, 62, 44, 10, Color.white);
        p.FillTriangle(new Vector2(64, 32), new Vector2(92, 14), new Vector2(92, 50), Color.white, 3f);
        p.FillTriangle(new Vector2(26, 20), new Vector2(26, 44), new Vector2(46, 32), Color.Hex("#3C8F4C"), 2f);
        return p.ToTexture("video-mark");
    });

    /// <summary>A golden star badge for the best offer.</summary>
    public static Texture2D MaxStar() => Cached("max-star", () =>
    {
        using var p = new Painter(128, 128);
        p.Layer(q => q.FillStar(64, 66, 5, 58, 28, new LinearGradient(0, 8, 0, 124, Color.Hex("#FFE57A"), Color.Hex("#F59E1B")), -90f, 6f),
            shadow: new DropShadow(Color.black.WithAlpha(0.3f), 0, 3, 4), outline: new LayerOutline(Color.Hex("#8A5208"), 3f));
        return p.ToTexture("max-star");
    });
}
