/*
 * Exercises GUIManager's screen stack on a small canvas built by hand instead of the real board
 * scene. The nested Rig registers scene 0, whose builder makes four panels, wires the message box
 * and adds the manager; after one stepped frame a test can use it. Tests open and close panels
 * through the manager, then compare navPanel, CURRENTSCREENNAME and the panels' active flags. The
 * host's Errors list acts as the log, and it also receives the success line of an ordinary open,
 * so tests that count entries clear it first.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Tests.Screens;

public class GUIManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameHost Game;
        /// <summary>
        /// Build assigns this and Message from the scene callback, which is why the constructor can
        /// leave them as null! and why neither is usable before it returns.
        /// </summary>
        public GUIManager Gui = null!;
        public MessagePanel Message = null!;
        /// <summary>
        /// Add fills this while the scene is built. Looking up a screen that Build did not add,
        /// such as Shop, throws KeyNotFoundException.
        /// </summary>
        public readonly Dictionary<ScreenName, GameObject> Panels = new();

        /// <summary>
        /// Build does not run from here directly: it is handed over as the builder of scene 0. The
        /// stepped frame gives the manager its start, so a test finds the first screen already
        /// pushed.
        /// </summary>
        public Rig(string name, ScreenName first = ScreenName.MainMenu)
        {
            Game = new GameHost(name, () => SceneManager.RegisterScene(0, "Board", () => Build(first)), 0);
            Game.Host.StepFrames(1);
        }

        /// <summary>
        /// The order matters: panels get their name and flags first, the message box its parts
        /// next, and the GUIManager comes last, when there is something complete for it to collect.
        /// </summary>
        private void Build(ScreenName first)
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            Add(canvas, ScreenName.MainMenu, full: true, first == ScreenName.MainMenu);
            Add(canvas, ScreenName.Store, full: true, first == ScreenName.Store);
            // Settings and the message box are not full screen, which makes them overlays: the
            // panel beneath stays active while they are open. MainMenu and Store replace what lies
            // below.
            Add(canvas, ScreenName.Settings, full: false, false);
            var mp = Add(canvas, ScreenName.MessagePanel, full: false, false);
            Message = mp.AddComponent<MessagePanel>();
            Message.defaultButton = GameObject.CreateUI("Default", mp.transform);
            Message.textButton = GameObject.CreateUI("TextButton", mp.transform);
            Message.backButton = GameObject.CreateUI("Back", mp.transform);
            Message.rays = GameObject.CreateUI("Rays", mp.transform);
            Message.title_Text = GameObject.CreateUI("Title", mp.transform).AddComponent<Text>();
            Message.message_Text = GameObject.CreateUI("Text", mp.transform).AddComponent<Text>();
            // The label component sits on the button object itself, not on a child of it.
            Message.button_Text = Message.textButton.AddComponent<Text>();
            // A deeper descendant with a screen is not a panel.
            GameObject.CreateUI("Nested", Panels[ScreenName.Store].transform).AddComponent<Screen>().screenName = ScreenName.Shop;
            Gui = new GameObject("GUI").AddComponent<GUIManager>();
        }

        private GameObject Add(GameObject canvas, ScreenName name, bool full, bool first)
        {
            var go = GameObject.CreateUI(name.ToString(), canvas.transform);
            var s = go.AddComponent<Screen>();
            s.screenName = name;
            s.fullScreen = full;
            s.firstScreen = first;
            Panels[name] = go;
            return go;
        }

        public bool Active(ScreenName n) => Panels[n].activeSelf;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With MainMenu flagged first, the stack holds that one panel. With Store flagged first,
    /// MainMenu is pushed over it, giving two entries with MainMenu current. The panel count of 4
    /// is MainMenu, Store, Settings and MessagePanel; the Shop screen nested under Store is left
    /// out because it is not a direct child of the canvas.
    /// </summary>
    [Fact]
    public void Start_pushes_the_first_screen_and_the_main_screen_over_a_different_one()
    {
        using (var rig = new Rig(nameof(Start_pushes_the_first_screen_and_the_main_screen_over_a_different_one)))
        {
            Assert.Single(rig.Gui.navPanel);
            Assert.Equal(4, rig.Gui.panels.Count);
            Assert.True(rig.Active(ScreenName.MainMenu));
            Assert.False(rig.Active(ScreenName.Settings));
        }
        // The suffix gives this second host a name different from the first one's.
        using (var rig = new Rig(nameof(Start_pushes_the_first_screen_and_the_main_screen_over_a_different_one) + "2", ScreenName.Store))
        {
            Assert.Equal(2, rig.Gui.navPanel.Count);
            Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        }
    }

    [Fact]
    public void Full_screens_hide_the_one_below_overlays_keep_it_and_back_restores()
    {
        using var rig = new Rig(nameof(Full_screens_hide_the_one_below_overlays_keep_it_and_back_restores));
        var gui = rig.Gui;
        // Cleared so that the empty list below proves that reopening the top screen logs nothing,
        // not even the success line.
        rig.Game.Errors.Clear();
        gui.OpenScreenExplicitly(ScreenName.MainMenu); // already on top
        Assert.Single(gui.navPanel);
        Assert.Empty(rig.Game.Errors);

        gui.OpenScreenExplicitly(ScreenName.Store);
        Assert.False(rig.Active(ScreenName.MainMenu));
        Assert.True(rig.Active(ScreenName.Store));
        Assert.Contains("OpenScreen success!", rig.Game.Errors);
        gui.Back();
        Assert.True(rig.Active(ScreenName.MainMenu));
        Assert.False(rig.Active(ScreenName.Store));

        gui.OpenScreenExplicitly(ScreenName.Settings);
        Assert.True(rig.Active(ScreenName.MainMenu));
        Assert.True(rig.Active(ScreenName.Settings));
        gui.Back();
        Assert.True(rig.Active(ScreenName.MainMenu));
        Assert.False(rig.Active(ScreenName.Settings));
    }

    /// <summary>
    /// Back pops even the last panel, then complains because nothing is left to show. From then on
    /// an open is refused on the empty stack, so Store stays inactive and the next Back has nothing
    /// to pop. Every one of the three calls adds one message, which is why the indexes 0, 1 and 2
    /// line up with them.
    /// </summary>
    [Fact]
    public void Back_on_the_last_panel_empties_the_stack_and_later_opens_complain()
    {
        using var rig = new Rig(nameof(Back_on_the_last_panel_empties_the_stack_and_later_opens_complain));
        rig.Game.Errors.Clear();
        rig.Gui.Back();
        Assert.Empty(rig.Gui.navPanel);
        Assert.Equal(new[] { "TKERROR - nav panel is null or zero count in ShowCurrentPanel" }, rig.Game.Errors);
        rig.Gui.OpenScreenExplicitly(ScreenName.Store);
        rig.Gui.Back();
        Assert.Equal("TKERROR - nav panel is null or zero count in OpenScreenExplicitly", rig.Game.Errors[1]);
        Assert.Equal("TKERROR - nav panel is null or zero count in BACK", rig.Game.Errors[2]);
        Assert.False(rig.Active(ScreenName.Store));
    }

    /// <summary>
    /// Each round opens and closes Settings, so Back rolls the chance 1000 times. At 9 % about 90
    /// requests are expected and 60 to 120 accepted; at 14 % about 140, with 110 to 170 accepted.
    /// Level 12 must give none. The fixed seed makes the count repeatable.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 0)]
    [InlineData(13, 60, 120)]   // 9 %
    [InlineData(17, 110, 170)]  // 14 %
    public void Back_asks_for_an_interstitial_by_chance_from_level_13(int level, int min, int max)
    {
        using var rig = new Rig(nameof(Back_asks_for_an_interstitial_by_chance_from_level_13));
        int asked = 0;
        // The level comes through a delegate, so the test can set it without a level manager in
        // the scene.
        rig.Gui.playerLevelNumber = () => level;
        rig.Gui.InterstitialChance += () => asked++;
        Plumfield.Engine.Core.Random.InitState(5);
        for (int i = 0; i < 1000; i++)
        {
            rig.Gui.OpenScreenExplicitly(ScreenName.Settings);
            rig.Gui.Back();
        }
        Assert.InRange(asked, min, max);
    }

    /// <summary>
    /// An empty button text without callbacks shows the default button alone; the text "PLAY" with
    /// an action swaps it for the labelled button and adds the back button. Confirm closes the box
    /// by itself when there is no action; otherwise it runs the action and leaves closing to that
    /// or to Cancel.
    /// </summary>
    [Fact]
    public void Message_box_buttons_follow_the_button_text_and_callbacks()
    {
        using var rig = new Rig(nameof(Message_box_buttons_follow_the_button_text_and_callbacks));
        var m = rig.Message;
        rig.Gui.ShowMessage("Hi", "Plain", "", null, null, showRays: false);
        Assert.True(rig.Active(ScreenName.MessagePanel));
        Assert.True(m.defaultButton!.activeSelf);
        Assert.False(m.textButton!.activeSelf);
        Assert.False(m.backButton!.activeSelf);
        Assert.False(m.rays!.activeSelf);
        Assert.Equal("Plain", m.message_Text!.text);

        m.Button_Confirm(); // no action: closes
        Assert.False(rig.Active(ScreenName.MessagePanel));

        int confirmed = 0;
        rig.Gui.ShowMessage("Stage", "Ready?", "PLAY", () => confirmed++, null, showRays: true);
        Assert.False(m.defaultButton.activeSelf);
        Assert.True(m.textButton.activeSelf);
        Assert.True(m.backButton.activeSelf);
        Assert.True(m.rays.activeSelf);
        Assert.Equal("PLAY", m.button_Text!.text);
        m.Button_Confirm(); // the action decides; the box stays
        Assert.Equal(1, confirmed);
        Assert.True(rig.Active(ScreenName.MessagePanel));
        m.Button_Cancel();
        Assert.False(rig.Active(ScreenName.MessagePanel));
    }

    /// <summary>
    /// The index counts from zero, so 6 is the seventh unit and the first to ask, while 5 falls
    /// just short.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void Confirming_a_new_unit_from_level_seven_asks_for_an_interstitial(int id, int expected)
    {
        using var rig = new Rig(nameof(Confirming_a_new_unit_from_level_seven_asks_for_an_interstitial));
        int asked = 0;
        rig.Gui.InterstitialChance += () => asked++;
        var announce = new GameObject("NewUnit").AddComponent<NewUnitMessage>();
        announce.index = id;
        // The announcement is not on the stack itself, so Settings is opened to give its confirm
        // button a panel to close.
        rig.Gui.OpenScreenExplicitly(ScreenName.Settings);
        announce.ClickConfirmBack();
        Assert.Equal(expected, asked);
        Assert.False(rig.Active(ScreenName.Settings));
    }

    /// <summary>
    /// The rig registers scene 0 and nothing else, so the stage load must fail. Two frames let the
    /// request play out; afterwards the active scene, its panels and the logged error show that the
    /// board was not torn down.
    /// </summary>
    [Fact]
    public void Unknown_stage_scene_leaves_the_board_running()
    {
        using var rig = new Rig(nameof(Unknown_stage_scene_leaves_the_board_running));
        rig.Gui.SwitchToTowerBallScreen();
        rig.Game.Host.StepFrames(2);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains(rig.Game.Errors, e => e.Contains("couldn't be loaded", StringComparison.Ordinal));
        Assert.True(rig.Active(ScreenName.MainMenu));
    }
}
