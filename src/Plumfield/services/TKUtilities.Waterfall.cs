/*
 * Decides which ad network loads and which loaded advert is shown. StartAdNetwork settles the
 * orders and asks only the top adapter of each kind to load. The load callbacks then drive the
 * rest: a success puts the adapter in its queue, a failure passes the request to the next idle one
 * in the order. The show methods take the head of a queue and ask the top adapter to load again,
 * pausing the sound meanwhile.
 */
using System.Collections;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;

namespace Plumfield.Services;

// The ad waterfall: a priority order and a queue of ready adapters per ad kind.
public sealed partial class TKUtilities
{
    /// <summary>
    /// Holds adapters that have reported a finished load; index 0 is the next one shown. An adapter
    /// leaves its queue when it is shown.
    /// </summary>
    public List<BasicAdNetwork> interstitialQueue = new();
    public List<BasicAdNetwork> videoAdQueue = new();
    /// <summary>
    /// Chooses what an empty video queue leads to: true tries the forced template's adapter, false
    /// requests a load and calls the not-available callback.
    /// </summary>
    public bool forceRewardedVideo = true;
    public bool ENABLE_EDITOR_TESTING;
    /// <summary>
    /// Counts rate-controlled calls only, including those that find the queue empty.
    /// </summary>
    public int INTERSTITALCOUNTER;
    /// <summary>
    /// Holds the latest caller's callback: each ShowVideoAd call overwrites it, and
    /// VideoAdCompleted invokes whatever is stored then.
    /// </summary>
    public RewardedVideoAction? rewardedVideoCompleteAction;
    public RewardedVideoAction? rewardedVideoNotAvailableAction;

    /// <summary>True inside an editor; a desktop build has none, so editor testing never applies.</summary>
    public static readonly bool InEditor;

    /// <summary>The mobile-ads adapter's test devices when the document names none.</summary>
    public List<string> builtInTestDeviceIds = new();

    /// <summary>Starts the waterfall once: banner, default orders where none was fetched, and the top-priority loads.</summary>
    public void StartAdNetwork(string str)
    {
        if (ADNETWORKSTARTED)
        {
            return;
        }
        // With ads switched off the banner and interstitials are skipped, but the rewarded videos
        // below are still set up.
        if (TKGame.Instance.showAds)
        {
            if (ADMOBTESTIDS is null)
            {
                // Copied, so that later changes to this list do not alter the built-in one.
                ADMOBTESTIDS = new List<string>(builtInTestDeviceIds);
                if (Adapter<TKAdmobImplementation>() is { } admob)
                {
                    admob.TEST_DEVICE_IDS = ADMOBTESTIDS;
                }
            }
            BANNERNETWORK ??= Adapter<TKAppLovinImplementation>();
            BANNERNETWORK?.RequestBanner();
            // Tests for null, not for emptiness, so an order that the document left empty stays
            // empty.
            if (interstitialImplementsPrioritized is null)
            {
                interstitialImplementsPrioritized = DefaultInterstitialOrder();
                TK.Log("Default Interstitial Template Loaded");
            }
            RequestTopPriorityInterstitial();
            TK.Log("Top Priority Int Requested in the start");
        }
        if (videoAdImplementsPrioritized is null)
        {
            videoAdImplementsPrioritized = DefaultVideoOrder();
            TK.Log("Default Video Ad Template Loaded");
        }
        RequestTopPriorityVideoAd();
        TK.Log("Top Priority Video Requested in the start");
        // From here on a late fetch or fallback returns at the top of this method.
        ADNETWORKSTARTED = true;
        TK.Log(str);
    }

    /// <summary>
    /// Position is priority. Absent adapters drop out and the rest move up: without Unity Ads,
    /// Vungle becomes the top.
    /// </summary>
    public List<BasicAdNetwork> DefaultInterstitialOrder() =>
        Present(Adapter<TKUnityAdsImplementation>(), Adapter<TKVungleImplementation>(), Adapter<TKAdColonyImplementation>());

