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
}
