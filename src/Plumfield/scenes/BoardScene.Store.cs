/*
 * Builds the unit store pop-up and the round button on the main screen that opens it. BuildStore
 * makes the card, has GiftRow fill in the gift timer's references, adds one StoreRow per board
 * unit to a scrolling column, and hands the rows and both gift-row states to a UnitStore component
 * that it also keeps in scene.Store. BuildStoreButton then adds the opener to the shared bottom
 * bar. The builders only create widgets and set starting states; taps later go to the row's
 * Item_UnitStore, UnitStore.instance or GUIManager.Instance. The scene context must already carry
 * the pop-up canvas, managers, board and main menu.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Stage;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Height of one store row and the gap between rows.</summary>
    public const float StoreRowHeight = 200f;
    public const float StoreRowGap = 18f;

    /// <summary>Size of the round store button at the bottom-right of the main screen.</summary>
    public const float StoreButtonSize = 156f;

    /// <summary>The unit store screen with its gift-box row and scrolling unit rows, the marker, the gift timer and the store button.</summary>
    private static void BuildStore(BoardSceneContext scene)
    {
        // The panel is tied to ScreenName.Store, the same value the store button passes to
        // OpenScreenExplicitly; change both together.
        var panel = Overlay(scene.PopupCanvas.transform, "Store", ScreenName.Store);
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(940f, 1640f), new Vector2(0f, -20f));
        Ui.Label("Title", card, "STORE", 80, Ui.Ink).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(700f, 130f), new Vector2(0f, -30f));
        // GUIManager.Instance is looked up at the tap, so it need not exist while the scene is
        // being built.
        Ui.CloseButton("CloseButton", card, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));

        // The timer sits on scene.Managers rather than on the store panel, so hiding the store
        // does not deactivate it. Its button, text and video mark are assigned only in GiftRow,
        // after AddComponent has returned.
        var timer = scene.Managers.AddComponent<GiftBoxTimer>();
        var (locked, unlocked) = GiftRow(card, timer);

        var scrollRt = Ui.Node("Scroll", card);
        // The last inset is the top one: the gift row starts 160 below the card's top and is 210
        // high, so it ends at 370, and 390 leaves a gap of 20. Moving or resizing the gift row
        // means changing this number too.
        scrollRt.Stretch(30f, 30f, 30f, 390f);
        // Created before the viewport, so it is drawn behind the rows. It takes touches as a child
        // of the scroll node, which lets a drag that starts beside a row still reach the
        // ScrollRect.
        Ui.Panel("Back", scrollRt, Color.Hex("#F3E2C4"), 40f, raycast: true).rectTransform.Fill();
        var viewport = Ui.Node("Viewport", scrollRt).Fill(8f);
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.scrollSensitivity = StoreRowHeight;
        var content = Ui.Node("Content", viewport);
        // Anchored and pivoted at the top edge, so the list grows downward as rows are added and
        // starts at the first row. With the anchors spanning the full width, a sizeDelta.x of 0
        // means exactly the viewport's width; the height of 1000 is provisional until the size
        // fitter sets it.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 1000f);
        content.anchoredPosition = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(10, 10, 10, 10);
        column.spacing = StoreRowGap;
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        // The group sets row heights from their LayoutElement, and with forced height expansion
        // off, spare room is not shared out among the rows.
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        // Sizes the content to its rows, which gives the ScrollRect its range. Ten rows need 10 ×
        // 200 for the rows, 9 × 18 for the gaps and 20 for the padding: 2182 units.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;

        // The order matters: index 0 holds the picture for true and index 1 the one for false, and
        // StoreRow starts its button with index 1. The rows share this one array.
        var buySprites = new[] { BoardArt.Sprite(StoreArt.BuyButton(true)), BoardArt.Sprite(StoreArt.BuyButton(false)) };
        var rows = new List<Item_UnitStore>();
        foreach (var unit in scene.Board.units)
        {
            rows.Add(StoreRow(content, unit, buySprites));
        }
        var store = panel.gameObject.AddComponent<UnitStore>();
        scene.Store = store;
        // Despite its name, this list gets the row of each unit on the board, in the board's
        // order, not just the locked ones.
        store.lockedItems = rows;
        store.GiftBoxLocked = locked;
        store.GiftBoxUnLocked = unlocked;

        BuildStoreButton(scene);
    }

    // The gift-box row above the list: locked below level 5, else the gift button with its caption.
    private static (GameObject locked, GameObject unlocked) GiftRow(RectTransform card, GiftBoxTimer timer)
    {
        var row = Ui.Panel("GiftBox", card, Color.Hex("#FFE9C2"), 44f).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(880f, 210f), new Vector2(0f, -160f), new Vector2(0.5f, 1f));
        var present = BoardArt.Present("gift", Color.Hex("#EF5D6F"), Color.Hex("#FFF2C4"), BoardArt.PresentMark.Star);
        Ui.Picture("Picture", row, present).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(24f, 0f));
        var title = Ui.Label("Title", row, "GIFT BOX", 52, Ui.Ink, TextAnchor.MiddleLeft);
        title.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(380f, 70f), new Vector2(214f, 36f));

        // The locked and unlocked nodes both fill the row, over the same area, so switching state
        // only takes activating one and deactivating the other. The picture and title belong to
        // the row itself and stay visible in both.
        var locked = Ui.Node("Locked", row).Fill();
        var lockedText = Ui.Label("Text", locked, "Opens at level 5", 38, Ui.Ink.WithAlpha(0.6f), TextAnchor.MiddleLeft);
        lockedText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(420f, 60f), new Vector2(214f, -34f));
        Ui.Picture("Padlock", locked, StoreArt.Padlock()).rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-60f, 0f));

        var unlocked = Ui.Node("UnLocked", row).Fill();
        var hint = Ui.Label("Text", unlocked, "A free gift every hour", 38, Ui.Ink.WithAlpha(0.6f), TextAnchor.MiddleLeft);
        hint.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(420f, 60f), new Vector2(214f, -34f));
        var button = Ui.Button("GiftButton", unlocked, GiftBoxTimer.FreeCaption, Ui.Sky, () => UnitStore.instance?.FreeGiftBox(), 50);
        button.gameObject.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250f, 120f), new Vector2(-30f, 0f));
        timer.giftBoxButton = button;
        // The timer writes to the button's own caption. Tabular figures give the digits equal
        // width, so the text does not shift sideways as numbers change.
        timer.giftBoxText = button.GetComponentInChildren<Text>();
        timer.giftBoxText!.tabularFigures = true;
        var mark = Ui.Picture("Play", button.transform, StoreArt.Play());
        mark.rectTransform.Place(new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(-14f, 14f));
        mark.gameObject.SetActive(false);
        timer.videoMark = mark.gameObject;
        // The row starts out locked; the caller passes both nodes to UnitStore, which needs them
        // to change that.
        unlocked.gameObject.SetActive(false);
        return (locked.gameObject, unlocked.gameObject);
    }

    /// <summary>
    /// Builds one unit's row and stores its changeable parts in the row's Item_UnitStore. The
    /// component is created first because the buy and free buttons bind directly to its methods.
    /// </summary>
    private static Item_UnitStore StoreRow(RectTransform content, Unit unit, Sprite[] buySprites)
    {
        // The id is padded to two digits, so id 3 gives "Item_03" and id 12 gives "Item_12",
        // whatever the player's culture.
        var row = Ui.Panel("Item_" + unit.id.ToString("00", System.Globalization.CultureInfo.InvariantCulture), content, Color.white, 36f).rectTransform;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = StoreRowHeight;
        var item = row.gameObject.AddComponent<Item_UnitStore>();
        item.unit = unit;
        item.buySprites = buySprites;

        var frame = Ui.Node("Frame", row).Place(new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(16f, 0f));
        var bg = Ui.Panel("ImageBG", frame, Color.Hex("#CDEBB8"), 0f);
        bg.sprite = UISprites.Circle;
        bg.rectTransform.Fill();
        item.item_ImageBG = bg.gameObject;
        var placeholder = Ui.Picture("Default", frame, StoreArt.Unknown());
        placeholder.rectTransform.Fill(16f);
        item.default_Image = placeholder.gameObject;
        // Drawn last in the frame, over the circle and the placeholder. It starts fully
        // transparent, so the placeholder shows through until the icon gets a visible colour.
        var icon = Ui.Panel("Image", frame, Color.clear);
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Item_UnitStore.IconSize, Item_UnitStore.IconSize), Vector2.Zero);
        item.item_Image = icon;

        item.itemName_Text = Ui.Label("Name", row, "", 48, Ui.Ink, TextAnchor.MiddleLeft);
        item.itemName_Text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(300f, 70f), new Vector2(206f, 34f));
        item.itemName_Text.BestFit(30, 48);
        // Ids count from zero and levels from one, so id 0 reads "LEVEL 1". The text is fixed here
        // and the item gets no reference to it.
        var level = Ui.Label("Level", row, "LEVEL " + (unit.id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Ui.Ink.WithAlpha(0.55f), TextAnchor.MiddleLeft);
        level.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(300f, 50f), new Vector2(206f, -30f));

        // Covers nearly the same spot as the buy button, so the two are alternatives. It has no
        // Button component, so a tap on it buys nothing.
        var lockButton = Ui.Panel("LockedButton", row, Color.Hex("#E9E1D6"), 40f, raycast: true);
        lockButton.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(260f, 120f), new Vector2(-24f, 0f));
        Ui.Picture("Padlock", lockButton.transform, StoreArt.Padlock()).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
        item.locked_Button = lockButton.gameObject;

        // Put together by hand from an Image and a Button, so that the item can swap the whole
        // picture through buySprites. The image must be a raycast target, or the button would get
        // no taps.
        var buyImage = Ui.Node("BuyButton", row).Place(new Vector2(1f, 0.5f), new Vector2(260f, 120f), new Vector2(-24f, -10f)).gameObject.AddComponent<Image>();
        buyImage.sprite = buySprites[1];
        buyImage.raycastTarget = true;
        var buy = buyImage.gameObject.AddComponent<Button>();
        buy.targetGraphic = buyImage;
        buy.onClick.AddListener(item.BuyItem_Unit);
        item.buy_Button = buy;
        Ui.Picture("Coin", buyImage.transform, BoardArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(18f, -4f));
        item.price_Text = Ui.Label("Price", buyImage.transform, "", 46, Color.white);
        // The left inset of 84 keeps the price clear of the coin; longer prices shrink to size 26
        // at the least.
        item.price_Text.rectTransform.Fill().Stretch(84f, 8f, 16f, 14f);
        item.price_Text.BestFit(26, 46);
        // The caption sticks out above the button and presses it too.
        var caption = Ui.Panel("BuyText", buyImage.transform, Color.Hex("#E8833A"), 22f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(110f, 44f), new Vector2(0f, 22f));
        Ui.Label("Text", caption, "BUY", 30, Color.white).rectTransform.Fill();
        item.buyText = caption.gameObject;

        var free = Ui.Button("FreeButton", row, "", Ui.Sky, item.FreeItem_Unit);
        // The buy button takes up 24 to 284 units from the row's right edge, so an offset of 300
        // leaves 16 between the two.
        free.gameObject.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(130f, 120f), new Vector2(-300f, -10f));
        Ui.Picture("Play", free.transform, StoreArt.Play()).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), Vector2.Zero);
        free.gameObject.SetActive(false);
        item.free_Button = free.gameObject;

        var newLabel = Ui.Panel("NewItem", row, Ui.Berry, 20f).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(110f, 46f), new Vector2(10f, 6f), new Vector2(0f, 1f));
        Ui.Label("Text", newLabel, "NEW", 30, Color.white).rectTransform.Fill();
        newLabel.gameObject.SetActive(false);
        item.new_Item = newLabel.gameObject;

        // Must come last, once the references above are set. It gives the row a defined state
        // while its name and price are still empty.
        item.SetItem(false, false, false);
        return item;
    }

    /// <summary>The round store button at the bottom-right of the main screen, with the marker's dot.</summary>
    private static void BuildStoreButton(BoardSceneContext scene)
    {
        // Whichever builder asks first creates the bar, and only then is an existing settings
        // button moved into it. The tutorial manager holds the same bar as its BottomUI, so the
        // store button disappears whenever that bar is hidden.
        var bar = BottomBar(scene);
        var back = Ui.Panel("StoreButton", bar, Ui.Leaf, 0f, raycast: true);
        back.sprite = UISprites.Circle;
        back.rectTransform.Place(new Vector2(1f, 0f), new Vector2(StoreButtonSize, StoreButtonSize), new Vector2(-22f, SettingsButtonMargin - 6f));
        back.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -6f);
        PunchButton(back, () => GUIManager.Instance?.OpenScreenExplicitly(ScreenName.Store));
        Ui.Picture("Stall", back.transform, StoreArt.Stall()).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Vector2(0f, 10f));
        var label = Ui.Panel("Caption", back.transform, Color.Hex("#3B2A1E").WithAlpha(0.7f), 22f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(150f, 44f), new Vector2(0f, -8f), new Vector2(0.5f, 0f));
        Ui.Label("Text", label, "STORE", 30, Color.white).rectTransform.Fill();

        var dot = Ui.Panel("Marker", back.transform, Ui.Berry, 0f);
        dot.sprite = UISprites.Circle;
        dot.rectTransform.Place(new Vector2(1f, 1f), new Vector2(54f, 54f), new Vector2(4f, 4f));
        Ui.Label("Text", dot.transform, "!", 40, Color.white).rectTransform.Fill();
        dot.gameObject.SetActive(false);
        // The component goes on the button, not on the dot: the dot starts inactive, and a
        // component on an inactive object would not run to switch it on.
        var marker = back.gameObject.AddComponent<StoreChangeIcon>();
        marker.storeChangeIcon = dot.gameObject;
    }
}