    public List<BasicAdNetwork> DefaultVideoOrder() =>
        Present(Adapter<TKUnityAdsImplementation>(), Adapter<TKAppLovinImplementation>(), Adapter<TKVungleImplementation>(), Adapter<TKAdColonyImplementation>());

    public void RequestTopPriorityInterstitial()
    {
        // Called after loads and shows, so it often finds the top adapter busy or loaded; the two
        // checks keep it from requesting twice.
        if (interstitialImplementsPrioritized is { Count: > 0 } order && order[0] is { } top
            && !top.IsInterstitialRequested() && !top.IsInterstitialLoaded())
        {
            top.RequestInterstitial();
        }
    }

    public void RequestTopPriorityVideoAd()
    {
        if (videoAdImplementsPrioritized is { Count: > 0 } order && order[0] is { } top
            && !top.IsVideoAdRequested() && !top.IsVideoAdLoaded())
        {
            top.RequestVideoAd();
        }
    }

    public void InterstitialLoadSuccess(BasicAdNetwork adapter)
    {
        Enqueue(interstitialQueue, interstitialImplementsPrioritized, adapter);
        // A lower adapter may have loaded because the top one failed, so each success gives the
        // top another try.
        RequestTopPriorityInterstitial();
    }

    public void InterstitialLoadFailed(BasicAdNetwork adapter)
    {
        // Moves down the order only: with A, B, C and a failure of B, C is asked if idle. When the
        // last one fails, nothing is requested here.
        var next = NextIdle(interstitialImplementsPrioritized, adapter, static a => a.IsInterstitialRequested() || a.IsInterstitialLoaded());
        next?.RequestInterstitial();
    }

    public void InterstitialOpened()
    {
        StartCoroutine(SetSoundOnWithDelay());
        RequestTopPriorityInterstitial();
    }

    public void VideoAdLoadSuccess(BasicAdNetwork adapter)
    {
        Enqueue(videoAdQueue, videoAdImplementsPrioritized, adapter);
        RequestTopPriorityVideoAd();
    }

    public void VideoAdLoadFailed(BasicAdNetwork adapter)
    {
        var next = NextIdle(videoAdImplementsPrioritized, adapter, static a => a.IsVideoAdRequested() || a.IsVideoAdLoaded());
        next?.RequestVideoAd();
    }

    public void VideoAdCompleted(BasicAdNetwork adapter)
    {
        StartCoroutine(SetSoundOnWithDelay());
        RequestTopPriorityVideoAd();
        // The reward is given here, on completion, and not when the video is shown.
        rewardedVideoCompleteAction?.Invoke();
    }

    /// <summary>Shows the queued interstitial; a rate-controlled call shows only every <see cref="INTERSTITIALRATE"/>-th time.</summary>
    public void ShowInterstitialAd(bool p_rateContolled)
    {
        if (!TKGame.Instance.showAds)
        {
            return;
        }
        // With a rate of 3, calls 1 and 2 return and call 3 goes on, then call 6. Calls that are
        // not rate-controlled skip the counter.
        if (p_rateContolled)
        {
            INTERSTITALCOUNTER++;
            // A rate of 0 or less never shows (it would otherwise divide by zero).
            if (INTERSTITIALRATE <= 0 || INTERSTITALCOUNTER % INTERSTITIALRATE != 0)
            {
                TK.Log("Rate Controlled But Dont Show");
                return;
            }
            TK.Log("Rate Controlled And Show");
        }
        Debug.Log("SHOW INTERSTITIAL");
        if (interstitialQueue.Count > 0)
        {
            StartCoroutine(SetSoundOffWithDelay());
            var head = interstitialQueue[0];
            // Taken out before it is shown, so a callback raised during the show does not find it
            // still queued.
            interstitialQueue.RemoveAt(0);
            head.ShowInterstitialAd();
        }
        RequestTopPriorityInterstitial();
    }

