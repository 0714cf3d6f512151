using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Plumfield.Engine.Window;

/// <summary>What one frame asked the renderer to draw, in order, as Raylib sees it (for measurements).</summary>
internal enum RecordedKind
{
    Triangles,
    Text,
    Clip,
}

/// <summary>
/// One recorded draw: triangles with a GPU texture, a string in a rasterised face, or the clip from here on
/// (empty: none). Vertices are in framebuffer pixels, y down.
/// </summary>
internal sealed record RecordedDraw(RecordedKind Kind, uint Texture, ScreenVertex[] Vertices, RlFont Face, string Text,
    Vector2 Position, float Size, float Spacing, RlColor Color, RectF? Clip);

public sealed partial class RaylibRenderBackend
{
    /// <summary>While set, every draw of the frame is also appended here.</summary>
    internal List<RecordedDraw>? Recording { get; set; }

    private void RecordTriangles(uint texture, ReadOnlySpan<ScreenVertex> vertices) =>
        Recording?.Add(new RecordedDraw(RecordedKind.Triangles, texture, vertices.ToArray(), default, "", default, 0f, 0f, default, null));

    private void RecordText(RlFont face, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, RlColor color) =>
        Recording?.Add(new RecordedDraw(RecordedKind.Text, face.Texture.Id, [], face, text.ToString(), position, size, spacing, color, null));

    private void RecordClip() =>
        Recording?.Add(new RecordedDraw(RecordedKind.Clip, 0, [], default, "", default, 0f, 0f, default, _clips.Count > 0 ? _clips.Current : null));
}
