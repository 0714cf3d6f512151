/*
 * Checks how points turn into levels, and what a level-up opens, shows and plays, mostly on the
 * real board scene. Nearly every test builds a LevelRig, whose seed writes saved keys before the
 * scene loads, because the managers take their starting state from them. A typical run calls
 * FillLevel, adds one more point to trigger the level-up, then reads the level index, the screen
 * stack, the recorded sounds and the interstitial count. Seeds and currentLevelIndex count from 0
 * while levelNo counts from 1, so SeedLevel(6, 0) means level 7. Screens and managers are reached
 * through static instances, so a rig must be disposed before the next one is built.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Tests.Level;

public class LevelManagerTests
{
    /// <summary>
    /// With MaxRange at 100 the expected number reads as the band's factor in percent: level 12
    /// gives 170, a factor of 1.7. The rows sit on both ends of each band, so moving a limit by one
    /// level fails a row. Levels 11 and 36 lie outside the bands and keep the plain range. The 229
    /// rows also show that the product is cut down to a whole number, not rounded.
    /// </summary>
    [Theory]
    [InlineData(11, 100)]
    [InlineData(12, 170)]
    [InlineData(15, 170)]
    [InlineData(16, 229)] // 100 x 2.3 lies just below 230 in double precision
    [InlineData(18, 229)]
    [InlineData(19, 240)]
    [InlineData(23, 240)]
    [InlineData(24, 250)]
    [InlineData(35, 250)]
    [InlineData(36, 100)]
    public void The_points_needed_scale_by_the_level_number_band(int levelNo, int needed)
    {
        Assert.Equal(needed, LevelManager.ScaledMaxRange(new PlayerLevel { levelNo = levelNo, MaxRange = 100 }));
    }

    [Fact]
    public void The_authored_levels_run_from_1_to_35_and_each_needs_at_least_as_many_points_as_the_one_before()
    {
        using var rig = new LevelRig(nameof(The_authored_levels_run_from_1_to_35_and_each_needs_at_least_as_many_points_as_the_one_before));
        var levels = rig.Levels.playerLevels;
        Assert.Equal(Enumerable.Range(1, 35), levels.Select(l => l.levelNo));
        var needed = levels.Select(LevelManager.ScaledMaxRange).ToArray();
        // Zip pairs each need with the next one. Equal neighbours pass, only a drop fails, and the
        // message then names the two values.
        Assert.All(needed.Zip(needed.Skip(1)), p => Assert.True(p.Second >= p.First, $"{p.First} then {p.Second}"));
        Assert.InRange(needed[0], 5, 15);
        // The table check must reject a level that needs 0 points instead of letting it load.
        Assert.Throws<DataAssetException>(() => PlayerLevelTable.Check(new[] { new PlayerLevel { levelNo = 1, MaxRange = 0 } }));
    }

    [Fact]
    public void Points_below_40_count_and_40_or_more_change_nothing_not_even_the_badge()
    {
        // Index 34 is used because its need is above 39. The first level needs at most 15 points,
        // so there 39 points would level up and hide what is being tested.
        using var rig = new LevelRig(nameof(Points_below_40_count_and_40_or_more_change_nothing_not_even_the_badge), () => LevelRig.SeedLevel(34, 0));
        var levels = rig.Levels;
        int need = levels.curLevelMaxRange();
        Assert.Equal($"0/{need}", levels.levelVal_Text!.text);
        Assert.Equal("35", levels.levelNo_Text!.text);

        levels.IncLevelValue(39);
        Assert.Equal(39, levels.currentLevelValue);
        Assert.Equal($"39/{need}", levels.levelVal_Text.text);
        Assert.Equal(39f / need, levels.levelVal_Image!.fillAmount, 4);

        // A marker text shows whether the refused call redraws the badge: any refresh would
        // overwrite it. The 40 points are dropped whole, not cut to 39, so the value stays where
        // it was.
        levels.levelVal_Text.text = "stale";
        levels.IncLevelValue(40);
        Assert.Equal(39, levels.currentLevelValue);
        Assert.Equal("stale", levels.levelVal_Text.text);
    }

    [Fact]
    public void An_exactly_full_level_waits_for_the_next_point_which_levels_up_and_carries_the_rest()
    {
        using var rig = new LevelRig(nameof(An_exactly_full_level_waits_for_the_next_point_which_levels_up_and_carries_the_rest), () => LevelRig.SeedLevel(0, 5));
        var levels = rig.Levels;
        int needed = levels.curLevelMaxRange();
        // Starting from 5 points, this lands exactly on the need. Being full is not enough to
        // level up, so the index stays 0 and no message opens.
        levels.IncLevelValue(needed - 5);
        Assert.Equal(0, levels.currentLevelIndex);
        Assert.Equal(needed, levels.currentLevelValue);
        Assert.Equal(1f, levels.levelVal_Image!.fillAmount);
        Assert.Equal(ScreenName.MainMenu, rig.Current);

        // The total is now need + 3. The old level's need is taken off and the remaining 3 points
        // start level 2.
        levels.IncLevelValue(3);
        Assert.Equal(1, levels.currentLevelIndex);
        Assert.Equal(3, levels.currentLevelValue);
        Assert.Equal("2", levels.levelNo_Text!.text);
        Assert.True(levels.LevelNoObject!.GetComponent<TweenScale>()!.enabled);
    }

    /// <summary>
    /// Read straight from the table and not from LevelManager.instance, because the seed that uses
    /// it runs before the scene, and so the manager, exists.
    /// </summary>
    private static int LastNeed => LevelManager.ScaledMaxRange(PlayerLevelTable.Load()[^1]);

    [Fact]
    public void The_last_level_holds_its_bar_full_drops_the_surplus_and_reads_MAX()
    {
        using var rig = new LevelRig(nameof(The_last_level_holds_its_bar_full_drops_the_surplus_and_reads_MAX), () =>
        {
            LevelRig.SeedLevel(34, LastNeed - 10);
            // Above level 7 the land-fill tutorial opens by itself at start unless this key is
            // set, and the main screen would then not be the current one.
            PlayerPrefs.SetInt("AutoFillTutorialShown", 1);
        });
        var levels = rig.Levels;
        Assert.True(levels.LastLevel);
        // Need - 10 + 30 would be 20 over. The value stops at the need and the 20 are lost. The
        // gift must also stay below 40, or it would be ignored and the bar would never fill.
        levels.IncLevelValue(30);
        Assert.Equal(34, levels.currentLevelIndex);
        Assert.Equal(LastNeed, levels.currentLevelValue);
        Assert.Equal("MAX", levels.levelVal_Text!.text);
        Assert.Equal(1f, levels.levelVal_Image!.fillAmount);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        Assert.DoesNotContain("level_up", rig.Sounds.Played);
    }

    [Fact]
    public void A_level_up_opens_a_cell_and_says_LEVEL_UP_with_rays()
    {
        using var rig = new LevelRig(nameof(A_level_up_opens_a_cell_and_says_LEVEL_UP_with_rays));
        // Taken before the level-up because the old count is also the index of the cell that
        // opens: with 6 cells open, the new one is gridSlots[6].
        int cells = rig.State.maxGridSlots;
        rig.FillLevel();
        rig.Levels.IncLevelValue(1);

        Assert.Equal(cells + 1, rig.State.maxGridSlots);
        Assert.True(GridManager.instance!.gridSlots[cells].gameObject.activeSelf);
        Assert.Contains("level_up", rig.Sounds.Played);
        Assert.Equal(ScreenName.MessagePanel, rig.Current);
        var message = rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!;
        Assert.Equal("LEVEL UP", message.title_Text!.text);
        Assert.Equal("MORE SPACE HAS BEEN UNLOCKED", message.message_Text!.text);
        Assert.True(message.rays!.activeSelf);
        Assert.True(message.defaultButton!.activeSelf);

        // The level badge counts up to the new level in well under a second.
        int level = rig.Levels.currentLevel.levelNo;
        Assert.True(message.badge!.activeSelf);
        Assert.InRange(message.BadgeShown, 1, level);
        // Waits two steps more than the count's full length, so the number has settled on the new
        // level when it is read.
        rig.Game.Host.StepSeconds(MessagePanel.BadgeStep * (MessagePanel.BadgeCountLength + 2));
        Assert.Equal(level, message.BadgeShown);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), message.badgeNumber!.text);

        // Other messages show no badge.
        GUIManager.Instance!.ShowMessage("DOUBLED", "Amount", "", null, null, false);
        Assert.False(rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!.badge!.activeSelf);
    }

    [Fact]
    public void A_level_up_with_40_cells_open_shows_nothing_and_runs_no_after_level_up_actions()
    {
        using var rig = new LevelRig(nameof(A_level_up_with_40_cells_open_shows_nothing_and_runs_no_after_level_up_actions), () =>
        {
            LevelRig.SeedLevel(9, 0);
            // With 40 cells open, a level-up has no further cell to unlock. The level still rises
            // and its sound still plays, but no message opens. With nothing to confirm, neither
            // the prompts nor the interstitial ask follow.
            PlayerPrefs.SetInt("maxGridSlotsGameData", 40);
            PlayerPrefs.SetInt("AutoFillTutorialShown", 1);
        });
        rig.FillLevel();
        rig.Levels.IncLevelValue(1);

        Assert.Equal(10, rig.Levels.currentLevelIndex);
        Assert.Equal(40, rig.State.maxGridSlots);
        Assert.Contains("level_up", rig.Sounds.Played);
        Assert.Equal(new[] { ScreenName.MainMenu }, rig.Stack);
        Assert.Equal(0, rig.Interstitials);
    }

    /// <summary>
    /// The level reached is the from index + 2, so index 2 reaches level 4. The rating prompt
    /// belongs to levels 4 and 8 and needs "RateGame" at 0; the land-fill prompt shows here on
    /// reaching levels 7 and 8. The screens column is only searched for names, so its order says
    /// nothing about which opens first. No row starts above index 6, since from index 7 the
    /// land-fill tutorial would already open at scene start.
    /// </summary>
    public static TheoryData<int, int, ScreenName[], int> AfterLevelUpCases => new()
    {
        // from index, "RateGame", screens opened over the main screen, interstitial asks
        { 0, 0, Array.Empty<ScreenName>(), 0 },
        { 2, 0, new[] { ScreenName.RateUs }, 1 },
        { 2, 1, Array.Empty<ScreenName>(), 1 },
        // Level 6, the one before the first level that shows the land-fill prompt.
        { 4, 0, Array.Empty<ScreenName>(), 1 },
        { 5, 0, new[] { ScreenName.LandFillTUT }, 1 },
        { 6, 0, new[] { ScreenName.RateUs, ScreenName.LandFillTUT }, 1 },
        { 6, 1, new[] { ScreenName.LandFillTUT }, 1 },
    };

    [Theory]
    [MemberData(nameof(AfterLevelUpCases))]
    public void Confirming_the_level_up_opens_the_rating_and_land_fill_prompts_by_level(int fromIndex, int rateGame, ScreenName[] opened, int interstitials)
    {
        using var rig = new LevelRig($"AfterLevelUp_{fromIndex}_{rateGame}", () =>
        {
            LevelRig.SeedLevel(fromIndex, 0);
            PlayerPrefs.SetInt("RateGame", rateGame);
        });
        rig.FillLevel();
        rig.Levels.IncLevelValue(1);
        rig.Host.StepFrames(2);
        rig.Tap("DefaultButton");

        // The land-fill tutorial answers the level-up at once; the rating prompt, an interruption of its own,
        // waits until the player has played a few seconds on the main screen.
        bool landFill = opened.Contains(ScreenName.LandFillTUT);
        Assert.Equal(landFill ? new[] { ScreenName.LandFillTUT, ScreenName.MainMenu } : new[] { ScreenName.MainMenu }, rig.Stack);
        if (landFill)
        {
            // Longer than the whole wait, yet the rating prompt must not appear: time spent on the
            // tutorial does not count as play on the main screen.
            rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 1f);
            Assert.Equal(ScreenName.LandFillTUT, rig.Current);
            rig.Gui.Back();
        }
        // The wait is counted from the return to the main screen. This stops one second short of
        // it, and the 1.5 seconds below end half a second past it, so the prompt is caught on both
        // sides of the limit.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds - 1f);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(opened.Contains(ScreenName.RateUs) ? new[] { ScreenName.RateUs, ScreenName.MainMenu } : new[] { ScreenName.MainMenu }, rig.Stack);
        Assert.Equal(interstitials, rig.Interstitials);
        // The key is written when the tutorial is shown, so its presence must match the rows that
        // open it. It is what keeps the tutorial from opening again at a later start.
        Assert.Equal(opened.Contains(ScreenName.LandFillTUT), PlayerPrefs.HasKey("AutoFillTutorialShown"));
    }

    [Fact]
    public void The_land_fill_tutorial_opens_once_by_itself_at_start_above_level_7()
    {
        // Index 7 is level 8, the first that opens the tutorial at start; index 6 below is level 7
        // and must not. Each rig is closed before the next is built.
        using (var rig = new LevelRig("LandFillAtStart_8", () => LevelRig.SeedLevel(7, 0)))
        {
            Assert.Equal(ScreenName.LandFillTUT, rig.Current);
            Assert.Equal(1, PlayerPrefs.GetInt("AutoFillTutorialShown"));
        }
        using (var rig = new LevelRig("LandFillAtStart_7", () => LevelRig.SeedLevel(6, 0)))
        {
            Assert.Equal(ScreenName.MainMenu, rig.Current);
        }
        using (var rig = new LevelRig("LandFillAtStart_shown", () =>
        {
            LevelRig.SeedLevel(20, 0);
            PlayerPrefs.SetInt("AutoFillTutorialShown", 1);
        }))
        {
            Assert.Equal(ScreenName.MainMenu, rig.Current);
            // The screen's own script does not go back while the scene starts.
            Assert.DoesNotContain(rig.Game.Errors, e => e.Contains("BACK", StringComparison.Ordinal));
            // A later showing closes the board's own screen at once.
            rig.Gui.OpenScreenExplicitly(ScreenName.LandFillTUT);
            Assert.Equal(new[] { ScreenName.MainMenu }, rig.Stack);
        }
    }

    [Fact]
    public void Without_the_prompt_screens_a_level_up_only_logs_their_absence()
    {
        // Leaving level 7 makes both prompts due at once, so one run covers both missing screens.
        using var rig = new LevelRig(nameof(Without_the_prompt_screens_a_level_up_only_logs_their_absence), () => LevelRig.SeedLevel(6, 0), promptPanels: false);
        rig.Gui.panels.RemoveAll(p => p.GetComponent<Screen>()!.screenName is ScreenName.RateUs or ScreenName.LandFillTUT);
        rig.FillLevel();
        rig.Levels.IncLevelValue(1);
        rig.Host.StepFrames(1);
        rig.Tap("DefaultButton");
        // The rating prompt is only tried after the wait on the main screen, so its error is not
        // logged before this step.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 1f);

        Assert.Equal(new[] { ScreenName.MainMenu }, rig.Stack);
        Assert.Contains(rig.Game.Errors, e => e.Contains("RateUs", StringComparison.Ordinal));
        Assert.Contains(rig.Game.Errors, e => e.Contains("LandFillTUT", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_up_the_level_asks_for_60_frames_a_second_and_a_screen_that_never_sleeps()
    {
        // Building the rig is the whole action: loading the board sets both values, which are
        // global and not held by the scene.
        using var rig = new LevelRig(nameof(Setting_up_the_level_asks_for_60_frames_a_second_and_a_screen_that_never_sleeps));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Display.sleepTimeout);
    }
}
