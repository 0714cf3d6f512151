/*
 * Builds the shop, the coin shop, the starter offer and the VIP screen, along with the buttons
 * that lead to them. BuildAwardsAndShop sets the order: managers first, then the screens, then the
 * strip buttons and the checkout. The screens share the helpers ShopCard, ShopRow and PackLine,
 * and the builders store the rows, texts and buttons that change during play on ShopManager,
 * StarterPackManager or a script on the screen's panel. Most purchase buttons go through Sell with
 * a product from CheckoutProducts, while video buttons call ShopManager.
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
    public const float ShopRowHeight = 200f;
    public const float ShopRowWidth = 920f;

    private static readonly Color Grape = Color.Hex("#9B6AD6");
    private static readonly Color Tangerine = Color.Hex("#F39A1E");

    /// <summary>Achievements, the shop, the coin shop, the starter offer and the VIP screen with their main-screen buttons.</summary>
    private static void BuildAwardsAndShop(BoardSceneContext scene)
    {
        // BuildAchievementsButton fetches AchievementsManager from the managers object, so that
        // component has to be there before the second call.
        BuildAchievements(scene);
        BuildAchievementsButton(scene);
        // The offer strip takes room from the board: the grid shrinks to fit when it must.
        scene.BoardArea.Find("Grid")?.gameObject.AddComponent<GridFit>();
        var shop = scene.Managers.AddComponent<ShopManager>();
        scene.Shop = shop;
        var starter = scene.Managers.AddComponent<StarterPackManager>();
        var canvas = scene.PopupCanvas.transform;
        // The VIP screen is built before the shop because the shop's first row opens this very
        // object.
        var vip = BuildVipMember(canvas);
        BuildShop(canvas, shop, vip);
        BuildCoinsShop(canvas);
        BuildStarterOffer(canvas, shop, starter);
        BuildOfferButtons(scene, shop, starter);
        BuildCheckout(scene, shop);
        // The double-income and land-fill buttons follow the shop's refresh from now on.
        if (scene.BottomBar?.Find("Boosters")?.GetComponent<BoosterButtons>() is { } boosters)
        {
            // The references are copied before the component is destroyed. Only the BoosterButtons
            // component goes; the two button objects stay, now held by the shop.
            shop.doubleCoinButton = boosters.doubleCoinButton;
            shop.landFillButton = boosters.landFillButton;
            EngineObject.Destroy(boosters);
        }
    }

    // Closing a shop screen is one of the interface's advert moments.
    private static void CloseShopScreen()
    {
        // The screen is left first and the advert asked for afterwards, so the advert does not
        // hold up the closing.
        GUIManager.Instance?.Back();
        ShopManager.instance?.ShowInterstitialAd();
    }

    /// <summary>
    /// Makes the overlay panel and the card on it, with icon, title and close button. It returns
    /// the card; callers that need the panel, for instance to add a script to it, take card.parent.
    /// The close button goes through CloseShopScreen, so a screen built here also gets the advert
    /// moment.
    /// </summary>
    private static RectTransform ShopCard(Transform canvas, string name, ScreenName screenName, string title, Texture2D icon, Vector2 size)
    {
        var panel = Overlay(canvas, name, screenName);
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), size, new Vector2(0f, -10f));
        Ui.Picture("Icon", card, icon).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(110f, 110f), new Vector2(-250f, -30f), new Vector2(0.5f, 1f));
        Ui.Label("Title", card, title, 76, Color.Hex("#E8833A")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(520f, 130f), new Vector2(40f, -20f), new Vector2(0.5f, 1f));
        Ui.CloseButton("CloseButton", card, CloseShopScreen).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));
        return card;
    }

    /// <summary>A shop row: picture, title and description on the left; buttons are added on the right.</summary>
    private static RectTransform ShopRow(Transform list, string name, Texture2D picture, string title, string description, out Text descriptionText, out Image pictureImage)
    {
        var row = Ui.Panel(name, list, Color.white, 40f).rectTransform;
        row.sizeDelta = new Vector2(ShopRowWidth, ShopRowHeight);
        // The height is given to the layout as both the minimum and the preferred value, so a full
        // list scrolls instead of squeezing its rows.
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = ShopRowHeight;
        element.minHeight = ShopRowHeight;
        row.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -5f);
        // The image is handed out so that a caller can swap its sprite later, as the better crates
        // row does with shop.crateImage.
        pictureImage = Ui.Node("Picture", row).Place(new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(24f, 0f), new Vector2(0f, 0.5f))
            .gameObject.AddComponent<Image>();
        pictureImage.sprite = BoardArt.Sprite(picture);
        pictureImage.preserveAspect = true;
        pictureImage.raycastTarget = false;
        var head = Ui.Label("Title", row, title, 44, Ui.Ink, TextAnchor.MiddleLeft);
        head.BestFit(28, 44);
        // Title and description start at 192, which is the picture's 24 + 150 plus a gap of 18.
        // They end at 572, clear of a standard button whose left edge is at 920 - 22 - 300 = 598.
        head.rectTransform.Place(new Vector2(0f, 1f), new Vector2(380f, 60f), new Vector2(192f, -26f), new Vector2(0f, 1f));
        descriptionText = Ui.Label("Description", row, description, 32, Ui.Ink.WithAlpha(0.72f), TextAnchor.UpperLeft);
        descriptionText.horizontalOverflow = HorizontalWrapMode.Wrap;
        descriptionText.BestFit(22, 32);
        descriptionText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(380f, 96f), new Vector2(192f, -88f), new Vector2(0f, 1f));
        return row;
    }

    // The row's main button at the right: it says what it gives.
    private static Button TakeButton(RectTransform row, string label, Color color, Action onClick, float width = 300f)
    {
        var button = Ui.Button("TakeButton", row, label, color, onClick, 38);
        button.gameObject.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(width, 120f), new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            // Long labels such as "GET 2X MYSTERY CRATES" may wrap and shrink down to 24 to stay
            // inside the button.
            text.BestFit(24, 38);
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
        }
        return button;
    }

    // A video box: a play button with the videos watched against the goal, under the row's title.
    private static Text VideoBox(RectTransform row, Action onClick)
    {
        // The button's own label becomes the counter: it starts empty, moves to the lower part
        // under the play mark and is returned for the caller to keep. The box spans 434 to 584 in
        // a 920 row, just left of the standard take button at 598.
        var button = Ui.Button("VideoBox", row, "", Ui.Sky, onClick, 34);
        var rt = button.gameObject.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(150f, 120f), new Vector2(-336f, 0f), new Vector2(1f, 0.5f));
        Ui.Picture("Play", rt, CrateArt.VideoMark()).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(66f, 44f), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        var counter = button.GetComponentInChildren<Text>()!;
        counter.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(140f, 54f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        counter.BestFit(22, 36);
        // The description makes room for the box.
        if (row.Find("Description") is RectTransform description)
        {
            // Cut from 380 to 230, the text ends at 192 + 230 = 422, short of the box at 434. The
            // children are found by the names ShopRow gives them, so renaming one there would
            // leave its text running under the box.
            description.sizeDelta = new Vector2(230f, description.sizeDelta.Y);
        }
        if (row.Find("Title") is RectTransform title)
        {
            title.sizeDelta = new Vector2(230f, title.sizeDelta.Y);
        }
        return counter;
    }

    // A banner in place of a pack row once that pack is owned.
    private static GameObject OwnedBanner(Transform list, string name, Texture2D picture, string title)
    {
        var row = ShopRow(list, name, picture, title, "Owned: yours for good!", out var text, out _);
        text.color = Color.Hex("#3FA34D");
        var tick = Ui.Sliced("Owned", row, BoardArt.Sliced(ShopArt.RewardFace(ShopArt.Face.Complete), 40f));
        tick.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(130f, 120f), new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        // Hidden from the start, so the list shows the pack row until the banner is switched on.
        // Callers create the banner right after its pack row, which gives it the same place in the
        // list.
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    /// <summary>
    /// Rows appear in the order they are created here. Those whose state can change are stored on
    /// the shop, so it can show, hide or refill them.
    /// </summary>
    private static void BuildShop(Transform canvas, ShopManager shop, GameObject vip)
    {
        var card = ShopCard(canvas, "Shop", ScreenName.Shop, "SHOP", ShopArt.ShopBag(), new Vector2(1000f, 1680f));
        var list = ScrollList(card, new Vector2(ShopRowWidth + 20f, 1500f), new Vector2(0f, -160f));

        var vipRow = ShopRow(list, "VipRow", ShopArt.Crown(), "VIP MEMBER", "More mystery crates and better crates for 4 days", out _, out _);
        TakeButton(vipRow, "SEE VIP", Grape, () => GUIManager.Instance?.OpenScreen(vip));

        // The range includes the top level, hence the + 1, and a sprite's index equals its crate
        // level: index 0 is level 0 and the last index is TopCrateLevel.
        shop.crateSprites = Enumerable.Range(0, ShopManager.TopCrateLevel + 1).Select(l => BoardArt.Sprite(BoardArt.Crate(l))).ToArray();
        var better = ShopRow(list, "BetterCrates", BoardArt.Crate(1), "BETTER CRATES", "", out shop.betterCrate_Disc, out shop.crateImage);
        shop.betterCrate_Disc.fontSize = 36;
        // The number passed to WatchBoxAdsVideo says which box was pressed: 0 for better crates, 1
        // for faster crates, 2 for more mystery. Each must stay paired with the counter text
        // stored beside it.
        shop.betterGratesVideoText = VideoBox(better, () => ShopManager.instance?.WatchBoxAdsVideo(0));
        TakeButton(better, "GET CRATES +1 LEVEL", Ui.Leaf, () => Sell(CheckoutProducts.BetterCrates));
        shop.betterCrates = better.gameObject;

        var faster = ShopRow(list, "FasterCrates", ShopArt.Lightning(), "FASTER CRATES", "Crates come twice as often", out _, out _);
        shop.fasterCreatesText = VideoBox(faster, () => ShopManager.instance?.WatchBoxAdsVideo(1));
        TakeButton(faster, "GET 2X CRATE SPEED", Ui.Leaf, () => Sell(CheckoutProducts.FasterCrates));
        shop.fasterCrates = faster.gameObject;
        // The banner uses the same picture and title as the row above it, so the entry keeps its
        // look once the pack is owned.
        shop.fasterCrate_Banner = OwnedBanner(list, "FasterCratesBanner", ShopArt.Lightning(), "FASTER CRATES");

        var mysteryPicture = BoardArt.Present("mystery", Grape, Color.Hex("#FFE27A"), BoardArt.PresentMark.Question);
        var mystery = ShopRow(list, "MoreMystery", mysteryPicture, "MORE MYSTERY", "Mystery crates come twice as often", out _, out _);
        shop.moreMysteryText = VideoBox(mystery, () => ShopManager.instance?.WatchBoxAdsVideo(2));
        TakeButton(mystery, "GET 2X MYSTERY CRATES", Ui.Leaf, () => Sell(CheckoutProducts.MoreMystery));
        shop.moreMystry = mystery.gameObject;
        shop.moreMystry_Banner = OwnedBanner(list, "MoreMysteryBanner", mysteryPicture, "MORE MYSTERY");

        var coins = ShopRow(list, "MoreCoins", ShopArt.CoinPile(), "MORE COINS", "Your animals earn double, for good. No more ads.", out _, out _);
        TakeButton(coins, "GET 2X INCOME", Ui.Leaf, () => Sell(CheckoutProducts.MoreCoins));
        shop.moreCoins = coins.gameObject;

        var noAds = ShopRow(list, "RemoveAds", ShopArt.NoAds(), "REMOVE ADS", "No more ad breaks between screens", out _, out _);
        // This goes to ShopManager instead of Sell, the same call as the remove-ads button in the
        // offer strip, so both behave alike.
        TakeButton(noAds, "REMOVE ADS", Ui.Berry, () => ShopManager.instance?.Button_RemoveAds());
        shop.removeAds = noAds.gameObject;

        var coinPacks = ShopRow(list, "CoinPacks", BoardArt.Coin(), "COIN PACKS", "", out shop.coin_Disc, out _);
        shop.coin_Disc.rectTransform.Place(new Vector2(0f, 1f), new Vector2(170f, 50f), new Vector2(330f, -88f), new Vector2(0f, 1f));
        // ShopRow aligns descriptions to the top; the captions beside this one are centred in
        // their height, so it has to match them.
        shop.coin_Disc.alignment = TextAnchor.MiddleLeft;
        shop.megaCoin_Disc = Ui.Label("MegaDescription", coinPacks, "", 32, Ui.Ink.WithAlpha(0.72f), TextAnchor.MiddleLeft);
        shop.megaCoin_Disc.rectTransform.Place(new Vector2(0f, 1f), new Vector2(170f, 50f), new Vector2(330f, -140f), new Vector2(0f, 1f));
        Ui.Label("Instant", coinPacks, "Instant:", 32, Ui.Ink.WithAlpha(0.72f), TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(140f, 50f), new Vector2(192f, -88f), new Vector2(0f, 1f));
        Ui.Label("Mega", coinPacks, "Mega:", 32, Ui.Ink.WithAlpha(0.72f), TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(140f, 50f), new Vector2(192f, -140f), new Vector2(0f, 1f));
        TakeButton(coinPacks, "OPEN COIN SHOP", Tangerine, () => GUIManager.Instance?.OpenScreenExplicitly(ScreenName.CoinsShop));

        var watch = ShopRow(list, "AutoFillWatch", ShopArt.LandFill(), "LAND FILL", "A video gives 5 land fills", out _, out _);
        TakeButton(watch, "WATCH: +5 FILLS", Ui.Sky, () => ShopManager.instance?.Button_LandFillVideo());
        shop.autoFillWatch = watch.gameObject;
        var packs = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, each
            // button would see i after the loop, which is 3, and ask for a pack outside 0 to 2.
            int pack = i;
            // The amount comes from the shop's own table, which needs at least three entries. The
            // invariant culture keeps the digits the same in every locale.
            string fills = shop.landFillPacks[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = ShopRow(list, "AutoFill" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ShopArt.LandFill(), "LAND FILL PACK",
                fills + " land fills: a crate on every free field, " + fills + " times", out _, out _);
            TakeButton(row, "GET " + fills + " FILLS", Ui.Leaf, () => Sell(CheckoutProducts.LandFill(pack)));
            packs[i] = row.gameObject;
        }
        // The rows are matched by position, not by amount, so the order of landFillPacks decides
        // which row each of these fields gets.
        shop.autoFill100 = packs[0];
        shop.autoFill300 = packs[1];
        shop.autoFill1000 = packs[2];
    }

    private static void BuildCoinsShop(Transform canvas)
    {
        var card = ShopCard(canvas, "CoinsShop", ScreenName.CoinsShop, "COINS", BoardArt.Coin(), new Vector2(900f, 1000f));
        // The script goes on the panel, the card's parent, and must exist before the tiles because
        // their buttons call its methods directly.
        var coins = card.parent!.gameObject.AddComponent<Script_CoinsShop>();
        Ui.Label("Message", card, "Need more coins? Take a pack!", 44, Ui.Ink).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -160f), new Vector2(0.5f, 1f));
        coins.text_label_instantCoinsAmount = CoinPack(card, "InstantCoins", "INSTANT COINS", ShopArt.CoinPile(), 0f, Ui.Leaf, coins.Button_InstantCoins);
        // The offset of -330 puts this tile 590 below the card's top: 300 for the first tile's
        // height and 30 of gap. It ends at 890 of the card's 1000.
        coins.text_label_megaCoinsAmount = CoinPack(card, "MegaCoins", "MEGA COINS", ShopArt.CoinPile(), -330f, Tangerine, coins.Button_MegaCoins);
    }

    // A coin pack tile: picture, name and a button whose label is the amount it gives.
    private static Text CoinPack(RectTransform card, string name, string title, Texture2D picture, float y, Color color, Action onClick)
    {
        var row = Ui.Panel(name, card, Color.white, 40f).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(780f, 300f), new Vector2(0f, -260f + y), new Vector2(0.5f, 1f));
        row.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -5f);
        Ui.Picture("Picture", row, picture).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200f, 200f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
        Ui.Label("Title", row, title, 50, Ui.Ink, TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(500f, 80f), new Vector2(260f, -30f), new Vector2(0f, 1f));
        var button = Ui.Button("TakeButton", row, "", color, onClick, 50);
        button.gameObject.rectTransform.Place(new Vector2(0f, 0f), new Vector2(460f, 130f), new Vector2(260f, 40f), new Vector2(0f, 0f));
        var label = button.GetComponentInChildren<Text>()!;
        // The left inset of 90, against 16 on the right, pushes the amount over to make room for
        // the coin at the button's left end.
        label.rectTransform.Fill().Stretch(90f, 8f, 16f, 8f);
        label.BestFit(28, 50);
        Ui.Picture("Coin", button.transform, BoardArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(16f, 0f), new Vector2(0f, 0.5f));
        return label;
    }

    /// <summary>
    /// Two pack views lie on the same card, each with a button that leads to the other. The starter
    /// view is shown first, and the countdown above them belongs to both.
    /// </summary>
    private static void BuildStarterOffer(Transform canvas, ShopManager shop, StarterPackManager starter)
    {
        var card = ShopCard(canvas, "StarterPack", ScreenName.StarterPack, "SPECIAL OFFER", BoardArt.Present("starter", Ui.Berry, BoardArt.Gold, BoardArt.PresentMark.Star), new Vector2(900f, 1420f));
        var offer = card.parent!.gameObject.AddComponent<Script_StarterPack>();
        // The rays are made after the card's icon, title and close button, so they are moved to
        // the front of the child order to be drawn behind them.
        Rays(card, 900f).transform.SetAsFirstSibling();

        var timer = Ui.Panel("Timer", card, Color.Hex("#3B2A1E").WithAlpha(0.7f), 36f).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(420f, 80f), new Vector2(0f, -160f), new Vector2(0.5f, 1f));
        Ui.Picture("Clock", timer, CrateArt.Clock()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(16f, 0f), new Vector2(0f, 0.5f));
        starter.timeText = Ui.Label("Time", timer, "", 46, Color.white);
        starter.timeText.rectTransform.Fill().Stretch(80f, 0f, 16f, 0f);
        // Digits of equal width keep the countdown from shifting sideways as it ticks.
        starter.timeText.tabularFigures = true;

        var starterView = PackView(card, "StarterPackView", "STARTER PACK", BoardArt.Present("starter", Ui.Berry, BoardArt.Gold, BoardArt.PresentMark.Star), out var starterLines);
        // Lines whose text depends on the game start empty and are kept on the shop; lines with
        // fixed text need no reference.
        shop.bonusCoin_SP = PackLine(starterLines, 0, BoardArt.Coin(), "", "COINS x3");
        shop.boxLevel_SP = PackLine(starterLines, 1, BoardArt.Crate(2), "", "CRATES");
        PackLine(starterLines, 2, ShopArt.NoAds(), "No more ads");
        TakeOffer(starterView, "GET STARTER PACK", Ui.Leaf, () => Sell(CheckoutProducts.StarterPack));
        SwitchButton(starterView, "SEE MEGA PACK  >", offer.Button_ShowMegaPack);
        offer.starterPack = starterView.gameObject;

        var megaView = PackView(card, "MegaPackView", "MEGA PACK", BoardArt.Present("mega", Grape, BoardArt.Gold, BoardArt.PresentMark.Star), out var megaLines);
        shop.bonusCoin_MP = PackLine(megaLines, 0, BoardArt.Coin(), "", "COINS x6");
        // Crate pictures count from 0 while the wording counts from 1, so Crate(4) goes with
        // "Level 5".
        PackLine(megaLines, 1, BoardArt.Crate(4), "Level 5", "CRATES");
        PackLine(megaLines, 2, ShopArt.Lightning(), "2x crates and mystery crates");
        PackLine(megaLines, 3, ShopArt.NoAds(), "No more ads");
        TakeOffer(megaView, "GET MEGA PACK", Tangerine, () => Sell(CheckoutProducts.MegaPack));
        SwitchButton(megaView, "<  STARTER PACK", offer.Button_ShowStarterPack);
        offer.megaPack = megaView.gameObject;
        // The views overlap, so the second must start hidden or both would be drawn at once.
        megaView.gameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the card with one pack's title and picture, and hands out the area for its lines. That
    /// area is 440 high and holds four lines: the last starts at 3 * 108 = 324 and ends at 420.
    /// </summary>
    private static RectTransform PackView(RectTransform card, string name, string title, Texture2D picture, out RectTransform lines)
    {
        var view = Ui.Node(name, card).Fill();
        Ui.Label("PackTitle", view, title, 64, Ui.Ink).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(760f, 90f), new Vector2(0f, -260f), new Vector2(0.5f, 1f));
        Ui.Picture("Picture", view, picture).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(260f, 260f), new Vector2(0f, -350f), new Vector2(0.5f, 1f));
        lines = Ui.Node("Lines", view).Place(new Vector2(0.5f, 1f), new Vector2(720f, 440f), new Vector2(0f, -620f), new Vector2(0.5f, 1f));
        return view;
    }

    // One line of what a pack gives: an icon and a text; the text is returned for the values filled later.
    private static Text PackLine(RectTransform lines, int index, Texture2D icon, string text, string caption = "")
    {
        // Lines are 96 high and placed every 108, which leaves 12 between them; index 2, for
        // example, starts at 216.
        var line = Ui.Panel("Line" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), lines, Color.white, 30f).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(720f, 96f), new Vector2(0f, -index * 108f), new Vector2(0.5f, 1f));
        Ui.Picture("Icon", line, icon).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(20f, 0f), new Vector2(0f, 0.5f));
        var label = Ui.Label("Text", line, text, 42, Ui.Ink, TextAnchor.MiddleLeft);
        label.BestFit(26, 42);
        label.rectTransform.Fill().Stretch(120f, 0f, 20f, 0f);
        // An empty caption adds no object, so lines with a single text stay plain.
        if (caption.Length > 0)
        {
            Ui.Label("Caption", line, caption, 34, Ui.Ink.WithAlpha(0.55f), TextAnchor.MiddleRight).rectTransform
                .Place(new Vector2(1f, 0.5f), new Vector2(260f, 80f), new Vector2(-24f, 0f), new Vector2(1f, 0.5f));
        }
        return label;
    }

    /// <summary>
    /// The button's lower edge is at 130, just above the view switch, which reaches from 30 to 116.
    /// </summary>
    private static void TakeOffer(RectTransform view, string label, Color color, Action onClick) =>
        Ui.Button("TakeButton", view, label, color, onClick, 52).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(560f, 140f), new Vector2(0f, 130f), new Vector2(0.5f, 0f));

    private static void SwitchButton(RectTransform view, string label, Action onClick) =>
        Ui.Button("SwitchButton", view, label, Ui.Sky, onClick, 36).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(400f, 86f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));

    /// <summary>
    /// Returns the panel, not the card, because BuildShop passes it to OpenScreen for the "SEE VIP"
    /// button.
    /// </summary>
    private static GameObject BuildVipMember(Transform canvas)
    {
        var card = ShopCard(canvas, "VipMember", ScreenName.VipMember, "VIP MEMBER", ShopArt.Crown(), new Vector2(860f, 1160f));
        var vip = card.parent!.gameObject.AddComponent<Script_VipMember>();
        Rays(card, 800f).transform.SetAsFirstSibling();
        Ui.Picture("Crown", card, ShopArt.Crown()).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(240f, 240f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        var lines = Ui.Node("Lines", card).Place(new Vector2(0.5f, 1f), new Vector2(720f, 330f), new Vector2(0f, -410f), new Vector2(0.5f, 1f));
        PackLine(lines, 0, BoardArt.Present("mystery", Grape, Color.Hex("#FFE27A"), BoardArt.PresentMark.Question), "2x mystery crates");
        PackLine(lines, 1, BoardArt.Crate(1), "Crates of level 2 or better");
        PackLine(lines, 2, CrateArt.Clock(), "For 4 days");
        // The status starts with the script's own constant for players who are not members, so the
        // wording is kept in one place.
        vip.statusText = Ui.Label("Status", card, Script_VipMember.NotMemberText, 40, Color.Hex("#7A4A22"));
        vip.statusText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(760f, 70f), new Vector2(0f, 230f), new Vector2(0.5f, 0f));
        vip.statusText.tabularFigures = true;
        Ui.Button("JoinButton", card, "GET VIP FOR 4 DAYS", Grape, vip.Button_Join, 46).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(580f, 140f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        return card.parent.gameObject;
    }

    /// <summary>The shop, starter offer and remove-ads buttons of the offer strip.</summary>
    private static void BuildOfferButtons(BoardSceneContext scene, ShopManager shop, StarterPackManager starter)
    {
        // The achievements button normally made the strip already, and then OfferBar returns that
        // same one. Slot 0 is taken by that button, so the shop uses slot 1, at 36 + 146 = 182
        // from the left; slots -1 and -2 count in from the right.
        var bar = OfferBar(scene);
        var shopButton = OfferButton(bar, "ShopButton", 1, Color.Hex("#E85D9A"), ShopArt.ShopBag(), () => ShopManager.instance?.Button_OpenShop());
        OfferButtonCaption(shopButton, "SHOP");
        shop.shopButton = shopButton.gameObject;

        var offer = OfferButton(bar, "StarterPackButton", -1, Ui.Berry, BoardArt.Present("starter", Ui.Berry, BoardArt.Gold, BoardArt.PresentMark.Star),
            () => GUIManager.Instance?.OpenScreenExplicitly(ScreenName.StarterPack));
        // The caption doubles as a second countdown beside the one on the offer screen, so it
        // starts empty.
        starter.timeText2 = OfferButtonCaption(offer, "");
        starter.timeText2.tabularFigures = true;
        // Both managers hold the same button object, so a change to when it is shown has to take
        // both into account.
        shop.starterPackButton = offer.gameObject;
        starter.starterPackButton = offer.gameObject;

        var noAds = OfferButton(bar, "RemoveAdsButton", -2, Color.Hex("#7C8A99"), ShopArt.NoAds(), () => ShopManager.instance?.Button_RemoveAds());
        OfferButtonCaption(noAds, "NO ADS");
        shop.removeAdsButton = noAds.gameObject;

        // The three buttons start hidden, so none shows before something switches it on.
        foreach (var button in new[] { shopButton, offer, noAds })
        {
            button.gameObject.SetActive(false);
        }
    }
}
