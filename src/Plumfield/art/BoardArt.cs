/*
 * Paints the board's pictures in code at fixed pixel sizes and hands them out as textures or
 * sprites. Each picture method passes a string key and a drawing lambda to ArtCache, which opens a
 * kept file if it can and otherwise runs the lambda, so the lambda's body may not run at all. The
 * same key gives the same shared texture on every call, so a change a caller makes to it shows
 * wherever it is used. Present is the deferred one: its painting waits until the pixels are
 * needed, so it must declare its size up front. Sprite and Sliced wrap a finished texture for
 * drawing.
 */
using System.Globalization;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>The board's pictures: backdrop, cell tiles, markers, crates, coin. Each is drawn once and cached.</summary>
public static class BoardArt
{

    public static readonly Color Ink = Color.Hex("#4A3B2F");
    public static readonly Color Cream = Color.Hex("#FFF8EC");
    public static readonly Color Gold = Color.Hex("#FFC83D");

    /// <summary>
    /// The key alone identifies a picture, in memory and on disk, and ArtCache is shared with the
    /// other art classes. A key already taken returns the earlier picture and ignores the new
    /// lambda.
    /// </summary>
    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get(key, draw);

    // Painted when first drawn (see ArtCache.GetDeferred).
    private static Texture2D Deferred(string key, int width, int height, Func<Texture2D> draw) => ArtCache.GetDeferred(key, width, height, draw);

    /// <summary>A soft meadow backdrop for the whole screen.</summary>
    public static Texture2D Backdrop() => Cached("backdrop", () =>
    {
        using var p = new Painter(270, 480);
        p.FillRect(0, 0, 270, 480, new LinearGradient(0, 0, 0, 480, Color.Hex("#BDE8F5"), Color.Hex("#9AD67A")));
        p.FillEllipse(60, 470, 190, 90, Color.Hex("#8BCB6A").WithAlpha(0.7f));
        p.FillEllipse(230, 480, 170, 80, Color.Hex("#7FC25E").WithAlpha(0.7f));
        // The fixed seed makes a repaint scatter the same dots. The draws are taken in the order
        // x, y, radius, so adding or reordering one moves the dots after it.
        var rng = new System.Random(7);
        for (int i = 0; i < 26; i++)
        {
            // Dots fall at y 120 to 470, which leaves the top quarter of the sky empty.
            float x = (float)rng.NextDouble() * 270, y = 120 + (float)rng.NextDouble() * 350;
            p.FillCircle(x, y, 1.5f + (float)rng.NextDouble() * 2f, Color.white.WithAlpha(0.35f));
        }
        var tex = p.ToTexture("backdrop");
        tex.filterMode = FilterMode.Bilinear;
        return tex;
    });

