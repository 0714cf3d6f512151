/*
 * Checks how native advert panels take, show and give up the one advert held by
 * GoogleNativeManager, against a simulated network. A test builds an AdsRig, steps its clock until
 * adverts are loaded or have failed, opens a screen holding a panel, then steps past the panel's
 * one-second wait before looking at it. The advert and its loaded flag are static on the manager,
 * so two panels compete for them, and the loser falls back to the medium rectangle.
 */
using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Tests.Ads;

public sealed class NativeAdsTests
{
    private static NativeAds GiftPanelAd(AdsRig rig) => rig.Crates.Gift.GetComponentInChildren<NativeAds>(true)!;

    /// <summary>
    /// Request times come out in the order the network recorded them, so Count() detects a new
    /// request and Last() dates it.
    /// </summary>
    private static IEnumerable<float> NativeRequests(AdsRig rig) => rig.Network.requests.Where(r => r.kind == AdKind.Native).Select(r => r.time);

    // A second panel like the gift panel's, on its own screen.
    private static (GameObject screen, NativeAds panel) SecondPanel()
    {
        var screen = GameObject.CreateUI("OtherScreen");
        screen.AddComponent<Canvas>();
        // Switched off before the panel is added, so the panel first becomes active when a test
        // switches the screen on and picks that moment.
        screen.SetActive(false);
        var holder = GameObject.CreateUI("Native", screen.transform);
        var panel = holder.AddComponent<NativeAds>();
        panel.rootTrans = GameObject.CreateUI("nativeAds", holder.transform);
        return (screen, panel);
    }

    [Fact]
    public void The_gift_panel_shows_the_native_advert_after_a_moment_and_consumes_it()
    {
        using var rig = new AdsRig(nameof(The_gift_panel_shows_the_native_advert_after_a_moment_and_consumes_it));
        rig.StepUntil(() => GoogleNativeManager.IsNativeReady());
        var native = GiftPanelAd(rig);
        rig.Crates.Gui.OpenScreenExplicitly(ScreenName.MystryGiftBox);
        // The two steps bracket the wait: still hidden after 1 s, shown by 1.1 s.
        rig.Host.StepSeconds(1f, 0.05f);
        Assert.False(native.rootTrans!.activeSelf);
        rig.Host.StepSeconds(0.1f, 0.05f);
        Assert.True(native.rootTrans.activeSelf);
        Assert.True(NativeAds.isShowed);
        Assert.False(GoogleNativeManager.IsNativeReady());

        var ad = GoogleNativeManager.GetNativeAdData()!;
        Assert.Equal(ad.GetHeadlineText(), native.t_title!.text);
        Assert.Equal(ad.GetBodyText(), native.t_des!.text);
        Assert.Equal(ad.GetCallToActionText(), native.t_install!.text);
        Assert.Equal(ad.GetPrice(), native.t_price!.text);
        Assert.Same(ad.GetIconTexture(), native.img_icon!.texture);
        Assert.Same(ad.GetImageTextures()[0], native.img_mainAds!.texture);
        Assert.Equal((float)ad.GetStarRating() / 5f, native.rateMat!.GetFloat(StarRatingMaterial.ProgressValue), 4);
        Assert.Same(native.img_mainAds.gameObject, ad.registeredObject);

        // Hidden with its screen: a fresh advert is asked for 3 seconds later.
        int asked = NativeRequests(rig).Count();
        rig.Crates.Gui.Back();
        // Read straight after Back() and before the clock moves, so it is the base from which the
        // 3 seconds are measured.
        float hidden = Time.unscaledTime;
        Assert.False(NativeAds.isShowed);
        rig.StepUntil(() => NativeRequests(rig).Count() > asked, 5f);
        Assert.Equal(hidden + GoogleNativeManager.FreshDelay, NativeRequests(rig).Last(), 0.1f);
    }

