/*
 * Plays the two tutorials on a running game and checks, after each step, which panel is up, which
 * screen is in front, how time runs and which flags are set. Each test opens its own TutorialRig,
 * whose optional callback seeds saved values that the game then starts from. Input arrives as real
 * taps, drags and keys, or as direct calls such as CompleteTask_TUT1, and frames are stepped so
 * the tutorial can react. ShownTut1 and ShownTut2 give the index of the panel on show, or -1 when
 * none is, which also covers a tutorial that is still waiting for its next condition.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Tutorial;

public sealed class TutorialFlowTests
{
    [Fact]
    public void A_fresh_game_plays_the_first_tutorial_to_its_end_with_real_taps_and_a_drag()
    {
        using var rig = new TutorialRig(nameof(A_fresh_game_plays_the_first_tutorial_to_its_end_with_real_taps_and_a_drag));
        // Panel 0 is up before any input, and the bottom bar stays hidden until the first merge.
        Assert.True(TutorialManager.TUT_1_Inprogress);
        Assert.Equal(0, rig.ShownTut1);
        Assert.False(rig.Find("MainCanvas/MainMenu/BottomBar").gameObject.activeSelf);

        var crateButton = rig.Find("MainCanvas/MainMenu/CrateButtonRoom/CrateButton");
        // Each round uses up two panels: pressing the crate button shows round * 2 + 1, and
        // opening the crate shows round * 2 + 2. Round 0 goes 0, 1, 2 and round 1 goes 2, 3, 4,
        // which leaves two units of id 0 to merge.
        for (int round = 0; round < 2; round++)
        {
            // The hint's tap area lies over the crate button and presses it.
            rig.Tap(crateButton);
            Assert.Equal(round * 2 + 1, rig.ShownTut1);
            // Single doubles as a check: it throws if no crate landed, or if more than one cell
            // holds one.
            var crateCell = rig.Grid.slots.Single(s => s.item?.GetComponent<Box>() is not null);

            // A tap elsewhere is caught by the hint and changes nothing.
            rig.Tap(rig.Find("MainCanvas/MainMenu/TopBar"));
            Assert.Equal(round * 2 + 1, rig.ShownTut1);

            // One pointing hand, the hint's; the crate countdown, which waits for the tutorial, is not shown.
            Assert.False(BoxManager.instance!.boxTapHand!.activeSelf);
            Assert.False(BoxManager.instance.time_Text!.transform.parent!.gameObject.activeSelf);

            rig.Tap(crateCell);
            // An empty cell gives null here, not 0, so the check fails unless the crate really
            // left a unit behind.
            Assert.Equal(0, crateCell.CurrentUnit?.id);
            Assert.Equal(round * 2 + 2, rig.ShownTut1);
        }

        var chicks = rig.Grid.slots.Where(s => s.CurrentUnit?.id == 0).ToArray();
        Assert.Equal(2, chicks.Length);
        // The merged unit ends up in the cell dropped on, so the id is read from chicks[1]: two of
        // id 0 become one of id 1.
        rig.Host.Drag(TutorialRig.ScreenOf(chicks[0]), TutorialRig.ScreenOf(chicks[1]), steps: 12);
        rig.Host.StepFrames(2);
        Assert.Equal(1, chicks[1].CurrentUnit?.id);
        Assert.Equal(ScreenName.NewUnit, rig.Gui.CURRENTSCREENNAME);
        // The merge ends panel 4, but the last panel waits for the announcement to close. Until
        // then no panel shows and the tutorial is not complete, although the bottom bar is already
        // back.
        Assert.Equal(-1, rig.ShownTut1);
        Assert.True(rig.Find("MainCanvas/MainMenu/BottomBar").gameObject.activeSelf);
        Assert.False(TutorialManager.TUT_1_COMPLETE);

        rig.Tap("PopupCanvas/NewUnit/Card/ConfirmButton");
        // Completion is set when the announcement closes, before the last panel has been
        // dismissed. That panel stops time, so the complete flag and a frozen game hold together
        // here.
        Assert.True(TutorialManager.TUT_1_COMPLETE);
        Assert.Equal(5, rig.ShownTut1);
        Assert.Equal(0f, Time.timeScale);

        // The complete flag alone must not bring back the hand and the countdown while panel 5 is
        // still up.
        Assert.False(BoxManager.instance!.boxTapHand!.activeSelf);
        Assert.False(BoxManager.instance.time_Text!.transform.parent!.gameObject.activeSelf);

        rig.Tap(rig.Tutorial.Tut1_Panel[5].transform.Find("Bubble/Button")!);
        Assert.Equal(-1, rig.ShownTut1);
        Assert.Equal(1f, Time.timeScale);
        // Then the crate button's hand and its running countdown.
        Assert.True(BoxManager.instance.boxTapHand.activeSelf);
        Assert.True(BoxManager.instance.time_Text.transform.parent.gameObject.activeSelf);
        // One tap ends the first tutorial and puts the second in progress. Being in progress does
        // not mean a panel is showing, as the second still has conditions to wait for.
        Assert.False(TutorialManager.TUT_1_Inprogress);
        Assert.True(TutorialManager.TUT_2_Inprogress);
        Assert.True(rig.Tutorial.notificationPermissionRunning);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
    }

    [Fact]
    public void Escape_on_the_new_unit_announcement_also_ends_the_wait_for_it()
    {
        using var rig = new TutorialRig(nameof(Escape_on_the_new_unit_announcement_also_ends_the_wait_for_it));
        var tut = rig.Tutorial;
        // Stops with the last panel current, the point where the tutorial waits for the
        // announcement. The frame after each report lets it move to the next panel before the next
        // report is sent.
        while (tut.TUT1_PID < tut.Tut1_Panel.Length - 1)
        {
            tut.CompleteTask_TUT1();
            rig.Host.StepFrames(1);
        }
        rig.Gui.OpenScreenExplicitly(ScreenName.NewUnit);
        rig.Host.StepFrames(2);
        // Opening the screen must not count as closing it, so the completion below can only come
        // from Escape.
        Assert.False(tut.newUnitDLGClosed);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        Assert.True(TutorialManager.TUT_1_COMPLETE);
        Assert.Equal(tut.Tut1_Panel.Length - 1, rig.ShownTut1);
    }

    [Fact]
    public void A_first_tutorial_left_halfway_restarts_from_a_fresh_game()
    {
        using var rig = new TutorialRig(nameof(A_first_tutorial_left_halfway_restarts_from_a_fresh_game), () =>
        {
            // Coins and a unit in cell 0 without a completion flag stand for a first tutorial
            // broken off. The start has to drop both and begin again at panel 0.
            PlayerPrefs.SetFloat("playerCoinsGameData", 500f);
            PlayerPrefs.SetInt("slotType" + "SlotData_00", 1);
            PlayerPrefs.SetInt("slotUnitID" + "SlotData_00", 4);
        });
        Assert.Equal(0f, rig.State.playerCoins);
        Assert.Equal(0, rig.ShownTut1);
        // The reset leaves this line in the log, and the next test relies on its absence to show
        // that no reset ran.
        Assert.Contains("StartTUT_1 ResetData", rig.Game.Errors);
        Assert.All(rig.Grid.slots, s => Assert.Null(s.item));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void With_the_first_tutorial_done_nothing_is_reset(bool first, bool second)
    {
        // The second flag is the only thing that differs between the two cases, so adding it gives
        // each rig its own name.
        using var rig = new TutorialRig(nameof(With_the_first_tutorial_done_nothing_is_reset) + second, () =>
        {
            TutorialRig.SeedTutorialsDone(first, second);
            PlayerPrefs.SetFloat("playerCoinsGameData", 500f);
        });
        // The 500 coins prove that nothing was wiped, and they are also too few to start the
        // second tutorial, which needs 1000.
        Assert.Equal(500f, rig.State.playerCoins);
        Assert.DoesNotContain("StartTUT_1 ResetData", rig.Game.Errors);
        Assert.Equal(-1, rig.ShownTut1);
        Assert.Equal(-1, rig.ShownTut2);
        Assert.False(TutorialManager.TUT_1_Inprogress);
        // The second tutorial, when due, waits for its coins.
        Assert.Equal(!second, TutorialManager.TUT_2_Inprogress);
        Assert.True(rig.Find("MainCanvas/MainMenu/BottomBar").gameObject.activeSelf);
    }

    [Fact]
    public void A_report_during_the_new_unit_wait_lets_the_last_panel_pass_and_time_runs()
    {
        using var rig = new TutorialRig(nameof(A_report_during_the_new_unit_wait_lets_the_last_panel_pass_and_time_runs));
        var tut = rig.Tutorial;
        for (int i = 0; i < tut.Tut1_Panel.Length - 1; i++)
        {
            // Each report completes whichever panel is current, whoever sends it.
            tut.CompleteTask_TUT1();
            rig.Host.StepFrames(1);
        }
        // The last panel is current but not shown, because the tutorial is still waiting for the
        // announcement to close.
        Assert.Equal(-1, rig.ShownTut1);
        Assert.Equal(tut.Tut1_Panel.Length - 1, tut.TUT1_PID);

        // This extra report counts for the last panel before it has appeared. When the
        // announcement closes, the panel is already done: it is passed over, time is never left
        // stopped, and the tutorial completes.
        tut.CompleteTask_TUT1();
        rig.Host.StepFrames(2);
        Assert.Equal(-1, rig.ShownTut1);
        Assert.False(TutorialManager.TUT_1_COMPLETE);

        tut.CloseNewUnitDLG();
        rig.Host.StepFrames(3);
        Assert.True(TutorialManager.TUT_1_COMPLETE);
        Assert.Equal(-1, rig.ShownTut1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(TutorialManager.TUT_1_Inprogress);

        // Once complete, the new-unit close no longer counts.
        tut.newUnitDLGClosed = false;
        tut.CloseNewUnitDLG();
        Assert.False(tut.newUnitDLGClosed);
    }

    [Fact]
    public void A_save_with_the_coins_on_a_full_board_does_not_start_the_second_tutorial_before_a_cell_frees()
    {
        using var rig = new TutorialRig(nameof(A_save_with_the_coins_on_a_full_board_does_not_start_the_second_tutorial_before_a_cell_frees), () =>
        {
            TutorialRig.SeedTutorialsDone(second: false);
            // More than the 1000 coins needed, so the full board is the only thing holding the
            // tutorial back.
            PlayerPrefs.SetDouble("playerCoinsGameData", 1500d);
            for (int i = 0; i < 6; i++)
            {
                Board.BoardRig.SeedUnit(i, 0);
            }
        });
        // A whole second gives the waiting tutorial ample chance to start wrongly, which a frame
        // or two might not show.
        rig.Host.StepSeconds(1f);
        Assert.Equal(-1, rig.ShownTut2);
        Assert.True(BoxManager.instance!.fullText!.activeSelf);

        rig.Grid.slots[0].RemoveItem();
        rig.Host.StepFrames(3);
        Assert.Equal(0, rig.ShownTut2);
    }

    [Fact]
    public void The_second_tutorial_waits_for_coins_a_free_cell_and_the_main_screen()
    {
        // The three conditions are met one at a time: coins, then a free cell, then the main
        // screen. Each check before the last leaves exactly one unmet, so a failure points at the
        // condition that was ignored.
        using var rig = new TutorialRig(nameof(The_second_tutorial_waits_for_coins_a_free_cell_and_the_main_screen),
            () => TutorialRig.SeedTutorialsDone(second: false));
        var boxes = BoxManager.instance!;
        void Step() => rig.Host.StepFrames(3);

        // 999 here and 1000 below pin the limit: 999 is too few, and 1000 is enough once the other
        // conditions hold.
        rig.State.playerCoins = 999f;
        Step();
        Assert.Equal(-1, rig.ShownTut2);

        // Coins enough, but the board is full.
        foreach (var slot in rig.Grid.slots.Where(s => s.item is null))
        {
            boxes.SpawnBox(slot, BoxType.Gift);
        }
        rig.State.playerCoins = 1000f;
        Step();
        Assert.Equal(-1, rig.ShownTut2);

        // A free cell, but another screen in front.
        rig.Gui.OpenScreenExplicitly(ScreenName.Settings);
        rig.Grid.slots[0].RemoveItem();
        Step();
        Assert.Equal(-1, rig.ShownTut2);

        rig.Gui.Back();
        Step();
        Assert.Equal(0, rig.ShownTut2);
        Assert.Equal(0f, Time.timeScale);
        // One hand at a time: the panel's; and the countdown, held with the game, hides rather than stand still.
        var countdown = boxes.time_Text!.transform.parent!.gameObject;
        Assert.False(boxes.boxTapHand!.activeSelf);
        Assert.False(countdown.activeSelf);

        var panels = rig.Tutorial.Tut2_Panel;
        // While a panel holds the game the board is dimmed everywhere but round what it points at.
        foreach (var panel in panels)
        {
            Assert.NotNull(panel.GetComponent<TutorialHint>()!.dim);
        }
        var hint = panels[0].GetComponent<TutorialHint>()!;
        var coins = rig.Find("MainCanvas/MainMenu/TopBar/CoinsPill");
        float shaded = hint.dim!.Sum(d => d.rect.width * d.rect.height);
        var screen = ((RectTransform)panels[0].transform).rect;
        var target = ((RectTransform)coins).rect;
        // The shade must cover at least half the panel yet leave room for the target. With a panel
        // of 1000 by 2000 and a target of 200 by 100, the sum must lie between 1,000,000 and
        // 1,980,000. Overlapping pieces are counted twice, which pushes the sum towards the upper
        // limit.
        Assert.InRange(shaded, screen.width * screen.height * 0.5f, screen.width * screen.height - target.width * target.height);
        // The shade has to be visibly dark but must not catch taps, since panel 1 is passed by
        // pressing the crate button itself.
        Assert.True(hint.dim!.All(d => d.GetComponent<Image>()!.color.a > 0.3f && !d.GetComponent<Image>()!.raycastTarget));
        rig.Tap(panels[0].transform.Find("Bubble/Button")!);
        Assert.Equal(1, rig.ShownTut2);
        Assert.Equal(0f, Time.timeScale);
        rig.Tap(rig.Find("MainCanvas/MainMenu/CrateButtonRoom/CrateButton"));
        Assert.Equal(2, rig.ShownTut2);
        // Unlike the first tutorial, this one completes only when its last panel is dismissed.
        Assert.False(TutorialManager.TUT_2_COMPLETE);
        rig.Tap(panels[2].transform.Find("Bubble/Button")!);
        Assert.Equal(-1, rig.ShownTut2);
        Assert.True(TutorialManager.TUT_2_COMPLETE);
        Assert.False(TutorialManager.TUT_2_Inprogress);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(boxes.boxTapHand.activeSelf); // the crate button's hand leaves with the tutorial
        // A fresh check of the free cells must not bring the hand back once both tutorials are
        // done, while the countdown keeps showing.
        boxes.FreeSlotCheck();
        Assert.False(boxes.boxTapHand.activeSelf);
        Assert.True(countdown.activeSelf);
    }
}
