using Plumfield.Engine.Core;

namespace Plumfield.Services;

/// <summary>
/// One ad network seen by the waterfall: requests, shows and four flags (interstitial requested and loaded,
/// video requested and loaded). An operation an adapter does not override does nothing, and a query is false.
/// </summary>
public abstract class BasicAdNetwork : Behaviour
{
    public virtual void RequestBanner()
    {
    }

    public virtual void DestroyBanner()
    {
    }

    public virtual void RequestInterstitial()
    {
    }

    public virtual void RequestVideoAd()
    {
    }

    public virtual void ShowInterstitialAd()
    {
    }

    public virtual void ShowVideoAd()
    {
    }

    public virtual void ShowForcedInterstitial()
    {
    }

    public virtual void ShowForcedVideoAd()
    {
    }

    public virtual bool IsInterstitialRequested() => false;

    public virtual bool IsInterstitialLoaded() => false;

    public virtual bool IsVideoAdRequested() => false;

    public virtual bool IsVideoAdLoaded() => false;

    /// <summary>True when both adapters are of one kind; adapters are compared by kind, never by object.</summary>
    public static bool SameKind(BasicAdNetwork? a, BasicAdNetwork? b) => a is not null && b is not null && a.GetType() == b.GetType();
}
