/*
 * Plays through two places where adverts meet the game: the gift crate's upgrade, paid for with a
 * rewarded video, and the interstitial that may appear on going back between screens. The tests
 * act through taps, key presses and screen changes, then check the game's state as well as the
 * network's. Loading follows the shipped figures, so the tests wait for an advert to be ready
 * instead of assuming a fixed time.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Tests.Ads;

/// <summary>The adverts as a player meets them: the game's own scene, data, settings and ad clients.</summary>
public sealed class AdsPlayTests
{
    private static AdsRig Rig(string name) => new(name, ServiceSettings.Load().ads, () =>
    {
        PlayerPrefs.SetInt("highestUnitUnlockedGameData", 12);
        PlayerPrefs.SetInt("currentBoxLevelGameData", 0);
    });

    [Fact]
    public void A_gift_crate_upgrades_after_a_video_watched_to_its_end_and_not_after_one_closed_early()
    {
        using var rig = Rig(nameof(A_gift_crate_upgrades_after_a_video_watched_to_its_end_and_not_after_one_closed_early));
        var crates = rig.Crates;
        rig.StepUntil(() => rig.Facade.GetRewardAvailable());
        // With the board emptied first, the gift box is the one item on it, so the first occupied
        // slot found below is its cell.
        crates.ClearBoard();
        crates.Boxes.CreateGiftBox();
        int cell = crates.Grid.slots.FindIndex(s => s.item is not null);
        crates.TapCrate(cell);
        crates.Host.StepSeconds(GiftboxPanel.RevealDelay + 0.1f);
        var gift = crates.Gift;
        int offered = gift.unitID;
        Assert.True(gift.upgrade_Button!.activeSelf);

        crates.Tap(gift.upgrade_Button.GetComponent<Button>()!);
        Assert.True(rig.Network.showingFullScreen);
        Assert.Equal(AdKind.Rewarded, rig.Screens.fullScreenAd!.kind);
        // The board stands still behind the video.
        var coins = crates.State.playerCoins;
        crates.Host.StepSeconds(6.1f, 0.05f);
        Assert.Equal(coins, crates.State.playerCoins);
        rig.TapClose();
        // The upgrade arrives with the video's callback a quarter second after the close, so 0.3
        // seconds is just enough.
        crates.Host.StepSeconds(0.3f, 0.05f);
        Assert.True(gift.unitID > offered, $"the offer stayed at {gift.unitID}");
        Assert.Equal(1, rig.SeenCount);

        int raised = gift.unitID;
        rig.StepUntil(() => rig.Facade.GetRewardAvailable());
        crates.Tap(gift.upgrade_Button.GetComponent<Button>()!);
        Assert.True(rig.Network.showingFullScreen);
        // Two seconds is short of the video's end. The full second after the close gives a wrongly
        // paid upgrade time to show itself.
        crates.Host.StepSeconds(2f, 0.05f);
        rig.TapClose();
        crates.Host.StepSeconds(1f, 0.05f);
        Assert.Equal(raised, gift.unitID);
        Assert.Equal(1, rig.SeenCount);
        Assert.Equal(ScreenName.MystryGiftBox, crates.Gui.CURRENTSCREENNAME);
    }

    [Fact]
    public void Going_back_between_screens_at_level_17_sometimes_shows_an_interstitial_that_pauses_the_game()
    {
        using var rig = Rig(nameof(Going_back_between_screens_at_level_17_sometimes_shows_an_interstitial_that_pauses_the_game));
        var crates = rig.Crates;
        crates.SetPlayerLevel(17);
        rig.StepUntil(() => rig.Facade.interstitial?.IsLoaded() == true || rig.Facade.isInterilaAdsReady());
        int backs = 0;
        // Whether a step back brings an advert is left to chance, so the loop repeats it and gives
        // up after 200 tries instead of running for ever.
        while (!rig.Network.showingFullScreen && backs < 200)
        {
            crates.Gui.OpenScreenExplicitly(ScreenName.Settings);
            crates.Gui.Back();
            backs++;
        }
        Assert.True(rig.Network.showingFullScreen, "no interstitial in 200 steps back");
        Assert.Equal(AdKind.Interstitial, rig.Screens.fullScreenAd!.kind);
        Assert.Equal(0f, Time.timeScale);
        // Escape waits for the close button, then closes the advert and not the screen below it.
        Input.FeedKeyPress(KeyCode.Escape);
        crates.Host.StepFrames(1);
        Assert.True(rig.Network.showingFullScreen);
        crates.Host.StepSeconds(3.1f, 0.05f);
        // Puts a screen beneath the advert that Escape could close. The unchanged panel count then
        // proves that the advert alone took the key.
        crates.Gui.OpenScreenExplicitly(ScreenName.Settings);
        int open = crates.Gui.navPanel.Count;
        Input.FeedKeyPress(KeyCode.Escape);
        crates.Host.StepFrames(1);
        Assert.False(rig.Network.showingFullScreen);
        Assert.Equal(open, crates.Gui.navPanel.Count);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, rig.SeenCount);
    }
}
