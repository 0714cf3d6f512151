/*
 * Starts the game inside the test process, headless, with the options Program builds, and checks
 * what passes between the running game and its save: a restart, a save of an earlier build, a
 * newer format, a damaged file, a folder or disk that takes no writes, and links that cannot be
 * opened. Start builds a host on a data folder; the tests then read the game through its static
 * instances and press its controls with Find, ScreenOf and Tap. As those instances are static, a
 * host is disposed before the next one starts. Errors logged meanwhile gather in _errors, where a
 * test can check that loading raised no complaint.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.Tests;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Plumfield.Services;
using Tallowick.UI;

namespace Plumfield.Tests.Save;

/// <summary>
/// The game as Program starts it (its options, its scene list, the save on disk): played, quit, started again
/// from the file, and a save written by an earlier build read back key by key.
/// </summary>
public sealed class RealStartTests : IDisposable
{
    /// <summary>
    /// A relative path, so it resolves against the working directory of the test run. Tests open it
    /// read-only or work on a copy, which keeps the committed file as it is.
    /// </summary>
    private const string Fixture = "Save/Fixtures/save-v1.db";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "real-start-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Filled by OnLog with messages of error level, in the order they were logged.
    /// </summary>
    private readonly List<string> _errors = new();

    public RealStartTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.ToConsole = false;
        // The event is static, so Dispose has to take the handler off again; otherwise errors of
        // later tests would land in this instance's list.
        Debug.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ToConsole = false;
        // A pooled connection keeps its file open after it is disposed, which can stop the folder
        // from being deleted on some systems.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_first_tutorial_played_and_quit_is_found_as_it_was_after_a_restart_from_the_file()
    {
        // Declared outside both hosts because they carry what the first session ended with into
        // the checks of the second.
        int mergedCell;
        double coins;
        using (var host = Start())
        {
            var crateButton = Find("MainCanvas/MainMenu/CrateButtonRoom/CrateButton");
            // Each round brings one crate and opens it. Two rounds leave two units of id 0, the
            // pair that the merge below needs.
            for (int round = 0; round < 2; round++)
            {
                Tap(host, crateButton);
                // The cell a crate lands in is not fixed, so it is looked up by the Box component
                // on its item.
                var crate = GridManager.instance!.slots.First(s => s.item?.GetComponent<Box>() is not null);
                Tap(host, crate.transform);
            }
            var chicks = GridManager.instance!.slots.Where(s => s.CurrentUnit?.id == 0).ToArray();
            Assert.Equal(2, chicks.Length);
            // Dropping one unit on its twin merges them in the cell of the second: two of id 0
            // become one of id 1 there.
            host.Drag(ScreenOf(chicks[0].transform), ScreenOf(chicks[1].transform), steps: 12);
            host.StepFrames(2);
            // The merge unlocks a unit, so its pop-up has to be confirmed before the button in the
            // tutorial's last panel can be tapped.
            Tap(host, Find("PopupCanvas/NewUnit/Card/ConfirmButton"));
            Tap(host, TutorialManager.instance!.Tut1_Panel[^1].transform.Find("Bubble/Button")!);
            // Kept as an index, since the slot objects belong to this host and the next one builds
            // its own.
            mergedCell = GridManager.instance!.gridSlots.IndexOf(chicks[1]);
            Assert.Equal(1, chicks[1].CurrentUnit?.id);
            // Gives the merged unit time to earn, so that there is an amount above zero to find
            // again.
            host.StepSeconds(8f);
            coins = DataProvider.instance!.gameData.playerCoins;
            Assert.True(coins > 0f);
        }

        // The first host has been disposed by now, so this one starts from the file it left in the
        // same folder.
        using (var host = Start())
        {
            var grid = GridManager.instance!;
            Assert.True(TutorialManager.TUT_1_COMPLETE);
            Assert.False(TutorialManager.TUT_1_Inprogress);
            Assert.Equal(1, grid.gridSlots[mergedCell].CurrentUnit?.id);
            Assert.Single(grid.slots, s => s.CurrentUnit is not null);
            Assert.Equal(1, DataProvider.instance!.gameData.highestUnitUnlocked);
            // Compared with at least, not equal, because the unit goes on earning; only a loss of
            // coins fails.
            Assert.True(DataProvider.instance.gameData.playerCoins >= coins);
            Assert.Equal(ScreenName.MainMenu, GUIManager.Instance!.CURRENTSCREENNAME);
        }
        // A file damaged by the first quit would be reported in the second start, and so show up
        // here.
        Assert.DoesNotContain(_errors, static e => e.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_headless_run_starts_from_the_file_and_reports_the_board_it_found()
    {
        // The copy gets the name save.db, under which the game looks for its save in the data
        // folder.
        File.Copy(Fixture, Path.Combine(_dir, "save.db"));
        var console = new StringWriter();
        var before = Console.Out;
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when the run throws.
        Console.SetOut(console);
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--seconds", "1", "--data-dir", _dir]));
        }
        finally
        {
            Console.SetOut(before);
        }
        Assert.Contains(", scene Board, ", console.ToString());
        // The run keeps real time: the crates that came while the save lay unplayed since it was written are on the board too.
        Assert.Matches(@"board 9 open cells, 3 units, [2-6] crates, exit 0", console.ToString());
        Assert.True(File.Exists(Path.Combine(_dir, "plumfield.log")));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_ends_the_game_with_one_line_and_exit_1()
    {
        string file = Path.Combine(_dir, "not-a-folder");
        // An ordinary file now stands where the option expects a folder.
        File.WriteAllText(file, "");
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            Assert.Equal(1, Program.Main(["--headless", "--seconds", "1", "--data-dir", file]));
        }
        finally
        {
            Console.SetError(before);
        }
        // The whole error output is compared, trimmed only of its line end, so an added stack
        // trace or second line would fail too.
        Assert.Equal($"Plumfield: the data folder {file} (--data-dir) cannot be used: it is a file, not a folder", console.ToString().Trim());
    }

    /// <summary>What the committed save of an earlier build holds, row by row: key, stored type code and value.</summary>
    public static TheoryData<string, long, object> FixtureRows => new()
    {
        { "playerCoinsGameData", 2, 12345.5 },
        { "playerCoinsMultiplierGameData", 1, 2L },
        { "currentBoxLevelGameData", 1, 1L },
        { "highestUnitUnlockedGameData", 1, 6L },
        { "currentPlayerLevelIndexGameData", 1, 4L },
        { "PollishSDKVerGameData", 1, 4L },
        { "playerLevelValueGameData", 1, 3L },
        { "PollishSDKGameData", 1, 3L },
        { "maxGridSlotsGameData", 1, 9L },
        { "playerFasterCreateVideoCountGameData", 1, 7L },
        { "IsVipMember", 1, 1L },
        { "LasthuiyuanTime", 3, "134433326450000000" },
        { "TUT_1_COMPLETE", 1, 1L },
        { "TUT_2_COMPLETE", 1, 1L },
        { "lastLevel", 1, 12L },
        { "slotTypeSlotData_00", 1, 1L },
        { "slotUnitIDSlotData_00", 1, 6L },
        { "slotTypeSlotData_02", 1, 2L },
        { "slotBoxSlotData_02", 3, "Normal" },
        { "boxLevelSlotData_02", 1, 1L },
        { "slotBoxSlotData_03", 3, "Mystry" },
        { "slotTypeSlotData_05", 1, 0L },
        { "unitStatus6", 1, 0L },
        { "unitPrice3", 2, 999.5 },
    };

    [Theory]
    [MemberData(nameof(FixtureRows))]
    public void The_committed_save_keeps_its_keys_type_codes_and_values(string key, long type, object value)
    {
        // Read-only leaves the committed file untouched, and without pooling no handle to it
        // outlives the test.
        using var conn = new SqliteConnection($"Data Source={Fixture};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT type, value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), key + " is missing");
        Assert.Equal(type, r.GetInt64(0));
        // SQLite hands integers back as long, reals as double and text as string, which is why the
        // rows write 2L and not 2. LasthuiyuanTime is a long number kept as text, so its row holds
        // a string.
        Assert.Equal(value, r.GetValue(1));
    }

    [Fact]
    public void This_build_reads_the_committed_save_as_it_was_written()
    {
        using (var conn = new SqliteConnection($"Data Source={Fixture};Mode=ReadOnly;Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // user_version is a number in the database header that SQLite leaves to the
            // application; here it carries the save's format, which is 1.
            cmd.CommandText = "PRAGMA user_version";
            Assert.Equal(1L, cmd.ExecuteScalar());
        }
        // The started game may write to its save, so it gets a copy.
        File.Copy(Fixture, Path.Combine(_dir, "save.db"));

        using (Start())
        {
            var state = DataProvider.instance!.gameData;
            Assert.Equal(12345.5, state.playerCoins);
            // The coin multiplier is not compared: double income sets it from its own timer at start.
            Assert.Equal((1, 6, 4, 3, 9, 7), (state.currentBoxLevel, state.highestUnitUnlocked,
                state.currentPlayerLevelIndex, state.playerLevelValue, state.maxGridSlots, state.playerFasterCreateVideoCount));
            Assert.True(DataProvider.IsVipMember);
            // The text stored under LasthuiyuanTime is a file time, counted in steps of 100
            // nanoseconds since 1601; converting the date back gives the stored digits.
            Assert.Equal(134433326450000000L, DataProvider.RemindVIPTime.ToFileTime());
            Assert.Equal(12, UnitManager.GetStackStage());
            Assert.Equal(999.5f, UnitManager.instance!.units[3].price);
            Assert.Equal(UnitStatus.unlocked, UnitManager.instance.units[6].status);
            // The highest unlocked unit in the save is 6, so 7 is the first that must still be
            // locked.
            Assert.Equal(UnitStatus.locked, UnitManager.instance.units[7].status);

            var grid = GridManager.instance!;
            Assert.Equal(9, grid.slots.Count);
            // -1 stands for a cell without a unit. Cell 0 holds unit 6 as its row says, cells 2
            // and 3 hold crates and cell 5 is empty.
            Assert.Equal([6, 5, -1, -1, 1, -1], grid.slots.Take(6).Select(static s => s.CurrentUnit?.id ?? -1));
            // Takes cells 2 and 3, the two with crates in them.
            var crates = grid.slots.Take(4).Skip(2).Select(static s => s.item!.GetComponent<Box>()!).ToArray();
            Assert.Equal((BoxType.Normal, 1), (crates[0].boxType, crates[0].boxlevel));
            Assert.Equal(BoxType.Mystry, crates[1].boxType);
        }
        // No value was dropped or corrected on the way in.
        Assert.DoesNotContain(_errors, static e => e.StartsWith("Saved ", StringComparison.Ordinal) || e.Contains("names none", StringComparison.Ordinal)
            || e.Contains("damaged", StringComparison.Ordinal) || e.Contains("cannot", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_of_a_newer_format_is_played_but_never_written()
    {
        File.Copy(Fixture, Path.Combine(_dir, "save.db"));
        using (var conn = new SqliteConnection($"Data Source={Path.Combine(_dir, "save.db")};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // Raising the number from 1 to 2 is enough to make the file pass for one of a later
            // format; its rows stay as they were.
            cmd.CommandText = "PRAGMA user_version = 2";
            cmd.ExecuteNonQuery();
        }
        // Read after the connection has closed, so the edit just made is part of the bytes to
        // compare with.
        byte[] before = File.ReadAllBytes(Path.Combine(_dir, "save.db"));

        using (var host = Start())
        {
            Assert.Equal(12345.5, DataProvider.instance!.gameData.playerCoins);
            Assert.Contains("newer version", PlayerPrefs.notSavedReason);
            // Without a changed value an unchanged file would prove little; this gives the game
            // something it would normally save.
            DataProvider.instance.gameData.playerCoins = 1f;
            host.StepFrames(5);
        }
        SqliteConnection.ClearAllPools();
        // Comparing bytes also catches a write that leaves the values alone, such as a changed
        // header.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "save.db")));
    }

    [Fact]
    public void A_damaged_save_is_told_on_the_board_with_where_it_was_kept_until_closed()
    {
        // Plain text lacks the header of an SQLite database, so the file cannot be opened as one.
        File.WriteAllText(Path.Combine(_dir, "save.db"), "not a save at all");
        using var host = Start();
        var notices = EngineObject.FindObjectsOfType<BoardNotices>().Single();
        // Single also checks that the damaged file was set aside exactly once; its full path must
        // appear in the notice.
        string kept = Directory.GetFiles(_dir, "save.db.damaged-*").Single();

        Assert.Contains("could not be read", notices.Shown);
        Assert.Contains(kept, notices.Shown);
        Assert.True(notices.strip!.activeInHierarchy);
        // The first tutorial runs at the same time, and its hints do not cover the notice's close button.
        Assert.True(TutorialManager.TUT_1_Inprogress);
        Tap(host, notices.closeButton!.transform);
        Assert.Null(notices.Shown);
        Assert.False(notices.strip.activeSelf);
    }

    [LinuxFact]
    public void A_folder_that_cannot_be_written_plays_with_a_lasting_notice_that_progress_is_not_saved()
    {
        // /proc is a Linux kernel file system that lets nobody create files in it, not even root,
        // so no permissions have to be set up.
        using var host = Start("/proc");
        var notices = EngineObject.FindObjectsOfType<BoardNotices>().Single();

        Assert.Equal("Progress will not be saved: the data folder /proc cannot be written.", notices.Shown);
        Assert.True(notices.strip!.activeInHierarchy);
        // Unlike the notice of a damaged save, this one cannot be closed, as its cause lasts for
        // the whole session.
        Assert.False(notices.closeButton!.activeSelf);
    }

    [SmallDiskFact]
    public void A_disk_full_at_start_is_told_on_the_board_and_saving_resumes_once_space_is_freed()
    {
        using var disk = new SmallDisk();
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        // Filled before the start, so the game meets the full disk as it opens its save.
        disk.Fill();
        // Declared after the disk and so disposed before it: the game lets go of its files before
        // the disk goes away.
        using var host = Start(data);
        var notices = EngineObject.FindObjectsOfType<BoardNotices>().Single();
        Assert.Equal($"Progress will not be saved: the disk holding {data} is full; saving resumes once space is freed.", notices.Shown);
        // Set while nothing can be written. Finding it in the file later shows that changes made
        // meanwhile are kept and saved.
        DataProvider.instance!.gameData.playerCoins = 321d;

        disk.Free();
        // The save is tried again every few seconds of real time.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Stepping frames does not let real time pass, so the loop sleeps in between. After 20
        // seconds it gives up and the check below fails.
        while (notices.Shown is not null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.StepFrames(5);
            Thread.Sleep(50);
        }
        Assert.Null(notices.Shown);
        Assert.False(notices.strip!.activeSelf);
        // The file holds the session's values while the game still runs.
        using var conn = new SqliteConnection($"Data Source={Path.Combine(data, "save.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'playerCoinsGameData'";
        Assert.Equal(321d, cmd.ExecuteScalar());
    }

    [Fact]
    public void A_link_the_desktop_cannot_open_is_shown_in_a_message()
    {
        using var host = Start();
        string? path = Environment.GetEnvironmentVariable("PATH");
        // PATH is shared by the whole process, so it is emptied just for this one call and then
        // restored.
        Environment.SetEnvironmentVariable("PATH", "");
        try
        {
            // No opener on the path: the desktop's own opener cannot start.
            Application.OpenURL("https://example.org/plumfield?page=1");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        host.StepFrames(2);

        var gui = GUIManager.Instance!;
        Assert.Equal(ScreenName.MessagePanel, gui.CURRENTSCREENNAME);
        var message = gui.CURRENTPANEL!.GetComponent<MessagePanel>()!;
        Assert.Equal(BoardNotices.LinkTitle, message.title_Text!.text);
        Assert.Contains("https://example.org/plumfield?page=1", message.message_Text!.text);
    }

    /// <summary>
    /// Reports that no link could be opened, so the failure can be tested without touching the
    /// desktop.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    [Fact]
    public void The_consent_pop_ups_privacy_link_without_a_browser_is_shown_on_top_of_the_pop_up()
    {
        // Both settings are static and shared with other tests, so they are remembered here and
        // put back in the finally block.
        bool? answered = TKUtilities.ConsentInAdvance;
        var opener = Application.UrlOpener;
        // Null leaves the question unanswered, which makes the start wait with the pop-up open.
        TKUtilities.ConsentInAdvance = null;
        Application.UrlOpener = new NoBrowser();
        try
        {
            // Declared inside the try, so the host is disposed before the two settings are
            // restored.
            using var host = Start();
            var tk = TKUtilities.Instance!;
            Assert.True(tk.waitingForConsent);
            var popUp = tk.consentPopUpPortrait!;
            Tap(host, popUp.transform.Find("Card/Button_PrivacyPolicy")!);

            var message = tk.tkMessagePanel!;
            Assert.True(message.activeInHierarchy);
            Assert.Equal(BoardNotices.LinkTitle, message.GetComponent<TKMessagePanel>()!.text_title!.text);
            // The canvas with the higher sorting order is drawn on top; with a lower one the
            // message would be hidden behind the pop-up.
            Assert.True(message.GetComponentInParent<Canvas>()!.sortingOrder > popUp.GetComponentInParent<Canvas>()!.sortingOrder);
            // Not on the board's own stack behind the pop-up.
            Assert.NotEqual(ScreenName.MessagePanel, GUIManager.Instance!.CURRENTSCREENNAME);
            Tap(host, message.transform.Find("Card/Button_Okay")!);
            Assert.False(message.activeSelf);
            // Closing the message must not count as an answer to the consent question.
            Assert.True(tk.waitingForConsent);
        }
        finally
        {
            TKUtilities.ConsentInAdvance = answered;
            Application.UrlOpener = opener;
        }
    }

    // The host Program builds for these arguments, headless.
    private HeadlessHost Start(string? dataDir = null)
    {
        // Goes through the real option parser, so a test folder takes the same way in as a
        // player's --data-dir. Parse gives null for options it rejects, and its message becomes
        // the exception's.
        var cl = CommandLine.Parse(["--data-dir", dataDir ?? _dir], out string? error) ?? throw new InvalidOperationException(error);
        var host = new HeadlessHost(Program.Options(cl));
        // Two frames are stepped before the host is handed over, and the tests read the scene
        // straight after. The caller owns the host and must dispose it, which ends the session.
        host.StepFrames(2);
        return host;
    }

    private static RectTransform Find(string path)
    {
        // The part before the first slash names the canvas, the rest is the path below it:
        // PopupCanvas/NewUnit/Card/ConfirmButton looks in PopupCanvas for
        // NewUnit/Card/ConfirmButton. The path needs a slash, and exactly one canvas may bear the
        // name.
        int cut = path.IndexOf('/');
        var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == path[..cut]);
        return (RectTransform)(canvas.transform.Find(path[(cut + 1)..]) ?? throw new InvalidOperationException("No " + path));
    }

    private static Vector2 ScreenOf(Transform t)
    {
        var rt = (RectTransform)t;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the middle of the rectangle
        // wherever its pivot is: (100, 200) and (300, 260) give (200, 230).
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        // The point is converted by the canvas the element sits in, as different canvases need not
        // map to the screen alike.
        return rt.GetComponentInParent<Canvas>()!.CanvasToScreen(centre);
    }

    private static void Tap(HeadlessHost host, Transform t)
    {
        // Taps a screen position and not the object itself, so an element lying over the target
        // would catch the tap and fail the test.
        host.Tap(ScreenOf(t));
        host.StepFrames(2);
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            _errors.Add(text);
        }
    }
}