    [Fact]
    public void A_star_rating_of_four_and_a_half_fills_nine_tenths_of_the_stars()
    {
        using var rig = new AdsRig(nameof(A_star_rating_of_four_and_a_half_fills_nine_tenths_of_the_stars), AdSettings.Quiet());
        // Puts a chosen creative straight into the manager's static fields, so the rating is
        // known: 4.5 / 5 = 0.9 of the stars.
        var creative = AdCreative.All.First(c => c.starRating == 4.5);
        GoogleNativeManager.nativeAd = new NativeAd(new SimulatedAd(AdKind.Native, "mobile-native", creative));
        GoogleNativeManager.unifiedNativeAdLoaded = true;
        var native = GiftPanelAd(rig);
        rig.Crates.Gui.OpenScreenExplicitly(ScreenName.MystryGiftBox);
        rig.Host.StepSeconds(1.2f, 0.05f);
        Assert.Equal(0.9f, native.rateMat!.GetFloat(StarRatingMaterial.ProgressValue), 5);
    }

    [Fact]
    public void Two_panels_share_one_advert_and_the_second_shows_the_medium_rectangle()
    {
        using var rig = new AdsRig(nameof(Two_panels_share_one_advert_and_the_second_shows_the_medium_rectangle));
        // Both kinds must be loaded first; otherwise the second panel could stay empty merely
        // because no rectangle was there to show.
        rig.StepUntil(() => GoogleNativeManager.IsNativeReady() && rig.Facade.isMRecAdsLoaded());
        var (other, second) = SecondPanel();
        var first = GiftPanelAd(rig);
        rig.Crates.Gui.OpenScreenExplicitly(ScreenName.MystryGiftBox);
        // Switched on after the gift screen; the panel opened first is the one expected to hold
        // the native advert.
        other.SetActive(true);
        rig.Host.StepSeconds(1.2f, 0.05f);

        Assert.True(first.rootTrans!.activeSelf);
        Assert.False(second.rootTrans!.activeSelf);
        var mrec = rig.Facade.mediation!.View(AdKind.MediumRectangle, "max-mrec")!;
        Assert.True(mrec.visible);
        // The rectangle belongs to the second panel's screen and has to vanish with it, in the
        // same call and without a frame being stepped.
        other.SetActive(false);
        Assert.False(mrec.visible);
    }

    [Fact]
    public void Without_an_advert_or_a_medium_rectangle_the_panel_stays_hidden_and_failed_loads_retry_every_8_seconds()
    {
        // With no load delay a failure comes back at once, so the gap between two requests is the
        // retry wait alone, plus a few 0.05 s steps.
        var settings = AdsRig.Sure(loadDelay: 0f);
        settings.native.fillRate = 0f;
        settings.mediumRectangle.fillRate = 0f;
        using var rig = new AdsRig(nameof(Without_an_advert_or_a_medium_rectangle_the_panel_stays_hidden_and_failed_loads_retry_every_8_seconds), settings);
        // Thirty seconds hold four requests, at about 3, 11, 19 and 27 s, which gives three gaps
        // to measure.
        rig.Host.StepSeconds(30f, 0.05f);
        var times = NativeRequests(rig).ToList();
        Assert.Equal(GoogleNativeManager.FreshDelay, times[0], 0.15f);
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 8f, 8.15f));

        var native = GiftPanelAd(rig);
        rig.Crates.Gui.OpenScreenExplicitly(ScreenName.MystryGiftBox);
        // Twice the panel's usual wait, so a panel still hidden has found nothing to show and is
        // not merely early.
        rig.Host.StepSeconds(2f, 0.05f);
        Assert.False(native.rootTrans!.activeSelf);
        Assert.DoesNotContain(rig.Screens.strips, s => s.visible && s.kind == AdKind.MediumRectangle);

        // Only one load is ever pending.
        int before = NativeRequests(rig).Count();
        // A retry is already waiting from the last failure. Were these two calls to queue loads of
        // their own, the 8.1 s window would hold more than one request.
        GoogleNativeManager.LoadNewNative(true);
        GoogleNativeManager.LoadNewNative(false);
        rig.Host.StepSeconds(8.1f, 0.05f);
        Assert.Equal(before + 1, NativeRequests(rig).Count());
    }
}
