using Plumfield.Engine.Core;

namespace Plumfield.Engine.Painting;

/// <summary>Shading helpers for art: lighter and darker tones of one colour, keeping its alpha.</summary>
internal static class ColorShades
{
    /// <summary>Mixes towards white by amount (0..1).</summary>
    public static Color Lighter(this Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.a), amount);

    /// <summary>Mixes towards black by amount (0..1).</summary>
    public static Color Darker(this Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.a), amount);
}
