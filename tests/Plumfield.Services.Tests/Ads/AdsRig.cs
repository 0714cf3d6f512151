using Plumfield.Ads;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Tests.Play;

namespace Plumfield.Tests.Ads;

/// <summary>The real board scene with the real ad facade, its two clients and a simulated network the test chooses.</summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(string testName, AdSettings? settings = null, Action? seed = null)
    {
        Network = new SimulatedAdNetwork(settings ?? Sure());
        Crates = new CratesRig(testName, seed, network: Network);
        Facade.client = null;
    }

    /// <summary>Every kind always fills after a second; videos run 6 seconds, interstitials close after 3.</summary>
    public static AdSettings Sure(float loadDelay = 1f)
    {
        var s = new AdSettings
        {
            maxRewardID = "max-rewarded",
            maxInterstitalID = "max-interstitial",
            maxBannerID = "max-banner",
            maxNativeID = "max-mrec",
            videoAdMobId = "mobile-rewarded",
            interstitalAdMobId = "mobile-interstitial",
            banneraAdUnitId = "mobile-banner",
            Medium_ID = "mobile-mrec",
            NativePlacementID = "mobile-native",
            videoSeconds = 6f,
            interstitialCloseAfter = 3f,
        };
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            s.For(kind).loadDelay = loadDelay;
        }
        return s;
    }

    public CratesRig Crates { get; }

    public SimulatedAdNetwork Network { get; }

    public HeadlessHost Host => Crates.Host;

    public AdsControl Facade => AdsControl.Instance!;

    public AdScreens Screens => Network.existingScreens!;

    public int SeenCount => PlayerPrefs.GetInt(AdsControl.SumCountKey, 0);

    /// <summary>Steps until the condition holds, at most the given seconds of game time.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        for (float t = 0f; t < maxSeconds && !condition(); t += 0.05f)
        {
            Host.StepFrames(1, 0.05f);
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    /// <summary>Steps until both clients have an interstitial and a rewarded video loaded.</summary>
    public void StepUntilAllLoaded() => StepUntil(() =>
        Facade.interstitial is { } i && i.IsLoaded() && Facade.isInterilaAdsReady()
        && Facade.rewardBasedVideo is { } v && v.IsLoaded() && (Facade.mediation?.IsRewardedAdReady(Facade.maxRewardID) ?? false));

    /// <summary>Taps the full-screen advert's close button.</summary>
    public void TapClose() => Crates.Tap(Screens.transform.Find("FullScreenAd/CloseButton")!);

    public void Dispose() => Crates.Dispose();
}
