/*
 * Compares two results the engine computes while walking the UI tree, the drawn vertices and the
 * raycast hits, with an independent calculation from each graphic's own transform. Build makes one
 * awkward tree for both tests, and its list of graphics is what they loop over. The drawing test
 * finds a graphic's triangles by colour, so the colours must stay distinct. The raycast test
 * relies on the order of the list, where index 1 is the mask.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

// The canvas walk and the raycast compute each node's place from its parent's; these compare them with what
// every transform reports on its own, on a tree of stretched, pivoted, turned and scaled rects with a plain
// transform and a mask in it.
public class TreeWalkTests
{
    /// <summary>
    /// Claims every point, so that what keeps it from being hit everywhere is the mask above it and
    /// not its own 10 x 10 rect.
    /// </summary>
    private sealed class Everywhere : Graphic
    {
        public override bool Raycast(Vector2 canvasPoint) => true;
    }

    private sealed class Tree
    {
        public required RectTransform Panel { get; init; }
        public required List<Graphic> Graphics { get; init; }
    }

    private static Tree Build(UiFixture f)
    {
        var graphics = new List<Graphic>();
        // Puts the graphic in the list in the order of the calls; the tests index that list, so a
        // new graphic inserted in the middle would shift them.
        T Add<T>(T g, Color c) where T : Graphic
        {
            g.color = c;
            graphics.Add(g);
            return g;
        }
        var panel = GameObject.CreateUI("panel", f.Canvas.transform).rectTransform;
        panel.Stretch(40, 60, 20, 100);
        panel.pivot = new Vector2(0.3f, 0.7f);
        panel.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.17f);
        panel.localScale = new Vector3(1.2f, 0.9f, 1f);
        Add(panel.gameObject.AddComponent<Image>(), new Color(1, 0, 0, 1));

        var child = GameObject.CreateUI("child", panel).rectTransform;
        child.anchorMin = new Vector2(0.2f, 0.1f);
        child.anchorMax = new Vector2(0.8f, 0.4f);
        child.sizeDelta = new Vector2(-10f, 20f);
        child.pivot = new Vector2(0f, 1f);
        child.anchoredPosition = new Vector2(5f, -7f);
        Add(child.gameObject.AddComponent<Image>(), new Color(0, 1, 0, 1));
        // The mask sits on the second graphic, and all graphics added after this are below it in
        // the tree.
        child.gameObject.AddComponent<RectMask2D>();

        var leaf = UiFixture.Rect("leaf", child, 30, 10, 120, 80);
        leaf.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f);
        leaf.localScale = new Vector3(0.8f, 1.3f, 1f);
        Add(leaf.gameObject.AddComponent<Image>(), new Color(0, 0, 1, 1));

        // Made without CreateUI, so a node with a plain transform sits between two rects and the
        // walk has to carry the parent's place through it.
        var plain = new GameObject("plain");
        plain.transform.SetParent(leaf, false);
        plain.transform.localPosition = new Vector3(12f, -4f, 0f);
        var under = UiFixture.Rect("under plain", plain.transform, -20, 5, 60, 40);
        Add(under.gameObject.AddComponent<Image>(), new Color(1, 1, 0, 1));
        Add(UiFixture.Rect("everywhere", under, 0, 0, 10, 10).gameObject.AddComponent<Everywhere>(), new Color(0, 1, 1, 1));

        // Lies wholly outside the child's rect. Its vertices are still expected among the draw
        // calls, while the raycast must not hit it through the mask.
        var outside = UiFixture.Rect("outside the mask", child, -200, -150, 90, 60);
        Add(outside.gameObject.AddComponent<Image>(), new Color(1, 0, 1, 1));
        return new Tree { Panel = panel, Graphics = graphics };
    }

    [Fact]
    public void Every_graphic_is_drawn_where_its_own_transform_puts_it_also_after_changes()
    {
        using var f = new UiFixture();
        var tree = Build(f);
        // The first round checks the tree as built, the later ones the places after the changes at
        // the loop's end, where a stale cached position or mesh would show.
        for (int round = 0; round < 3; round++)
        {
            f.Backend.Reset();
            f.Frames(1);
            foreach (var g in tree.Graphics.Where(g => g is Image))
            {
                var r = g.rectTransform.rect;
                var m = g.rectTransform.localToWorldMatrix;
                // The four local corners go through the graphic's own matrix to canvas units and
                // from there to screen pixels with y down, as the backend receives them.
                var expected = new[] { r.Min, new Vector2(r.xMin, r.yMax), r.Max, new Vector2(r.xMax, r.yMin) }
                    .Select(p => f.Canvas.CanvasToScreenTopDown(Vector2Of(Vector3.Transform(new Vector3(p, 0), m))))
                    .ToList();
                // Single fails if a colour was drawn twice or not at all. The triangles of a quad
                // share corners, so distinct positions leave four.
                var drawn = f.Backend.Triangles.Single(t => t.verts[0].color == g.color).verts.Select(v => v.position).Distinct().ToList();
                Assert.Equal(4, drawn.Count);
                foreach (var p in expected)
                {
                    Assert.True(drawn.Any(d => Vector2.Distance(d, p) < 1e-3f), $"{g.name} round {round}: corner {p} not among {string.Join(", ", drawn)}");
                }
            }
            // The next frame follows a move and a resize above, and a new colour (a rebuilt mesh) below.
            tree.Panel.anchoredPosition += new Vector2(33f, -21f);
            tree.Panel.sizeDelta += new Vector2(-50f, 30f);
            tree.Graphics[3].color = new Color(0.5f, 0.25f, 0f, 1f);
        }
    }

    [Fact]
    public void The_raycast_hits_what_each_graphic_and_mask_says_it_contains()
    {
        using var f = new UiFixture();
        var tree = Build(f);
        f.Frames(1);
        var mask = tree.Graphics[1].rectTransform;
        int hitsSeen = 0;
        // The steps of 37 and 29 units give 52 rows of 38 points, spread over the whole canvas.
        for (float y = 0; y <= 1920; y += 37)
        {
            for (float x = 0; x <= 1080; x += 29)
            {
                var point = new Vector2(x, y);
                var hits = EventSystem.current!.RaycastAll(f.Screen(x, y)).Select(h => h.graphic).ToHashSet();
                // A graphic counts if it contains the point itself and the mask lets it through.
                // The mask's own graphic and those outside its subtree, here the panel, are not
                // limited by it. The comparison is by set, so the order of hits is not checked
                // here.
                var expected = tree.Graphics.Where(g => g.Raycast(point)
                    && (g.rectTransform == mask || !g.transform.IsChildOf(mask) || mask.ContainsWorldPoint(point))).ToHashSet();
                Assert.True(expected.SetEquals(hits!), $"at {point}: {string.Join(", ", hits.Select(h => h!.name))}");
                hitsSeen += hits.Count;
            }
        }
        // Guards against a pass in which both sides were empty at nearly every point.
        Assert.True(hitsSeen > 100, $"{hitsSeen} hits");
    }

    private static Vector2 Vector2Of(Vector3 v) => new(v.X, v.Y);
}
