using Plumfield.Board;

namespace Plumfield.Economy;

/// <summary>
/// Where the store, the double income and the land fills reach the shop, the achievements and the starter
/// offer. Each is connected by its owner when it is built; every call through here is safe while it is not.
/// </summary>
public static class EconomySeams
{
    public const string CoinsShortTitle = "NOT ENOUGH COINS";
    public const string CoinsShortMessage = "Your animals keep earning: come back when you have saved enough coins!";

    /// <summary>Opens the coin shop when coins are short; without it, a message says so.</summary>
    public static Action? OpenCoinShop { get; set; }

    /// <summary>Raised on every unit bought for coins (the buy achievement).</summary>
    public static Action? UnitBought { get; set; }

    /// <summary>Updates the starter offer on every return to the foreground.</summary>
    public static Action? UpdateStarterPack { get; set; }

    /// <summary>The coin shop, or the coins-short message while there is none.</summary>
    public static void CoinsShort()
    {
        if (OpenCoinShop is { } open)
        {
            open();
            return;
        }
        BoardSeams.Screens?.ShowMessage(CoinsShortTitle, CoinsShortMessage, "", null, null, false);
    }

    public static void Clear()
    {
        OpenCoinShop = null;
        UnitBought = null;
        UpdateStarterPack = null;
    }
}
