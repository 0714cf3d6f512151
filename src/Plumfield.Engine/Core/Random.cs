using System.Numerics;

namespace Plumfield.Engine.Core;

/// <summary>The game's uniform random numbers; seedable for reproducible runs.</summary>
public static class Random
{
    private static System.Random _rng = new();

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

    /// <summary>Float in [min, maxInclusive].</summary>
    public static float Range(float min, float maxInclusive) => min + (float)_rng.NextDouble() * (maxInclusive - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)_rng.NextDouble();

    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
    }
}
