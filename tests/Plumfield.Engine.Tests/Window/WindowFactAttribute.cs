namespace Plumfield.Engine.Tests.Window;

/// <summary>A test that opens a real window; skipped where there is no display (run under xvfb-run on CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display to open a window on";
        }
    }
}
