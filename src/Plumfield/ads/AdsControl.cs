using System.Collections;
using Plumfield.Analytics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Ads;

/// <summary>What the game's rewarded and interstitial callers ask of the ad facade; tests plug in doubles of it.</summary>
public interface IAdsClient
{
    /// <summary>True when a rewarded video can be shown now.</summary>
    bool GetRewardAvailable();

    /// <summary>Shows a rewarded video; calls back with true once the reward was earned.</summary>
    void PlayDelegateRewardVideo(Action<bool> onVideoPlayed);

    /// <summary>Shows an interstitial when one is allowed and ready.</summary>
    void ShowInterialAdsInStack();
}

/// <summary>A client with no adverts at all: no video is available, nothing shows and nothing is called back.</summary>
internal sealed class NoAdsClient : IAdsClient
{
    public bool GetRewardAvailable() => false;

    public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed)
    {
    }

    public void ShowInterialAdsInStack()
    {
    }
}

/// <summary>
/// The one place where the game asks for adverts: banners, the medium rectangle, interstitials and rewarded
/// videos, through two ad clients side by side (the mobile-ads client and the mediation client), each
/// keeping one advert of every full-screen kind loading and retrying failed loads with a growing delay. It
/// counts the full-screen adverts the player has seen. It survives scene changes; a second copy removes itself.
/// </summary>
public sealed class AdsControl : Behaviour, IAdsClient
{
    public const string SumCountKey = "sum_count_";
    public const int AD_COUNT_LIMIT = 10;

    /// <summary>Seconds after an interstitial (of either client) before the next one may show.</summary>
    public const float FullScreenCoolDown = 45f;

    /// <summary>Seconds between the reward report and the caller's callback.</summary>
    public const float RewardDelay = 0.25f;

    private static AdsControl? _instance;
    public static int _totalAdsCount;

    private IAdsClient? _client;
    private SimulatedAdNetwork _network = null!;

    /// <summary>Opens the game's store page; given by the game.</summary>
    public Action? openStorePage;

    /// <summary>Whether the player removed the adverts for good; given by the game.</summary>
    public Func<bool> adsRemoved = static () => false;

    /// <summary>Hands an interstitial to the game's queue of interruptions, which shows it in its turn (or now when it has none).</summary>
    public Action<Action>? queueInterstitial;

    // Ad-unit ids (settings).
    public string maxRewardID = "";
    public string maxInterstitalID = "";
    public string maxBannerID = "";
    public string maxNativeID = "";
    public string videoAdMobId = "";
    public string interstitalAdMobId = "";
    public string banneraAdUnitId = "";
    public string Medium_ID = "";
    public string adMobAppID = "";

    public Action<bool>? _callback;
    public bool isMaxBannerLoaded;
    public bool isMRecAdLoaded;
    public int retryMaxRewardAttempt;
    public int retryMaxInterAttempt;
    public int retryAttempt;
    public int retryIntersAttempt;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardBasedVideo;
    public BannerView? bannerView;
    public BannerView? adMediumView;
    public bool _FullScreenAdPlaying;
    public float _FullScreenAdCoolTime;

    // The stage banner was asked for last: a banner loading later keeps to it.
    private bool _stackBannerWanted;

    /// <summary>The live facade, or none before it is set up.</summary>
    public static AdsControl? Instance => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>A stand-in that answers the rewarded-video and interstitial calls instead of the ad clients (tests); none by default.</summary>
    public IAdsClient? client
    {
        get => _client;
        set => _client = value;
    }

    /// <summary>The mediation client.</summary>
    public MediationClient? mediation { get; private set; }

    /// <summary>The network both clients load from.</summary>
    public SimulatedAdNetwork network => _network;

    /// <summary>The live facade; creates it on this network (surviving scene changes) when there is none.</summary>
    public static AdsControl Ensure(SimulatedAdNetwork network)
    {
        if (Instance is { } live)
        {
            return live;
        }
        using var _ = EngineRuntime.Current!.DeferAwake();
        var facade = new GameObject("AdsControl").AddComponent<AdsControl>();
        facade._network = network;
        return facade;
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(gameObject);
            Debug.LogDiagnostic("AdsControl Awake Destroy");
            return;
        }
        _instance = this;
        Debug.LogDiagnostic("AdsControl Awake");
        _totalAdsCount = PlayerPrefs.GetIntInRange(SumCountKey, 0, 0, int.MaxValue, "advert count");
        var ids = _network.settings;
        maxRewardID = ids.maxRewardID;
        maxInterstitalID = ids.maxInterstitalID;
        maxBannerID = ids.maxBannerID;
        maxNativeID = ids.maxNativeID;
        videoAdMobId = ids.videoAdMobId;
        interstitalAdMobId = ids.interstitalAdMobId;
        banneraAdUnitId = ids.banneraAdUnitId;
        Medium_ID = ids.Medium_ID;
        adMobAppID = ids.adMobAppID;

