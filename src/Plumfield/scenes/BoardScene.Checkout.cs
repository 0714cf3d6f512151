using System.Numerics;
using Plumfield.Art;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    public const int CheckoutLines = 4;

    private static readonly Color CheckoutGrey = Color.Hex("#98A3AF");

    /// <summary>The checkout in front of every pack, and its sheet on the pop-up canvas.</summary>
    private static Checkout BuildCheckout(BoardSceneContext scene, ShopManager shop)
    {
        var checkout = scene.Managers.AddComponent<Checkout>();
        checkout.settings = scene.Services.Settings.checkout;
        checkout.products = CheckoutProducts.Load();
        checkout.view = BuildCheckoutSheet(scene.PopupCanvas.transform, shop);
        return checkout;
    }

    private static CheckoutSheet BuildCheckoutSheet(Transform canvas, ShopManager shop)
    {
        var panel = Overlay(canvas, "Checkout", ScreenName.Checkout);
        var sheet = panel.gameObject.AddComponent<CheckoutSheet>();
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 1240f), new Vector2(0f, -10f));
        sheet.card = card;
        card.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -8f);

        var ribbon = Ui.Picture("Ribbon", card, CrateArt.TitleRibbon()).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(700f, 190f), new Vector2(0f, 70f), new Vector2(0.5f, 1f));
        sheet.titleText = Ui.Label("Title", ribbon, "", 60, Color.white);
        sheet.titleText.BestFit(36, 60);
        sheet.titleText.rectTransform.Fill().Stretch(110f, 40f, 110f, 20f);
        sheet.titleText.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#7E2233").WithAlpha(0.6f);
        sheet.closeButton = Ui.CloseButton("CloseButton", card, sheet.Button_Cancel).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f)).gameObject;

        var glow = Ui.Picture("Glow", card, CrateArt.Glow()).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(330f, 330f), new Vector2(0f, -110f), new Vector2(0.5f, 1f));
        sheet.picture = Ui.Picture("Picture", glow, ShopArt.ShopBag());
        sheet.picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), Vector2.Zero);

        sheet.questionText = Ui.Label("Question", card, "", 48, Ui.Ink);
        sheet.questionText.BestFit(32, 48);
        sheet.questionText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, CheckoutSheet.QuestionHeight), new Vector2(0f, -CheckoutSheet.LinesTop + 10f), new Vector2(0.5f, 1f));

        var list = Ui.Node("Lines", card).Place(new Vector2(0.5f, 1f), new Vector2(740f, 420f), new Vector2(0f, -CheckoutSheet.LinesTop), new Vector2(0.5f, 1f));
        sheet.linesBox = list;
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = CheckoutSheet.LineGap;
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        for (int i = 0; i < CheckoutLines; i++)
        {
            var row = Ui.Panel("Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), list, Color.white, 30f).rectTransform;
            var element = row.gameObject.AddComponent<LayoutElement>();
            element.preferredHeight = CheckoutSheet.LineHeight;
            element.minHeight = CheckoutSheet.LineHeight;
            Ui.Picture("Tick", row, ShopArt.RewardFace(ShopArt.Face.Complete)).rectTransform
                .Place(new Vector2(0f, 0.5f), new Vector2(64f, 60f), new Vector2(18f, 0f), new Vector2(0f, 0.5f));
            var text = Ui.Label("Text", row, "", 38, Ui.Ink, TextAnchor.MiddleLeft);
            text.BestFit(24, 38);
            text.rectTransform.Fill().Stretch(100f, 6f, 20f, 6f);
            sheet.lines.Add(text);
        }

        var price = Ui.Panel("Price", card, Color.Hex("#3B2A1E").WithAlpha(0.08f), 40f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(740f, 120f), new Vector2(0f, 260f), new Vector2(0.5f, 0f));
        Ui.Label("Caption", price, "PRICE", 40, Ui.Ink.WithAlpha(0.6f), TextAnchor.MiddleLeft).rectTransform
            .Fill().Stretch(40f, 0f, 300f, 0f);
        sheet.priceText = Ui.Label("Amount", price, "", 68, Color.Hex("#E8833A"), TextAnchor.MiddleRight);
        sheet.priceText.rectTransform.Fill().Stretch(300f, 0f, 40f, 0f);
        Ui.Label("Sandbox", card, "Test store: no real money is charged", 30, Ui.Ink.WithAlpha(0.5f)).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(740f, 50f), new Vector2(0f, 205f), new Vector2(0.5f, 0f));

        sheet.cancelButton = Ui.Button("CancelButton", card, "CANCEL", CheckoutGrey, sheet.Button_Cancel, 50).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(340f, 130f), new Vector2(-185f, 60f), new Vector2(0.5f, 0f)).gameObject;
        sheet.buyButton = Ui.Button("BuyButton", card, "BUY", Ui.Leaf, sheet.Button_Buy, 56).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(340f, 130f), new Vector2(185f, 60f), new Vector2(0.5f, 0f)).gameObject;
        sheet.waitingText = Ui.Label("Waiting", card, CheckoutSheet.WaitingText, 46, Ui.Ink.WithAlpha(0.75f));
        sheet.waitingText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(740f, 130f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        sheet.waitingText.gameObject.SetActive(false);

        sheet.fallbackPicture = ShopArt.ShopBag();
        var mystery = BoardArt.Present("mystery", Grape, Color.Hex("#FFE27A"), BoardArt.PresentMark.Question);
        sheet.pictures = new Dictionary<string, Texture2D>
        {
            [CheckoutProducts.RemoveAds] = ShopArt.NoAds(),
            [CheckoutProducts.MoreCoins] = ShopArt.CoinPile(),
            [CheckoutProducts.BetterCrates] = BoardArt.Crate(1),
            [CheckoutProducts.FasterCrates] = ShopArt.Lightning(),
            [CheckoutProducts.MoreMystery] = mystery,
            [CheckoutProducts.InstantCoins] = ShopArt.CoinPile(),
            [CheckoutProducts.MegaCoins] = ShopArt.CoinPile(),
            [CheckoutProducts.StarterPack] = BoardArt.Present("starter", Ui.Berry, BoardArt.Gold, BoardArt.PresentMark.Star),
            [CheckoutProducts.MegaPack] = BoardArt.Present("mega", Grape, BoardArt.Gold, BoardArt.PresentMark.Star),
            [CheckoutProducts.VipMember] = ShopArt.Crown(),
        };
        for (int i = 0; i < shop.landFillPacks.Length; i++)
        {
            sheet.pictures[CheckoutProducts.LandFill(i)] = ShopArt.LandFill();
        }
        return sheet;
    }

    /// <summary>Offers a pack through the checkout.</summary>
    private static void Sell(string product, Action? afterGrant = null) => Checkout.instance?.Offer(product, afterGrant);
}
