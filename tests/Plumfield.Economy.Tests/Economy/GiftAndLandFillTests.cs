/*
 * Tests the hourly gift timer and the land-fill booster on the board scene that a CratesRig
 * builds. Each test makes its own rig, sets a player level on one side of the feature's threshold
 * and reaches the live managers through EconomyRig. The gift tests either move the clock and
 * reload the scene, or set the timer's fields and call Tick by hand, so no real waiting is needed.
 * The fill tests go through the main menu button or call the manager directly, then compare stock,
 * crates and current screen.
 */
using Plumfield.Ads;
using Plumfield.Economy;
using Plumfield.Scenes;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Economy;

public sealed class GiftAndLandFillTests
{
    [Fact]
    public void A_taken_gift_is_ready_again_one_hour_later_across_a_restart()
    {
        using var rig = new CratesRig(nameof(A_taken_gift_is_ready_again_one_hour_later_across_a_restart));
        rig.SetPlayerLevel(6);
        Assert.True(EconomyRig.Gift.giftAvailable);
        EconomyRig.Gift.ResetTimer();
        // 59 of the 60 minutes pass, so about 60 seconds must be left after the reload; the two
        // frames stepped there explain the range of 59 to 60.
        rig.Host.AdvanceClock(TimeSpan.FromMinutes(59));

        rig.Host.Runtime.LoadSceneNow(SceneList.Board);
        rig.Host.StepFrames(2);
        Assert.False(EconomyRig.Gift.giftAvailable);
        Assert.InRange(EconomyRig.Gift.remaingSeconds, 59d, 60d);

        // 59:00 plus 1:01 is 60:01, just past the hour.
        rig.Host.AdvanceClock(TimeSpan.FromSeconds(61));
        rig.Host.Runtime.LoadSceneNow(SceneList.Board);
        rig.Host.StepFrames(2);
        Assert.True(EconomyRig.Gift.giftAvailable);
    }

    /// <summary>
    /// Tick takes off one second before it draws, so 36 shows 35. The rows fit a cycle of fifteen:
    /// 35, 20 and 0 leave a remainder of 5 or less and show the time, while 40 and 21 leave 10 and
    /// 6 and show FREE.
    /// </summary>
    [Theory]
    [InlineData(41d, "FREE")]
    [InlineData(36d, "00:00:35")]
    [InlineData(22d, "FREE")]
    [InlineData(21d, "00:00:20")]
    [InlineData(1d, "00:00:00")]
    public void The_gift_caption_shows_the_time_six_seconds_in_fifteen(double before, string caption)
    {
        using var rig = new CratesRig(nameof(The_gift_caption_shows_the_time_six_seconds_in_fifteen) + before);
        rig.SetPlayerLevel(6);
        // The marker is put out first, so that only Tick can have lit it when the flag is read
        // below.
        StoreChangeIcon.Instance!.ShowStoreChangeIcon(false);
        var gift = EconomyRig.Gift;
        gift.giftAvailable = false;
        gift.remaingSeconds = before;

        gift.Tick();

        Assert.Equal(caption, gift.giftBoxText!.text);
        // Only the row that reaches zero makes the gift available and sets the store flag.
        Assert.Equal(before <= 1d, gift.giftAvailable);
        Assert.Equal(before <= 1d, StoreChangeIcon.storeItemStatus);
    }

    [Fact]
    public void Below_level_5_the_ticker_and_the_check_leave_the_gift_button_and_marker_alone()
    {
        using var rig = new CratesRig(nameof(Below_level_5_the_ticker_and_the_check_leave_the_gift_button_and_marker_alone));
        rig.SetPlayerLevel(4);
        StoreChangeIcon.Instance!.ShowStoreChangeIcon(false);
        var gift = EconomyRig.Gift;
        gift.giftBoxText!.text = "untouched";
        gift.giftAvailable = false;
        gift.remaingSeconds = 36d;

        gift.Tick();
        // Below level 5 Tick does not even count down.
        Assert.Equal(36d, gift.remaingSeconds);
        // CheckTimer still marks the gift as available, because none was taken in this rig; the 36
        // seconds set by hand do not hold it back. Only the caption and the marker stay as they
        // were.
        gift.CheckTimer();

        Assert.Equal("untouched", gift.giftBoxText.text);
        Assert.True(gift.giftAvailable);
        Assert.False(StoreChangeIcon.storeItemStatus);
    }

    [Fact]
    public void One_fill_fills_three_free_cells_and_an_empty_stock_opens_the_offer()
    {
        using var rig = new CratesRig(nameof(One_fill_fills_three_free_cells_and_an_empty_stock_opens_the_offer));
        rig.SetPlayerLevel(8);
        rig.ClearBoard();
        // Three cells are taken by units, so the fill has to find its cells among the rest. Units
        // are not crates and do not add to CrateCount.
        rig.SeedUnitNow(0, 0);
        rig.SeedUnitNow(1, 0);
        rig.SeedUnitNow(2, 0);
        var fills = EconomyRig.Fills;
        Assert.Equal(LandFillManager.DefaultFills, fills.TotalFills);
        fills.TotalFills = 1;
        // The button and its number are not redrawn at once, so the scene runs a little before
        // they are read.
        rig.Host.StepSeconds(0.6f);
        var button = rig.Panel(ScreenName.MainMenu).transform.Find("BottomBar/Boosters/LandFillButton")!;
        Assert.True(button.gameObject.activeInHierarchy);
        Assert.Equal("1", fills.fillsText!.text);

        // One press spends one fill, 1 to 0, and places three crates.
        rig.Press(button);
        Assert.Equal(3, rig.CrateCount);
        Assert.Equal(0, fills.TotalFills);
        Assert.Equal("0", fills.fillsText.text);

        // With no stock left the same button opens the offer instead of filling.
        rig.Press(button);
        Assert.Equal(ScreenName.AutoLandFill, rig.Current());

        // The offer's video adds five; without a video the stock stays and the player is told.
        var watch = rig.Panel(ScreenName.AutoLandFill).transform.Find("Card/WatchButton")!;
        rig.Press(watch);
        // Twice the reward delay makes sure the reward has arrived.
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);
        Assert.Equal(LandFillManager.FillsPerVideo, fills.TotalFills);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        rig.Ads.available = false;
        // The offer has closed by now, so its action is called directly.
        fills.WatchVideoToFillLand();
        Assert.Equal((RewardVideo.MissingTitle, RewardVideo.MissingMessage), rig.Message());
        Assert.Equal(LandFillManager.FillsPerVideo, fills.TotalFills);
    }

    [Fact]
    public void A_fill_on_a_full_board_is_not_spent_and_the_button_waits_for_level_8()
    {
        using var rig = new CratesRig(nameof(A_fill_on_a_full_board_is_not_spent_and_the_button_waits_for_level_8));
        rig.SetPlayerLevel(7);
        rig.Host.StepSeconds(0.6f);
        var button = rig.Panel(ScreenName.MainMenu).transform.Find("BottomBar/Boosters/LandFillButton")!;
        Assert.False(button.gameObject.activeSelf);

        // Leaves no free cell on the board.
        rig.Boxes.Button_TestSpawn();
        var fills = EconomyRig.Fills;
        int stock = fills.TotalFills;
        // The button is hidden at level 7, so the fill is called directly. It must neither cost
        // stock nor open the offer.
        fills.FillLand();
        Assert.Equal(stock, fills.TotalFills);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
    }
}
