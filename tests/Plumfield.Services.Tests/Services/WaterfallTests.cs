
/*
 * Drives the ad library through a fresh ServicesRig per test and judges the outcome from queues,
 * request flags and collected log lines. The order and queue tests call StartAdNetwork first and
 * then feed the library load, failure and show calls by hand, while the adapter tests skip the
 * start and call one adapter directly. Time-outs and simulated loads advance only as the host is
 * stepped, so a flag has to be read after the right number of frames or seconds. The rig replaces
 * process-wide state such as the wall clock source and the consent value, which is why it is held
 * with a using declaration.
 */
using Plumfield.Ads;
using Plumfield.Economy;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Services;

namespace Plumfield.Tests.Services;

/// <summary>The waterfall's orders, queues and shows, and the adapters' flags, on the library as the game builds it.</summary>
public sealed class WaterfallTests
{
    /// <summary>
    /// The tuple order is fixed, and callers discard the places they do not need. The
    /// null-forgiving marks mean a missing adapter is not reported here but fails at its first use
    /// in the test.
    /// </summary>
    private static (TKUnityAdsImplementation unity, TKVungleImplementation vungle, TKAdColonyImplementation colony, TKAppLovinImplementation lovin) Adapters(TKUtilities tk) =>
        (tk.Adapter<TKUnityAdsImplementation>()!, tk.Adapter<TKVungleImplementation>()!, tk.Adapter<TKAdColonyImplementation>()!, tk.Adapter<TKAppLovinImplementation>()!);

    [Fact]
    public void Starting_twice_does_nothing_the_second_time()
    {
        using var rig = new ServicesRig(nameof(Starting_twice_does_nothing_the_second_time));
        var tk = rig.Library;
        tk.StartAdNetwork("first");
        // The log length after the first start is the baseline: a second start that did anything
        // it logs would make the list longer.
        int lines = rig.Lines.Count;
        tk.StartAdNetwork("second");
        Assert.Equal(lines, rig.Lines.Count);
        Assert.Equal(ServiceSettings.Load().gameServices.admobTestDevices, tk.Adapter<TKAdmobImplementation>()!.TEST_DEVICE_IDS);
        Assert.Equal(7, tk.ADMOBTESTIDS!.Count);
        Assert.All(tk.ADMOBTESTIDS, static id => Assert.Matches("^[0-9A-F]{32}$", id));
    }

    [Fact]
    public void Without_ads_only_videos_start_and_interstitials_are_not_counted()
    {
        using var noAds = new ServicesRig(nameof(Without_ads_only_videos_start_and_interstitials_are_not_counted));
        // Ads go off before the start because the checks are about what the start leaves unset: no
        // interstitial order and no banner network, though Unity's video is still requested.
        TKGame.Instance.AllAdsRemoved();
        var lib = noAds.Library;
        lib.StartAdNetwork("no ads");
        Assert.Null(lib.interstitialImplementsPrioritized);
        Assert.Null(lib.BANNERNETWORK);
        Assert.DoesNotContain("Applovin Banner Requested", noAds.Lines);
        Assert.True(lib.Adapter<TKUnityAdsImplementation>()!.videoRequested);
        lib.ShowInterstitialAd(true);
        Assert.Equal(0, lib.INTERSTITALCOUNTER);
        // This text is logged without the library's TKINFO wrapping, so it can be found in
        // EngineLines but would not be in Lines.
        Assert.DoesNotContain("SHOW INTERSTITIAL", noAds.EngineLines);
    }

    [Fact]
    public void Taking_the_shops_remove_ads_pack_on_the_board_turns_the_librarys_ads_off()
    {
        // Starting on the board scene is what provides the ShopManager.instance used below.
        using var rig = new ServicesRig(nameof(Taking_the_shops_remove_ads_pack_on_the_board_turns_the_librarys_ads_off),
            registerScenes: SceneList.Register, firstScene: SceneList.Board);
        Assert.True(TKGame.Instance.showAds);
        ShopManager.instance!.RemoveAdsWorker();
        Assert.False(TKGame.Instance.showAds);
        // The fallback of 1 makes a missing key fail the check, so only a stored 0 passes.
        Assert.Equal(0, PlayerPrefs.GetInt(TKGame.ShowAdsKey, 1));
    }

