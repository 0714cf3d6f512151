/*
 * Builds the stage's 2D interface in code and hands its parts to the controllers that drive it.
 * BuildInterface makes three canvases, at orders -10, 0 and 10, for the backdrop, the HUD and the
 * cards, then calls a Build method for each bar, hint or card. Those methods place their objects,
 * store what changes during play in fields of UIController, PlayerController, StagePause or
 * GameController, and give the buttons methods of these classes as handlers. BuildInterface
 * returns nothing, so the fields and handlers are what ties the tree to the game. The cards are
 * left inactive once they are filled.
 */
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Stage;

namespace Plumfield.Scenes;

internal static partial class StageScene
{
    /// <summary>
    /// Shared by the home buttons, the current level's disk and the revive timer, so a change here
    /// recolours them together.
    /// </summary>
    private static readonly Color Purple = Color.Hex("#8E6CE0");
    /// <summary>
    /// The darker tone, for the score and for headings that stand on light cards.
    /// </summary>
    private static readonly Color DeepPurple = Color.Hex("#5B3FB0");
    /// <summary>
    /// Only 35 percent opaque, so the tower still shows through behind the white hint text.
    /// </summary>
    private static readonly Color Pill = Color.Hex("#3B2A1E").WithAlpha(0.35f);

    /// <summary>
    /// Expects the controllers to exist already, because it fills their fields and passes their
    /// methods to buttons. The order of the calls matters: later objects lie over earlier ones on
    /// the same canvas, and the back key at the end looks up a window that an earlier call creates.
    /// </summary>
    private static void BuildInterface(GameController gc, PlayerController player, PlayerLevel[] playerLevels)
    {
        var backCanvas = Ui.Canvas("BackgroundCanvas", -10);
        var backdrop = Ui.Node("Background", backCanvas.transform).Fill().gameObject.AddComponent<RawImage>();
        // The backdrop fills the screen but is only a picture, so it must not take touches.
        backdrop.raycastTarget = false;
        var gradient = backdrop.gameObject.AddComponent<GradientBackground>();
        gradient.backgroundImage = backdrop;
        gradient.startColor = Color.Hex("#FFF4D6");
        gradient.endColor = Color.Hex("#BFE8FF");
        gradient.initOnAwake = true;
        gc.gradientBackground = gradient;

        var hud = Ui.Canvas("StageCanvas", 0);
        var ui = hud.gameObject.AddComponent<UIController>();
        ui.playerController = player;
        ui.playerLevels = playerLevels;
        gc.uiController = ui;
        // Created before any button, since the home button in the HUD and the pause card both take
        // handlers from this one component. Its panel and texts are filled in later by
        // BuildPausePanel.
        var pause = hud.gameObject.AddComponent<StagePause>();
        pause.gameController = gc;
        pause.uiController = ui;

        // The touch zone covers the screen under every button.
        var zone = Ui.Panel("MouseDownZone", hud.transform, Color.clear, raycast: true);
        zone.rectTransform.Fill();
        // The zone is fully transparent yet takes raycasts, so a press that no button catches goes
        // to the player. It hangs on the canvas itself and not in the banner room, which keeps the
        // whole screen pressable.
        zone.gameObject.AddComponent<MouseDownZone>().playerController = player;

        // Everything else keeps clear of the banners.
        var room = Ui.Node("BannerRoom", hud.transform).Fill();
        room.gameObject.AddComponent<BannerRoom>();
        // These five take the room as their parent, so they move with it when it makes space for
        // banners. A new HUD element belongs here too, unless it is meant to run under a banner.
        BuildLevelBar(room, ui);
        BuildGauge(room, player);
        BuildTapToPlay(room, ui);
        BuildObstacleHint(room, ui);
        BuildTopButtons(room, pause);

        // Order 10 puts the cards above the HUD at 0, so an open card also covers the HUD's
        // buttons.
        var panels = Ui.Canvas("StagePanels", 10);
        BuildWinPanel(panels.transform, gc, ui);
        BuildGameOverPanel(panels.transform, gc, ui);
        BuildPausePanel(panels.transform, pause);
        // Built after the win, game over and pause cards, so that the notice lies over them when
        // it opens while one of them is showing.
        gc.notice = BuildNotice(panels.transform);

        var note = Ui.Panel("ShareNote", panels.transform, Ui.Ink.WithAlpha(0.85f), 40f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(900f, 200f), new Vector2(0f, 220f), new Vector2(0.5f, 0f));
        // The text starts empty and wraps inside a margin of 20, so a message may run over several
        // lines of the 900 by 200 note. The note is placed 220 above the bottom edge.
        ui.shareNoteText = Ui.Label("Text", note, "", 36, Color.white);
        ui.shareNoteText.horizontalOverflow = HorizontalWrapMode.Wrap;
        ui.shareNoteText.rectTransform.Fill(20f);
        ui.shareNote = note.gameObject;
        note.gameObject.SetActive(false);

        var back = hud.gameObject.AddComponent<StageBackKey>();
        // Must come after BuildTopButtons, which adds the window; earlier, the search would find
        // nothing. Passing true includes inactive objects in the search.
        back.settingsWindow = hud.GetComponentInChildren<SettingsWindow>(true);
        back.uiController = ui;
        back.gameController = gc;
        back.pause = pause;
    }