    /// <summary>Shows a rewarded video: the reward reaches the caller only through the first callback, on completion.</summary>
    public void ShowVideoAd(RewardedVideoAction? p_rewardedVideoCompleteAction, RewardedVideoAction? p_rewardedVideoNotAvailableAction)
    {
        // Stored before any path is chosen, because the completion arrives later through
        // VideoAdCompleted.
        rewardedVideoCompleteAction = p_rewardedVideoCompleteAction;
        rewardedVideoNotAvailableAction = p_rewardedVideoNotAvailableAction;
        if (ENABLE_EDITOR_TESTING && InEditor)
        {
            rewardedVideoCompleteAction?.Invoke();
            return;
        }
        if (videoAdQueue.Count > 0)
        {
            StartCoroutine(SetSoundOffWithDelay());
            var head = videoAdQueue[0];
            videoAdQueue.RemoveAt(0);
            head.ShowVideoAd();
            RequestTopPriorityVideoAd();
            return;
        }
        if (forceRewardedVideo)
        {
            // The template only selects the kind. The adapter itself is looked up in the video
            // order, so a kind missing from that order shows nothing.
            if (FORCEDVIDEOADTEMPLATE is TKVungleImplementation)
            {
                TK.Log("VideoAd Queue Empty, Forcing Vungle Now");
                videoAdImplementsPrioritized?.OfType<TKVungleImplementation>().FirstOrDefault()?.ShowForcedVideoAd();
            }
            else if (FORCEDVIDEOADTEMPLATE is TKUnityAdsImplementation)
            {
                TK.Log("VideoAd Queue Empty, Forcing Unity Now");
                videoAdImplementsPrioritized?.OfType<TKUnityAdsImplementation>().FirstOrDefault()?.ShowForcedVideoAd();
            }
            return;
        }
        RequestTopPriorityVideoAd();
        rewardedVideoNotAvailableAction?.Invoke();
    }

    public void DestroyBannerAd() => BANNERNETWORK?.DestroyBanner();

    public IEnumerator SetSoundOffWithDelay()
    {
        // Real seconds: a full-screen advert may have stopped game time.
        yield return new WaitForSecondsRealtime(0.01f);
        AudioListener.pause = true;
    }

    public IEnumerator SetSoundOnWithDelay()
    {
        yield return new WaitForSecondsRealtime(0.01f);
        AudioListener.pause = false;
    }

    private static void Enqueue(List<BasicAdNetwork> queue, List<BasicAdNetwork>? order, BasicAdNetwork adapter)
    {
        // Only the top adapter jumps the queue; the others stay in order of arrival. With Unity
        // Ads on top and Vungle queued, a Unity Ads load gives Unity Ads, Vungle.
        if (order is { Count: > 0 } && BasicAdNetwork.SameKind(order[0], adapter))
        {
            queue.Insert(0, adapter);
        }
        else
        {
            queue.Add(adapter);
        }
    }

    // The first entry after the adapter's kind in the order (from the start when absent) that is idle.
    private static BasicAdNetwork? NextIdle(List<BasicAdNetwork>? order, BasicAdNetwork adapter, Func<BasicAdNetwork, bool> busy)
    {
        if (order is null)
        {
            return null;
        }
        // FindIndex gives -1 for a kind not in the order, so the loop then begins at 0, the top.
        int at = order.FindIndex(a => BasicAdNetwork.SameKind(a, adapter));
        for (int i = at + 1; i < order.Count; i++)
        {
            if (!busy(order[i]))
            {
                return order[i];
            }
        }
        return null;
    }

    /// <summary>
    /// OfType leaves out the nulls of absent adapters and keeps the given sequence.
    /// </summary>
    private static List<BasicAdNetwork> Present(params BasicAdNetwork?[] adapters) => adapters.OfType<BasicAdNetwork>().ToList();
}
