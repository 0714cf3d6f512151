/*
 * Starts the game without a window on a copy of a saved file, and checks that reading the board
 * changes no cell record and that the top bar labels match the saved state. The constructor makes
 * the copy in a folder of its own for each test, Start runs the game on it, and Dispose removes
 * it. SavedCellRows reads the cells from a file and CellRowsInMemory reads them from PlayerPrefs.
 * Both return text sorted by key, so the two can be compared directly.
 */
using Microsoft.Data.Sqlite;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;

namespace Plumfield.Tests.Save;

/// <summary>
/// The real board built from a save an earlier build wrote: reading its cells leaves the save as it was, and
/// the top bar shows the saved board's balance and income on the first frame, also on the way back from the stage.
/// </summary>
public sealed class BoardReadTests : IDisposable
{
    private const string Fixture = "Save/Fixtures/save-v1.db";
    /// <summary>
    /// Each prefix joins a cell name to form a key, such as slotTypeSlotData_07. Four prefixes over
    /// 40 cells give 160 possible keys.
    /// </summary>
    private static readonly string[] CellLiterals = ["slotType", "slotUnitID", "slotBox", "boxLevel"];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "board-read-" + Guid.NewGuid().ToString("N")[..8]);

    public BoardReadTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.ToConsole = false;
        // The game runs on this copy, so the fixture stays unchanged and can serve as the
        // baseline.
        File.Copy(Fixture, Path.Combine(_dir, "save.db"));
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

    [Fact]
    public void Building_the_board_from_the_file_and_reading_every_cell_writes_no_cell_record()
    {
        var saved = SavedCellRows();
        using var host = Start();
        host.StepFrames(1);
        // Checked before any explicit read, so a write made while the board is built is told apart
        // from one made by the getters below.
        Assert.Equal(saved, CellRowsInMemory());

        var grid = GridManager.instance!;
        foreach (var slot in grid.gridSlots)
        {
            // The values are thrown away because only side effects matter: a getter that stored a
            // default for a missing record would add a row and break the comparison.
            _ = slot.type;
            _ = slot.CurrentUnit;
            var record = slot.slotData!;
            _ = (record.type, record.unit, record.boxType, record.boxLevel);
        }
        _ = (grid.CoinsPerSec, grid.FREESLOTS, grid.hasFreeSlot());
        grid.PrintGridsType();
        Assert.Equal(saved, CellRowsInMemory());

        // Nothing of the cells waits to be committed either: the file still holds what it held.
        PlayerPrefs.Save();
        // Save comes first so that pending changes reach the file, otherwise the comparison could
        // miss them.
        SqliteConnection.ClearAllPools();
        Assert.Equal(saved, SavedCellRows(Path.Combine(_dir, "save.db")));
    }

    [Fact]
    public void The_top_bar_shows_the_saved_balance_and_income_on_the_first_frame_and_after_the_stage()
    {
        using var host = Start();
        var (coins, income) = Labels();
        var grid = GridManager.instance!;
        // A zero income would let the label check pass on a board that had not loaded its units.
        Assert.True(grid.CoinsPerSec > 0d);
        Assert.Equal(CurrencyShortHand.ToShortHandString(grid.CoinsPerSec), income.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(12345.5), coins.text);

        // The balance follows at once.
        DataProvider.instance!.gameData.playerCoins = 2_500_000d;
        host.StepFrames(1);
        // Two decimals and a suffix: 2,500,000 becomes 2.50M, one frame after the balance changes.
        Assert.Equal("2.50M", coins.text);

        SceneManager.LoadScene(SceneList.Stage);
        host.StepFrames(30);
        // Shows that the old board is really gone, so the labels read later belong to a newly
        // built one.
        Assert.Null(GridManager.instance);
        SceneManager.LoadScene(SceneList.Board);
        host.StepFrames(1);
        host.StepFrames(1);
        (coins, income) = Labels();
        // The grid and both labels are fetched again, since the earlier ones went with the
        // unloaded scene.
        grid = GridManager.instance!;
        Assert.True(grid.CoinsPerSec > 0d);
        Assert.Equal(CurrencyShortHand.ToShortHandString(grid.CoinsPerSec), income.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(DataProvider.instance!.gameData.playerCoins), coins.text);
    }

    // The host Program builds for this data folder, after its first frame.
    private HeadlessHost Start()
    {
        // Parse returns null on bad arguments and gives the reason in error, which becomes the
        // exception's message.
        var cl = CommandLine.Parse(["--data-dir", _dir], out string? error) ?? throw new InvalidOperationException(error);
        var host = new HeadlessHost(Program.Options(cl));
        host.StepFrames(1);
        return host;
    }

    private static (Text coins, Text income) Labels()
    {
        // Single makes a missing or doubled label fail here instead of in a later text check.
        var displays = EngineObject.FindObjectsOfType<PlayerCoinsDisplay>();
        return (displays.Single(d => d.display == PlayerCoinsDisplay.Display.totalCoins).GetComponent<Text>()!,
            displays.Single(d => d.display == PlayerCoinsDisplay.Display.coinPerSec).GetComponent<Text>()!);
    }

    private static IEnumerable<string> CellKeys() =>
        from literal in CellLiterals
        from i in Enumerable.Range(0, 40)
        select $"{literal}SlotData_{i:00}";

    private static SortedDictionary<string, string> SavedCellRows(string path = Fixture)
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var conn = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var keys = CellKeys().ToHashSet(StringComparer.Ordinal);
        while (r.Read())
        {
            // Only cell records are kept, as other values may change while the game runs. A key
            // absent from the file stays absent from the result, so an added record shows up as
            // well as a changed one.
            if (keys.Contains(r.GetString(0)))
            {
                rows[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
            }
        }
        return rows;
    }

    private static SortedDictionary<string, string> CellRowsInMemory()
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Without the HasKey filter, the getters' defaults would pass for stored records.
        foreach (string key in CellKeys().Where(PlayerPrefs.HasKey))
        {
            // The box record is stored as a string and the other three as integers, so each needs
            // its own getter. Invariant text then matches what SavedCellRows produces.
            rows[key] = key.StartsWith("slotBox", StringComparison.Ordinal)
                ? PlayerPrefs.GetString(key)
                : PlayerPrefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return rows;
    }
}
