using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine;

/// <summary>
/// The engine loop in a native window: reads the mouse and keyboard, keeps <see cref="Display"/> at the
/// framebuffer size, reports focus and minimising as a pause, and draws each frame through the runtime's
/// Render event with <see cref="Graphics.Backend"/> set to Raylib.
/// </summary>
public sealed class WindowHost : HostBase
{
    public const string DefaultTitle = "Plumfield";
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    // Longest frame handed to the runtime; a stall (window drag, debugger) counts as this much.
    private const float MaxFrameTime = 0.1f;
    private const double MinimisedPollSeconds = 0.05;

    private static bool _windowOpen;

    private readonly RaylibRenderBackend? _renderer;
    private readonly RaylibAudioBackend? _audio;
    private int _appliedFrameRate = int.MinValue;
    private bool _paused;
    private bool _clampNextFrame = true;
    private bool _running;
    private long _lastFrameStart;
    private readonly HashSet<KeyboardKey> _pressedKeys = new();

    /// <summary>
    /// Opens the window at the options' screen size and loads the first scene. With
    /// <paramref name="fitToMonitor"/>, a window taller or wider than 90% of the monitor is shrunk to fit,
    /// keeping its shape; scripted runs that need an exact size pass false.
    /// </summary>
    public WindowHost(HostOptions options, string title = DefaultTitle, bool fitToMonitor = true) : base(options)
    {
        try
        {
            OpenWindow(options.ScreenWidth, options.ScreenHeight, title, fitToMonitor);
            _renderer = new RaylibRenderBackend();
            _audio = new RaylibAudioBackend();
            Graphics.Backend = _renderer;
            Audio.Backend = _audio;
            Application.isHeadless = false;
            SyncDisplay();
            ApplyFrameRate();
            Boot();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Colour the frame is cleared to before the Render event.</summary>
    public Color ClearColor { get; set; } = Color.Hex("#1D1F27");

    /// <summary>When true (the default), a window without focus runs frames of zero length until it has focus again.</summary>
    public bool PauseWhenUnfocused { get; set; } = true;

    public RaylibRenderBackend Renderer => _renderer ?? throw new ObjectDisposedException(nameof(WindowHost));

    public RaylibAudioBackend AudioDevice => _audio ?? throw new ObjectDisposedException(nameof(WindowHost));

    /// <summary>Seconds of frames run so far by <see cref="Run"/>.</summary>
    public float ElapsedSeconds { get; private set; }

    /// <summary>Path of the last screenshot written by F12, if any.</summary>
    public string? LastScreenshotPath { get; private set; }

    /// <summary>Draws frames as fast as possible regardless of the target frame rate (measurements).</summary>
    internal bool Uncapped { get; set; }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or <paramref name="seconds"/> of frames have
    /// passed. With <paramref name="screenshotPath"/>, the last frame drawn is written there as a PNG.
    /// Returns 0 when the window was closed, else the game's exit code.
    /// </summary>
    /// <summary>Sets the window's icon from a picture (the window manager copies the pixels).</summary>
    public unsafe void SetIcon(Texture2D picture)
    {
        fixed (byte* pixels = picture.pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.width,
                Height = picture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    public int Run(float? seconds = null, string? screenshotPath = null)
    {
        if (_running)
        {
            throw new InvalidOperationException("The window loop is already running");
        }
        _running = true;
        try
        {
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                bool last = RunFrame(seconds, screenshotPath);
                if (last)
                {
                    break;
                }
            }
            return Application.quitRequested ? Application.exitCode : 0;
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>Runs one frame; true when a time limit was reached or the game asked to quit in it.</summary>
    internal bool RunFrame(float? seconds = null, string? screenshotPath = null)
    {
        ApplyFrameRate();
        UpdatePause();
        SyncDisplay();

        bool minimised = Raylib.IsWindowMinimized();
        float frameTime = NextFrameTime();
        bool lastByTime = seconds is float limit && ElapsedSeconds + frameTime >= limit - 1e-4f;

        if (minimised && !lastByTime)
        {
            // Nothing is visible: keep the event loop alive cheaply and run no frames.
            Raylib.PollInputEvents();
            Raylib.WaitTime(MinimisedPollSeconds);
            ElapsedSeconds += frameTime;
            return false;
        }

        FeedInput();
        bool wantScreenshot = _pressedKeys.Contains(KeyboardKey.F12);

        Raylib.BeginDrawing();
        var renderer = Renderer;
        renderer.BeginFrame();
        renderer.Clear(ClearColor);
        Runtime.Step(_paused && PauseWhenUnfocused ? 0f : frameTime);
        ElapsedSeconds += frameTime;
        _audio?.Update();

        bool last = lastByTime || Application.quitRequested;
        if (wantScreenshot)
        {
            WriteTimestampedScreenshot();
        }
        if (last && !string.IsNullOrWhiteSpace(screenshotPath))
        {
            if (renderer.CaptureNow(screenshotPath))
            {
                Debug.Log($"Screenshot written to {Path.GetFullPath(screenshotPath)}");
            }
        }
        renderer.EndFrame();
        Raylib.EndDrawing();
        return last;
    }

    // Seconds since the previous frame began. Measured here rather than taken from Raylib, whose figure lags a
    // frame behind: the gap after a restore would land on the second frame, past the clamp.
    private float NextFrameTime()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = _lastFrameStart == 0 ? 0f : (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameStart, now).TotalSeconds;
        _lastFrameStart = now;
        float nominal = 1f / Math.Max(1, EffectiveFrameRate());
        if (_clampNextFrame)
        {
            // The first frame (and the first after a restore) would otherwise carry the whole gap.
            _clampNextFrame = false;
            dt = Math.Min(dt, nominal);
            if (dt <= 0f)
            {
                dt = nominal;
            }
        }
        return Math.Min(dt, MaxFrameTime);
    }

    private int EffectiveFrameRate() => Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;

    private void ApplyFrameRate()
    {
        int fps = Uncapped ? 0 : EffectiveFrameRate();
        if (fps != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFrameRate = fps;
        }
    }

    private void UpdatePause()
    {
        bool paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (paused == _paused)
        {
            return;
        }
        _paused = paused;
        if (paused)
        {
            Runtime.SetFocus(false);
            Runtime.SetPaused(true);
        }
        else
        {
            Runtime.SetPaused(false);
            Runtime.SetFocus(true);
            _clampNextFrame = true;
        }
        _audio?.SetHostPaused(paused);
    }

    private void SyncDisplay()
    {
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0 && (w != Display.width || h != Display.height))
        {
            Display.SetSize(w, h);
        }
        var scale = Raylib.GetWindowScaleDPI();
        if (scale.X > 0f)
        {
            Display.dpi = 96f * scale.X;
        }
    }

    private void FeedInput()
    {
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var pos = WindowInput.ToEnginePointer(Raylib.GetMousePosition(), PixelsPerWindowUnit(), render.Y);
        // Raylib keeps only the button state at each poll: a click that goes down and up between two frames
        // is not seen. At 60 frames a second that takes a press shorter than 17 ms.
        Input.Feed(new PointerSample(pos, Raylib.IsMouseButtonDown(MouseButton.Left)));

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Input.FeedScroll(wheel);
        }

        // Presses are queued by Raylib, so a key that went down and up within one frame is still seen.
        _pressedKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            _pressedKeys.Add((KeyboardKey)k);
        }
        foreach (var (key, raylibKey) in WindowInput.Keys)
        {
            bool held = Raylib.IsKeyDown(raylibKey);
            if (!_pressedKeys.Contains(raylibKey))
            {
                Input.FeedKeyState(key, held);
            }
            else if (!held)
            {
                Input.FeedKeyPress(key); // down and up again since the last frame
            }
            else
            {
                if (Input.GetKey(key))
                {
                    Input.FeedKeyState(key, false); // released and pressed again since the last frame
                }
                Input.FeedKeyState(key, true);
            }
        }
    }

    private void WriteTimestampedScreenshot()
    {
        var path = Path.Combine(DataDir, "screenshots", $"plumfield-{Clock.Now:yyyyMMdd-HHmmss-fff}.png");
        if (Renderer.CaptureNow(path))
        {
            LastScreenshotPath = path;
            Debug.Log($"Screenshot saved to {path}");
        }
    }

    private static void OpenWindow(int width, int height, string title, bool fitToMonitor)
    {
        if (_windowOpen)
        {
            throw new InvalidOperationException("A window is already open in this process");
        }
        // Raylib goes on after its platform fails to start and crashes the process; ask X11 first.
        if (OperatingSystem.IsLinux() && X11Display.Problem() is string problem)
        {
            throw new WindowUnavailableException($"Could not open a window: {problem}");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow
            | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight), title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("Could not open a window; is a graphical display available?");
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // The mouse is read in window coordinates and converted here; Raylib's own scale is set only at start
        // and goes stale when a high-DPI window is resized.
        Raylib.SetMouseScale(1f, 1f);
        if (fitToMonitor)
        {
            FitToMonitor();
        }
    }

    /// <summary>
    /// Framebuffer pixels per window coordinate: 1 where window coordinates are pixels (X11, Windows, where a
    /// high-DPI window is simply made larger), the display scale on macOS.
    /// </summary>
    private static float PixelsPerWindowUnit()
    {
        if (!OperatingSystem.IsMacOS())
        {
            return 1f;
        }
        var scale = Raylib.GetWindowScaleDPI();
        return scale.X > 0f ? scale.X : 1f;
    }

    // A portrait window taller than the screen would lose its lower part: shrink it, keeping its shape.
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        float unit = PixelsPerWindowUnit();
        int w = (int)(Raylib.GetRenderWidth() / unit);
        int h = (int)(Raylib.GetRenderHeight() / unit);
        var fit = WindowInput.FitInside(w, h, mw, mh, 0.9f, MinimumWidth, MinimumHeight);
        if (fit.width != w || fit.height != h)
        {
            Raylib.SetWindowSize(fit.width, fit.height);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - fit.width) / 2, (int)origin.Y + (mh - fit.height) / 2);
        }
    }

    protected override void OnDisposed()
    {
        if (ReferenceEquals(Graphics.Backend, _renderer))
        {
            Graphics.Backend = new NullRenderBackend();
        }
        if (ReferenceEquals(Audio.Backend, _audio))
        {
            Audio.Backend = new SilentAudioBackend();
        }
        _audio?.Dispose();
        _renderer?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}

