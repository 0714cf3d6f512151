using Plumfield.Engine.Core;

namespace Plumfield.Ads;

/// <summary>The advert kinds the simulated network serves.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
    MediumRectangle,
    Native,
}

/// <summary>Where a banner or medium rectangle sits in the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>One load asked of the network: its kind, ad unit and the unscaled time it was asked.</summary>
public readonly record struct AdRequest(AdKind kind, string adUnitId, float time);

/// <summary>An advert the network has filled: what it shows.</summary>
public sealed class SimulatedAd
{
    internal SimulatedAd(AdKind kind, string adUnitId, AdCreative creative)
    {
        this.kind = kind;
        this.adUnitId = adUnitId;
        this.creative = creative;
    }

    public AdKind kind { get; }

    public string adUnitId { get; }

    public AdCreative creative { get; }

    /// <summary>True once the advert was shown full screen; a full-screen advert shows once.</summary>
    public bool used { get; internal set; }
}

/// <summary>What a full-screen advert reports while it shows.</summary>
public sealed class FullScreenReports
{
    public Action? opened;
    public Action? rewarded;
    public Action? closed;
    public Action<string>? displayFailed;
}

/// <summary>
/// A stand-in advertising network shared by both ad clients. Loads are answered after the kind's load
/// delay: they fail with the kind's failure rate, otherwise are filled with its fill rate. Filled adverts
/// promote the game's own features and are drawn over the game by <see cref="AdScreens"/>. A plain class:
/// any client may load from it and show what it filled.
/// </summary>
public sealed class SimulatedAdNetwork
{
    public const string NoFillError = "No fill";
    public const string NetworkError = "Network error";

    private AdScreens? _screens;
    private readonly List<AdRequest> _requests = new();
    private readonly int[] _nextCreative = new int[Enum.GetValues<AdKind>().Length];

    public SimulatedAdNetwork(AdSettings settings)
    {
        this.settings = settings;
    }

    public AdSettings settings { get; }

    /// <summary>Every load asked so far, in order.</summary>
    public IReadOnlyList<AdRequest> requests => _requests;

    /// <summary>The screens the adverts are drawn on (created on first use, surviving scene changes).</summary>
    public AdScreens screens => existingScreens ?? (_screens = AdScreens.Create(this));

    /// <summary>The screens, or none before the first advert.</summary>
    public AdScreens? existingScreens => _screens is { IsDestroyed: false } live ? live : null;

    /// <summary>True while a full-screen advert is on screen.</summary>
    public bool showingFullScreen => existingScreens?.fullScreenShowing ?? false;

    /// <summary>True while a full-screen advert shows (or closed this frame); the game's own keys stand still then.</summary>
    public bool blocksGame => existingScreens?.blocksGame ?? false;

    /// <summary>Asks for an advert; exactly one of the two reports follows after the kind's load delay.</summary>
    public void Load(AdKind kind, string adUnitId, Action<SimulatedAd> loaded, Action<string> failed)
    {
        _requests.Add(new AdRequest(kind, adUnitId, Time.unscaledTime));
        var k = settings.For(kind);
        screens.After(k.loadDelay, () =>
        {
            if (k.failureRate > 0f && Random.value < k.failureRate)
            {
                failed(NetworkError);
            }
            else if (k.fillRate <= 0f || (k.fillRate < 1f && Random.value >= k.fillRate))
            {
                failed(NoFillError);
            }
            else
            {
                loaded(new SimulatedAd(kind, adUnitId, NextCreative(kind)));
            }
        });
    }

    /// <summary>Shows a filled interstitial or rewarded advert full screen; an advert shows once.</summary>
    public void ShowFullScreen(SimulatedAd ad, FullScreenReports reports)
    {
        if (ad.used)
        {
            reports.displayFailed?.Invoke("The advert was already shown");
            return;
        }
        if (showingFullScreen)
        {
            reports.displayFailed?.Invoke("Another advert is on screen");
            return;
        }
        ad.used = true;
        screens.ShowFullScreen(ad, reports);
    }

    /// <summary>Puts a banner or medium rectangle on screen (or moves its view to a new advert); returns its view.</summary>
    public AdStrip CreateStrip(AdKind kind, string adUnitId, AdPosition position) => screens.CreateStrip(kind, adUnitId, position);

    // The adverts of each kind take turns, each kind starting elsewhere, so successive adverts differ.
    private AdCreative NextCreative(AdKind kind)
    {
        var all = AdCreative.All;
        int turn = _nextCreative[(int)kind]++;
        return all[(turn + 2 * (int)kind) % all.Count];
    }
}
