/*
 * Paints a 768 x 512 page in bands, going from plain shapes through strokes and effects to text,
 * and returns the painter for the caller to read or save. PainterSheetTests samples fixed
 * coordinates of it, so moving or recolouring a piece can break that test. DrawBear works in a
 * unit box and relies on the caller to set position and size through the transform, which Draw
 * does three times. Each change of transform or clip sits between Save and Restore so that it does
 * not reach the pieces after it.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Painting;

namespace Plumfield.Engine.Tests.Painter;

/// <summary>A picture using most of the painter; drawn by a test and by the benchmark.</summary>
internal static class PainterSheet
{
    /// <summary>
    /// The painter is returned undisposed, since the caller still needs its pixels.
    /// </summary>
    public static Plumfield.Engine.Painting.Painter Draw()
    {
        var p = new Plumfield.Engine.Painting.Painter(768, 512);
        p.Clear(Color.Hex("#FFF7E8"));

        // Row 1: shapes with anti-aliased edges.
        p.FillCircle(50, 50, 36, Color.Hex("#FF8A80"));
        p.FillEllipse(140, 50, 40, 22, Color.Hex("#80D8FF"), 30f);
        // The half-pixel position leaves columns 200 and 260 and rows 14 and 84 half covered,
        // which shows edge blending on a straight shape.
        p.FillRect(200.5f, 14.5f, 60, 70, Color.Hex("#B9F6CA"));
        p.FillRoundedRect(280, 14, 80, 70, new CornerRadii(24, 4, 24, 4), Color.Hex("#FFD180"));
        p.FillStar(420, 50, 5, 38, 17, Color.Hex("#FFD54F"), 0f, 4f);
        p.FillTriangle(new Vector2(480, 86), new Vector2(520, 14), new Vector2(560, 86), Color.Hex("#CE93D8"), 6f);
        p.FillArc(620, 50, 36, -60, 200, Color.Hex("#4DB6AC"));
        p.FillArc(710, 50, 36, 0, 270, Color.Hex("#F06292"), 18);

        // Row 2: strokes.
        p.StrokeLine(20, 120, 100, 180, 8, Color.Hex("#5D4037"));
        p.StrokeLine(30, 180, 110, 120, 2, Color.Hex("#5D4037"), LineCap.Butt);
        p.StrokePolyline([new(130, 180), new(150, 120), new(170, 170), new(190, 125), new(210, 175)], 6, Color.Hex("#3949AB"));
        p.StrokeCircle(260, 150, 30, 6, Color.Hex("#E53935"));
        p.StrokeEllipse(345, 150, 40, 25, 5, Color.Hex("#43A047"), -20f);
        p.StrokeRoundedRect(400, 120, 80, 60, 14, 4, Color.Hex("#FB8C00"));
        p.StrokeArc(530, 140, 30, 20, 160, 6, Color.Hex("#6D4C41"));
        var path = new VectorPath().MoveTo(580, 180).CubicTo(600, 100, 660, 220, 680, 130).QuadTo(720, 100, 750, 170);
        p.StrokePath(path, 5, Color.Hex("#00897B"));
        // Sizes are zero and the colour is clear, so this leaves no mark; it only shows that a
        // degenerate star is accepted.
        p.StrokeStar(720, 150, 5, 0, 0, 0, Color.clear);

        // Row 3: gradients, fill rules, image, clip, layer effects.
        p.FillRoundedRect(20, 210, 120, 80, 16, new LinearGradient(20, 210, 140, 290, Color.Hex("#FF6F00"), Color.Hex("#FFEB3B")));
        // The focus lies 14 px left of and above the centre, which moves the white highlight
        // there. It stays within the radius of 40.
        p.FillCircle(200, 250, 40, new RadialGradient(new Vector2(200, 250), 40, (0f, Color.white), (0.6f, Color.Hex("#64B5F6")), (1f, Color.Hex("#0D47A1"))) { focus = new Vector2(186, 236) });
        // The circle of radius 22 fits inside the star, so its area is enclosed twice and the
        // even-odd rule turns it into a hole.
        var star = new VectorPath().AddStar(300, 250, 5, 42, 24, 0, 3).AddCircle(300, 250, 22);
        p.FillPath(star, Color.Hex("#7E57C2"), FillRule.EvenOdd);
        // The points are joined in an order that makes the outline cross itself. The non-zero rule
        // keeps the middle filled.
        Span<Vector2> pent = [new(360, 290), new(390, 210), new(420, 290), new(350, 240), new(430, 240)];
        p.FillPolygon(pent, Color.Hex("#26A69A"), FillRule.NonZero);
        p.FillRect(440, 210, 80, 80, new LinearGradient(440, 0, 520, 0, Color.Hex("#E91E63").WithAlpha(0f), Color.Hex("#E91E63")));
        p.Save();
        // The clip spans x 540 to 620. The first stripe, at 540 to 545, therefore shows only near
        // y = 250 and is cut at y = 212, and the sheet test samples both places.
        p.ClipCircle(580, 250, 40);
        for (int i = 0; i < 8; i++)
        {
            p.FillRect(540 + i * 10, 210, 5, 80, Color.Hex("#1E88E5"));
        }
        p.Restore();
        // Drawing both circles in one layer gives them a shared outline and shadow around their
        // joint shape, without a line where they overlap.
        p.Layer(l =>
        {
            l.FillCircle(690, 245, 30, Color.Hex("#FFCA28"));
            l.FillCircle(715, 270, 22, Color.Hex("#FFA726"));
        }, 1f, new DropShadow(Color.black.WithAlpha(0.35f), 3, 5, 8), new LayerOutline(Color.white, 4));

        // Row 4: text at several sizes and a badge.
        p.DrawText("Plumfield 12px", 20, 310, 12, Color.Hex("#3E2723"));
        p.DrawText("Merge the animals! 18px", 20, 326, 18, Color.Hex("#3E2723"));
        p.DrawText("Quicksand 28px", 20, 348, 28, Color.Hex("#3E2723"));
        // The gradient runs from y = 385 to 425 in page coordinates, so it has to move along with
        // the text.
        p.DrawText("Big 44", 20, 380, 44, new LinearGradient(0, 385, 0, 425, Color.Hex("#FFB300"), Color.Hex("#E65100")));
        p.FillCircle(330, 360, 34, Color.Hex("#E53935"));
        p.DrawText("12", 330, 360, 36, Color.white, TextAlign.Center, null, TextBaseline.Middle, 3f, Color.Hex("#7F0000"));
        p.Save();
        // The pivot equals the text's centred anchor, so the word turns on the spot. Positive
        // angles are clockwise on screen, so -15 tilts it the other way.
        p.Rotate(-15, 440, 360);
        p.DrawText("Rotated!", 440, 360, 24, Color.Hex("#1A237E"), TextAlign.Center, null, TextBaseline.Middle);
        p.Restore();
        p.DrawText("Right\naligned", 560, 320, 16, Color.Hex("#004D40"), TextAlign.Right);

        // A badge drawn in a unit box, text included.
        p.Save();
        // Translate comes before Scale, so the offset is in page pixels and one unit is 80 px
        // afterwards. The badge of 1 x 0.6 becomes 80 x 48 px, and its text of 0.4 becomes 32 px
        // high.
        p.Translate(470, 420);
        p.Scale(80);
        p.FillRoundedRect(0, 0, 1, 0.6f, 0.3f, new LinearGradient(0, 0, 0, 0.6f, Color.Hex("#66BB6A"), Color.Hex("#2E7D32")));
        p.StrokeRoundedRect(0, 0, 1, 0.6f, 0.3f, 0.05f, Color.white);
        p.DrawText("x3", 0.5f, 0.3f, 0.4f, Color.white, TextAlign.Center, null, TextBaseline.Middle, 0.04f, Color.Hex("#1B5E20"));
        p.Restore();

        // An animal face drawn in a unit box and scaled.
        p.Save();
        p.Translate(580, 300);
        // The same face follows at 180, 72 and 36 px, which shows how its fine details hold up
        // when small.
        p.Scale(180);
        DrawBear(p);
        p.Restore();
        p.Save();
        p.Translate(20, 430);
        p.Scale(72);
        DrawBear(p);
        p.Restore();
        p.Save();
        p.Translate(100, 470);
        p.Scale(36);
        DrawBear(p);
        p.Restore();
        return p;
    }

    /// <summary>A round bear face in the unit box [0, 1] x [0, 1].</summary>
    public static void DrawBear(Plumfield.Engine.Painting.Painter p)
    {
        var fur = Color.Hex("#C68B59");
        var dark = Color.Hex("#8D5A3B");
        var light = Color.Hex("#F3D9B1");
        var ink = Color.Hex("#3B2416");
        // One layer holds the whole face, so the outline and the shadow follow the joint
        // silhouette of head and ears. Order matters inside it: the head covers the lower part of
        // the ears, and the features go on top of the head.
        p.Layer(l =>
        {
            l.FillCircle(0.2f, 0.22f, 0.14f, fur);
            l.FillCircle(0.8f, 0.22f, 0.14f, fur);
            l.FillCircle(0.2f, 0.22f, 0.08f, Color.Hex("#F2B8A0"));
            l.FillCircle(0.8f, 0.22f, 0.08f, Color.Hex("#F2B8A0"));
            l.FillEllipse(0.5f, 0.55f, 0.4f, 0.37f, new RadialGradient(new Vector2(0.5f, 0.5f), 0.45f, fur, dark) { focus = new Vector2(0.42f, 0.4f) });
            l.FillEllipse(0.5f, 0.68f, 0.18f, 0.14f, light);
            l.FillCircle(0.35f, 0.5f, 0.05f, ink);
            l.FillCircle(0.65f, 0.5f, 0.05f, ink);
            // The glints sit 0.015 right of and above the eye centres and must follow the eyes, or
            // the ink would cover them.
            l.FillCircle(0.365f, 0.485f, 0.017f, Color.white);
            l.FillCircle(0.665f, 0.485f, 0.017f, Color.white);
            l.FillEllipse(0.5f, 0.63f, 0.055f, 0.04f, ink);
            // The two arc centres are 0.09 apart, twice the radius, so their circles touch at x =
            // 0.5 and form a two-lobed mouth under the nose.
            l.StrokeArc(0.455f, 0.69f, 0.045f, 20, 160, 0.018f, ink);
            l.StrokeArc(0.545f, 0.69f, 0.045f, 20, 160, 0.018f, ink);
            l.FillCircle(0.24f, 0.66f, 0.06f, Color.Hex("#FF8A80").WithAlpha(0.5f));
            l.FillCircle(0.76f, 0.66f, 0.06f, Color.Hex("#FF8A80").WithAlpha(0.5f));
        }, 1f, new DropShadow(Color.black.WithAlpha(0.3f), 0.0f, 0.03f, 0.04f), new LayerOutline(ink, 0.02f));
    }
}
