/*
 * Opens a Raylib window, uploads generated gradient textures and draws them with labels until the
 * time is up or the window is closed. Run is the whole program. Textures and font are made after
 * the window opens, because loading them needs its graphics context, and unloaded before it
 * closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Plumfield.Bench;

/// <summary>
/// The comparison program for the whole-process figures: Raylib alone, with the game's window size and flags
/// (no MSAA), drawing some textured quads with a label each at 60 frames a second.
/// <c>-- bare SECONDS TEXTURES</c>; prints when its first frame was shown, like the game's log line.
/// </summary>
public static class BareRaylib
{
    public static int Run(string[] args)
    {
        // The first argument is the mode word, so the duration is the second and the texture count
        // the third; without them the run takes 10 seconds with 40 textures.
        float seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 10f;
        int count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        var textures = new List<Texture2D>();
        for (int i = 0; i < count; i++)
        {
            var img = Raylib.GenImageGradientRadial(256, 256, 0.3f, new Color(200 + i, 120, 90, 255), new Color(0, 0, 0, 0));
            textures.Add(Raylib.LoadTextureFromImage(img));
            Raylib.UnloadImage(img);
        }
        var font = Raylib.LoadFontEx("assets/fonts/Quicksand-Bold.ttf", 24, null, 0);
        var sw = Stopwatch.StartNew();
        bool first = true;
        while (!Raylib.WindowShouldClose() && sw.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0x1D, 0x1F, 0x27, 255));
            float t = (float)sw.Elapsed.TotalSeconds;
            for (int i = 0; i < textures.Count; i++)
            {
                // Five to a row, 108 apart, which fills the 540 width: picture 7 sits in column 2
                // of row 1, near x 216, y 120, and sways 4 pixels either way.
                float x = i % 5 * 108 + MathF.Sin(t + i) * 4f;
                float y = i / 5 * 120;
                Raylib.DrawTexturePro(textures[i], new Rectangle(0, 0, 256, 256), new Rectangle(x, y, 100, 100), Vector2.Zero, 0f, Color.White);
                Raylib.DrawTextEx(font, "Lv " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(x + 8, y + 80), 24, 0, Color.Black);
            }
            Raylib.EndDrawing();
            // Measured after EndDrawing has presented the frame; both times are in UTC, and the
            // span covers the runtime's start as well as the loading above.
            if (first)
            {
                first = false;
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"First frame shown {(DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds:0.000} s after the process started"));
            }
        }
        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }
}
