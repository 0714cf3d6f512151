using System.Collections;
using Plumfield.Engine.Core;

namespace Plumfield.Services;

/// <summary>
/// An adapter that keeps the four flags in fields its queries read. Its load time-outs clear a request that has
/// not loaded when the time is up.
/// </summary>
public abstract class FlaggedAdNetwork : BasicAdNetwork
{
    public bool interstitialRequested;
    public bool interstitialLoaded;
    public bool videoRequested;
    public bool videoLoaded;

    public override bool IsInterstitialRequested() => interstitialRequested;

    public override bool IsInterstitialLoaded() => interstitialLoaded;

    public override bool IsVideoAdRequested() => videoRequested;

    public override bool IsVideoAdLoaded() => videoLoaded;

    protected IEnumerator ExpireInterstitial(float seconds, string network)
    {
        yield return new WaitForSeconds(seconds);
        if (!interstitialLoaded)
        {
            TK.Log(network + " Interstitial Failed Timed Out");
            interstitialRequested = false;
            interstitialLoaded = false;
        }
    }

    protected IEnumerator ExpireVideoAd(float seconds, string network)
    {
        yield return new WaitForSeconds(seconds);
        if (!videoLoaded)
        {
            TK.Log(network + " VideoAd Failed Timed Out");
            videoRequested = false;
            videoLoaded = false;
        }
    }
}
