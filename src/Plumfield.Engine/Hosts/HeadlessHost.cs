using System.Numerics;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Hosts;

/// <summary>
/// The engine loop without a window or GPU, driven by the caller: frames of a given length, a manual wall
/// clock that moves with them, and scripted pointer input through the same routing the window uses.
/// </summary>
public sealed class HeadlessHost : HostBase
{
    /// <summary>
    /// Starts the host. The wall clock is a manual one from <paramref name="clockStart"/> (tests; a fixed day
    /// by default), or with <paramref name="realClock"/> the system's own, which frames do not move.
    /// </summary>
    public HeadlessHost(HostOptions options, DateTime? clockStart = null, float frameTime = 1f / 60f, bool realClock = false) : base(options)
    {
        FrameTime = frameTime;
        var system = new SystemClock();
        Clock = new ManualClock(clockStart ?? (realClock ? system.Now : new DateTime(2026, 1, 5, 10, 0, 0, DateTimeKind.Local)));
        Plumfield.Engine.Core.Clock.Source = realClock ? system : Clock;
        RenderOutput.Backend = new NullRenderBackend();
        AudioOutput.Backend = new SilentAudioBackend();
        Application.isHeadless = true;
        Boot();
    }

    /// <summary>Seconds of one frame when none is given.</summary>
    public float FrameTime { get; set; }

    public ManualClock Clock { get; }

    /// <summary>Runs frames; the wall clock moves by the frame time each frame.</summary>
    public void StepFrames(int count, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        for (int i = 0; i < count && !Application.quitRequested; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Runtime.Step(dt);
        }
    }

    /// <summary>Runs frames of the frame time until the given game seconds have passed.</summary>
    public void StepSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(Math.Max(frames, 0), dt);
    }

    /// <summary>Moves the wall clock without running frames (the game was closed or asleep).</summary>
    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    /// <summary>Runs frames until scripted input has been taken.</summary>
    public void Flush()
    {
        int guard = 0;
        while (Input.HasPending && guard++ < 1000)
        {
            StepFrames(1);
        }
    }

    public void PointerDown(Vector2 screen)
    {
        Input.Feed(new PointerSample(screen, true));
        Flush();
    }

    public void PointerMove(Vector2 screen)
    {
        Input.Feed(new PointerSample(screen, Input.GetMouseButton(0)));
        Flush();
    }

    public void PointerUp(Vector2 screen)
    {
        Input.Feed(new PointerSample(screen, false));
        Flush();
    }

    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Presses at from, moves in steps (one frame each) to to, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }
        PointerUp(to);
    }

    public void PressKey(KeyCode key)
    {
        Input.FeedKeyPress(key);
        StepFrames(2);
    }

    public void Resize(int width, int height) => Display.SetSize(width, height);

    protected override void OnDisposed()
    {
        Plumfield.Engine.Core.Clock.Source = new SystemClock();
        Application.isHeadless = false;
    }
}
