namespace Plumfield;

/// <summary>The Unity Ads adapter: requests set their flags and log; no client reports a load.</summary>
public sealed class TKUnityAdsImplementation : BasicAdNetwork
{
    public string ANDROIDID = "";
    public string IOSID = "";
    public bool TEST_MODE;
    public string rewardedVideoPlacementString = "rewardedVideo";
    public string videoPlacementString = "video";

    public bool interstitialRequested;
    public bool interstitialLoaded;
    public bool videoRequested;
    public bool videoLoaded;
    public bool videoForced;

    public override void RequestInterstitial()
    {
        if (interstitialRequested)
        {
            return;
        }
        TK.Log("UnityAds Interstitial Requested");
        interstitialRequested = true;
    }

    public override void RequestVideoAd()
    {
        if (videoRequested)
        {
            return;
        }
        TK.Log("UnityAds Video Requested");
        videoRequested = true;
    }

    public override void ShowForcedVideoAd()
    {
        if (videoRequested || videoLoaded)
        {
            return;
        }
        TK.Log("UnityAds Video Forced");
        videoRequested = true;
        videoLoaded = false;
        videoForced = true;
    }

    public override bool IsInterstitialRequested() => interstitialRequested;

    public override bool IsInterstitialLoaded() => interstitialLoaded;

    public override bool IsVideoAdRequested() => videoRequested;

    public override bool IsVideoAdLoaded() => videoLoaded;
}
