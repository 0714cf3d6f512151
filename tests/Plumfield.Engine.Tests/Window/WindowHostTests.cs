/*
 * Exercises WindowHost with a real window: drawing, screen capture, quitting, sound, placement and
 * mouse input. A typical test makes a temporary data directory, builds a host on it, adds
 * behaviours or a Render handler, runs frames, and then checks pixels, exit codes or saved state.
 * Tests marked WindowFact need a display, while the one for a missing display removes the variable
 * itself. Render and audio backends, PlayerPrefs and the log event are static, so the host is
 * disposed, and handlers or attachments are undone, before a test ends. Some results are checked
 * after disposal because that is when they are final.
 */
using System.Numerics;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Tests.Window;

public class WindowHostTests
{
    /// <summary>
    /// Saving and file logging are off here; the close-button test builds its own options because
    /// it needs the save store.
    /// </summary>
    private static HostOptions Options(TempDir dir) => new() { DataDir = dir.Path, UseSaveStore = false, LogToFile = false };

    /// <summary>
    /// Two triangles that share the diagonal from the minimum to the maximum corner. Texture
    /// coordinates stay at their default, as the quads are drawn without a texture.
    /// </summary>
    private static ScreenVertex[] Quad(RectF r, Color c) =>
    [
        new(new(r.xMin, r.yMin), default, c), new(new(r.xMax, r.yMin), default, c), new(new(r.xMax, r.yMax), default, c),
        new(new(r.xMin, r.yMin), default, c), new(new(r.xMax, r.yMax), default, c), new(new(r.xMin, r.yMax), default, c),
    ];

    [WindowFact]
    public void FrameIsDrawnYDownClippedAndCapturedAtTheEnd()
    {
        using var dir = TempDir.Create(nameof(FrameIsDrawnYDownClippedAndCapturedAtTheEnd));
        var last = Path.Combine(dir.Path, "out", "last.png");
        var mid = Path.Combine(dir.Path, "mid.png");
        var font = new Font(RepoFile("assets/fonts/Quicksand-Bold.ttf"));
        // Null means not tried yet. With ??= in the handler, the first frame's answer is kept,
        // even if it is false, and later frames do not capture again.
        bool? midQueued = null;
        Texture2D? captured = null;
        int exit;
        Vector2 size;
        using (var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false, ClearColor = Color.Hex("#102030") })
        {
            Assert.False(RenderOutput.Backend.SaveScreenshot(mid)); // outside a frame there is nothing to capture
            host.Runtime.Render += () =>
            {
                var b = RenderOutput.Backend;
                b.DrawTriangles(null, Quad(new RectF(0, 0, 100, 50), Color.red));
                // The green quad spans x 150 to 300 and y 0 to 100, but the clip lets through x
                // 200 to 250 and y 0 to 50. So (225, 25) turns green, while (175, 25) and (275,
                // 75) keep the background.
                b.BeginClip(new RectF(200, 0, 50, 50));
                b.DrawTriangles(null, Quad(new RectF(150, 0, 150, 100), Color.green));
                b.EndClip();
                b.DrawText(font, "Hello", new Vector2(20, 300), 40, 0, Color.white);
                midQueued ??= b.SaveScreenshot(mid);
                captured ??= ScreenCapture.CaptureScreenshotAsTexture();
            };
            exit = host.Run(0.2f, last);
            // The size is read while the host is alive, for comparison with the pictures after it
            // has gone.
            size = new Vector2(Display.width, Display.height);
        }

        Assert.Equal(0, exit);
        Assert.Equal(new Vector2(540, 960), size);
        // Disposing the host must hand both outputs back to the silent, windowless backends.
        Assert.IsType<NullRenderBackend>(RenderOutput.Backend);
        Assert.IsType<SilentAudioBackend>(AudioOutput.Backend);
        Assert.True(midQueued);
        Assert.True(File.Exists(mid));

