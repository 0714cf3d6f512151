/*
 * Builds the pop-up that presents the content of a mystery or gift crate. BuildGiftPanel creates
 * the GiftboxPanel component first, then lays out the card from top to bottom and hands each text,
 * picture and group to that component's fields. The panel's behaviour lives in GiftboxPanel, and
 * the two buttons call straight into it. The motion of the rays and the present comes from tween
 * components set up here.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>
    /// The reward panel of mystery and gift crates: a ribbon title, a shaking present that opens on the
    /// unit on offer with rays and a glow, the unit's name, the upgrade offer and the take button.
    /// </summary>
    private static void BuildGiftPanel(Transform canvas)
    {
        var panel = Overlay(canvas, "MystryGiftBox", ScreenName.MystryGiftBox);
        var gift = panel.gameObject.AddComponent<GiftboxPanel>();
        // Below the other pop-ups: the messages it opens show over it.
        panel.SetSiblingIndex(0);

        // Raised to leave the bottom to the native advert (or the medium rectangle in its place).
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 1160f), new Vector2(0f, 140f));

        // The pivot is the top edge, so the ribbon rises 70 above the card and hangs 148 into it
        // (218 - 70), ending just above the stage.
        var ribbon = Ui.Picture("Ribbon", card, CrateArt.TitleRibbon()).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(800f, 218f), new Vector2(0f, 70f), new Vector2(0.5f, 1f));
        gift.title_Text = Ui.Label("Title", ribbon, "", 70, Color.white);
        gift.title_Text.rectTransform.Fill().Stretch(90f, 60f, 90f, 20f);

        // Centred 150 above the card's middle, the stage reaches from -130 to 430; the card's own
        // top is at 580 and the ribbon ends at 432.
        var stage = Ui.Node("Stage", card).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 560f), new Vector2(0f, 150f));

        // Groups the turning rays and the still glow, so that the one object given to gift.rays
        // switches both.
        var rays = Ui.Node("Rays", stage).Fill();
        var spin = Ui.Picture("Spin", rays, BoardArt.Rays());
        // Wider than the 560 stage on purpose: the rays stand out 100 on each side.
        spin.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 760f), Vector2.Zero);
        var turn = spin.gameObject.AddComponent<TweenRotation>();
        turn.from = Vector3.Zero;
        // A full turn ends at the angle it began, so the loop restarts without a visible jump.
        turn.to = new Vector3(0f, 0f, -360f);
        turn.duration = 14f;
        turn.style = TweenStyle.Loop;
        Ui.Picture("Glow", rays, CrateArt.Glow()).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 520f), Vector2.Zero);
        gift.rays = rays.gameObject;

        // The present shakes and swells until the offer shows.
        var present = Ui.Node("GiftAnimation", stage).Fill();
        gift.present_Image = Ui.Picture("Present", present, BoardArt.Present("mystery", Color.Hex("#8E6CE0"), Color.Hex("#FFD54A"), BoardArt.PresentMark.Question));
        gift.present_Image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420f, 420f), Vector2.Zero);
        var shake = gift.present_Image.gameObject.AddComponent<TweenRotation>();
        shake.from = new Vector3(0f, 0f, -9f);
        shake.to = new Vector3(0f, 0f, 9f);
        shake.duration = 0.12f;
        // PingPong swings from -9 to 9 degrees and back, 0.12 seconds each way, or about four full
        // shakes a second.
        shake.style = TweenStyle.PingPong;
        var swell = gift.present_Image.gameObject.AddComponent<TweenScale>();
        swell.from = new Vector3(0.85f, 0.85f, 1f);
        swell.to = new Vector3(1.12f, 1.12f, 1f);
        swell.duration = 1f;
        swell.easing = Ease.InQuad;
        // Runs a single time, unlike the shake: after one second the present stays at 1.12 of its
        // size.
        swell.style = TweenStyle.Once;
        present.gameObject.AddComponent<GiftShakeRestart>();
        gift.giftAnimation = present.gameObject;

        // A bare node with no picture of its own; it only marks the place and size for the unit.
        gift.unit_Image = Ui.Node("UnitImage", stage).Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);

        var maxMark = Ui.Picture("MaxMark", stage, CrateArt.MaxStar());
        maxMark.rectTransform.Place(new Vector2(1f, 1f), new Vector2(190f, 190f), new Vector2(-30f, -30f));
        Ui.Label("Max", maxMark.rectTransform, "MAX", 42, Color.Hex("#6B3A00")).rectTransform.Fill().Stretch(0f, 8f, 0f, 0f);
        // The mark is a picture with a label; no click handler is attached to it here.
        gift.maxButton = maxMark.gameObject;

        gift.unitName_Text = Ui.Label("UnitName", card, "", 72, Ui.Ink);
        gift.unitName_Text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 100f), new Vector2(0f, -140f));
        gift.message_Text = Ui.Label("Message", card, "", 38, Color.Hex("#8A7560"));
        gift.message_Text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), new Vector2(0f, -215f));

        // The handler is bound to the gift component, which is why that is added before the card
        // is built.
        var upgrade = Ui.Button("UpgradeButton", card, "UPGRADE", Ui.Leaf, gift.Button_Confirm, 56);
        upgrade.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560f, 130f), new Vector2(0f, 180f), new Vector2(0.5f, 0f));
        // Fetched from the finished button to move its text: the left inset of 120 makes room for
        // the video mark.
        var label = upgrade.GetComponentInChildren<Text>()!;
        label.rectTransform.Stretch(120f, 8f, 20f, 8f);
        Ui.Picture("Video", upgrade.transform, CrateArt.VideoMark()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(96f, 64f), new Vector2(40f, 0f));
        gift.upgrade_Button = upgrade.gameObject;

        var take = Ui.Button("TakeButton", card, "TAKE", Ui.Sky, gift.Button_Cancel, 56);
        // Take covers 50 to 170 above the card's bottom and upgrade 180 to 310, which leaves a gap
        // of 10 between them.
        take.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 50f), new Vector2(0.5f, 0f));
        gift.take_Button = take.gameObject;

        NativeAdPanel(panel);
    }
}
