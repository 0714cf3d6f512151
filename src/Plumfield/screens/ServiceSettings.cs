using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Services;

namespace Plumfield.Screens;

/// <summary>The player-service settings of data/settings.json: the store page and the hidden screen's taps.</summary>
public sealed class ServiceSettings
{
    public const string File = "settings.json";
    public const string StoreUrlVariable = "PLUMFIELD_STORE_URL";

    /// <summary>The store's app-details page, without the application's id.</summary>
    public string storePageUrl = "";

    /// <summary>Taps on the settings screen's version line that open the hidden test screen; 0 or less: never.</summary>
    public int secretScreenTaps;

    /// <summary>Corner taps (top left, top right, bottom left, bottom right) that add the test coins.</summary>
    public int[] secretCombination = Array.Empty<int>();

    /// <summary>The ad clients' ids and key and the simulated ad network's figures.</summary>
    public AdSettings ads = new();

    /// <summary>How the simulated checkout's store answers purchases.</summary>
    public CheckoutSettings checkout = new();

    /// <summary>The attribution services' keys.</summary>
    public AttributionSettings attribution = new();

    /// <summary>The in-house game-services library's server, identifiers and links.</summary>
    public TKSettings gameServices = new();

    /// <summary>Reads the settings from the data folder; defaults (no link, no combination) when unreadable.</summary>
    public static ServiceSettings Load()
    {
        ServiceSettings settings;
        try
        {
            settings = DataAssets.Load<ServiceSettings>(File);
        }
        catch (DataAssetException e)
        {
            Debug.LogError(e.Message);
            settings = new ServiceSettings();
        }
        settings.ads.WithEnvironment();
        settings.attribution.WithEnvironment();
        settings.checkout.WithEnvironment();
        return settings;
    }

    /// <summary>The store page, the environment variable first; empty when none is set.</summary>
    public string StorePageUrl =>
        Environment.GetEnvironmentVariable(StoreUrlVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : storePageUrl;

    /// <summary>The store page of this application: the configured page with the query key "id" set to its identifier.</summary>
    public string? StorePage()
    {
        string page = StorePageUrl.Trim();
        if (page.Length == 0)
        {
            return null;
        }
        string separator = page.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        return page + separator + "id=" + Uri.EscapeDataString(Application.identifier);
    }

    /// <summary>Opens the store page through the system's link opener; false, with one error line, when none is configured.</summary>
    public bool OpenStorePage()
    {
        if (StorePage() is not { } page)
        {
            Debug.LogError("No store page is configured (" + File + " \"storePageUrl\" or " + StoreUrlVariable + ")");
            return false;
        }
        Application.OpenURL(page);
        return true;
    }

    /// <summary>
    /// The four corner counts, or none when the setting does not name four counts of 0 or more with at
    /// least one tap (an all-zero combination would pay on merely opening the screen).
    /// </summary>
    public int[]? Combination =>
        secretCombination.Length == 4 && secretCombination.All(static n => n >= 0) && secretCombination.Sum() > 0
            ? secretCombination
            : null;
}
