/*
 * Runs the advert facade in the board scene against a simulated network. A test builds an AdsRig,
 * steps game time until what it needs has loaded, asks the facade for an advert, and reads the
 * outcome from the network, the advert screens and the stored count of adverts seen. Two clients
 * sit behind the facade, told apart by unit ids that start with "mobile-" and "max-". Loading has
 * to come before showing, otherwise a refusal could simply mean that no advert was ready.
 */
using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Economy;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Tests.Ads;

public sealed class AdsControlTests
{
    /// <summary>
    /// Takes the place of the application's URL opener: it keeps the addresses in call order and
    /// answers true, so a test can read what would have been opened without leaving the process.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> opened = new();

        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void Removed_adverts_show_no_interstitial_and_count_nothing()
    {
        using var rig = new AdsRig(nameof(Removed_adverts_show_no_interstitial_and_count_nothing));
        rig.StepUntilAllLoaded();
        // The flag is set after both clients have loaded, so the missing advert is due to the flag
        // and not to an empty client. Setting it back to 0 lets the same call through and count
        // one.
        rig.Crates.State.removeAds = 1;
        rig.Facade.ShowInterialAdsInStack();
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(0, rig.SeenCount);

        rig.Crates.State.removeAds = 0;
        rig.Facade.ShowInterialAdsInStack();
        Assert.True(rig.Network.showingFullScreen);
        Assert.Equal(1, rig.SeenCount);
    }

    [Fact]
    public void Interstitials_take_the_mobile_ad_first_and_neither_client_shows_again_until_45_seconds_have_passed()
    {
        using var rig = new AdsRig(nameof(Interstitials_take_the_mobile_ad_first_and_neither_client_shows_again_until_45_seconds_have_passed));
        rig.StepUntilAllLoaded();

        rig.Facade.ShowInterstitialNow();
        Assert.Equal("mobile-interstitial", rig.Screens.fullScreenAd!.adUnitId);
        // Game time and sound stand still behind the advert; the close button comes after 3 seconds.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        rig.Host.StepSeconds(2f, 0.05f);
        Assert.False(rig.Screens.closable);
        rig.Host.StepSeconds(1.1f, 0.05f);
        rig.TapClose();
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);

        // 10 seconds after the first, both clients have one ready, but the cool-down holds for the mediation one too.
        rig.Host.StepSeconds(6.9f, 0.05f);
        // The steps of 2, 1.1 and 6.9 seconds add up to the 10. Both clients are checked for a
        // loaded advert first, so that the refusal below can come from nothing but the cool-down.
        Assert.True(rig.Facade.interstitial!.IsLoaded());
        Assert.True(rig.Facade.isInterilaAdsReady());
        rig.Facade.ShowInterstitialNow();
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(1, rig.SeenCount);

        // The flag outlives the advert: it stays set through the cool-down, not just while
        // something is on screen. About 10 of the 45 seconds have already gone, so the limit given
        // here leaves room to spare.
        rig.StepUntil(() => !rig.Facade._FullScreenAdPlaying, 45f);
        rig.Facade.ShowInterstitialNow();
        Assert.Equal("mobile-interstitial", rig.Screens.fullScreenAd!.adUnitId);
        rig.Host.StepSeconds(3.1f, 0.05f);
        rig.TapClose();
        Assert.Equal(2, rig.SeenCount);

