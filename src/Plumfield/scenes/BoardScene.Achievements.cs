using System.Numerics;
using Plumfield.Art;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    public const float AchievementRowHeight = 184f;
    /// <summary>
    /// The list viewport is made 20 wider than this, and the column's side padding of 10 each takes
    /// that back, so change the width and the padding together.
    /// </summary>
    public const float AchievementRowWidth = 920f;

    /// <summary>The achievement manager with its sets, the list screen, its row template, the pop-up and the ads tip.</summary>
    private static void BuildAchievements(BoardSceneContext scene)
    {
        var manager = scene.Managers.AddComponent<AchievementsManager>();
        scene.Achievements = manager;
        manager.achievementSets = AchievementTable.Load();
        manager.rewardClaim = BoardArt.Sliced(ShopArt.RewardFace(ShopArt.Face.Claim), 40f);
        manager.rewardNotAvailble = BoardArt.Sliced(ShopArt.RewardFace(ShopArt.Face.NotReady), 40f);
        manager.achievementSetComplete = BoardArt.Sliced(ShopArt.RewardFace(ShopArt.Face.Complete), 40f);
        manager.ribbon1 = BoardArt.Sprite(ShopArt.Ribbon(1));
        manager.ribbon2 = BoardArt.Sprite(ShopArt.Ribbon(2));
        manager.ribbon3 = BoardArt.Sprite(ShopArt.Ribbon(3));
        manager.starGrey = BoardArt.Sprite(ShopArt.Star(false));
        manager.starGold = BoardArt.Sprite(ShopArt.Star(true));
        manager.rowTemplate = AchievementRowTemplate(manager);

        var canvas = scene.PopupCanvas.transform;
        var panel = Overlay(canvas, "Achievements", ScreenName.Achievements);
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 1620f), new Vector2(0f, -10f));
        Ui.Picture("Trophy", card, ShopArt.Trophy()).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(110f, 110f), new Vector2(-300f, -30f), new Vector2(0.5f, 1f));
        Ui.Label("Title", card, "ACHIEVEMENTS", 76, Color.Hex("#E8833A")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(620f, 130f), new Vector2(50f, -20f), new Vector2(0.5f, 1f));
        Ui.CloseButton("CloseButton", card, CloseShopScreen).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));
        manager.gridRoot = ScrollList(card, new Vector2(AchievementRowWidth + 20f, 1440f), new Vector2(0f, -160f));

        BuildAchievementTestControls(scene, manager);
        BuildAchievementUnlocked(canvas, "AchievementUnlocked", ScreenName.AchievementUnlocked, "ACHIEVEMENT UNLOCKED!", "", ShopArt.Trophy());
        BuildAchievementUnlocked(canvas, "ShowAdsTip", ScreenName.ShowAdsTip, "NO ADS FOR NOW", "Take the remove-ads pack in the shop to play without breaks.", ShopArt.NoAds());
    }

    /// <summary>The hidden test screen's buttons that raise the achievement counters in bulk.</summary>
    private static void BuildAchievementTestControls(BoardSceneContext scene, AchievementsManager manager)
    {
        // The screen is looked up by its object name, so renaming it there silently drops these
        // buttons; the type pattern also covers a lookup that finds nothing.
        if (scene.PopupCanvas.transform.Find("SecretSettings") is not RectTransform secret)
        {
            return;
        }
        // The captions are plain text, not derived from the methods they stand beside, so a
        // changed step in the manager needs its caption edited here too.
        var controls = new (string name, string label, Action raise)[]
        {
            ("DummyButton_IncrementBuy", "BUY +450", manager.DummyButton_IncrementBuy),
            ("DummyButton_IncrementMerge", "MERGE +5999", manager.DummyButton_IncrementMerge),
            ("DummyButton_IncrementOpenCrate", "CRATE +2999", manager.DummyButton_IncrementOpenCrate),
            ("DummyButton_IncrementOpenMystery", "MYSTERY +159", manager.DummyButton_IncrementOpenMystery),
            ("DummyButton_IncrementOpenTap", "TAP +5999", manager.DummyButton_IncrementOpenTap),
            ("DummyButton_IncrementOpenReach", "REACH +1", manager.DummyButton_IncrementOpenReach),
            ("DummyButton_IncrementOpenUnlock", "UNLOCK +1", manager.DummyButton_IncrementOpenUnlock),
        };
        for (int i = 0; i < controls.Length; i++)
        {
            var (name, label, raise) = controls[i];
            // Two columns, filled left to right: even entries go to x -190 and odd ones to 190.
            // With buttons 360 wide, that leaves a gap of 20 between the columns.
            float x = (i % 2 == 0 ? -1f : 1f) * 190f;
            // Integer division puts two entries on each line: entries 0 and 1 get y -260, entries
            // 2 and 3 get -370, and entry 6 stands alone at -590.
            float y = -260f - (i / 2) * 110f;
            Ui.Button(name, secret, label, Ui.Sky, raise, 34).gameObject.rectTransform
                .Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 90f), new Vector2(x, y));
        }
    }

    /// <summary>A vertical list that scrolls inside a clipped viewport; returns the parent of its rows.</summary>
    private static RectTransform ScrollList(RectTransform card, Vector2 size, Vector2 topCentre)
    {
        // The panel is invisible but still a raycast target, so a drag that starts in the gap
        // between two rows scrolls the list as well.
        var viewport = Ui.Panel("Viewport", card, Color.clear, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 1f), size, topCentre, new Vector2(0.5f, 1f));
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 120f;
        var content = Ui.Node("Rows", viewport);
        // Anchored across the viewport's top edge with the pivot at the top, the content grows
        // downward as rows are added and the first row stays in place.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        // Zero width means exactly the viewport's width under stretched anchors. The height is
        // only a starting value, since the size fitter below replaces it with the column's
        // preferred height.
        content.sizeDelta = new Vector2(0f, size.Y);
        content.anchoredPosition = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(10, 10, 6, 20);
        column.spacing = 16f;
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        // The column sets row heights from their LayoutElement, and with expansion off a short
        // list keeps its rows at that height instead of spreading them out.
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        // Makes the content as tall as its rows, which is what gives the scroll its range. Seven
        // rows need 26 + 7 × 184 + 6 × 16 = 1410 and fit into 1440; eight need 1610 and scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }

    // One list row: ribbon and stars, name, description, progress bar and the reward button.
    private static Prefab AchievementRowTemplate(AchievementsManager manager) => new("AchievementRow", parent =>
    {
        var row = Ui.Panel("AchievementRow", parent!, Color.white, 40f).rectTransform;
        row.sizeDelta = new Vector2(AchievementRowWidth, AchievementRowHeight);
        // The layout group takes the height from this element, not from sizeDelta; without it the
        // row would lose its fixed height inside the column.
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = AchievementRowHeight;
        element.minHeight = AchievementRowHeight;
        row.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -5f);

        // Child names come from the manager's constants, so keep using those rather than literals.
        // The ribbon covers 8 to 138 from the row's top, just clear of the stars, which begin at
        // 140.
        var ribbon = Ui.Node(AchievementsManager.RibbonName, row).Place(new Vector2(0f, 1f), new Vector2(104f, 130f), new Vector2(22f, -8f), new Vector2(0f, 1f));
        var ribbonImage = ribbon.gameObject.AddComponent<Image>();
        ribbonImage.sprite = manager.ribbon1;
        ribbonImage.preserveAspect = true;
        ribbonImage.raycastTarget = false;
        for (int i = 0; i < AchievementsManager.StarNames.Length; i++)
        {
            // Stars are 36 wide but step by 34, so neighbours overlap by 2: the first starts at x
            // 24, the second at 58.
            var star = Ui.Node(AchievementsManager.StarNames[i], row)
                .Place(new Vector2(0f, 0f), new Vector2(36f, 36f), new Vector2(24f + i * 34f, 8f), new Vector2(0f, 0f))
                .gameObject.AddComponent<Image>();
            star.sprite = manager.starGrey;
            star.raycastTarget = false;
        }

        var name = Ui.Label(AchievementsManager.NameTextName, row, "", 44, Ui.Ink, TextAnchor.MiddleLeft);
        name.BestFit(28, 44);
        // Name and description run from x 150 to 680, and the reward button's left edge is at 920
        // - 18 - 210 = 692; widening either text by more than 12 puts it under the button.
        name.rectTransform.Place(new Vector2(0f, 1f), new Vector2(530f, 56f), new Vector2(150f, -14f), new Vector2(0f, 1f));
        var description = Ui.Label(AchievementsManager.DescriptionTextName, row, "", 32, Ui.Ink.WithAlpha(0.72f), TextAnchor.MiddleLeft);
        description.BestFit(22, 32);
        description.rectTransform.Place(new Vector2(0f, 1f), new Vector2(530f, 46f), new Vector2(150f, -72f), new Vector2(0f, 1f));

        var bar = Ui.Panel("ProgressBar", row, Color.Hex("#3B2A1E").WithAlpha(0.25f), 22f).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(520f, 46f), new Vector2(150f, 22f), new Vector2(0f, 0f));
        Ui.HorizontalFill(AchievementsManager.ProgressFillName, bar, amount: 1f);
        var progress = Ui.Label(AchievementsManager.ProgressTextName, bar, "", 30, Color.white);
        progress.rectTransform.Fill(2f);
        progress.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#2C4A1E").WithAlpha(0.8f);

        // A new row starts with the not-ready face. The sprite must already be set on the manager,
        // as the null-forgiving mark only silences the compiler.
        var face = Ui.Sliced(AchievementsManager.RewardButtonName, row, manager.rewardNotAvailble!, raycast: true);
        face.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(210f, 144f), new Vector2(-18f, 0f), new Vector2(1f, 0.5f));
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        Ui.Picture("Coin", face.transform, BoardArt.Coin()).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(58f, 58f), new Vector2(12f, 22f), new Vector2(0f, 0f));
        var caption = Ui.Label("Caption", face.transform, "CLAIM", 36, Color.white);
        caption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(190f, 56f), new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        caption.gameObject.AddComponent<Outline>().effectColor = Color.black.WithAlpha(0.3f);
        // Pinned to the right, the amount starts at 210 - 10 - 130 = 70, exactly where the coin
        // picture ends (12 + 58), so a larger coin needs a narrower holder.
        var amountHolder = Ui.Node("Amount", face.transform).Place(new Vector2(1f, 0f), new Vector2(130f, 60f), new Vector2(-10f, 20f), new Vector2(1f, 0f));
        var amount = Ui.Label("Text", amountHolder, "0", 38, Color.white, TextAnchor.MiddleCenter);
        amount.BestFit(22, 38);
        amount.rectTransform.Fill();
        amount.gameObject.AddComponent<Outline>().effectColor = Color.black.WithAlpha(0.3f);
        return row.gameObject;
    });

    // The pop-up of a completed step (also the ads tip): a banner that slides in over a soft dim and leaves again.
    private static void BuildAchievementUnlocked(Transform canvas, string name, ScreenName screenName, string title, string message, Texture2D icon)
    {
        var panel = Ui.Node(name, canvas).Fill();
        var screen = panel.gameObject.AddComponent<Screen>();
        screen.screenName = screenName;
        var popup = panel.gameObject.AddComponent<Script_AchievementUnlocked>();

        // A tap anywhere dismisses it early.
        var dim = Ui.Panel("Overlay", panel, Color.black.WithAlpha(0.35f), raycast: true);
        dim.rectTransform.Fill();
        var dismiss = dim.gameObject.AddComponent<Button>();
        dismiss.targetGraphic = dim;
        // Turns off the button's own tinting, so hovering or pressing does not change the look of
        // the dim while its alpha is being tweened.
        dismiss.transition = Selectable.Transition.None;
        dismiss.onClick.AddListener(popup.Dismiss);
        var fadeIn = dim.gameObject.AddComponent<TweenAlpha>();
        fadeIn.from = 0f;
        // The same 0.35 is the panel's own alpha, the end of this fade and the start of the fade
        // out; change all three together or the dim jumps.
        fadeIn.to = 0.35f;
        fadeIn.duration = 0.25f;
        var fadeOut = dim.gameObject.AddComponent<TweenAlpha>();
        fadeOut.from = 0.35f;
        fadeOut.to = 0f;
        fadeOut.duration = 0.3f;
        // Delay plus duration comes to ShowSeconds - 0.05, the same moment at which the banner's
        // slide out ends, so dim and banner are gone together just before the time is up.
        fadeOut.delay = Script_AchievementUnlocked.ShowSeconds - 0.35f;
        popup.overlay = dim.gameObject;

        // Centred anchors, so the tweens' local positions are the anchored ones: the banner sits in the upper part.
        var shown = new Vector3(0f, 480f, 0f);
        // The banner travels 720 units, from 1200 down to 480 and back. The hidden position has to
        // stay beyond the canvas's top edge, or the banner would pop into view instead of sliding
        // in.
        var hidden = new Vector3(0f, 1200f, 0f);
        var banner = Ui.Node("Container", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(940f, 330f), new Vector2(shown.X, shown.Y));
        var slideIn = banner.gameObject.AddComponent<TweenPosition>();
        slideIn.from = hidden;
        slideIn.to = shown;
        slideIn.duration = 0.45f;
        slideIn.easing = Ease.OutBack;
        var slideOut = banner.gameObject.AddComponent<TweenPosition>();
        slideOut.from = shown;
        slideOut.to = hidden;
        slideOut.duration = 0.35f;
        slideOut.easing = Ease.InBack;
        // The slide out begins 0.4 before the end while the slide in takes 0.45, so ShowSeconds
        // must stay above 0.85 or the two tweens would move the banner at once.
        slideOut.delay = Script_AchievementUnlocked.ShowSeconds - 0.4f;
        popup.container = banner.gameObject;

        // Siblings draw in creation order: Back has to follow Edge to leave only a coloured rim,
        // and Glow has to come before Icon to shine from behind it.
        var edge = Ui.Panel("Edge", banner, Color.Hex("#E8833A"), 60f);
        edge.rectTransform.Fill(-8f);
        edge.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -12f);
        Ui.Panel("Back", banner, Ui.Cream, 54f).rectTransform.Fill();
        Ui.Picture("Glow", banner, CrateArt.Glow()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(280f, 280f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
        // Shares its centre with the glow: 70 + 200 / 2 and 30 + 280 / 2 both give 170, so moving
        // or resizing one means adjusting the other.
        Ui.Picture("Icon", banner, icon).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200f, 200f), new Vector2(70f, 0f), new Vector2(0f, 0.5f));
        Ui.Label("Title", banner, title, 56, Color.Hex("#E8833A"), TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(620f, 100f), new Vector2(290f, -40f), new Vector2(0f, 1f));
        var text = Ui.Label("Name", banner, message, 50, Ui.Ink, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.BestFit(30, 50);
        text.rectTransform.Place(new Vector2(0f, 0f), new Vector2(600f, 160f), new Vector2(290f, 40f), new Vector2(0f, 0f));
        // Gives the script the label for the achievement's name. That banner is built with an
        // empty text, while the ads tip already carries its sentence.
        popup.text_label_achievementName = text;
        // Switched off last, once all parts are wired, so the banner starts hidden and shows only
        // when its panel is activated.
        panel.gameObject.SetActive(false);
    }
}