/// <summary>Conversions between Raylib's input and the engine's.</summary>
internal static class WindowInput
{
    /// <summary>The keys the engine knows, with Raylib's names for them.</summary>
    public static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeys();

    /// <summary>A mouse position in window coordinates (y down) as framebuffer pixels with y up.</summary>
    public static Vector2 ToEnginePointer(Vector2 mouse, float pixelsPerUnit, float framebufferHeight) =>
        new(mouse.X * pixelsPerUnit, framebufferHeight - mouse.Y * pixelsPerUnit);

    /// <summary>The largest size of the same shape within a fraction of the monitor, never below the minimum.</summary>
    public static (int width, int height) FitInside(int width, int height, int monitorWidth, int monitorHeight,
        float fraction, int minWidth, int minHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0)
        {
            return (width, height);
        }
        float scale = MathF.Min(1f, MathF.Min(monitorWidth * fraction / width, monitorHeight * fraction / height));
        if (scale >= 1f)
        {
            return (width, height);
        }
        return (Math.Max(minWidth, (int)MathF.Round(width * scale)), Math.Max(minHeight, (int)MathF.Round(height * scale)));
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.F12, KeyboardKey.F12),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Left, KeyboardKey.Left),
            (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.Up, KeyboardKey.Up),
            (KeyCode.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        return list.ToArray();
    }
}

/// <summary>Checks that the X server Raylib's GLFW will use can be reached.</summary>
internal static partial class X11Display
{
    /// <summary>Null when a display opens; otherwise why not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no X display (DISPLAY is not set)";
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"the X display {name} cannot be opened";
            }
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
