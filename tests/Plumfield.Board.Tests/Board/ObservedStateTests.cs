/*
 * Checks that saved values and tutorial flags reach their listeners by change events, with no
 * per-frame reading. The first test binds lists to three observed values of rig.State and compares
 * the recorded sequences after writes, a read and a reset. The second builds the booster buttons
 * beside a level manager and changes the flags and level index they depend on. Both run in a
 * BoardRig named after the test, and the order of writes and asserts matters because reading a
 * value can itself raise a change.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Screens;

namespace Plumfield.Tests.Board;

/// <summary>The saved values that screens follow through change events instead of reading them every frame.</summary>
public class ObservedStateTests
{
    [Fact]
    public void Saved_values_raise_once_per_real_change_and_catch_up_with_the_store_when_taken_or_reset()
    {
        using var rig = new BoardRig(nameof(Saved_values_raise_once_per_real_change_and_catch_up_with_the_store_when_taken_or_reset));
        var s = rig.State;
        var coins = new List<double>();
        var multiplier = new List<int>();
        var level = new List<int>();
        // Bind calls its listener at once with the current value, so the lists begin with 0, 1 and
        // 0 before anything is written.
        using var a = s.Coins.Bind(coins.Add);
        using var b = s.CoinsMultiplier.Bind(multiplier.Add);
        using var c = s.PlayerLevelIndex.Bind(level.Add);

        s.playerCoins = 10d;
        s.playerCoins = 10d;
        // The repeated 10 above adds no entry; this step takes 10 to 25 and adds one.
        s.playerCoins += 15d;
        s.playerCoinsMultiplier = 2;
        s.playerCoinsMultiplier = 2;
        s.currentPlayerLevelIndex = 3;
        // A write behind the record's back tells nobody until the value is taken again.
        PlayerPrefs.SetDouble("playerCoinsGameData", 40d);
        Assert.Equal(new[] { 0d, 10d, 25d }, coins);
        // Reading Value notices the 40 in the store and raises it, so the list must be checked
        // both before and after this line.
        Assert.Equal(40d, s.Coins.Value);
        Assert.Equal(new[] { 0d, 10d, 25d, 40d }, coins);

        rig.Provider.ResetData();
        Assert.Equal(new[] { 0d, 10d, 25d, 40d, 0d }, coins);
        Assert.Equal(new[] { 1, 2, 1 }, multiplier);
        Assert.Equal(new[] { 0, 3, 0 }, level);
    }

    [Fact]
    public void Booster_buttons_follow_the_tutorials_and_the_level_without_waiting_for_a_frame()
    {
        using var rig = new BoardRig(nameof(Booster_buttons_follow_the_tutorials_and_the_level_without_waiting_for_a_frame), tutorialsDone: false);
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        levels.playerLevels = PlayerLevelTable.Load();
        var buttons = new GameObject("Boosters").AddComponent<BoosterButtons>();
        buttons.doubleCoinButton = new GameObject("DoubleCoinButton");
        buttons.landFillButton = new GameObject("LandFillButton");
        rig.Host.StepFrames(1);
        Assert.False(buttons.doubleCoinButton.activeSelf);
        Assert.False(buttons.landFillButton.activeSelf);

        TutorialManager.TUT_1_COMPLETE = true;
        // No frame is stepped between a flag and its assert, so a button that polled in its update
        // would fail here. One finished tutorial is not enough.
        Assert.False(buttons.doubleCoinButton.activeSelf);
        TutorialManager.TUT_2_COMPLETE = true;
        Assert.True(buttons.doubleCoinButton.activeSelf);
        // The index is looked up by levelNo because the manager works with table positions, not
        // level numbers. The entry before it must still hide the button.
        int eighth = Array.FindIndex(levels.playerLevels, l => l.levelNo == BoosterButtons.LandFillHiddenUpToLevel + 1);
        levels.currentLevelIndex = eighth - 1;
        Assert.False(buttons.landFillButton.activeSelf);
        levels.currentLevelIndex = eighth;
        Assert.True(buttons.landFillButton.activeSelf);

        // Once destroyed it follows nothing: later changes reach no dead buttons.
        EngineObject.Destroy(buttons);
        rig.Host.StepFrames(1);
        // A button still listening would be hidden by this flag, as it was at the start; staying
        // active shows that the subscription ended.
        TutorialManager.TUT_2_COMPLETE = false;
        Assert.True(buttons.doubleCoinButton.activeSelf);
    }
}
