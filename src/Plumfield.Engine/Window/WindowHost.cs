using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Painting;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;

/// <summary>
/// The engine loop in a native window: reads the mouse and keyboard, keeps <see cref="Display"/> at the
/// framebuffer size, reports focus and minimising as a pause, and draws each frame through the runtime's
/// Render event with <see cref="RenderOutput.Backend"/> set to Raylib. It paces frames itself, polling input
/// during the wait so that every press and release between two frames reaches the game. F11 and Alt+Enter
/// toggle fullscreen (borderless, on the window's monitor).
/// </summary>
public sealed class WindowHost : HostBase
{
    public const string DefaultTitle = "Plumfield";
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    // Longest frame handed to the runtime; a stall (window drag, debugger) counts as this much.
    private const float MaxFrameTime = 0.1f;
    private const double MinimisedPollSeconds = 0.05;
    // How long after the player's last input the window keeps the full frame rate.
    private const double IdleAfterSeconds = 3.0;
    // Reading the window's position is a round trip to the X server (tens of microseconds), so the frame
    // loop rereads it this often; a resize, a switch to fullscreen, a read of Placement and closing reread it at once.
    private const int TrackPlacementEveryFrames = 30;

    private static bool _windowOpen;

    private readonly RaylibRenderBackend? _renderer;
    private readonly RaylibAudioBackend? _audio;
    private readonly PolledInput _polled = new();
    private readonly Func<Vector2, Vector2> _toEngine;
    private readonly string? _placementPath;
    private WindowPlacement? _windowed;
    private bool _fullscreen;
    private bool _swallowEnter;
    private bool _firstFrameShown;
    // When the window had opened and the first scene was built (Stopwatch ticks), for the first frame's log line.
    private long _windowOpened;
    private long _sceneBuilt;
    private long _lastActivity;
    private bool _paused;
    private bool _clampNextFrame = true;
    private bool _running;
    private bool _closeRequested;
    private long _lastFrameStart;
    private int _framesSincePlacement;
    private HashSet<KeyboardKey> _pressedKeys => _polled.PressedKeys;