    private static void BuildLevelBar(Transform hud, UIController ui)
    {
        var bar = Ui.Node("LevelBar", hud).Place(new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -170f));
        var track = Ui.Panel("Track", bar, Color.white.WithAlpha(0.75f), 26f).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 52f), Vector2.Zero);
        // The fill sits 6 inside the track on each side, and the controller keeps the image itself
        // so that it can move the progress without knowing the layout.
        var fill = Ui.HorizontalFill("Fill", track, 6f);
        ui.levelProgressImage = fill;
        // The disks cap the track's ends and stay clear of the settings window when it opens.
        ui.currentLevelText = LevelDisk(bar, "CurrentLevel", new Vector2(-280f, 0f), Purple);
        // The track is 520 wide, so its ends are 260 from the middle. A disk of 120 centred at 280
        // reaches from 220 to 340 and hides the last 40 of the track.
        ui.nextLevelText = LevelDisk(bar, "NextLevel", new Vector2(280f, 0f), Color.Hex("#B8A6E8"));

        // The score hangs on the HUD room and not on the bar, so its offset counts from the top of
        // the room and moving the bar does not move it.
        ui.scoreText = Ui.Label("Score", hud, "0", 120, DeepPurple);
        ui.scoreText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 160f), new Vector2(0f, -300f));
        ui.scoreText.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -5f);
    }

    /// <summary>
    /// Makes one coloured disk of the level bar and returns its label, not the disk, because the
    /// caller stores only the number that changes. The text "001" stands until the controller
    /// writes a level.
    /// </summary>
    private static Text LevelDisk(RectTransform bar, string name, Vector2 at, Color color)
    {
        var disk = Ui.Panel(name, bar, color, 0f);
        // The circle replaces the panel's own sprite, which is why the corner radius passed above
        // is 0.
        disk.sprite = UISprites.Circle;
        disk.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), at);
        disk.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -5f);
        var text = Ui.Label("Number", disk.transform, "001", 44, Color.white);
        text.rectTransform.Fill(6f);
        return text;
    }

    /// <summary>
    /// Builds the combo gauge at the left edge and hands the player three parts to drive: the whole
    /// gauge, its fill and the warning flame.
    /// </summary>
    private static void BuildGauge(Transform hud, PlayerController player)
    {
        var gauge = Ui.Picture("FireGauge", hud, StageArt.GaugeFrame());
        gauge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 400f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        // The fill is 60 by 370 inside a frame of 80 by 400 and starts 10 above the bottom, which
        // leaves 10 at each side and 20 at the top for the frame's border.
        var fill = Ui.Node("Fill", gauge.transform).Place(new Vector2(0.5f, 0f), new Vector2(60f, 370f), new Vector2(0f, 10f), new Vector2(0.5f, 0f))
            .gameObject.AddComponent<Image>();
        fill.sprite = BoardArt.Sprite(StageArt.GaugeFill());
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Vertical;
        // Filling from the bottom makes an amount of 0.25 show the lowest quarter of the picture.
        // It starts at 0, so the gauge is empty when first shown.
        fill.fillOrigin = (int)Image.OriginVertical.Bottom;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var flame = Ui.Picture("Flame", gauge.transform, StageArt.Flame());
        flame.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(96f, 112f), new Vector2(0f, 40f));
        var warning = Ui.Picture("Warning", gauge.transform, StageArt.Flame());
        warning.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130f, 150f), new Vector2(0f, 60f));
        warning.color = Color.Hex("#FF4B3A");
        // The warning swells from 0.85 to 1.1 of its size in 0.18 seconds and back in another
        // 0.18, so a full pulse takes 0.36 seconds.
        var pulse = warning.gameObject.AddComponent<TweenScale>();
        pulse.from = new Vector3(0.85f, 0.85f, 1f);
        pulse.to = new Vector3(1.1f, 1.1f, 1f);
        pulse.duration = 0.18f;
        pulse.style = TweenStyle.PingPong;
        // The warning has its own switch below the gauge's, so it is visible only while both
        // objects are active.
        warning.gameObject.SetActive(false);
        gauge.gameObject.SetActive(false);
        player.comboObject = gauge.gameObject;
        player.comboFillbarImage = fill;
        player.comboWarningObject = warning.gameObject;
    }

    /// <summary>
    /// Builds the start hint, a bobbing hand over a text pill, and gives the controller their
    /// common parent so that one switch hides both.
    /// </summary>
    private static void BuildTapToPlay(Transform hud, UIController ui)
    {
        var hint = Ui.Node("TapToPlay", hud).Place(new Vector2(0.5f, 0f), new Vector2(700f, 300f), new Vector2(0f, 330f), new Vector2(0.5f, 0f));
        var hand = Ui.Picture("Hand", hint, StageArt.TapHand());
        hand.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120f, 150f), new Vector2(0f, -10f));
        var bob = hand.gameObject.AddComponent<TweenPosition>();
        // Read after the hand has been placed, so the bob starts from its laid-out position. Taken
        // any earlier, the tween would pull the hand to another spot. It moves 24 down in half a
        // second and back in the next.
        bob.from = hand.transform.localPosition;
        bob.to = bob.from + new Vector3(0f, -24f, 0f);
        bob.duration = 0.5f;
        bob.easing = Ease.InOutQuad;
        bob.style = TweenStyle.PingPong;
        var pill = Ui.Panel("Pill", hint, Pill, 40f).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(640f, 96f), Vector2.Zero, new Vector2(0.5f, 0f));
        Ui.Label("Text", pill, "HOLD TO SMASH", 54, Color.white).rectTransform.Fill(6f);
        ui.tapToPlayObject = hint.gameObject;
    }

    /// <summary>The hint shown until the first win: dark segments break the ball.</summary>
    public const string ObstacleHintTitle = "DARK PARTS BREAK THE BALL";
    /// <summary>
    /// The title says what the danger is and this line what to do about it; each has one row on the
    /// card, so a longer wording is shrunk by the best fit.
    /// </summary>
    public const string ObstacleHintLine = "Let go when one comes under the ball";

    // Between the score and the top of the tower, clear of both.
    private static void BuildObstacleHint(Transform hud, UIController ui)
    {
        var card = Ui.Panel("ObstacleHint", hud, Color.white.WithAlpha(0.88f), 44f).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(840f, 150f), new Vector2(0f, -430f), new Vector2(0.5f, 1f));
        card.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -5f);
        // The picture begins at 18 and is 136 wide, so it ends at 154. Both texts begin at 170 and
        // are 650 wide, ending at 820 on a card of 840.
        Ui.Picture("Picture", card, StageArt.ObstacleHint()).rectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(136f, 136f), new Vector2(18f, 0f), new Vector2(0f, 0.5f));
        // Best fit lets the title shrink from 46 down to 30 to stay within its 650 width.
        Ui.Label("Title", card, ObstacleHintTitle, 46, DeepPurple, TextAnchor.MiddleLeft).BestFit(30, 46).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(650f, 70f), new Vector2(170f, -14f), new Vector2(0f, 1f));
        Ui.Label("Line", card, ObstacleHintLine, 36, Ui.Ink.WithAlpha(0.75f), TextAnchor.MiddleLeft).BestFit(26, 36).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(650f, 56f), new Vector2(170f, 16f), new Vector2(0f, 0f));
        card.gameObject.SetActive(false);
        ui.obstacleHintObject = card.gameObject;
    }

    private static void BuildTopButtons(Transform hud, StagePause pause)
    {
        // This button goes through StagePause, unlike the home buttons on the win and game over
        // cards, which call the game controller directly because the run is over there.
        RoundButton(hud, "HomeButton", StageArt.Icon.Home, Purple, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(0f, 1f), pause.HomeButton);

        var settingsHolder = Ui.Node("Settings", hud).Place(new Vector2(1f, 1f), new Vector2(150f, 600f), new Vector2(-40f, -40f), new Vector2(1f, 1f));
        // The window component sits on the holder and not on the panel it opens, so the gear
        // button beside the panel stays visible while the panel is hidden.
        var window = settingsHolder.gameObject.AddComponent<SettingsWindow>();
        var panel = Ui.Panel("Panel", settingsHolder, Color.white.WithAlpha(0.55f), 60f).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(150f, 470f), new Vector2(0f, -75f), new Vector2(0.5f, 1f));
        window.panel = panel.gameObject;
        // Added after the panel, so the gear lies over the panel's top: the panel starts 75 below
        // the holder's top and the gear reaches down to 130. The handler reads IsOpened at each
        // click, which makes it a toggle.
        RoundButton(settingsHolder, "SettingsButton", StageArt.Icon.Settings, Ui.Sky, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f),
            () => window.SetState(!window.IsOpened));

        // No handler is passed yet, because the toggle component that handles the click can only
        // be added to the button once it exists. The listener follows after its icons are set.
        var audioButton = RoundButton(panel, "AudioButton", StageArt.Icon.SoundsOn, Ui.Leaf, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(0.5f, 1f), null);
        var audio = audioButton.gameObject.AddComponent<AudioToggleButton>();
        // Finds the picture by the name "Icon" that RoundButton gives it. Renaming it there would
        // make this lookup return null and fail here.
        audio.graphic = audioButton.transform.Find("Icon")!.GetComponent<Image>();
        audio.soundsOnIcon = BoardArt.Sprite(StageArt.IconPicture(StageArt.Icon.SoundsOn));
        audio.musicOffIcon = BoardArt.Sprite(StageArt.IconPicture(StageArt.Icon.MusicOff));
        audio.audioOffIcon = BoardArt.Sprite(StageArt.IconPicture(StageArt.Icon.AudioOff));
        audio.disableColor = Color.white.WithAlpha(0.55f);
        audioButton.onClick.AddListener(audio.SwitchState);

        // Offsets of 150 keep the buttons apart: at 130 high, the audio button covers 150 to 280
        // below the panel's top and this one 300 to 430, inside a panel of 470.
        var vibrationButton = RoundButton(panel, "VibrationButton", StageArt.Icon.Vibration, Ui.Leaf, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(0.5f, 1f), null);
        var vibration = vibrationButton.gameObject.AddComponent<VibrationToggleButton>();
        vibration.graphic = vibrationButton.transform.Find("Icon")!.GetComponent<Image>();
        vibration.disableColor = Color.white.WithAlpha(0.4f);
        vibrationButton.onClick.AddListener(vibration.SwitchState);
        // Starts closed; done last, when the panel and both of its buttons are in place.
        window.SetState(false);
    }

    /// <summary>A round coloured button with a white icon; returns the button.</summary>
    private static Button RoundButton(Transform parent, string name, StageArt.Icon icon, Color color, Vector2 anchor, Vector2 at, Vector2 pivot, Action? onClick, float size = 130f)
    {
        var disk = Ui.Panel(name, parent, color, 0f, raycast: true);
        disk.sprite = UISprites.Circle;
        disk.rectTransform.Place(anchor, new Vector2(size, size), at, pivot);
        disk.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -6f);
        var button = disk.gameObject.AddComponent<Button>();
        button.targetGraphic = disk;
        // Null is allowed for buttons whose handler is connected by the caller afterwards.
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        // The icon's margin is a fifth of the size: 26 on a button of 130, leaving 78 for the
        // picture, or 24 on one of 120, leaving 72.
        var picture = Ui.Node("Icon", disk.transform).Fill(size * 0.2f).gameObject.AddComponent<Image>();
        picture.sprite = BoardArt.Sprite(StageArt.IconPicture(icon));
        // Touches on the icon must reach the disk beneath, which is the button's target.
        picture.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// Makes the common base of the win, pause and notice cards: a dim sheet over the whole panel,
    /// then a centred card 860 wide on top of it. Returns the card, to which the caller adds its
    /// content.
    /// </summary>
    private static RectTransform Card(Transform panel, string name, float height)
    {
        // The sheet takes raycasts, so presses beside the card do not fall through to the HUD. It
        // is a child of the panel and disappears with it.
        Ui.Panel("Dim", panel, Color.black.WithAlpha(0.45f), raycast: true).rectTransform.Fill();
        return Ui.Panel(name, panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, height), new Vector2(0f, 40f));
    }

    private static void BuildWinPanel(Transform canvas, GameController gc, UIController ui)
    {
        var panel = Ui.Node("WinPanel", canvas).Fill();
        var card = Card(panel, "Card", 820f);
        // Tucked into the card's top edge, clear of the score above it.
        Ui.Picture("Star", card, SettingsArt.BadgeStar()).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180f, 180f), new Vector2(0f, 36f));
        ui.levelText = Ui.Label("Level", card, "", 64, DeepPurple);
        ui.levelText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, 100f), new Vector2(0f, -150f));
        Ui.Label("Cleared", card, "TOWER SMASHED!", 78, Color.Hex("#E8833A")).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -250f));
        Ui.Label("Hint", card, "Keep your score: the next tower is waiting.", 40, Ui.Ink).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760f, 80f), new Vector2(0f, -370f));
        // Uses the same handler as TRY AGAIN on the game over card, so a change to
        // ReplayLevelButton affects both ways of going on.
        Ui.Button("NextButton", card, "NEXT LEVEL", Ui.Leaf, gc.ReplayLevelButton).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(520f, 140f), new Vector2(0f, 210f), new Vector2(0.5f, 0f));
        // The two round buttons are 120 wide and centred 110 to either side, which leaves 100
        // between them. They end 170 above the card's bottom, 40 below the NEXT LEVEL button.
        RoundButton(card, "HomeButton", StageArt.Icon.Home, Purple, new Vector2(0.5f, 0f), new Vector2(-110f, 50f), new Vector2(0.5f, 0f), gc.BackToHomeScene, 120f);
        RoundButton(card, "ShareButton", StageArt.Icon.Share, Ui.Sky, new Vector2(0.5f, 0f), new Vector2(110f, 50f), new Vector2(0.5f, 0f), ui.ShareButton, 120f);
        panel.gameObject.SetActive(false);
        ui.winPanel = panel.gameObject;
    }

    /// <summary>
    /// Builds two alternative views under one panel, the final result and the revive offer. The
    /// controller gets the panel and each view separately, so it can switch between them while the
    /// panel stays open.
    /// </summary>
    private static void BuildGameOverPanel(Transform canvas, GameController gc, UIController ui)
    {
        var panel = Ui.Node("GameOverPanel", canvas).Fill();
        ui.gameOverPanel = panel.gameObject;
        // The dim sheet is made here and not through Card, because both views share it; two calls
        // to Card would create two sheets.
        Ui.Panel("Dim", panel, Color.black.WithAlpha(0.45f), raycast: true).rectTransform.Fill();

        // The final result.
        var result = Ui.Node("DefaultGameOverPanel", panel).Fill();
        var card = Ui.Panel("Card", result, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 900f), new Vector2(0f, 40f));
        Ui.Label("Title", card, "GAME OVER", 86, Ui.Berry).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 130f), new Vector2(0f, -50f));
        Ui.Label("ScoreLabel", card, "COINS WON", 44, Ui.Ink.WithAlpha(0.7f)).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, -190f));
        var coinRow = Ui.Node("Coins", card).Place(new Vector2(0.5f, 1f), new Vector2(600f, 140f), new Vector2(0f, -260f));
        Ui.Picture("Coin", coinRow, StageArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(40f, 0f), new Vector2(0f, 0.5f));
        ui.resultScoreText = Ui.Label("ResultScore", coinRow, "0", 110, Color.Hex("#C98A12"));
        // The coin covers 40 to 150 from the left, so the amount starts at 160 to stay clear of
        // it.
        ui.resultScoreText.rectTransform.Fill().Stretch(160f, 0f, 20f, 0f);
        var bestPill = Ui.Panel("Best", card, Color.Hex("#FFE9C2"), 36f).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 84f), new Vector2(0f, -430f));
        Ui.Label("BestLabel", bestPill, "BEST", 40, Ui.Ink.WithAlpha(0.7f)).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160f, 70f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
        ui.bestScoreText = Ui.Label("BestScore", bestPill, "0", 50, Ui.Ink);
        // The caption ends at 190 from the left; the amount is 300 wide and ends 30 from the right
        // of a 520 pill, so it starts at 190 as well and the two just meet.
        ui.bestScoreText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(300f, 70f), new Vector2(-30f, 0f), new Vector2(1f, 0.5f));
        Ui.Button("RetryButton", card, "TRY AGAIN", Ui.Leaf, gc.ReplayLevelButton).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(520f, 140f), new Vector2(0f, 210f), new Vector2(0.5f, 0f));
        RoundButton(card, "HomeButton", StageArt.Icon.Home, Purple, new Vector2(0.5f, 0f), new Vector2(-110f, 50f), new Vector2(0.5f, 0f), gc.BackToHomeScene, 120f);
        RoundButton(card, "ShareButton", StageArt.Icon.Share, Ui.Sky, new Vector2(0.5f, 0f), new Vector2(110f, 50f), new Vector2(0.5f, 0f), ui.ShareButton, 120f);
        ui.defaultGameOverPanel = result.gameObject;

        // The revive offer.
        var offer = Ui.Node("ReviveGameOverPanel", panel).Fill();
        var reviveCard = Ui.Panel("Card", offer, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 860f), new Vector2(0f, 40f));
        Ui.Label("Title", reviveCard, "SECOND CHANCE?", 76, DeepPurple).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -50f));
        var timerDisk = Ui.Panel("TimerDisk", reviveCard, Purple, 0f);
        timerDisk.sprite = UISprites.Circle;
        timerDisk.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(240f, 240f), new Vector2(0f, -190f));
        ui.reviveTimer = Ui.Label("ReviveTimer", timerDisk.transform, "5", 130, Color.white);
        // Figures of equal width keep the countdown from shifting sideways as its digits change.
        ui.reviveTimer.tabularFigures = true;
        ui.reviveTimer.rectTransform.Fill();
        var revive = Ui.Button("ReviveButton", reviveCard, "REVIVE", Ui.Leaf, gc.ReviveAdsButton);
        revive.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560f, 150f), new Vector2(0f, 200f), new Vector2(0.5f, 0f));
        var heart = Ui.Node("Heart", revive.transform).Place(new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(30f, 0f), new Vector2(0f, 0.5f)).gameObject.AddComponent<Image>();
        heart.sprite = BoardArt.Sprite(StageArt.IconPicture(StageArt.Icon.Revive));
        heart.raycastTarget = false;
        Ui.Label("Video", reviveCard, "Watch a short video and go on from here", 36, Ui.Ink.WithAlpha(0.7f)).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(780f, 60f), new Vector2(0f, 140f), new Vector2(0.5f, 0f));
        var skip = Ui.Button("SkipButton", reviveCard, "NO, THANKS", Color.Hex("#B9AFA4"), ui.SkipRevive, 40);
        skip.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(340f, 90f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        ui.skipReviveButton = skip.gameObject;
        ui.reviveGameOverPanel = offer.gameObject;

        // Only the offer is switched off on its own, so opening the panel shows the final result
        // unless the controller swaps the views.
        offer.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
    }
}
