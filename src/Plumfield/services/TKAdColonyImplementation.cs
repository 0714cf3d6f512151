using System.Collections;

namespace Plumfield;

/// <summary>The AdColony adapter: flags only. Its time-outs wait for a client that issues loads; nothing starts them yet.</summary>
public sealed class TKAdColonyImplementation : BasicAdNetwork
{
    public const float InterstitialTimeOut = 2.5f;
    public const float VideoTimeOut = 4f;

    public string ANDROID_APP_ID = "";
    public string ANDROID_INT_ZONE_ID = "";
    public string ANDROID_REWARDED_ZONE_ID = "";
    public string IOS_APP_ID = "";
    public string IOS_INT_ZONE_ID = "";
    public string IOS_REWARDED_ZONE_ID = "";
    public bool TEST_MODE_ENABLED;

    public bool interstitialRequested;
    public bool interstitialLoaded;
    public bool videoRequested;
    public bool videoLoaded;
    public string APP_ID = "";
    public string INT_ZONE_ID = "";
    public string REWARDED_ZONE_ID = "";
    public string[] zoneIds = [];

    public override bool IsInterstitialRequested() => interstitialRequested;

    public override bool IsInterstitialLoaded() => interstitialLoaded;

    public override bool IsVideoAdRequested() => videoRequested;

    public override bool IsVideoAdLoaded() => videoLoaded;

    public IEnumerator CheckTimeOutInterstitial()
    {
        yield return new WaitForSeconds(InterstitialTimeOut);
        if (!interstitialLoaded)
        {
            TK.Log("AdColony Interstitial Failed Timed Out");
            interstitialRequested = false;
            interstitialLoaded = false;
        }
    }

    public IEnumerator CheckTimeOutVideoAd()
    {
        yield return new WaitForSeconds(VideoTimeOut);
        if (!videoLoaded)
        {
            TK.Log("AdColony VideoAd Failed Timed Out");
            videoRequested = false;
            videoLoaded = false;
        }
    }
}
