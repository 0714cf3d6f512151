
/*
 * Checks the stage's level data in two states: as loaded by StageData.LoadLevels, and after Init,
 * which extends the list with repeats and links platform types. A ring is an array of bytes in
 * which 1 is a dark segment and 0 one that lets the ball through. Passable turns a ring into a
 * chance, and Held multiplies those chances over a run of rings, which is how the difficulty goals
 * are measured. The remaining tests cover the curve recorded in the file header, level lookup,
 * refusal of damaged files and the tuning defaults.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Scenes;
using Plumfield.Stage;

namespace Plumfield.Tests.Stage;

public class StageDataTests
{
    /// <summary>
    /// Tests of the authored levels call LoadLevels directly instead, since Init lengthens the
    /// array to 201 entries.
    /// </summary>
    private static LevelDatabase Database()
    {
        var db = StageData.LoadLevels();
        db.Init();
        return db;
    }

    [Fact]
    public void Authored_levels_rise_in_rings_and_obstacles_and_always_leave_a_way_through()
    {
        var db = StageData.LoadLevels();
        Assert.True(db.levels.Length >= 100);
        Assert.True(db.levelPlatformTypes.Length >= 3);
        Assert.True(db.levelColorPresets.Length >= 8);
        Assert.InRange(db.levels[0].levelPlatformsData.Length, 9, 12);
        Assert.InRange(db.levels[99].levelPlatformsData.Length, 55, 61);

        // Obstacles and segments are pooled over the levels from "from" up to but not including
        // "to", so a ring with more segments weighs more than one with few. The cast keeps the
        // division from truncating to zero.
        double Share(int from, int to)
        {
            int obstacles = 0, segments = 0;
            for (int i = from; i < to; i++)
            {
                foreach (var ring in db.levels[i].levelPlatformsData)
                {
                    obstacles += ring.data.Count(static b => b == 1);
                    segments += ring.data.Length;
                }
            }
            return obstacles / (double)segments;
        }
        // These are levels 1 to 20, 41 to 60 and 81 to 100. Only the three shares must rise, so
        // single neighbouring levels may dip.
        double early = Share(0, 20), middle = Share(40, 60), late = Share(80, 100);
        Assert.True(early < middle && middle < late, $"obstacle shares {early:0.00} {middle:0.00} {late:0.00}");

        for (int i = 0; i < 100; i++)
        {
            var level = db.levels[i];
            int segments = db.levelPlatformTypes[level.levelPlatformTypeID].elementsAmount;
            foreach (var ring in level.levelPlatformsData)
            {
                Assert.Equal(segments, ring.data.Length);
                Assert.Contains((byte)0, ring.data);
            }
        }
    }

    /// <summary>
    /// The share of a turn over which the ball meets a normal segment of the ring: each run of dark segments
    /// is widened by the ground test's reach (radius 0.1 at the ball's distance from the axis) on both sides.
    /// </summary>
    private static double Passable(byte[] ring)
    {
        // This is the full widening in degrees for one dark run, both sides together, which is why
        // the loop adds it once per run.
        double reach = 2 * Math.Asin(0.1 / MathF.Abs(StageScene.BallPlace.Z)) * 180 / Math.PI;
        int n = ring.Length;
        double blocked = 0;
        for (int i = 0; i < n; i++)
        {
            if (ring[i] == 1)
            {
                // Reach is added only where a run begins, that is, where the previous segment is
                // not dark. The modulo makes segment 0 look back at the last one, so a run across
                // the array's end counts once. With twelve segments, two adjacent dark ones and a
                // reach of 10 degrees, 30 + 10 + 30 = 70 are blocked and about 0.81 passes.
                blocked += 360.0 / n + (ring[(i + n - 1) % n] == 1 ? 0 : reach);
            }
        }
        // Gaps narrower than the reach can push the sum past 360, so the result is held at zero.
        return Math.Max(0, 1 - blocked / 360);
    }

    /// <summary>A held press's chance over rings top down from a ring, each met at an unrelated angle.</summary>
    private static double Held(Plumfield.Stage.Level level, int top, int count) =>
        Enumerable.Range(top - count + 1, count).Aggregate(1.0, (p, r) => p * Passable(level.levelPlatformsData[r].data));

    [Fact]
    public void The_first_towers_let_a_held_press_through_and_most_levels_from_ten_to_sixty_hold_a_fire_stretch()
    {
        var db = StageData.LoadLevels();
        var levels = db.levels;
        double Whole(int i) => Held(levels[i], levels[i].levelPlatformsData.Length - 1, levels[i].levelPlatformsData.Length);
        // This product ignores the ball's reach, unlike Whole. One dark segment of twelve gives
        // 0.917, and two such rings already give 0.84, below the limit. Multiplying by p before
        // dividing keeps the arithmetic in doubles.
        double shares = levels[0].levelPlatformsData.Aggregate(1.0, (p, r) => p * r.data.Count(static b => b == 0) / r.data.Length);
        Assert.True(shares >= 0.85 && Whole(0) >= 0.85, $"level 1: {shares:0.00}, {Whole(0):0.00} with the ball's reach");
        Assert.True(Whole(1) >= 0.6 && Whole(2) >= 0.6, $"levels 2 and 3: {Whole(1):0.00}, {Whole(2):0.00}");
        // Level 1 must still contain a dark segment, so an empty tower cannot meet the goal.
        Assert.Contains(levels[0].levelPlatformsData, r => r.data.Contains((byte)1));

        // Fire mode needs 22 rings in one press: at least half the levels from 10 to 60 hold a stretch of
        // them that a held press clears one time in ten or more.
        const int Fire = 22;
        // Indices 9 to 59 are levels 10 to 60, which makes 51 levels.
        int withFire = Enumerable.Range(9, 51).Count(i =>
        {
            int n = levels[i].levelPlatformsData.Length;
            // The top index runs from 21 to n - 1, so each stretch has 22 rings below and
            // including it: n = 22 gives one stretch, and a shorter level gives none. A chance of
            // 0.1 over 22 rings means about 0.90 per ring on average.
            return Enumerable.Range(Fire - 1, Math.Max(0, n - Fire + 1)).Any(top => Held(levels[i], top, Fire) >= 0.1);
        });
        Assert.True(withFire >= 26, $"{withFire} of 51 levels");
    }

    [Fact]
    public void The_file_header_records_the_seed_and_a_measured_curve_that_matches_the_levels_and_meets_the_goals()
    {
        var db = StageData.LoadLevels();
        // The header is the unbroken run of comment lines at the top; reading stops at the first
        // other line.
        var header = File.ReadLines(Path.Combine(DataAssets.Folder, StageData.LevelsFile)).TakeWhile(static l => l.StartsWith("//", StringComparison.Ordinal)).ToList();
        Assert.Matches(@"\(seed \d+\)", header[0]);
        // Rows: level, rings, held %, estimate %, careful %, then the fire stretch.
        var rows = header.Select(static l => l[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(static f => f.Length >= 5 && f.Take(5).All(static x => int.TryParse(x, out _)))
            .Select(static f => f.Take(5).Select(int.Parse).ToArray())
            .ToList();
        // Header lines whose first five fields are not all integers were dropped above. The
        // sequence must be exactly 1 to 100, so a missing, repeated or misplaced row fails.
        Assert.Equal(Enumerable.Range(1, 100), rows.Select(static r => r[0]));
        Assert.Equal(db.levels.Take(100).Select(static l => l.levelPlatformsData.Length), rows.Select(static r => r[1]));
        Assert.True(rows[0][2] >= 85 && rows[1][2] >= 60 && rows[2][2] >= 60, "held press on the first three levels");
        Assert.All(rows, r => Assert.True(r[4] >= 40, $"careful player at level {r[0]}: {r[4]} %"));
        // Gently down: each ten levels' average within a little of the ten before, the last ten below the first.
        var tens = Enumerable.Range(0, 10).Select(d => rows.Skip(d * 10).Take(10).Average(static r => r[4])).ToList();
        Assert.True(tens[9] < tens[0] - 15, string.Join(" ", tens));
        // From one group of ten to the next the average may rise by at most 5 points and fall by
        // at most 15: after 80, anything from 65 to 85 passes.
        Assert.All(tens.Zip(tens.Skip(1)), pair => Assert.True(pair.Second <= pair.First + 5 && pair.Second >= pair.First - 15, string.Join(" ", tens)));
    }

    [Fact]
    public void Levels_past_the_authored_hundred_repeat_the_last_ten_as_the_same_objects()
    {
        var db = Database();
        Assert.Equal(201, db.levels.Length);
        // Past index 99 the last digit picks the level among 90 to 99, so 137 maps to 97. The
        // entries are shared objects, so a change to one shows in its repeats.
        Assert.Same(db.levels[97], db.levels[137]);
        Assert.Same(db.levels[90], db.levels[200]);
        Assert.Same(db.levels[99], db.levels[109]);
        Assert.All(db.levels, l => Assert.Same(db.levelPlatformTypes[l.levelPlatformTypeID], l.levelPlatformType));
    }

    [Fact]
    public void Fetching_a_level_draws_a_preset_and_out_of_range_indices_fall_back_or_have_none()
    {
        // A fixed seed makes the preset and level draws below repeatable.
        Plumfield.Engine.Core.Random.InitState(3);
        var db = Database();
        var presets = new HashSet<LevelColorPreset>();
        for (int i = 0; i < 60; i++)
        {
            presets.Add(db.GetLevel(5)!.levelColorPreset!);
        }
        Assert.True(presets.Count > 3);

        // The range end is exclusive, so with 201 levels the window covers indices 181 to 199 and
        // leaves out the last entry.
        var window = db.levels[(db.levels.Length - 20)..(db.levels.Length - 1)];
        for (int i = 0; i < 200; i++)
        {
            var past = db.GetLevel(db.levels.Length + i % 3)!;
            Assert.Contains(window, l => ReferenceEquals(l, past));
        }
        Assert.Null(db.GetLevel(-1));
    }

    /// <summary>
    /// The cases are a character other than 0 or 1, a ring with no way through, and a ring of
    /// thirteen segments.
    /// </summary>
    [Theory]
    [InlineData("{ \"data\": \"0x10\" }")]
    [InlineData("{ \"data\": \"1111\" }")]
    [InlineData("{ \"data\": \"0000000000000\" }")]
    public void Damaged_ring_data_is_refused_with_the_file_named(string ring)
    {
        // The random suffix gives each case its own folder, so runs cannot meet each other's
        // files.
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "stage-data-" + Guid.NewGuid().ToString("N")[..8]);
        string oldContent = Application.contentPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            string text = File.ReadAllText(Path.Combine(DataAssets.Folder, StageData.LevelsFile));
            // Replace the first level's first ring (no ring kind has thirteen segments).
            int at = text.IndexOf("{ \"data\": \"", StringComparison.Ordinal);
            // The closing brace is part of the replaced text, because the ring passed in brings
            // its own.
            int end = text.IndexOf('}', at) + 1;
            text = text[..at] + ring + text[end..];
            File.WriteAllText(Path.Combine(dir, "data", StageData.LevelsFile), text);
            Application.contentPath = dir;
            var e = Assert.Throws<DataAssetException>(StageData.LoadLevels);
            Assert.Contains(StageData.LevelsFile, e.Message);
        }
        finally
        {
            // The content path is shared by the whole process, so it is put back even when an
            // assertion fails; otherwise later tests would load from the deleted folder.
            Application.contentPath = oldContent;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Settings_carry_the_tuning_defaults()
    {
        var p = StageData.LoadSettings().projectData;
        var fresh = new ProjectData();
        // The loaded settings are compared with the class defaults, and the next check pins those
        // defaults to numbers. A change on either side alone therefore fails.
        Assert.Equal((fresh.comboStartColums, fresh.comboRequireColums, fresh.comboActiveTime, fresh.platformsRotationSpeed, fresh.playerFallTime, fresh.playerSafeTime),
            (p.comboStartColums, p.comboRequireColums, p.comboActiveTime, p.platformsRotationSpeed, p.playerFallTime, p.playerSafeTime));
        Assert.Equal((false, 2, 20, 2.5f, 60f, 0.05f, 0.05f),
            (fresh.isOrthographicCamera, fresh.comboStartColums, fresh.comboRequireColums, fresh.comboActiveTime, fresh.platformsRotationSpeed, fresh.playerFallTime, fresh.playerSafeTime));
    }
}
