/*
 * Runs the interruption queue on the game's scenes and steps the host's clock to just before and
 * just after InterruptionQueue.PlaySeconds, checking the current screen on both sides. One test
 * lets a single merge raise three interruptions and follows them through in order; the other shows
 * that time under a screen opened by the player does not shorten the wait. Progress for the merge
 * test is seeded in the callback given to the rig, so that it is in place when the board starts.
 */
using Plumfield.Economy;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Screens;

/// <summary>Full-screen interruptions on the real board take turns: each after the last closed and a few seconds of play.</summary>
public sealed class InterruptionQueueTests
{
    [Fact]
    public void One_merge_shows_the_new_animal_then_the_achievement_then_the_level_up_each_after_seconds_of_play()
    {
        using var rig = new UnitsRig(nameof(One_merge_shows_the_new_animal_then_the_achievement_then_the_level_up_each_after_seconds_of_play), () =>
        {
            // Two units of the same id in cells 0 and 1, so that dragging one onto the other
            // merges them.
            UnitsRig.SeedUnit(0, 2);
            UnitsRig.SeedUnit(1, 2);
            // The new animal completes the first discovery step; the merge's points raise the level.
            PlayerPrefs.SetInt(AchievementsManager.ItemsUnlockedKey, 3);
            PlayerPrefs.SetInt("playerLevelValueGameData", 9);
            PlayerPrefs.SetInt("PollishSDKGameData", 9);
        }, gameScenes: true);
        var queue = InterruptionQueue.instance!;
        var shown = new List<Interruption>();
        // Records the order of appearance, compared as a whole at the end of the test.
        queue.Shown += shown.Add;

        rig.Drag(0, 1);
        rig.Host.StepSeconds(3f);
        Assert.Equal(ScreenName.NewUnit, rig.Gui.CURRENTSCREENNAME);
        // The interruption on screen has already left the waiting list; what remains is the order
        // still to come.
        Assert.Equal(new[] { Interruption.Achievement, Interruption.LevelUp }, queue.waiting);

        rig.Gui.CURRENTPANEL!.GetComponent<NewUnitMessage>()!.ClickConfirmBack();
        // The wait is bracketed: one second short of it the board is still showing, and another
        // 1.5 s goes half a second past it.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds - 1f);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Gui.CURRENTSCREENNAME);

        // The pop-up closes itself; the level-up comes after the next seconds of play.
        rig.Host.StepSeconds(3f);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds - 1f);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(ScreenName.MessagePanel, rig.Gui.CURRENTSCREENNAME);
        Assert.Equal("LEVEL UP", rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!.title_Text!.text);
        Assert.Equal(new[] { Interruption.NewAnimal, Interruption.Achievement, Interruption.LevelUp }, shown);
        Assert.Empty(queue.waiting);
    }

    [Fact]
    public void Seconds_spent_in_a_screen_the_player_opened_are_not_play()
    {
        using var rig = new UnitsRig(nameof(Seconds_spent_in_a_screen_the_player_opened_are_not_play), gameScenes: true);
        var achievements = AchievementsManager.instance!;
        // Both counters stand one short of a goal: the next merge is the tenth and the next tap
        // the fiftieth, so one event of each kind completes an achievement on demand.
        PlayerPrefs.SetInt(AchievementsManager.MergesKey, 9);
        PlayerPrefs.SetInt(AchievementsManager.TapsKey, 49);
        achievements.IncrementAchievementEvent(AchievementType.MERGE);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Gui.CURRENTSCREENNAME);
        rig.Host.StepSeconds(3f);
        // The second achievement is earned right after the first pop-up closed itself, so it has
        // to queue instead of opening at once.
        achievements.IncrementAchievementEvent(AchievementType.TAP);
        rig.Gui.OpenScreenExplicitly(ScreenName.Settings);
        // Thirty seconds go by under Settings and the queued pop-up must not open over it. It
        // appears after PlaySeconds have been stepped on the board.
        rig.Host.StepSeconds(30f);
        Assert.Equal(ScreenName.Settings, rig.Gui.CURRENTSCREENNAME);
        rig.Gui.Back();
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 0.5f);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Gui.CURRENTSCREENNAME);
    }
}
