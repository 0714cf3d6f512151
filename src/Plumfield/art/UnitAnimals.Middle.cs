/*
 * Paints animal figures, one method for each, by calling the drawing helpers of the AnimalKit it
 * is given. Coordinates fit a square of about 100 units with y growing downwards, and the
 * front-facing heads are centred on x = 50, so a mirrored pair of parts has x values that add up
 * to 100. There is no depth: a later call covers an earlier one, so the order of the lines is the
 * order from back to front and can't be changed freely. Markings are drawn through Inside or
 * InsidePath, whose outline must repeat the numbers of the shape they decorate. The methods share
 * no state, and colours are local to each.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Painting;
using static Plumfield.Art.AnimalKit;

namespace Plumfield.Art;

internal static partial class UnitAnimals
{
    private static void Owl(AnimalKit k)
    {
        var brown = H("#9C6B4C");
        var face = H("#F4E0C2");
        var belly = H("#D9B48E");
        // The perch comes first, so that the body, which reaches down to y = 89, and the feet,
        // painted last, overlap it and the bird seems to sit on it.
        k.Tube([V(14f, 90f), V(86f, 90f)], 4.5f, H("#7A5236"));
        k.EarPointed(31f, 34f, -125f, 15f, 7f, brown);
        k.EarPointed(69f, 34f, -55f, 15f, 7f, brown);
        k.Ellipse(50f, 58f, 29f, 31f, brown);
        // The same ellipse as the body: the belly's lower edge, 75 + 14 = 89, touches the body's
        // bottom, where the belly is the wider of the two and would spill out unclipped.
        k.Inside(50f, 58f, 29f, 31f, () =>
        {
            k.Flat(50f, 75f, 17f, 14f, belly);
            for (int i = 0; i < 3; i++)
            {
                float x = 42f + i * 8f;
                k.p.StrokeArc(x, 70f, 3f, 20f, 160f, 1.1f, Darken(belly, 0.35f));
                // The lower row is shifted 4 to the left, but its last mark 4 to the right: x =
                // 42, 50, 58 above gives 38, 46, 62 below, so the outer marks lie 12 either side
                // of the middle.
                k.p.StrokeArc(x - 4f + (i == 2 ? 8f : 0f), 77f, 3f, 20f, 160f, 1.1f, Darken(belly, 0.35f));
            }
        });
        k.Wing(23f, 66f, 7f, 16f, 15f, Darken(brown, 0.15f));
        k.Wing(77f, 66f, 7f, 16f, -15f, Darken(brown, 0.15f));
        k.Flat(50f, 49f, 26f, 17f, face);
        k.p.FillCircle(39f, 48f, 10f, White);
        k.p.FillCircle(61f, 48f, 10f, White);
        k.p.StrokeCircle(39f, 48f, 10f, 1.2f, Darken(face, 0.3f));
        k.p.StrokeCircle(61f, 48f, 10f, 1.2f, Darken(face, 0.3f));
        // The white discs at 39 and 61 stand 22 apart, the same number as is passed here; change
        // both together or the eyes leave their discs.
        k.Eyes(50f, 48f, 22f, 6f);
        k.BeakDown(50f, 55f, 3.6f, 6f, Orange);
        k.BirdFeet(14f, 87f, Orange);
    }

    private static void Turtle(AnimalKit k)
    {
        var shell = H("#4E9E5E");
        var skin = H("#A9D87E");
        // The two far feet are darker and painted first, so the near feet, the shell and its rim
        // lie over them.
        k.Ellipse(40f, 86f, 6f, 6f, Darken(skin, 0.12f));
        k.Ellipse(74f, 86f, 6f, 6f, Darken(skin, 0.12f));
        k.Polygon([V(84f, 76f), V(94f, 80f), V(84f, 82f)], skin, 1.5f);
        k.Ellipse(30f, 84f, 6.5f, 7f, skin);
        k.Ellipse(64f, 84f, 6.5f, 7f, skin);
        // The neck's ends are hidden by what follows: the shell covers the right one and the head
        // the left one.
        k.Tube([V(26f, 70f), V(38f, 72f)], 11f, skin);
        k.Shape(path => path.MoveTo(24f, 78f).CubicTo(24f, 36f, 88f, 32f, 88f, 78f).Close(), shell, 56f, 58f, 32f, 22f);
        // This path is a copy of the shell's and must change with it. The arch peaks near (56,
        // 45), so the two upper plates, centred at y = 45, lose their tops to the clip.
        k.InsidePath(path => path.MoveTo(24f, 78f).CubicTo(24f, 36f, 88f, 32f, 88f, 78f).Close(), () =>
        {
            var hex = Lighten(shell, 0.3f);
            Hex(k, 56f, 58f, 9f, hex);
            Hex(k, 39f, 67f, 7f, hex);
            Hex(k, 73f, 67f, 7f, hex);
            Hex(k, 46f, 45f, 5.5f, hex);
            Hex(k, 66f, 45f, 5.5f, hex);
        });
        // The rim hides the straight lower edge of the shell at y = 78: it runs from y = 74 to 81
        // and stands out 3 beyond the shell at each end.
        k.p.FillRoundedRect(21f, 74f, 70f, 7f, 3.5f, Shade(56f, 77f, 35f, 4f, H("#E8D48F")));
        k.p.StrokeRoundedRect(21f, 74f, 70f, 7f, 3.5f, Line, Edge(H("#E8D48F")));
        k.Circle(20f, 60f, 13f, skin);
        k.Eyes(20f, 58f, 11f, 3.8f);
        k.Smile(20f, 66f, 2.6f);
        k.Blush(20f, 64f, 18f, 2.6f, 1.8f);
    }

    /// <summary>
    /// The first corner is at angle 0, straight to the right, so the plate has a flat top and
    /// bottom: it is 2r wide and about 1.73r high, or 18 by 15.6 for r = 9. The rounding scales
    /// with r, which keeps small plates in the same shape.
    /// </summary>
    private static void Hex(AnimalKit k, float cx, float cy, float r, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = (60f * i) * MathUtil.Deg2Rad;
            pts[i] = V(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        k.FlatPolygon(pts, c, r * 0.25f);
    }

    private static void Penguin(AnimalKit k)
    {
        var dark = H("#323848");
        // Painted before the body, whose lower edge at y = 90 covers the backs of the feet.
        k.Feet(18f, 89f, Orange, 7f, 4f);
        k.Ellipse(50f, 57f, 28f, 33f, dark);
        k.Inside(50f, 57f, 28f, 33f, () =>
        {
            // Three overlapping ellipses of one colour read as a single patch: the face lobes meet
            // between x = 48 and 52, and reach down to y = 57 while the belly starts at 46. An
            // outline on any of them would show the seams.
            k.Flat(50f, 68f, 19f, 22f, White);
            k.Flat(41f, 45f, 11f, 12f, White);
            k.Flat(59f, 45f, 11f, 12f, White);
        });
        // The wings come after the clipped block, so they may stick out past the body's sides.
        k.Wing(22f, 63f, 6f, 15f, 18f, dark);
        k.Wing(78f, 63f, 6f, 15f, -18f, dark);
        k.Eyes(50f, 44f, 16f, 4.4f);
        k.Blush(50f, 52f, 28f, 3.6f, 2.2f);
        k.BeakDown(50f, 49f, 4f, 5f, Orange);
    }

    private static void Koala(AnimalKit k)
    {
        var grey = H("#A2A7B4");
        // The head spans x = 24 to 76 and is painted later, so it hides the inner half of each ear
        // and only the outer part shows.
        k.EarRound(25f, 36f, 14f, grey, H("#F3EEF3"));
        k.EarRound(75f, 36f, 14f, grey, H("#F3EEF3"));
        k.Body(grey, Lighten(grey, 0.6f), null, 78f, 18f, 12f);
        // Painted between body and head: it lies over the chest, and where it meets the face the
        // head wins.
        k.Ellipse(30f, 68f, 3.5f, 8f, Leaf, 35f);
        k.Ellipse(50f, 50f, 26f, 22f, grey);
        k.Eyes(50f, 47f, 25f, 4.4f);
        k.NoseOval(50f, 55f, 6f, 8f, H("#3B3340"));
        k.Smile(50f, 67f, 2.5f);
        k.Blush(50f, 57f, 38f);
    }

    private static void Otter(AnimalKit k)
    {
        var brown = H("#9A7458");
        var cream = H("#F1DEC4");
        k.Tube([V(60f, 84f), V(82f, 88f), V(92f, 76f)], 6f, brown);
        k.Body(brown, cream, Darken(brown, 0.2f), 76f, 18f, 13f, arms: false);
        // The arms are left out of Body and drawn here, ahead of the shell, so that the shell lies
        // on top of the paws.
        k.Arms(brown, 70f, 16f);
        var shell = H("#FF9FB0");
        // Angles from 180 to 360 run over the top, giving a half disc with its flat edge at y = 78
        // and its peak at 69.5. The fill and the outline below must use the same arc.
        k.p.FillArc(50f, 78f, 8.5f, 180f, 360f, Shade(50f, 74f, 8.5f, 5f, shell));
        k.p.StrokePath(new VectorPath().AddArcSlice(50f, 78f, 8.5f, 180f, 360f), 1.2f, Edge(shell));
        for (int i = -1; i <= 1; i++)
        {
            // The ridges fan out from the middle of the flat edge. The outer ones end about 7.9
            // from it, just inside the radius of 8.5, so they need no clip.
            k.p.StrokeLine(50f, 78f, 50f + i * 4.5f, 71.5f, 0.8f, Edge(shell).WithAlpha(0.7f));
        }
        // Comes after the body and the shell but before the head, which therefore stays clear of
        // it.
        Water(k);
        k.EarRound(28f, 40f, 5f, brown, Darken(brown, 0.25f));
        k.EarRound(72f, 40f, 5f, brown, Darken(brown, 0.25f));
        k.Ellipse(50f, 49f, 25f, 21f, brown);
        k.Inside(50f, 49f, 25f, 21f, () => k.Flat(50f, 58f, 20f, 12f, cream));
        k.Flat(44f, 56f, 7f, 5.5f, Lighten(cream, 0.5f));
        k.Flat(56f, 56f, 7f, 5.5f, Lighten(cream, 0.5f));
        k.Eyes(50f, 45f, 20f, 4.6f);
        k.NoseOval(50f, 52.5f, 3.6f, 2.6f);
        k.CatMouth(50f, 56f, 2.6f);
        k.Whiskers(50f, 55f, 11f, 10f);
        k.Blush(50f, 53f, 34f);
    }

    private static void Beaver(AnimalKit k)
    {
        var brown = H("#8B4F2E");
        var tail = H("#5B3B2A");
        k.Ellipse(75f, 84f, 17f, 7f, tail, -18f);
        // The clip needs the tail's angle as well as its ellipse, hence the -18 passed again at
        // the end.
        k.Inside(75f, 84f, 17f, 7f, () =>
        {
            for (int i = -3; i <= 3; i++)
            {
                // Each step draws a cross centred on y = 84, at x = 60 to 90 in steps of 5, which
                // together make the lattice. The lines run from y = 76 to 92, a little past the
                // tail, and the clip trims them.
                k.p.StrokeLine(75f + i * 5f - 6f, 76f, 75f + i * 5f + 6f, 92f, 0.8f, Lighten(tail, 0.3f));
                k.p.StrokeLine(75f + i * 5f + 6f, 76f, 75f + i * 5f - 6f, 92f, 0.8f, Lighten(tail, 0.3f));
            }
        }, -18f);
        k.Body(brown, Lighten(brown, 0.35f), Darken(brown, 0.25f), 77f, 19f, 13f);
        k.EarRound(30f, 33f, 6f, brown, Darken(brown, 0.25f));
        k.EarRound(70f, 33f, 6f, brown, Darken(brown, 0.25f));
        k.Circle(50f, 49f, 23f, brown);
        k.Flat(50f, 57f, 12f, 8f, H("#DDB78C"));
        k.Eyes(50f, 45f, 18f, 4.6f);
        k.NoseOval(50f, 53f, 4f, 2.8f);
        // Both front teeth are one white block, 8 wide, that the line at x = 50 splits in two.
        k.p.FillRoundedRect(46f, 58.5f, 8f, 7.5f, 1.8f, White);
        k.p.StrokeRoundedRect(46f, 58.5f, 8f, 7.5f, 1.8f, 0.9f, Ink);
        k.p.StrokeLine(50f, 58.5f, 50f, 66f, 0.8f, Ink);
        k.Blush(50f, 55f, 32f);
    }

    private static void Goat(AnimalKit k)
    {
        var cream = H("#F1E9DA");
        var horn = H("#A89A86");
        // The first two points are the foot of the horn and lie within the head's ellipse, painted
        // later, so the join is hidden. The opposite signs bend the pair in mirrored curves.
        k.Horn(V(38f, 34f), V(45f, 30f), V(24f, 12f), -7f, horn);
        k.Horn(V(55f, 30f), V(62f, 34f), V(76f, 12f), 7f, horn);
        k.EarOval(25f, 46f, 10f, 4.5f, 15f, cream, Pink);
        k.EarOval(75f, 46f, 10f, 4.5f, -15f, cream, Pink);
        k.Body(cream, null, H("#8D7B6A"), 78f, 18f, 12f);
        k.p.FillRoundedRect(40f, 66f, 20f, 3.6f, 1.8f, H("#C0533A"));
        k.Circle(50f, 71.5f, 3.6f, Gold);
        k.Ellipse(50f, 47f, 18f, 21f, cream);
        // The beard starts inside the head at y = 64 and hangs to 76, past the chin at 68. It has
        // to follow the bell to fall in front of it, and the muzzle patch then covers its root.
        k.Polygon([V(45f, 64f), V(55f, 64f), V(50f, 76f)], Darken(cream, 0.12f), 2f);
        k.Flat(50f, 58f, 11f, 6.5f, H("#F5D5CF"));
        k.Nostrils(50f, 57f, 5f, 1.1f, 1.5f);
        k.Eyes(50f, 45f, 16f, 4.5f);
        k.Smile(50f, 62.5f, 2.4f);
        k.Blush(50f, 53f, 28f, 3.4f, 2.2f);
    }

    private static void Monkey(AnimalKit k)
    {
        var brown = H("#9A6040");
        var face = H("#F2CFA5");
        k.Tube([V(64f, 84f), V(90f, 88f), V(94f, 62f), V(82f, 60f)], 4.5f, brown);
        k.EarRound(25f, 48f, 9f, brown, face);
        k.EarRound(75f, 48f, 9f, brown, face);
        k.Body(brown, face, Darken(brown, 0.15f), 77f, 17f, 13f, arms: false);
        var banana = H("#FFD84A");
        // Drawn after the body and before the arms, which is why Body is told to leave them out:
        // the paws then close over the fruit.
        k.Shape(path => path.MoveTo(56f, 80f).QuadTo(70f, 80f, 72f, 64f).QuadTo(66f, 74f, 55f, 75f).Close(), banana, 64f, 73f, 9f, 8f);
        // Marks the tip, the point where the two curves of the banana meet; it has to move with
        // them.
        k.p.FillCircle(72f, 64f, 1.2f, H("#6E4A2A"));
        k.Arms(brown, 71f, 17f);
        k.Circle(50f, 47f, 23f, brown);
        // Two eye lobes and a wide muzzle in one colour merge into a single face patch, as the
        // lobes overlap between x = 49 and 51.
        k.Flat(42f, 44f, 9f, 9f, face);
        k.Flat(58f, 44f, 9f, 9f, face);
        k.Flat(50f, 55f, 15f, 10f, face);
        k.Eyes(50f, 45f, 16f, 4.4f);
        k.Nostrils(50f, 53f, 3f, 0.9f, 1.1f, Darken(face, 0.5f));
        k.Smile(50f, 60f, 4f);
        k.Blush(50f, 54f, 30f);
    }

    private static void Panda(AnimalKit k)
    {
        var white = H("#FAFAF7");
        var black = H("#3A3640");
        k.EarRound(29f, 30f, 8.5f, black);
        k.EarRound(71f, 30f, 8.5f, black);
        k.Body(white, null, black, 77f, 19f, 13f, arms: false);
        var bamboo = H("#7BC96F");
        // The stalk goes between the body and the arms, so that the arms hold it. It leans 4 to
        // the right over 34 of height, and the joints below follow: 12 higher up, the second is
        // shifted 1.5 to the right.
        k.Tube([V(68f, 90f), V(72f, 56f)], 4.5f, bamboo);
        k.p.StrokeLine(67.5f, 78f, 72.5f, 78f, 1f, Edge(bamboo));
        k.p.StrokeLine(69f, 66f, 74f, 66f, 1f, Edge(bamboo));
        k.Ellipse(76f, 60f, 5f, 2.4f, bamboo, -30f);
        k.Arms(black, 75f, 19f);
        k.Ellipse(50f, 50f, 25f, 21f, white);
        k.Flat(39f, 50f, 7f, 9f, black, 35f);
        k.Flat(61f, 50f, 7f, 9f, black, -35f);
        // The white ring sets the eyes off from the black patches, on which they would otherwise
        // be hard to see.
        k.EyesRinged(50f, 49f, 21f, 3.4f, White);
        k.NoseOval(50f, 57f, 3.4f, 2.4f, black);
        k.CatMouth(50f, 60f, 2.6f);
        k.Blush(50f, 60f, 38f);
    }

    private static void Kangaroo(AnimalKit k)
    {
        var tan = H("#D99A5E");
        var belly = H("#F3D2A8");
        k.Tube([V(60f, 86f), V(84f, 90f), V(94f, 82f)], 7f, tan);
        k.EarOval(37f, 22f, 6f, 15f, -15f, tan, Pink);
        k.EarOval(63f, 22f, 6f, 15f, 15f, tan, Pink);
        k.Ellipse(37f, 89f, 10f, 4.5f, Darken(tan, 0.15f));
        k.Ellipse(63f, 89f, 10f, 4.5f, Darken(tan, 0.15f));
        // The torso is built by hand here instead of with Body, because the joey and the pouch
        // have to go between the belly and the arms.
        k.Ellipse(50f, 74f, 19f, 16f, tan);
        k.Flat(50f, 77f, 12f, 11f, belly);
        // The joey's head spans y = 68.5 to 81.5. The pouch painted after it starts at 76.5 and
        // hides the chin, while the eyes at 74.5 still look out.
        k.Circle(50f, 75f, 6.5f, tan);
        k.Eyes(50f, 74.5f, 5.5f, 1.7f);
        k.Ellipse(50f, 83f, 12f, 6.5f, belly);
        k.Arms(tan, 69f, 19f);
        k.Ellipse(50f, 46f, 18f, 19f, tan);
        k.Flat(50f, 55f, 10f, 7f, belly);
        k.Eyes(50f, 43f, 16f, 4.4f);
        k.NoseOval(50f, 51.5f, 3.2f, 2.2f);
        k.CatMouth(50f, 55f, 2.4f);
        k.Blush(50f, 52f, 28f, 3.6f, 2.3f);
    }

    private static void Deer(AnimalKit k)
    {
        var brown = H("#C07E4A");
        var antler = H("#E2C28C");
        // The antlers start at y = 32, just inside the head's outline, so the head covers their
        // feet. Each side branch begins close to the bend of its main stem, at y = 20 against 18.
        k.Tube([V(41f, 32f), V(34f, 18f), V(28f, 6f)], 3.6f, antler);
        k.Tube([V(35f, 20f), V(24f, 18f)], 3f, antler);
        k.Tube([V(59f, 32f), V(66f, 18f), V(72f, 6f)], 3.6f, antler);
        k.Tube([V(65f, 20f), V(76f, 18f)], 3f, antler);
        k.EarOval(25f, 42f, 10f, 5f, 25f, brown, Pink);
        k.EarOval(75f, 42f, 10f, 5f, -25f, brown, Pink);
        k.Body(brown, Cream, Darken(brown, 0.2f), 78f, 18f, 12f);
        // The values 78, 18 and 12 repeat those given to Body; change one call and the spots are
        // cut to the wrong outline.
        k.Inside(50f, 78f, 18f, 12f, () =>
        {
            foreach (var s in new[] { V(37f, 73f), V(61f, 71f), V(43f, 82f), V(65f, 81f), V(55f, 68f) })
            {
                k.p.FillCircle(s.X, s.Y, 1.8f, White.WithAlpha(0.9f));
            }
        });
        k.Ellipse(50f, 49f, 20f, 20f, brown);
        k.Flat(50f, 58f, 10f, 7f, Cream);
        k.p.FillCircle(50f, 35f, 1.8f, White.WithAlpha(0.9f));
        k.Eyes(50f, 47f, 17f, 4.8f);
        k.NoseOval(50f, 55f, 3.4f, 2.6f);
        k.Smile(50f, 61f, 2.4f);
        k.Blush(50f, 55f, 30f);
    }

    private static void Wolf(AnimalKit k)
    {
        var grey = H("#7D8AA6");
        var light = H("#E3E7F0");
        k.Ellipse(77f, 76f, 8f, 17f, grey, -55f);
        // The light tip is clipped to the tail, so the ellipse and the angle of -55 both have to
        // match the line above.
        k.Inside(77f, 76f, 8f, 17f, () => k.Flat(90f, 70f, 6f, 6f, light), -55f);
        k.EarPointed(33f, 34f, -106f, 19f, 8f, grey, H("#4E5670"));
        k.EarPointed(67f, 34f, -74f, 19f, 8f, grey, H("#4E5670"));
        k.Body(grey, light, Darken(grey, 0.2f), 78f, 17f, 12f);
        Span<Vector2> head = [V(27f, 38f), V(50f, 29f), V(73f, 38f), V(82f, 55f), V(72f, 58f), V(66f, 67f), V(50f, 71f), V(34f, 67f), V(28f, 58f), V(18f, 55f)];
        k.Polygon(head, grey, 4f);
        // A span can't be captured by a lambda, so this mask isn't clipped like other markings; it
        // stays on the face only because its points lie within the head's outline. Keep them there
        // when reshaping either one.
        Span<Vector2> lower = [V(25f, 56f), V(37f, 51f), V(50f, 55f), V(63f, 51f), V(75f, 56f), V(66f, 65f), V(50f, 70f), V(34f, 65f)];
        k.FlatPolygon(lower, light, 3f);
        k.FlatPolygon([V(47f, 34f), V(53f, 34f), V(50f, 42f)], light, 1f);
        k.Eyes(50f, 46f, 20f, 4.6f);
        k.NoseOval(50f, 56f, 4f, 3f);
        k.CatMouth(50f, 59.5f, 2.8f);
        k.Blush(50f, 55f, 36f);
    }

    private static void Zebra(AnimalKit k)
    {
        var w = H("#FAFAFA");
        var black = H("#2E2A33");
        k.EarPointed(36f, 31f, -112f, 15f, 6f, w, Pink);
        k.EarPointed(64f, 31f, -68f, 15f, 6f, w, Pink);
        k.Body(w, null, black, 78f, 18f, 12f);
        k.Inside(50f, 78f, 18f, 12f, () =>
        {
            for (int i = -2; i <= 2; i++)
            {
                // The body stripes draw together towards the bottom and drift 2 to the right: the
                // outer ones run from x = 35 to 40 and from 65 to 64. They start at y = 64, above
                // the body's top at 66, so the clip ends them on the outline.
                k.Stripe(V(50f + i * 7.5f, 64f), V(50f + i * 6f + 2f, 82f), 3.6f, black);
            }
        });
        k.Ellipse(50f, 48f, 19f, 22f, w);
        k.Inside(50f, 48f, 19f, 22f, () =>
        {
            k.Stripe(V(50f, 26f), V(50f, 36f), 5f, black);
            k.Stripe(V(40f, 28f), V(44f, 36f), 4f, black);
            k.Stripe(V(60f, 28f), V(56f, 36f), 4f, black);
            // The side stripes start at x = 30 and 70, outside the head at this height, so that
            // after clipping they run right up to its edge.
            k.Stripe(V(30f, 40f), V(38f, 42f), 3.6f, black);
            k.Stripe(V(70f, 40f), V(62f, 42f), 3.6f, black);
            k.Stripe(V(30f, 52f), V(38f, 52f), 3.6f, black);
            k.Stripe(V(70f, 52f), V(62f, 52f), 3.6f, black);
        });
        // The mane's base at y = 30 lies inside the head, whose top is at 26, so it has to be
        // painted after the head to show as a fringe.
        k.Polygon([V(43f, 30f), V(45f, 19f), V(49f, 26f), V(52f, 17f), V(55f, 26f), V(58f, 20f), V(58f, 30f)], black, 1.5f);
        k.Ellipse(50f, 62f, 13f, 8.5f, H("#6E6670"));
        k.Nostrils(50f, 61f, 8f, 1.3f, 1.8f, H("#3A343C"));
        k.Eyes(50f, 46f, 17f, 4.6f);
        // The mouth falls on the dark muzzle, so it is given a lightened tint of the muzzle's own
        // colour.
        k.Smile(50f, 67f, 2.4f, Lighten(H("#6E6670"), 0.6f), 1.2f);
        k.Blush(50f, 54f, 30f);
    }

    private static void Cow(AnimalKit k)
    {
        var w = H("#FFFFFF");
        var black = H("#35303A");
        var horn = H("#F3E4C2");
        k.Horn(V(32f, 36f), V(38f, 31f), V(24f, 20f), -3f, horn);
        k.Horn(V(62f, 31f), V(68f, 36f), V(76f, 20f), 3f, horn);
        k.EarOval(24f, 43f, 10f, 5f, 20f, w, Pink);
        k.EarOval(76f, 43f, 10f, 5f, -20f, w, Pink);
        k.Body(w, null, H("#5A5058"), 78f, 19f, 12f);
        k.Inside(50f, 78f, 19f, 12f, () =>
        {
            k.Flat(38f, 74f, 7f, 5f, black, 20f);
            k.Flat(63f, 82f, 6f, 4f, black);
            k.Flat(66f, 69f, 4f, 3f, black);
        });
        // The bell spans y = 64.5 to 72.5; the muzzle, which reaches 66, is painted later and
        // covers its top, so it seems to hang under the chin.
        k.Circle(50f, 68.5f, 4f, Gold);
        k.Ellipse(50f, 46f, 22f, 19f, w);
        k.Inside(50f, 46f, 22f, 19f, () =>
        {
            // This patch reaches over the head's edge on purpose of the clip, which cuts it along
            // the outline; both ellipses must stay equal to the head's.
            k.Flat(64f, 35f, 9f, 7f, black, 20f);
            k.Flat(33f, 40f, 5f, 4f, black);
        });
        k.Ellipse(50f, 57f, 15f, 9f, H("#F6B6C3"));
        k.Nostrils(50f, 56f, 9f, 1.8f, 2.4f);
        k.Eyes(50f, 43f, 18f, 4.6f);
        k.Smile(50f, 63f, 2.4f);
        k.Blush(50f, 50f, 34f, 3.6f, 2.2f);
    }

    private static void Horse(AnimalKit k)
    {
        var chestnut = H("#B8703F");
        var mane = H("#5A3424");
        // The mane falls on one side only. Body and head are painted over it, leaving the part
        // beyond the head's right edge at x = 68 in view.
        k.Tube([V(60f, 28f), V(74f, 42f), V(68f, 68f)], 9f, mane);
        k.EarPointed(38f, 31f, -104f, 13f, 5.5f, chestnut, Pink);
        k.EarPointed(62f, 31f, -76f, 13f, 5.5f, chestnut, Pink);
        k.Body(chestnut, null, H("#4A2E22"), 79f, 18f, 11f);
        k.Ellipse(50f, 49f, 18f, 23f, chestnut);
        k.FlatPolygon([V(47f, 33f), V(53f, 33f), V(52f, 54f), V(48f, 54f)], White, 2f);
        k.Ellipse(50f, 64f, 12f, 8f, Lighten(chestnut, 0.3f));
        k.Nostrils(50f, 64f, 7f, 1.3f, 1.8f, Darken(chestnut, 0.5f));
        // The forelock follows the blaze, since its lower point at y = 37 has to cover the blaze's
        // top edge at 33.
        k.Polygon([V(41f, 32f), V(46f, 22f), V(50f, 27f), V(55f, 22f), V(59f, 32f), V(50f, 37f)], mane, 2f);
        k.Eyes(50f, 46f, 19f, 4.6f);
        k.Smile(50f, 69.5f, 2.2f);
        k.Blush(50f, 54f, 30f);
    }
}
