namespace Plumfield.Engine.Tests.Window;

/// <summary>
/// A test that opens a real window. Raylib cannot be trusted to open a second window in one process (it
/// has crashed in its GL set-up), so these run only when asked for, one per process: CI sets
/// PLUMFIELD_WINDOW_TESTS=1 and filters to a single test per run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string EnableVariable = "PLUMFIELD_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(EnableVariable) != "1")
        {
            Skip = $"Real-window test; set {EnableVariable}=1 and run it alone on a display";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display to open a window on";
        }
    }

    /// <summary>A program the test runs; the test skips where it is not on the PATH.</summary>
    public string? Tool
    {
        get => _tool;
        set
        {
            _tool = value;
            if (Skip is null && value is not null && FindTool(value) is null)
            {
                Skip = $"{value} is not installed";
            }
        }
    }

    private string? _tool;

    public static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