    /// <summary>
    /// Opens the window at the options' screen size and loads the first scene. With
    /// <paramref name="fitToMonitor"/>, a window taller or wider than 90% of the monitor is shrunk to fit,
    /// keeping its shape; scripted runs that need an exact size pass false. With
    /// <paramref name="rememberPlacement"/>, the window opens where and as large as it was when last closed
    /// (kept in the data folder), and is kept there again on close.
    /// </summary>
    public WindowHost(HostOptions options, string title = DefaultTitle, bool fitToMonitor = true,
        bool rememberPlacement = false) : base(options)
    {
        _toEngine = mouse => WindowInput.ToEnginePointer(mouse, PixelsPerWindowUnit(), Raylib.GetRenderHeight());
        _lastActivity = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var edges = EdgeSmoothings.Parse(Environment.GetEnvironmentVariable(EdgeSmoothings.Variable)) ?? options.EdgeSmoothing;
            string rendererFile = Path.Combine(DataDir, RendererFileName);
            string? remembered = ReadRemembered(rendererFile);
            OpenWindow(options.ScreenWidth, options.ScreenHeight, title, fitToMonitor, EdgeSmoothings.WantsMultisampledWindow(edges, remembered));
            _windowOpened = System.Diagnostics.Stopwatch.GetTimestamp();
            GlRendererName = GlRenderer.Read();
            Multisampled = GlRenderer.Samples() > 1;
            if (GlRendererName is { Length: > 0 } name && name != remembered)
            {
                Remember(rendererFile, name);
            }
            X11Errors.Install();
            _polled.UseRawButtons(X11RawButtons.TryOpen());
            if (rememberPlacement)
            {
                _placementPath = Path.Combine(DataDir, WindowPlacement.FileName);
                RestorePlacement(_placementPath);
            }
            TrackPlacement();
            _renderer = new RaylibRenderBackend { Edges3D = EdgeSmoothings.Resolve(edges, Multisampled) };
            Debug.Log($"Renderer {GlRendererName ?? "unknown"}{(Multisampled ? ", multisampled" : "")}; 3D edges: {_renderer.Edges3D}");
            _audio = new RaylibAudioBackend();
            RenderOutput.Backend = _renderer;
            AudioOutput.Backend = _audio;
            Application.isHeadless = false;
            SyncDisplay();
            Boot();
            _sceneBuilt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Raised once, on the main thread, right after the first frame was presented.</summary>
    public event Action? FirstFrameShown;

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

    /// <summary>The window's place on the desktop while it is not fullscreen.</summary>
    internal WindowPlacement? Placement
    {
        get
        {
            RefreshPlacement();
            return _windowed;
        }
    }

    /// <summary>True while the window covers its monitor (F11 or Alt+Enter toggles).</summary>
    public bool IsFullscreen => _fullscreen;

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

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or <paramref name="seconds"/> of frames have
    /// passed. With <paramref name="screenshotPath"/>, the last frame drawn is written there as a PNG.
    /// Returns 0 when the window was closed (its close button), else the game's exit code.
    /// </summary>
    public int Run(float? seconds = null, string? screenshotPath = null)
    {
        if (_running)
        {
            throw new InvalidOperationException("The window loop is already running");
        }
        _running = true;
        try
        {
            while (!_closeRequested && !Raylib.WindowShouldClose() && !Application.quitRequested)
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

    /// <summary>Runs one frame; true when a time limit was reached, the game asked to quit or the window was asked to close in it.</summary>
    internal bool RunFrame(float? seconds = null, string? screenshotPath = null)
    {
        UpdatePause();
        SyncDisplay();

        bool minimised = Raylib.IsWindowMinimized();
        float frameTime = NextFrameTime();
        bool lastByTime = seconds is float limit && ElapsedSeconds + frameTime >= limit - 1e-4f;

        if (minimised && !lastByTime)
        {
            // Nothing is visible: keep the event loop alive cheaply and run no frames.
            Raylib.PollInputEvents();
            AfterPoll();
            if (_closeRequested)
            {
                return true;
            }
            Raylib.WaitTime(MinimisedPollSeconds);
            ElapsedSeconds += frameTime;
            return false;
        }

        HandleWindowKeys();
        bool wantScreenshot = _pressedKeys.Contains(KeyboardKey.F12);
        FeedInput();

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
        Raylib.EndDrawing(); // presents and polls input
        AfterPoll();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            LogFirstFrame();
            FirstFrameShown?.Invoke();
        }
        if (!_fullscreen && (++_framesSincePlacement >= TrackPlacementEveryFrames || Raylib.IsWindowResized()))
        {
            TrackPlacement();
        }
        if (!last && !Uncapped && !_closeRequested)
        {
            WaitForNextFrame();
        }
        return last || _closeRequested;
    }

    // Raylib's desktop poll copies GLFW's close flag and clears GLFW's, so the next poll forgets a close
    // request (the window manager's close button) that the loop has not checked yet: it is kept here.
    private void AfterPoll()
    {
        _polled.Collect(_toEngine);
        _closeRequested |= Raylib.WindowShouldClose();
    }

    // With when the window had opened and the scene was built, counted from the same start: where the start went.
    private void LogFirstFrame()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            double since = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
            double At(long mark) => since - System.Diagnostics.Stopwatch.GetElapsedTime(mark, now).TotalSeconds;
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"First frame shown {since:0.000} s after the process started (window open at {At(_windowOpened):0.000} s, scene built at {At(_sceneBuilt):0.000} s), scene {SceneManager.GetActiveScene().name}"));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
        }
    }

    // Sleeps until the next frame is due, polling input about once a millisecond meanwhile. A slowed frame
    // ends as soon as the player does something, so input is answered at the full rate.
    private void WaitForNextFrame()
    {
        int fps = EffectiveFrameRate();
        bool slowed = fps < FullFrameRate();
        long due = _lastFrameStart + (long)(System.Diagnostics.Stopwatch.Frequency / (double)fps);
        long fullRateDue = _lastFrameStart + (long)(System.Diagnostics.Stopwatch.Frequency / (double)FullFrameRate());
        while (true)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            long left = due - now;
            if (left <= 0 || _closeRequested || (slowed && _polled.IsActive && now >= fullRateDue))
            {
                return;
            }
            if (left > System.Diagnostics.Stopwatch.Frequency / 1000 * 3 / 2)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
            Raylib.PollInputEvents();
            AfterPoll();
        }
    }

    // F11 and Alt+Enter belong to the window, not the game.
    private void HandleWindowKeys()
    {
        bool altEnter = _pressedKeys.Contains(KeyboardKey.Enter)
            && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        if (altEnter)
        {
            _pressedKeys.Remove(KeyboardKey.Enter);
            _swallowEnter = true;
        }
        if (altEnter | _pressedKeys.Remove(KeyboardKey.F11))
        {
            SetFullscreen(!_fullscreen);
        }
        if (_swallowEnter && !Raylib.IsKeyDown(KeyboardKey.Enter))
        {
            _swallowEnter = false;
        }
    }

    /// <summary>Covers the window's monitor without changing its video mode, or returns to the window's place.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == _fullscreen)
        {
            return;
        }
        if (on)
        {
            TrackPlacement();
        }
        // Borderless over the monitor rather than Raylib's toggles: its fullscreen changes the video mode on
        // Linux, and its borderless mode does not resize or restore reliably on X11.
        if (on)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            if (_windowed is WindowPlacement w)
            {
                Raylib.SetWindowSize(w.Width, w.Height);
                Raylib.SetWindowPosition(w.X, w.Y);
            }
        }
        _fullscreen = on;
        _clampNextFrame = true;
    }

    // Where the window is now, unless it is fullscreen or minimised (then the last windowed place stands).
    private void RefreshPlacement()
    {
        if (_windowOpen && !_fullscreen && !Raylib.IsWindowMinimized())
        {
            TrackPlacement();
        }
    }

    private void TrackPlacement()
    {
        _framesSincePlacement = 0;
        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            _windowed = new WindowPlacement((int)pos.X, (int)pos.Y, w, h, false);
        }
    }

    private void RestorePlacement(string path)
    {
        if (WindowPlacement.Load(path) is not WindowPlacement saved)
        {
            return;
        }
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (saved.FitTo(monitors, MinimumWidth, MinimumHeight) is not WindowPlacement fit)
        {
            return;
        }
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        _windowed = fit with { Fullscreen = false };
        if (fit.Fullscreen)
        {
            SetFullscreen(true);
        }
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

    private static int FullFrameRate() => Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;

    /// <summary>The full rate, or the scene's idle rate once the player has left the game alone for a while.</summary>
    private int EffectiveFrameRate()
    {
        int full = FullFrameRate();
        int idle = Application.idleFrameRate;
        if (idle <= 0 || idle >= full || !IdleFramesAllowed)
        {
            return full;
        }
        double quiet = System.Diagnostics.Stopwatch.GetElapsedTime(_lastActivity).TotalSeconds;
        return quiet >= IdleAfterSeconds ? idle : full;
    }

    /// <summary>When false, the window never drops to the scene's idle frame rate (measurements of the full rate).</summary>
    public bool IdleFramesAllowed { get; set; } = true;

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
        if (_polled.IsActive)
        {
            _lastActivity = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        // The presses and releases polled since the last frame, in order, then where the pointer is now.
        _polled.FeedPointer(new PointerSample(_toEngine(Raylib.GetMousePosition()), false));

        // Presses are gathered over every poll, so a key that went down and up within one frame is still seen.
        foreach (var (key, raylibKey) in WindowInput.Keys)
        {
            bool held = Raylib.IsKeyDown(raylibKey) && !(_swallowEnter && raylibKey == KeyboardKey.Enter);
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
        _pressedKeys.Clear();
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

    /// <summary>The file in the data folder that keeps the renderer's name for the next start.</summary>
    public const string RendererFileName = "renderer.txt";

    /// <summary>The renderer the driver reported for this window (GL_RENDERER), or null.</summary>
    public string? GlRendererName { get; }

    /// <summary>The window's framebuffer is multisampled.</summary>
    public bool Multisampled { get; }

    private static string? ReadRemembered(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Remember(string path, string renderer)
    {
        try
        {
            File.WriteAllText(path, renderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not note the renderer in {path}: {e.Message}");
        }
    }

    private static void OpenWindow(int width, int height, string title, bool fitToMonitor, bool multisample)
    {
        if (_windowOpen)
        {
            throw new InvalidOperationException("A window is already open in this process");
        }
        // A quit signal arriving now must not interrupt X11's set-up (a failed connection crashes Raylib): it
        // waits for the window, and the loop then ends at once.
        using var held = HeldSignals.Hold();
        // Raylib goes on after its platform fails to start and crashes the process; ask X11 first.
        if (OperatingSystem.IsLinux() && X11Display.Problem() is string problem)
        {
            throw new WindowUnavailableException($"Could not open a window: {problem}");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // MSAA only where asked for (a hardware renderer seen before, or forced): on a software renderer it
        // costs more than the whole board. Otherwise the 2D art is drawn smooth into its textures, and the 3D
        // pass smooths its edges through the backend's edge filter or supersampling.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        // Painters may be rasterising glyphs through Raylib on worker threads; it must not start up meanwhile.
        lock (GlyphCache.Lock)
        {
            Raylib.InitWindow(Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight), title);
        }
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
        if (_placementPath is not null)
        {
            RefreshPlacement();
        }
        if (_placementPath is not null && _windowed is WindowPlacement place && _windowOpen)
        {
            (place with { Fullscreen = _fullscreen }).Save(_placementPath);
        }
        if (ReferenceEquals(RenderOutput.Backend, _renderer))
        {
            RenderOutput.Backend = new NullRenderBackend();
        }
        if (ReferenceEquals(AudioOutput.Backend, _audio))
        {
            AudioOutput.Backend = new SilentAudioBackend();
        }
        _audio?.Dispose();
        _renderer?.Dispose();
        _polled.Dispose();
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
            (KeyCode.F9, KeyboardKey.F9),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Left, KeyboardKey.Left),
            (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.Up, KeyboardKey.Up),
            (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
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

/// <summary>
/// Checks that the X server Raylib's GLFW will use can be reached, without Xlib: a connection opened and closed
/// through Xlib just before GLFW starts made GLFW's own connection fail now and then (and Raylib crash on it).
/// </summary>
internal static class X11Display
{
    /// <summary>Null when the display's server answers (or cannot be checked here); otherwise why not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no X display (DISPLAY is not set)";
        }
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (LocalDisplayNumber(name) is not int number)
        {
            return null; // a remote display: GLFW reports it
        }
        foreach (var socketPath in new[] { "\0/tmp/.X11-unix/X" + number, "/tmp/.X11-unix/X" + number })
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix,
                    System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
                return null;
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        }
        return $"the X display {name} cannot be opened";
    }

    /// <summary>The display number of a local display name (":1", ":1.0", "unix:1"); null for other hosts.</summary>
    internal static int? LocalDisplayNumber(string name)
    {
        int colon = name.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && name[..colon] != "unix"))
        {
            return null;
        }
        var rest = name[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