        // With the mobile-ads one gone, the mediation one shows, and starts the cool-down of its own.
        rig.StepUntil(() => !rig.Facade._FullScreenAdPlaying, 45f);
        rig.Facade.interstitial = null;
        rig.Facade.ShowInterstitialNow();
        Assert.Equal("max-interstitial", rig.Screens.fullScreenAd!.adUnitId);
        rig.Host.StepSeconds(3.1f, 0.05f);
        rig.TapClose();
        // The mediation client must have a fresh interstitial before the next request; without
        // this wait the refusal would prove nothing about the cool-down. The count stays at 3: two
        // mobile adverts and one from mediation.
        rig.StepUntil(() => rig.Facade.isInterilaAdsReady());
        rig.Facade.ShowInterstitialNow();
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(3, rig.SeenCount);
    }

    [Fact]
    public void On_the_board_an_interstitial_waits_its_turn_and_the_rate_prompt_keeps_a_minute_from_it()
    {
        using var rig = new AdsRig(nameof(On_the_board_an_interstitial_waits_its_turn_and_the_rate_prompt_keeps_a_minute_from_it));
        rig.StepUntilAllLoaded();
        var gui = GUIManager.Instance!;
        var queue = InterruptionQueue.instance!;
        var levels = LevelManager.instance!;
        rig.Crates.State.currentPlayerLevelIndex = 2;

        // A level-up message is up: an interstitial asked meanwhile waits until it is closed and seconds have been played.
        levels.UpgradeLevel();
        Assert.Equal(ScreenName.MessagePanel, gui.CURRENTSCREENNAME);
        rig.Facade.ShowInterialAdsInStack();
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(new[] { Interruption.Interstitial }, queue.waiting);
        // Back closes the message without confirming it. Confirming would ask for a rating and
        // another interstitial, and the queue would hold more than the one request under test.
        gui.Back();
        // Stops one second short of the play time the queue wants, then goes half a second past
        // it, so the advert has to appear inside that window.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds - 1f, 0.05f);
        Assert.False(rig.Network.showingFullScreen);
        rig.Host.StepSeconds(1.5f, 0.05f);
        Assert.True(rig.Network.showingFullScreen);
        rig.Host.StepSeconds(3.1f, 0.05f);
        rig.TapClose();

        // The next level-up (level 4) asks for a rating and an interstitial when confirmed: the advert is
        // refused by the cool-down, and the prompt waits until a minute has passed since the last advert.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 0.5f, 0.05f);
        rig.Crates.State.currentPlayerLevelIndex = 2;
        levels.UpgradeLevel();
        Assert.Equal(ScreenName.MessagePanel, gui.CURRENTSCREENNAME);
        gui.CURRENTPANEL!.GetComponent<MessagePanel>()!.Button_Confirm();
        Assert.Equal(ScreenName.MainMenu, gui.CURRENTSCREENNAME);
        // The two checks lie on either side of the minute, counting the PlaySeconds + 0.5 already
        // stepped since the advert: after 30 seconds the prompt is still held back, after 20 more
        // it is up.
        rig.Host.StepSeconds(30f, 0.05f);
        Assert.Equal(ScreenName.MainMenu, gui.CURRENTSCREENNAME);
        Assert.False(rig.Network.showingFullScreen);
        rig.Host.StepSeconds(20f, 0.05f);
        Assert.Equal(ScreenName.RateUs, gui.CURRENTSCREENNAME);
        // The refused interstitial has left the queue without being shown or counted, so the count
        // is still 1 from the first advert.
        Assert.Equal(1, rig.SeenCount);
        Assert.Empty(queue.waiting);

        // A prompt left open for over a minute keeps its minute from adverts after it is closed.
        rig.Host.StepSeconds(70f, 0.05f);
        gui.Back();
        rig.Facade.ShowInterialAdsInStack();
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 1f, 0.05f);
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(1, rig.SeenCount);
    }

    [Fact]
    public void A_video_watched_to_its_end_calls_back_once_with_true_a_quarter_second_after_the_reward_and_counts_it()
    {
        using var rig = new AdsRig(nameof(A_video_watched_to_its_end_calls_back_once_with_true_a_quarter_second_after_the_reward_and_counts_it));
        rig.StepUntilAllLoaded();
        Assert.True(rig.Facade.GetRewardAvailable());
        var first = new List<bool>();
        var second = new List<bool>();
        // The facade keeps one callback at a time in _callback. The list-adding delegates show
        // which caller is told and how often.
        rig.Facade.PlayDelegateRewardVideo(first.Add);
        Assert.Equal("mobile-rewarded", rig.Screens.fullScreenAd!.adUnitId);
        // A second call before the reward replaces the first callback; its show fails behind the one on screen.
        rig.Facade.PlayDelegateRewardVideo(second.Add);
        Assert.Equal("mobile-rewarded", rig.Screens.fullScreenAd!.adUnitId);

        // The rig's videos run 6 seconds, so 6.1 is just past the point where the reward is
        // earned.
        rig.Host.StepSeconds(6.1f, 0.05f);
        Assert.Contains("REWARD EARNED", rig.Screens.GetComponentsInChildren<Text>().Select(t => t.text).First(t => t.Contains("REWARD", StringComparison.Ordinal)), StringComparison.Ordinal);
        rig.TapClose();
        // The delay has to be seen from the close: the reward was earned a little before it, yet
        // 0.2 seconds afterwards nobody has been told, and at 0.3 the quarter second is over.
        rig.Host.StepSeconds(0.2f, 0.05f);
        Assert.Empty(second);
        rig.Host.StepSeconds(0.1f, 0.05f);
        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
        Assert.Equal(1, rig.SeenCount);
        // An emptied slot keeps a later reward from calling the same caller again.
        Assert.Null(rig.Facade._callback);
    }

    [Fact]
    public void The_countdown_follows_the_seconds_and_starts_afresh_with_each_advert()
    {
        using var rig = new AdsRig(nameof(The_countdown_follows_the_seconds_and_starts_afresh_with_each_advert));
        rig.StepUntilAllLoaded();
        rig.Facade.PlayDelegateRewardVideo(_ => { });
        var countdown = rig.Screens.transform.Find("FullScreenAd/Countdown")!.GetComponent<Text>()!;
        Assert.Equal("REWARD IN 6  -  CLOSING NOW EARNS NOTHING", countdown.text);
        // The number is the remaining time rounded up: after 1.5 of 6 seconds 4.5 are left and 5
        // is shown, and after 3.5 seconds 2.5 are left and 3 is shown.
        rig.Host.StepSeconds(1.5f, 0.05f);
        Assert.Equal("REWARD IN 5  -  CLOSING NOW EARNS NOTHING", countdown.text);
        rig.Host.StepSeconds(2f, 0.05f);
        Assert.Equal("REWARD IN 3  -  CLOSING NOW EARNS NOTHING", countdown.text);
        rig.TapClose();
        rig.Host.StepSeconds(0.5f, 0.05f);

        // The interstitial's first count is the same number: its own text still replaces the video's.
        rig.StepUntil(() => rig.Facade.interstitial?.IsLoaded() == true);
        rig.Facade.ShowInterstitialNow();
        Assert.Equal(AdKind.Interstitial, rig.Screens.fullScreenAd!.kind);
        Assert.Equal("CLOSE IN 3", countdown.text);
        // The same rounding holds here: 0.5 of the 3 seconds are left, shown as 1. At 3.1 seconds
        // the text is emptied, as the advert can then be closed.
        rig.Host.StepSeconds(2.5f, 0.05f);
        Assert.Equal("CLOSE IN 1", countdown.text);
        rig.Host.StepSeconds(0.6f, 0.05f);
        Assert.Equal("", countdown.text);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_a_reward_with_no_caller_counts_nothing()
    {
        using var rig = new AdsRig(nameof(A_video_closed_early_pays_nothing_and_a_reward_with_no_caller_counts_nothing));
        rig.StepUntilAllLoaded();
        var told = new List<bool>();
        rig.Facade.PlayDelegateRewardVideo(told.Add);
        rig.Host.StepSeconds(2f, 0.05f);
        // Unlike an interstitial, a rewarded video can be closed before its time is up; the price
        // is the reward. The 2 seconds stepped after the close are far more than the quarter
        // second a callback would take.
        Assert.True(rig.Screens.closable);
        rig.TapClose();
        rig.Host.StepSeconds(2f, 0.05f);
        Assert.Empty(told);
        Assert.Equal(0, rig.SeenCount);

        // A video shown with no caller waiting: its reward counts nothing.
        rig.Facade._callback = null;
        rig.StepUntil(() => rig.Facade.rewardBasedVideo!.IsLoaded());
        // Show is called on the client itself, because going through PlayDelegateRewardVideo would
        // store a callback and the reward would have a caller again.
        rig.Facade.rewardBasedVideo!.Show();
        rig.Host.StepSeconds(6.1f, 0.05f);
        rig.TapClose();
        rig.Host.StepSeconds(1f, 0.05f);
        Assert.Equal(0, rig.SeenCount);
    }

    [Fact]
    public void Failed_loads_retry_after_capped_delays_in_both_clients()
    {
        // With no load delay and a failure rate of 1, a request is answered with a failure almost
        // at once, so the time between two requests is nearly all retry delay.
        var settings = AdsRig.Sure(loadDelay: 0f);
        settings.interstitial.failureRate = 1f;
        settings.rewarded.failureRate = 1f;
        using var rig = new AdsRig(nameof(Failed_loads_retry_after_capped_delays_in_both_clients), settings);
        // Long enough for five requests per unit, which four gaps need. The mobile interstitial is
        // first requested at about 9 seconds, so its fifth request falls near 9 + 4 + 16 + 64 + 64
        // = 157.
        rig.Host.StepSeconds(260f, 0.05f);

        // Pairs each request time with the one after it, so n requests give n - 1 gaps: times 9,
        // 13 and 29 give 4 and 16.
        List<float> Gaps(string unit)
        {
            var times = rig.Network.requests.Where(r => r.adUnitId == unit).Select(r => r.time).ToList();
            return times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        }
        // Each gap is the retry delay plus the frame on which the failure is answered.
        static void Expect(float[] delays, List<float> gaps)
        {
            Assert.True(gaps.Count >= delays.Length, $"only {gaps.Count} retries");
            for (int i = 0; i < delays.Length; i++)
            {
                Assert.InRange(gaps[i], delays[i], delays[i] + 0.15f);
            }
        }
        // The mediation delays are powers of 3 that stop growing at 9; the mobile ones are powers
        // of 4 that stop at 64.
        Expect(new[] { 3f, 9f, 9f, 9f }, Gaps("max-rewarded"));
        Expect(new[] { 3f, 9f, 9f, 9f }, Gaps("max-interstitial"));
        Expect(new[] { 4f, 16f, 64f, 64f }, Gaps("mobile-rewarded"));
        Expect(new[] { 4f, 16f, 64f, 64f }, Gaps("mobile-interstitial"));
        Assert.Equal(9f, rig.Network.requests.First(r => r.adUnitId == "mobile-interstitial").time, 0.2f);
        Assert.False(rig.Facade.GetRewardAvailable());
        Assert.Contains(rig.Crates.Game.Errors, e => e.StartsWith("OnInterstitialFailedEvent ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The advert count needed is 10 times param, so 19 is one short for a param of 2. The ages
    /// 1799 and 1801 sit one second on either side of the 1800 seconds that make half an hour.
    /// </summary>
    [Theory]
    [InlineData(9, 4000, 1, false)]
    [InlineData(10, 1799, 1, false)]
    [InlineData(10, 1801, 1, true)]
    [InlineData(19, 4000, 2, false)]
    [InlineData(20, 4000, 2, true)]
    public void The_attribution_gate_needs_enough_adverts_and_an_install_older_than_half_an_hour(int seen, int installAgeSeconds, int param, bool open)
    {
        // Count and install time are handed over as the rig's seed, so that they are saved values
        // the scene starts with, not changes made to a running facade.
        using var rig = new AdsRig(nameof(The_attribution_gate_needs_enough_adverts_and_an_install_older_than_half_an_hour), AdSettings.Quiet(), () =>
        {
            PlayerPrefs.SetInt(AdsControl.SumCountKey, seen);
            SavedMoment.Write(FireBaseManager.InstallDateTimeKey, Clock.Now.AddSeconds(-installAgeSeconds));
        });
        Assert.Equal(open, rig.Facade.isVideoCountMeet(param));
    }

    [Fact]
    public void A_second_tap_on_the_close_button_does_not_fall_through_to_the_banner_under_it()
    {
        using var rig = new AdsRig(nameof(A_second_tap_on_the_close_button_does_not_fall_through_to_the_banner_under_it));
        rig.StepUntil(() => rig.Facade.isMaxBannerLoaded && rig.Facade.bannerView!.view.ad is not null);
        rig.StepUntilAllLoaded();
        int opened = 0;
        // Counts openings of the store page instead of performing them, which makes a tap that
        // reaches the banner visible to the test.
        rig.Facade.openStorePage = () => opened++;
        var banner = rig.Screens.transform.Find("Banner/Back")!;
        Assert.True(banner.gameObject.activeInHierarchy);

        rig.Facade.ShowInterstitialNow();
        rig.Host.StepSeconds(3.1f, 0.05f);
        rig.TapClose();
        rig.Crates.Tap(banner);
        Assert.Equal(0, opened);

        // Once the guard time has passed, the same tap on the same banner does count. This shows
        // that the banner reacts to taps and that the earlier zero came from the guard.
        rig.Host.StepSeconds(AdScreens.StripGuardSeconds + 0.1f, 0.05f);
        rig.Crates.Tap(banner);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Banners_take_room_from_the_board_and_the_stage_banner_replaces_the_top_one()
    {
        using var rig = new AdsRig(nameof(Banners_take_room_from_the_board_and_the_stage_banner_replaces_the_top_one));
        rig.StepUntil(() => rig.Facade.isMaxBannerLoaded && rig.Facade.bannerView!.view.ad is not null);
        // The mobile-ads banner shows by itself at the top; the board moves down below it.
        Assert.True(rig.Facade.bannerView!.view.visible);
        Assert.Equal(AdLayout.BannerHeight, AdLayout.TopInset);
        // Lays the canvases out at once; the corners read below would otherwise still be those
        // from before the inset changed.
        Canvas.ForceUpdateCanvases();
        var board = rig.Crates.Gui.panels[0].transform.Find("BoardArea") as RectTransform ?? throw new InvalidOperationException("no board area");
        float BoardTop() => Top(board);
        // Heights are measured upwards from the bottom of a screen 1920 high, so the board's top
        // edge must lie below the banner and the top bar together, with 1 unit of tolerance.
        Assert.True(BoardTop() <= 1920f - AdLayout.BannerHeight - BoardScene.TopBarHeight + 1f);

        // True asks for the mediation banner at the bottom and false for the mobile one at the
        // top. The insets must follow the switch, or the board would keep a gap where no banner
        // is.
        rig.Facade.ShowBanner(true);
        Assert.False(rig.Facade.bannerView.view.visible);
        Assert.True(rig.Facade.mediation!.View(AdKind.Banner, "max-banner")!.visible);
        Assert.Equal(0f, AdLayout.TopInset);
        Assert.Equal(AdLayout.BannerHeight, AdLayout.BottomInset);
        Canvas.ForceUpdateCanvases();
        // The bottom banner never covers the board's buttons.
        var crateButton = rig.Crates.Boxes.timebar_Image!.transform.parent!;
        Assert.True(Bottom((RectTransform)crateButton) >= AdLayout.BannerHeight);

        rig.Facade.HideBanner();
        Assert.Equal(0f, AdLayout.TopInset + AdLayout.BottomInset);
        rig.Facade.ShowBanner(false);
        Assert.Equal(AdLayout.BannerHeight, AdLayout.TopInset);
    }

    [Fact]
    public void The_store_page_opens_from_the_facade_and_from_the_settings_social_buttons()
    {
        using var rig = new AdsRig(nameof(The_store_page_opens_from_the_facade_and_from_the_settings_social_buttons), AdSettings.Quiet());
        var opener = new RecordingOpener();
        // The opener is static and shared with other tests, so the previous one is kept and put
        // back in the finally block even when an assertion fails.
        var before = Application.UrlOpener;
        Application.UrlOpener = opener;
        try
        {
            rig.Facade.RateMyGame();
            var settings = rig.Crates.Gui.GetComponent<SettingsManager>() ?? EngineObject.FindObjectsOfType<SettingsManager>().Single();
            settings.Button_FacebookClicked();
            settings.Button_TwitterClicked();
            settings.Button_InstagramClicked();
            // One opening from RateMyGame and three from the social buttons, all of which lead to
            // the same store page.
            Assert.Equal(4, opener.opened.Count);
            Assert.All(opener.opened, u => Assert.EndsWith("store/apps/details?id=" + Application.identifier, u, StringComparison.Ordinal));
            Assert.False(rig.Facade.IsTapjoyPlacementReady());
        }
        finally
        {
            Application.UrlOpener = before;
        }
    }

    [Fact]
    public void A_second_facade_removes_itself()
    {
        using var rig = new AdsRig(nameof(A_second_facade_removes_itself), AdSettings.Quiet());
        var first = rig.Facade;
        new GameObject("Second").AddComponent<AdsControl>();
        // One frame lets the second component wake, find the existing instance and be removed
        // before the facades are counted.
        rig.Host.StepFrames(1);
        Assert.Same(first, AdsControl.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdsControl>());
        Assert.Contains("AdsControl Awake Destroy", rig.Crates.Game.Errors);
    }

    /// <summary>
    /// World corners run clockwise from the bottom left, so index 1 is the top left corner and its
    /// Y is the upper edge.
    /// </summary>
    private static float Top(RectTransform rt)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return c[1].Y;
    }

    /// <summary>
    /// Index 0 is the bottom left corner, whose Y is the lower edge.
    /// </summary>
    private static float Bottom(RectTransform rt)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return c[0].Y;
    }
}
