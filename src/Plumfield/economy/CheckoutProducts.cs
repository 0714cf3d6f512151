using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;

namespace Plumfield.Economy;

/// <summary>One pack as the checkout sells it (data/products.json).</summary>
public sealed class CheckoutProduct
{
    public string id = "";
    public string title = "";
    public double price;
    public string question = "";
    public string[] gives = Array.Empty<string>();
}

/// <summary>The packs on sale, their prices and the currency (data/products.json).</summary>
public sealed class CheckoutProducts
{
    public const string File = "products.json";

    public const string RemoveAds = "removeAds";
    public const string MoreCoins = "moreCoins";
    public const string BetterCrates = "betterCrates";
    public const string FasterCrates = "fasterCrates";
    public const string MoreMystery = "moreMystery";
    public const string LandFillPrefix = "landFill";
    public const string InstantCoins = "instantCoins";
    public const string MegaCoins = "megaCoins";
    public const string StarterPack = "starterPack";
    public const string MegaPack = "megaPack";
    public const string VipMember = "vipMember";

    public string currency = "USD";
    public string currencySymbol = "$";
    public List<CheckoutProduct> products = new();

    /// <summary>The land-fill pack of a shop row (0, 1, 2).</summary>
    public static string LandFill(int pack) => LandFillPrefix + (pack + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The row of a land-fill pack id, or -1.</summary>
    public static int LandFillPack(string id) =>
        id.StartsWith(LandFillPrefix, StringComparison.Ordinal)
        && int.TryParse(id.AsSpan(LandFillPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n - 1
            : -1;

    public CheckoutProduct? Find(string id) => products.FirstOrDefault(p => p.id == id);

    /// <summary>A price as the sheet shows it: "$2.99".</summary>
    public string PriceText(double price) => currencySymbol + price.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The packs of data/products.json; none (nothing can be bought) when the file cannot be read.</summary>
    public static CheckoutProducts Load()
    {
        try
        {
            var loaded = DataAssets.Load<CheckoutProducts>(File);
            loaded.products.RemoveAll(static p => string.IsNullOrWhiteSpace(p.id) || !double.IsFinite(p.price) || p.price < 0d);
            return loaded;
        }
        catch (DataAssetException e)
        {
            Debug.LogError(e.Message);
            return new CheckoutProducts();
        }
    }
}