        var png = PngImage.Load(last);
        Assert.Equal(size, new Vector2(png.Width, png.Height));
        Assert.Equal((255, 0, 0), Rgb(png[10, 10]));          // top-left is the top of the screen
        // The clear colour #102030 is 16, 32, 48 in decimal.
        Assert.Equal((16, 32, 48), Rgb(png[10, png.Height - 10]));
        Assert.Equal((0, 255, 0), Rgb(png[225, 25]));         // inside the clip
        Assert.Equal((16, 32, 48), Rgb(png[175, 25]));        // drawn, but outside the clip
        Assert.Equal((16, 32, 48), Rgb(png[275, 75]));
        // Counts bright pixels in a 180 by 40 area, 7200 in total, where the text starts. Too few
        // would mean missing text, and more than 4000 a solid block.
        int bright = 0;
        for (int y = 300; y < 340; y++)
        {
            for (int x = 20; x < 200; x++)
            {
                bright += png[x, y].r > 200 ? 1 : 0;
            }
        }
        Assert.InRange(bright, 300, 4000); // the text's strokes, not a filled box

        // The capture into a texture holds the same frame, top row first and opaque.
        Assert.NotNull(captured);
        Assert.Equal(size, new Vector2(captured.width, captured.height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(captured, 10, 10));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(captured, 225, 25));
        Assert.Equal(new byte[] { 16, 32, 48, 255 }, Pixel(captured, 10, captured.height - 10));
    }

    /// <summary>
    /// Copies the four RGBA bytes of one pixel, with row 0 first in the array.
    /// </summary>
    private static byte[] Pixel(Texture2D t, int x, int y) => t.pixels[((y * t.width + x) * 4)..((y * t.width + x) * 4 + 4)];

    /// <summary>
    /// Climbs from the test binaries' directory towards the root until the relative path exists, so
    /// it works from any build output depth inside the repository. Throws if no parent has the
    /// file.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException(relative);
    }

    private static (int, int, int) Rgb((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b);

    [LinuxFact]
    public void WithoutADisplayTheHostFailsClearlyAndLeavesNothingRunning()
    {
        using var dir = TempDir.Create(nameof(WithoutADisplayTheHostFailsClearlyAndLeavesNothingRunning));
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // Remembered before the attempt, to prove that a failed constructor leaves the current
        // backend in place.
        var backend = RenderOutput.Backend;
        // A null value removes the variable for the whole process, so the finally block has to
        // restore it for other tests.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var e = Assert.Throws<WindowUnavailableException>(() => new WindowHost(Options(dir)));
            Assert.Contains("DISPLAY", e.Message, StringComparison.Ordinal);
            Assert.Null(EngineRuntime.Current);
            Assert.Same(backend, RenderOutput.Backend);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    /// <summary>
    /// Asks to quit with code 7 on its third Update, a value that differs from the 0 of a run that
    /// ends normally.
    /// </summary>
    private sealed class QuitOnThirdFrame : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 3)
            {
                Application.Quit(7);
            }
        }
    }

    [WindowFact]
    public void QuitFromTheGameEndsTheLoopWithItsExitCode()
    {
        using var dir = TempDir.Create(nameof(QuitFromTheGameEndsTheLoopWithItsExitCode));
        using var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false };
        new GameObject("quitter").AddComponent<QuitOnThirdFrame>();
        // Five seconds is just the upper limit; reaching it would not give exit code 7.
        int exit = host.Run(5f);
        Assert.Equal(7, exit);
        Assert.InRange(Time.frameCount, 3, 4);
    }

    // Sends the close button's request a few frames in, and notes on quit what it was last given to keep.
    private sealed class CloseFromOutside : Behaviour
    {
        public string Title { get; set; } = "";
        /// <summary>
        /// Stays 0 until the request is about to be sent, so the test can tell if the window was
        /// never found.
        /// </summary>
        public long SentAt { get; private set; }
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 5)
            {
                using var x = new X11Client();
                var window = x.FindWindow(Title);
                Assert.NotEqual(0u, window);
                SentAt = System.Diagnostics.Stopwatch.GetTimestamp();
                x.RequestClose(window);
            }
            // Written on each update without an explicit save, so the value found on disk later
            // shows that quitting stored the latest state.
            PlayerPrefs.SetInt("frames", _frames);
        }

        protected override void OnApplicationQuit() => PlayerPrefs.SetString("quit", "closed");
    }

    [WindowFact]
    public void TheCloseButtonEndsTheLoopWithZeroAndTheSaveIsKept()
    {
        using var dir = TempDir.Create(nameof(TheCloseButtonEndsTheLoopWithZeroAndTheSaveIsKept));
        // The process id makes the title distinct, so that the search by title finds this window
        // and not one from another run.
        var title = $"Plumfield close {Environment.ProcessId}";
        int exit;
        TimeSpan took;
        int frames;
        using (var host = new WindowHost(new HostOptions { DataDir = dir.Path, LogToFile = false }, title, fitToMonitor: false) { PauseWhenUnfocused = false })
        {
            var closer = new GameObject("closer").AddComponent<CloseFromOutside>();
            closer.Title = title;
            exit = host.Run(10f);
            // Measured from the close request, not from the start. Had the request been ignored,
            // the loop would have gone on towards its 10 second limit and the one second check
            // would fail.
            took = System.Diagnostics.Stopwatch.GetElapsedTime(closer.SentAt);
            frames = Time.frameCount;
            Assert.NotEqual(0, closer.SentAt);
        }
        Assert.Equal(0, exit);
        Assert.True(took < TimeSpan.FromSeconds(1), $"the loop ended {took.TotalMilliseconds:0} ms after the request");
        Assert.InRange(frames, 5, 8);
        // The host is disposed by now, so attaching to the same directory reads back what was
        // stored. Detach must follow, as the attachment is static.
        PlayerPrefs.Attach(dir.Path);
        try
        {
            Assert.Equal("closed", PlayerPrefs.GetString("quit"));
            Assert.InRange(PlayerPrefs.GetInt("frames"), 5, 8);
        }
        finally
        {
            PlayerPrefs.Detach();
        }
    }

    [WindowFact]
    public void SoundPlaysWhereADeviceExistsAndIsSilentOtherwise()
    {
        using var dir = TempDir.Create(nameof(SoundPlaysWhereADeviceExistsAndIsSilentOtherwise));
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) => logged.Add(message);
        // Subscribed before the host is built, so that a message logged while the audio device is
        // being opened is caught as well.
        Debug.MessageLogged += OnLog;
        try
        {
            using var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false };
            var audio = AudioOutput.Backend;
            var clip = new AudioClipData("blip", Enumerable.Range(0, 2205).Select(i => (short)(Math.Sin(i * 0.1) * 8000)).ToArray());
            if (!audio.Available)
            {
                // Without a device there must be one notice, and Play answers 0, the handle that
                // stands for no voice.
                Assert.Single(logged, m => m.Contains("No audio device", StringComparison.Ordinal));
                Assert.Equal(0, audio.Play(clip, 1f, 1f, false));
                return;
            }
            int once = audio.Play(clip, 0.5f, 1.2f, false);
            int looped = audio.Play(clip, 0.5f, 0.8f, true);
            Assert.NotEqual(0, once);
            Assert.NotEqual(once, looped);
            host.Run(0.4f);
            // The 50 ms clip ends once the device has played it (a device may start late); the loop goes on.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // Waits in real time for the short clip, giving up after three seconds so that a stuck
            // voice fails the assertion and does not hang the run.
            while (audio.IsPlaying(once) && wait.ElapsedMilliseconds < 3000)
            {
                Thread.Sleep(10);
            }
            Assert.False(audio.IsPlaying(once));
            Assert.True(audio.IsPlaying(looped));
            audio.SetPaused(true);
            // A paused voice still counts as playing; Stop is what ends it.
            Assert.True(audio.IsPlaying(looped));
            audio.SetPaused(false);
            audio.Stop(looped);
            Assert.False(audio.IsPlaying(looped));
            // Five plays more than the limit all get a handle, yet the active count ends at the
            // limit.
            for (int i = 0; i < AudioMixer.MaxVoicesPerClip + 5; i++)
            {
                Assert.NotEqual(0, audio.Play(clip, 0.1f, 1f, false));
            }
            Assert.Equal(AudioMixer.MaxVoicesPerClip, ((RaylibAudioBackend)audio).ActiveVoiceCount);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    [WindowFact]
    public void SupersampledPassSmoothsEdgesWithoutMsaaAndStaysInItsRect()
    {
        using var dir = TempDir.Create(nameof(SupersampledPassSmoothsEdgesWithoutMsaaAndStaysInItsRect));
        var shot = Path.Combine(dir.Path, "ss.png");
        using (var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false, ClearColor = Color.black })
        {
            host.Runtime.Render += () =>
            {
                var b = (RaylibRenderBackend)RenderOutput.Backend;
                // The same steep white triangle plainly and through the pass; the pass draws in its own doubled pixels.
                ScreenVertex[] Tri(float x0, float scale) =>
                [
                    new(new(x0, 0), default, Color.white), new(new(x0 + 40 * scale, 0), default, Color.white),
                    new(new(x0, 200 * scale), default, Color.white),
                ];
                b.DrawTriangles(null, Tri(0, 1));
                // Inside the pass, coordinates start at the rect's corner and are doubled, so the
                // 100 by 200 rect is 200 by 400 units. That is why the second triangle starts at 0
                // with scale 2 and appears at x 100 in the same size as the first.
                b.BeginSupersampled(new RectF(100, 0, 100, 200));
                b.DrawTriangles(null, Tri(0, 2));
                // On screen this would cover x 75 to 275 and y 150 to 250, overrunning the rect on
                // the left, right and bottom. The black pixel at (150, 210) shows that it was cut
                // off.
                b.DrawTriangles(null, Quad(new RectF(-50, 300, 400, 200), Color.red)); // beyond the pass's rect
                b.EndSupersampled();
            };
            host.Run(0.1f, shot);
        }
        var png = PngImage.Load(shot);
        int plainGrey = 0, smoothGrey = 0;
        for (int y = 0; y < 200; y++)
        {
            for (int x = 0; x < 40; x++)
            {
                // Red between 20 and 235 marks a blended pixel, which leaves out pure black, white
                // and the red quad. The slanted edge moves 40 pixels over 200 rows, so smoothing
                // should touch many rows.
                plainGrey += png[x, y].r is > 20 and < 235 ? 1 : 0;
                smoothGrey += png[100 + x, y].r is > 20 and < 235 ? 1 : 0;
            }
        }
        Assert.True(plainGrey <= 5, $"plain edge: {plainGrey} blended pixels"); // no MSAA: the plain edge is hard
        Assert.True(smoothGrey >= 60, $"supersampled edge: {smoothGrey} blended pixels"); // most rows blend
        Assert.Equal((255, 255, 255), Rgb(png[105, 20]));
        Assert.Equal((0, 0, 0), Rgb(png[250, 100])); // nothing outside the rect
        Assert.Equal((0, 0, 0), Rgb(png[150, 210]));
    }

    [WindowFact]
    public void WindowKeepsItsPlaceAcrossRunsAndFullscreenCoversTheMonitor()
    {
        using var dir = TempDir.Create(nameof(WindowKeepsItsPlaceAcrossRunsAndFullscreenCoversTheMonitor));
        var file = Path.Combine(dir.Path, WindowPlacement.FileName);
        // Saved before the host is built, so that the constructor has a placement to restore.
        new WindowPlacement(37, 52, 400, 700, false).Save(file);
        using (var host = new WindowHost(Options(dir), fitToMonitor: false, rememberPlacement: true) { PauseWhenUnfocused = false })
        {
            Frames(host, 10);
            Assert.Equal(new Vector2(400, 700), new Vector2(Display.width, Display.height));
            host.SetFullscreen(true);
            Frames(host, 10);
            Assert.True(host.IsFullscreen);
            Assert.True(Display.width > 400 && Display.height > 700, $"{Display.width}x{Display.height}");
            host.SetFullscreen(false);
            Frames(host, 10);
            Assert.Equal(new Vector2(400, 700), new Vector2(Display.width, Display.height));
            // Left in fullscreen on purpose: the file must then hold the fullscreen flag together
            // with the windowed position and size, not the monitor's.
            host.SetFullscreen(true);
        }
        var kept = WindowPlacement.Load(file);
        Assert.Equal(new WindowPlacement(37, 52, 400, 700, true), kept);
    }

    [WindowFact(Tool = "xdotool")]
    public void ClicksShorterThanAFrameAreSeen()
    {
        using var dir = TempDir.Create(nameof(ClicksShorterThanAFrameAreSeen));
        string xdotool = WindowFactAttribute.FindTool("xdotool")!;
        using var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false };
        var counter = new GameObject("counter").AddComponent<ClickCounter>();
        // Lets the window open and settle before its placement is read for the click positions.
        host.Run(0.3f);
        // Ten taps of about 6 ms each (touchpad taps last 5 to 15 ms); a 60 Hz frame is 17 ms.
        var place = host.Placement!.Value;
        // The tool takes screen positions, so the window's own origin is added to the offset
        // within it.
        var at = $"{place.X + 100} {place.Y + 100}";
        var script = string.Join(' ', Enumerable.Range(0, 10).Select(_ => $"mousemove {at} mousedown 1 sleep 0.006 mouseup 1 sleep 0.05"));
        Tap(host, xdotool, script);
        Assert.True(counter.Downs == 10, $"{counter.Downs} presses, {counter.Ups} releases seen");
        Assert.Equal(10, counter.Ups);

        // Ten clicks with no time at all between press and release (xdotool click; some touchpads do the
        // same), at two places: each counts once, where it was pressed.
        var other = $"{place.X + 300} {place.Y + 500}";
        script = string.Join(' ', Enumerable.Range(0, 10).Select(i => $"mousemove {(i % 2 == 0 ? at : other)} sleep 0.03 click 1 sleep 0.05"));
        // The recorded positions are cleared but the counters are not, which is why 20 presses are
        // expected below, 10 from each round.
        counter.Presses.Clear();
        Tap(host, xdotool, script);
        Assert.True(counter.Downs == 20, $"{counter.Downs - 10} presses, {counter.Ups - 10} releases seen of ten zero-length clicks");
        Assert.Equal(20, counter.Ups);
        // Mouse positions count up from the bottom of the window, while the clicks were placed
        // from the top. A click 100 below the top edge is therefore at height - 100.
        var near = new Vector2(100, Display.height - 100);
        var far = new Vector2(300, Display.height - 500);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? near : far), counter.Presses);
    }

    /// <summary>
    /// Keeps running frames while the tool sends its input, since the host must be polling as the
    /// clicks happen. Ten more frames pick up events still on their way. The script is split at
    /// single spaces, so an argument cannot contain one.
    /// </summary>
    private static void Tap(WindowHost host, string xdotool, string script)
    {
        var run = System.Diagnostics.Process.Start(xdotool, script.Split(' '));
        while (!run.HasExited)
        {
            host.RunFrame();
        }
        Frames(host, 10);
        Assert.Equal(0, run.ExitCode);
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>
    /// Adds at most one press and one release per Update, so a click that begins and ends within a
    /// frame is counted in full only if Input reports both.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Downs { get; private set; }
        public int Ups { get; private set; }
        public List<Vector2> Presses { get; } = new();

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Downs++;
                Presses.Add(Input.mousePosition);
            }
            Ups += Input.GetMouseButtonUp(0) ? 1 : 0;
        }
    }
}
