using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.Effects;

/// <summary>Small white textures for particles (tinted per particle when drawn).</summary>
public static class ParticleTextures
{
    private static Texture2D? _softDot;
    private static Texture2D? _sparkle;

    /// <summary>A round dot with a soft edge.</summary>
    public static Texture2D SoftDot => _softDot ??= Make("particle_soft_dot", 64, static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1f - r, 0f, 1f);
        return a * a * (3f - 2f * a);
    });

    /// <summary>A four-pointed glint with a bright core.</summary>
    public static Texture2D Sparkle => _sparkle ??= Make("particle_sparkle", 64, static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float core = Math.Clamp(1f - r * 3f, 0f, 1f);
        float rays = MathF.Max(Ray(x, y), Ray(y, x));
        return Math.Clamp(core + rays, 0f, 1f);
    });

    private static float Ray(float along, float across)
    {
        float len = Math.Clamp(1f - MathF.Abs(along), 0f, 1f);
        float width = Math.Clamp(1f - MathF.Abs(across) * 12f / MathF.Max(len, 0.05f), 0f, 1f);
        return len * len * width;
    }

    // Coverage from a function of the pixel's centre in [-1, 1] on both axes.
    private static Texture2D Make(string name, int size, Func<float, float, float> coverage)
    {
        var px = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                float x = (i + 0.5f) / size * 2f - 1f;
                float y = (j + 0.5f) / size * 2f - 1f;
                int o = (j * size + i) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)Math.Clamp((int)MathF.Round(coverage(x, y) * 255f), 0, 255);
            }
        }
        return new Texture2D(size, size, px) { name = name };
    }
}
