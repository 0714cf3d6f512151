using System.Collections;

namespace Plumfield;

/// <summary>The Chartboost adapter: flags only. Its time-outs wait for a client that issues loads; nothing starts them yet.</summary>
public sealed class TKChartboostImplementation : BasicAdNetwork
{
    public const float InterstitialTimeOut = 5f;
    public const float VideoTimeOut = 5f;

    public bool interstitialRequested;
    public bool interstitialLoaded;
    public bool videoRequested;
    public bool videoLoaded;

    public override bool IsInterstitialRequested() => interstitialRequested;

    public override bool IsInterstitialLoaded() => interstitialLoaded;

    public override bool IsVideoAdRequested() => videoRequested;

    public override bool IsVideoAdLoaded() => videoLoaded;

    public IEnumerator CheckTimeOutInterstitial()
    {
        yield return new WaitForSeconds(InterstitialTimeOut);
        if (!interstitialLoaded)
        {
            TK.Log("Chartboost Interstitial Failed Timed Out");
            interstitialRequested = false;
            interstitialLoaded = false;
        }
    }

    public IEnumerator CheckTimeOutVideoAd()
    {
        yield return new WaitForSeconds(VideoTimeOut);
        if (!videoLoaded)
        {
            TK.Log("Chartboost VideoAd Failed Timed Out");
            videoRequested = false;
            videoLoaded = false;
        }
    }
}
