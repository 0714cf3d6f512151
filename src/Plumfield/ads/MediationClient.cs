/*
 * Serves interstitials, rewarded ads, banners and medium rectangles by ad unit id on top of the
 * simulated network, and reports the outcomes through events. Full-screen adverts are loaded
 * first, wait in one dictionary and leave it when a show is asked for. Banners and medium
 * rectangles each get a strip, kept in a second dictionary, which a load fills and the show and
 * hide calls toggle. Both dictionaries share one key made from kind and ad unit id. Load results
 * arrive later through callbacks, so callers subscribe to the events before they load.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Ads;

/// <summary>
/// The ad-mediation client: an SDK key, a start, and interstitial, rewarded ad, banner and medium
/// rectangle by ad-unit id, with their reports; served by the simulated network.
/// </summary>
public sealed class MediationClient
{
    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// Filled full-screen adverts waiting to be shown, at most one per key; a second load of the
    /// same unit replaces the one waiting.
    /// </summary>
    private readonly Dictionary<string, SimulatedAd> _ready = new();
    private readonly Dictionary<string, AdStrip> _views = new();

    public MediationClient(SimulatedAdNetwork network)
    {
        _network = network;
    }

    public string sdkKey { get; private set; } = "";

    public bool verboseLogging { get; private set; }

    public bool initialized { get; private set; }

    public event Action<string>? OnSdkInitializedEvent;

    public event Action<string>? OnInterstitialLoadedEvent;
    /// <summary>
    /// In the two-argument events the ad unit id comes first and the error text second.
    /// </summary>
    public event Action<string, string>? OnInterstitialLoadFailedEvent;
    public event Action<string, string>? OnInterstitialDisplayFailedEvent;
    public event Action<string>? OnInterstitialHiddenEvent;

    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, string>? OnRewardedAdLoadFailedEvent;
    public event Action<string, string>? OnRewardedAdDisplayFailedEvent;
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string>? OnRewardedAdReceivedRewardEvent;

    public event Action<string>? OnBannerAdLoadedEvent;
    public event Action<string>? OnMRecAdLoadedEvent;
    public event Action<string, string>? OnMRecAdLoadFailedEvent;

    public void SetSdkKey(string key) => sdkKey = key ?? "";

    public void SetVerboseLogging(bool on) => verboseLogging = on;

    /// <summary>Starts the client; reports itself initialised on a later frame.</summary>
    public void InitializeSdk() => _network.screens.After(0f, () =>
    {
        // Set before the event is raised, so a handler that reads the flag already sees true.
        initialized = true;
        OnSdkInitializedEvent?.Invoke("simulated network");
    });

    public void LoadInterstitial(string adUnitId) => LoadFullScreen(AdKind.Interstitial, adUnitId,
        () => OnInterstitialLoadedEvent?.Invoke(adUnitId), e => OnInterstitialLoadFailedEvent?.Invoke(adUnitId, e));

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdKind.Interstitial);

    public void ShowInterstitial(string adUnitId) => ShowFullScreen(AdKind.Interstitial, adUnitId, new FullScreenReports
    {
        closed = () => OnInterstitialHiddenEvent?.Invoke(adUnitId),
        displayFailed = e => OnInterstitialDisplayFailedEvent?.Invoke(adUnitId, e),
    });

    public void LoadRewardedAd(string adUnitId) => LoadFullScreen(AdKind.Rewarded, adUnitId,
        () => OnRewardedAdLoadedEvent?.Invoke(adUnitId), e => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, e));

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdKind.Rewarded);

    public void ShowRewardedAd(string adUnitId) => ShowFullScreen(AdKind.Rewarded, adUnitId, new FullScreenReports
    {
        rewarded = () => OnRewardedAdReceivedRewardEvent?.Invoke(adUnitId),
        closed = () => OnRewardedAdHiddenEvent?.Invoke(adUnitId),
        displayFailed = e => OnRewardedAdDisplayFailedEvent?.Invoke(adUnitId, e),
    });

    /// <summary>Creates and loads a banner; it shows only when asked.</summary>
    public void CreateBanner(string adUnitId, AdPosition position) =>
        CreateView(AdKind.Banner, adUnitId, position, () => OnBannerAdLoadedEvent?.Invoke(adUnitId), null);

    /// <summary>
    /// Has an effect only after CreateBanner for the same id; without a strip the colour is
    /// dropped, not remembered.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_views.TryGetValue(Key(AdKind.Banner, adUnitId), out var view))
        {
            view.SetBackground(color);
        }
    }

    /// <summary>
    /// Without a live strip for this id the call does nothing, as do the other show and hide calls
    /// for strips.
    /// </summary>
    public void ShowBanner(string adUnitId) => View(AdKind.Banner, adUnitId)?.Show();

    public void HideBanner(string adUnitId) => View(AdKind.Banner, adUnitId)?.Hide();

    /// <summary>Creates and loads a medium rectangle; it shows only when asked.</summary>
    public void CreateMRec(string adUnitId, AdPosition position) =>
        CreateView(AdKind.MediumRectangle, adUnitId, position, () => OnMRecAdLoadedEvent?.Invoke(adUnitId), e => OnMRecAdLoadFailedEvent?.Invoke(adUnitId, e));

    public void ShowMRec(string adUnitId) => View(AdKind.MediumRectangle, adUnitId)?.Show();

    public void HideMRec(string adUnitId) => View(AdKind.MediumRectangle, adUnitId)?.Hide();

    /// <summary>The view of a created banner or medium rectangle (for tests and layout).</summary>
    public AdStrip? View(AdKind kind, string adUnitId) =>
        _views.TryGetValue(Key(kind, adUnitId), out var view) && !view.IsDestroyed ? view : null;

    /// <summary>
    /// The kind is part of the key, so one id can serve several kinds: Banner with id "a" gives
    /// "Banner/a", MediumRectangle gives "MediumRectangle/a".
    /// </summary>
    private static string Key(AdKind kind, string adUnitId) => kind + "/" + adUnitId;

    private bool IsReady(string adUnitId, AdKind kind) =>
        _ready.TryGetValue(Key(kind, adUnitId), out var ad) && !ad.used;

    private void LoadFullScreen(AdKind kind, string adUnitId, Action loaded, Action<string> failed) =>
        _network.Load(kind, adUnitId, ad =>
        {
            // Stored before the report, so a handler of the loaded event can check readiness or
            // show the advert at once.
            _ready[Key(kind, adUnitId)] = ad;
            loaded();
        }, failed);

    private void ShowFullScreen(AdKind kind, string adUnitId, FullScreenReports reports)
    {
        // Remove takes the advert out whatever happens next. If the network then refuses it
        // because another advert is on screen, displayFailed is reported and the unit has to be
        // loaded again.
        if (!_ready.Remove(Key(kind, adUnitId), out var ad) || ad.used)
        {
            reports.displayFailed?.Invoke("No advert is loaded");
            return;
        }
        _network.ShowFullScreen(ad, reports);
    }

    /// <summary>
    /// A null failed callback, as banners pass, makes a failed load silent.
    /// </summary>
    private void CreateView(AdKind kind, string adUnitId, AdPosition position, Action loaded, Action<string>? failed)
    {
        string key = Key(kind, adUnitId);
        // A live strip is reused and keeps its position, so a repeated create only loads a new
        // advert into it; a destroyed strip is replaced.
        if (!_views.TryGetValue(key, out var view) || view.IsDestroyed)
        {
            view = _network.CreateStrip(kind, adUnitId, position);
            _views[key] = view;
        }
        var target = view;
        _network.Load(kind, adUnitId, ad =>
        {
            // The strip may be destroyed while the load is under way; then the advert is dropped
            // and no loaded event follows.
            if (!target.IsDestroyed)
            {
                target.SetAd(ad);
                loaded();
            }
        }, e => failed?.Invoke(e));
    }
}
