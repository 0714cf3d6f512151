/*
 * Maps a unit id to a name and a drawing routine through All, and draws the first fifteen animals,
 * Chick to Fox. A caller picks an entry by index and invokes its Draw with a kit; the method then
 * builds its palette with H and paints shapes from back to front. Later shapes cover earlier ones,
 * so moving a line changes what is hidden. The front views are laid out around x = 50, with y
 * growing downward. The methods share only the fixed colours below and whatever state the kit
 * carries.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using static Plumfield.Art.AnimalKit;

namespace Plumfield.Art;

/// <summary>The drawing of each unit level's animal, index = unit id, in the kit's 100 x 100 box.</summary>
internal static partial class UnitAnimals
{
    /// <summary>
    /// The position in this array is the unit id: Chick is 0, Camel 30 and Blue Whale 44.
    /// Inserting, removing or reordering an entry shifts the ids behind it, so a new animal belongs
    /// at the end unless the ids are meant to move. The name is separate text and need not equal
    /// the method's name, as Blue Whale and BlueWhale show.
    /// </summary>
    public static readonly (string Name, Action<AnimalKit> Draw)[] All =
    [
        ("Chick", Chick), ("Mouse", Mouse), ("Hamster", Hamster), ("Frog", Frog), ("Duck", Duck),
        ("Rabbit", Rabbit), ("Hedgehog", Hedgehog), ("Squirrel", Squirrel), ("Cat", Cat), ("Dog", Dog),
        ("Pig", Pig), ("Sheep", Sheep), ("Goose", Goose), ("Raccoon", Raccoon), ("Fox", Fox),
        ("Owl", Owl), ("Turtle", Turtle), ("Penguin", Penguin), ("Koala", Koala), ("Otter", Otter),
        ("Beaver", Beaver), ("Goat", Goat), ("Monkey", Monkey), ("Panda", Panda), ("Kangaroo", Kangaroo),
        ("Deer", Deer), ("Wolf", Wolf), ("Zebra", Zebra), ("Cow", Cow), ("Horse", Horse),
        ("Camel", Camel), ("Flamingo", Flamingo), ("Peacock", Peacock), ("Crocodile", Crocodile), ("Gorilla", Gorilla),
        ("Bear", Bear), ("Lion", Lion), ("Tiger", Tiger), ("Leopard", Leopard), ("Rhino", Rhino),
        ("Hippo", Hippo), ("Giraffe", Giraffe), ("Elephant", Elephant), ("Orca", Orca), ("Blue Whale", BlueWhale),
    ];

    /// <summary>
    /// These colours are initialised after All, which works because All only stores delegates: no
    /// drawing method runs, or reads a colour, until a caller invokes an entry.
    /// </summary>
    private static readonly Color Orange = Color.Hex("#FF9A2E");
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color Leaf = Color.Hex("#5DBB63");

    /// <summary>
    /// Runs anew each time an animal is drawn, since the palettes are locals; a colour kept in a
    /// static field as above is parsed once.
    /// </summary>
    private static Color H(string hex) => Color.Hex(hex);

    private static void Chick(AnimalKit k)
    {
        var y = H("#FFD84A");
        k.Ellipse(46f, 26f, 3f, 7f, y, -25f);
        k.Ellipse(53f, 25f, 3f, 8f, y, 15f);
        // The wings differ only in x, mirrored about 50 (23 and 77), and in the sign of the tilt.
        // Paired parts in the front views below follow the same pattern, so change both sides
        // together.
        k.Wing(23f, 60f, 6f, 10f, 35f, y);
        k.Wing(77f, 60f, 6f, 10f, -35f, y);
        k.Circle(50f, 55f, 28f, y);
        k.Eyes(50f, 50f, 22f, 5.2f);
        k.Blush(50f, 58f, 34f);
        k.BeakDown(50f, 56f, 5f, 6.5f, Orange);
        // The shell is painted over the lower part of the chick. Its upper edge zigzags between y
        // = 62 and 69, and its curves reach down to 93, past the body's bottom at 55 + 28 = 83, so
        // no yellow shows below. The four numbers after the colour give the path's centre and
        // radii: x from 20 to 80 yields 50 and 30.
        k.Shape(path => path.MoveTo(20f, 68f).LineTo(27f, 62f).LineTo(34f, 69f).LineTo(42f, 62f).LineTo(50f, 69f).LineTo(58f, 62f)
                .LineTo(66f, 69f).LineTo(73f, 62f).LineTo(80f, 68f).CubicTo(80f, 86f, 66f, 93f, 50f, 93f).CubicTo(34f, 93f, 20f, 86f, 20f, 68f).Close(),
            H("#FFF7EA"), 50f, 78f, 30f, 15f);
        k.Stroke([V(58f, 78f), V(62f, 82f), V(60f, 86f)], 1.2f, Edge(H("#FFF7EA")));
    }

    private static void Mouse(AnimalKit k)
    {
        var g = H("#B8B9CC");
        // The tail starts at (62, 86), just inside the body's ellipse, so Body has to come later
        // to hide the root.
        k.Tube([V(62f, 86f), V(86f, 92f), V(94f, 70f), V(84f, 64f)], 2.6f, Pink);
        k.EarRound(27f, 28f, 15f, g, Pink);
        k.EarRound(73f, 28f, 15f, g, Pink);
        k.Body(g, Lighten(g, 0.55f), Pink, 77f, 17f, 13f);
        k.Circle(50f, 50f, 22f, g);
        k.Flat(50f, 58f, 11f, 7.5f, Lighten(g, 0.6f));
        k.Eyes(50f, 48f, 17f, 4.8f);
        k.NoseOval(50f, 55f, 2.8f, 2.1f, H("#F07A96"));
        k.CatMouth(50f, 58f, 2.8f);
        k.Whiskers(50f, 56.5f, 9f, 9f);
        k.Blush(50f, 56f, 30f);
    }

    private static void Hamster(AnimalKit k)
    {
        var o = H("#F2A65A");
        k.Feet(26f, 89f, Pink, 6f, 3.8f);
        k.EarRound(30f, 29f, 8f, o, Pink);
        k.EarRound(70f, 29f, 8f, o, Pink);
        // One large ellipse serves as head and body, so there is no Body call, and feet and ears
        // must be painted before it.
        k.Ellipse(50f, 58f, 33f, 31f, o);
        // The cream belly would reach y = 72 + 20 = 92, but the ellipse ends at 58 + 31 = 89. The
        // clip takes the same four numbers as the ellipse and cuts the excess.
        k.Inside(50f, 58f, 33f, 31f, () =>
        {
            k.Flat(50f, 72f, 25f, 20f, Cream);
            k.Flat(29f, 60f, 11f, 8f, Cream);
            k.Flat(71f, 60f, 11f, 8f, Cream);
            k.Flat(50f, 32f, 3.5f, 6f, Darken(o, 0.15f));
        });
        k.Eyes(50f, 50f, 23f, 4.8f);
        k.NoseTri(50f, 57f, 2.2f, H("#E57A8A"));
        k.CatMouth(50f, 60f, 2.6f);
        k.Blush(50f, 59f, 38f);
        k.Ellipse(50f, 73f, 4.5f, 6.5f, H("#8B6A4E"));
        k.p.StrokeLine(50f, 68f, 50f, 78f, 1f, H("#D8C2A6"));
        // The paws follow the seed so that they seem to grip it: the left one spans x = 40 to 48
        // and overlaps the seed's edge at 45.5.
        k.Ellipse(44f, 73f, 4f, 3.4f, Pink);
        k.Ellipse(56f, 73f, 4f, 3.4f, Pink);
    }

    private static void Frog(AnimalKit k)
    {
        var g = H("#7CCB5E");
        var belly = H("#DDF3B0");
        k.Ellipse(31f, 89f, 10f, 4.5f, g);
        k.Ellipse(69f, 89f, 10f, 4.5f, g);
        k.Ellipse(50f, 77f, 22f, 14f, g);
        k.Flat(50f, 80f, 14f, 9f, belly);
        k.Circle(33f, 34f, 11.5f, g);
        k.Circle(67f, 34f, 11.5f, g);
        k.Ellipse(50f, 53f, 33f, 21f, g);
        // The whites come after the face, which reaches up to about y = 35 at x = 33 and would
        // cover their lower part. The green domes come before it and so merge into the head. Eyes
        // then uses a spacing of 34 to land on the same centres, 33 and 67.
        k.p.FillCircle(33f, 34f, 8f, White);
        k.p.FillCircle(67f, 34f, 8f, White);
        k.Eyes(50f, 35f, 34f, 5.6f);
        k.p.FillCircle(46f, 47f, 1f, Darken(g, 0.5f));
        k.p.FillCircle(54f, 47f, 1f, Darken(g, 0.5f));
        k.p.StrokeArc(50f, 42f, 20f, 35f, 145f, 1.7f, Darken(g, 0.6f));
        k.Blush(50f, 56f, 46f, 5f, 3f);
        k.Arms(g, 72f, 22f);
    }

    private static void Duck(AnimalKit k)
    {
        var head = H("#3FA565");
        var body = H("#ECE4D3");
        k.BirdFeet(18f, 88f, Orange);
        k.Ellipse(50f, 72f, 25f, 17f, body);
        // The brown chest patch starts at y = 61 - 10 = 51, above the body's top at 55, so it is
        // clipped to the body's ellipse.
        k.Inside(50f, 72f, 25f, 17f, () => k.Flat(50f, 61f, 19f, 10f, H("#B27A52")));
        k.Wing(26f, 73f, 7f, 12f, 20f, H("#C9BDAA"));
        k.Wing(74f, 73f, 7f, 12f, -20f, H("#C9BDAA"));
        // The white collar goes between body and head. The head circle ends at y = 39 + 19 = 58
        // and the collar at 59.6, so the head hides most of it and leaves a narrow crescent.
        k.Ellipse(50f, 56f, 14f, 3.6f, White);
        k.Circle(50f, 39f, 19f, head);
        k.Eyes(50f, 36f, 17f, 4.6f);
        k.Blush(50f, 44f, 30f, 3.6f, 2.2f);
        // The bill is a wide ellipse with a line through its middle as the gap, in place of the
        // BeakDown call that Chick and Goose use.
        k.Ellipse(50f, 48f, 11f, 5f, H("#F7B334"));
        k.p.StrokeLine(42f, 48f, 58f, 48f, 1f, Edge(H("#F7B334")));
        k.Flat(50f, 22f, 3f, 2f, Lighten(head, 0.5f));
    }

    private static void Rabbit(AnimalKit k)
    {
        var w = H("#F6F0F0");
        k.EarOval(38f, 20f, 7.5f, 19f, -12f, w, Pink);
        k.EarOval(62f, 20f, 7.5f, 19f, 12f, w, Pink);
        k.Body(w, null, w, 77f, 18f, 13f);
        k.Circle(50f, 50f, 22f, w);
        k.Eyes(50f, 48f, 17f, 4.8f);
        k.NoseTri(50f, 54.5f, 2.4f, H("#F28DA4"));
        k.CatMouth(50f, 57.5f, 3f);
        // The tooth starts just below the mouth and is painted after it. Its outline repeats the
        // rectangle of the fill, so move both together.
        k.p.FillRoundedRect(48f, 58.5f, 4f, 4f, 1f, White);
        k.p.StrokeRoundedRect(48f, 58.5f, 4f, 4f, 1f, 0.8f, Ink);
        k.Whiskers(50f, 55.5f, 8f, 8f);
        k.Blush(50f, 56f, 30f);
    }

    private static void Hedgehog(AnimalKit k)
    {
        var spikes = H("#8A5B3E");
        var face = H("#F4D7B0");
        k.Feet(24f, 89f, H("#6E4630"), 6f, 4f);
        // The spikes are a filled star and an outline with the same numbers, which must stay
        // equal. The lighter star on top also has 18 points, 20 degrees apart; its turn of 10 puts
        // its tips between the outer ones.
        k.p.FillStar(50f, 53f, 18, 42f, 31f, Shade(50f, 53f, 40f, 40f, spikes), 0f, 1.5f);
        k.p.StrokeStar(50f, 53f, 18, 42f, 31f, Line, Edge(spikes), 0f, 1.5f);
        k.p.FillStar(50f, 53f, 18, 33f, 25f, Lighten(spikes, 0.18f), 10f, 1.5f);
        k.EarRound(31f, 42f, 5f, face, Pink);
        k.EarRound(69f, 42f, 5f, face, Pink);
        k.Ellipse(50f, 61f, 23f, 21f, face);
        k.Eyes(50f, 57f, 17f, 4.6f);
        k.NoseOval(50f, 65f, 3.4f, 2.6f);
        k.Smile(50f, 70f, 2.6f);
        k.Blush(50f, 65f, 30f);
    }

    private static void Squirrel(AnimalKit k)
    {
        var o = H("#D9783A");
        var tail = Lighten(o, 0.12f);
        // The tail is two overlapping ellipses, a plume and a curl at its top. The lighter streak
        // shares the plume's tilt of 18 so that it runs along it.
        k.Ellipse(76f, 58f, 15f, 28f, tail, 18f);
        k.Ellipse(71f, 28f, 11f, 8f, tail, -25f);
        k.Flat(78f, 60f, 7f, 19f, Lighten(o, 0.35f), 18f);
        // Pointed ears take a direction in degrees where -90 is straight up, so -108 and -72 lean
        // 18 to either side. The two angles of a mirrored pair add up to -180.
        k.EarPointed(36f, 32f, -108f, 14f, 6f, o, Pink);
        k.EarPointed(64f, 32f, -72f, 14f, 6f, o, Pink);
        k.Body(o, Cream, Darken(o, 0.1f), 76f, 16f, 13f);
        k.Circle(50f, 50f, 21f, o);
        k.Flat(50f, 58f, 13f, 8f, Cream);
        k.Eyes(50f, 48f, 17f, 4.8f);
        k.NoseOval(50f, 54.5f, 2.4f, 1.8f);
        k.CatMouth(50f, 57.5f, 2.6f);
        k.Blush(50f, 56f, 30f);
        k.Ellipse(50f, 74f, 4.5f, 5.5f, H("#B07A42"));
        // The cap follows the nut so that it covers the nut's upper end.
        k.Ellipse(50f, 69.5f, 5.5f, 2.8f, H("#6E4A2A"));
    }

    private static void Cat(AnimalKit k)
    {
        var g = H("#A9B1C5");
        var stripe = H("#7C849A");
        k.Tube([V(62f, 86f), V(90f, 88f), V(90f, 62f), V(82f, 54f)], 6f, g);
        k.EarPointed(33f, 36f, -112f, 18f, 8.5f, g, Pink);
        k.EarPointed(67f, 36f, -68f, 18f, 8.5f, g, Pink);
        k.Body(g, Lighten(g, 0.6f), Lighten(g, 0.3f), 77f, 17f, 13f);
        k.Ellipse(50f, 50f, 25f, 21f, g);
        // The side stripes start at or just beyond the rim (x = 24 against the head's left edge at
        // 25) and are cut there. The pale muzzle comes after the block, so it lies on top of the
        // coat.
        k.Inside(50f, 50f, 25f, 21f, () =>
        {
            k.Stripe(V(50f, 29f), V(50f, 38f), 4f, stripe);
            k.Stripe(V(43f, 30f), V(44.5f, 37f), 3.4f, stripe);
            k.Stripe(V(57f, 30f), V(55.5f, 37f), 3.4f, stripe);
            k.Stripe(V(24f, 50f), V(33f, 51f), 3.4f, stripe);
            k.Stripe(V(25f, 56f), V(32f, 55f), 3f, stripe);
            k.Stripe(V(76f, 50f), V(67f, 51f), 3.4f, stripe);
            k.Stripe(V(75f, 56f), V(68f, 55f), 3f, stripe);
        });
        k.Flat(50f, 58f, 9f, 6f, Lighten(g, 0.65f));
        k.Eyes(50f, 49f, 20f, 5f);
        k.NoseTri(50f, 55.5f, 2.2f, H("#F28DA4"));
        k.CatMouth(50f, 58.5f, 3f);
        k.Whiskers(50f, 57f, 10f, 11f);
        k.Blush(50f, 56f, 34f);
    }

    private static void Dog(AnimalKit k)
    {
        var tan = H("#E6B37A");
        var brown = H("#8E5C3B");
        k.Tube([V(64f, 80f), V(78f, 76f), V(80f, 64f)], 5f, tan);
        k.Body(tan, Cream, Darken(tan, 0.1f), 77f, 18f, 13f);
        // The collar goes between body and head. The head's lowest point is 45 + 23 = 68, so it
        // hides the collar from y = 65 to 68 at the middle and leaves 2 of its 5 units visible.
        k.p.FillRoundedRect(36f, 65f, 28f, 5f, 2.5f, H("#E2483D"));
        k.p.StrokeRoundedRect(36f, 65f, 28f, 5f, 2.5f, 1f, Edge(H("#E2483D")));
        k.Circle(50f, 72f, 3.2f, Gold);
        k.Circle(50f, 45f, 23f, tan);
        k.Inside(50f, 45f, 23f, 23f, () => k.Flat(60f, 42f, 8f, 8f, Darken(tan, 0.22f)));
        // The upright ears of other animals go in before the head; these hang over its sides and
        // so are painted after it.
        k.EarOval(27f, 46f, 7f, 14f, 18f, brown);
        k.EarOval(73f, 46f, 7f, 14f, -18f, brown);
        k.Flat(50f, 55f, 11f, 8f, Cream);
        k.Eyes(50f, 43f, 18f, 4.8f);
        k.NoseOval(50f, 51f, 4f, 3f);
        k.OpenMouth(50f, 56f, 4f, 3.5f);
        k.Blush(50f, 53f, 32f);
    }

    private static void Pig(AnimalKit k)
    {
        var pink = H("#FFB7C5");
        k.Tube([V(64f, 80f), V(82f, 82f), V(82f, 70f), V(74f, 74f)], 2.6f, pink);
        k.Body(pink, null, Darken(pink, 0.15f), 77f, 19f, 13f);
        k.EarPointed(32f, 33f, -125f, 14f, 8f, pink, Darken(pink, 0.12f));
        k.EarPointed(68f, 33f, -55f, 14f, 8f, pink, Darken(pink, 0.12f));
        k.Circle(50f, 49f, 24f, pink);
        // Snout and nostrils share the centre (50, 57). A spacing of 6 puts the nostrils at 47 and
        // 53, inside the snout's half-width of 9.
        k.Ellipse(50f, 57f, 9f, 6.5f, Darken(pink, 0.08f));
        k.Nostrils(50f, 57f, 6f, 1.6f, 2.6f, H("#C4677D"));
        k.Eyes(50f, 45f, 22f, 4.6f);
        k.Smile(50f, 67f, 3f);
        k.Blush(50f, 55f, 36f);
    }

    private static void Sheep(AnimalKit k)
    {
        var wool = H("#FBF8F0");
        var face = H("#54464E");
        k.Feet(22f, 89f, face, 5f, 4f);
        k.Cloud(Ring(50f, 72f, 22f, 12f, 10, 8f), wool);
        k.Cloud(Ring(50f, 42f, 20f, 16f, 9, 9f, -90f), wool);
        k.EarOval(31f, 47f, 8f, 4f, 25f, face);
        k.EarOval(69f, 47f, 8f, 4f, -25f, face);
        k.Ellipse(50f, 52f, 14f, 16f, face);
        // The face is dark, so the eyes get a white ring, and nostrils and mouth use lightened
        // face tones to stay visible.
        k.EyesRinged(50f, 50f, 12f, 3.6f, White);
        k.Nostrils(50f, 60f, 4f, 0.9f, 1.1f, Lighten(face, 0.4f));
        k.Smile(50f, 64f, 2.2f, Lighten(face, 0.5f), 1.2f);
        k.Blush(50f, 57f, 20f, 3f, 2f);
        // Each Vector3 holds a puff as x, y and radius. The tuft comes last because it has to
        // cover the top of the face at y = 52 - 16 = 36; its puffs span 29.5 to 42.5.
        Span<Vector3> tuft = [new(45f, 37f, 5f), new(51f, 35f, 5.5f), new(56f, 38f, 4.5f)];
        k.Cloud(tuft, wool);
    }

    private static void Goose(AnimalKit k)
    {
        var w = H("#F7F7F2");
        k.BirdFeet(16f, 89f, Orange);
        // The neck runs from inside the body to inside the head, and both are painted later to
        // hide its ends.
        k.Tube([V(50f, 70f), V(50f, 40f)], 13f, w);
        k.Ellipse(50f, 74f, 24f, 15f, w);
        k.Wing(28f, 73f, 8f, 12f, 25f, Darken(w, 0.08f));
        k.Wing(72f, 73f, 8f, 12f, -25f, Darken(w, 0.08f));
        var blue = H("#4C9BE8");
        k.Polygon([V(50f, 58f), V(39f, 53f), V(39f, 63f)], blue, 1.5f);
        k.Polygon([V(50f, 58f), V(61f, 53f), V(61f, 63f)], blue, 1.5f);
        // The knot sits at (50, 58), where the tips of the two bow triangles meet, and follows
        // them to hide the join.
        k.Circle(50f, 58f, 2.8f, blue);
        k.Circle(50f, 31f, 14f, w);
        k.Eyes(50f, 29f, 13f, 4f);
        k.Blush(50f, 35f, 22f, 3f, 2f);
        k.BeakDown(50f, 34f, 5.5f, 7f, Orange);
    }

    private static void Raccoon(AnimalKit k)
    {
        var grey = H("#9A98A6");
        var mask = H("#3C3842");
        k.Ellipse(76f, 70f, 8.5f, 20f, grey, -35f);
        k.Inside(76f, 70f, 8.5f, 20f, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                float t = i * 11f;
                k.p.FillEllipse(70f + t * 0.6f, 78f - t, 12f, 3f, mask, -35f);
            }
        }, -35f);
        k.EarPointed(31f, 34f, -115f, 14f, 8f, grey, Darken(grey, 0.35f));
        k.EarPointed(69f, 34f, -65f, 14f, 8f, grey, Darken(grey, 0.35f));
        k.Body(grey, Lighten(grey, 0.55f), Darken(grey, 0.3f), 77f, 17f, 13f);
        k.Ellipse(50f, 50f, 25f, 21f, grey);
        // The order builds the face: pale areas first, then the dark mask patches over them. The
        // eyes come after the block with a pale ring, since dark eyes would be lost on the mask.
        k.Inside(50f, 50f, 25f, 21f, () =>
        {
            k.Flat(50f, 58f, 22f, 12f, H("#F4F2F2"));
            k.Flat(50f, 35f, 4f, 6f, H("#F4F2F2"));
            k.Flat(39f, 48f, 11f, 6.5f, mask, 18f);
            k.Flat(61f, 48f, 11f, 6.5f, mask, -18f);
        });
        k.EyesRinged(50f, 48f, 21f, 3.9f, H("#F4F2F2"));
        k.NoseOval(50f, 56f, 3.4f, 2.4f, mask);
        k.CatMouth(50f, 59f, 2.8f);
        k.Blush(50f, 58f, 36f);
    }

    private static void Fox(AnimalKit k)
    {
        var o = H("#F28A3A");
        var w = H("#FFF6EC");
        k.Ellipse(78f, 70f, 10f, 22f, o, -40f);
        k.Inside(78f, 70f, 10f, 22f, () => k.Flat(91f, 56f, 9f, 9f, w), -40f);
        k.EarPointed(31f, 38f, -118f, 22f, 9f, o, Cream);
        k.EarPointed(69f, 38f, -62f, 22f, 9f, o, Cream);
        k.Body(o, w, H("#4A3238"), 77f, 16f, 13f);
        Span<Vector2> head = [V(26f, 38f), V(50f, 30f), V(74f, 38f), V(82f, 56f), V(50f, 71f), V(18f, 56f)];
        k.Polygon(head, o, 9f);
        // The white lower face has no clip and stays inside the head by its coordinates alone:
        // sides at 21 and 79 against 18 and 82, chin at 70 against 71. Keep that margin when
        // reshaping either polygon. Both are spans, which a lambda like those given to Inside
        // cannot capture.
        Span<Vector2> lower = [V(21f, 56f), V(50f, 49f), V(79f, 56f), V(50f, 70f)];
        k.FlatPolygon(lower, w, 7f);
        k.Eyes(50f, 47f, 20f, 4.8f);
        k.NoseOval(50f, 57f, 3.2f, 2.4f);
        k.CatMouth(50f, 60f, 2.8f);
        k.Blush(50f, 55f, 38f);
    }
}
