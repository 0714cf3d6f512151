using System.Collections;

namespace Plumfield.Services;

/// <summary>The Chartboost adapter: flags only. Its time-outs wait for a client that issues loads; nothing starts them yet.</summary>
public sealed class TKChartboostImplementation : FlaggedAdNetwork
{
    public const float InterstitialTimeOut = 5f;
    public const float VideoTimeOut = 5f;

    public IEnumerator CheckTimeOutInterstitial() => ExpireInterstitial(InterstitialTimeOut, "Chartboost");

    public IEnumerator CheckTimeOutVideoAd() => ExpireVideoAd(VideoTimeOut, "Chartboost");
}
