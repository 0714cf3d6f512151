/*
 * Checks which milestones reach two attribution services, when they are sent and how the install
 * time behind one of the gates is stored. Both services append their events as JSON lines to
 * files, so a test calls the manager, steps game time past the sending delay and reads the files
 * back. The first service depends on firebaseInitialized, the second on the number of adverts seen
 * and the age of the install. Saved values and the clock must be set before the manager is
 * created, because it uses them as it starts.
 */
using System.Globalization;
using System.Text.Json;
using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Tests.Ads;

public sealed class FireBaseManagerTests
{
    // The board scene with an install old enough and adverts enough (or not) for the second service.
    private static AdsRig Rig(string name, bool gateOpen) => new(name, AdSettings.Quiet(), () =>
    {
        // Ten adverts open the gate and nine are one short. The hour-old install passes the
        // half-hour rule in both cases, so the count alone decides.
        PlayerPrefs.SetInt(AdsControl.SumCountKey, gateOpen ? 10 : 9);
        SavedMoment.Write(FireBaseManager.InstallDateTimeKey, Clock.Now.AddHours(-1));
    });

    /// <summary>
    /// Returns the event names in the order they were written. A missing file gives an empty list,
    /// so a service that was sent nothing can be compared like the others.
    /// </summary>
    private static List<string> Events(string file)
    {
        if (!File.Exists(file))
        {
            return new List<string>();
        }
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();
    }

    /// <summary>
    /// The last two columns are the event expected at the first and at the second service, empty
    /// for none. A closed gate silences just the second: level 18 still reaches the first. The
    /// stage rows differ in that 60 and 90 go to the second service alone, while 200 goes to both.
    /// </summary>
    [Theory]
    [InlineData("LEVEL", 6, true, "", "")]
    [InlineData("LEVEL", 12, true, "LEVEL12", "")]
    [InlineData("LEVEL", 13, true, "", "")]
    [InlineData("LEVEL", 18, false, "LEVEL18", "")]
    [InlineData("LEVEL", 18, true, "LEVEL18", "LEVEL18")]
    [InlineData("ANIMALNO", 13, true, "", "")]
    [InlineData("ANIMALNO", 15, true, "ANIMALNO15", "")]
    [InlineData("ANIMALNO", 18, true, "ANIMALNO18", "ANIMALNO18")]
    [InlineData("STAGE", 59, true, "", "")]
    [InlineData("STAGE", 60, true, "", "STAGE60")]
    [InlineData("STAGE", 90, false, "", "")]
    [InlineData("STAGE", 90, true, "", "STAGE90")]
    [InlineData("STAGE", 200, true, "STAGE200", "STAGE200")]
    public void Milestones_reach_the_services_they_are_meant_for(string family, int n, bool gateOpen, string first, string second)
    {
        using var rig = Rig(nameof(Milestones_reach_the_services_they_are_meant_for), gateOpen);
        var manager = FireBaseManager.Instance!;
        Assert.True(manager.firebaseInitialized);
        // Taken before the call, because the service may already have been started; the level 6
        // row compares against this number.
        int starts = manager.appsFlyer.starts;
        switch (family)
        {
            case "LEVEL":
                manager.LogLevelUp(n);
                break;
            case "ANIMALNO":
                manager.LogAnimalLevelUp(n);
                break;
            default:
                manager.LogPassStackStage(n);
                break;
        }
        // Sending is delayed: at 1.9 seconds the first service's file still has no event, and by
        // 1.9 + 1.5 = 3.4 seconds both services must have written theirs.
        rig.Host.StepSeconds(1.9f, 0.05f);
        Assert.Empty(Events(manager.appsFlyer.FilePath));
        rig.Host.StepSeconds(1.5f, 0.05f);
        Assert.Equal(first.Length == 0 ? Array.Empty<string>() : new[] { first }, Events(manager.appsFlyer.FilePath));
        Assert.Equal(second.Length == 0 ? Array.Empty<string>() : new[] { second }, Events(TenjinClient.getInstance(manager.TENJIN_API_KEY).FilePath));
        if (n == 6)
        {
            // Level 6 sends no event to either service, but it starts the first one once more.
            Assert.Equal(starts + 1, manager.appsFlyer.starts);
        }
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_service_values_and_local_time_and_the_keys_come_from_the_settings()
    {
        using var rig = Rig(nameof(Each_event_is_one_json_line_with_its_service_values_and_local_time_and_the_keys_come_from_the_settings), gateOpen: true);
        var manager = FireBaseManager.Instance!;
        Assert.True(manager.firebaseInitialized);
        manager.LogLevelUp(21);
        rig.Host.StepSeconds(3.5f, 0.05f);
        var line = JsonDocument.Parse(File.ReadAllLines(manager.appsFlyer.FilePath).Single()).RootElement;
        Assert.Equal("appsflyer", line.GetProperty("service").GetString());
        Assert.Equal("LEVEL21", line.GetProperty("event").GetString());
        Assert.Equal("1", line.GetProperty("values").GetProperty("LEVEL21").GetString());
        var at = DateTime.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture);
        // The event is written roughly 2 seconds into the 3.5 that were stepped, so it is about
        // 1.5 seconds old here and within the range.
        Assert.InRange((Clock.Now - at).TotalSeconds, 0d, 2d);
        Assert.StartsWith(rig.Crates.Game.Dir, manager.appsFlyer.FilePath, StringComparison.Ordinal);

        var tenjin = TenjinClient.getInstance(manager.TENJIN_API_KEY);
        Assert.Equal(ServiceSettings.Load().attribution.tenjinApiKey, tenjin.apiKey);
        Assert.Equal(32, tenjin.apiKey.Length);
        // The comparison covers order as well as content, so moving an entry in the opt-in list
        // fails the test.
        Assert.Equal(new[] { "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer" }, tenjin.optedIn);
        Assert.Equal(ServiceSettings.Load().attribution.appsFlyerDevKey, manager.appsFlyer.devKey);
        Assert.Equal("tenjin", JsonDocument.Parse(File.ReadAllLines(tenjin.FilePath).Single()).RootElement.GetProperty("service").GetString());
    }

