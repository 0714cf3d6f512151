namespace Plumfield.Tools.LevelGenerator;

/// <summary>What the stage measured on one level.</summary>
public sealed class LevelResult
{
    public int level { get; set; }
    public int typeId { get; set; }
    public string[] rings { get; set; } = Array.Empty<string>();
    public int attempts { get; set; }
    public float ease { get; set; }

    /// <summary>Share of tower phases from which one press held from the top clears the level.</summary>
    public double blind { get; set; }

    /// <summary>The product of the rings' normal shares (the held press's chance with unrelated rings).</summary>
    public double blindEstimate { get; set; }

    /// <summary>Share of start phases from which the careful player wins without a revive.</summary>
    public double careful { get; set; }

    /// <summary>Share of the careful player's runs that reached fire mode.</summary>
    public double carefulFire { get; set; }

    /// <summary>Top ring of the stretch of 22 rings likeliest to be cleared by a held press; -1 when the tower is shorter.</summary>
    public int stretchTop { get; set; } = -1;

    /// <summary>Share of tower phases from which a press held from that ring smashes 22 rings in a row.</summary>
    public double stretch { get; set; }
}

/// <summary>The difficulty curve: targets, the measurement of one level and the per-level tuning loop.</summary>
public static class Curve
{
    public const int BlindPhases = 48;
    public const int CarefulPhases = 24;
    public const int StretchPhases = 24;
    public const int MaxAttempts = 8;

    /// <summary>A held press clears level 1 at least this often, levels 2 and 3 at least <see cref="EarlyBlind"/>.</summary>
    public const double FirstBlind = 0.85;
    public const double EarlyBlind = 0.60;

    /// <summary>The careful player's chance never drops below this in the authored levels.</summary>
    public const double CarefulFloor = 0.40;

    /// <summary>A fire stretch counts when a held press clears it at least this often.</summary>
    public const double StretchGoal = 0.10;

    /// <summary>How far the careful player's chance may stray from its target before a level is drawn again.</summary>
    public const double CarefulBand = 0.10;

    /// <summary>The careful player's target: near-certain wins at first, falling gently to about a half.</summary>
    public static double CarefulTarget(int level) => 0.96 - 0.42 * level / (LevelDesign.LevelCount - 1.0);

    public static LevelResult Measure(StageProbe probe, int level, Design design)
    {
        var result = new LevelResult
        {
            level = level,
            typeId = design.TypeId,
            rings = design.RingTexts().ToArray(),
            blindEstimate = design.HeldEstimate(design.Count - 1, design.Count),
        };
        result.blind = Share(BlindPhases, phase => probe.Held(design.TypeId, design.Rings, phase));
        int fires = 0;
        result.careful = Share(CarefulPhases, phase =>
        {
            bool won = probe.Careful(design.TypeId, design.Rings, phase);
            fires += probe.LastReachedFire ? 1 : 0;
            return won;
        });
        result.carefulFire = fires / (double)CarefulPhases;
        if (design.Count >= LevelDesign.FireRings)
        {
            var (top, _) = design.BestStretch(LevelDesign.FireRings);
            var below = design.Rings.Take(top + 1).ToList();
            result.stretchTop = top;
            result.stretch = Share(StretchPhases, phase => probe.Held(design.TypeId, below, phase, LevelDesign.FireRings));
        }
        return result;
    }

    /// <summary>How far a measured level is from its goals (0: within all of them).</summary>
    public static double Miss(LevelResult r)
    {
        double target = CarefulTarget(r.level);
        double miss = Math.Max(0, Math.Abs(r.careful - target) - CarefulBand);
        miss += Math.Max(0, CarefulFloor + 0.05 - r.careful) * 4;
        if (r.level == 0)
        {
            miss += Math.Max(0, FirstBlind - r.blind) * 4;
        }
        else if (r.level <= 2)
        {
            miss += Math.Max(0, EarlyBlind - r.blind) * 4;
        }
        return miss;
    }

    /// <summary>Draws a level, measures it, and draws it again easier or harder until it meets its goals.</summary>
    public static LevelResult Tune(int seed, int level)
    {
        float ease = 1f;
        LevelResult? best = null;
        int tried = 0;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            tried++;
            var design = LevelDesign.Make(level, LevelDesign.RandomFor(seed, level, attempt), ease);
            // A fresh engine per measurement: its clock and fixed-step phase then depend on nothing measured
            // before, so the same level measures the same on any worker and when measured again on its own.
            LevelResult result;
            using (var probe = new StageProbe())
            {
                result = Measure(probe, level, design);
            }
            result.ease = ease;
            if (best is null || Miss(result) < Miss(best))
            {
                best = result;
            }
            if (Miss(result) == 0)
            {
                break;
            }
            bool tooHard = result.careful < CarefulTarget(level) || (level <= 2 && result.blind < (level == 0 ? FirstBlind : EarlyBlind));
            ease *= tooHard ? 0.8f : 1.25f;
        }
        best!.attempts = tried;
        return best;
    }

    private static double Share(int phases, Func<float, bool> run)
    {
        int wins = 0;
        for (int k = 0; k < phases; k++)
        {
            // Phases spread over a turn, half a step off zero.
            if (run((k + 0.5f) * 360f / phases))
            {
                wins++;
            }
        }
        return wins / (double)phases;
    }
}
