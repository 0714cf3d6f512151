/*
 * Records requests in the inherited flags and the log, without creating an ad object. Ordinary and
 * forced videos share the video flags, so either kind blocks the other while it is pending.
 */
namespace Plumfield.Services;

/// <summary>The Unity Ads adapter: requests set their flags and log; no client reports a load.</summary>
public sealed class TKUnityAdsImplementation : FlaggedAdNetwork
{
    public string ANDROIDID = "";
    public string IOSID = "";
    public bool TEST_MODE;
    public string rewardedVideoPlacementString = "rewardedVideo";
    public string videoPlacementString = "video";

    public bool videoForced;

    public override void RequestInterstitial()
    {
        // Stops repeated calls from logging again; the loaded flag plays no part in the check.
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
        // Stricter than RequestVideoAd, since a loaded video also blocks it. Once a forced video
        // is accepted, RequestVideoAd returns early because videoRequested is true.
        if (videoRequested || videoLoaded)
        {
            return;
        }
        TK.Log("UnityAds Video Forced");
        videoRequested = true;
        videoLoaded = false;
        videoForced = true;
    }
}