    [Fact]
    public void While_the_first_service_is_not_initialised_it_receives_no_events()
    {
        using var rig = Rig(nameof(While_the_first_service_is_not_initialised_it_receives_no_events), gateOpen: true);
        var manager = FireBaseManager.Instance!;
        // Switched off by hand after a normal start. The second service still gets its event,
        // which shows that this flag holds back the first one alone.
        manager.firebaseInitialized = false;
        manager.LogLevelUp(24);
        rig.Host.StepSeconds(3.5f, 0.05f);
        Assert.Empty(Events(manager.appsFlyer.FilePath));
        Assert.Equal(new[] { "LEVEL24" }, Events(TenjinClient.getInstance(manager.TENJIN_API_KEY).FilePath));
    }

    /// <summary>
    /// The later rows rule out comparing parts of the date: 20 May has an allowed day number and 20
    /// April 2024 an allowed day and month, yet both are too late.
    /// </summary>
    [Theory]
    [InlineData(2023, 4, 20, true)]
    [InlineData(2023, 1, 3, true)]
    [InlineData(2023, 4, 21, false)]
    [InlineData(2023, 5, 20, false)]
    [InlineData(2024, 4, 20, false)]
    public void A_launch_up_to_20_April_2023_starts_the_first_service_at_once(int year, int month, int day, bool starts)
    {
        using var game = new GameHost(nameof(A_launch_up_to_20_April_2023_starts_the_first_service_at_once));
        // The clock has to be moved before Ensure creates the manager, since the decision to start
        // is taken at launch.
        game.Host.Clock.Now = new DateTime(year, month, day, 12, 0, 0);
        // Installed long before: the rule looks at the day of the launch.
        SavedMoment.Write(FireBaseManager.InstallDateTimeKey, new DateTime(2022, 1, 1));
        var manager = FireBaseManager.Ensure(ServiceSettings.Load().attribution);
        game.Host.StepFrames(1);
        Assert.Equal(starts ? 1 : 0, manager.appsFlyer.starts);
    }

