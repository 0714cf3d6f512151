/*
 * Runs the services library in a rig whose frames and wall clock the tests step by hand, and
 * checks what shows on screen, what is stored and what is logged. Each test builds its own
 * ServicesRig; consentInAdvance: null leaves the consent question open, so the pop-up appears.
 * Input goes through rig.Host, and frames are stepped after it where the effect needs them.
 * Application.UrlOpener and TK.logCounter are static and outlive a rig, so tests that swap the
 * opener put the old one back in a finally, and the log test sets the counter before it relies on
 * it.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Services;
using Plumfield.Stage;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Services;

/// <summary>The consent gate on the game's own board scene, the rate prompt, the privacy link and the library's log view.</summary>
public sealed class ConsentAndLogTests
{
    /// <summary>
    /// Keeps the addresses in call order, so a test can count and read them while no page is
    /// opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    /// <summary>
    /// The path is relative to the pop-up. A wrong path or a child without a Button ends in a null
    /// reference, since the exclamation marks only silence the compiler.
    /// </summary>
    private static Button ButtonAt(GameObject popUp, string path) => popUp.transform.Find(path)!.GetComponent<Button>()!;

    /// <summary>
    /// No is an answer like yes: it stores 0 where yes stores 1, and either one frees the board and
    /// spares the next launch the question.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_first_launch_holds_the_board_behind_the_pop_up_until_an_answer_and_later_launches_skip_it(bool agree, int stored)
    {
        using var rig = new ServicesRig(nameof(A_first_launch_holds_the_board_behind_the_pop_up_until_an_answer_and_later_launches_skip_it),
            consentInAdvance: null, registerScenes: SceneList.Register, firstScene: SceneList.Board);
        var tk = rig.Library;
        // The board already exists behind the pop-up, so what follows tests a live scene being
        // held, not one that is yet to load.
        Assert.NotNull(GridManager.instance);
        var popUp = tk.consentPopUpPortrait!;
        Assert.True(popUp.activeInHierarchy);
        Assert.False(tk.consentPopUpLandscape!.activeSelf);
        Assert.Equal(TKLibraryScene.ConsentTitle, popUp.transform.Find("Card/Title")!.GetComponent<Text>()!.text);

        // Three seconds of frames and a wall clock at 10 must leave this value as it is, because a
        // time scale of 0 stops game time. Ten seconds is also past the six-second fallback, so
        // the ad networks still being off shows that its countdown has not begun.
        float gameTime = Time.time;
        rig.Host.StepSeconds(3f);
        rig.WallTo(10);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(gameTime, Time.time);
        Assert.False(tk.ADNETWORKSTARTED);
        // The missing key is checked by itself, as a stored 0 would already mean "no".
        Assert.False(PlayerPrefs.HasKey(TKUtilities.UserConsentKey));
        // Escape does not move the screens behind the pop-up.
        var gui = GUIManager.Instance!;
        // Settings is opened from code to give Escape something to close. Back() from code still
        // works and restores the board's screens before the tap.
        gui.OpenScreenExplicitly(ScreenName.Settings);
        rig.Host.StepFrames(1);
        rig.Host.PressKey(KeyCode.Escape);
        Assert.Equal(ScreenName.Settings, gui.CURRENTSCREENNAME);
        gui.Back();
        rig.Host.StepFrames(1);

        rig.Host.Tap(CratesRig.ScreenOf(ButtonAt(popUp, agree ? "Card/Button_Yes" : "Card/Button_No")));
        rig.Host.StepFrames(1);
        Assert.False(popUp.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, PlayerPrefs.GetInt(TKUtilities.UserConsentKey, -1));
        Assert.True(Time.time > gameTime);
        // The services start at once after the answer; without a server the fallback starts the waterfall.
        Assert.Single(rig.Lines, static l => l.StartsWith("No advertising configuration server is set", StringComparison.Ordinal));
        // The answer came with the wall clock at about 10, so 16.1 lies just past the fallback's
        // six seconds counted from there.
        rig.WallTo(16.1);
        Assert.True(tk.ADNETWORKSTARTED);

        // The next launch: the stored answer, whatever it was, skips the pop-up; the services start a second later.
        Plumfield.Engine.Core.EngineObject.Destroy(tk.gameObject);
        // Destroying the library object stands for quitting. The rig lives on, and with it the
        // stored answer that the second launch reads.
        rig.Host.StepFrames(2);
        var next = TKLibraryScene.Ensure(rig.Game.Services.Settings, rig.Game.Services.Network);
        rig.Host.StepFrames(1);
        Assert.False(next.consentPopUpPortrait!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        rig.Host.StepSeconds(1.2f);
        // Lines holds both launches: one match from the first, and one from the second within the
        // 1.2 seconds stepped here.
        Assert.Equal(2, rig.Lines.Count(static l => l.StartsWith("No advertising configuration server is set", StringComparison.Ordinal)));
        Assert.DoesNotContain(rig.Game.Errors, static e => e.Contains("TKUtilities", StringComparison.Ordinal));
    }

    [Fact]
    public void Started_in_the_stage_the_pop_up_holds_the_keys_too_until_it_is_answered()
    {
        using var rig = new ServicesRig(nameof(Started_in_the_stage_the_pop_up_holds_the_keys_too_until_it_is_answered),
            consentInAdvance: null, registerScenes: SceneList.Register, firstScene: SceneList.Stage);
        var popUp = rig.Library.consentPopUpPortrait!;
        Assert.True(popUp.activeInHierarchy);
        var ball = GameController.instance!.playerController!;

        // Both keys do something in a running stage: Escape pauses it and Space is the ball's key.
        // Two frames follow so that a press acting late would still be caught.
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.PressKey(KeyCode.Space);
        rig.Host.StepFrames(2);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
        Assert.False(ball.IsGameStarted);

        rig.Host.Tap(CratesRig.ScreenOf(ButtonAt(popUp, "Card/Button_Yes")));
        rig.Host.StepFrames(1);
        // Answered, Escape works again: it pauses the stage, and home from there leads to the board.
        rig.Host.PressKey(KeyCode.Escape);
        var pause = Plumfield.Engine.Core.EngineObject.FindObjectsOfType<StagePause>().Single();
        Assert.True(pause.IsPaused);
        pause.Home();
        rig.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_library_without_its_pop_up_stops_its_set_up_with_the_error()
    {
        // The rig's own library is removed first, so the error can only come from the bare
        // component, which has no pop-up set.
        using var rig = new ServicesRig(nameof(A_library_without_its_pop_up_stops_its_set_up_with_the_error), consentInAdvance: null);
        Plumfield.Engine.Core.EngineObject.Destroy(rig.Library.gameObject);
        rig.Host.StepFrames(2);
        var go = new GameObject("Bare");
        var bare = go.AddComponent<TKUtilities>();
        rig.Host.StepSeconds(2f);
        Assert.Contains("Consent Pop Up Portrait Reference Is Null! TKUtilities Not Initialized!", rig.Game.Errors);
        // A time scale of 1 shows that the failed set-up does not leave the game held, and the
        // null canvas that it went no further.
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(bare.bannerCanvas);
        // The error was expected, so it is taken out before the rig is disposed.
        rig.Game.Errors.Clear();
    }

    [Fact]
    public void The_rate_page_opens_every_tenth_controlled_call_unless_rated_and_at_once_uncontrolled()
    {
        using var rig = new ServicesRig(nameof(The_rate_page_opens_every_tenth_controlled_call_unless_rated_and_at_once_uncontrolled));
        var tk = rig.Library;
        var opener = new RecordingOpener();
        var before = Application.UrlOpener;
        Application.UrlOpener = opener;
        try
        {
            // Nine calls open nothing; the tenth opens the page and puts the counter back to 0.
            // With rateClicked set, ten more calls, a full round, add nothing. RateGame(false)
            // looks at neither the count nor the flag, which makes two.
            for (int i = 0; i < 9; i++)
            {
                tk.RateGame(true);
            }
            Assert.Empty(opener.Opened);
            tk.RateGame(true);
            Assert.Single(opener.Opened);
            Assert.EndsWith("id=com.tallowick.plumfield", opener.Opened[0], StringComparison.Ordinal);
            Assert.Equal(0, tk.RATECOUNTER);
            TKGame.Instance.rateClicked = true;
            for (int i = 0; i < 10; i++)
            {
                tk.RateGame(true);
            }
            Assert.Single(opener.Opened);
            tk.RateGame(false);
            Assert.Equal(2, opener.Opened.Count);
        }
        finally
        {
            Application.UrlOpener = before;
        }
    }

    /// <summary>
    /// The domain is matched exactly, case included: "tallowick" finds no page. A null link means
    /// that nothing at all is opened, not that a default page is.
    /// </summary>
    [Theory]
    [InlineData("Tallowick", "https://tallowick.example/privacy-policy")]
    [InlineData("Fernhollow", "https://fernhollow.example/privacy-policy")]
    [InlineData("Quarrystep", "https://quarrystep.example/privacy-policy")]
    [InlineData("tallowick", null)]
    [InlineData("", null)]
    public void The_privacy_button_opens_the_publishers_page_by_domain(string domain, string? link)
    {
        using var rig = new ServicesRig(nameof(The_privacy_button_opens_the_publishers_page_by_domain));
        rig.Library.domain = domain;
        var opener = new RecordingOpener();
        var before = Application.UrlOpener;
        Application.UrlOpener = opener;
        try
        {
            rig.Library.Button_PrivacyPolicyLinkClicked();
        }
        finally
        {
            Application.UrlOpener = before;
        }
        Assert.Equal(link is null ? [] : new[] { link }, opener.Opened);
    }

    [Fact]
    public void The_log_view_numbers_its_entries_while_hidden_and_F9_shows_and_hides_it()
    {
        using var rig = new ServicesRig(nameof(The_log_view_numbers_its_entries_while_hidden_and_F9_shows_and_hides_it));
        var view = GameObject.Find(TK.LogViewName)!;
        var text = view.transform.GetChild(0).GetChild(0).GetComponent<Text>()!;
        var canvas = view.GetComponent<Canvas>()!;
        Assert.False(canvas.enabled);
        // Start-up may already have written entries, so text and counter are both reset to make
        // the numbering start at 1.
        text.text = "";
        TK.logCounter = 1;
        TK.Log("one");
        TK.Log("two");
        TK.Log("three");
        string dashes = new('-', 34);
        Assert.Equal($"\n{dashes}\n1 - one\n{dashes}\n2 - two\n{dashes}\n3 - three", text.text);
        Assert.Contains("<color=yellow>TKINFO - \"three\"</color>", rig.EngineLines);

        rig.Host.PressKey(KeyCode.F9);
        Assert.True(canvas.enabled);
        rig.Host.PressKey(KeyCode.F9);
        Assert.False(canvas.enabled);

        // Without a view only the engine's line is written.
        Plumfield.Engine.Core.EngineObject.Destroy(rig.Library.gameObject);
        rig.Host.StepFrames(2);
        Assert.Null(GameObject.Find(TK.LogViewName));
        TK.Log("alone");
        // Three entries moved the counter from 1 to 4. "alone" leaves it there, since a number is
        // used up only when there is a view to write to.
        Assert.Equal(4, TK.logCounter);
        Assert.Contains("alone", rig.Lines);
    }

    [Fact]
    public void The_message_pop_up_shows_its_texts_and_its_button_hides_it()
    {
        using var rig = new ServicesRig(nameof(The_message_pop_up_shows_its_texts_and_its_button_hides_it));
        var tk = rig.Library;
        tk.ShowMessagePopUp("NO VIDEO", "Try again later.");
        var panel = tk.tkMessagePanel!.GetComponent<TKMessagePanel>()!;
        // activeInHierarchy also asks that the panel's parents are on. After the tap activeSelf is
        // enough, because the button switches off the panel itself.
        Assert.True(tk.tkMessagePanel.activeInHierarchy);
        Assert.Equal(("NO VIDEO", "Try again later."), (panel.text_title!.text, panel.text_message!.text));
        rig.Host.Tap(CratesRig.ScreenOf(tk.tkMessagePanel.transform.Find("Card/Button_Okay")!.GetComponent<Button>()!));
        Assert.False(tk.tkMessagePanel.activeSelf);
    }
}
