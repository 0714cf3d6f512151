/*
 * Draws the animals for unit ids 30 to 44, Camel to BlueWhale, by stacking shapes in a 100 by 100
 * box where y grows downward. The animal methods are reached through the delegates in All and keep
 * no state between calls. Shapes are painted in call order, so a later one covers an earlier one
 * and the order of lines is the depth order: tails, ears and far legs come early, faces late. Orca
 * and BlueWhale call Water before their own shapes, and Leopard calls Rosette for its coat. Tints
 * are derived from a few base colours, so changing one recolours its dependent parts.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using static Plumfield.Art.AnimalKit;

namespace Plumfield.Art;

internal static partial class UnitAnimals
{
    /// <summary>
    /// Side view facing right. The far legs at x = 30 and 60 are dark and painted before the body,
    /// the near legs at 24 and 54 after it, which gives the depth. The humps rise to y = 54 - 12 =
    /// 42 while the body's top is 67 - 14 = 53, so the body ellipse hides their lower part and
    /// leaves two mounds.
    /// </summary>
    private static void Camel(AnimalKit k)
    {
        var sand = H("#E0B47A");
        var dark = Darken(sand, 0.2f);
        k.Tube([V(30f, 74f), V(30f, 88f)], 6f, dark);
        k.Tube([V(60f, 74f), V(60f, 88f)], 6f, dark);
        k.Tube([V(18f, 64f), V(10f, 76f)], 2.6f, sand);
        k.Circle(33f, 54f, 12f, sand);
        k.Circle(55f, 54f, 12f, sand);
        k.Tube([V(64f, 70f), V(76f, 56f), V(74f, 38f)], 12f, sand);
        k.Ellipse(44f, 67f, 28f, 14f, sand);
        k.Flat(44f, 74f, 18f, 5f, Lighten(sand, 0.3f));
        k.Tube([V(24f, 76f), V(24f, 89f)], 6.5f, sand);
        k.Tube([V(54f, 76f), V(54f, 89f)], 6.5f, sand);
        k.Ellipse(24f, 90f, 4.5f, 2.4f, dark);
        k.Ellipse(54f, 90f, 4.5f, 2.4f, dark);
        k.EarOval(66f, 26f, 3.4f, 5.5f, -30f, sand, Pink);
        k.Ellipse(74f, 34f, 14f, 12f, sand);
        k.Ellipse(84f, 40f, 9f, 7f, Lighten(sand, 0.3f));
        k.Nostrils(87f, 38.5f, 5f, 0.9f, 1.3f, Darken(sand, 0.55f));
        k.Cloud([new(70f, 23f, 3.8f), new(74.5f, 22f, 3.8f), new(78.5f, 24f, 3.2f)], Darken(sand, 0.25f));
        k.Eyes(74f, 33f, 11f, 3.8f);
        // Upper eyelids. The third argument of Eyes is the full distance between the eyes, so they
        // sit at 74 - 5.5 = 68.5 and 74 + 5.5 = 79.5, the centres used here. With y down, 200 to
        // 340 degrees is the upper arc, and radius 4.2 keeps it just outside the 3.8 eye. Move the
        // eyes and both lids must follow.
        k.p.StrokeArc(68.5f, 33f, 4.2f, 200f, 340f, 1.2f, Darken(sand, 0.5f));
        k.p.StrokeArc(79.5f, 33f, 4.2f, 200f, 340f, 1.2f, Darken(sand, 0.5f));
        k.Smile(84f, 46f, 2.2f);
        k.Blush(75f, 40f, 20f, 2.8f, 1.8f);
    }

    /// <summary>
    /// Profile facing right on one straight leg, with the second leg bent under the body. The neck
    /// comes before body and head so that both hide its ends, the lower at (42, 64) and the upper
    /// at (42, 26).
    /// </summary>
    private static void Flamingo(AnimalKit k)
    {
        var pink = H("#FF8FB3");
        var leg = Darken(pink, 0.15f);
        k.Tube([V(54f, 74f), V(54f, 91f)], 2.6f, leg);
        k.Tube([V(60f, 74f), V(70f, 80f), V(58f, 84f)], 2.6f, leg);
        k.Ellipse(54f, 91f, 5f, 2f, leg);
        k.Tube([V(42f, 64f), V(26f, 50f), V(44f, 40f), V(42f, 26f)], 6.5f, pink);
        k.Ellipse(58f, 65f, 21f, 13f, pink, -12f);
        k.Ellipse(63f, 63f, 13f, 8f, Darken(pink, 0.1f), -18f);
        k.p.StrokeArc(66f, 62f, 5f, 30f, 150f, 1f, Edge(pink));
        k.Circle(44f, 23f, 9.5f, pink);
        k.Polygon([V(50f, 20f), V(61f, 23f), V(60f, 31f), V(53f, 26f)], White, 1.8f);
        // The dark tip follows the beak's right edge, so it has to come after the white beak and
        // be moved with it.
        k.FlatPolygon([V(59.4f, 26f), V(61f, 23.6f), V(60.2f, 30.5f), V(57f, 28.6f)], Ink, 0.8f);
        k.Eye(44f, 21f, 3.4f);
        // A spacing of 0.1 puts the two cheeks at 41.95 and 42.05, so they read as one, which
        // suits a profile with a single Eye.
        k.Blush(42f, 27f, 0.1f, 3f, 1.8f);
    }

    /// <summary>
    /// Front view. The fan is painted first, then feet, body, crest and head over it, so the
    /// feathers can run in behind the body without being trimmed.
    /// </summary>
    private static void Peacock(AnimalKit k)
    {
        var blue = H("#2E7BD6");
        var green = H("#3FAE7A");
        for (int i = 0; i < 7; i++)
        {
            // Seven feathers spread around (50, 60): -170 degrees at i = 0, -90.2 at i = 3 and
            // -10.4 at i = 6. With y down, negative angles lie above the centre, so i = 3 lands
            // near (49.9, 31), the top of the fan.
            float a = (-170f + i * 26.6f) * MathUtil.Deg2Rad;
            float x = 50f + MathF.Cos(a) * 29f, y = 60f + MathF.Sin(a) * 29f;
            // A feather's long axis is vertical at rotation 0, so adding 90 to the polar angle
            // turns it to point outward: -90.2 becomes -0.2, almost upright. This value stays in
            // degrees for Ellipse, while a is in radians for MathF.
            float rot = -170f + i * 26.6f + 90f;
            k.Ellipse(x, y, 9f, 15f, green, rot);
            // The three discs of the eye spot share a centre 4 units farther out than the
            // feather's, 33 from the middle of the fan. They must go from large to small (5, 3.4,
            // 1.8), or the bigger disc would cover the others.
            k.p.FillCircle(x + MathF.Cos(a) * 4f, y + MathF.Sin(a) * 4f, 5f, Gold);
            k.p.FillCircle(x + MathF.Cos(a) * 4f, y + MathF.Sin(a) * 4f, 3.4f, H("#1E9E92"));
            k.p.FillCircle(x + MathF.Cos(a) * 4f, y + MathF.Sin(a) * 4f, 1.8f, H("#1C3A7A"));
        }
        k.BirdFeet(12f, 90f, H("#9A8E86"));
        k.Ellipse(50f, 72f, 14f, 16f, blue);
        k.Flat(50f, 76f, 7f, 9f, Lighten(blue, 0.3f));
        k.Wing(38f, 72f, 5f, 11f, 20f, H("#2563B0"));
        k.Wing(62f, 72f, 5f, 11f, -20f, H("#2563B0"));
        k.Tube([V(50f, 28f), V(44f, 18f)], 1f, H("#1C3A7A"));
        k.Tube([V(50f, 28f), V(50f, 16f)], 1f, H("#1C3A7A"));
        k.Tube([V(50f, 28f), V(56f, 18f)], 1f, H("#1C3A7A"));
        k.Circle(44f, 17f, 2.4f, blue);
        k.Circle(50f, 15f, 2.4f, blue);
        k.Circle(56f, 17f, 2.4f, blue);
        k.Circle(50f, 42f, 13f, blue);
        k.Flat(43f, 40f, 3f, 2f, White.WithAlpha(0.85f), -20f);
        k.Flat(57f, 40f, 3f, 2f, White.WithAlpha(0.85f), 20f);
        k.Eyes(50f, 42f, 11f, 3.6f);
        k.Blush(50f, 48f, 18f, 2.8f, 1.8f);
        k.BeakDown(50f, 46f, 2.8f, 4.2f, H("#F5C16C"));
    }

    /// <summary>
    /// Side view facing left. The darker far feet come before tail and body, the near feet and the
    /// snout after them, so the body sits between both pairs.
    /// </summary>
    private static void Crocodile(AnimalKit k)
    {
        var g = H("#5FA34B");
        var belly = H("#CDE59A");
        k.Ellipse(40f, 84f, 6f, 6f, Darken(g, 0.15f));
        k.Ellipse(74f, 84f, 6f, 6f, Darken(g, 0.15f));
        // The tail's root runs in to x = 60, well inside the body, whose right edge is at 58 + 22
        // = 80, so the body painted next hides the join. The four numbers after the colour are a
        // rough centre and radii of the path and have to follow it if it moves.
        k.Shape(path => path.MoveTo(60f, 62f).CubicTo(80f, 60f, 92f, 66f, 96f, 54f).CubicTo(96f, 72f, 84f, 82f, 62f, 82f).Close(), g, 80f, 68f, 16f, 12f);
        k.Ellipse(58f, 72f, 22f, 12f, g);
        k.Inside(58f, 72f, 22f, 12f, () => k.Flat(58f, 82f, 18f, 6f, belly));
        // Back ridges 8 wide with a step of 9, so neighbours stay 1 unit apart: the bases run 46
        // to 54, 55 to 63, 64 to 72 and 73 to 81.
        for (int i = 0; i < 4; i++)
        {
            k.Polygon([V(46f + i * 9f, 62f), V(50f + i * 9f, 56f), V(54f + i * 9f, 62f)], Darken(g, 0.12f), 1.5f);
        }
        k.Ellipse(32f, 84f, 6.5f, 6.5f, g);
        k.Ellipse(66f, 84f, 6.5f, 6.5f, g);
        k.Shape(path => path.AddRoundedRect(6f, 56f, 40f, 17f, 8.5f), g, 26f, 64f, 20f, 9f);
        k.Flat(24f, 70.5f, 18f, 2.4f, belly);
        // Five teeth whose step equals their width of 6, so they join into one zigzag from x = 12
        // to 42.
        for (int i = 0; i < 5; i++)
        {
            k.FlatPolygon([V(12f + i * 6f, 70f), V(15f + i * 6f, 74.5f), V(18f + i * 6f, 70f)], White, 0.8f);
        }
        // Painted after the teeth: at width 1.2 the jaw line covers y = 68.9 to 70.1 and so hides
        // their upper edges at 70.
        k.p.StrokeLine(9f, 69.5f, 42f, 69.5f, 1.2f, Edge(g));
        k.Circle(30f, 51f, 7f, g);
        k.Circle(42f, 51f, 7f, g);
        k.p.FillCircle(30f, 51f, 5f, White);
        k.p.FillCircle(42f, 51f, 5f, White);
        // A spacing of 12 around x = 36 puts the eyes at 30 and 42, over the white discs; bulges,
        // whites and eyes must move together.
        k.Eyes(36f, 51.5f, 12f, 3.6f);
        k.Nostrils(10f, 59f, 3f, 0.8f, 0.8f, Darken(g, 0.5f));
        k.Blush(28f, 64f, 16f, 3f, 1.8f);
        k.p.StrokeArc(40f, 64f, 4f, 20f, 120f, 1.2f, Edge(g));
    }

    /// <summary>
    /// Front view mirrored about x = 50: the x values of paired arms, hands and ears add up to 100,
    /// and the arms tilt by opposite signs.
    /// </summary>
    private static void Gorilla(AnimalKit k)
    {
        var dark = H("#4B4652");
        var face = H("#9A909C");
        k.Feet(24f, 90f, dark, 7f, 4f);
        k.Ellipse(50f, 74f, 22f, 17f, dark);
        k.Flat(50f, 73f, 13f, 10f, Lighten(dark, 0.22f));
        k.Ellipse(24f, 76f, 9f, 15f, dark, 12f);
        k.Ellipse(76f, 76f, 9f, 15f, dark, -12f);
        k.Ellipse(22f, 88f, 7f, 4f, Lighten(dark, 0.15f));
        k.Ellipse(78f, 88f, 7f, 4f, Lighten(dark, 0.15f));
        k.EarRound(29f, 46f, 5f, dark, face);
        k.EarRound(71f, 46f, 5f, dark, face);
        // The top of the skull goes behind the head: it reaches y = 31 - 8 = 23 against the head's
        // 44 - 19 = 25, so just a low crest shows.
        k.Ellipse(50f, 31f, 11f, 8f, dark);
        k.Ellipse(50f, 44f, 21f, 19f, dark);
        k.Flat(50f, 50f, 15f, 12f, face);
        k.Flat(50f, 41f, 15f, 5f, Darken(face, 0.15f));
        k.Eyes(50f, 45f, 12f, 3.8f);
        k.Nostrils(50f, 52f, 4f, 1.4f, 1.2f, Darken(face, 0.55f));
        k.Smile(50f, 58f, 3.2f);
        k.Blush(50f, 52f, 24f, 3f, 2f);
    }

    private static void Bear(AnimalKit k)
    {
        var brown = H("#A06B45");
        var muzzle = H("#E8C9A0");
        k.EarRound(29f, 29f, 8.5f, brown, muzzle);
        k.EarRound(71f, 29f, 8.5f, brown, muzzle);
        // arms: false keeps the arms out of Body so that Arms can paint them after the honey pot.
        // Painted here, they would end up behind the pot instead of holding it.
        k.Body(brown, muzzle, Darken(brown, 0.12f), 77f, 20f, 14f, arms: false);
        var honey = H("#F5B82E");
        k.Ellipse(50f, 76f, 8.5f, 7.5f, H("#D98E3B"));
        k.p.FillRoundedRect(43f, 68f, 14f, 3.5f, 1.7f, H("#B9702A"));
        k.Ellipse(50f, 68f, 6f, 2.2f, honey);
        k.Arms(brown, 73f, 18f);
        k.Circle(50f, 47f, 24f, brown);
        k.Ellipse(50f, 55f, 11f, 8.5f, muzzle);
        k.Eyes(50f, 44f, 20f, 4.8f);
        k.NoseOval(50f, 52f, 4.2f, 3f);
        k.CatMouth(50f, 56.5f, 2.8f);
        k.Blush(50f, 54f, 34f);
    }

    /// <summary>
    /// The tail goes in before the body, which hides its root. The mane goes over the body but
    /// under ears and head, so the face sits inside a full ring.
    /// </summary>
    private static void Lion(AnimalKit k)
    {
        var gold = H("#F5BE4F");
        var mane = H("#C8692B");
        k.Tube([V(64f, 84f), V(86f, 88f), V(88f, 70f)], 3.5f, gold);
        k.Ellipse(88f, 67f, 4f, 5.5f, mane);
        k.Body(gold, Lighten(gold, 0.5f), Darken(gold, 0.1f), 78f, 18f, 12f);
        // Fill and outline are two calls with the same centre, point count, radii, rotation and
        // rounding. Change one alone and the outline leaves the edge of the fill.
        k.p.FillStar(50f, 46f, 14, 35f, 28f, Shade(50f, 46f, 34f, 34f, mane), 0f, 5f);
        k.p.StrokeStar(50f, 46f, 14, 35f, 28f, Line, Edge(mane), 0f, 5f);
        // Fourteen points are 360 / 14 = 25.7 degrees apart, so a turn of 12.8 puts the tips of
        // this lighter star between those of the outer one.
        k.p.FillStar(50f, 46f, 14, 29f, 24f, Lighten(mane, 0.15f), 12.8f, 4f);
        k.EarRound(33f, 31f, 6f, gold, Darken(gold, 0.18f));
        k.EarRound(67f, 31f, 6f, gold, Darken(gold, 0.18f));
        k.Circle(50f, 47f, 20f, gold);
        k.Flat(50f, 55f, 10f, 7f, Lighten(gold, 0.6f));
        k.Eyes(50f, 44f, 17f, 4.6f);
        k.NoseTri(50f, 52f, 3f, H("#8A4A32"));
        k.CatMouth(50f, 55.5f, 3f);
        k.Blush(50f, 53f, 30f);
    }

    private static void Tiger(AnimalKit k)
    {
        var o = H("#F5902F");
        var w = H("#FFF5EA");
        var black = H("#2E2430");
        k.Tube([V(64f, 84f), V(88f, 88f), V(88f, 64f)], 5f, o);
        k.Circle(88f, 63f, 3f, black);
        k.EarRound(30f, 31f, 7f, o, w);
        k.EarRound(70f, 31f, 7f, o, w);
        k.Body(o, w, o, 78f, 18f, 12f);
        // The ellipse repeats the Body call above (y 78, radii 18 and 12, with x at the box
        // centre), so the stripes end at the body's edge. Resize the body and this has to change
        // too.
        k.Inside(50f, 78f, 18f, 12f, () =>
        {
            k.Stripe(V(30f, 74f), V(40f, 76f), 4f, black);
            k.Stripe(V(70f, 74f), V(60f, 76f), 4f, black);
            k.Stripe(V(31f, 82f), V(39f, 83f), 3.4f, black);
            k.Stripe(V(69f, 82f), V(61f, 83f), 3.4f, black);
        });
        k.Ellipse(50f, 49f, 25f, 21f, o);
        // The cheek stripes begin beyond the head, which spans x = 25 to 75: the one from x = 24
        // is cut at the edge and seems to wrap around it. The face is painted after this block so
        // that no stripe crosses it.
        k.Inside(50f, 49f, 25f, 21f, () =>
        {
            k.Flat(50f, 60f, 15f, 9f, w);
            k.Stripe(V(50f, 28f), V(50f, 38f), 5f, black);
            k.Stripe(V(42f, 29f), V(44f, 35f), 3.6f, black);
            k.Stripe(V(58f, 29f), V(56f, 35f), 3.6f, black);
            k.Stripe(V(24f, 44f), V(34f, 46f), 4f, black);
            k.Stripe(V(76f, 44f), V(66f, 46f), 4f, black);
            k.Stripe(V(25f, 53f), V(33f, 53f), 3.4f, black);
            k.Stripe(V(75f, 53f), V(67f, 53f), 3.4f, black);
        });
        k.Eyes(50f, 46f, 20f, 4.8f);
        k.NoseTri(50f, 53.5f, 3f, H("#E2747F"));
        k.CatMouth(50f, 57f, 3f);
        k.Whiskers(50f, 57f, 11f, 9f);
        k.Blush(50f, 55f, 36f);
    }

    private static void Leopard(AnimalKit k)
    {
        var y = H("#F6D07A");
        var spot = H("#5A3A28");
        k.Tube([V(64f, 84f), V(88f, 88f), V(90f, 66f), V(82f, 58f)], 5f, y);
        // The spots are placed by hand along the tail tube above, so its path and these points
        // must change together.
        foreach (var s in new[] { V(76f, 87.5f), V(87f, 80f), V(89.5f, 70f), V(85f, 61f) })
        {
            k.p.FillCircle(s.X, s.Y, 1.5f, spot);
        }
        k.EarRound(31f, 31f, 6.5f, y, Cream);
        k.EarRound(69f, 31f, 6.5f, y, Cream);
        k.Body(y, Cream, y, 78f, 18f, 12f);
        k.Inside(50f, 78f, 18f, 12f, () =>
        {
            Rosette(k, 36f, 73f, spot);
            Rosette(k, 64f, 72f, spot);
            Rosette(k, 61f, 84f, spot);
            Rosette(k, 38f, 84f, spot);
            Rosette(k, 50f, 88f, spot);
        });
        k.Ellipse(50f, 49f, 24f, 20f, y);
        // The clip matters for the outer rosettes. The one at x = 29 has dots centred 2.45 to its
        // left with radius 1.4, so it reaches x = 25.15, while the head's edge is at 50 - 24 = 26.
        k.Inside(50f, 49f, 24f, 20f, () =>
        {
            k.Flat(50f, 58f, 12f, 8f, Cream);
            k.p.FillCircle(50f, 33f, 1.8f, spot);
            k.p.FillCircle(44f, 35f, 1.6f, spot);
            k.p.FillCircle(56f, 35f, 1.6f, spot);
            k.p.FillCircle(47f, 38.5f, 1.3f, spot);
            k.p.FillCircle(53f, 38.5f, 1.3f, spot);
            Rosette(k, 29f, 50f, spot);
            Rosette(k, 71f, 50f, spot);
            Rosette(k, 33f, 38f, spot);
            Rosette(k, 67f, 38f, spot);
        });
        k.Eyes(50f, 46f, 19f, 4.8f);
        k.NoseTri(50f, 53.5f, 2.8f, H("#D9737E"));
        k.CatMouth(50f, 57f, 3f);
        k.Whiskers(50f, 56.5f, 10f, 9f);
        k.Blush(50f, 55f, 34f);
    }

    /// <summary>
    /// Paints one coat marking, a disc with four dots around it, reaching at most 3.2 + 1.4 = 4.6
    /// from (x, y). It sets no clip itself; Leopard calls it within Inside, which trims it at the
    /// edge of body or head.
    /// </summary>
    private static void Rosette(AnimalKit k, float x, float y, Color c)
    {
        k.p.FillCircle(x, y, 2.6f, Darken(H("#E0A550"), 0f));
        for (int i = 0; i < 4; i++)
        {
            // The dots sit at -20, 60, 140 and 220 degrees. Steps of 80 rather than 90 leave a gap
            // of 120 between the last and the first, so the ring looks broken.
            float a = (i * 80f - 20f) * MathUtil.Deg2Rad;
            k.p.FillCircle(x + MathF.Cos(a) * 3.2f, y + MathF.Sin(a) * 3.2f, 1.4f, c);
        }
    }

    private static void Rhino(AnimalKit k)
    {
        var grey = H("#A9A096");
        var horn = H("#EDE2CC");
        k.EarOval(31f, 32f, 5f, 8.5f, -25f, grey, Pink);
        k.EarOval(69f, 32f, 5f, 8.5f, 25f, grey, Pink);
        k.Body(grey, null, Darken(grey, 0.2f), 78f, 21f, 13f);
        k.Ellipse(50f, 49f, 23f, 19f, grey);
        k.Ellipse(50f, 60f, 16f, 10f, Lighten(grey, 0.12f));
        k.Horn(V(46f, 42f), V(54f, 42f), V(50f, 33f), 0f, horn);
        // The large horn follows the small one because it rises from y = 56 to 30 and passes in
        // front of the small horn's base at 42.
        k.Horn(V(43f, 56f), V(57f, 56f), V(51f, 30f), 3f, horn);
        k.Nostrils(50f, 62f, 10f, 1.3f, 1.8f, Darken(grey, 0.5f));
        // The wide spacing of 29 puts the eyes at 35.5 and 64.5, so with radius 4.2 they stay
        // clear of the large horn's base, x = 43 to 57.
        k.Eyes(50f, 47f, 29f, 4.2f);
        k.Smile(50f, 67f, 2.6f);
        k.Blush(50f, 56f, 40f);
    }

    /// <summary>
    /// The muzzle, 26 in half-width, is painted over a head of only 19, and that overlap makes the
    /// heavy jaw. Nostrils, mouth and teeth are placed on the muzzle, the eyes on the head above
    /// it.
    /// </summary>
    private static void Hippo(AnimalKit k)
    {
        var lilac = H("#B79CD2");
        k.EarRound(33f, 28f, 5f, lilac, Pink);
        k.EarRound(67f, 28f, 5f, lilac, Pink);
        k.Body(lilac, Lighten(lilac, 0.4f), Darken(lilac, 0.12f), 79f, 21f, 11f);
        k.Ellipse(50f, 42f, 19f, 15f, lilac);
        k.Ellipse(50f, 58f, 26f, 15f, Lighten(lilac, 0.15f));
        k.Nostrils(50f, 52f, 16f, 2.2f, 2.8f, Darken(lilac, 0.45f));
        k.p.StrokeArc(50f, 58f, 12f, 30f, 150f, 1.5f, Darken(lilac, 0.55f));
        // The teeth follow the mouth line and end at y = 67.5. At a tooth's middle, x = 43, the
        // arc lies at 58 + sqrt(144 - 49) = 67.7, so their lower ends meet the curve.
        k.p.FillRoundedRect(41f, 63f, 4f, 4.5f, 1f, White);
        k.p.FillRoundedRect(55f, 63f, 4f, 4.5f, 1f, White);
        k.Eyes(50f, 37f, 18f, 4.2f);
        k.Blush(50f, 60f, 42f);
    }

    private static void Giraffe(AnimalKit k)
    {
        var y = H("#F7C948");
        var patch = H("#C9782E");
        k.Tube([V(42f, 80f), V(42f, 90f)], 5f, y);
        k.Tube([V(58f, 80f), V(58f, 90f)], 5f, y);
        k.Ellipse(42f, 91f, 3.6f, 1.8f, H("#6E4A2A"));
        k.Ellipse(58f, 91f, 3.6f, 1.8f, H("#6E4A2A"));
        // The neck runs from y = 78 to 36, and the body (top at 71) and head (bottom at 40) are
        // painted later to hide both ends.
        k.Tube([V(50f, 78f), V(50f, 36f)], 16f, y);
        // The neck is a straight tube, so its patches are clipped to a rectangle rather than
        // through Inside. The range x = 42.8 to 57.2 lies 0.8 within the 16 wide tube on both
        // sides; the patch at x = 56 would reach 58 and is cut at 57.2. Save and Restore must stay
        // paired, or the clip would also cut what is painted afterwards.
        k.p.Save();
        k.p.ClipRect(42.8f, 34f, 14.4f, 44f);
        k.Flat(46f, 46f, 3.6f, 3f, patch);
        k.Flat(54f, 56f, 3.6f, 3f, patch);
        k.Flat(46f, 66f, 3.4f, 3f, patch);
        k.Flat(56f, 44f, 2f, 2.6f, patch);
        k.p.Restore();
        k.Ellipse(50f, 80f, 18f, 9f, y);
        k.Inside(50f, 80f, 18f, 9f, () =>
        {
            k.Flat(40f, 78f, 4f, 3f, patch);
            k.Flat(60f, 79f, 4f, 3f, patch);
            k.Flat(50f, 85f, 3.5f, 2.4f, patch);
        });
        k.Tube([V(43f, 20f), V(41f, 9f)], 3f, y);
        k.Tube([V(57f, 20f), V(59f, 9f)], 3f, y);
        k.Circle(41f, 8.5f, 3f, patch);
        k.Circle(59f, 8.5f, 3f, patch);
        k.EarOval(31f, 23f, 7f, 3.6f, 20f, y, Pink);
        k.EarOval(69f, 23f, 7f, 3.6f, -20f, y, Pink);
        k.Ellipse(50f, 27f, 14f, 13f, y);
        k.Flat(58f, 20f, 3f, 2.5f, patch);
        k.Ellipse(50f, 35f, 9f, 6f, Lighten(y, 0.45f));
        k.Nostrils(50f, 34f, 5f, 0.9f, 1.1f, Darken(y, 0.5f));
        k.Eyes(50f, 25f, 12f, 3.8f);
        k.Smile(50f, 38.5f, 2f);
        k.Blush(50f, 31f, 22f, 3f, 1.8f);
    }

    private static void Elephant(AnimalKit k)
    {
        var grey = H("#9DB2CC");
        k.Ellipse(23f, 46f, 15f, 18f, grey, -12f);
        k.Ellipse(77f, 46f, 15f, 18f, grey, 12f);
        k.Flat(24f, 47f, 9f, 12f, H("#F2C4CF"), -12f);
        k.Flat(76f, 47f, 9f, 12f, H("#F2C4CF"), 12f);
        k.Body(grey, null, Darken(grey, 0.15f), 78f, 20f, 12f);
        k.Ellipse(50f, 44f, 21f, 20f, grey);
        k.Horn(V(39f, 55f), V(43f, 56f), V(35f, 63f), -2f, White);
        k.Horn(V(57f, 56f), V(61f, 55f), V(65f, 63f), 2f, White);
        // The trunk follows head and tusks, so it lies in front of both. It starts inside the
        // face, and the two creases below are 6 long to stay within its width of 8.
        k.Tube([V(50f, 50f), V(50f, 66f), V(56f, 74f), V(64f, 64f)], 8f, grey);
        k.p.StrokeLine(47f, 58f, 53f, 58f, 0.8f, Edge(grey));
        k.p.StrokeLine(47.5f, 62f, 53.5f, 62f, 0.8f, Edge(grey));
        k.Eyes(50f, 41f, 18f, 4.6f);
        k.Blush(50f, 49f, 30f);
    }

    /// <summary>
    /// Profile facing left, painted from back to front: pool, dorsal fin, tail, then the body,
    /// which covers the roots of both. The flipper follows the white belly so that it stays visible
    /// on top of it.
    /// </summary>
    private static void Orca(AnimalKit k)
    {
        var black = H("#2C3140");
        Water(k);
        k.Polygon([V(46f, 40f), V(52f, 14f), V(62f, 40f)], black, 3f);
        k.Shape(path => path.MoveTo(70f, 64f).QuadTo(82f, 60f, 86f, 44f).LineTo(92f, 38f).QuadTo(92f, 50f, 96f, 54f).QuadTo(86f, 58f, 76f, 72f).Close(), black, 84f, 55f, 12f, 14f);
        k.Ellipse(50f, 62f, 34f, 21f, black, -6f);
        // The clip needs the body's tilt of -6 as its last argument besides centre and radii.
        // Without it the clip would be a level ellipse that no longer matches the body's edge.
        k.Inside(50f, 62f, 34f, 21f, () =>
        {
            k.Flat(46f, 78f, 30f, 11f, White, -6f);
            k.Flat(32f, 53f, 7f, 4f, White, -20f);
        }, -6f);
        k.Ellipse(44f, 76f, 8f, 4f, black, 30f);
        k.Eye(30f, 57f, 3.6f);
        k.p.StrokeArc(24f, 62f, 8f, 40f, 120f, 1.4f, Lighten(black, 0.5f));
        k.Blush(29f, 65f, 0.1f, 3f, 1.8f);
    }

    /// <summary>
    /// Built in the same order as Orca: pool first, then spout and tail, then the tilted body, with
    /// flipper, crown and face on top.
    /// </summary>
    private static void BlueWhale(AnimalKit k)
    {
        var blue = H("#4F86D9");
        var belly = H("#BFD9F5");
        Water(k);
        var spout = H("#8ED3F5");
        k.Tube([V(38f, 36f), V(38f, 24f)], 3.5f, spout);
        k.Circle(31f, 21f, 4f, spout);
        k.Circle(38f, 18f, 4.5f, spout);
        k.Circle(45f, 21f, 4f, spout);
        k.Shape(path => path.MoveTo(72f, 66f).QuadTo(84f, 60f, 86f, 42f).LineTo(94f, 36f).QuadTo(92f, 50f, 97f, 56f).QuadTo(86f, 60f, 78f, 74f).Close(), blue, 86f, 55f, 12f, 16f);
        k.Ellipse(50f, 60f, 37f, 23f, blue, -4f);
        k.Inside(50f, 60f, 37f, 23f, () =>
        {
            k.Flat(46f, 78f, 32f, 12f, belly, -4f);
            // Belly grooves 9 apart, starting at x = 26, 35, 44 and 53 and leaning 4 to the right.
            // They follow the belly patch, which would otherwise cover them. They run down to y =
            // 84, past the body's lowest edge near 83, and the clip trims them there.
            for (int i = 0; i < 4; i++)
            {
                k.p.StrokeLine(26f + i * 9f, 72f, 30f + i * 9f, 84f, 1f, Darken(belly, 0.2f));
            }
        }, -4f);
        k.Ellipse(48f, 74f, 8f, 4f, blue, 30f);
        var crown = Gold;
        // The crown's base at y = 42 lies below the body's top edge near 60 - 23 = 37. Painted
        // after the body, it covers that edge and seems to sit on the head.
        k.Polygon([V(49f, 42f), V(51f, 31f), V(56f, 37f), V(61f, 29f), V(66f, 37f), V(71f, 31f), V(72f, 42f)], crown, 1.2f);
        k.p.FillCircle(61f, 37.5f, 1.6f, H("#E8485A"));
        k.Eye(30f, 56f, 4f);
        k.p.StrokeArc(24f, 61f, 8f, 40f, 120f, 1.4f, Darken(blue, 0.5f));
        k.Blush(30f, 64f, 0.1f, 3.4f, 2f);
    }

    /// <summary>A little pool with a wave crest for the sea animals.</summary>
    private static void Water(AnimalKit k)
    {
        var sea = H("#5CC3E8");
        // Callers paint the pool first: it reaches up to y = 79, while Orca's body goes down to
        // about 83, so a later call would cover the belly. The outline repeats the ellipse of the
        // fill and must change with it.
        k.p.FillEllipse(50f, 86f, 40f, 7f, Shade(50f, 86f, 40f, 7f, sea));
        k.p.StrokeEllipse(50f, 86f, 40f, 7f, Line, Edge(sea));
        k.p.StrokeArc(24f, 84f, 4f, 200f, 340f, 1.3f, White.WithAlpha(0.8f));
        k.p.StrokeArc(76f, 88f, 4f, 200f, 340f, 1.3f, White.WithAlpha(0.8f));
    }
}
