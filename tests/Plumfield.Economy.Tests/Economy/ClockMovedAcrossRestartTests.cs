using System.Globalization;
using Microsoft.Data.Sqlite;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Screens;

namespace Plumfield.Tests.Economy;

/// <summary>
/// The saved end times of the starter offer, double income and the gift, written by one run of the game and read
/// by the next from the save file after the clock was moved back: none lies further ahead than the game could set.
/// </summary>
public sealed class ClockMovedAcrossRestartTests : IDisposable
{
    private static readonly DateTime Played = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "clock-moved-" + Guid.NewGuid().ToString("N")[..8]);

    public ClockMovedAcrossRestartTests()
    {
        Debug.ToConsole = false;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(36525)]
    public void Timers_saved_before_the_clock_went_back_days_are_held_to_their_full_length(int daysBack)
    {
        var later = Played.AddDays(daysBack);
        using (var host = Start(later))
        {
            // An offer of one hour left, double income with one hour left, a gift due in 30 minutes.
            SavedMoment.Write(StarterPackManager.StarterPackTimeKey, later.AddHours(1));
            SavedMoment.Write(Coin2XManager.TargetTimeKey, later.AddHours(1));
            SavedMoment.Write(GiftBoxTimer.GiftBoxTimeKey, later.AddMinutes(30));
            host.StepSeconds(2f);
        }

        using (var host = Start(Played))
        {
            var now = Clock.Now;
            Assert.InRange((SavedMoment.Read(StarterPackManager.StarterPackTimeKey)!.Value - now).TotalHours, 0d, StarterPackManager.instance!.hoursToShowFor);
            Assert.InRange(StarterPackManager.instance.remainingSeconds, 0d, StarterPackManager.instance.hoursToShowFor * 3600d);
            // Double income keeps what was left at the last tick: about one hour, not eight.
            var coins = Coin2XManager.instance!;
            Assert.InRange(coins.remainingSeconds, 3500d, 3600d);
            Assert.InRange((SavedMoment.Read(Coin2XManager.TargetTimeKey)!.Value - now).TotalSeconds, 3500d, 3600d);
            Assert.InRange((SavedMoment.Read(GiftBoxTimer.GiftBoxTimeKey)!.Value - now).TotalHours, 0d, 1d);
            Assert.InRange(GiftBoxTimer.instance!.remaingSeconds, 0d, 3600d);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crates_come_while_the_game_is_closed_at_the_rate_of_the_faster_crates_pack_across_a_real_restart(bool faster)
    {
        float interval;
        int crates;
        int free;
        using (var host = Start(Played))
        {
            if (faster)
            {
                ShopManager.instance!.Button_FasterCrates();
            }
            host.StepSeconds(2f);
            interval = BoxManager.instance!._boxSpawnInterval;
            crates = Crates();
            free = GridManager.instance!.FREESLOTS;
            Assert.True(free >= 3, "free cells " + free);
        }

        // Away for one and a half plain intervals: one crate, or three with crates twice as often.
        using (var host = Start(Played.AddSeconds(2 + 1.5 * interval)))
        {
            host.StepSeconds(1f);
            Assert.Equal(faster ? 2 : 1, DataProvider.instance!.gameData.boxIAPMultiplier);
            Assert.Equal(crates + (faster ? 3 : 1), Crates());
        }
    }

    private static int Crates() => GridManager.instance!.slots.Count(static s => s.item?.GetComponent<IBoardCrate>() is not null);

    [Fact]
    public void A_headless_run_from_the_command_line_writes_the_real_time_into_the_save()
    {
        var before = new SystemClock().Now;
        var console = new StringWriter();
        var output = Console.Out;
        Console.SetOut(console);
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--seconds", "3", "--data-dir", _dir]));
        }
        finally
        {
            Console.SetOut(output);
        }
        var after = new SystemClock().Now;
        using var conn = new SqliteConnection($"Data Source={Path.Combine(_dir, "save.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", "installDateTime");
        var installed = DateTime.Parse((string)cmd.ExecuteScalar()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.InRange(installed, before.AddSeconds(-1), after.AddSeconds(1));
        cmd.Parameters["$k"].Value = Coin2XManager.CurrentTimeKey;
        var ticked = DateTime.Parse((string)cmd.ExecuteScalar()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.InRange(ticked, before.AddSeconds(-1), after.AddSeconds(1));
    }

    private HeadlessHost Start(DateTime clock)
    {
        var cl = CommandLine.Parse(["--data-dir", _dir], out string? error) ?? throw new InvalidOperationException(error);
        var host = new HeadlessHost(Program.Options(cl), clock);
        // A returning player: the tutorials are done and the starter offer was shown.
        PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
        PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
        PlayerPrefs.SetInt(ShopManager.FirstTimeStarterPackShownKey, 1);
        host.StepFrames(2);
        return host;
    }
}
