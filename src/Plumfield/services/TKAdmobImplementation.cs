/*
 * Drives interstitials and rewarded videos through client objects whose events write the inherited
 * flags that the queries read. A request creates the ad, attaches its handlers, starts the load
 * and marks the kind as requested; a later report moves it to loaded or back to idle. Showing only
 * forwards to the current ad, and the flags clear when an interstitial opens or a reward is
 * earned. Start must run before any request, because it fills the ids the requests use, and the
 * network must be assigned before Start.
 */
using Plumfield.Ads;

namespace Plumfield.Services;

/// <summary>
/// The mobile-ads adapter, the one with a live client: interstitials and rewarded videos load from the
/// simulated ad network, and the client's reports set the flags.
/// </summary>
public sealed class TKAdmobImplementation : FlaggedAdNetwork
{
    public string appIDAndroid = "";
    public string bannerIDAndroid = "";
    public AdPosition bannerPositionAndroid = AdPosition.Bottom;
    public string interstitialIDAndroid = "";
    public string rewardedVideoIDAndroid = "";
    public string appIDIOS = "";
    public string bannerIDIOS = "";
    public AdPosition bannerPositionIOS = AdPosition.Bottom;
    public string interstitialIDIOS = "";
    public string rewardedVideoIDIOS = "";

    public string APPID = "";
    public string BANNERID = "";
    public AdPosition BANNERPOSITION = AdPosition.Bottom;
    public string INTERSTITIALID = "";
    public string REWARDEDVIDEOID = "";

    public bool interstitialForced;

    public BannerView? smartBanner;
    public InterstitialAd? interstitial;
    public InterstitialAd? forcedInterstitial;
    public RewardedAd? rewardBasedVideo;
    public List<string>? TEST_DEVICE_IDS;

    /// <summary>The network the client loads from; given when the library is built.</summary>
    public SimulatedAdNetwork network = null!;

    protected override void Start()
    {
        // Requests read only the upper-case working fields, so an id changed after Start has to be
        // written there to take effect.
        APPID = appIDAndroid;
        BANNERID = bannerIDAndroid;
        BANNERPOSITION = bannerPositionAndroid;
        INTERSTITIALID = interstitialIDAndroid;
        REWARDEDVIDEOID = rewardedVideoIDAndroid;
        MobileAds.Initialize(network, static _ => { });
    }

    public override void RequestInterstitial()
    {
        // Only a pending request blocks a new one. If an interstitial is already loaded, it is
        // destroyed and replaced, and the loaded flag stays false until the new ad reports.
        if (interstitialRequested)
        {
            return;
        }
        TK.Log("Admob Interstitial Requested");
        interstitial?.Destroy();
        var ad = new InterstitialAd(network, INTERSTITIALID);
        interstitial = ad;
        // Handlers are attached before LoadAd so that no report can arrive unheard.
        ad.OnAdLoaded += () =>
        {
            TK.Log("Admob Interstitial Loaded");
            interstitialRequested = false;
            interstitialLoaded = true;
        };
        ad.OnAdOpening += InterstitialOpening;
        ad.OnAdFailedToLoad += _ =>
        {
            TK.Log("Admob Interstitial Failed");
            interstitialRequested = false;
            interstitialLoaded = false;
        };
        CreateAdRequest();
        ad.LoadAd();
        // Written after LoadAd returns, so this is the state until a later report: requested true
        // and loaded false, then false and true on success, or both false on failure.
        interstitialRequested = true;
        interstitialLoaded = false;
    }

    /// <summary>
    /// Leaves the flags alone; the loaded flag drops only when the ad reports that it is opening.
    /// With no interstitial requested yet, nothing is shown.
    /// </summary>
    public override void ShowInterstitialAd()
    {
        TK.Log("Admob Interstitial Show");
        interstitial?.Show();
    }

    public override void RequestVideoAd()
    {
        // As with interstitials, a loaded but unseen video does not block a new request, which
        // replaces it.
        if (videoRequested)
        {
            return;
        }
        TK.Log("Admob Video Requested");
        var ad = new RewardedAd(network, REWARDEDVIDEOID);
        rewardBasedVideo = ad;
        ad.OnAdLoaded += () =>
        {
            TK.Log("Admob Video Loaded");
            videoRequested = false;
            videoLoaded = true;
        };
        ad.OnAdFailedToLoad += _ =>
        {
            TK.Log("Admob Video Failed");
            videoRequested = false;
            videoLoaded = false;
        };
        // Earning the reward is what marks the video as used; until then IsVideoAdLoaded still
        // answers true after ShowVideoAd.
        ad.OnUserEarnedReward += () =>
        {
            videoRequested = false;
            videoLoaded = false;
        };
        CreateAdRequest();
        ad.LoadAd();
        videoRequested = true;
        videoLoaded = false;
    }

    public override void ShowVideoAd()
    {
        TK.Log("Admob Video Show");
        rewardBasedVideo?.Show();
    }

    public override void ShowForcedInterstitial()
    {
        // A forced ad gives way to an ordinary one that is pending or ready, so the two do not
        // compete for the screen.
        if (interstitialRequested || interstitialLoaded)
        {
            return;
        }
        TK.Log("Admob Interstitial Forced");
        forcedInterstitial?.Destroy();
        var ad = new InterstitialAd(network, INTERSTITIALID);
        forcedInterstitial = ad;
        // The forced ad shows itself as soon as it loads. It never sets the requested or loaded
        // flags, so the queries do not reveal it and an ordinary request can still start
        // meanwhile.
        ad.OnAdLoaded += ad.Show;
        ad.OnAdOpening += InterstitialOpening;
        CreateAdRequest();
        ad.LoadAd();
        interstitialForced = true;
    }

    public override void DestroyBanner()
    {
        if (smartBanner is not null)
        {
            smartBanner.Hide();
            smartBanner.Destroy();
            smartBanner = null;
        }
    }

    public void ShowBanner() => smartBanner?.Show();

    public void HideBanner() => smartBanner?.Hide();

    /// <summary>A plain request: no keywords and no test devices.</summary>
    public AdRequestOptions CreateAdRequest() => new();

    /// <summary>
    /// Shared by ordinary and forced interstitials, so either one opening resets all three flags
    /// and allows the next request.
    /// </summary>
    private void InterstitialOpening()
    {
        interstitialRequested = false;
        interstitialLoaded = false;
        interstitialForced = false;
    }

    /// <summary>
    /// Null checks cover ads that were never requested.
    /// </summary>
    protected override void OnDestroy()
    {
        interstitial?.Destroy();
        forcedInterstitial?.Destroy();
        DestroyBanner();
    }
}

/// <summary>What a mobile-ads load asks for beyond its ad unit: nothing, in this game.</summary>
public sealed class AdRequestOptions
{
    public IReadOnlyList<string> keywords { get; } = [];

    public IReadOnlyList<string> testDevices { get; } = [];
}