    /// <summary>The board's wooden frame behind the cells.</summary>
    public static Texture2D BoardFrame() => Cached("board-frame", () =>
    {
        using var p = new Painter(256, 256);
        // The shadow is given to the layer, so it falls from the wood only; the inner panel
        // painted afterwards casts none and leaves a 12-pixel rim.
        p.Layer(q => q.FillRoundedRect(8, 8, 240, 240, 36, new LinearGradient(0, 8, 0, 248, Color.Hex("#E9C48E"), Color.Hex("#D9A867"))),
            shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 4, 6));
        p.FillRoundedRect(20, 20, 216, 216, 26, Color.Hex("#F4DDB2"));
        return p.ToTexture("board-frame");
    });

    /// <summary>An open cell: a cushioned rounded square.</summary>
    public static Texture2D CellTile() => Cached("cell", () =>
    {
        using var p = new Painter(128, 128);
        // This darker shape reaches down to y 124 while the face above it ends at 118, so 6 pixels
        // stay visible as the cushion's lower edge.
        p.FillRoundedRect(6, 8, 116, 116, 24, Color.Hex("#C99A5E").WithAlpha(0.55f));
        p.FillRoundedRect(6, 4, 116, 114, 24, new LinearGradient(0, 4, 0, 118, Color.Hex("#FFF3DA"), Color.Hex("#F3DDB5")));
        p.StrokeRoundedRect(8, 6, 112, 110, 22, 2, Color.white.WithAlpha(0.6f));
        return p.ToTexture("cell");
    });

    /// <summary>Where a dragged unit would land: a green ring.</summary>
    public static Texture2D DestinationMarker() => Cached("destination", () =>
    {
        using var p = new Painter(128, 128);
        p.StrokeRoundedRect(7, 5, 114, 114, 24, 7, Color.Hex("#4CC35A"));
        p.FillRoundedRect(10, 8, 108, 108, 21, Color.Hex("#4CC35A").WithAlpha(0.18f));
        return p.ToTexture("destination");
    });

    /// <summary>A cell whose unit matches the one held: a golden glow.</summary>
    public static Texture2D HighlightMarker() => Cached("highlight", () =>
    {
        using var p = new Painter(128, 128);
        // The gradient is centred on the square and grows from almost clear to strong: alpha is
        // 0.05 in the middle and about 0.48 halfway along a side, 60 of the 84 pixels out.
        p.FillRoundedRect(4, 2, 120, 120, 26, new RadialGradient(64, 62, 84, Gold.WithAlpha(0.05f), Gold.WithAlpha(0.65f)));
        p.StrokeRoundedRect(7, 5, 114, 114, 24, 5, Color.Hex("#FFB100"));
        return p.ToTexture("highlight");
    });

    /// <summary>The coin of the top bar and the pop-ups.</summary>
    public static Texture2D Coin() => Cached("coin", () =>
    {
        using var p = new Painter(96, 96);
        // Sits 4 pixels lower than the face of equal radius, so a crescent of it shows as the
        // coin's thickness.
        p.FillCircle(48, 51, 42, Color.Hex("#D08A12"));
        p.FillCircle(48, 47, 42, new LinearGradient(0, 5, 0, 89, Color.Hex("#FFE27A"), Color.Hex("#F5A623")));
        p.FillCircle(48, 47, 31, Color.Hex("#F7B731"));
        p.FillStar(48, 48, 5, 20, 9, Color.Hex("#FFF1B0"), cornerRadius: 2f);
        p.FillEllipse(33, 27, 10, 6, Color.white.WithAlpha(0.55f), -30f);
        return p.ToTexture("coin");
    });

    private static readonly string[] CrateWood = { "#C8864B", "#9DB5C9", "#E0B04A", "#B98BD9", "#E86F6F" };

    /// <summary>A wooden crate of a level (0-based), its level number on the lid.</summary>
    public static Texture2D Crate(int level) => Cached("crate-" + level.ToString(CultureInfo.InvariantCulture), () =>
    {
        // Levels past the last colour reuse it, while the key and number keep the real level:
        // level 7 gets the fifth wood and shows "8".
        var wood = Color.Hex(CrateWood[Math.Clamp(level, 0, CrateWood.Length - 1)]);
        var dark = Color.Lerp(wood, Color.black, 0.35f);
        var light = Color.Lerp(wood, Color.white, 0.35f);
        using var p = new Painter(160, 160);
        p.FillEllipse(80, 146, 56, 10, Color.black.WithAlpha(0.18f));
        // Grouping the box, lid, slats and strap lets one outline follow their joint shape; the
        // disk and number come after it and stay without one.
        p.Layer(q =>
        {
            q.FillRoundedRect(18, 40, 124, 102, 14, new LinearGradient(0, 40, 0, 142, wood, dark));
            q.FillRoundedRect(12, 26, 136, 30, 12, new LinearGradient(0, 26, 0, 56, light, wood));
            q.FillRect(28, 62, 104, 8, dark.WithAlpha(0.35f));
            q.FillRect(28, 92, 104, 8, dark.WithAlpha(0.35f));
            q.FillRoundedRect(64, 26, 32, 116, 6, Color.Lerp(light, Color.white, 0.25f));
        }, outline: new LayerOutline(Color.Lerp(dark, Ink, 0.5f), 3f));
        p.FillCircle(80, 96, 22, Cream);
        p.DrawText((level + 1).ToString(CultureInfo.InvariantCulture), 80, 96, 30, Ink, TextAlign.Center, baseline: TextBaseline.Middle);
        return p.ToTexture("crate-" + level.ToString(CultureInfo.InvariantCulture));
    });

    public enum PresentMark
    {
        Question,
        Star,
        Play,
    }

    /// <summary>A special crate: a wrapped present of a colour with a question mark, a star or a play sign.</summary>
    public static Texture2D Present(string key, Color paper, Color ribbon, PresentMark mark) => Deferred("present-" + key, 160, 160, () =>
    {
        using var p = new Painter(160, 160);
        p.FillEllipse(80, 146, 56, 10, Color.black.WithAlpha(0.18f));
        p.Layer(q =>
        {
            q.FillRoundedRect(22, 52, 116, 90, 14, new LinearGradient(0, 52, 0, 142, paper, Color.Lerp(paper, Color.black, 0.25f)));
            q.FillRoundedRect(14, 38, 132, 30, 12, Color.Lerp(paper, Color.white, 0.2f));
            q.FillRect(70, 38, 20, 104, ribbon);
            q.FillEllipse(62, 30, 20, 12, ribbon, -25f);
            q.FillEllipse(98, 30, 20, 12, ribbon, 25f);
            q.FillCircle(80, 34, 9, Color.Lerp(ribbon, Color.black, 0.15f));
        }, outline: new LayerOutline(Color.Lerp(paper, Ink, 0.6f), 3f));
        p.FillCircle(80, 100, 24, Cream);
        switch (mark)
        {
            case PresentMark.Star:
                p.FillStar(80, 101, 5, 17, 8, Color.Hex("#F5A623"), -90f, 1.5f);
                break;
            case PresentMark.Play:
                // The corners average to about (80, 100), so the sign looks centred on the disk.
                p.FillTriangle(new Vector2(73, 88), new Vector2(73, 112), new Vector2(93, 100), Ink, 2f);
                break;
            // Question lands here, as would any value outside the enum.
            default:
                p.DrawText("?", 80, 100, 34, Ink, TextAlign.Center, baseline: TextBaseline.Middle);
                break;
        }
        return p.ToTexture("present-" + key);
    });

    /// <summary>Soft golden rays behind announcements.</summary>
    public static Texture2D Rays() => Cached("rays", () =>
    {
        using var p = new Painter(256, 256);
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges 30 degrees apart, each 14 wide, leave gaps of 16; the last spans 330
            // to 344.
            float a0 = i * 30f, a1 = a0 + 14f;
            p.FillArc(128, 128, 128, a0, a1, new RadialGradient(128, 128, 128, Gold.WithAlpha(0.75f), Gold.WithAlpha(0f)));
        }
        p.FillCircle(128, 128, 70, new RadialGradient(128, 128, 70, Color.white.WithAlpha(0.8f), Color.white.WithAlpha(0f)));
        return p.ToTexture("rays");
    });

    /// <summary>
    /// The full name is needed because plain Sprite in an expression here means this method, not
    /// the type.
    /// </summary>
    public static Sprite Sprite(Texture2D texture) => global::Plumfield.Engine.Graphics.Sprite.Create(texture, texture.name);

    /// <summary>Nine-slice sprite of a 128-pixel tile with 32-pixel borders.</summary>
    public static Sprite Sliced(Texture2D texture, float border = 32f) => new(texture, null, new Vector4(border, border, border, border), texture.name);
}
