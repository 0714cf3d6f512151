/*
 * Tracks a single ad slot with one pair of flags. Both request methods go through Request, and the
 * queries for both kinds read that same pair. The show methods only record which kind was asked
 * for last.
 */
namespace Plumfield.Services;

/// <summary>The AppLovin adapter: one ad slot serves both kinds, so the video queries read the interstitial flags.</summary>
public sealed class TKAppLovinImplementation : BasicAdNetwork
{
    public enum BannerPosition
    {
        TOP = 0,
        BOTTOM = 1,
    }

    public string SDKKEY = "";
    public BannerPosition bannerAdPosition = BannerPosition.BOTTOM;

    public bool interstitialRequested;
    public bool interstitialLoaded;
    public bool currentIsRewardedVideo;

    public override void RequestBanner()
    {
        // Reading showAds can write: it creates the TKGame on first use and stores 1 when the
        // preference is absent.
        if (TKGame.Instance.showAds)
        {
            TK.Log("Applovin Banner Requested");
        }
    }

    public override void RequestInterstitial() => Request();

    public override void RequestVideoAd() => Request();

    public override void ShowInterstitialAd() => currentIsRewardedVideo = false;

    public override void ShowVideoAd() => currentIsRewardedVideo = true;

    public override bool IsInterstitialRequested() => interstitialRequested;

    public override bool IsInterstitialLoaded() => interstitialLoaded;

    public override bool IsVideoAdRequested() => interstitialRequested;

    public override bool IsVideoAdLoaded() => interstitialLoaded;

    public void onAppLovinEventReceived(string ev)
    {
    }

    private void Request()
    {
        // A pending request of either kind blocks both. After RequestVideoAd, a call to
        // RequestInterstitial returns here, and both requested queries answer true.
        if (interstitialRequested)
        {
            return;
        }
        TK.Log("AppLovin Interstitial Requested");
        interstitialRequested = true;
        interstitialLoaded = false;
    }
}
