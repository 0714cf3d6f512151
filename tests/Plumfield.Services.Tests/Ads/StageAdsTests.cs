/*
 * Plays real stages through StageRig and checks what AdsControl and the analytics services do
 * around them: milestone events, banner placement, Escape over an advert, and the cool-down
 * between interstitials. Starting progress is seeded through PlayerPrefs in the rig's set-up
 * callback, and the advert tests pass in a simulated network. Time moves only when a test steps
 * the host, so the stepped seconds decide which adverts have loaded and whether the cool-down has
 * run out.
 */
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
            // Stage 89 is stored as the last one, so a single win raises it to 90, the milestone
            // under test.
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
        // Single() throws unless the file holds exactly one line, so this also shows that the
        // milestone was sent once and that nothing else was.
        Assert.Equal("STAGE90", JsonDocument.Parse(File.ReadAllLines(tenjin).Single()).RootElement.GetProperty("event").GetString());
        // The first service writes to a file of its own; that file's absence shows the event went
        // to the second service only.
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
        // The insets have to follow the visible banner: nothing reserved at the top, one banner
        // height at the bottom.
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
        // Pressed as soon as the advert opens, this Escape must have no effect, not even a delayed
        // one: the advert is still up 3.1 s later. Only the second press closes it.
        Input.FeedKeyPress(KeyCode.Escape);
        rig.Host.StepSeconds(3.1f);
        Assert.True(screens.fullScreenShowing);
        Input.FeedKeyPress(KeyCode.Escape);
        rig.Host.StepSeconds(1.5f);
        Assert.False(screens.fullScreenShowing);
        // The same controller in the same scene shows that the closing Escape was not also taken
        // by the stage as a request to leave.
        Assert.Same(controller, GameController.instance);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void From_stage_13_the_cool_down_after_an_interstitial_holds_for_the_other_client_too()
    {
        // The top ring is all obstacle: the first press dies at once, a game over with no revive.
        var deadly = StageRig.MakeLevel("00000000", "11111111");
        using var rig = new StageRig(nameof(From_stage_13_the_cool_down_after_an_interstitial_holds_for_the_other_client_too),
            () => PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 13), deadly, network: new SimulatedAdNetwork(AdsRig.Sure()));
        var ads = AdsControl.Instance!;
        ads.client = null;
        // Both clients must hold an advert before each check; otherwise "nothing shown" could mean
        // "nothing loaded" and would prove nothing about the cool-down.
        bool BothReady() => ads.interstitial?.IsLoaded() == true && ads.isInterilaAdsReady();
        // Gives up after 400 steps of 0.05 s, 20 s of game time, so a load that never succeeds
        // fails the assertion below and does not hang the run.
        for (int i = 0; i < 400 && !BothReady(); i++)
        {
            rig.Host.StepFrames(1, 0.05f);
        }
        Assert.True(BothReady());

        // Reloading the scene brings a new controller with its own level database, so the deadly
        // level has to be put back at index 13, with a platform type from that database, before
        // the first frame is stepped.
        void DieAgain()
        {
            rig.Host.Runtime.LoadSceneNow(SceneList.Stage);
            deadly.levelPlatformType = rig.Controller.levelDatabase!.levelPlatformTypes[0];
            rig.Controller.levelDatabase.levels[13] = deadly;
            rig.Host.StepFrames(1);
            rig.Press();
            rig.Steps(3);
            rig.Release();
        }

        rig.Press();
        rig.Steps(3);
        rig.Release();
        var screens = ads.network.existingScreens!;
        Assert.Equal("mobile-interstitial", screens.fullScreenAd!.adUnitId);
        // The close button is tapped only after 3.1 s, the same wait after which Escape works in
        // the test above.
        rig.Host.StepSeconds(3.1f, 0.05f);
        rig.Game.TapCentre(screens.transform.Find("FullScreenAd/CloseButton")!.gameObject.rectTransform);
        Assert.False(screens.fullScreenShowing);

        // Fifteen seconds later both clients are ready again, yet the next game over shows nothing.
        rig.Host.StepSeconds(15f, 0.05f);
        Assert.True(BothReady());
        DieAgain();
        // The panel proves that the game over really happened, so the missing advert is the
        // cool-down's doing. The count staying at 1 says the same.
        Assert.True(rig.Ui.defaultGameOverPanel!.activeInHierarchy);
        Assert.False(screens.fullScreenShowing);
        Assert.Equal(1, PlayerPrefs.GetInt(AdsControl.SumCountKey, 0));

        // Past the 45 seconds, the next one shows.
        rig.Host.StepSeconds(30f, 0.05f);
        // By now 15 + 30 = 45 s have passed since the first advert was closed, and about 48 s
        // since it opened.
        DieAgain();
        Assert.True(screens.fullScreenShowing);
        Assert.Equal(2, PlayerPrefs.GetInt(AdsControl.SumCountKey, 0));
    }
}
