using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield;

namespace Tallowick.UI;

/// <summary>The starter offer screen: the starter pack's view shows first; two buttons switch to the mega pack and back.</summary>
public sealed class Script_StarterPack : Behaviour
{
    public GameObject? starterPack;
    public GameObject? megaPack;

    protected override void OnEnable() => Button_ShowStarterPack();

    // Coins can arrive while the offer is open or waits under another pop-up; its amounts follow them.
    protected override void Update() => ShopManager.instance?.ShowPackCoins();

    public void Button_ShowMegaPack()
    {
        megaPack?.SetActive(true);
        starterPack?.SetActive(false);
    }

    public void Button_ShowStarterPack()
    {
        starterPack?.SetActive(true);
        megaPack?.SetActive(false);
    }
}
