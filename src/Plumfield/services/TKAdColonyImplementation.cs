using System.Collections;

namespace Plumfield.Services;

/// <summary>The AdColony adapter: flags only. Its time-outs wait for a client that issues loads; nothing starts them yet.</summary>
public sealed class TKAdColonyImplementation : FlaggedAdNetwork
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

    public string APP_ID = "";
    public string INT_ZONE_ID = "";
    public string REWARDED_ZONE_ID = "";
    public string[] zoneIds = [];

    public IEnumerator CheckTimeOutInterstitial() => ExpireInterstitial(InterstitialTimeOut, "AdColony");

    public IEnumerator CheckTimeOutVideoAd() => ExpireVideoAd(VideoTimeOut, "AdColony");
}
