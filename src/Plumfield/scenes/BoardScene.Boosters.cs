using System.Numerics;
using Plumfield.Art;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Size of the double-income and land-fill pills left of the crate button, stacked.</summary>
    public static readonly Vector2 BoosterSize = new(204f, 104f);

    /// <summary>
    /// Double income and offline earnings with the welcome-back screen, the land fills with their offer screen,
    /// and their two buttons in the bar under the board.
    /// </summary>
    private static void BuildBoosters(BoardSceneContext scene)
    {
        var canvas = scene.PopupCanvas.transform;
        var doubler = scene.Managers.AddComponent<Coin2XManager>();
        var fills = scene.Managers.AddComponent<LandFillManager>();
        BuildWelcomeBack(canvas);
        BuildAutoLandFill(canvas, fills);

        var bar = BottomBar(scene);
        // Between the settings button and the crate button.
        float left = SettingsButtonMargin + SettingsButtonSize + 14f;
        var column = Ui.Node("Boosters", bar).Place(new Vector2(0f, 0f), new Vector2(BoosterSize.X, BottomRoom), new Vector2(left, 0f));
        var buttons = column.gameObject.AddComponent<BoosterButtons>();

        var two = BoosterPill(column, "DoubleCoinButton", Ui.Sky, StoreArt.DoubleCoin(), new Vector2(0f, -22f), () => Coin2XManager.instance?.DoubleCoins());
        var track = Ui.Panel("TimeBar", two, Color.black.WithAlpha(0.3f), 14f).rectTransform
            .Place(new Vector2(1f, 0f), new Vector2(112f, 26f), new Vector2(-14f, 14f), new Vector2(1f, 0f));
        var fill = Ui.HorizontalFill("Fill", track);
        doubler.timeBar = fill;
        doubler.timeText = Ui.Label("Time", two, "00:00:00", 32, Color.white);
        doubler.timeText.rectTransform.Place(new Vector2(1f, 1f), new Vector2(120f, 50f), new Vector2(-10f, -10f), new Vector2(1f, 1f));
        doubler.timeText.BestFit(20, 32);
        doubler.timeText.tabularFigures = true;
        buttons.doubleCoinButton = two.gameObject;

        var land = BoosterPill(column, "LandFillButton", Color.Hex("#E8833A"), StoreArt.LandFill(), new Vector2(0f, -22f - BoosterSize.Y - 14f), () => LandFillManager.Instance?.FillLand());
        Ui.Label("Caption", land, "FILL", 30, Color.white).rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 40f), new Vector2(-14f, -8f), new Vector2(1f, 1f));
        fills.fillsText = Ui.Label("Count", land, "0", 44, Color.white);
        fills.fillsText.rectTransform.Place(new Vector2(1f, 0f), new Vector2(110f, 56f), new Vector2(-14f, 6f), new Vector2(1f, 0f));
        buttons.landFillButton = land.gameObject;
    }

    /// <summary>
    /// Returns the pill's rectangle, which the caller uses as the parent for its own labels. The
    /// position runs from the column's top centre to the pill's top centre, so a lower pill has a
    /// more negative y. The panel has to accept raycasts, or the button that PunchButton puts on it
    /// would get no taps.
    /// </summary>
    private static RectTransform BoosterPill(RectTransform column, string name, Color color, Texture2D icon, Vector2 position, Action onClick)
    {
        var back = Ui.Panel(name, column, color, 40f, raycast: true);
        back.rectTransform.Place(new Vector2(0.5f, 1f), BoosterSize, position, new Vector2(0.5f, 1f));
        back.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -6f);
        PunchButton(back, onClick);
        Ui.Picture("Icon", back.transform, icon).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(86f, 86f), new Vector2(8f, 0f));
        return back.rectTransform;
    }

    private static void BuildWelcomeBack(Transform canvas)
    {
        var panel = Overlay(canvas, "WelcomeBack", ScreenName.WelcomeBack);
        var screen = panel.gameObject.AddComponent<WelcomeBackScreen>();
        Rays(panel, 1300f);
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 980f), new Vector2(0f, 20f));
        Ui.Label("Title", card, "WELCOME BACK!", 76, Color.Hex("#E8833A")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(780f, 130f), new Vector2(0f, -40f));
        Ui.Label("Message", card, "Your animals kept working while you were away.", 44, Ui.Ink).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(740f, 110f), new Vector2(0f, -170f));
        foreach (var (x, y) in new[] { (-90f, 60f), (0f, 90f), (90f, 60f) })
        {
            Ui.Picture("Coin", card, BoardArt.Coin()).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(x, y));
        }
        screen.coinText = Ui.Label("Coins", card, "", 60, Ui.Ink);
        screen.coinText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 90f), new Vector2(0f, -70f));
        screen.coinText.BestFit(36, 60);

        var collect = Ui.Button("CollectButton", card, "COLLECT", Ui.Leaf, () => screen.Button_Cancel());
        collect.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(340f, 140f), new Vector2(-190f, 70f), new Vector2(0.5f, 0f));
        // The keyboard starts on the plain collect, not on the video.
        collect.gameObject.AddComponent<FocusHint>().preferred = true;
        var twice = Ui.Button("DoubleButton", card, "", Ui.Sky, () => screen.Button_Confirm());
        twice.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(340f, 140f), new Vector2(190f, 70f), new Vector2(0.5f, 0f));
        Ui.Picture("Play", twice.transform, StoreArt.Play()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(22f, 0f));
        var twiceLabel = twice.GetComponentInChildren<Text>()!;
        twiceLabel.rectTransform.Stretch(100f, 8f, 12f, 8f);
        twiceLabel.BestFit(30, 56);
        screen.doubleCoinText = twiceLabel;
        Ui.Label("DoubleCaption", card, "x2 FOR A VIDEO", 32, Ui.Ink.WithAlpha(0.6f)).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(340f, 50f), new Vector2(190f, 215f), new Vector2(0.5f, 0f));
        Ui.CloseButton("CloseButton", card, () => screen.Button_Cancel()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));
        NativeAdPanel(panel);
    }

    /// <summary>
    /// The number in the message and on the button both come from FillsPerVideo, so the two cannot
    /// disagree.
    /// </summary>
    private static void BuildAutoLandFill(Transform canvas, LandFillManager fills)
    {
        var panel = Overlay(canvas, "AutoLandFill", ScreenName.AutoLandFill);
        var card = InfoCard(panel, "OUT OF LAND FILLS",
            "A land fill puts a crate on every free field at once.\nWatch a video to get " + LandFillManager.FillsPerVideo.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more!",
            900f, StoreArt.LandFill(), 1);
        var watch = Ui.Button("WatchButton", card, "GET " + LandFillManager.FillsPerVideo.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Sky, () =>
        {
            // The offer closes before the video is asked for, so Back acts on this screen and not
            // on one the video call might open. Without a GUIManager the closing is skipped and
            // the video call still runs.
            GUIManager.Instance?.Back();
            fills.WatchVideoToFillLand();
        });
        watch.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        Ui.Picture("Play", watch.transform, StoreArt.Play()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(26f, 0f));
        Ui.CloseButton("CloseButton", card, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));
    }
}
