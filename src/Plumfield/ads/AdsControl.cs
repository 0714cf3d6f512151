namespace Plumfield;

/// <summary>What the ad facade asks of the ad clients behind it.</summary>
public interface IAdsClient
{
    /// <summary>True when a rewarded video can be shown now.</summary>
    bool GetRewardAvailable();

    /// <summary>Shows a rewarded video; tells the caller whether the reward was earned.</summary>
    void PlayDelegateRewardVideo(Action<bool> onVideoPlayed);

    /// <summary>Shows an interstitial when one is ready.</summary>
    void ShowInterialAdsInStack();
}

/// <summary>The client used while no ad network is connected: no video, no interstitial.</summary>
public sealed class NoAdsClient : IAdsClient
{
    public bool GetRewardAvailable() => false;

    public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed) => onVideoPlayed(false);

    public void ShowInterialAdsInStack()
    {
    }
}

/// <summary>
/// The one place where the game asks for adverts. It survives scene changes; a second copy removes
/// itself. The calls go to <see cref="client"/>.
/// </summary>
public sealed class AdsControl : Behaviour
{
    private static AdsControl? _instance;

    private IAdsClient _client = new NoAdsClient();

    /// <summary>The live facade, or none before it is set up.</summary>
    public static AdsControl? Instance => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The ad client the calls go to.</summary>
    public IAdsClient client
    {
        get => _client;
        set => _client = value ?? new NoAdsClient();
    }

    /// <summary>The live facade; creates it (surviving scene changes) when there is none.</summary>
    public static AdsControl Ensure()
    {
        var facade = Instance ?? new GameObject("AdsControl").AddComponent<AdsControl>();
        BoardSeams.StackedInterstitial = facade.ShowInterialAdsInStack;
        return facade;
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        BoardSeams.StackedInterstitial = ShowInterialAdsInStack;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public bool GetRewardAvailable() => _client.GetRewardAvailable();

    /// <summary>Plays a rewarded video; the caller grants its reward only when called back with true.</summary>
    public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed) => _client.PlayDelegateRewardVideo(onVideoPlayed);

    public void ShowInterialAdsInStack()
    {
        // A player who removed adverts sees no interstitials.
        if (ShopManager.AdsRemoved)
        {
            return;
        }
        _client.ShowInterialAdsInStack();
    }
}
