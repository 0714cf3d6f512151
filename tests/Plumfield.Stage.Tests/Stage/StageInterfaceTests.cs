
/*
 * Checks what the player sees around the tower: level numbers, progress bar, hint, settings
 * buttons, background, pause panel, sharing and panel layout. Apart from the plain number-format
 * check, a test builds a StageRig under its own name, drives it with presses, taps, keys and
 * stepped time, then reads the UI, PlayerPrefs and static controllers. Those statics and the
 * stored prefs outlive a scene load, so starting values go in through the rig's setup callback or
 * are written just before a reload. Reload swaps in a test-made level between building the scene
 * and its first frame, and Box turns a rectangle into bounds for the overlap checks.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Stage;

namespace Plumfield.Tests.Stage;

public class StageInterfaceTests
{
    /// <summary>
    /// The last row is not a plain cut to three digits: 1234 gives 034, the last two digits behind
    /// a zero, where the last three would be 234. Up to 999 the hundreds digit stays, as 123 shows.
    /// </summary>
    [Theory]
    [InlineData(1, "001")]
    [InlineData(7, "007")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(123, "123")]
    [InlineData(1234, "034")]
    public void Level_numbers_show_as_three_digits(int level, string text)
    {
        Assert.Equal(text, new UIController().GetCurStackLevelText(level));
    }

    [Fact]
    public void The_bar_fills_down_the_tower_and_the_score_follows_each_smash()
    {
        // The stored value is a zero-based index, so 98 shows as level 099 and the next as 100,
        // which also crosses from two digits to three.
        using var rig = new StageRig(nameof(The_bar_fills_down_the_tower_and_the_score_follows_each_smash),
            () => PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 98), StageRig.Plain(4));
        Assert.Equal("099", rig.Ui.currentLevelText!.text);
        Assert.Equal("100", rig.Ui.nextLevelText!.text);
        Assert.Equal(0f, rig.Ui.levelProgressImage!.fillAmount);
        // No step runs between press and release, yet one ring still breaks, because a drop once
        // begun is finished. The fill is one minus rings left over rings at the start: three of
        // four left gives 0.25.
        rig.Press();
        rig.Release();
        rig.Steps(6);
        // The top ring of four smashed.
        Assert.Equal(1f - 3f / 4f, rig.Ui.levelProgressImage.fillAmount, 4);
        Assert.Equal("1", rig.Ui.scoreText!.text);
    }

    [Fact]
    public void The_obstacle_hint_shows_on_every_visit_until_the_first_win_and_never_after()
    {
        string name = nameof(The_obstacle_hint_shows_on_every_visit_until_the_first_win_and_never_after);
        const string Wall = "11111111", Open = "00000000";
        // MakeLevel takes its rings bottom first, so the wall given last is on top and is the
        // first thing the ball meets.
        using (var rig = new StageRig(name, level: StageRig.MakeLevel(Open, Wall)))
        {
            Assert.True(rig.Visible("ObstacleHint"));
            // Passing true takes in inactive children too, and the comparison is ordered, so the
            // title has to come before the line in the hierarchy.
            var texts = rig.Find("ObstacleHint").GetComponentsInChildren<Plumfield.Engine.UI.Text>(true).Select(static t => t.text).ToArray();
            Assert.Equal(new[] { StageScene.ObstacleHintTitle, StageScene.ObstacleHintLine }, texts);
            // Pressed over the wall: the run ends, and the replay still shows the hint.
            rig.Press();
            rig.Steps(3);
            rig.Release();
            Assert.True(rig.Visible("DefaultGameOverPanel"));
            rig.Tap("RetryButton");
            rig.Host.StepSeconds(1.5f);
            Assert.True(rig.Visible("ObstacleHint"));
            // Losing must leave the first-win key unset; if a game over wrote it, the hint would
            // vanish before the player had won anything.
            Assert.Equal(0, PlayerPrefs.GetInt(GameController.FIRST_WIN_PREFS_NAME, 0));

            // The first win takes it away, stores the stage's key, and the next level comes without it.
            Reload(rig, StageRig.Plain(3));
            Assert.True(rig.Visible("ObstacleHint"));
            rig.Press();
            rig.Steps(30);
            rig.Release();
            Assert.True(rig.Visible("WinPanel"));
            Assert.False(rig.Visible("ObstacleHint"));
            Assert.Equal(1, PlayerPrefs.GetInt(GameController.FIRST_WIN_PREFS_NAME, 0));
            rig.Tap("NextButton");
            rig.Host.StepSeconds(1.5f);
            Assert.Equal(1, GameController.CurrentLevelIndex);
            Assert.False(rig.Visible("ObstacleHint"));

            // Progress reset to the first level later on: a player who has won once is not told again.
            PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 0);
            // The level index is written before this call because the stage picks its level while
            // it loads. With null, the level from the database is played unchanged, and the hint
            // stays hidden because of the win key alone.
            Reload(rig, null);
            Assert.False(rig.Visible("ObstacleHint"));
        }
        // A save from before the key, already past the first level, has won before.
        using (var rig = new StageRig(name + "2", () => PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 4)))
        {
            // No first-win key is written here, so the stored index of 4 has to stand as proof of
            // an earlier win.
            Assert.False(rig.Visible("ObstacleHint"));
            Assert.True(rig.Visible("TapToPlay"));
        }
    }

    /// <summary>Builds the stage scene again, optionally on a level of the test's own, and starts it.</summary>
    private static void Reload(StageRig rig, Plumfield.Stage.Level? level)
    {
        rig.Host.Runtime.LoadSceneNow(SceneList.Stage);
        if (level is not null)
        {
            // Read after the scene load, so this is the new controller's database. The level must
            // be in place before the frame step below starts the stage, or the stage would be
            // built from the level already there.
            var db = rig.Controller.levelDatabase!;
            // A level made by the test is given its platform type from this database by id, as the
            // lookup has to match the loaded scene.
            level.levelPlatformType = db.levelPlatformTypes[level.levelPlatformTypeID];
            db.levels[GameController.CurrentStackLevel()] = level;
        }
        rig.Host.StepFrames(1);
    }

    [Fact]
    public void The_audio_button_cycles_sounds_on_music_off_audio_off_and_keeps_the_volumes()
    {
        using var rig = new StageRig(nameof(The_audio_button_cycles_sounds_on_music_off_audio_off_and_keeps_the_volumes));
        rig.Tap("SettingsButton");
        var button = rig.Find("AudioButton").GetComponent<AudioToggleButton>()!;
        Assert.Equal(AudioToggleButton.State.SoundsOn, button.state);
        var seen = new List<(AudioToggleButton.State, float, float)>();
        // Three taps go once round the cycle, so the last entry must match the starting state.
        // Volumes are recorded with each state to show that the button really changes them: music
        // drops to 0 first, then sound, then both return to 1.
        for (int i = 0; i < 3; i++)
        {
            rig.Tap("AudioButton");
            seen.Add((button.state, AudioController.MusicVolume, AudioController.SoundVolume));
        }
        Assert.Equal(new[]
        {
            (AudioToggleButton.State.MusicOff, 0f, 1f),
            (AudioToggleButton.State.AudioOff, 0f, 0f),
            (AudioToggleButton.State.SoundsOn, 1f, 1f),
        }, seen);

        // A stage that starts with music off and sounds on shows the music-off state.
        AudioController.MusicVolume = 0f;
        // The load needs stepped frames to complete, and the button is looked up again afterwards
        // because the earlier one belonged to the replaced scene. The new button has to work out
        // its state from the volumes 0 and 1.
        SceneManager.LoadScene(SceneList.Stage);
        rig.Host.StepFrames(3);
        rig.Tap("SettingsButton");
        Assert.Equal(AudioToggleButton.State.MusicOff, rig.Find("AudioButton").GetComponent<AudioToggleButton>()!.state);
    }

    [Fact]
    public void The_vibration_button_flips_the_stored_setting()
    {
        using var rig = new StageRig(nameof(The_vibration_button_flips_the_stored_setting));
        rig.Tap("SettingsButton");
        var button = rig.Find("VibrationButton").GetComponent<VibrationToggleButton>()!;
        Assert.True(button.isActive);
        rig.Tap("VibrationButton");
        Assert.False(button.isActive);
        Assert.Equal("false", PlayerPrefs.GetString("settings_vibration"));
        // The settings button is a toggle: a second tap closes the window and hides the buttons
        // inside it.
        rig.Tap("SettingsButton");
        Assert.False(rig.Visible("VibrationButton"));
    }

    [Fact]
    public void The_background_is_a_nine_row_gradient_from_the_presets_bottom_colour()
    {
        using var rig = new StageRig(nameof(The_background_is_a_nine_row_gradient_from_the_presets_bottom_colour));
        var preset = rig.Controller.level!.levelColorPreset!;
        var bg = rig.Controller.gradientBackground!;
        // Row 0 is the bottom and row 8 the top, so row 4 lies at 4/8 and must equal the half-way
        // blend. Comparing 8-bit channels avoids failures from tiny float differences.
        Assert.Equal(preset.cameraStartColor.R8, bg.Row(0).R8);
        Assert.Equal(preset.cameraEndColor.G8, bg.Row(8).G8);
        Assert.Equal(Color.Lerp(preset.cameraStartColor, preset.cameraEndColor, 0.5f).B8, bg.Row(4).B8);
        Assert.Equal(preset.cameraStartColor, rig.Controller.mainCamera!.backgroundColor);
    }

    [Fact]
    public void The_space_bar_holds_the_ball_down_and_escape_closes_settings_then_pauses_and_home_pays_the_run()
    {
        // The board it goes home to has its tutorials done (a first tutorial starts a fresh save).
        using var rig = new StageRig(nameof(The_space_bar_holds_the_ball_down_and_escape_closes_settings_then_pauses_and_home_pays_the_run), () =>
        {
            PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
            PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        }, StageRig.Plain(30));
        // The key counts as held until false is fed, so the ball stays pressed through all twelve
        // steps.
        Input.FeedKeyState(KeyCode.Space, true);
        rig.Steps(12);
        Assert.True(rig.Ball.mouseDown);
        Input.FeedKeyState(KeyCode.Space, false);
        rig.Steps(6);
        Assert.False(rig.Ball.mouseDown);
        int score = GameController.Score;
        Assert.InRange(score, 2, 6);
        // Ten further steps without a change in score show that releasing the key stopped the
        // smashing, not just the flag.
        rig.Steps(10);
        Assert.Equal(score, GameController.Score);

        rig.Tap("SettingsButton");
        Assert.True(rig.Visible("AudioButton"));
        // With settings open, Escape is used up by closing them. The next Escape, with nothing
        // open, is the one that pauses.
        rig.Host.PressKey(KeyCode.Escape);
        Assert.False(rig.Visible("AudioButton"));
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);

        // Escape mid-run pauses: the tower stands still and the panel says what going home pays.
        var state = DataProvider.instance!.gameData;
        double coins = state.playerCoins;
        rig.Host.PressKey(KeyCode.Escape);
        Assert.True(rig.Visible("PausePanel"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text("RunCoins"));
        Assert.True(rig.Visible("CoinsLabel"));
        // The tower turns while time runs, so an unchanged rotation after ten steps proves the
        // pause, and a changed one after resuming proves that it ended.
        var turn = rig.Tower.platformsContainer!.localRotation;
        rig.Steps(10);
        Assert.Equal(turn, rig.Tower.platformsContainer.localRotation);
        rig.Host.PressKey(KeyCode.Escape);
        Assert.False(rig.Visible("PausePanel"));
        Assert.Equal(1f, Time.timeScale);
        rig.Steps(2);
        Assert.NotEqual(turn, rig.Tower.platformsContainer.localRotation);

        // The round home button pauses too; HOME there pays the run as a final game over would, once.
        rig.Tap("HomeButton");
        Assert.True(rig.Visible("PausePanel"));
        // Pausing alone pays nothing; the coins move only when the panel's own home button is
        // tapped.
        Assert.Equal(coins, state.playerCoins);
        rig.Tap("PauseHomeButton");
        rig.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
        // The time scale is global and survives the scene change, so leaving from a pause has to
        // restore it or the board would open frozen.
        Assert.Equal(1f, Time.timeScale);
        // The data is fetched again through the provider because the scene has changed since state
        // was taken.
        Assert.Equal(coins + score, DataProvider.instance!.gameData.playerCoins);
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(GameController.CURRENT_SCORE_PREFS_NAME, -1));
        Assert.Equal(score, PlayerPrefs.GetInt(GameController.BEST_SCORE_PREFS_NAME, 0));
        // Quitting normally pays an open run, so this checks that the run was already closed by
        // going home.
        rig.Host.Runtime.Quit();
        Assert.Equal(coins + score, DataProvider.instance!.gameData.playerCoins);
    }

    [Fact]
    public void Sharing_from_the_win_panel_saves_the_picture_and_says_where_once_per_request()
    {
        using var rig = new StageRig(nameof(Sharing_from_the_win_panel_saves_the_picture_and_says_where_once_per_request), level: StageRig.Plain(2));
        rig.Press();
        rig.Steps(20);
        rig.Release();
        Assert.True(rig.Visible("WinPanel"));
        rig.Ui.ShareButton();
        // A second request made while the first is still being served must not write another
        // picture, which the single file at the end confirms.
        rig.Ui.ShareButton();
        // Saving takes real time as well as frames, so the loop steps and sleeps until the note
        // appears. The cap of 200 rounds at 5 ms, about a second, keeps a failed save from hanging
        // the test.
        for (int i = 0; i < 200 && !rig.Visible("ShareNote"); i++)
        {
            rig.Host.StepFrames(1);
            Thread.Sleep(5);
        }
        Assert.True(rig.Visible("ShareNote"));
        Assert.Contains("as share-", rig.Ui.shareNoteText!.text);
        Assert.Single(Directory.GetFiles(Path.Combine(rig.Game.Dir, SocialSharing.ScreenshotsFolder)));
    }
    private static (float minX, float minY, float maxX, float maxY) Box(RectTransform rt)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is taken as the lower left and corner 2 as the upper right, which holds for
        // rectangles that are not rotated.
        return (corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    [Fact]
    public void The_end_panels_leave_the_score_above_them_uncovered()
    {
        using var rig = new StageRig(nameof(The_end_panels_leave_the_score_above_them_uncovered), level: StageRig.Plain(2));
        rig.Press();
        rig.Steps(20);
        rig.Release();
        Assert.True(rig.Visible("WinPanel"));
        var score = Box(rig.Ui.scoreText!.rectTransform);
        foreach (var part in rig.Ui.winPanel!.GetComponentsInChildren<RectTransform>())
        {
            // The two name patterns are grouped before the ||, so a part is skipped if it is the
            // panel itself, the dim layer or inactive. The first two are backdrops, not content
            // that could hide the score.
            if (part.gameObject.name is "WinPanel" or "Dim" || !part.gameObject.activeInHierarchy)
            {
                continue;
            }
            var box = Box(part);
            // Boxes overlap only if they cross on both axes. The strict comparisons let edges
            // touch: spans 0 to 10 and 10 to 20 do not count.
            bool overlap = box.minX < score.maxX && score.minX < box.maxX && box.minY < score.maxY && score.minY < box.maxY;
            Assert.False(overlap, $"{part.gameObject.name} covers the score");
        }
    }
    [Fact]
    public void The_open_settings_window_leaves_the_level_numbers_uncovered()
    {
        using var rig = new StageRig(nameof(The_open_settings_window_leaves_the_level_numbers_uncovered), level: StageRig.Plain(4));
        rig.Tap("SettingsButton");
        Assert.True(rig.Visible("AudioButton"));
        foreach (var disk in new[] { rig.Ui.currentLevelText!, rig.Ui.nextLevelText! })
        {
            // The text's parent is measured, so the whole disk must stay clear and not just its
            // digits.
            var number = Box((RectTransform)disk.transform.parent!);
            var panel = Box((RectTransform)rig.Find("Settings").transform.Find("Panel")!);
            bool overlap = panel.minX < number.maxX && number.minX < panel.maxX && panel.minY < number.maxY && number.minY < panel.maxY;
            Assert.False(overlap, $"the settings window covers {disk.transform.parent!.gameObject.name}");
        }
    }
}
