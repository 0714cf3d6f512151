using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Tests.Window;

public class Window3DTests
{
    private static (int r, int g, int b) Rgb((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b);

    [WindowFact]
    public void ThreeDPassIsDepthTestedLitAndDrawnBetweenCanvases()
    {
        using var dir = TempDir.Create(nameof(ThreeDPassIsDepthTestedLitAndDrawnBetweenCanvases));
        var shot = Path.Combine(dir.Path, "3d.png");
        using (var host = new WindowHost(new HostOptions { DataDir = dir.Path, UseSaveStore = false, LogToFile = false }, fitToMonitor: false)
        {
            PauseWhenUnfocused = false,
        })
        {
            // Behind the 3D: a 1 x 9 gradient from red (bottom row) to blue, stretched over the window.
            var back = GameObject.CreateUI("Back");
            back.AddComponent<Canvas>().sortingOrder = -1;
            var sky = GameObject.CreateUI("Sky", back.transform);
            sky.rectTransform.Stretch();
            var gradient = new Texture2D(1, 9) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
            for (int row = 0; row < 9; row++)
            {
                gradient.SetPixel(0, row, Color.Lerp(Color.red, Color.blue, row / 8f));
            }
            gradient.Apply();
            sky.AddComponent<RawImage>().texture = gradient;

            // Over the 3D: a white square in the top-left corner.
            var front = GameObject.CreateUI("Front");
            front.AddComponent<Canvas>();
            var square = GameObject.CreateUI("Square", front.transform).rectTransform;
            square.anchorMin = square.anchorMax = new Vector2(0f, 1f);
            square.pivot = new Vector2(0f, 1f);
            square.sizeDelta = new Vector2(200f, 200f);
            square.anchoredPosition = Vector2.Zero;
            square.gameObject.AddComponent<Image>().color = Color.white;

            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -5);
            // A flat green box in front, listed first, and a lit white one behind it: depth decides.
            var near = new GameObject("Near");
            near.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(2, 2, 0.2f), "NearBox");
            near.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.green, lit = false };
            var far = new GameObject("Far");
            far.transform.position = new Vector3(0, 0, 3);
            far.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(6, 6, 1), "FarBox");
            far.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.white };
            host.Run(0.2f, shot);
        }

        var png = PngImage.Load(shot);
        int w = png.Width, h = png.Height;
        Assert.Equal((0, 255, 0), Rgb(png[w / 2, h / 2]));              // the near box hides the far one
        var lit = Rgb(png[w - 30, h / 2]);                             // the far box's face, shaded by the light
        Assert.InRange(lit.r, 120, 240);
        Assert.Equal(lit.r, lit.g);
        Assert.InRange(lit.b, lit.r - 2, lit.r + 20);                   // the ambient term is a little blue
        Assert.Equal((255, 255, 255), Rgb(png[20, 20]));               // the front canvas covers the 3D
        var bottom = Rgb(png[w / 2, h - 2]);                            // the gradient shows round the 3D
        var top = Rgb(png[w - 10, 10]);
        Assert.True(bottom.r > 240 && bottom.b < 15, $"bottom {bottom}");
        Assert.True(top.b > 215 && top.r < 40, $"top {top}");
        var middle = Rgb(png[w / 2, h * 9 / 10]);
        Assert.True(middle.r > middle.b && middle.b > 10, $"blend {middle}");
    }

    [WindowFact]
    public void TheEdgeFilterSmoothsSilhouettesOnASoftwareRendererAndTheRendererIsNoted()
    {
        using var dir = TempDir.Create(nameof(TheEdgeFilterSmoothsSilhouettesOnASoftwareRendererAndTheRendererIsNoted));
        var hard = Path.Combine(dir.Path, "hard.png");
        var smooth = Path.Combine(dir.Path, "smooth.png");
        EdgeSmoothing chosen;
        string? renderer;
        using (var host = new WindowHost(new HostOptions { DataDir = dir.Path, UseSaveStore = false, LogToFile = false }, fitToMonitor: false)
        {
            PauseWhenUnfocused = false,
            ClearColor = Color.black,
        })
        {
            chosen = host.Renderer.Edges3D;
            renderer = host.GlRendererName;
            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0, 0, -5);
            // A flat green square turned a little: its sides cross the pixel grid at a slant.
            var box = new GameObject("Box");
            // Above the middle, so a picture turned upside down would show.
            box.transform.position = new Vector3(0.5f, 1f, 0f);
            box.transform.rotation = MathUtil.Euler(0, 0, 17f);
            box.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(2, 2, 0.2f), "Slanted");
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.green, lit = false };
            // A smaller one low on the left: the filtered part follows each mesh's rows, not one rect round both.
            var low = new GameObject("Low");
            low.transform.position = new Vector3(-1.2f, -2.2f, 0f);
            low.transform.rotation = MathUtil.Euler(0, 0, -23f);
            low.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.2f), "Low");
            low.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.green, lit = false };
            host.Renderer.SmoothEdges3D = false;
            host.Run(0.2f, hard);
            host.Renderer.SmoothEdges3D = true;
            host.Renderer.Edges3D = EdgeSmoothing.Filter;
            host.Run(0.4f, smooth);
        }

        Assert.False(string.IsNullOrEmpty(renderer));
        Assert.Equal(renderer, File.ReadAllText(Path.Combine(dir.Path, WindowHost.RendererFileName)).Trim());
        if (EdgeSmoothings.IsSoftwareRenderer(renderer!))
        {
            Assert.Equal(EdgeSmoothing.Filter, chosen);
        }
        // Hard edges have only the two colours; the filter puts partial greens along the slanted sides
        // and leaves the inside and the background as they were.
        static int Partial(PngImage png)
        {
            int n = 0;
            for (int y = 0; y < png.Height; y++)
            {
                for (int x = 0; x < png.Width; x++)
                {
                    var p = png[x, y];
                    n += p.g is > 40 and < 215 && p.r < 10 && p.b < 10 ? 1 : 0;
                }
            }
            return n;
        }
        var before = PngImage.Load(hard);
        var after = PngImage.Load(smooth);
        Assert.True(Partial(before) < 20, $"hard edges with {Partial(before)} partial pixels");
        Assert.True(Partial(after) > 200, $"filtered edges with only {Partial(after)} partial pixels");
        // Both squares are smoothed: partial greens in the lower third, where only the small one is.
        static int PartialBelow(PngImage png, int fromY)
        {
            int n = 0;
            for (int y = fromY; y < png.Height; y++)
            {
                for (int x = 0; x < png.Width; x++)
                {
                    var p = png[x, y];
                    n += p.g is > 40 and < 215 && p.r < 10 && p.b < 10 ? 1 : 0;
                }
            }
            return n;
        }
        Assert.True(PartialBelow(after, after.Height * 2 / 3) > 40, $"the low square has {PartialBelow(after, after.Height * 2 / 3)} partial pixels");
        // The same square in both, in the same place: the filtered part of the picture is put back where it was drawn.
        for (int y = 0; y < after.Height; y += 7)
        {
            for (int x = 0; x < after.Width; x += 7)
            {
                var h = before[x, y];
                if (h.g == 255 || h.g == 0)
                {
                    var a = after[x, y];
                    bool inside = Enumerable.Range(-2, 5).All(d => before[Math.Clamp(x + d, 0, before.Width - 1), y].g == h.g
                        && before[x, Math.Clamp(y + d, 0, before.Height - 1)].g == h.g);
                    if (inside)
                    {
                        Assert.True(a.g == h.g, $"({x}, {y}) was {h.g}, filtered {a.g}");
                    }
                }
            }
        }
    }
}
