using System.Globalization;
using System.Text;

namespace Plumfield.Tools.LevelGenerator;

/// <summary>
/// Writes the tower-ball stage's level database (levels, ring kinds, colour presets) as the game's data
/// file. Run once; the output is committed as data and tuned by hand if need be. The same seed always
/// writes the same file.
///
///   dotnet run --project tools/LevelGenerator -- [OUTPUT] [--seed N]
/// </summary>
public static class Program
{
    /// <summary>Levels written; the game fills 100 to 200 itself from the last ten.</summary>
    public const int LevelCount = 100;

    public const int FirstRings = 10;
    public const int LastRings = 60;

    /// <summary>Twist of one ring against the one below it, degrees (the tower builder's constant).</summary>
    public const float RingTwist = 5f;

    /// <summary>
    /// Where the ball rests, as the yaw (degrees about the vertical axis) of its direction from the tower's
    /// axis. A segment j of n covers the yaws [j, j + 1) x 360 / n in its ring's own frame.
    /// </summary>
    public const float BallYaw = 180f;

    /// <summary>Top rings of a level (the first ones the ball meets) kept clear on the ball's side.</summary>
    public const int SafeTopRings = 3;

    private static readonly (string name, int segments)[] PlatformTypes =
    {
        ("Ring8", 8),
        ("Ring10", 10),
        ("Ring12", 12),
    };

    // Top, bottom, background bottom, background top: soft pairs that keep obstacles (dark) readable.
    private static readonly (string name, string start, string end, string camStart, string camEnd)[] Presets =
    {
        ("Meadow", "#8EE07A", "#2FA36B", "#FFF4D6", "#BFE8FF"),
        ("Sunset", "#FFC56B", "#F0677A", "#FFE3C7", "#FFB3A7"),
        ("Lagoon", "#6FE3E0", "#3A86E0", "#E4FBFF", "#9FD9F5"),
        ("Berry", "#FF9BC8", "#A35CE0", "#FFE9F3", "#E3C8FF"),
        ("Honey", "#FFE066", "#FF9A3C", "#FFF9DB", "#FFD9A0"),
        ("Mint", "#B8F5C8", "#3CC2A0", "#F1FFF6", "#B5EFE0"),
        ("Plum", "#C9A7FF", "#6A5AE0", "#F3ECFF", "#C6D0FF"),
        ("Coral", "#FFB59E", "#FF6F61", "#FFF1EA", "#FFD0C2"),
        ("Sky", "#A8D8FF", "#5B8DEF", "#F0F8FF", "#B9E4FF"),
        ("Apple", "#D9F27A", "#7BC043", "#FBFFE8", "#DDF5B0"),
    };

    public static int Main(string[] args)
    {
        string output = Path.Combine("src", "Plumfield", "data", "stagelevels.json");
        int seed = 1307;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
            {
                seed = s;
                i++;
            }
            else if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                output = args[i];
            }
            else
            {
                Console.Error.WriteLine("usage: LevelGenerator [OUTPUT] [--seed N]");
                return 2;
            }
        }
        var random = new System.Random(seed);
        var text = Write(random, seed);
        File.WriteAllText(output, text);
        Console.WriteLine($"{LevelCount} levels written to {output}");
        return 0;
    }

    private static string Write(System.Random random, int seed)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("// The tower-ball stage's levels, written by tools/LevelGenerator (seed ").Append(N(seed)).Append(").\n");
        sb.Append("// Each level names its ring kind and lists its rings from the bottom (ring 0) up, one character per\n");
        sb.Append("// segment: 0 normal, 1 obstacle. Levels 100 to 200 repeat 90 to 99 (the game fills them in).\n");
        sb.Append("{\n  \"levelPlatformTypes\": [\n");
        for (int i = 0; i < PlatformTypes.Length; i++)
        {
            var (name, segments) = PlatformTypes[i];
            sb.Append("    { \"name\": \"").Append(name).Append("\", \"elementsAmount\": ").Append(N(segments)).Append(" }")
              .Append(i + 1 < PlatformTypes.Length ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"levelColorPresets\": [\n");
        for (int i = 0; i < Presets.Length; i++)
        {
            var p = Presets[i];
            sb.Append("    { \"name\": \"").Append(p.name).Append("\", \"startColor\": \"").Append(p.start)
              .Append("\", \"endColor\": \"").Append(p.end).Append("\", \"cameraStartColor\": \"").Append(p.camStart)
              .Append("\", \"cameraEndColor\": \"").Append(p.camEnd).Append("\" }")
              .Append(i + 1 < Presets.Length ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"levels\": [\n");
        for (int level = 0; level < LevelCount; level++)
        {
            int typeId = TypeFor(level, random);
            var rings = Level(level, PlatformTypes[typeId].segments, random);
            sb.Append("    {\n      \"levelPlatformTypeID\": ").Append(N(typeId)).Append(",\n      \"levelPlatformsData\": [\n");
            for (int r = 0; r < rings.Count; r++)
            {
                sb.Append("        { \"data\": \"").Append(rings[r]).Append("\" }").Append(r + 1 < rings.Count ? ",\n" : "\n");
            }
            sb.Append("      ]\n    }").Append(level + 1 < LevelCount ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    // Wide rings (few segments) first; the finer kinds come in as the levels rise.
    private static int TypeFor(int level, System.Random random)
    {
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

    /// <summary>The rings of one level, bottom first, each a string of 0 (normal) and 1 (obstacle).</summary>
    public static List<string> Level(int level, int segments, System.Random random)
    {
        float rise = level / (float)(LevelCount - 1);
        int count = (int)MathF.Round(FirstRings + (LastRings - FirstRings) * rise) + random.Next(-1, 2);
        count = Math.Clamp(count, FirstRings, LastRings);
        // Share of obstacle segments: about 6 % on the first level, about 38 % on the last.
        float share = 0.06f + 0.32f * rise;
        var rings = new List<string>(count);
        for (int index = 0; index < count; index++)
        {
            var cells = new char[segments];
            Array.Fill(cells, '0');
            bool bare = level < 3 && index >= count - 2 || random.NextDouble() < 0.25 * (1f - rise);
            if (!bare)
            {
                int obstacles = (int)MathF.Round(segments * share * (0.6f + 0.8f * (float)random.NextDouble()));
                // At least two normal segments in every ring, so there is always a way through.
                obstacles = Math.Clamp(obstacles, level < 10 ? 1 : 2, segments - 2);
                // Obstacles come as one or two runs: easier to read while the tower turns.
                int runs = obstacles >= 4 && random.Next(2) == 0 ? 2 : 1;
                int placed = 0;
                for (int run = 0; run < runs; run++)
                {
                    int length = run + 1 < runs ? obstacles / 2 : obstacles - placed;
                    int start = random.Next(segments);
                    for (int k = 0; k < length; k++)
                    {
                        cells[(start + k) % segments] = '1';
                    }
                    placed += length;
                }
                if (!cells.Contains('0'))
                {
                    cells[0] = '0';
                }
            }
            if (index >= count - SafeTopRings)
            {
                // The ball starts over this segment (and may be pressed at once): keep it and its
                // neighbours normal.
                int under = SegmentUnderBall(index, segments);
                for (int k = -1; k <= 1; k++)
                {
                    cells[(under + k + segments) % segments] = '0';
                }
            }
            rings.Add(new string(cells));
        }
        return rings;
    }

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
}
