using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Ads;

// The mobile-ads client: the SDK's shapes (initialise, interstitial, rewarded ad, banner view, native
// loader), served by the simulated network.

/// <summary>The mobile-ads client's start-up.</summary>
public static class MobileAds
{
    /// <summary>Starts the client; reports its status on a later frame.</summary>
    public static void Initialize(SimulatedAdNetwork network, Action<string> onComplete) =>
        network.screens.After(0f, () => onComplete("Ready (simulated network)"));
}

/// <summary>A mobile-ads interstitial for one ad unit. Loads once; destroyed after it closes.</summary>
public sealed class InterstitialAd
{
    private readonly SimulatedAdNetwork _network;
    private SimulatedAd? _ad;
    private bool _destroyed;

    public InterstitialAd(SimulatedAdNetwork network, string adUnitId)
    {
        _network = network;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd() => _network.Load(AdKind.Interstitial, adUnitId, ad =>
    {
        if (!_destroyed)
        {
            _ad = ad;
            OnAdLoaded?.Invoke();
        }
    }, error =>
    {
        if (!_destroyed)
        {
            OnAdFailedToLoad?.Invoke(error);
        }
    });

    public bool IsLoaded() => !_destroyed && _ad is { used: false };

    public void Show()
    {
        if (!IsLoaded())
        {
            return;
        }
        _network.ShowFullScreen(_ad!, new FullScreenReports { opened = () => OnAdOpening?.Invoke(), closed = () => OnAdClosed?.Invoke() });
    }

    public void Destroy()
    {
        _destroyed = true;
        _ad = null;
    }
}

/// <summary>A mobile-ads rewarded ad for one ad unit; the same object is loaded again after each show.</summary>
public sealed class RewardedAd
{
    private readonly SimulatedAdNetwork _network;
    private SimulatedAd? _ad;

    public RewardedAd(SimulatedAdNetwork network, string adUnitId)
    {
        _network = network;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd() => _network.Load(AdKind.Rewarded, adUnitId, ad =>
    {
        _ad = ad;
        OnAdLoaded?.Invoke();
    }, error => OnAdFailedToLoad?.Invoke(error));

    public bool IsLoaded() => _ad is { used: false };

    public void Show()
    {
        if (!IsLoaded())
        {
            return;
        }
        _network.ShowFullScreen(_ad!, new FullScreenReports
        {
            opened = () => OnAdOpening?.Invoke(),
            rewarded = () => OnUserEarnedReward?.Invoke(),
            closed = () => OnAdClosed?.Invoke(),
        });
    }
}

/// <summary>A mobile-ads banner or medium-rectangle view; it shows by itself once loaded.</summary>
public sealed class BannerView
{
    private readonly SimulatedAdNetwork _network;
    private readonly AdStrip _view;
    private bool _hidden;

    public BannerView(SimulatedAdNetwork network, string adUnitId, AdKind size, AdPosition position)
    {
        _network = network;
        this.adUnitId = adUnitId;
        _view = network.CreateStrip(size, adUnitId, position);
    }

    public string adUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    /// <summary>The view on screen (for tests and layout).</summary>
    public AdStrip view => _view;

    public void LoadAd() => _network.Load(_view.kind, adUnitId, ad =>
    {
        if (_view.IsDestroyed)
        {
            return;
        }
        _view.SetAd(ad);
        if (!_hidden)
        {
            _view.Show();
        }
        OnAdLoaded?.Invoke();
    }, error => OnAdFailedToLoad?.Invoke(error));

    public void Show()
    {
        _hidden = false;
        _view.Show();
    }

    public void Hide()
    {
        _hidden = true;
        _view.Hide();
    }

    public void Destroy() => _view.DestroyView();
}

/// <summary>A native advert: the texts, pictures and rating a panel draws with its own elements.</summary>
public sealed class NativeAd
{
    internal NativeAd(SimulatedAd ad)
    {
        this.ad = ad;
    }

    public SimulatedAd ad { get; }

    public string GetHeadlineText() => ad.creative.headline;

    public string GetBodyText() => ad.creative.body;

    public string GetCallToActionText() => ad.creative.callToAction;

    public string GetAdvertiserText() => ad.creative.advertiser;

    public string GetPrice() => ad.creative.price;

    public string GetStore() => ad.creative.store;

    public double GetStarRating() => ad.creative.starRating;

    public Texture2D? GetIconTexture() => ad.creative.icon;

    public List<Texture2D> GetImageTextures() => new() { ad.creative.image };

    /// <summary>The object registered as the advert's clickable image, or none.</summary>
    public GameObject? registeredObject { get; private set; }

    /// <summary>Makes an object the advert's clickable image: a tap on it opens the game's page.</summary>
    public bool RegisterIconImageGameObject(GameObject target)
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }
        if (!ReferenceEquals(registeredObject, target))
        {
            registeredObject = target;
            var button = target.GetComponent<Button>() ?? target.AddComponent<Button>();
            button.onClick.AddListener(static () => AdsControl.Instance?.OpenStorePage());
        }
        return true;
    }
}

/// <summary>Loads native adverts of one ad unit.</summary>
internal sealed class AdLoader
{
    private readonly SimulatedAdNetwork _network;

    public AdLoader(SimulatedAdNetwork network, string adUnitId)
    {
        _network = network;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public event Action<NativeAd>? OnNativeAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd() => _network.Load(AdKind.Native, adUnitId, ad => OnNativeAdLoaded?.Invoke(new NativeAd(ad)), error => OnAdFailedToLoad?.Invoke(error));
}
