using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Above the pop-ups (collected coins fly over the screen that paid them), below the tutorial.</summary>
    public const int CoinFlightCanvasOrder = 11;

    /// <summary>The flight of collected coins to the balance's coin in the top bar.</summary>
    private static void BuildCoinFlight(BoardSceneContext scene)
    {
        var canvas = Ui.Canvas("CoinFlightCanvas", CoinFlightCanvasOrder);
        var flight = scene.Managers.AddComponent<CoinFlight>();
        flight.layer = Ui.Node("Coins", canvas.transform).Fill();
        flight.target = scene.TopBar.Find("CoinsPill/Coin") as RectTransform;
        flight.balance = scene.TopBar.Find("CoinsPill/Coins")?.GetComponent<PlayerCoinsDisplay>();
        flight.arrivalFrom = scene.MainMenu.Find("OfferBar/StageButton") as RectTransform;
    }
}
