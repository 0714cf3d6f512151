using Plumfield.Ads;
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

    private static ServiceSettings? _current;

    /// <summary>The settings read once from the data folder; defaults (no link, no combination) when unreadable.</summary>
    public static ServiceSettings Current
    {
        get
        {
            if (_current is null)
            {
                try
                {
                    _current = DataAssets.Load<ServiceSettings>(File);
                    _current.ads.WithEnvironment();
                    _current.attribution.WithEnvironment();
                    _current.checkout.WithEnvironment();
                }
                catch (DataAssetException e)
                {
                    Debug.LogError(e.Message);
                    _current = new ServiceSettings();
                    _current.ads.WithEnvironment();
                    _current.attribution.WithEnvironment();
                    _current.checkout.WithEnvironment();
                }
            }
            return _current;
        }
        set => _current = value;
    }

    /// <summary>The store page, the environment variable first; empty when none is set.</summary>
    public string StorePageUrl =>
        Environment.GetEnvironmentVariable(StoreUrlVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : storePageUrl;

    /// <summary>
    /// The four corner counts, or none when the setting does not name four counts of 0 or more with at
    /// least one tap (an all-zero combination would pay on merely opening the screen).
    /// </summary>
    public int[]? Combination =>
        secretCombination.Length == 4 && secretCombination.All(static n => n >= 0) && secretCombination.Sum() > 0
            ? secretCombination
            : null;
}
