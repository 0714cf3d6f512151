/*
 * Opens cards, messages and stage invitations over each other on the board of UnitsRig and mostly
 * answers them with taps at a button's screen position, so the input path is tested along with the
 * handlers. One long test carries a waiting level-up from a merge into the stage scene and back;
 * the others cover stacked messages, a stage that cannot load and an action that throws. Going to
 * the stage and back builds the board anew, so after the return that test reads
 * GUIManager.Instance and fetches the message box again instead of using the rig's references.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Stage;
using Plumfield.Tests.Play;
using Plumfield.Tests.Tutorial;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Tests.Screens;

/// <summary>Pop-ups that open over each other on the real board: each answers in turn and none is lost.</summary>
public sealed class PopupStackTests
{
    /// <summary>
    /// The animal card and the stage invitation follow directly from what the player did, so they
    /// open without a wait. The level-up has to queue, survive the change to the stage and back,
    /// and open there only after PlaySeconds on the board.
    /// </summary>
    [Fact]
    public void The_new_animal_card_comes_first_its_stage_gate_answers_it_at_once_and_the_level_up_waits()
    {
        using var rig = new UnitsRig(nameof(The_new_animal_card_comes_first_its_stage_gate_answers_it_at_once_and_the_level_up_waits), () =>
        {
            UnitsRig.SeedUnit(0, 4);
            UnitsRig.SeedUnit(1, 4);
            // One point short of the next level: the merge's points raise it.
            PlayerPrefs.SetInt("playerLevelValueGameData", 7);
            PlayerPrefs.SetInt("PollishSDKGameData", 7);
        }, gameScenes: true);

        rig.Drag(0, 1);
        Assert.Equal(ScreenName.NewUnit, rig.Gui.CURRENTSCREENNAME);
        // The merge's level points arrive; the level-up message waits behind the card.
        rig.Host.StepSeconds(3f);
        Assert.Equal(ScreenName.NewUnit, rig.Gui.CURRENTSCREENNAME);
        Assert.Contains(Interruption.LevelUp, InterruptionQueue.instance!.waiting);

        // Closing the card asks for the stage at once: that message answers the player's tap.
        Tap(rig, rig.Gui.CURRENTPANEL!.transform.Find("Card/ConfirmButton")!);
        // The box is found by its name among the panels; Single also fails the test if there were
        // two of them.
        var message = rig.Gui.panels.Single(p => p.name == "MessagePanel").GetComponent<MessagePanel>()!;
        Assert.Equal(ScreenName.MessagePanel, rig.Gui.CURRENTSCREENNAME);
        Assert.Equal("READY? GO!", message.title_Text!.text);

        // PLAY leads into the stage; the level-up message waits for the board and comes after seconds of play there.
        Tap(rig, message.textButton!);
        rig.Host.StepFrames(1);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameController.instance);
        // More than the usual wait passes here, yet the level-up stays queued because the stage is
        // not the board.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 1f);
        Assert.Equal(new[] { Interruption.LevelUp }, InterruptionQueue.instance.waiting);
        // What waits for the board does not hold back the stage's own advert.
        var ads = new Plumfield.Tests.Stage.TestAds();
        // A counting client is plugged in for this one check and taken out again below, so that
        // later interstitials do not reach it.
        Plumfield.Ads.AdsControl.Instance!.client = ads;
        Plumfield.Ads.AdsControl.Instance.ShowInterialAdsInStack();
        Assert.Equal(1, ads.Interstitials);
        Plumfield.Ads.AdsControl.Instance.client = null;
        GameController.instance!.BackToHomeScene();
        rig.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 1f);
        Assert.Equal(ScreenName.MessagePanel, GUIManager.Instance!.CURRENTSCREENNAME);
        var back = GUIManager.Instance.CURRENTPANEL!.GetComponent<MessagePanel>()!;
        Assert.Equal("LEVEL UP", back.title_Text!.text);
        back.Button_Confirm();
        Assert.Equal(ScreenName.MainMenu, GUIManager.Instance.CURRENTSCREENNAME);
        Assert.Empty(InterruptionQueue.instance.waiting);
        // The message's action ran against the board of now (a failing action says so at error level).
        Assert.DoesNotContain(rig.Game.Errors, static e => e.StartsWith("The action of the message", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// There is one message panel, yet it can stand in the stack more than once, with a different
    /// content for each entry. Closing the upper entry must bring back the title, rays and action
    /// of the lower one.
    /// </summary>
    [Fact]
    public void A_second_message_stacks_over_the_first_and_closing_it_shows_the_first_again()
    {
        using var rig = new UnitsRig(nameof(A_second_message_stacks_over_the_first_and_closing_it_shows_the_first_again));
        var gui = rig.Gui;
        var message = gui.panels.Single(p => p.name == "MessagePanel").GetComponent<MessagePanel>()!;
        int confirmed = 0;
        // A message with an action leaves closing to that action, so this one calls Back itself.
        gui.ShowMessage("FIRST", "one", "", () => { confirmed++; gui.Back(); }, null, true);
        gui.OpenScreenExplicitly(ScreenName.NewUnit);
        gui.ShowMessage("SECOND", "two", "GO", null, null, false);
        rig.Host.StepFrames(1);

        // The stack enumerates from the top down: SECOND, the card, FIRST, then the main menu.
        Assert.Equal(new[] { ScreenName.MessagePanel, ScreenName.NewUnit, ScreenName.MessagePanel, ScreenName.MainMenu },
            gui.navPanel.Select(p => p.GetComponent<Screen>()!.screenName));
        Assert.Equal("SECOND", message.title_Text!.text);
        Tap(rig, message.textButton!);
        Assert.Equal(ScreenName.NewUnit, gui.CURRENTSCREENNAME);
        // The panel still has a lower entry in the stack, so popping the upper one must not
        // deactivate the shared object.
        Assert.True(message.gameObject.activeSelf);
        gui.Back();
        Assert.Equal("FIRST", message.title_Text.text);
        // SECOND had its rays off, so seeing them on shows that FIRST's own settings were put back
        // and not just its title.
        Assert.True(message.rays!.activeSelf);
        Tap(rig, message.defaultButton!);
        Assert.Equal(1, confirmed);
        Assert.Equal(ScreenName.MainMenu, gui.CURRENTSCREENNAME);
        Assert.False(message.gameObject.activeSelf);
    }

    /// <summary>
    /// With noStage the scene behind PLAY cannot be loaded. The invitation must close all the same,
    /// or the player would be left on the board with a message whose button leads nowhere.
    /// </summary>
    [Fact]
    public void A_stage_invitation_whose_scene_cannot_load_still_closes()
    {
        using var rig = new UnitsRig(nameof(A_stage_invitation_whose_scene_cannot_load_still_closes), noStage: true);
        var message = rig.Gui.panels.Single(p => p.name == "MessagePanel").GetComponent<MessagePanel>()!;
        UnitManager.StartPlayJumpAlert(5);
        Assert.Equal("READY? GO!", message.title_Text!.text);

        Tap(rig, message.textButton!);

        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        Assert.False(message.gameObject.activeSelf);
        Assert.Equal("Board", SceneManager.GetActiveScene().name);
        Assert.Contains(rig.Game.Errors, e => e.Contains("couldn't be loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The exception must not escape the tap or keep the box open. The logged error carries the
    /// message's title, which tells a maintainer which message had the failing action.
    /// </summary>
    [Fact]
    public void A_message_whose_action_throws_still_closes()
    {
        using var rig = new UnitsRig(nameof(A_message_whose_action_throws_still_closes));
        var gui = rig.Gui;
        var message = gui.panels.Single(p => p.name == "MessagePanel").GetComponent<MessagePanel>()!;
        gui.ShowMessage("BROKEN", "", "TRY", () => throw new InvalidOperationException("no"), null, false);

        Tap(rig, message.textButton!);

        Assert.Equal(ScreenName.MainMenu, gui.CURRENTSCREENNAME);
        Assert.Contains(rig.Game.Errors, e => e.Contains("BROKEN", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns the target into a screen position and taps there, so the target has to be visible and
    /// uncovered. The two frames let the tap's effects happen before the caller asserts.
    /// </summary>
    private static void Tap(UnitsRig rig, Component target)
    {
        rig.Host.Tap(TutorialRig.ScreenOf(target));
        rig.Host.StepFrames(2);
    }

    private static void Tap(UnitsRig rig, GameObject target) => Tap(rig, target.transform);
}
