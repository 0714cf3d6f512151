using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.Graphics;

/// <summary>A vertex in screen pixels (y down from the top-left), with texture coordinates and colour.</summary>
public struct ScreenVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public ScreenVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>
/// What the engine's presentation needs from a renderer. The window host implements it with Raylib; the
/// headless host with a stand-in that draws nothing. Coordinates here are screen pixels with y down.
/// </summary>
public interface IRenderBackend
{
    bool IsHeadless { get; }

    /// <summary>True where every draw is thrown away, so callers may skip building the frame at all.</summary>
    bool DiscardsDraws => false;

    /// <summary>Size of the drawable area in pixels.</summary>
    Vector2 ScreenSize { get; }

    void Clear(Color color);

    /// <summary>Draws triangles (three vertices each), textured when a texture is given.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices);

    /// <summary>Draws a string with its top-left at position; size is the line height in pixels.</summary>
    void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color);

    /// <summary>Width and height of a single-line string at a size.</summary>
    Vector2 MeasureText(Font font, string text, float size, float spacing);

    /// <summary>Draws characters as <see cref="DrawText(Font, string, Vector2, float, float, Color)"/> draws their string.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color) =>
        DrawText(font, text.ToString(), position, size, spacing, color);

    /// <summary>Measures characters as <see cref="MeasureText(Font, string, float, float)"/> measures their string.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing) =>
        MeasureText(font, text.ToString(), size, spacing);

    /// <summary>Limits drawing to a screen rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF screenRect);

    void EndClip();

    void ReleaseTexture(Texture2D texture);

    /// <summary>Writes the last drawn frame as a PNG; false where there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Draws a 3D pass with depth testing over what is drawn so far; backends without 3D ignore it.</summary>
    void Draw3D(Frame3D frame)
    {
    }

    /// <summary>
    /// What has been drawn of this frame so far, as an opaque texture of the screen's size (after
    /// WaitForEndOfFrame, the whole frame). Where nothing is drawn, a blank texture of that size.
    /// </summary>
    Texture2D CaptureScreen() => ScreenCapture.Blank(ScreenSize);
}

/// <summary>Captures of the screen into textures.</summary>
public static class ScreenCapture
{
    /// <summary>The current frame as drawn so far; yield WaitForEndOfFrame first to get all of it.</summary>
    public static Texture2D CaptureScreenshotAsTexture() => RenderOutput.Backend.CaptureScreen();

    internal static Texture2D Blank(System.Numerics.Vector2 size)
    {
        var texture = new Texture2D(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y)) { name = "ScreenCapture" };
        var p = texture.pixels;
        for (int i = 3; i < p.Length; i += 4)
        {
            p[i] = 255;
        }
        return texture;
    }
}

/// <summary>The renderer of the current host.</summary>
public static class RenderOutput
{
    public static IRenderBackend Backend { get; set; } = new NullRenderBackend();
}

/// <summary>Draws nothing; measures text with a fixed average advance so layouts still work.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public bool IsHeadless => true;

    public bool DiscardsDraws => true;

    public Vector2 ScreenSize => new(Display.width, Display.height);

    public void Clear(Color color) { }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices) { }

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { }

    public Vector2 MeasureText(Font font, string text, float size, float spacing) =>
        MeasureText(font, text.AsSpan(), size, spacing);

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color) { }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing) =>
        new(text.Length * (size * 0.52f + spacing), size);

    public void BeginClip(RectF screenRect) { }

    public void EndClip() { }

    public void ReleaseTexture(Texture2D texture) { }

    public bool SaveScreenshot(string path) => false;
}
