using System.Globalization;
using System.Text.Json;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Window;

/// <summary>
/// Where the window was and how large, kept in the data folder between runs. A missing or damaged file,
/// or a place no monitor shows any more, is simply not used.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    // Part of the window that must lie on a monitor for the saved place to be used (its top strip holds the title bar).
    private const int VisibleWidth = 120;
    private const int VisibleHeight = 40;
    private const int LargestSide = 16384;

    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 4096)
            {
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            int Int(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : int.MinValue;
            var p = new WindowPlacement(Int("x"), Int("y"), Int("width"), Int("height"),
                root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True);
            if (p.X == int.MinValue || p.Y == int.MinValue || p.Width <= 0 || p.Height <= 0
                || p.Width > LargestSide || p.Height > LargestSide)
            {
                Debug.LogWarning($"Ignoring the window place in {path}: it holds no usable size and position");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Ignoring the window place in {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the file whole (a temporary file renamed over it); a failure only logs.</summary>
    public void Save(string path)
    {
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, string.Create(CultureInfo.InvariantCulture,
                $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n"));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not keep the window place in {path}: {e.Message}");
            try
            {
                File.Delete(tmp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// The placement to apply on these monitors (x, y, width, height each), its size clamped to the minimum and
    /// to the monitor it lies on; null when no monitor shows enough of its top edge to grab it.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<(int x, int y, int width, int height)> monitors, int minWidth, int minHeight)
    {
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.x);
            int right = Math.Min(X + Width, m.x + m.width);
            int top = Math.Max(Y, m.y);
            int bottom = Math.Min(Y + VisibleHeight, m.y + m.height);
            if (right - left >= Math.Min(VisibleWidth, Width) && bottom - top >= Math.Min(VisibleHeight, Height))
            {
                int w = Math.Clamp(Width, minWidth, Math.Max(minWidth, m.width));
                int h = Math.Clamp(Height, minHeight, Math.Max(minHeight, m.height));
                return this with { Width = w, Height = h };
            }
        }
        return null;
    }
}
