using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield;

namespace Tallowick.UI;

/// <summary>The coin shop: two coin packs sized to the best unit the crates give, shown afresh each time it opens.</summary>
public sealed class Script_CoinsShop : Behaviour
{
    public Text? text_label_instantCoinsAmount;
    public Text? text_label_megaCoinsAmount;

    protected override void OnEnable()
    {
        double p = ShopManager.TopPrice;
        if (text_label_instantCoinsAmount is not null)
        {
            text_label_instantCoinsAmount.text = CurrencyShortHand.ToShortHandString(p * ShopManager.InstantCoinsFactor);
        }
        if (text_label_megaCoinsAmount is not null)
        {
            text_label_megaCoinsAmount.text = CurrencyShortHand.ToShortHandString(p * ShopManager.MegaCoinsFactor);
        }
    }

    public void Button_InstantCoins() => Checkout.instance?.Offer(CheckoutProducts.InstantCoins, CloseIfCurrent);

    public void Button_MegaCoins() => Checkout.instance?.Offer(CheckoutProducts.MegaCoins, CloseIfCurrent);

    // A bought pack closes the coin shop.
    private void CloseIfCurrent()
    {
        if (GUIManager.Instance is { } gui && gui.CURRENTPANEL == gameObject)
        {
            gui.Back();
        }
    }
}