        MobileAds.Initialize(_network, status =>
        {
            if (IsDestroyed)
            {
                return;
            }
            Debug.LogDiagnostic("MobileAds Initialize " + status);
            StartCoroutine(RequestInterstial(9f));
            RequestRewardAdmob();
            RequestBanner();
        });
        InitApplovinMaxSDK(ids.maxSdkKey);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void InitApplovinMaxSDK(string sdkKey)
    {
        var max = new MediationClient(_network);
        mediation = max;
        max.OnSdkInitializedEvent += _ =>
        {
            if (IsDestroyed)
            {
                return;
            }
            Debug.LogDiagnostic("InitApplovinMaxSDK OnSdkInitializedEvent ");
            InitializeRewardedAds();
            InitializeInterstitialAds();
            InitializeBannerAds();
            InitializeMRecAds();
        };
        max.SetSdkKey(sdkKey);
        max.InitializeSdk();
        if (Application.version == "1.0.0")
        {
            max.SetVerboseLogging(true);
        }
    }

    // ----- Mediation adverts -----

    private void InitializeRewardedAds()
    {
        var max = mediation!;
        max.OnRewardedAdLoadedEvent += _ => retryMaxRewardAttempt = 0;
        max.OnRewardedAdLoadFailedEvent += (_, _) =>
        {
            retryMaxRewardAttempt++;
            After(MediationRetryDelay(retryMaxRewardAttempt), LoadMaxRewarded);
        };
        max.OnRewardedAdDisplayFailedEvent += (_, _) => LoadMaxRewarded();
        max.OnRewardedAdHiddenEvent += _ => LoadMaxRewarded();
        max.OnRewardedAdReceivedRewardEvent += _ => StartRewardRoutine();
        LoadMaxRewarded();
    }

    private void InitializeInterstitialAds()
    {
        var max = mediation!;
        max.OnInterstitialLoadedEvent += _ => retryMaxInterAttempt = 0;
        max.OnInterstitialLoadFailedEvent += (_, error) =>
        {
            retryMaxInterAttempt++;
            Debug.LogDiagnostic("OnInterstitialFailedEvent " + error);
            After(MediationRetryDelay(retryMaxInterAttempt), LoadMaxInterstitial);
        };
        max.OnInterstitialDisplayFailedEvent += (_, _) => LoadMaxInterstitial();
        max.OnInterstitialHiddenEvent += _ => LoadMaxInterstitial();
        LoadMaxInterstitial();
    }

    private void InitializeBannerAds()
    {
        var max = mediation!;
        max.OnBannerAdLoadedEvent += _ =>
        {
            isMaxBannerLoaded = true;
            max.HideBanner(maxBannerID);
            if (_stackBannerWanted)
            {
                max.ShowBanner(maxBannerID);
            }
        };
        max.CreateBanner(maxBannerID, AdPosition.Bottom);
        max.SetBannerBackgroundColor(maxBannerID, Color.black);
    }

    private void InitializeMRecAds()
    {
        var max = mediation!;
        max.OnMRecAdLoadedEvent += _ =>
        {
            isMRecAdLoaded = true;
            HideMRecAds();
        };
        max.OnMRecAdLoadFailedEvent += (id, _) => Debug.LogDiagnostic("OnMRecAdLoadFailedEvent " + id);
        max.CreateMRec(maxNativeID, AdPosition.Bottom);
    }

    private void LoadMaxRewarded() => mediation?.LoadRewardedAd(maxRewardID);

    private void LoadMaxInterstitial() => mediation?.LoadInterstitial(maxInterstitalID);

    /// <summary>Seconds before the mediation client loads again after its n-th failure in a row: 3, then 9.</summary>
    public static float MediationRetryDelay(int failures) => MathF.Pow(3f, Math.Min(2, failures));

