using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield;

namespace Tallowick.UI;

/// <summary>The starter offer screen: the starter pack's view shows first; two buttons switch to the mega pack and back.</summary>
public sealed class Script_StarterPack : Behaviour
{
    public GameObject? starterPack;
    public GameObject? megaPack;

    // Coins can arrive while the offer is open or waits under another pop-up; its amounts follow the balance.
    private IDisposable? _coins;

    protected override void OnEnable()
    {
        Button_ShowStarterPack();
        WatchCoins();
    }

    // An offer enabled while the scene is still being made finds the saved state at its start.
    protected override void Start() => WatchCoins();

    protected override void OnDisable()
    {
        _coins?.Dispose();
        _coins = null;
    }

    private void WatchCoins() => _coins ??= DataProvider.instance?.gameData.Coins.Bind(_ => ShopManager.instance?.ShowPackCoins());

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
