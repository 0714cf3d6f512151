/*
 * Tests what PlayerPrefs keeps in memory, when it writes to SQLite and how it recovers from a save
 * it cannot use. Most tests attach a temporary folder, change values through the static API, and
 * then compare DirtyCount and the getters with rows read back by dir.Stored. Detach followed by
 * Attach stands for closing and reopening the game. Timed commits go through a HeadlessHost with a
 * hand-moved clock, and the damaged-save tests fix the wall clock so that the name of the moved
 * file can be foretold.
 */
using Microsoft.Data.Sqlite;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Storage;

public sealed class PlayerPrefsTests
{
    private const string Key = "k";

    /// <summary>What the getters return after a sequence of writes: null means the getter's default.</summary>
    public static TheoryData<string, Action, int?, float?, string?> TypeCases => new()
    {
        { "int", () => PlayerPrefs.SetInt(Key, int.MinValue), int.MinValue, null, null },
        { "float", () => PlayerPrefs.SetFloat(Key, 2.5f), null, 2.5f, null },
        { "NaN", () => PlayerPrefs.SetFloat(Key, float.NaN), null, float.NaN, null },
        { "negative zero", () => PlayerPrefs.SetFloat(Key, -0f), null, -0f, null },
        { "infinity", () => PlayerPrefs.SetFloat(Key, float.NegativeInfinity), null, float.NegativeInfinity, null },
        { "string", () => PlayerPrefs.SetString(Key, "Plüm 🐑 '); DROP TABLE prefs;--"), null, null, "Plüm 🐑 '); DROP TABLE prefs;--" },
        { "empty string", () => PlayerPrefs.SetString(Key, ""), null, null, "" },
        { "null string", () => PlayerPrefs.SetString(Key, null!), null, null, "" },
        { "int then string", () => { PlayerPrefs.SetInt(Key, 3); PlayerPrefs.SetString(Key, "3"); }, null, null, "3" },
        { "string then float", () => { PlayerPrefs.SetString(Key, "x"); PlayerPrefs.SetFloat(Key, 3f); }, null, 3f, null },
        { "deleted", () => { PlayerPrefs.SetInt(Key, 3); PlayerPrefs.DeleteKey(Key); }, null, null, null },
        { "deleted all", () => { PlayerPrefs.SetInt(Key, 3); PlayerPrefs.SetInt("other", 1); PlayerPrefs.DeleteAll(); }, null, null, null },
        { "deleted then set", () => { PlayerPrefs.SetInt(Key, 3); PlayerPrefs.DeleteAll(); PlayerPrefs.SetInt(Key, 4); }, 4, null, null },
        { "moment", () => SavedMoment.Write(Key, Moment), null, null, MomentWords },
        { "moment then string", () => { SavedMoment.Write(Key, Moment); PlayerPrefs.SetString(Key, "x"); }, null, null, "x" },
        { "moment then int", () => { SavedMoment.Write(Key, Moment); PlayerPrefs.SetInt(Key, 2); }, 2, null, null },
    };

    /// <summary>
    /// The extra 1234567 ticks are 0.1234567 seconds, which fills all seven fraction digits of the
    /// "o" format, so any rounding on the way would show. The local kind makes that format write
    /// the offset too.
    /// </summary>
    private static readonly DateTime Moment = new DateTime(2026, 1, 5, 10, 0, 0, DateTimeKind.Local).AddTicks(1234567);

    /// <summary>
    /// Static field initializers run from top to bottom, so this must stay below Moment or it would
    /// format a default date.
    /// </summary>
    private static readonly string MomentWords = Moment.ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Each case writes over an int that is already saved, so a value or type left behind by the
    /// old row would show in one of the getters. The same expectations are checked before and after
    /// reopening.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypeCases))]
    public void Getters_return_only_the_stored_type_in_memory_and_after_reopen(string name, Action write, int? i, float? f, string? s)
    {
        using var dir = new TempDataDir(nameof(Getters_return_only_the_stored_type_in_memory_and_after_reopen));
        PlayerPrefs.Attach(dir.Path);
        PlayerPrefs.SetInt(Key, 99);
        PlayerPrefs.SetInt("other", 5);
        PlayerPrefs.Save();
        write();
        AssertValues(name + " in memory", i, f, s);
        PlayerPrefs.Detach();
        PlayerPrefs.Attach(dir.Path);
        AssertValues(name + " after reopen", i, f, s);
        // Only the two cases that call DeleteAll lose "other", which then reads as the default 0;
        // in the rest the saved 5 must survive.
        Assert.Equal(name.StartsWith("deleted all", StringComparison.Ordinal) || name == "deleted then set" ? 0 : 5, PlayerPrefs.GetInt("other"));
    }

