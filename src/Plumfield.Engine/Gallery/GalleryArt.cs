/*
 * Paints each picture the first time its property is read and keeps it in a static field, so later
 * reads return the same object without painting again. Each getter follows the same path: return
 * the cached picture if there is one, otherwise draw on a temporary Painter, turn the result into
 * a texture and store it. Users share these objects, so a change made to one shows wherever it is
 * used.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Engine.Gallery;

/// <summary>Pictures the gallery paints for itself on the CPU.</summary>
internal static class GalleryArt
{
    private static Sprite? s_plum;
    private static Sprite? s_frame;
    private static Texture2D? s_pattern;

    /// <summary>A plum with a leaf, drawn with gradients, ellipses and strokes.</summary>
    public static Sprite Plum
    {
        get
        {
            if (s_plum is not null)
            {
                return s_plum;
            }
            using var p = new Painter(160, 160);
            // Later shapes cover earlier ones, so the soft shadow comes first and the highlights
            // follow the body. y grows downward: the shadow at 146 lies below the body's centre at
            // 90.
            p.FillEllipse(80, 146, 46, 8, new Color(0.25f, 0.15f, 0.35f, 0.18f));
            p.FillCircle(80, 90, 54, new RadialGradient(new Vector2(64, 70), 70,
                (0f, Color.Hex("#C18BEA")), (0.55f, Color.Hex("#8E5CC4")), (1f, Color.Hex("#5B3590"))));
            p.StrokeArc(80, 90, 40, 200, 250, 5, new Color(1f, 1f, 1f, 0.25f));
            p.FillEllipse(60, 66, 12, 8, new Color(1f, 1f, 1f, 0.55f), -35f);
            p.StrokeLine(80, 40, 86, 18, 6, Color.Hex("#7A5230"));
            p.FillEllipse(104, 26, 22, 10, new LinearGradient(84, 26, 126, 26, Color.Hex("#6FD08C"), Color.Hex("#3FA66A")), -20f);
            p.StrokeLine(88, 30, 120, 20, 2, new Color(1f, 1f, 1f, 0.45f));
            s_plum = Sprite.Create(p.ToTexture("gallery-plum"), "gallery-plum");
            return s_plum;
        }
    }

    /// <summary>A framed tile for nine-slicing: a 20 px corner on each side stays sharp however it is stretched.</summary>
    public static Sprite Frame
    {
        get
        {
            if (s_frame is not null)
            {
                return s_frame;
            }
            using var p = new Painter(64, 64);
            p.FillRoundedRect(0, 0, 64, 64, 18, Color.Hex("#FFC857"));
            // Inset by 6 on each side (6 + 52 + 6 = 64), which leaves a 6 px golden rim.
            p.FillRoundedRect(6, 6, 52, 52, 13, Color.Hex("#FFF4D6"));
            p.FillCircle(12, 12, 3, Color.Hex("#E59A2E"));
            p.FillCircle(52, 12, 3, Color.Hex("#E59A2E"));
            p.FillCircle(12, 52, 3, Color.Hex("#E59A2E"));
            p.FillCircle(52, 52, 3, Color.Hex("#E59A2E"));
            var tex = p.ToTexture("gallery-frame");
            // The 20 px border must take in whatever may not stretch: the corner radius of 18 and
            // the dots, which reach 12 + 3 = 15 px from the edges.
            s_frame = new Sprite(tex, null, new Vector4(20, 20, 20, 20), "gallery-frame");
            return s_frame;
        }
    }

    /// <summary>A diagonal stripe pattern with a gradient, shown by a raw image.</summary>
    public static Texture2D Pattern
    {
        get
        {
            if (s_pattern is not null)
            {
                return s_pattern;
            }
            using var p = new Painter(128, 128);
            p.FillRect(0, 0, 128, 128, new LinearGradient(0, 0, 128, 128, Color.Hex("#5AA9E6"), Color.Hex("#4FBF9F")));
            // Each stripe moves 128 to the right on its way down, so starting at 0 would leave the
            // lower left bare. The one from -96 enters the tile at (0, 96) and leaves at (32,
            // 128).
            for (int i = -128; i < 256; i += 32)
            {
                p.StrokeLine(i, 0, i + 128, 128, 9, new Color(1f, 1f, 1f, 0.28f), LineCap.Butt);
            }
            p.FillStar(64, 64, 5, 34, 15, Color.Hex("#FFF4D6"), -90f, 3f);
            s_pattern = p.ToTexture("gallery-pattern");
            return s_pattern;
        }
    }
}
