/*
 * Generates white sprites pixel by pixel on first request and returns the stored sprite
 * afterwards, one per clamped radius for rounded rectangles and one for the circle. Both shapes
 * turn distance from an arc's centre into edge opacity, which Put writes as RGBA bytes.
 */
using System.Numerics;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

/// <summary>Built-in white shapes for images: tint them with the image colour.</summary>
public static class UISprites
{
    private static readonly Dictionary<int, Sprite> Rounded = new();
    private static Sprite? s_circle;

    /// <summary>A nine-sliced rounded rectangle whose corners have the given radius in pixels.</summary>
    public static Sprite RoundedRect(int radius)
    {
        // Clamped before the lookup, so 0 and 1 share one entry and the texture is at most 514
        // pixels wide.
        radius = Math.Clamp(radius, 1, 256);
        lock (Rounded)
        {
            if (Rounded.TryGetValue(radius, out var s))
            {
                return s;
            }
            // Two corners plus two middle pixels: radius 8 gives 18, where columns 8 and 9 belong
            // to no corner.
            int size = radius * 2 + 2;
            var px = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    float ox = cx < radius ? radius - cx : cx > size - radius ? cx - (size - radius) : 0f;
                    float oy = cy < radius ? radius - cy : cy > size - radius ? cy - (size - radius) : 0f;
                    float d = MathF.Sqrt(ox * ox + oy * oy);
                    // Only pixels inside a corner square can fade, over one pixel across the arc;
                    // a distance equal to the radius gives 0.5.
                    float a = ox > 0f && oy > 0f ? Math.Clamp(radius - d + 0.5f, 0f, 1f) : 1f;
                    Put(px, (y * size + x) * 4, a);
                }
            }
            var tex = new Texture2D(size, size, px) { name = $"ui-rounded-{radius}" };
            s = new Sprite(tex, null, new Vector4(radius, radius, radius, radius), tex.name);
            Rounded[radius] = s;
            return s;
        }
    }

    /// <summary>A smooth filled circle (draw it in a square rect).</summary>
    public static Sprite Circle
    {
        get
        {
            if (s_circle is not null)
            {
                return s_circle;
            }
            const int size = 128;
            var px = new byte[size * size * 4];
            float r = size / 2f;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - r, dy = y + 0.5f - r;
                    // The extra 1 shrinks the radius to 63, so opacity reaches 0 at distance 63.5
                    // and the outermost pixels stay transparent.
                    float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f - 1f, 0f, 1f);
                    Put(px, (y * size + x) * 4, a);
                }
            }
            var tex = new Texture2D(size, size, px) { name = "ui-circle" };
            s_circle = new Sprite(tex, null, default, tex.name);
            return s_circle;
        }
    }

    private static void Put(byte[] px, int i, float alpha)
    {
        px[i] = 255;
        px[i + 1] = 255;
        px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(alpha * 255f);
    }
}