    /// <summary>
    /// Expects at most one of i, f and s to be set: the matching getter returns that value and the
    /// others return the default passed in. With all three null the key must be absent. The
    /// defaults -7, -7.5 and "def" occur in no case, so a default cannot pass for a stored value.
    /// </summary>
    private static void AssertValues(string what, int? i, float? f, string? s)
    {
        Assert.True(PlayerPrefs.HasKey(Key) == (i is not null || f is not null || s is not null), what + ": HasKey");
        Assert.True(PlayerPrefs.GetInt(Key, -7) == (i ?? -7), what + ": GetInt");
        // Compared by bits because == calls NaN unequal to itself and -0 equal to 0, which would
        // fail one case and hide an error in the other.
        Assert.True(BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat(Key, -7.5f)) == BitConverter.SingleToInt32Bits(f ?? -7.5f), what + ": GetFloat");
        Assert.True(PlayerPrefs.GetString(Key, "def") == (s ?? "def"), what + ": GetString");
    }

    [Fact]
    public void Only_changed_keys_are_dirtied_and_committed()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.Attach(dir.Path);
        PlayerPrefs.SetInt("i", 1);
        PlayerPrefs.SetFloat("f", float.NaN);
        PlayerPrefs.SetString("s", "x");
        PlayerPrefs.Save();
        Assert.Equal(3, PlayerPrefs.LastCommitCount);

        PlayerPrefs.SetInt("i", 1);
        PlayerPrefs.SetFloat("f", float.NaN);
        // A new string object with the same text, so the comparison has to go by content and not
        // by reference.
        PlayerPrefs.SetString("s", new string('x', 1));
        PlayerPrefs.DeleteKey("missing");
        Assert.Equal(0, PlayerPrefs.DirtyCount);

        // One overwrite and one deletion make two dirty keys, and a deletion counts in
        // LastCommitCount like a write.
        PlayerPrefs.SetFloat("f", 0f);
        PlayerPrefs.DeleteKey("s");
        Assert.Equal(2, PlayerPrefs.DirtyCount);
        PlayerPrefs.Save();
        Assert.Equal(2, PlayerPrefs.LastCommitCount);
        Assert.Equal(0, PlayerPrefs.DirtyCount);
        // SQLite hands integers back as long and reals as double, hence 1L and 0.0 for an int and
        // a float.
        Assert.Equal(new Dictionary<string, object> { ["i"] = 1L, ["f"] = 0.0 }, dir.Stored());
    }

    [Fact]
    public void A_moment_is_saved_in_its_round_trip_words_unread_and_the_same_moment_or_words_again_change_nothing()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.Attach(dir.Path);
        SavedMoment.Write("m", Moment);
        PlayerPrefs.Save();
        Assert.Equal(new Dictionary<string, object> { ["m"] = MomentWords }, dir.Stored());

        SavedMoment.Write("m", Moment);
        // The stored moment and its text form count as equal, so writing either over the other
        // leaves the key undirtied.
        PlayerPrefs.SetString("m", MomentWords);
        Assert.Equal(0, PlayerPrefs.DirtyCount);
        PlayerPrefs.Detach();

        PlayerPrefs.Attach(dir.Path);
        SavedMoment.Write("m", Moment); // over the words loaded back
        Assert.Equal(0, PlayerPrefs.DirtyCount);
        Assert.Equal(Moment, SavedMoment.Read("m"));
        // A different moment must dirty the key once and be readable both as a moment and as text,
        // before any commit.
        SavedMoment.Write("m", Moment.AddSeconds(1));
        Assert.Equal(1, PlayerPrefs.DirtyCount);
        Assert.Equal(Moment.AddSeconds(1), SavedMoment.Read("m"));
        Assert.Equal(Moment.AddSeconds(1).ToString("o", System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString("m"));
    }

    [Fact]
    public void Frames_commit_changes_once_the_real_time_interval_has_passed()
    {
        using var dir = new TempDataDir();
        var now = TimeSpan.FromSeconds(100);
        PlayerPrefs.RealTime = () => now;
        using var host = new HeadlessHost(new HostOptions { DataDir = dir.Path, LogToFile = false });

        // The interval runs from the first unsaved change: "a" is set at 0 s and "b" at 0.6 s,
        // nothing is stored at 0.9 s, and both go out at exactly 1.0 s. The later write does not
        // restart the wait, and the number of frames stepped plays no part.
        PlayerPrefs.SetInt("a", 1);
        now += TimeSpan.FromSeconds(0.6);
        host.StepFrames(5);
        PlayerPrefs.SetInt("b", 2);
        now += TimeSpan.FromSeconds(0.3);
        host.StepFrames(5);
        Assert.Empty(dir.Stored());

        now += TimeSpan.FromSeconds(0.1);
        host.StepFrames(1);
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1L, ["b"] = 2L }, dir.Stored());

        // Nothing dirty, nothing to do; a fresh change waits a full interval of its own.
        now += TimeSpan.FromSeconds(5);
        host.StepFrames(1);
        // Although five idle seconds have passed, this change is not committed by the next frame;
        // its wait starts only now.
        PlayerPrefs.SetInt("a", 3);
        host.StepFrames(1);
        Assert.Equal(1L, dir.Stored()["a"]);
        now += TimeSpan.FromSeconds(1);
        host.StepFrames(1);
        Assert.Equal(3L, dir.Stored()["a"]);
    }

    [Fact]
    public void Save_and_quit_commit_at_once_and_the_save_lives_in_the_data_folder()
    {
        using var dir = new TempDataDir();
        // A clock that stands still rules out timed commits, leaving Save and the quit as the
        // causes of what is stored.
        PlayerPrefs.RealTime = () => TimeSpan.Zero;
        // Not a using declaration, because disposing the host is the quit being tested and must
        // come before the last checks.
        var host = new HeadlessHost(new HostOptions { DataDir = dir.Path, LogToFile = false });
        PlayerPrefs.SetString("name", "Ada");
        PlayerPrefs.Save();
        Assert.Equal("Ada", dir.Stored()["name"]);
        Assert.Equal(dir.SavePath, PlayerPrefs.StorePath);

        PlayerPrefs.SetInt("coins", 12);
        host.Dispose();
        Assert.Equal(12L, dir.Stored()["coins"]);
        using var conn = dir.OpenRaw(readOnly: true);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // SQLite keeps WAL mode in the database file itself, so a fresh connection still reports
        // it after the host is gone.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// The first two files are broken as databases; the last two are sound databases whose tables
    /// are not the expected ones. Both kinds must be treated as damaged.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedSaves => new()
    {
        { "not a database", path => File.WriteAllText(path, string.Concat(Enumerable.Repeat("not a database ", 500))) },
        { "pages overwritten", path => Damage(path) },
        { "foreign table", path => Exec(path, "CREATE TABLE scores(x INTEGER); INSERT INTO scores VALUES (1);") },
        { "other prefs columns", path => Exec(path, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT);") },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_is_moved_aside_with_one_error_and_a_fresh_one_works(string name, Action<string> damage)
    {
        using var dir = new TempDataDir(nameof(A_damaged_save_is_moved_aside_with_one_error_and_a_fresh_one_works));
        damage(dir.SavePath);
        // Taken after the damage and before Attach, to prove that the file is moved aside byte for
        // byte.
        byte[] original = File.ReadAllBytes(dir.SavePath);
        // The fixed time becomes the suffix: 2026-12-22 19:45:00 gives "20261222-194500".
        Clock.Source = new ManualClock(new DateTime(2026, 12, 22, 19, 45, 0));

        PlayerPrefs.Attach(dir.Path);

        string moved = dir.SavePath + ".damaged-20261222-194500";
        Assert.True(File.Exists(moved), name);
        Assert.Equal(original, File.ReadAllBytes(moved));
        var error = Assert.Single(dir.Log, l => l.Level == LogLevel.Error);
        Assert.Contains(moved, error.Text);
        Assert.Equal(moved, PlayerPrefs.damagedSaveMovedTo);
        Assert.Null(PlayerPrefs.notSavedReason);
        Assert.False(PlayerPrefs.HasKey("a"));
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Detach();
        // Checks the new file after Detach; the value is then read back through a fresh Attach.
        Assert.Equal("ok", dir.IntegrityCheck());
        PlayerPrefs.Attach(dir.Path);
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void A_second_damaged_save_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempDataDir();
        Clock.Source = new ManualClock(new DateTime(2026, 12, 22, 19, 45, 0));
        for (int i = 0; i < 2; i++)
        {
            // From the second round on, this closes the fresh save made by the round before, so
            // that junk can be written over it. The clock has not moved, so the second file would
            // want the same name and gets "-2" instead.
            PlayerPrefs.Detach();
            File.WriteAllText(dir.SavePath, $"junk {i}");
            PlayerPrefs.Attach(dir.Path);
        }
        Assert.Equal("junk 0", File.ReadAllText(dir.SavePath + ".damaged-20261222-194500"));
        Assert.Equal("junk 1", File.ReadAllText(dir.SavePath + ".damaged-20261222-194500-2"));
    }

    // A real save with enough rows to span many pages, then garbage over its interior pages.
    private static void Damage(string path)
    {
        // Pooling is off so that disposing the connection really closes the file before it is
        // overwritten below.
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // The table is well formed and 2000 rows of 200 characters fill about a hundred pages
            // of 4096 bytes, so the overwritten pages are the only thing wrong.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID;"
                + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO prefs SELECT 'key' || i, 3, printf('%.200c', 'v') FROM n;";
            cmd.ExecuteNonQuery();
        }
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        // Skips three pages (12288 bytes) and overwrites the next four. The first page, with
        // SQLite's header and schema, stays whole, so the file still looks like a database when
        // opened.
        f.Position = 4096 * 3;
        f.Write(Enumerable.Repeat((byte)0x5A, 4096 * 4).ToArray());
    }

    /// <summary>
    /// Opening creates the file if it is missing, so a case can build its database from nothing.
    /// </summary>
    private static void Exec(string path, string sql)
    {
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
