namespace Plumfield.Tools.LevelGenerator;

/// <summary>One designed level: its ring kind and its rings bottom first, one byte per segment (0 normal, 1 obstacle).</summary>
public sealed record Design(int TypeId, int Segments, List<byte[]> Rings)
{
    public int Count => Rings.Count;

    /// <summary>The share of normal segments of a ring.</summary>
    public double NormalShare(int ring) => Rings[ring].Count(static b => b == 0) / (double)Rings[ring].Length;

    /// <summary>
    /// The product of the rings' normal shares from ring <paramref name="top"/> down over <paramref name="length"/>
    /// rings: a held press's chance when each ring meets the ball at an unrelated angle.
    /// </summary>
    public double HeldEstimate(int top, int length)
    {
        double p = 1;
        for (int r = top; r > top - length; r--)
        {
            p *= NormalShare(r);
        }
        return p;
    }

    /// <summary>The top ring of the 22-ring stretch a held press is likeliest to clear, with that estimate.</summary>
    public (int top, double estimate) BestStretch(int length)
    {
        int best = -1;
        double bestP = -1;
        for (int top = Count - 1; top >= length - 1; top--)
        {
            double p = HeldEstimate(top, length);
            if (p > bestP)
            {
                best = top;
                bestP = p;
            }
        }
        return (best, bestP);
    }

    public IEnumerable<string> RingTexts() => Rings.Select(static r => string.Concat(r.Select(static b => (char)('0' + b))));
}

/// <summary>
/// The levels' shape. Rings are either bare (no obstacle) or carry obstacles in one or two runs of segments;
/// bare rings come in runs, and most levels from ten on hold one long lightly-set run where a held press can
/// reach fire mode. How many rings carry obstacles, and how much of each, rises with the level and is scaled
/// by an ease factor that the measuring loop tunes per level.
/// </summary>
public static class LevelDesign
{
    public const int LevelCount = 100;
    public const int FirstRings = 10;
    public const int LastRings = 60;

    /// <summary>Rings a press must smash in a row to start fire mode (the game's settings: 2 + 20).</summary>
    public const int FireRings = 22;

    /// <summary>The first level (index) that may hold a fire run.</summary>
    public const int FirstFireLevel = 8;

    /// <summary>Top rings kept bare: the ball starts there and the first press is often blind.</summary>
    public const int BareTop = 2;

    /// <summary>Top rings whose segment under the ball at the start (and its neighbours) stays normal.</summary>
    public const int SafeTopRings = 3;

    /// <summary>Twist of one ring against the one below it, degrees (the tower builder's constant).</summary>
    public const float RingTwist = 5f;

    /// <summary>
    /// Where the ball rests, as the yaw (degrees about the vertical axis) of its direction from the tower's
    /// axis. A segment j of n covers the yaws [j, j + 1) x 360 / n in its ring's own frame.
    /// </summary>
    public const float BallYaw = 180f;

    /// <summary>The segment of ring <paramref name="index"/> under the ball before the tower turns.</summary>
    public static int SegmentUnderBall(int index, int segments)
    {
        float local = (BallYaw - index * RingTwist) % 360f;
        if (local < 0f)
        {
            local += 360f;
        }
        return Math.Min((int)(local / (360f / segments)), segments - 1);
    }

    public static readonly (string name, int segments)[] PlatformTypes =
    {
        ("Ring8", 8),
        ("Ring10", 10),
        ("Ring12", 12),
    };

    /// <summary>The ring count: quick growth over the first levels, then steady, 10 at level 1 and about 60 at level 100.</summary>
    public static int RingCount(int level, Random random)
    {
        float rise = level / (float)(LevelCount - 1);
        int count = (int)MathF.Round(FirstRings + (LastRings - FirstRings) * MathF.Pow(rise, 0.75f));
        if (level >= 3)
        {
            count += random.Next(-1, 2);
        }
        return Math.Clamp(count, FirstRings, LastRings);
    }

    /// <summary>Share of the ordinary rings (outside the fire run) that carry obstacles.</summary>
    public static float ObstacleRingShare(int level) => 0.30f + 0.45f * (level / (float)(LevelCount - 1));

    /// <summary>Share of an obstacle ring's segments that are obstacles.</summary>
    public static float ObstacleSegmentShare(int level) => 0.13f + 0.27f * (level / (float)(LevelCount - 1));

