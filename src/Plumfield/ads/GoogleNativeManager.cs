using System.Collections;
using Plumfield.Engine.Core;

namespace Plumfield.Ads;

/// <summary>
/// Keeps one native advert of the mobile-ads client loaded in the background for the native panels. All
/// state but the placement is shared: the first panel to show the advert consumes it. It survives scene
/// changes; a second copy removes itself.
/// </summary>
public sealed class GoogleNativeManager : Behaviour
{
    /// <summary>Seconds before a load at start-up or after a consumed advert.</summary>
    public const float FreshDelay = 3f;

    /// <summary>Seconds before a load after a failed one.</summary>
    public const float RetryDelay = 8f;

    public static GoogleNativeManager? instance;
    public static NativeAd? nativeAd;
    public static bool unifiedNativeAdLoaded;
    public static bool isLoading;

    public string NativePlacementID = "";
    public GameObject? nativeTemplateObject;
    public GameObject? nativeObj;

    private SimulatedAdNetwork _network = null!;

    private static GoogleNativeManager? Live => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The live manager; creates it (surviving scene changes) when there is none.</summary>
    public static GoogleNativeManager Ensure(SimulatedAdNetwork network)
    {
        if (Live is { } live)
        {
            return live;
        }
        using var _ = EngineRuntime.Current!.DeferAwake();
        var manager = new GameObject("GoogleNativeManager").AddComponent<GoogleNativeManager>();
        manager._network = network;
        return manager;
    }

    protected override void Awake()
    {
        if (Live is { } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        // A new manager starts a new launch's state.
        nativeAd = null;
        unifiedNativeAdLoaded = false;
        isLoading = false;
        NativePlacementID = _network.settings.NativePlacementID;
        MobileAds.Initialize(_network, _ => LoadNewNative(true));
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            isLoading = false;
        }
    }

    /// <summary>Asks for a native advert 3 seconds (init) or 8 seconds from now, unless one is already on its way.</summary>
    public static void LoadNewNative(bool init)
    {
        if (isLoading || Live is not { } manager)
        {
            return;
        }
        isLoading = true;
        manager.StartCoroutine(manager.LoadAfter(init ? FreshDelay : RetryDelay));
    }

    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        RequestNativeAd();
    }

    public void RequestNativeAd()
    {
        var loader = new AdLoader(_network, NativePlacementID);
        loader.OnNativeAdLoaded += ad =>
        {
            nativeAd = ad;
            unifiedNativeAdLoaded = true;
            isLoading = false;
        };
        loader.OnAdFailedToLoad += error =>
        {
            Debug.Log("Native ad failed to load: " + error);
            isLoading = false;
            LoadNewNative(false);
        };
        loader.LoadAd();
    }

    public static bool IsNativeReady() => unifiedNativeAdLoaded;

    public static void SetNativeHasUsed() => unifiedNativeAdLoaded = false;

    public static NativeAd? GetNativeAdData() => nativeAd;

    /// <summary>After a panel hides: a consumed advert is replaced by a fresh one 3 seconds later.</summary>
    public void HideNativeAd()
    {
        if (!unifiedNativeAdLoaded)
        {
            LoadNewNative(true);
        }
    }
}
