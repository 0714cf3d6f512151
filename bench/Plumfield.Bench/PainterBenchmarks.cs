/*
 * Times two paintings from a new Painter to the finished texture: an animal face built in one
 * layer with a shadow and an outline, and a small badge with outlined text. Before either is
 * timed, the setup looks for the folder that holds the font file and makes it the engine's content
 * path. The two benchmarks share nothing else, and each returns its texture so that the work has a
 * visible result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Bench;

/// <summary>Cost of painting one 256 x 256 picture of about thirty shapes, as the game does per picture at start-up.</summary>
[MemoryDiagnoser]
public class PainterBenchmarks
{
    [GlobalSetup]
    public void FindAssets()
    {
        // The benchmark runs from a generated folder: look upwards for the repository's assets.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Parent is null at the root of the drive, which ends the climb and moves on to the
            // next starting folder. If neither climb finds the font, the content path is left as
            // it was and nothing is thrown here.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "assets", "fonts", "Quicksand-Bold.ttf")))
                {
                    Application.contentPath = dir.FullName;
                    return;
                }
            }
        }
    }

    [Benchmark]
    public Texture2D AnimalFace256()
    {
        var p = new Painter(256, 256);
        // From here on shapes are given as fractions of the picture: an x of 0.2 lands at pixel
        // 51.2.
        p.Scale(256);
        var fur = Color.Hex("#C68B59");
        var dark = Color.Hex("#8D5A3B");
        var ink = Color.Hex("#3B2416");
        p.Layer(l =>
        {
            // One pass per side, mirrored about x = 0.5, as in 0.2 and 0.8.
            for (int side = 0; side < 2; side++)
            {
                float x = side == 0 ? 0.2f : 0.8f;
                l.FillCircle(x, 0.22f, 0.14f, fur);
                l.FillCircle(x, 0.22f, 0.08f, Color.Hex("#F2B8A0"));
                l.FillCircle(side == 0 ? 0.35f : 0.65f, 0.5f, 0.05f, ink);
                // The glint is not mirrored: it sits 0.015 to the right of the eye's centre on
                // both sides, so the light seems to come from one place.
                l.FillCircle(side == 0 ? 0.365f : 0.665f, 0.485f, 0.017f, Color.white);
                l.FillCircle(side == 0 ? 0.24f : 0.76f, 0.66f, 0.06f, Color.Hex("#FF8A80").WithAlpha(0.5f));
                l.StrokeArc(side == 0 ? 0.455f : 0.545f, 0.69f, 0.045f, 20, 160, 0.018f, ink);
            }
            l.FillEllipse(0.5f, 0.55f, 0.4f, 0.37f, new RadialGradient(new Vector2(0.5f, 0.5f), 0.45f, fur, dark) { focus = new Vector2(0.42f, 0.4f) });
            l.FillEllipse(0.5f, 0.68f, 0.18f, 0.14f, Color.Hex("#F3D9B1"));
            l.FillEllipse(0.5f, 0.63f, 0.055f, 0.04f, ink);
            // The stars run from x = 0.1 to 0.1 + 11 * 0.07 = 0.87.
            for (int i = 0; i < 12; i++)
            {
                l.FillStar(0.1f + i * 0.07f, 0.92f, 5, 0.03f, 0.014f, Color.Hex("#FFD54F"), 0f, 0.004f);
            }
            l.FillRoundedRect(0.3f, 0.02f, 0.4f, 0.1f, 0.05f, new LinearGradient(0, 0.02f, 0, 0.12f, Color.Hex("#FF8A65"), Color.Hex("#E64A19")));
            l.StrokeEllipse(0.5f, 0.55f, 0.42f, 0.39f, 0.01f, ink);
        }, 1f, new DropShadow(Color.black.WithAlpha(0.3f), 0f, 0.03f, 0.04f), new LayerOutline(ink, 0.02f));
        return p.ToTexture("bear");
    }

    [Benchmark]
    public Texture2D BadgeWithText128()
    {
        var p = new Painter(128, 128);
        // No scale is set here, so these are pixels; the gradient runs from the circle's top, 64 -
        // 56 = 8, to its bottom, 64 + 56 = 120.
        p.FillCircle(64, 64, 56, new LinearGradient(0, 8, 0, 120, Color.Hex("#FF5252"), Color.Hex("#B71C1C")));
        p.StrokeCircle(64, 64, 56, 6, Color.white);
        p.DrawText("42", 64, 64, 64, Color.white, TextAlign.Center, null, TextBaseline.Middle, 4f, Color.Hex("#7F0000"));
        return p.ToTexture("badge");
    }
}
