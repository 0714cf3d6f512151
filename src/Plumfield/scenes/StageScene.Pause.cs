/*
 * Builds the two cards that interrupt a stage: the pause card and the notice about the next level.
 * Both start from Card, which supplies the dim sheet and the base, then add texts and buttons and
 * leave the panel inactive. BuildPausePanel fills a StagePause that already exists, while
 * BuildNotice creates its StageNotice and returns it for the game controller to keep.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Stage;

namespace Plumfield.Scenes;

internal static partial class StageScene
{
    // The pause card: the run's coins so far, RESUME, and home (which pays them).
    private static void BuildPausePanel(Transform canvas, StagePause pause)
    {
        var panel = Ui.Node("PausePanel", canvas).Fill();
        var card = Card(panel, "Card", 860f);
        Ui.Label("Title", card, "PAUSED", 90, DeepPurple).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 130f), new Vector2(0f, -60f));
        var coinRow = Ui.Node("Coins", card).Place(new Vector2(0.5f, 1f), new Vector2(440f, 140f), new Vector2(0f, -270f));
        // The caption stands above the amount and hides with it when the run has nothing to pay.
        Ui.Label("CoinsLabel", coinRow, "COINS SO FAR", 44, Ui.Ink.WithAlpha(0.7f)).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, 70f));
        Ui.Picture("Coin", coinRow, StageArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(40f, 0f), new Vector2(0f, 0.5f));
        pause.coinsText = Ui.Label("RunCoins", coinRow, "0", 110, Color.Hex("#C98A12"));
        // In a row 440 wide the coin ends at 150, so the amount gets the 260 between 160 and a
        // right margin of 20.
        pause.coinsText.rectTransform.Fill().Stretch(160f, 0f, 20f, 0f);
        pause.coinsRow = coinRow.gameObject;
        pause.noteText = Ui.Label("Note", card, StagePause.HomePaysText, 40, Ui.Ink);
        // The note belongs to the card and not to the coin row, so it stays visible when the row
        // is hidden.
        pause.noteText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, 80f), new Vector2(0f, -430f));
        Ui.Button("ResumeButton", card, "RESUME", Ui.Leaf, pause.Resume).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(520f, 140f), new Vector2(0f, 210f), new Vector2(0.5f, 0f));
        var home = Ui.Button("PauseHomeButton", card, "HOME", Purple, pause.Home, 48);
        home.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(380f, 110f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        var icon = Ui.Node("Icon", home.transform).Place(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(26f, 0f), new Vector2(0f, 0.5f))
            .gameObject.AddComponent<Image>();
        icon.sprite = BoardArt.Sprite(StageArt.IconPicture(StageArt.Icon.Home));
        icon.raycastTarget = false;
        // The button's own label is pushed in by 90 at the left to make room for the house icon,
        // and by 30 at the right. It is found by the name "Label", so that name must stay as it
        // is.
        home.transform.Find("Label")!.gameObject.rectTransform.Fill().Stretch(90f, 0f, 30f, 0f);
        pause.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    // The card that tells why the next level does not load, over the win panel.
    private static StageNotice BuildNotice(Transform canvas)
    {
        var panel = Ui.Node("NoticePanel", canvas).Fill();
        // Added before the button, because the button's handler is a method of this component.
        var notice = panel.gameObject.AddComponent<StageNotice>();
        var card = Card(panel, "Card", 640f);
        // Title, message and button text start empty; the notice has to set all three before it is
        // shown.
        notice.titleText = Ui.Label("Title", card, "", 80, Ui.Berry);
        notice.titleText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -60f));
        notice.messageText = Ui.Label("Message", card, "", 52, Ui.Ink);
        notice.messageText.horizontalOverflow = HorizontalWrapMode.Wrap;
        notice.messageText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760f, 160f), new Vector2(0f, -200f));
        var button = Ui.Button("NoticeButton", card, "", Ui.Leaf, notice.Confirm);
        button.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520f, 140f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        notice.buttonText = button.transform.Find("Label")!.GetComponent<Text>();
        notice.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return notice;
    }
}
