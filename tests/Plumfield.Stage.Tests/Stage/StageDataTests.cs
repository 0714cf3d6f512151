
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Stage;

namespace Plumfield.Tests.Stage;

public class StageDataTests
{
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

    [Fact]
    public void Levels_past_the_authored_hundred_repeat_the_last_ten_as_the_same_objects()
    {
        var db = Database();
        Assert.Equal(201, db.levels.Length);
        Assert.Same(db.levels[97], db.levels[137]);
        Assert.Same(db.levels[90], db.levels[200]);
        Assert.Same(db.levels[99], db.levels[109]);
        Assert.All(db.levels, l => Assert.Same(db.levelPlatformTypes[l.levelPlatformTypeID], l.levelPlatformType));
    }

    [Fact]
    public void Fetching_a_level_draws_a_preset_and_out_of_range_indices_fall_back_or_have_none()
    {
        Plumfield.Engine.Core.Random.InitState(3);
        var db = Database();
        var presets = new HashSet<LevelColorPreset>();
        for (int i = 0; i < 60; i++)
        {
            presets.Add(db.GetLevel(5)!.levelColorPreset!);
        }
        Assert.True(presets.Count > 3);

        var window = db.levels[(db.levels.Length - 20)..(db.levels.Length - 1)];
        for (int i = 0; i < 200; i++)
        {
            var past = db.GetLevel(db.levels.Length + i % 3)!;
            Assert.Contains(window, l => ReferenceEquals(l, past));
        }
        Assert.Null(db.GetLevel(-1));
    }

    [Theory]
    [InlineData("{ \"data\": \"0x10\" }")]
    [InlineData("{ \"data\": \"1111\" }")]
    [InlineData("{ \"data\": \"000000000\" }")]
    public void Damaged_ring_data_is_refused_with_the_file_named(string ring)
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "stage-data-" + Guid.NewGuid().ToString("N")[..8]);
        string oldContent = Application.contentPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            string text = File.ReadAllText(Path.Combine(DataAssets.Folder, StageData.LevelsFile));
            // The first level uses the eight-segment ring kind; replace its first ring.
            int at = text.IndexOf("{ \"data\": \"", StringComparison.Ordinal);
            int end = text.IndexOf('}', at) + 1;
            text = text[..at] + ring + text[end..];
            File.WriteAllText(Path.Combine(dir, "data", StageData.LevelsFile), text);
            Application.contentPath = dir;
            var e = Assert.Throws<DataAssetException>(StageData.LoadLevels);
            Assert.Contains(StageData.LevelsFile, e.Message);
        }
        finally
        {
            Application.contentPath = oldContent;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Settings_carry_the_tuning_defaults()
    {
        var p = StageData.LoadSettings().projectData;
        var fresh = new ProjectData();
        Assert.Equal((fresh.comboStartColums, fresh.comboRequireColums, fresh.comboActiveTime, fresh.platformsRotationSpeed, fresh.playerFallTime, fresh.playerSafeTime),
            (p.comboStartColums, p.comboRequireColums, p.comboActiveTime, p.platformsRotationSpeed, p.playerFallTime, p.playerSafeTime));
        Assert.Equal((false, 2, 20, 2.5f, 60f, 0.05f, 0.05f),
            (fresh.isOrthographicCamera, fresh.comboStartColums, fresh.comboRequireColums, fresh.comboActiveTime, fresh.platformsRotationSpeed, fresh.playerFallTime, fresh.playerSafeTime));
    }
}
