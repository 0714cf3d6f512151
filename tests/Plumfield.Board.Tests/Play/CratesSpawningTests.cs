/*
 * Checks how crates reach the board: by countdown, by taps that shorten it, by the draw between
 * normal and mystery crates, and by direct calls on full or partly free boards. Each test builds
 * its own CratesRig, whose optional callback writes PlayerPrefs or seeds cells for the board to
 * start from. The test then acts through the rig and its managers, and lets time pass by stepping
 * the host, so waits are counted in frames. Where the starting crates would disturb a count,
 * ClearBoard comes first, and the countdown tests then set remainingTime themselves to begin from
 * a known point.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Tallowick.UI;

namespace Plumfield.Tests.Play;

public class CratesSpawningTests
{
    [Fact]
    public void With_a_doubled_spawn_rate_the_bar_fills_over_five_seconds_counting_down_to_a_crate()
    {
        // The saved multiplier divides the spawn interval, so 2 turns ten seconds into five. It
        // has to be in PlayerPrefs when the board starts, hence the callback.
        using var rig = new CratesRig(nameof(With_a_doubled_spawn_rate_the_bar_fills_over_five_seconds_counting_down_to_a_crate),
            () => PlayerPrefs.SetInt("boxIAPMultiplierGameData", 2));
        rig.ClearBoard();
        var boxes = rig.Boxes;
        Assert.Equal(5f, boxes.boxSpawnInterval);
        boxes.remainingTime = boxes.boxSpawnInterval;
        var shown = new List<string>();
        float lastFill = 0f;
        // At 60 frames a second this is 298 of the 300 frames, which stops just short of the crate
        // and leaves room for rounding in the summed frame times.
        for (int frame = 0; frame < 5 * 60 - 2; frame++)
        {
            rig.Host.StepFrames(1);
            // The label is recorded only when it changes, so the list holds one entry for each
            // value shown. The count test comes first because shown[^1] fails on an empty list.
            if (shown.Count == 0 || shown[^1] != boxes.time_Text!.text)
            {
                shown.Add(boxes.time_Text!.text);
            }
            Assert.True(boxes.timebar_Image!.fillAmount >= lastFill);
            lastFill = boxes.timebar_Image.fillAmount;
            // The index starts at zero, so 119 is the 120th frame, and the fill should be 120 /
            // 300 = 0.4.
            if (frame == 2 * 60 - 1)
            {
                // Two seconds of the five: the bar is two fifths full (of the undivided ten seconds it would be a fifth).
                Assert.InRange(lastFill, 0.39f, 0.41f);
            }
        }
        // Seconds are rounded up: 4.98 left shows as 5 and 0.03 left as 1, so a 0 is not seen
        // before the crate comes.
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown);
        Assert.InRange(lastFill, 0.98f, 1f);
        Assert.Equal(0, rig.CrateCount);
        // Three more frames make 301, one past the full five seconds.
        rig.Host.StepFrames(3);
        Assert.Equal(1, rig.CrateCount);
        // The spawn starts the next countdown at once, so at most a few frames are gone from the
        // new five seconds.
        Assert.InRange(boxes.remainingTime, 4.9f, 5f);
        Assert.False(boxes.boxTapHand!.activeSelf); // the hint hand belongs to the tutorials, done here
    }

    [Fact]
    public void Three_taps_on_the_crate_button_bring_the_crate_three_seconds_sooner()
    {
        using var rig = new CratesRig(nameof(Three_taps_on_the_crate_button_bring_the_crate_three_seconds_sooner));
        rig.ClearBoard();
        rig.Boxes.remainingTime = rig.Boxes.boxSpawnInterval;
        for (int i = 0; i < 3; i++)
        {
            rig.TapCrateButton();
        }
        Assert.Equal(3, rig.Boxes.sumTapCount);
        // Each tap takes one second off the ten, which leaves seven. The steps stop at 6.8 and
        // then 7.1 seconds, on either side of that moment.
        rig.Host.StepSeconds(6.8f);
        Assert.Equal(0, rig.CrateCount);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(1, rig.CrateCount);
    }

    [Fact]
    public void Nothing_counts_down_before_the_first_tutorial()
    {
        using var rig = new CratesRig(nameof(Nothing_counts_down_before_the_first_tutorial), tutorialsDone: false);
        rig.Host.StepSeconds(1f);
        // The timer flag is already on here, so it alone does not make the time run. The
        // unfinished tutorial is what holds remainingTime at the full interval, even over twelve
        // seconds, longer than one interval.
        Assert.True(rig.Boxes.startTimer);
        rig.Host.StepSeconds(12f);
        Assert.Equal(rig.Boxes.boxSpawnInterval, rig.Boxes.remainingTime);
    }

    /// <summary>
    /// The rows sit on both sides of each step in the chance, at levels 4, 6 and 11. The last row
    /// shows the gift multiplier acting on its own: level 3 gives 0 with a multiplier of 1 but 0.4
    /// with 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f)]
    [InlineData(3, 1, 0f)]
    [InlineData(4, 1, 0.04f)]
    [InlineData(5, 1, 0.04f)]
    [InlineData(6, 1, 0.08f)]
    [InlineData(10, 1, 0.08f)]
    [InlineData(11, 1, 0.2f)]
    [InlineData(3, 2, 0.4f)]
    public void The_mystery_chance_grows_with_the_player_level(int level, int giftMultiplier, float chance)
    {
        using var rig = new CratesRig(nameof(The_mystery_chance_grows_with_the_player_level) + level + giftMultiplier,
            () => PlayerPrefs.SetInt("giftProbMultiplierGameData", giftMultiplier));
        rig.SetPlayerLevel(level);
        Assert.Equal(chance, rig.Boxes.probabilityOFMystryBox);
        Assert.Equal(chance, rig.Boxes._probabilityOFMystryBox);
        Assert.Equal(1f - chance, rig.Boxes.probabilityOFNormalBox);
    }

    // Draws many random crates into one cell and counts the mystery ones.
    private static int MysteryDraws(CratesRig rig, int cell, int draws)
    {
        int mystery = 0;
        for (int i = 0; i < draws; i++)
        {
            // With no type given, SpawnBox draws one at random from the current chances and the
            // mystery cap.
            rig.Boxes.SpawnBox(rig.Cell(cell));
            if (rig.CrateOn(cell)!.boxType == BoxType.Mystry)
            {
                mystery++;
            }
            // The cell is emptied and saved after each draw, so the next crate meets the same
            // board and the drawn ones do not add up towards the cap.
            rig.Cell(cell).RemoveItem();
            rig.Cell(cell).SaveData();
        }
        return mystery;
    }

    [Fact]
    public void Mystery_crates_come_by_level_and_stop_at_the_cap()
    {
        using var rig = new CratesRig(nameof(Mystery_crates_come_by_level_and_stop_at_the_cap));
        rig.ClearBoard();
        rig.SetPlayerLevel(3);
        Assert.Equal(0, MysteryDraws(rig, 5, 200));
        rig.SetPlayerLevel(11);
        // A chance of 0.2 over 500 draws gives about 100, with a standard deviation near 9. The
        // range is more than three deviations wide each way, so a chance failure is rare.
        Assert.InRange(MysteryDraws(rig, 5, 500), 70, 130);
        Assert.Equal(BoxType.Normal, rig.Cell(5).slotData!.boxType);

        // Six open cells allow four mystery crates, and one more.
        Assert.Equal(4, rig.Boxes.SpawnMystryBoxMaxCount());
        for (int i = 0; i < 4; i++)
        {
            rig.Boxes.SpawnBox(rig.Cell(i), BoxType.Mystry);
        }
        // Four mystery crates equal the cap and still do not stop the draw; only a count above it
        // does. About 20 in 100 are expected here.
        Assert.InRange(MysteryDraws(rig, 5, 100), 5, 40);
        rig.Boxes.SpawnBox(rig.Cell(4), BoxType.Mystry);
        Assert.Equal(0, MysteryDraws(rig, 5, 200));

        // Units that came out of mystery crates no longer count.
        rig.Cell(4).RemoveItem();
        // The saved type stays Mystry under the unit, so the cap cannot go by that field alone.
        // The count falls back to four and mystery crates may come again.
        rig.Units.SpawnUnit(rig.Cell(4), 2);
        Assert.Equal(BoxType.Mystry, rig.Cell(4).slotData!.boxType);
        // At a chance of 0.2, a hundred draws without one mystery crate has odds of about 0.8 to
        // the power 100, which is practically nil.
        Assert.True(MysteryDraws(rig, 5, 100) > 0);
    }

    /// <summary>
    /// The rows fit a third of the open cells, rounded down, but at least four: 14 / 3 gives 4, 15
    /// / 3 gives 5, 40 / 3 gives 13, and 6 / 3 = 2 is raised to 4.
    /// </summary>
    [Theory]
    [InlineData(6, 4)]
    [InlineData(14, 4)]
    [InlineData(15, 5)]
    [InlineData(40, 13)]
    public void The_mystery_cap_follows_the_open_cells(int open, int cap)
    {
        using var rig = new CratesRig(nameof(The_mystery_cap_follows_the_open_cells) + open);
        rig.OpenCells(open);
        Assert.Equal(cap, rig.Boxes.SpawnMystryBoxMaxCount());
    }

    [Fact]
    public void A_level_up_on_a_full_board_restarts_the_countdown_for_the_cell_it_opens()
    {
        using var rig = new CratesRig(nameof(A_level_up_on_a_full_board_restarts_the_countdown_for_the_cell_it_opens), () =>
        {
            for (int i = 0; i < 6; i++)
            {
                CratesRig.SeedUnit(i, 0);
            }
            // Cell 6 is saved as empty, so the cell that the level-up opens has room for a crate.
            CratesRig.SeedEmpty(6);
        });
        rig.Host.StepSeconds(0.6f);
        var boxes = rig.Boxes;
        Assert.False(boxes.startTimer);
        Assert.True(boxes.fullText!.activeSelf);

        int open = rig.Grid.slots.Count;
        LevelManager.instance!.UpgradeLevel();
        Assert.Equal(open + 1, rig.Grid.slots.Count);
        Assert.True(boxes.startTimer);
        Assert.False(boxes.fullText.activeSelf);
        Assert.True(boxes.time_Text!.transform.parent!.gameObject.activeSelf);
        rig.Host.StepSeconds(boxes.boxSpawnInterval + 0.5f);
        Assert.Equal(1, rig.CrateCount);
    }

    [Fact]
    public void Fills_stop_at_the_last_free_cell_and_the_full_board_stops_the_countdown_until_a_cell_frees()
    {
        using var rig = new CratesRig(nameof(Fills_stop_at_the_last_free_cell_and_the_full_board_stops_the_countdown_until_a_cell_frees), () =>
        {
            for (int i = 0; i < 3; i++)
            {
                CratesRig.SeedUnit(i, i);
            }
            for (int i = 3; i < 6; i++)
            {
                CratesRig.SeedEmpty(i);
            }
        });
        rig.Host.StepSeconds(0.6f);
        var boxes = rig.Boxes;
        var group = boxes.time_Text!.transform.parent!.gameObject;
        Assert.True(boxes.startTimer);
        Assert.True(group.activeSelf);
        Assert.False(boxes.fullText!.activeSelf);

        // Ten are asked for and three fit. Filling the last cell has to stop the timer and swap
        // the countdown group for the full text within the same call.
        boxes.FillLand(10);
        Assert.Equal(3, rig.CrateCount);
        Assert.False(boxes.startTimer);
        Assert.True(boxes.fullText.activeSelf);
        Assert.False(group.activeSelf);
        Assert.Equal(0f, boxes.timebar_Image!.fillAmount);

        // Nothing more fits, and nothing complains.
        rig.Game.Errors.Clear();
        boxes.CreateBox();
        boxes.CreateGiftBox();
        boxes.CreateUnitBox(rig.Units.units[4], true);
        boxes.FillLand(2);
        boxes.Button_TestSpawn();
        Assert.Equal(3, rig.CrateCount);
        Assert.Empty(rig.Game.Errors);
        rig.Host.StepSeconds(2f);
        Assert.Equal(boxes.boxSpawnInterval, boxes.remainingTime);

        rig.Cell(0).RemoveItem();
        rig.Cell(0).SaveData();
        // The cell must be empty and saved before this call, which looks for free cells and starts
        // the countdown again from a whole interval.
        boxes.FreeSlotCheck();
        Assert.True(boxes.startTimer);
        Assert.False(boxes.fullText.activeSelf);
        Assert.True(group.activeSelf);
        Assert.Equal(boxes.boxSpawnInterval, boxes.remainingTime);
    }

    [Fact]
    public void Gift_and_unit_crates_land_on_free_cells_and_are_restored_with_their_unit()
    {
        using (var rig = new CratesRig(nameof(Gift_and_unit_crates_land_on_free_cells_and_are_restored_with_their_unit)))
        {
            rig.ClearBoard();
            // The flag picks the crate type: true gives a FreeVideo crate, false a UnitSpawner
            // one. Both carry the unit passed in.
            rig.Boxes.CreateUnitBox(rig.Units.units[6], true);
            rig.Boxes.CreateUnitBox(rig.Units.units[2], false);
            rig.Boxes.CreateGiftBox();
            Assert.Equal(1, rig.CrateCountOf(BoxType.FreeVideo));
            Assert.Equal(1, rig.CrateCountOf(BoxType.UnitSpawner));
            Assert.Equal(1, rig.CrateCountOf(BoxType.Gift));
            // The crate is looked up by its type because the test does not choose the cell. Empty
            // cells drop out through the null checks, and Single also fails if there are two.
            var video = rig.Grid.slots.Single(s => s.item?.GetComponent<Box>()?.boxType == BoxType.FreeVideo);
            Assert.Equal(6, video.slotData!.unit!.id);
            Assert.Equal(BoxType.FreeVideo, video.slotData.boxType);
            // Three of the six cells are taken, and the test button fills the other three.
            rig.Boxes.Button_TestSpawn();
            Assert.Equal(6, rig.CrateCount);
            PlayerPrefs.Save();
            // Loading the scene again rebuilds the board from the saved cells, so the types and
            // the unit checked below must have come through PlayerPrefs.
            rig.Host.Runtime.LoadSceneNow(SceneList.Board);
            rig.Host.StepFrames(2);
            Assert.Equal(6, rig.CrateCount);
            var restored = rig.Grid.slots.Single(s => s.item?.GetComponent<Box>()?.boxType == BoxType.FreeVideo);
            Assert.Equal(6, restored.item!.GetComponent<Box>()!.unit!.id);
            Assert.Equal(1, rig.CrateCountOf(BoxType.UnitSpawner));
            Assert.Equal(1, rig.CrateCountOf(BoxType.Gift));
        }
    }

    [Fact]
    public void Upgrading_raises_the_crate_level_up_to_the_last_and_the_button_shows_it()
    {
        using var rig = new CratesRig(nameof(Upgrading_raises_the_crate_level_up_to_the_last_and_the_button_shows_it));
        var boxes = rig.Boxes;
        Assert.Same(boxes.boxButton_Sprites[0], boxes.timebar_Image!.sprite);
        // Ten calls are more than the levels there are, so the last ones must change nothing.
        for (int i = 0; i < 10; i++)
        {
            boxes.UpgradeBox();
        }
        Assert.Equal(boxes.boxes.Count - 1, rig.State.currentBoxLevel);
        Assert.False(boxes.CanUpgradeBox);
        Assert.Same(boxes.boxButton_Sprites[^1], boxes.timebar_Image.sprite);
        // The label counts from one and the stored level from zero, so LV 5 goes with a crate
        // level of 4.
        Assert.Equal("LV 5", boxes.boxLevel_Text!.text);
        rig.ClearBoard();
        rig.Boxes.SpawnBox(rig.Cell(0));
        Assert.Equal(4, rig.CrateOn(0)!.boxlevel);
    }

    /// <summary>
    /// The first row meets both conditions. The second misses the level by one, and the third has
    /// 40 cells open, which leaves none closed.
    /// </summary>
    [Theory]
    [InlineData(10, 20, true)]
    [InlineData(9, 20, false)]
    [InlineData(10, 40, false)]
    public void The_hundredth_tap_asks_for_a_break_from_level_ten_while_cells_are_closed(int level, int open, bool asked)
    {
        // The first tap achievement was announced before, so its pop-up does not take one of the taps.
        using var rig = new CratesRig(nameof(The_hundredth_tap_asks_for_a_break_from_level_ten_while_cells_are_closed) + level + open,
            () => PlayerPrefs.SetInt("isAchievementACH_Tapper_1Reported", 1));
        rig.OpenCells(open);
        rig.ClearBoard();
        rig.SetPlayerLevel(level);
        // A very long interval keeps crates away during the test: a hundred taps of one second
        // each leave about 99,900 seconds.
        rig.Boxes._boxSpawnInterval = 100000f;
        rig.Boxes.remainingTime = rig.Boxes.boxSpawnInterval;
        for (int i = 0; i < 99; i++)
        {
            rig.TapCrateButton();
        }
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        rig.TapCrateButton();
        Assert.Equal(asked ? ScreenName.MessagePanel : ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        if (asked)
        {
            var message = rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!;
            Assert.Equal(BoxManager.BreakTitle, message.title_Text!.text);
            Assert.Equal(BoxManager.BreakMessage, message.message_Text!.text);
            Assert.True(message.rays!.activeSelf);
            rig.Tap(message.defaultButton!.GetComponent<Button>()!);
            Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        }
    }

    [Fact]
    public void The_ad_facade_survives_a_scene_change_and_takes_the_stacked_interstitials()
    {
        using var rig = new CratesRig(nameof(The_ad_facade_survives_a_scene_change_and_takes_the_stacked_interstitials));
        var facade = AdsControl.Instance;
        rig.Host.Runtime.LoadSceneNow(SceneList.Board);
        rig.Host.StepFrames(2);
        Assert.Same(facade, AdsControl.Instance);
        // The second load of the scene must not leave another facade beside the surviving one.
        Assert.Single(EngineObject.FindObjectsOfType<AdsControl>());
        // The report goes out from the newly loaded scene's grid and has to arrive exactly once.
        GridManager.instance!.ReportInterstitialChance();
        Assert.Equal(1, rig.Ads.interstitials);
    }
}
