using System.Text.Json;
using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Stage;
using Plumfield.Tests.Stage;

namespace Plumfield.Tests.Ads;

public sealed class StageAdsTests
{
    [Fact]
    public void Winning_stage_90_sends_its_milestone_to_the_second_service_once_the_gate_is_open()
    {
        using var rig = new StageRig(nameof(Winning_stage_90_sends_its_milestone_to_the_second_service_once_the_gate_is_open), () =>
        {
            PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 89);
            PlayerPrefs.SetInt(AdsControl.SumCountKey, 10);
            SavedMoment.Write(FireBaseManager.InstallDateTimeKey, Clock.Now.AddHours(-1));
        }, StageRig.Plain(3));
        var manager = FireBaseManager.Instance!;
        rig.Press();
        rig.Steps(30);
        Assert.Equal(90, PlayerPrefs.GetInt(GameController.LAST_LEVEL_PREFS_NAME));
        rig.Host.StepSeconds(3.5f);
        var tenjin = TenjinClient.getInstance(manager.TENJIN_API_KEY).FilePath;
        Assert.Equal("STAGE90", JsonDocument.Parse(File.ReadAllLines(tenjin).Single()).RootElement.GetProperty("event").GetString());
        Assert.False(File.Exists(manager.appsFlyer.FilePath));
    }

    [Fact]
    public void A_stage_started_before_the_adverts_load_gets_the_bottom_banner_and_not_the_top_one()
    {
        using var rig = new StageRig(nameof(A_stage_started_before_the_adverts_load_gets_the_bottom_banner_and_not_the_top_one),
            network: new SimulatedAdNetwork(AdsRig.Sure()));
        rig.Host.StepSeconds(4f);
        var ads = AdsControl.Instance!;
        Assert.True(ads.mediation!.View(AdKind.Banner, ads.maxBannerID)!.visible);
        Assert.False(ads.bannerView!.view.visible);
        Assert.Equal((0f, AdLayout.BannerHeight), (AdLayout.TopInset, AdLayout.BottomInset));

        // Home: the board's banner comes back at the top.
        EngineObject.Destroy(rig.Controller);
        rig.Host.StepFrames(1);
        Assert.True(ads.bannerView.view.visible);
        Assert.False(ads.mediation.View(AdKind.Banner, ads.maxBannerID)!.visible);
    }

    [Fact]
    public void Escape_over_an_interstitial_on_the_stage_closes_only_the_advert()
    {
        using var rig = new StageRig(nameof(Escape_over_an_interstitial_on_the_stage_closes_only_the_advert),
            network: new SimulatedAdNetwork(AdsRig.Sure()));
        var ads = AdsControl.Instance!;
        ads.client = null;
        rig.Host.StepSeconds(4f);
        ads.ShowInterialAdsInStack();
        var screens = ads.network.existingScreens!;
        Assert.True(screens.fullScreenShowing);
        var controller = rig.Controller;
        Input.FeedKeyPress(KeyCode.Escape);
        rig.Host.StepSeconds(3.1f);
        Assert.True(screens.fullScreenShowing);
        Input.FeedKeyPress(KeyCode.Escape);
        rig.Host.StepSeconds(1.5f);
        Assert.False(screens.fullScreenShowing);
        Assert.Same(controller, GameController.instance);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
    }
}