    [Fact]
    public void The_install_time_is_stored_culture_invariant_reads_the_old_form_and_a_damaged_one_counts_as_now()
    {
        using var game = new GameHost(nameof(The_install_time_is_stored_culture_invariant_reads_the_old_form_and_a_damaged_one_counts_as_now));
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture whose own form differs from the invariant one.
            var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // Day and month change places against the invariant form: the third of February is
            // written 03.02, which reads as the second of March when the month comes first.
            local.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
            CultureInfo.CurrentCulture = local;
            var manager = FireBaseManager.Ensure(ServiceSettings.Load().attribution);
            string stored = PlayerPrefs.GetString(FireBaseManager.InstallDateTimeKey, "");
            Assert.Equal(Clock.Now.ToString("o", CultureInfo.InvariantCulture), stored);
            // Removes the manager at once so that the next Ensure builds a new one, which reads
            // the saved text as a fresh launch would.
            EngineObject.DestroyImmediate(manager.gameObject);

            // An old save in the culture's own form.
            var old = Clock.Now.AddDays(-3);
            PlayerPrefs.SetString(FireBaseManager.InstallDateTimeKey, old.ToString(CultureInfo.CurrentCulture));
            manager = FireBaseManager.Ensure(ServiceSettings.Load().attribution);
            // Three days are 3 * 86400 = 259200 seconds. The culture's form drops fractions of a
            // second, which the tolerance of 1 covers.
            Assert.Equal(3 * 86400d, manager.GetInstallTimeSeconds(), 1d);
            EngineObject.DestroyImmediate(manager.gameObject);

            PlayerPrefs.SetString(FireBaseManager.InstallDateTimeKey, "not a time");
            // Errors from the earlier steps are dropped, so that the single error expected below
            // belongs to the damaged value.
            game.Errors.Clear();
            manager = FireBaseManager.Ensure(ServiceSettings.Load().attribution);
            Assert.Equal(0d, manager.GetInstallTimeSeconds(), 1d);
            Assert.Single(game.Errors, e => e.Contains(FireBaseManager.InstallDateTimeKey, StringComparison.Ordinal));
            // The damaged text has been replaced by a readable time, so the next launch can parse
            // it.
            Assert.True(SavedMoment.TryParse(PlayerPrefs.GetString(FireBaseManager.InstallDateTimeKey, ""), out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Level_ups_and_new_animals_send_their_milestones_from_where_they_happen()
    {
        using var rig = Rig(nameof(Level_ups_and_new_animals_send_their_milestones_from_where_they_happen), gateOpen: true);
        var manager = FireBaseManager.Instance!;
        Assert.True(manager.firebaseInitialized);
        var levels = LevelManager.instance!;
        // Level numbers run one ahead of indexes: moving up from index 10 reaches index 11, which
        // is level 12. In the same way units[17] is announced as animal 18.
        levels.playerLevels = Enumerable.Range(1, 20).Select(n => new PlayerLevel { levelNo = n }).ToArray();
        levels.currentLevelIndex = 10;
        levels.UpgradeLevel();
        var announce = rig.Crates.Gui.panels.Select(p => p.GetComponent<NewUnitMessage>()).Single(m => m is not null)!;
        announce.ShowMessage(rig.Crates.Units.units[17]);
        rig.Host.StepSeconds(3.5f, 0.05f);
        Assert.Equal(new[] { "LEVEL12", "ANIMALNO18" }, Events(manager.appsFlyer.FilePath));
        // Level 12 is missing here although the gate is open, as that milestone is meant for the
        // first service alone.
        Assert.Equal(new[] { "ANIMALNO18" }, Events(TenjinClient.getInstance(manager.TENJIN_API_KEY).FilePath));
    }

    [Fact]
    public void From_a_real_start_a_level_up_to_12_is_recorded_for_the_first_service()
    {
        // A folder with a random suffix keeps parallel or repeated runs from sharing saved data.
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "attribution-start-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var cl = CommandLine.Parse(["--data-dir", dir], out string? error) ?? throw new InvalidOperationException(error);
            using var host = new HeadlessHost(Program.Options(cl));
            host.StepFrames(2);
            var manager = FireBaseManager.Instance!;
            Assert.True(manager.firebaseInitialized);
            var levels = LevelManager.instance!;
            levels.currentLevelIndex = 10;
            levels.UpgradeLevel();
            host.StepSeconds(2.5f, 0.05f);
            Assert.Equal(new[] { "LEVEL12" }, Events(manager.appsFlyer.FilePath));
            Assert.StartsWith(dir, manager.appsFlyer.FilePath, StringComparison.Ordinal);
        }
        finally
        {
            // Pooled connections can keep the database file open after the host is disposed, and
            // deleting the folder could then fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_event_after_a_torn_last_line_starts_a_line_of_its_own()
    {
        using var rig = Rig(nameof(An_event_after_a_torn_last_line_starts_a_line_of_its_own), gateOpen: true);
        var manager = FireBaseManager.Instance!;
        // Writes one complete line and one cut off in the middle, with no line break at its end,
        // as an interrupted write would leave it.
        File.WriteAllText(manager.appsFlyer.FilePath, "{\"service\":\"appsflyer\",\"event\":\"LEVEL12\",\"values\":{}}\n{\"service\":\"appsflyer\",\"event\":\"TOR");
        manager.LogLevelUp(15);
        rig.Host.StepSeconds(2.5f, 0.05f);
        var lines = File.ReadAllLines(manager.appsFlyer.FilePath);
        // The three lines are the complete one, the torn one and the new one. Appended without a
        // line break first, the new event would join the torn text and neither could be parsed.
        Assert.Equal(3, lines.Length);
        Assert.Equal("LEVEL15", JsonDocument.Parse(lines[2]).RootElement.GetProperty("event").GetString());
        Assert.EndsWith("\n", File.ReadAllText(manager.appsFlyer.FilePath), StringComparison.Ordinal);
    }
}
