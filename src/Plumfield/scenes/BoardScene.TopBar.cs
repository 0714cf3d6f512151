/*
 * Builds the strip at the top of the main screen with two pills, one for the coin balance and one
 * for the income. BuildTopBar lays them out and makes both number labels through CoinLabel, then
 * attaches a PlayerCoinsDisplay to each, whose display value selects the number shown. The board's
 * game data must be loaded first, because the balance is read while building.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>The top bar: the coin balance on the left, the income per second on the right.</summary>
    private static void BuildTopBar(BoardSceneContext scene, RectTransform panel)
    {
        var top = Ui.Node("TopBar", panel);
        // The anchors span the parent's width, so a sizeDelta.x of 0 means full width, and the top
        // pivot makes the bar hang down from the edge.
        top.anchorMin = new Vector2(0f, 1f);
        top.anchorMax = new Vector2(1f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        top.sizeDelta = new Vector2(0f, TopBarHeight);
        top.anchoredPosition = Vector2.Zero;
        // The tutorial builder finds "CoinsPill" under this bar by name, so the bar must be built
        // before it and the name kept.
        scene.TopBar = top;
        var pill = Color.Hex("#3B2A1E").WithAlpha(0.55f);

        var coinsPill = Ui.Panel("CoinsPill", top, pill, 50f).rectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(500f, 104f), new Vector2(36f, -6f));
        Ui.Picture("Coin", coinsPill, BoardArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(118f, 118f), new Vector2(-14f, 0f));
        // Until the widget's first refresh the label shows the saved balance.
        var coins = CoinLabel("Coins", coinsPill, CurrencyShortHand.ToShortHandString(scene.Board.gameData.playerCoins), 64, TextAnchor.MiddleLeft);
        coins.rectTransform.Fill().Stretch(118f, 0f, 24f, 0f);
        coins.gameObject.AddComponent<PlayerCoinsDisplay>().display = PlayerCoinsDisplay.Display.totalCoins;

        var ratePill = Ui.Panel("IncomePill", top, pill, 50f).rectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(380f, 104f), new Vector2(-36f, -6f));
        var rate = CoinLabel("CoinsPerSec", ratePill, "0", 56, TextAnchor.MiddleRight);
        // The unit caption fills 14 to 144 units from the right edge; the inset of 150 keeps the
        // number 6 clear of it.
        rate.rectTransform.Fill().Stretch(20f, 0f, 150f, 0f);
        rate.gameObject.AddComponent<PlayerCoinsDisplay>().display = PlayerCoinsDisplay.Display.coinPerSec;
        var perSecond = Ui.Label("PerSecond", ratePill, "/ sec", 40, Color.Hex("#FFE27A"), TextAnchor.MiddleLeft);
        perSecond.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(130f, 90f), new Vector2(-14f, 0f), new Vector2(1f, 0.5f));
    }

    /// <summary>
    /// Long numbers shrink to fit instead of overflowing, down to half the given size: 64 may drop
    /// to 32 and 56 to 28. Integer division rounds an odd size down.
    /// </summary>
    private static Text CoinLabel(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var label = Ui.Label(name, parent, text, size, Color.white, alignment);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = size / 2;
        label.resizeTextMaxSize = size;
        return label;
    }
}
