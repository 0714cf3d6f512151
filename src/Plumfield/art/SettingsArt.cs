/*
 * Paints the small pictures of the level display and the settings screen in code, with no image
 * files read here. A public method picks a cache key and hands a draw function to Cached or
 * Deferred, which pass both on to ArtCache. The draw function paints back to front on a Painter
 * that it disposes on leaving, and returns a texture named with the same key. Where a picture has
 * variants, the argument goes into the key, so each variant is kept apart. Coordinates are pixels
 * with y growing downward.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using Plumfield.Screens;
using Plumfield.Stage;

namespace Plumfield.Art;

/// <summary>Pictures of the level badge, the flying points, the settings button and the settings screen.</summary>
public static class SettingsArt
{

    private static readonly Color Ink = BoardArt.Ink;
    private static readonly Color Gold = BoardArt.Gold;
    private static readonly Color Orange = Color.Hex("#F39A1E");
    private static readonly Color On = Color.Hex("#4CB860");
    private static readonly Color Off = Color.Hex("#B9AFA4");

    /// <summary>
    /// ArtCache also serves the other art classes, so a key must be unique across them, not just
    /// here. Two pictures under one key would compete for one cache entry.
    /// </summary>
    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    // Painted when first drawn (see ArtCache.GetDeferred).
    private static Texture2D Deferred(string key, int width, int height, Func<Texture2D> draw) => ArtCache.GetDeferred(key, width, height, draw);

    /// <summary>The level badge: a plump golden star that holds the level number.</summary>
    public static Texture2D BadgeStar() => Cached("badge-star", () =>
    {
        using var p = new Painter(160, 160);
        p.Layer(q =>
        {
            q.FillStar(80, 84, 5, 74, 44, new LinearGradient(0, 10, 0, 150, Color.Hex("#FFE680"), Orange), cornerRadius: 10f);
        }, shadow: new DropShadow(Color.black.WithAlpha(0.3f), 0, 4, 5), outline: new LayerOutline(Color.Hex("#B8650A"), 4f));
        // The shine is painted after the layer has closed, so it gets neither the shadow nor the
        // outline.
        p.FillEllipse(58, 52, 16, 9, Color.white.WithAlpha(0.45f), -35f);
        return p.ToTexture("badge-star");
    });

    /// <summary>One flying level point: a small bright star with a glow.</summary>
    public static Texture2D PointStar() => Cached("point-star", () =>
    {
        using var p = new Painter(72, 72);
        // The glow reaches zero alpha at radius 34, which spans 2 to 70 on the 72-pixel canvas, so
        // it fades out before the edge could cut it.
        p.FillCircle(36, 36, 34, new RadialGradient(36, 36, 34, Gold.WithAlpha(0.6f), Gold.WithAlpha(0f)));
        p.FillStar(36, 37, 5, 24, 11, new LinearGradient(0, 12, 0, 60, Color.Hex("#FFF6C0"), Gold), cornerRadius: 3f);
        p.StrokeStar(36, 37, 5, 24, 11, 2f, Orange, cornerRadius: 3f);
        return p.ToTexture("point-star");
    });

    /// <summary>The filling of the level bar: a green pill drawn at the bar's shape, so a horizontal fill keeps its ends round.</summary>
    public static Texture2D BarFill() => Cached("bar-fill", () =>
    {
        using var p = new Painter(200, 44);
        // Radius 22 is half the height of 44, which makes the ends full half circles; change one
        // with the other.
        p.FillRoundedRect(0, 0, 200, 44, 22, new LinearGradient(0, 0, 0, 44, Color.Hex("#9BE36E"), Color.Hex("#3FA34D")));
        p.FillRoundedRect(10, 6, 180, 10, 5, Color.white.WithAlpha(0.35f));
        return p.ToTexture("bar-fill");
    });

    /// <summary>A gear for the settings button.</summary>
    public static Texture2D Gear() => Cached("gear", () =>
    {
        using var p = new Painter(128, 128);
        p.Layer(q =>
        {
            for (int i = 0; i < 8; i++)
            {
                q.Save();
                // Save and Restore enclose each turn, so tooth i stands at exactly i * 45 degrees;
                // without them the turns would add up. A tooth reaches from y 6 to 36 and the disk
                // starts at y 22, so 16 pixels stick out and 14 are buried.
                q.Rotate(i * 45f, 64, 64);
                q.FillRoundedRect(52, 6, 24, 30, 5, Color.white);
                q.Restore();
            }
            q.FillCircle(64, 64, 42, Color.white);
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3));
        p.FillCircle(64, 64, 17, Color.Hex("#48A9E6"));
        return p.ToTexture("gear");
    });

    /// <summary>A switch, on (green, knob right) or off (grey, knob left).</summary>
    public static Texture2D Switch(bool on) => Deferred(on ? "switch-on" : "switch-off", 200, 104, () =>
    {
        using var p = new Painter(200, 104);
        var track = on ? On : Off;
        // The darker pill lies 4 pixels lower than the track, so only its bottom edge shows, as a
        // lip.
        p.FillRoundedRect(4, 8, 192, 90, 45, Color.Lerp(track, Color.black, 0.25f));
        p.FillRoundedRect(4, 4, 192, 90, 45, new LinearGradient(0, 4, 0, 94, Color.Lerp(track, Color.white, 0.2f), track));
        // The two positions mirror each other about x 100. With radius 38 the knob ends at 187 or
        // starts at 13, 9 pixels inside the track either way, and the label takes the free side.
        float knob = on ? 149 : 51;
        p.FillCircle(knob, 52, 40, Color.black.WithAlpha(0.15f));
        p.FillCircle(knob, 49, 38, Color.white);
        p.DrawText(on ? "ON" : "OFF", on ? 64 : 136, 49, 30, Color.white, TextAlign.Center, baseline: TextBaseline.Middle);
        return p.ToTexture(on ? "switch-on" : "switch-off");
    });

    /// <summary>
    /// The member names become part of the cache keys and texture names in RowIcon, as in
    /// "icon-Sound".
    /// </summary>
    public enum Icon
    {
        Sound,
        Music,
        Vibration,
        Notifications,
    }

    /// <summary>The round icon at the start of a settings row.</summary>
    public static Texture2D RowIcon(Icon icon) => Deferred("icon-" + icon, 112, 112, () =>
    {
        using var p = new Painter(112, 112);
        p.FillCircle(56, 56, 54, Color.Hex("#FFE9C2"));
        switch (icon)
        {
            case Icon.Sound:
                p.FillRoundedRect(26, 44, 18, 24, 3, Ink);
                p.FillPolygon(new[] { new Vector2(40, 46), new Vector2(62, 28), new Vector2(62, 84), new Vector2(40, 66) }, Ink, cornerRadius: 3f);
                p.StrokeArc(64, 56, 14, -50, 50, 6, Ink);
                p.StrokeArc(64, 56, 26, -50, 50, 6, Ink);
                break;
            case Icon.Music:
                p.FillEllipse(40, 78, 12, 9, Ink, -20f);
                p.FillEllipse(76, 70, 12, 9, Ink, -20f);
                p.StrokeLine(50, 76, 50, 30, 6, Ink, LineCap.Butt);
                p.StrokeLine(86, 68, 86, 22, 6, Ink, LineCap.Butt);
                // The beam runs from 47 to 89, half a stem's width beyond the stem centres at 50
                // and 86, and hides the stems' flat tops.
                p.FillPolygon(new[] { new Vector2(47, 28), new Vector2(89, 18), new Vector2(89, 32), new Vector2(47, 42) }, Ink);
                break;
            case Icon.Vibration:
                p.FillRoundedRect(40, 22, 32, 68, 7, Ink);
                // The screen repeats the disk's colour to look like a hole in the phone, so the
                // two colours must change together.
                p.FillRoundedRect(45, 30, 22, 48, 3, Color.Hex("#FFE9C2"));
                p.StrokeArc(56, 56, 30, 145, 215, 5, Ink);
                p.StrokeArc(56, 56, 30, -35, 35, 5, Ink);
                break;
            default:
                p.FillPolygon(new[] { new Vector2(56, 24), new Vector2(78, 40), new Vector2(82, 74), new Vector2(30, 74), new Vector2(34, 40) }, Ink, cornerRadius: 10f);
                p.FillRoundedRect(26, 70, 60, 10, 5, Ink);
                p.FillCircle(56, 86, 8, Ink);
                p.FillCircle(56, 22, 5, Ink);
                break;
        }
        return p.ToTexture("icon-" + icon);
    });
}