    /// <summary>
    /// With rate 3 the calls 1 and 2 are held back and call 3 shows, then the count begins again
    /// and call 6 shows. Rate 1 shows on each call, and rate 0 shows on none.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(0, new[] { false, false, false })]
    public void Rate_controlled_interstitials_show_every_rate_th_call(int rate, bool[] shows)
    {
        using var rig = new ServicesRig(nameof(Rate_controlled_interstitials_show_every_rate_th_call));
        var tk = rig.Library;
        tk.StartAdNetwork("test");
        tk.INTERSTITIALRATE = rate;
        var (unity, _, _, _) = Adapters(tk);
        foreach (bool show in shows)
        {
            // Remembering the log length lets Skip pick out the lines of this one call, so a show
            // from an earlier round cannot satisfy the check.
            int before = rig.EngineLines.Count;
            // An entry is queued by hand so that the rate alone decides whether the call shows.
            // Clearing at the end of the round keeps leftovers out of the next one.
            tk.interstitialQueue.Add(unity);
            tk.ShowInterstitialAd(true);
            var said = rig.EngineLines.Skip(before).ToList();
            Assert.Equal(show, said.Contains("SHOW INTERSTITIAL"));
            Assert.Contains(show ? "<color=yellow>TKINFO - \"Rate Controlled And Show\"</color>" : "<color=yellow>TKINFO - \"Rate Controlled But Dont Show\"</color>", said);
            tk.interstitialQueue.Clear();
        }
    }

    [Fact]
    public void Loads_join_the_queue_the_top_priority_first_and_failures_walk_down_the_order()
    {
        using var rig = new ServicesRig(nameof(Loads_join_the_queue_the_top_priority_first_and_failures_walk_down_the_order));
        var tk = rig.Library;
        tk.StartAdNetwork("test");
        var (unity, vungle, colony, lovin) = Adapters(tk);
        Assert.True(unity.interstitialRequested); // the top of the default order is kept loading

        // AdColony reports first and Unity second, yet Unity must end up at the head: the top of
        // the order goes to the front instead of joining at the back.
        tk.InterstitialLoadSuccess(colony);
        tk.InterstitialLoadSuccess(unity);
        Assert.Equal([unity, colony], tk.interstitialQueue);

        // A failure walks from after the failed kind to the first idle entry.
        tk.InterstitialLoadFailed(unity);
        Assert.True(vungle.interstitialRequested);
        // The last entry failing asks nobody.
        int lines = rig.Lines.Count;
        tk.InterstitialLoadFailed(colony);
        Assert.Equal(lines, rig.Lines.Count);
        // An adapter not in the order walks from the start: Unity is still busy, Vungle idle again after its time-out.
        rig.Host.StepSeconds(2.6f);
        // The 2.6 seconds just stepped exceed Vungle's request time-out, so its flag has dropped
        // and the next walk can pick it again.
        Assert.False(vungle.interstitialRequested);
        tk.InterstitialLoadFailed(lovin);
        Assert.True(vungle.interstitialRequested);
        // One request came from Unity's failure and one from AppLovin's, so a walk that skipped
        // the idle Vungle would leave the count at 1.
        Assert.Equal(2, rig.Count("Vungle Interstitial Requested"));

        // Shows take the head and keep the top loading.
        tk.ShowInterstitialAd(false);
        Assert.Equal([colony], tk.interstitialQueue);
        Assert.False(lovin.currentIsRewardedVideo);
    }

    [Fact]
    public void A_video_with_an_empty_queue_is_forced_from_the_template_or_reported_unavailable()
    {
        using var rig = new ServicesRig(nameof(A_video_with_an_empty_queue_is_forced_from_the_template_or_reported_unavailable));
        var tk = rig.Library;
        tk.FORCEDVIDEOADTEMPLATE = tk.Adapter<TKVungleImplementation>();
        tk.StartAdNetwork("test");
        var (unity, vungle, _, lovin) = Adapters(tk);
        int completed = 0, unavailable = 0;

        tk.ShowVideoAd(() => completed++, () => unavailable++);
        Assert.Contains("VideoAd Queue Empty, Forcing Vungle Now", rig.Lines);
        Assert.True(vungle.videoForced);
        // A forced request leaves the outcome open, so neither callback has run yet.
        Assert.Equal((0, 0), (completed, unavailable));

        tk.FORCEDVIDEOADTEMPLATE = unity;
        tk.ShowVideoAd(() => completed++, () => unavailable++);
        Assert.Contains("VideoAd Queue Empty, Forcing Unity Now", rig.Lines);
        Assert.DoesNotContain("UnityAds Video Forced", rig.Lines); // Unity's video was already requested

        // With forcing off and the queue still empty, the unavailable callback runs at once,
        // moving the counts from (0, 0) to (0, 1).
        tk.forceRewardedVideo = false;
        tk.ShowVideoAd(() => completed++, () => unavailable++);
        Assert.Equal((0, 1), (completed, unavailable));

        // Forcing stays off here, so the show below can succeed only by taking AppLovin from the
        // queue.
        tk.VideoAdLoadSuccess(lovin);
        tk.ShowVideoAd(() => completed++, () => unavailable++);
        Assert.True(lovin.currentIsRewardedVideo);
        Assert.Empty(tk.videoAdQueue);
        tk.VideoAdCompleted(lovin);
        tk.VideoAdCompleted(lovin);
        Assert.Equal((2, 1), (completed, unavailable)); // the stored callback answers every report
    }