    /// <summary>A level's own random numbers: the same for the same seed, level and attempt, in any order.</summary>
    public static Random RandomFor(int seed, int level, int attempt) =>
        new(unchecked(seed * 7919 + level * 104_729 + attempt * 1_299_709));

    public static Design Make(int level, Random random, float ease)
    {
        int typeId = TypeFor(level, random);
        int segments = PlatformTypes[typeId].segments;
        int count = RingCount(level, random);
        var kinds = new int[count]; // 0 bare, 1 light (one obstacle segment), 2 ordinary obstacle ring
        if (level < 3)
        {
            // The first towers: single obstacle segments on a few rings of the lower half.
            int obstacles = level + 1;
            var lower = Enumerable.Range(1, count / 2 + 1).OrderBy(_ => random.Next()).Take(obstacles);
            foreach (int r in lower)
            {
                kinds[r] = 1;
            }
            return Build(typeId, segments, kinds, level, random, ease);
        }

        float ringShare = Math.Clamp(ObstacleRingShare(level) * ease, 0.05f, 0.92f);
        // Bare rings come in runs of two to four; obstacle rings in blocks sized to keep the share.
        int index = count - 1 - BareTop;
        while (index >= 0)
        {
            int bare = random.Next(2, 5);
            int block = Math.Max(1, (int)MathF.Round(bare * ringShare / (1f - ringShare) * (0.6f + 0.8f * (float)random.NextDouble())));
            for (int k = 0; k < block && index >= 0; k++, index--)
            {
                kinds[index] = 2;
            }
            index -= bare;
        }

        if (level >= FirstFireLevel && count >= FireRings + 2 && random.NextDouble() < 0.85)
        {
            // The fire run: now and then from the top in the early levels, where one held press meets it at
            // once; else lower down, where a careful player reaches it.
            int top = level < 30 && random.NextDouble() < 0.25 ? count - 1 : random.Next(FireRings - 1, count - 1 - BareTop);
            int light = (int)MathF.Round(3f * level / (LevelCount - 1) * ease);
            for (int r = top; r > top - FireRings; r--)
            {
                kinds[r] = 0;
            }
            foreach (int r in Enumerable.Range(top - FireRings + 1, FireRings - BareTop).OrderBy(_ => random.Next()).Take(light))
            {
                kinds[r] = 1;
            }
        }
        return Build(typeId, segments, kinds, level, random, ease);
    }

    private static Design Build(int typeId, int segments, int[] kinds, int level, Random random, float ease)
    {
        float share = Math.Clamp(ObstacleSegmentShare(level) * (0.5f + 0.5f * ease), 0.05f, 0.6f);
        var rings = new List<byte[]>(kinds.Length);
        for (int index = 0; index < kinds.Length; index++)
        {
            int kind = kinds[index];
            var cells = new byte[segments];
            int obstacles = kind switch
            {
                0 => 0,
                1 => 1,
                _ => Math.Clamp((int)MathF.Round(segments * share * (0.6f + 0.8f * (float)random.NextDouble())), 1, segments - 2),
            };
            // One or two runs of obstacle segments: easier to read while the tower turns.
            int runs = obstacles >= 4 && random.Next(2) == 0 ? 2 : 1;
            int placed = 0;
            for (int run = 0; run < runs; run++)
            {
                int length = run + 1 < runs ? obstacles / 2 : obstacles - placed;
                int start = random.Next(segments);
                for (int k = 0; k < length; k++)
                {
                    cells[(start + k) % segments] = 1;
                }
                placed += length;
            }
            if (index >= kinds.Length - SafeTopRings)
            {
                // The ball starts over this segment and may be pressed at once: it and its neighbours stay normal.
                int under = SegmentUnderBall(index, segments);
                for (int k = -1; k <= 1; k++)
                {
                    cells[(under + k + segments) % segments] = 0;
                }
            }
            rings.Add(cells);
        }
        return new Design(typeId, segments, rings);
    }

    // Wide rings (few segments) first; the finer kinds come in as the levels rise. The first three levels
    // take finer rings, whose single dark segment is narrower.
    private static int TypeFor(int level, Random random)
    {
        if (level < 3)
        {
            return level == 0 ? 2 : 1;
        }
        if (level < 5)
        {
            return 0;
        }
        if (level < 15)
        {
            return random.Next(2);
        }
        return random.Next(PlatformTypes.Length);
    }
}
