/*
 * Keeps the requested and loaded flags, held by the base class, for one interstitial and one
 * rewarded video placement. Start copies the Android ids into the active ones, and has to run
 * before a report can be matched to a placement. A normal request raises its requested flag,
 * clears the loaded one and starts a time-out coroutine; a forced video sets the flags alone.
 * Vungle_adPlayableEvent later compares the reported id with the active ids and settles the
 * matching flags as loaded or failed.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Services;

/// <summary>The Vungle adapter: flags, logs and load time-outs; the network reports playable placements.</summary>
public sealed class TKVungleImplementation : FlaggedAdNetwork
{
    public const float InterstitialTimeOut = 2.5f;
    public const float VideoTimeOut = 4f;

    public string ANDROID_APP_ID = "";
    public string ANDROID_INT_PLCMT_ID = "";
    public string ANDROID_REWARDED_PLCMT_ID = "";
    public string IOS_APP_ID = "";
    public string IOS_INT_PLCMT_ID = "";
    public string IOS_REWARDED_PLCMT_ID = "";

    public string APP_ID = "";
    public string INT_PLCMT_ID = "";
    public string REWARDED_PLCMT_ID = "";
    public bool videoForced;
    public Dictionary<string, bool> placements = new();
    public string[] array = [];

    protected override void Start()
    {
        APP_ID = ANDROID_APP_ID;
        INT_PLCMT_ID = ANDROID_INT_PLCMT_ID;
        REWARDED_PLCMT_ID = ANDROID_REWARDED_PLCMT_ID;
        placements = new Dictionary<string, bool>();
        if (INT_PLCMT_ID == REWARDED_PLCMT_ID)
        {
            Debug.LogError($"Vungle placements must differ; both are \"{INT_PLCMT_ID}\"");
        }
        placements.TryAdd(INT_PLCMT_ID, false);
        placements.TryAdd(REWARDED_PLCMT_ID, false);
        array = placements.Keys.ToArray();
    }

    public override void RequestInterstitial()
    {
        // A call made while a request is pending does nothing, so a second time-out never runs
        // beside the first for the same request.
        if (interstitialRequested)
        {
            return;
        }
        TK.Log("Vungle Interstitial Requested");
        interstitialRequested = true;
        interstitialLoaded = false;
        StartCoroutine(ExpireInterstitial(InterstitialTimeOut, "Vungle"));
    }

    public override void RequestVideoAd()
    {
        if (videoRequested)
        {
            return;
        }
        TK.Log("Vungle Video Requested");
        videoRequested = true;
        videoLoaded = false;
        StartCoroutine(ExpireVideoAd(VideoTimeOut, "Vungle"));
    }

    public override void ShowForcedVideoAd()
    {
        // Also gives way to a video that is already loaded, whereas RequestVideoAd checks only the
        // pending flag and drops the loaded state to ask again.
        if (videoRequested || videoLoaded)
        {
            return;
        }
        TK.Log("Vungle Video Forced");
        videoRequested = true;
        videoLoaded = false;
        videoForced = true;
    }

    /// <summary>The network's report that a placement became playable, or failed.</summary>
    public void Vungle_adPlayableEvent(string placementID, bool isReady)
    {
        bool interstitial = placementID == INT_PLCMT_ID;
        // The interstitial test wins when both ids are equal, so one report never settles both
        // sets of flags. An id that matches neither leaves the flags as they are.
        bool video = !interstitial && placementID == REWARDED_PLCMT_ID;
        if (isReady && interstitial)
        {
            interstitialRequested = false;
            interstitialLoaded = true;
            TK.Log("Vungle Interstitial Loaded");
        }
        else if (isReady && video)
        {
            videoRequested = false;
            videoLoaded = true;
            TK.Log(videoForced ? "Vungle Forced Video Played" : "Vungle Video Loaded");
        }
        else if (interstitial)
        {
            TK.Log("Vungle Interstitial Failed");
            interstitialRequested = false;
            interstitialLoaded = false;
        }
        else if (video)
        {
            TK.Log("Vungle Video Failed");
            videoRequested = false;
            videoLoaded = false;
            videoForced = false;
        }
    }
}
