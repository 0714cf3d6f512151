/*
 * Builds the smaller information pop-ups and extends two screens that exist already. The
 * land-fill, rate and gift result screens share one pattern: an overlay, its script component, and
 * a card from InfoCard with buttons that go back through GUIManager. BuildItemInfo instead adds a
 * script and a price to the item card found in the scene's Gui, and BuildSecretScreen hooks an
 * opener onto the settings screen's version line. The item card and the settings screen must
 * therefore be built before BuildInfo runs, or those two steps leave their hooks out.
 */
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Size of each invisible corner button of the hidden test screen.</summary>
    public const float SecretCornerSize = 260f;

    /// <summary>The information screens: land-fill tutorial, rate prompt, gift result, the item card's filler and the hidden test screen.</summary>
    private static void BuildInfo(BoardSceneContext scene)
    {
        var canvas = scene.PopupCanvas.transform;
        BuildLandFillTutorial(canvas);
        BuildRateUs(canvas, scene.Services.Settings);
        BuildGiftBoxSuccess(canvas);
        BuildItemInfo(scene);
        BuildSecretScreen(scene);
    }

    /// <summary>
    /// Lays out the cream card the information screens share and returns it so the caller can add
    /// buttons. Positions are measured from the card's centre, so the top edge is at height / 2.
    /// With pictures, the height must exceed 420 plus the picture size, or no room is left for the
    /// message.
    /// </summary>
    private static RectTransform InfoCard(RectTransform panel, string title, string message, float height, Texture2D? picture = null, int pictures = 0)
    {
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, height), new Vector2(0f, 20f));
        Ui.Label("Title", card, title, 76, Color.Hex("#E8833A")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(780f, 130f), new Vector2(0f, -40f));
        var text = Ui.Label("Message", card, message, 48, Ui.Ink);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The message wraps and then shrinks from 48 down to 30 at the least to stay inside the
        // area set below.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 30;
        text.resizeTextMaxSize = 48;
        // A picture without a count, or a count without a picture, also gives the plain card. At a
        // height of 900 its message is 480 high and runs from 250 to -230.
        if (picture is null || pictures <= 0)
        {
            text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(740f, height - 420f), new Vector2(0f, 10f));
            return card;
        }
        // A row of pictures under the title, the message below it.
        float size = pictures > 3 ? 120f : 150f;
        // The vertical centre of the row, whose upper edge stays 190 below the card's top. Three
        // pictures on a card of 900: 450 - 190 - 75 = 185.
        float top = height / 2f - 190f - size / 2f;
        for (int i = 0; i < pictures; i++)
        {
            // Spreads the row evenly about the centre: three pictures of 150 stand at -170, 0 and
            // 170, five of 120 run from -280 to 280. Dividing by 2f keeps the half step that an
            // even count needs.
            float x = (i - (pictures - 1) / 2f) * (size + 20f);
            Ui.Picture("Picture" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), card, picture).rectTransform
                .Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(x, top));
        }
        // The message starts 20 below the row. In the example above that is 185 - 75 - 20 = 90.
        float textTop = top - size / 2f - 20f;
        // Keeps the lowest 210 free for the callers' button, which covers 60 to 190 above the
        // bottom edge. At 900 the message ends at -240, so it is 330 high with its centre at -75.
        float textBottom = -height / 2f + 210f;
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(740f, textTop - textBottom), new Vector2(0f, (textTop + textBottom) / 2f));
        return card;
    }

    private static void BuildLandFillTutorial(Transform canvas)
    {
        var panel = Overlay(canvas, "LandFillTUT", ScreenName.LandFillTUT);
        panel.gameObject.AddComponent<Script_LandFillTut>();
        var card = InfoCard(panel, "LAND FILL", "Your farm is growing! A land fill puts a crate on every free field at once.\nUse it when the board has room to fill.", 900f, BoardArt.Crate(0), 3);
        // GUIManager is looked up at the tap, not while building, and the tap does nothing if
        // there is no instance.
        Ui.Button("OkButton", card, "GOT IT", Ui.Leaf, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
    }

    private static void BuildRateUs(Transform canvas, ServiceSettings settings)
    {
        var panel = Overlay(canvas, "RateUs", ScreenName.RateUs);
        var rate = panel.gameObject.AddComponent<Script_RateUsScreen>();
        rate.settings = settings;
        // Five pictures are more than three, so InfoCard draws the stars at 120 instead of 150.
        var card = InfoCard(panel, "ENJOYING IT?", "If you like your farm, please rate Plumfield in the store. It helps us a lot!", 860f, SettingsArt.PointStar(), 5);
        Ui.Button("RateButton", card, "RATE US", Ui.Leaf, () =>
        {
            // The rating is handled before the screen goes back; the close button below only goes
            // back.
            rate.Button_LetsRateClicked();
            GUIManager.Instance?.Back();
        }).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        Ui.CloseButton("CloseButton", card, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));
    }

    private static void BuildGiftBoxSuccess(Transform canvas)
    {
        var panel = Overlay(canvas, "GiftBoxSuccess", ScreenName.GiftBoxSuccess);
        panel.gameObject.AddComponent<Script_GiftBoxSuccess>();
        // Made before the card so that the rays lie behind it.
        Rays(panel, 1300f);
        var card = InfoCard(panel, "GIFT COLLECTED!", "Your gift is waiting on the board. Tap it to open it!", 860f,
            BoardArt.Present("gift", Color.Hex("#EF5D6F"), Color.Hex("#FFF2C4"), BoardArt.PresentMark.Star), 1);
        Ui.Button("OkButton", card, "GREAT!", Ui.Leaf, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        Ui.CloseButton("CloseButton", card, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));
    }

    /// <summary>Makes the item card's filler the information script, with the store price under the income.</summary>
    private static void BuildItemInfo(BoardSceneContext scene)
    {
        var panel = scene.Gui.itemInformationScreen;
        // Without an item card nothing is added, and the Gui keeps whatever filler it had.
        if (panel is null)
        {
            return;
        }
        var info = panel.AddComponent<Script_ItemInfo>();
        info.informationPanel = panel;
        // Hands the card's parts to the information script. The name and income texts stay shared
        // by both; the icon and the tweens are taken from the card, so that only one of the two
        // drives them.
        if (panel.GetComponent<ItemInformationCard>() is { } card)
        {
            info.text_label_itemName = card.nameText;
            info.text_label_coinsPerSecond = card.rewardText;
            info.image_item = card.iconFrame;
            info.fadeTween = card.fadeTween;
            info.scaleTween = card.scaleTween;
            // The card keeps its time line; the information script places the icon and runs the tweens.
            card.iconFrame = null;
            card.fadeTween = null;
            card.scaleTween = null;
        }

        var rt = panel.rectTransform;
        // Adds 90 to the height for the price pill, which covers 34 to 110 above the bottom edge.
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, rt.sizeDelta.Y + 90f);
        var price = Ui.Panel("PricePill", rt, Color.Hex("#F3E2C4"), 34f).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(420f, 76f), new Vector2(360f, 34f), new Vector2(0f, 0f));
        Ui.Label("Caption", price, "STORE", 34, Ui.Ink.WithAlpha(0.7f), TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(130f, 60f), new Vector2(22f, 0f), new Vector2(0f, 0.5f));
        info.text_label_storePrice = Ui.Label("Price", price, "", 44, Color.Hex("#D98A12"), TextAnchor.MiddleRight);
        info.text_label_storePrice.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250f, 66f), new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        // The time line is optional; when present it moves up by the same 90 that the card grew.
        if (rt.Find("Cycle") is RectTransform cycle)
        {
            cycle.anchoredPosition += new Vector2(0f, 90f);
        }
        // Replaces the Gui's filler with one that runs both. The information script comes second,
        // so its value stands in any text that both write.
        scene.Gui.fillItemInformation = (p, unit) =>
        {
            ItemInformationCard.Fill(p, unit);
            Script_ItemInfo.Fill(p, unit);
        };
    }

    /// <summary>The hidden test screen, opened by tapping the settings screen's version line often enough.</summary>
    private static void BuildSecretScreen(BoardSceneContext scene)
    {
        var panel = Ui.Node("SecretSettings", scene.PopupCanvas.transform).FillClearOfBanners();
        var secret = panel.gameObject.AddComponent<Script_Secret_SettingsScreen>();
        secret.combination = scene.Services.Settings.Combination;
        // Takes the taps that miss the buttons, so they don't reach the screens below. It has to
        // come before the corners, or it would lie over them.
        Ui.Panel("Dim", panel, Color.black.WithAlpha(0.8f), raycast: true).rectTransform.Fill();
        Ui.Label("Title", panel, "TEST SCREEN", 64, Color.white).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 100f), new Vector2(0f, 120f));
        secret.countsText = Ui.Label("Counts", panel, "", 48, Color.white.WithAlpha(0.7f));
        secret.countsText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 80f), new Vector2(0f, 20f));
        Corner(panel, "TopLeft", new Vector2(0f, 1f), secret.Button_TopLeftClicked);
        Corner(panel, "TopRight", new Vector2(1f, 1f), secret.Button_TopRightClicked);
        Corner(panel, "BottomLeft", new Vector2(0f, 0f), secret.Button_BottomLeftClicked);
        Corner(panel, "BottomRight", new Vector2(1f, 0f), secret.Button_BottomRightClicked);
        var panelObject = panel.gameObject;
        Ui.Button("CloseButton", panel, "CLOSE", Ui.Berry, () => panelObject.SetActive(false)).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 120f), new Vector2(0f, -120f));
        // Built hidden. This stays so even when the opener below is not attached.
        panelObject.SetActive(false);

        int needed = scene.Services.Settings.secretScreenTaps;
        var settings = scene.PopupCanvas.transform.Find("Settings");
        // A tap count of zero or less turns the opener off. The same exit covers a missing
        // settings screen or version line, since a failed Find does not match the RectTransform
        // pattern.
        if (needed <= 0 || settings?.Find("Card/Version") is not RectTransform version)
        {
            return;
        }
        var opener = version.gameObject.AddComponent<SecretScreenOpener>();
        opener.tapsNeeded = needed;
        opener.screen = panelObject;
        if (version.GetComponent<Graphic>() is { } graphic)
        {
            // The version line must be a raycast target, or the taps would not reach its button.
            graphic.raycastTarget = true;
        }
        var button = version.gameObject.AddComponent<Button>();
        // No colour change on a press, so the line does not look like a button.
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(opener.Tapped);
        // A hidden tap target: not a keyboard stop.
        version.gameObject.AddComponent<FocusHint>().skip = true;
    }

    /// <summary>
    /// Adds one tap area. The corner value is the anchor, with y pointing up: (0, 1) is the top
    /// left and (1, 0) the bottom right.
    /// </summary>
    private static void Corner(RectTransform panel, string name, Vector2 corner, Action onClick)
    {
        // The clear colour keeps the area unseen, while raycast lets it still take taps.
        var area = Ui.Panel(name, panel, Color.clear, raycast: true);
        area.rectTransform.Place(corner, new Vector2(SecretCornerSize, SecretCornerSize), Vector2.Zero);
        var button = area.gameObject.AddComponent<Button>();
        button.targetGraphic = area;
        button.onClick.AddListener(onClick);
    }
}