    [Fact]
    public void Vungle_requests_once_times_out_and_takes_late_and_forced_reports()
    {
        using var rig = new ServicesRig(nameof(Vungle_requests_once_times_out_and_takes_late_and_forced_reports));
        var vungle = rig.Library.Adapter<TKVungleImplementation>()!;
        rig.Host.StepFrames(1);
        Assert.Equal(["INTERSTITIAL-01", "REWARDED-01"], vungle.array);

        vungle.RequestInterstitial();
        int lines = rig.Lines.Count;
        vungle.RequestInterstitial();
        Assert.Equal(lines, rig.Lines.Count);
        // The two steps bracket the time-out: still requested after 2.4 seconds, given up by 2.6.
        rig.Host.StepSeconds(2.4f);
        Assert.True(vungle.interstitialRequested);
        rig.Host.StepSeconds(0.2f);
        Assert.Contains("Vungle Interstitial Failed Timed Out", rig.Lines);
        Assert.False(vungle.interstitialRequested || vungle.interstitialLoaded);
        // A playable report that arrives after the time-out still marks the interstitial as
        // loaded, without a pending request.
        vungle.Vungle_adPlayableEvent(vungle.INT_PLCMT_ID, true);
        Assert.True(vungle.IsInterstitialLoaded());

        vungle.ShowForcedVideoAd();
        Assert.True(vungle.videoForced);
        vungle.Vungle_adPlayableEvent(vungle.REWARDED_PLCMT_ID, true);
        Assert.Equal("Vungle Forced Video Played", rig.Lines[^1]);
        vungle.ShowForcedVideoAd(); // loaded: nothing
        Assert.Equal("Vungle Forced Video Played", rig.Lines[^1]);
        // An unplayable report for the rewarded placement clears both the forced and the loaded
        // flag.
        vungle.Vungle_adPlayableEvent(vungle.REWARDED_PLCMT_ID, false);
        Assert.False(vungle.videoForced || vungle.videoLoaded);
        // A placement id that is neither of the two leaves the failure as the last line, although
        // the report says playable.
        vungle.Vungle_adPlayableEvent("other", true);
        Assert.Equal("Vungle Video Failed", rig.Lines[^1]);
    }

    [Fact]
    public void AppLovin_shares_one_slot_and_its_banner_logs_only_with_ads_on()
    {
        using var rig = new ServicesRig(nameof(AppLovin_shares_one_slot_and_its_banner_logs_only_with_ads_on));
        var lovin = rig.Library.Adapter<TKAppLovinImplementation>()!;
        // The interstitial request takes the shared slot, so the video request after it logs no
        // second interstitial request, yet the video counts as requested.
        lovin.RequestInterstitial();
        lovin.RequestVideoAd();
        Assert.Equal(1, rig.Count("AppLovin Interstitial Requested"));
        Assert.True(lovin.IsVideoAdRequested());
        lovin.RequestBanner();
        Assert.Equal(1, rig.Count("Applovin Banner Requested"));
        // The count must stay at 1 once ads are off. Log texts are compared exactly, and the
        // banner line is spelled "Applovin" where the interstitial line has "AppLovin".
        TKGame.Instance.showAds = false;
        lovin.RequestBanner();
        Assert.Equal(1, rig.Count("Applovin Banner Requested"));
    }

    [Fact]
    public void The_mobile_ads_adapter_loads_from_the_simulated_network_and_opening_returns_it_to_idle()
    {
        using var rig = new ServicesRig(nameof(The_mobile_ads_adapter_loads_from_the_simulated_network_and_opening_returns_it_to_idle));
        // The test keeps its own reference to the network, so it can later read the requests made
        // and whether a full-screen ad is up.
        var network = new SimulatedAdNetwork(new AdSettings().WithEnvironment());
        var admob = rig.Library.Adapter<TKAdmobImplementation>()!;
        admob.network = network;
        rig.Host.StepFrames(1);
        Assert.Equal(ServiceSettings.Load().gameServices.admobInterstitialId, admob.INTERSTITIALID);

        admob.RequestInterstitial();
        admob.RequestVideoAd();
        Assert.True(admob.IsInterstitialRequested() && admob.IsVideoAdRequested());
        rig.Host.StepSeconds(1.5f);
        Assert.True(admob.IsInterstitialLoaded() && admob.IsVideoAdLoaded());
        Assert.Contains("Admob Interstitial Loaded", rig.Lines);
        Assert.Contains(network.requests, r => r.kind == AdKind.Interstitial && r.adUnitId == admob.INTERSTITIALID);

        admob.ShowInterstitialAd();
        rig.Host.StepFrames(2);
        Assert.True(network.showingFullScreen);
        // With all three flags down the adapter is idle again even while the ad is still on
        // screen.
        Assert.False(admob.IsInterstitialLoaded() || admob.IsInterstitialRequested() || admob.interstitialForced);
    }
}
