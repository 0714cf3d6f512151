
/*
 * Checks the shipped board data and how the loaders refuse broken files. The failure tests fill a
 * private content folder, point the static Application.contentPath at it, call a loader and match
 * the exception's text against the file name and the reason. Because that path is shared by the
 * whole process, it is put back in a finally block. One test goes through Program.Main instead, to
 * see the exit code and the single error line a player would get.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;

namespace Plumfield.Tests.Board;

public class BoardDataTests
{
    [Fact]
    public void The_catalogue_has_45_distinct_animals_each_earning_about_twice_the_one_below()
    {
        using var rig = new BoardRig(nameof(The_catalogue_has_45_distinct_animals_each_earning_about_twice_the_one_below), buildScene: false);
        PlayerPrefs.DeleteAll();
        var units = rig.Data.units;
        Assert.Equal(45, units.Count);
        Assert.Equal(45, units.Select(u => u.name).Distinct().Count());
        // Ids must equal list positions, 0 to 44, because a unit is looked up as units[id] in
        // other tests and saved by its id.
        Assert.Equal(Enumerable.Range(0, 45), units.Select(u => u.id));
        for (int i = 1; i < units.Count; i++)
        {
            double ratio = units[i].perSecondReward / units[i - 1].perSecondReward;
            // After a unit that earns 10 a second, the next must earn between 19 and 21.
            Assert.InRange(ratio, 1.9f, 2.1f);
            Assert.True(units[i].rewardTime > units[i - 1].rewardTime);
            // Strictly more than double: after a price of 100 the next must be above 200. The
            // check reads _price, since price is stored in PlayerPrefs for each unit id.
            Assert.True(units[i]._price > units[i - 1]._price * 2f);
        }
        Assert.Equal(UnitStatus.unlocked, units[0].status);
        Assert.All(units.Skip(1), u => Assert.Equal(UnitStatus.locked, u.status));
        Assert.Equal("GameData", rig.State.name);
    }

    [Fact]
    public void The_unit_above_the_first_crates_costs_a_few_minutes_of_an_early_board()
    {
        using var rig = new BoardRig(nameof(The_unit_above_the_first_crates_costs_a_few_minutes_of_an_early_board), buildScene: false);
        var u = rig.Data.units;
        // An early board: two chicks, two mice, a hamster and a frog on the six first cells.
        double income = 2 * u[0].perSecondReward + 2 * u[1].perSecondReward + u[2].perSecondReward + u[3].perSecondReward;
        // Price over income per second gives seconds, and 60 turns them into minutes. At an income
        // of 10 a second, prices from 600 to 3000 would pass.
        Assert.InRange(u[1]._price / income / 60f, 1f, 5f);
    }

    /// <summary>
    /// A null content deletes the file and other text replaces it. In the fourth row the second
    /// entry has id 2 where its position calls for 1.
    /// </summary>
    [Theory]
    [InlineData("units.json", null, "could not be read")]
    [InlineData("units.json", "[ {\"name\": \"Chick\", \"id\": 0 ", "malformed")]
    [InlineData("units.json", "[ {\"name\": \"Chick\", \"id\": 0, \"reward\": 1} ]", "malformed")]
    [InlineData("units.json", "[ {\"name\": \"Chick\", \"id\": 0}, {\"name\": \"Mouse\", \"id\": 2} ]", "has id 2")]
    [InlineData("slots.json", "[ {\"name\": \"SlotData_00\"} ]", "needs 40 slot records")]
    [InlineData("gamedata.json", "{ \"name\": \"\" }", "no name")]
    public void Missing_or_malformed_data_fails_with_the_file_and_the_reason(string file, string? content, string reason)
    {
        using var rig = new BoardRig(nameof(Missing_or_malformed_data_fails_with_the_file_and_the_reason), buildScene: false);
        string original = Application.contentPath;
        string dir = Path.Combine(rig.Dir, "content");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // Copying the three files first leaves one fault in the folder, so the error can't come
        // from a neighbour that is merely absent.
        foreach (var f in new[] { "units.json", "slots.json", "gamedata.json" })
        {
            File.Copy(Path.Combine(DataAssets.Folder, f), Path.Combine(dir, "data", f));
        }
        string target = Path.Combine(dir, "data", file);
        if (content is null)
        {
            File.Delete(target);
        }
        else
        {
            File.WriteAllText(target, content);
        }
        try
        {
            Application.contentPath = dir;
            var e = Assert.Throws<DataAssetException>(DataAssets.LoadBoard);
            Assert.Contains(file, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            // Left in place, the changed path would make later tests load from the damaged folder.
            Application.contentPath = original;
        }
    }

    /// <summary>
    /// A tier that passes by itself, so a row built on it fails because of what is put beside it.
    /// </summary>
    private const string Tier40 = "{\"validChildCount\": 40, \"constraintCount\": 5, \"cell\": 166, \"item\": 142}";

    /// <summary>
    /// Each row breaks one rule of the layout. Where the tier does not fit, 40 cells at 2 to a line
    /// make 20 lines, and 20 times 400 is 8000 units long.
    /// </summary>
    [Theory]
    [InlineData("\"tiers\": []", "no tiers")]
    [InlineData("\"tiers\": null", "no tiers")]
    [InlineData("\"tiers\": [null]", "is null")]
    [InlineData("\"tiers\": [" + Tier40 + ", null]", "is null")]
    [InlineData("\"tiers\": [{\"validChildCount\": 40, \"constraintCount\": 0, \"cell\": 166, \"item\": 142}]", "constraintCount must be 1 or more")]
    [InlineData("\"tiers\": [{\"validChildCount\": 40, \"constraintCount\": 5, \"cell\": -166, \"item\": 142}]", "cell must be positive")]
    [InlineData("\"tiers\": [{\"validChildCount\": 40, \"constraintCount\": 5, \"cell\": 166, \"item\": 0}]", "item positive")]
    [InlineData("\"tiers\": [{\"validChildCount\": 40, \"constraintCount\": 5, \"cell\": 166, \"item\": 200}]", "at most the cell")]
    [InlineData("\"tiers\": [{\"validChildCount\": 6, \"constraintCount\": 2, \"cell\": 400, \"item\": 340}]", "must hold all 40 cells")]
    [InlineData("\"tiers\": [" + Tier40 + ", {\"validChildCount\": 6, \"constraintCount\": 2, \"cell\": 400, \"item\": 340}]", "ascending order")]
    [InlineData("\"tiers\": [{\"validChildCount\": 40, \"constraintCount\": 2, \"cell\": 400, \"item\": 340}]", "does not fit the board")]
    [InlineData("\"spacingX\": -5, \"tiers\": [" + Tier40 + "]", "spacingX and spacingY")]
    public void A_broken_grid_layout_fails_with_the_file_and_the_reason(string body, string reason)
    {
        using var rig = new BoardRig(nameof(A_broken_grid_layout_fails_with_the_file_and_the_reason), buildScene: false);
        string original = Application.contentPath;
        string dir = Path.Combine(rig.Dir, "content");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // The layout is the only file in this folder, so LoadLayout has to reach its verdict
        // without the unit, slot or game data.
        File.WriteAllText(Path.Combine(dir, "data", GridLayoutData.File), "{" + body + "}");
        try
        {
            Application.contentPath = dir;
            var e = Assert.Throws<DataAssetException>(() => DataAssets.LoadLayout(BoardScene.GridContainerSize));
            Assert.Contains(GridLayoutData.File, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            Application.contentPath = original;
        }
    }

    [Theory]
    [InlineData("{\"tiers\": null}")]
    [InlineData("{\"tiers\": [null]}")]
    public void A_null_layout_tier_ends_the_game_with_one_line_and_exit_1(string layout)
    {
        string original = Application.contentPath;
        // The random suffix keeps the rows of this theory, and runs side by side, out of each
        // other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "null-tier-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "content", "data"));
        foreach (string file in Directory.GetFiles(Path.Combine(original, "data")))
        {
            File.Copy(file, Path.Combine(dir, "content", "data", Path.GetFileName(file)));
        }
        // Written after the copy so that it replaces the good layout; the rest of the data stays
        // intact.
        File.WriteAllText(Path.Combine(dir, "content", "data", GridLayoutData.File), layout);
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            Application.contentPath = Path.Combine(dir, "content");
            // The save folder sits inside the temporary one, so the run leaves the player's own
            // save alone and is removed with it.
            Assert.Equal(1, Program.Main(["--headless", "--seconds", "0.1", "--data-dir", Path.Combine(dir, "save")]));
        }
        finally
        {
            Console.SetError(before);
            Application.contentPath = original;
            // Pooled SQLite connections can hold the save file open, which makes the delete below
            // fail on Windows, so the pools are cleared first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
        // Dropping empty pieces ignores the final line break. Exactly one piece left means no
        // stack trace or second message was printed.
        string line = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Plumfield: the game's data is damaged: Data file ", line);
        Assert.Contains(GridLayoutData.File, line);
    }

    [Fact]
    public void The_shipped_grid_layout_passes_its_checks()
    {
        var layout = DataAssets.LoadLayout(BoardScene.GridContainerSize);
        // Tiers are in ascending order, so the last one is the largest and must hold the full
        // board.
        Assert.Equal(GameData.MaxGridSlotsLimit, layout.tiers[^1].validChildCount);
    }
}
