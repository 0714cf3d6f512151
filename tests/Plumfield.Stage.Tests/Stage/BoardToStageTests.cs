/*
 * Plays the way between board and stage on a headless GameHost by tapping objects found by name
 * and then reading the active scene, the level index and the message panel. The order is the same
 * in each test: create the host, store the saved values, load the board, step two frames, so the
 * board loads with those values in place. Taps are followed by further frames before anything is
 * checked, because their effect is read only after the host has run.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Tests.Stage;

/// <summary>The way from the board into the stage and back, on the game's own scenes.</summary>
public class BoardToStageTests
{
    /// <summary>
    /// Both values count from zero: highest 4 is the fifth unit level, and stage 3 appears as "004"
    /// on the stage. The two tutorial keys are stored as complete.
    /// </summary>
    private static void Seed(int highest, int stage)
    {
        PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
        PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        PlayerPrefs.SetInt("highestUnitUnlockedGameData", highest);
        PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, stage);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Passing another register action
    /// changes which scenes exist, which is how a test leaves the stage out.
    /// </summary>
    private static GameHost Board(string name, int highest, int stage, Action<GameServices>? register = null)
    {
        var game = new GameHost(name, register ?? SceneList.Register);
        Seed(highest, stage);
        game.Host.Runtime.LoadSceneNow(SceneList.Board);
        game.Host.StepFrames(2);
        return game;
    }

    /// <summary>
    /// An object counts as visible when it and its parents are active; its place on the screen is
    /// not looked at.
    /// </summary>
    private static bool Visible(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>().Any(t => t.gameObject.name == name && t.gameObject.activeInHierarchy);

    /// <summary>
    /// With several active objects of one name the last found is tapped. With none, Last throws and
    /// the test fails here.
    /// </summary>
    private static void Tap(GameHost game, string name)
    {
        game.TapCentre(EngineObject.FindObjectsOfType<RectTransform>().Last(t => t.gameObject.name == name && t.gameObject.activeInHierarchy));
    }

    [Fact]
    public void The_stage_button_covers_no_cell_of_a_full_board()
    {
        // The steps of Board are written out because the slot count must be stored before the
        // scene loads.
        using var game = new GameHost(nameof(The_stage_button_covers_no_cell_of_a_full_board), SceneList.Register);
        Seed(4, 3);
        PlayerPrefs.SetInt("maxGridSlotsGameData", 40);
        game.Host.Runtime.LoadSceneNow(SceneList.Board);
        game.Host.StepFrames(2);
        var button = Bounds(EngineObject.FindObjectsOfType<RectTransform>().Single(t => t.gameObject.name == "StageButton"));
        Assert.True(Visible("StageButton"));
        var cells = GridManager.instance!.gridSlots.Where(s => s.gameObject.activeInHierarchy).ToList();
        Assert.Equal(40, cells.Count);
        foreach (var cell in cells)
        {
            var box = Bounds(cell.GetComponent<RectTransform>()!);
            // The boxes overlap only if they cross on both axes. The comparisons are strict, so a
            // cell ending at X = 100 beside a button starting at X = 100 passes.
            bool overlaps = box.min.X < button.max.X && button.min.X < box.max.X && box.min.Y < button.max.Y && button.min.Y < box.max.Y;
            Assert.False(overlaps, $"{cell.gameObject.name} lies under the stage button");
        }
    }

    /// <summary>
    /// Corners 0 and 2 are taken as the opposite minimum and maximum, which holds for a rectangle
    /// that is not rotated.
    /// </summary>
    private static (Vector2 min, Vector2 max) Bounds(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_stage_button_shows_from_the_fifth_unit_level_and_leads_to_the_stage_and_home_again(int highest, bool shown)
    {
        using var game = Board(nameof(The_stage_button_shows_from_the_fifth_unit_level_and_leads_to_the_stage_and_home_again), highest, 3);
        Assert.Equal(shown, Visible("StageButton"));
        if (!shown)
        {
            return;
        }
        Tap(game, "StageButton");
        game.Host.StepFrames(2);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
        // The stored index is used unchanged, while the label adds one and pads to three digits: 3
        // becomes "004".
        Assert.Equal(3, GameController.CurrentLevelIndex);
        Assert.Equal("004", GameController.instance!.uiController!.currentLevelText!.text);

        Tap(game, "HomeButton");
        game.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
        Assert.True(Visible("StageButton"));
    }

    [Theory]
    [InlineData("TextButton")]
    [InlineData("BackButton")]
    public void Both_buttons_of_the_stage_gate_lead_into_the_stage(string button)
    {
        // The stored stage is 2, and that is where both buttons must lead, although the message
        // names stage 10.
        using var game = Board(nameof(Both_buttons_of_the_stage_gate_lead_into_the_stage), 9, 2);
        UnitManager.StartPlayJumpAlert(9);
        game.Host.StepFrames(1);
        Assert.Equal("You need to pass stack stage 10", EngineObject.FindObjectsOfType<MessagePanel>()[0].message_Text!.text);
        Tap(game, button);
        game.Host.StepFrames(2);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, GameController.CurrentLevelIndex);
    }

    [Fact]
    public void The_gate_closes_its_message_even_when_the_stage_cannot_load()
    {
        // Only the board is registered, so the stage scene is unknown when the button asks for it.
        using var game = Board(nameof(The_gate_closes_its_message_even_when_the_stage_cannot_load), 9, 0,
            services => SceneManager.RegisterScene(SceneList.Board, "Board", () => SceneList.BuildBoard(services)));
        UnitManager.StartPlayJumpAlert(9);
        game.Host.StepFrames(1);
        Assert.True(Visible("MessagePanel"));
        Tap(game, "TextButton");
        game.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
        Assert.False(Visible("MessagePanel"));
        // The screen name must be back at the main menu as well, so the failed load does not leave
        // the board behind a message state.
        Assert.Equal(ScreenName.MainMenu, GUIManager.Instance!.CURRENTSCREENNAME);
    }

    [Fact]
    public void Past_the_stage_limit_a_low_level_player_is_asked_to_level_up_instead()
    {
        // The same button that opens the stage at stored stage 3 must stay on the board at 85 and
        // raise a different message.
        using var game = Board(nameof(Past_the_stage_limit_a_low_level_player_is_asked_to_level_up_instead), 9, 85);
        Tap(game, "StageButton");
        game.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("UPGRADE NOW", EngineObject.FindObjectsOfType<MessagePanel>()[0].title_Text!.text);
        Assert.Contains(game.Errors, e => e == UnitManager.LevelGateLog);
    }
}
