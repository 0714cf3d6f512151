/*
 * Paints the pictures for achievements, shop packs and their buttons, mostly as deferred textures.
 * A public method builds a cache key from its arguments and passes it with a draw function to
 * Cached or Deferred, which forward to ArtCache. Deferred also takes the size ahead of painting,
 * and that size matches the Painter made inside the draw function; keep the two equal when
 * resizing. Some pictures are composed from others: the coin pile and the land-fill sign draw
 * BoardArt textures, and an offer tile draws the icon its caller supplies.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>Pictures of the achievements and the shop: buttons, ribbons, stars, pack icons.</summary>
public static class ShopArt
{
    private static readonly Color Ink = BoardArt.Ink;
    private static readonly Color Gold = BoardArt.Gold;
    private static readonly Color Orange = Color.Hex("#F39A1E");

    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    // Painted when first drawn (see ArtCache.GetDeferred).
    private static Texture2D Deferred(string key, int width, int height, Func<Texture2D> draw) => ArtCache.GetDeferred(key, width, height, draw);

    /// <summary>A golden trophy cup for the achievements button and pop-up.</summary>
    public static Texture2D Trophy() => Deferred("trophy", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        var gold = new LinearGradient(0, 14, 0, 110, Color.Hex("#FFE680"), Orange);
        p.Layer(q =>
        {
            // Angle 0 points right, so 90 to 270 bulges left for this handle and -90 to 90 bulges
            // right for the other.
            q.StrokeArc(30, 44, 18, 90, 270, 8, Color.Hex("#F0A92A"));
            q.StrokeArc(98, 44, 18, -90, 90, 8, Color.Hex("#F0A92A"));
            q.FillPath(new VectorPath().MoveTo(28, 18).LineTo(100, 18).LineTo(96, 52).QuadTo(92, 80, 64, 84).QuadTo(36, 80, 32, 52).Close(), gold);
            // The stem runs from y 82 to 98, overlapping the bowl, which ends at 84, and the base,
            // which starts at 96, so no gap shows at the joints.
            q.FillRect(56, 82, 16, 16, Color.Hex("#E8941A"));
            q.FillRoundedRect(36, 96, 56, 18, 6, Color.Hex("#A0622A"));
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3), outline: new LayerOutline(Color.Hex("#9A5A0A"), 3f));
        p.FillStar(64, 46, 5, 16, 7, Color.Hex("#FFF6C0"), -90f, 2f);
        p.FillEllipse(44, 32, 6, 12, Color.white.WithAlpha(0.45f), 15f);
        return p.ToTexture("trophy");
    });

    /// <summary>A shopping bag for the shop button.</summary>
    public static Texture2D ShopBag() => Deferred("shop-bag", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        p.Layer(q =>
        {
            // Angles 180 to 360 give the upper half circle. Its ends stop at y 44, and the bag,
            // painted next from y 42, covers them.
            q.StrokeArc(64, 44, 20, 180, 360, 8, Color.Hex("#7A3E8C"));
            q.FillRoundedRect(22, 42, 84, 74, 12, new LinearGradient(0, 42, 0, 116, Color.Hex("#F07BB8"), Color.Hex("#C9458F")));
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3), outline: new LayerOutline(Color.Hex("#7A2D5C"), 3f));
        p.FillStar(64, 80, 5, 20, 9, Color.Hex("#FFE27A"), -90f, 2f);
        return p.ToTexture("shop-bag");
    });

    /// <summary>The achievement ribbon of a step (1, 2 or 3): a bronze, silver or gold medal on a ribbon.</summary>
    public static Texture2D Ribbon(int step) => Deferred("ribbon-" + step, 120, 150, () =>
    {
        // Steps other than 1 and 2 fall through to gold, while the number drawn and the key still
        // follow the step.
        var (light, dark) = step switch
        {
            1 => (Color.Hex("#F2B27A"), Color.Hex("#B06A34")),
            2 => (Color.Hex("#EEF2F6"), Color.Hex("#9AA6B2")),
            _ => (Color.Hex("#FFE680"), Color.Hex("#E49A12")),
        };
        using var p = new Painter(120, 150);
        p.FillPolygon(new[] { new Vector2(30, 4), new Vector2(56, 4), new Vector2(66, 70), new Vector2(40, 70) }, Color.Hex("#E85D75"));
        p.FillPolygon(new[] { new Vector2(64, 4), new Vector2(90, 4), new Vector2(80, 70), new Vector2(54, 70) }, Color.Hex("#48A9E6"));
        // The medal's top is at y 52 and the bands end at y 70, so it must be painted after them
        // to hide their cut ends.
        p.Layer(q => q.FillCircle(60, 96, 44, new LinearGradient(0, 52, 0, 140, light, dark)),
            shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3), outline: new LayerOutline(Color.Lerp(dark, Ink, 0.4f), 3f));
        p.FillCircle(60, 96, 30, Color.Lerp(light, dark, 0.35f));
        p.DrawText(step.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, 97, 36, Color.white, TextAlign.Center, baseline: TextBaseline.Middle);
        return p.ToTexture("ribbon-" + step);
    });

    /// <summary>A star of a row: gold when earned, grey otherwise.</summary>
    public static Texture2D Star(bool gold) => Deferred(gold ? "star-gold" : "star-grey", 64, 64, () =>
    {
        using var p = new Painter(64, 64);
        var fill = gold ? new LinearGradient(0, 4, 0, 60, Color.Hex("#FFE680"), Orange) : new LinearGradient(0, 4, 0, 60, Color.Hex("#DDD6CE"), Color.Hex("#B9AFA4"));
        p.FillStar(32, 34, 5, 29, 13, fill, -90f, 4f);
        // The outline repeats the fill's centre, radii, angle and corner rounding; change both
        // calls together. The gold and grey stars share this geometry, so swapping one for the
        // other does not shift the shape.
        p.StrokeStar(32, 34, 5, 29, 13, 2.5f, gold ? Color.Hex("#B8650A") : Color.Hex("#958A80"), -90f, 4f);
        return p.ToTexture(gold ? "star-gold" : "star-grey");
    });

    /// <summary>
    /// Picks the colours and the tick in RewardFace, and the member name ends up in the cache key.
    /// </summary>
    public enum Face
    {
        Claim,
        NotReady,
        Complete,
    }

    /// <summary>The face of a reward button: green to claim, grey while not ready, gold with a tick when the set is done.</summary>
    public static Texture2D RewardFace(Face face) => Deferred("reward-" + face, 128, 128, () =>
    {
        var (top, bottom) = face switch
        {
            Face.Claim => (Color.Hex("#8BDC6A"), Color.Hex("#3FA34D")),
            Face.NotReady => (Color.Hex("#CFC6BC"), Color.Hex("#A59A8F")),
            _ => (Color.Hex("#FFE27A"), Color.Hex("#F0A92A")),
        };
        using var p = new Painter(128, 128);
        // The dark shape ends at y 124 and the face at 116, leaving an 8-pixel lip that makes the
        // button look raised.
        p.FillRoundedRect(4, 10, 120, 114, 30, Color.Lerp(bottom, Color.black, 0.25f));
        p.FillRoundedRect(4, 4, 120, 112, 30, new LinearGradient(0, 4, 0, 116, top, bottom));
        p.FillRoundedRect(16, 12, 96, 18, 9, Color.white.WithAlpha(0.3f));
        if (face == Face.Complete)
        {
            p.StrokePolyline(new[] { new Vector2(38, 64), new Vector2(56, 82), new Vector2(90, 44) }, 14, Color.white);
        }
        return p.ToTexture("reward-" + face);
    });

    /// <summary>A crossed-out "AD" sign for the remove-ads pack.</summary>
    public static Texture2D NoAds() => Deferred("no-ads", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        p.FillCircle(64, 64, 58, Color.white);
        p.DrawText("AD", 64, 66, 44, Ink, TextAlign.Center, baseline: TextBaseline.Middle);
        p.StrokeCircle(64, 64, 52, 10, Ui.Berry);
        // The bar comes after the letters so that it crosses them. Its ends lie about 51 from the
        // centre, inside the ring's band of 47 to 57, so bar and ring join.
        p.StrokeLine(28, 100, 100, 28, 10, Ui.Berry);
        return p.ToTexture("no-ads");
    });

    /// <summary>A lightning bolt for faster crates.</summary>
    public static Texture2D Lightning() => Deferred("lightning", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        // The gradient runs from y 6 to 122, the bolt's upper and lower tips, so the full range of
        // colour is used.
        p.Layer(q => q.FillPolygon(new[] { new Vector2(74, 6), new Vector2(30, 72), new Vector2(60, 72), new Vector2(48, 122), new Vector2(98, 52), new Vector2(68, 52) },
                new LinearGradient(0, 6, 0, 122, Color.Hex("#FFF08A"), Orange), cornerRadius: 3f),
            shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3), outline: new LayerOutline(Color.Hex("#9A5A0A"), 3f));
        return p.ToTexture("lightning");
    });

    /// <summary>A pile of coins for coin packs.</summary>
    public static Texture2D CoinPile() => Deferred("coin-pile", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        var coin = BoardArt.Coin();
        p.DrawImage(coin, new RectF(6, 50, 64, 64));
        p.DrawImage(coin, new RectF(58, 50, 64, 64));
        // The upper coin is drawn last and overlaps the lower two by 26 pixels, which puts it in
        // front.
        p.DrawImage(coin, new RectF(32, 12, 64, 64));
        return p.ToTexture("coin-pile");
    });

    /// <summary>A crown for the VIP membership.</summary>
    public static Texture2D Crown() => Deferred("crown", 128, 128, () =>
    {
        using var p = new Painter(128, 128);
        p.Layer(q =>
        {
            q.FillPolygon(new[] { new Vector2(14, 40), new Vector2(42, 66), new Vector2(64, 22), new Vector2(86, 66), new Vector2(114, 40), new Vector2(104, 100), new Vector2(24, 100) },
                new LinearGradient(0, 22, 0, 100, Color.Hex("#FFE680"), Orange), cornerRadius: 4f);
            // The band starts at y 98, 2 pixels above the crown's base, to close the seam. The
            // jewels follow outside the layer and so carry no outline.
            q.FillRoundedRect(22, 98, 84, 16, 5, Color.Hex("#E8941A"));
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3), outline: new LayerOutline(Color.Hex("#9A5A0A"), 3f));
        p.FillCircle(64, 80, 9, Ui.Berry);
        p.FillCircle(40, 86, 6, Ui.Sky);
        p.FillCircle(88, 86, 6, Ui.Sky);
        return p.ToTexture("crown");
    });

    /// <summary>A land-fill sign: three small crates.</summary>
    public static Texture2D LandFill() => Cached("land-fill", () =>
    {
        using var p = new Painter(128, 128);
        var crate = BoardArt.Crate(0);
        p.DrawImage(crate, new RectF(4, 56, 64, 64));
        p.DrawImage(crate, new RectF(60, 56, 64, 64));
        // Painted last, this crate covers the top 16 pixels of the lower two.
        p.DrawImage(crate, new RectF(32, 8, 64, 64));
        return p.ToTexture("land-fill");
    });

    /// <summary>The face of a square offer button: a rounded tile of a colour with its icon in the upper part.</summary>
    public static Texture2D OfferFace(string key, Color color, Texture2D icon) => Deferred("offer-" + key, 128, 128, () =>
    {
        // Neither the colour nor the icon enters the cache key, so callers need a different key
        // for each pairing of the two.
        using var p = new Painter(128, 128);
        p.FillRoundedRect(2, 8, 124, 118, 30, Color.Lerp(color, Color.black, 0.28f));
        p.FillRoundedRect(2, 2, 124, 116, 30, new LinearGradient(0, 2, 0, 118, Color.Lerp(color, Color.white, 0.25f), color));
        p.FillRoundedRect(16, 8, 96, 14, 7, Color.white.WithAlpha(0.28f));
        // The icon fills y 8 to 88 of a face that ends at 118, which leaves 30 pixels free below
        // it.
        p.DrawImage(icon, new RectF(24, 8, 80, 80));
        return p.ToTexture("offer-" + key);
    });

    /// <summary>A rounded button face of a colour, drawn for nine-slicing.</summary>
    public static Texture2D ButtonFace(string key, Color color) => Cached("face-" + key, () =>
    {
        using var p = new Painter(128, 128);
        // The rounded corners reach 40 pixels in from the left, right and top of the texture, and
        // 48 from the bottom because of the lip. Slice borders smaller than that would stretch the
        // curves. As with the offer tile, the colour is not in the key, so each colour needs its
        // own.
        p.FillRoundedRect(4, 10, 120, 114, 36, Color.Lerp(color, Color.black, 0.28f));
        p.FillRoundedRect(4, 4, 120, 112, 36, new LinearGradient(0, 4, 0, 116, Color.Lerp(color, Color.white, 0.25f), color));
        p.FillRoundedRect(18, 12, 92, 16, 8, Color.white.WithAlpha(0.28f));
        return p.ToTexture("face-" + key);
    });
}