    /// <summary>Seconds before the mobile-ads client loads again after its n-th failure in a row: 4, 16, then 64.</summary>
    public static float MobileAdsRetryDelay(int failures) => MathF.Pow(4f, Math.Min(3, failures));

    // ----- Mobile-ads adverts -----

    private IEnumerator RequestInterstial(float delay)
    {
        yield return new WaitForSeconds(delay);
        var ad = new InterstitialAd(_network, interstitalAdMobId);
        interstitial = ad;
        ad.OnAdClosed += HandleInterstialAdClosed;
        ad.OnAdLoaded += () => retryIntersAttempt = 0;
        ad.OnAdFailedToLoad += _ =>
        {
            if (IsDestroyed)
            {
                return;
            }
            retryIntersAttempt++;
            StartCoroutine(RequestInterstial(MobileAdsRetryDelay(retryIntersAttempt)));
        };
        ad.LoadAd();
    }

    private void HandleInterstialAdClosed()
    {
        interstitial?.Destroy();
        interstitial = null;
        if (!IsDestroyed)
        {
            StartCoroutine(RequestInterstial(3f));
        }
    }

    private void RequestRewardAdmob()
    {
        if (rewardBasedVideo is null)
        {
            var video = new RewardedAd(_network, videoAdMobId);
            rewardBasedVideo = video;
            video.OnAdLoaded += () =>
            {
                retryAttempt = 0;
                Debug.Log("HandleRewardBasedVideoLoaded event received");
            };
            video.OnAdFailedToLoad += error =>
            {
                Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + error);
                retryAttempt++;
                After(MobileAdsRetryDelay(retryAttempt), () => rewardBasedVideo?.LoadAd());
            };
            video.OnAdOpening += () => Debug.Log("HandleRewardBasedVideoOpened event received");
            video.OnUserEarnedReward += StartRewardRoutine;
            video.OnAdClosed += () => rewardBasedVideo?.LoadAd();
        }
        rewardBasedVideo.LoadAd();
    }

    private void RequestBanner()
    {
        bannerView = new BannerView(_network, banneraAdUnitId, AdKind.Banner, AdPosition.Top);
        bannerView.LoadAd();
        if (_stackBannerWanted)
        {
            bannerView.Hide();
        }
        adMediumView = new BannerView(_network, Medium_ID, AdKind.MediumRectangle, AdPosition.Bottom);
        adMediumView.LoadAd();
        adMediumView.Hide();
    }

    // ----- What the game asks -----

    public void ShowInterialAdsInStack()
    {
        // Removed adverts (also on the stage, where there is no board state) skip every interstitial.
        if (adsRemoved())
        {
            return;
        }
        // On the board the advert takes its turn among the other interruptions.
        if (queueInterstitial is { } queue)
        {
            queue(ShowInterstitialNow);
            return;
        }
        ShowInterstitialNow();
    }

    /// <summary>Shows an interstitial now when the cool-down allows and a client has one ready.</summary>
    public void ShowInterstitialNow()
    {
        if (adsRemoved())
        {
            return;
        }
        if (_client is { } stand)
        {
            stand.ShowInterialAdsInStack();
            return;
        }
        // The cool-down holds for interstitials as such, whichever client would show the next one.
        if (_FullScreenAdPlaying)
        {
            return;
        }
        if (interstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
        }
        else if (isInterilaAdsReady())
        {
            mediation!.ShowInterstitial(maxInterstitalID);
        }
        else
        {
            return;
        }
        _FullScreenAdPlaying = true;
        _FullScreenAdCoolTime = 0f;
        lastFullScreenAdAt = Time.unscaledTime;
        OnSaveAdsCount();
    }

    /// <summary>Unscaled time at which the facade last showed a full-screen advert (interstitial or video), or none yet.</summary>
    public float? lastFullScreenAdAt { get; private set; }

    protected override void FixedUpdate()
    {
        if (!_FullScreenAdPlaying)
        {
            return;
        }
        _FullScreenAdCoolTime += Time.fixedDeltaTime;
        if (_FullScreenAdCoolTime > FullScreenCoolDown)
        {
            _FullScreenAdCoolTime = 0f;
            _FullScreenAdPlaying = false;
        }
    }

    public bool GetRewardAvailable()
    {
        if (_client is { } stand)
        {
            return stand.GetRewardAvailable();
        }
        return (mediation?.IsRewardedAdReady(maxRewardID) ?? false) || IsAdMobRewardLoaded;
    }

    private bool IsAdMobRewardLoaded => rewardBasedVideo is { } video && video.IsLoaded();

    /// <summary>Plays a rewarded video; <paramref name="onVideoPlayed"/> is called with true a quarter second after the reward, and never otherwise.</summary>
    public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed)
    {
        if (_client is { } stand)
        {
            stand.PlayDelegateRewardVideo(onVideoPlayed);
            return;
        }
        _callback = onVideoPlayed;
        if (IsAdMobRewardLoaded)
        {
            lastFullScreenAdAt = Time.unscaledTime;
            rewardBasedVideo!.Show();
        }
        else if (mediation?.IsRewardedAdReady(maxRewardID) ?? false)
        {
            lastFullScreenAdAt = Time.unscaledTime;
            mediation.ShowRewardedAd(maxRewardID);
        }
    }

    private void StartRewardRoutine()
    {
        if (!IsDestroyed)
        {
            StartCoroutine(RewardRoutine());
        }
    }

    private IEnumerator RewardRoutine()
    {
        yield return new WaitForSeconds(RewardDelay);
        if (_callback is not { } callback)
        {
            yield break;
        }
        _callback = null;
        OnSaveAdsCount();
        callback(true);
    }

    /// <summary>Counts one full-screen advert seen and saves the count at once.</summary>
    public void OnSaveAdsCount()
    {
        _totalAdsCount++;
        PlayerPrefs.SetInt(SumCountKey, _totalAdsCount);
        PlayerPrefs.Save();
    }

    /// <summary>True once the player has seen param x 10 full-screen adverts and the install is older than the legal interval.</summary>
    public bool isVideoCountMeet(int param) =>
        _totalAdsCount >= param * AD_COUNT_LIMIT
        && (FireBaseManager.Instance?.GetInstallTimeSeconds() ?? 0d) > FireBaseManager.legalIntervalSecond;

    public bool isInterilaAdsReady() => mediation?.IsInterstitialReady(maxInterstitalID) ?? false;

    // ----- Banners and the medium rectangle -----

    /// <summary>True: the mediation banner at the bottom (the stage); false: the mobile-ads banner at the top.</summary>
    public void ShowBanner(bool isStackBanner)
    {
        Debug.LogDiagnostic("ShowBanner");
        _stackBannerWanted = isStackBanner;
        if (isStackBanner)
        {
            bannerView?.Hide();
            if (isMaxBannerLoaded)
            {
                mediation?.ShowBanner(maxBannerID);
            }
        }
        else
        {
            bannerView?.Show();
        }
    }

    public void HideBanner()
    {
        Debug.LogDiagnostic("HideBanner");
        _stackBannerWanted = false;
        HideMaxBanner();
        bannerView?.Hide();
    }

    public void HideMaxBanner()
    {
        _stackBannerWanted = false;
        mediation?.HideBanner(maxBannerID);
    }

    public void ShowMRecAds()
    {
        if (isMRecAdLoaded)
        {
            mediation?.ShowMRec(maxNativeID);
        }
        else
        {
            adMediumView?.Show();
        }
    }

    public void HideMRecAds()
    {
        mediation?.HideMRec(maxNativeID);
        adMediumView?.Hide();
    }

    public bool isMRecAdsLoaded() => isMRecAdLoaded;

    public void AdMob_Medium_Show() => adMediumView?.Show();

    public void AdMob_Medium_Hide() => adMediumView?.Hide();

    public void AdMob_Medium_Destory()
    {
        adMediumView?.Destroy();
        adMediumView = null;
    }

    // ----- The rest -----

    /// <summary>Opens this game's page in the app store.</summary>
    public void RateMyGame() => OpenStorePage();

    /// <summary>Opens this game's store page through the system's link opener.</summary>
    public void OpenStorePage() => openStorePage?.Invoke();

    public bool IsTapjoyPlacementReady() => false;

    public void ShowTapJoyPlacement()
    {
    }

    /// <summary>Shows the mediation interstitial when ready; the action is not used.</summary>
    public void ShowMaxInterstitialAd(Action? action)
    {
        if (isInterilaAdsReady())
        {
            mediation!.ShowInterstitial(maxInterstitalID);
        }
        Debug.Log("ShowInterstitialAd");
    }

    private void After(float seconds, Action action) => StartCoroutine(AfterRoutine(seconds, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
