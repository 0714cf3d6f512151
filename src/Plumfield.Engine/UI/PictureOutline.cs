using System.Runtime.CompilerServices;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

/// <summary>
/// Where a picture's opaque shape sits inside its sprite: the clear margins on each side and the corner
/// radius, as fractions of the sprite's size, read once from its pixels and kept per sprite.
/// </summary>
internal static class PictureOutline
{
    /// <summary>Margins (left, bottom, right, top) as fractions of the width or height, and the radius as a fraction of the width.</summary>
    public readonly record struct Outline(float left, float bottom, float right, float top, float radius);

    private static readonly ConditionalWeakTable<Sprite, StrongBox<Outline?>> Known = new();

    /// <summary>The outline, or null when the pixels cannot be read (or the picture is empty).</summary>
    public static Outline? Of(Sprite sprite)
    {
        if (Known.TryGetValue(sprite, out var box))
        {
            return box.Value;
        }
        var outline = Measure(sprite);
        Known.AddOrUpdate(sprite, new StrongBox<Outline?>(outline));
        return outline;
    }

    private static Outline? Measure(Sprite sprite)
    {
        var tex = sprite.texture;
        if (!tex.HasPixels && tex.pixelSource is null)
        {
            return null;
        }
        bool fetched = !tex.HasPixels;
        try
        {
            var px = tex.pixels;
            int x0 = (int)sprite.rect.x, y0 = (int)sprite.rect.y;
            int w = (int)sprite.rect.width, h = (int)sprite.rect.height;
            if (w < 4 || h < 4)
            {
                return null;
            }
            // Rows from the sprite's top; a pixel counts when it is at least half opaque.
            bool Solid(int x, int y) => (uint)(x0 + x) < (uint)tex.width && (uint)(y0 + y) < (uint)tex.height
                && px[((y0 + y) * tex.width + x0 + x) * 4 + 3] >= 128;
            int Walk(Func<int, bool> solidAt, int limit)
            {
                for (int i = 0; i < limit; i++)
                {
                    if (solidAt(i))
                    {
                        return i;
                    }
                }
                return -1;
            }
            int top = Walk(i => Solid(w / 2, i), h);
            int bottom = Walk(i => Solid(w / 2, h - 1 - i), h);
            int left = Walk(i => Solid(i, h / 2), w);
            int right = Walk(i => Solid(w - 1 - i, h / 2), w);
            if (top < 0 || bottom < 0 || left < 0 || right < 0)
            {
                return null;
            }
            // Along the top-left corner's diagonal, inside the margins: a corner of radius r leaves r(1 - 1/sqrt 2) clear.
            int span = Math.Min(w - left - right, h - top - bottom) / 2;
            int diagonal = Walk(i => Solid(left + i, top + i), Math.Max(1, span));
            float r = diagonal < 0 ? span : diagonal / (1f - 1f / MathF.Sqrt(2f));
            return new Outline((float)left / w, (float)bottom / h, (float)right / w, (float)top / h, MathF.Min(r, span) / w);
        }
        finally
        {
            if (fetched)
            {
                tex.ReleasePixels();
            }
        }
    }
}
