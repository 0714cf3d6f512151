/*
 * Checks what the shop grants and when: video boxes, packs, the coin shop, VIP days, the removal
 * of adverts, and the buttons and interstitials that depend on the level. Seeds are written to
 * PlayerPrefs before the board loads, so level, crates and advert state are starting values. The
 * rig's fake ad client counts plays and interstitials and can withhold a video or its reward.
 * Direct calls to ShopManager's Button_ methods grant at once, while a purchase by tap opens the
 * checkout and is completed by Buy.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Stage;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// The goal grows with the stored crate level: 5 videos at level 0, 10 at level 1 and 30 at
    /// level 3. After a raise the text shows the next goal, so level 0 ends on "0/10". Level 4 is
    /// the top, where the box disappears and no text is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, "0/10")]
    [InlineData(1, 10, 2, "0/20")]
    [InlineData(3, 30, 4, null)]
    public void The_better_crates_video_box_raises_the_crate_level_at_its_goal(int box, int videos, int raised, string? textAfter)
    {
        using var rig = new ShopRig(nameof(The_better_crates_video_box_raises_the_crate_level_at_its_goal) + box, () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetInt("currentBoxLevelGameData", box);
        });
        rig.Shop.Button_OpenShop();
        rig.Host.StepFrames(1);
        // Counting from 1 leaves the last video for the tap below. With a goal of 5 the loop
        // watches four, and the text reads "4/5" while the crate level is unchanged.
        for (int i = 1; i < videos; i++)
        {
            rig.Shop.WatchBoxAdsVideo(0);
        }
        Assert.Equal(box, rig.State.currentBoxLevel);
        Assert.Equal((videos - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + videos, rig.Shop.betterGratesVideoText!.text);
        rig.Tap(rig.Shop.betterCrates!.transform.Find("VideoBox")!);
        Assert.Equal(raised, rig.State.currentBoxLevel);
        // Reaching the goal resets the counter, so the next level starts from zero videos.
        Assert.Equal(0, rig.State.playerBetterGratesVideoCount);
        Assert.Equal(textAfter is not null, rig.Shop.betterCrates.activeSelf);
        if (textAfter is not null)
        {
            Assert.Equal(textAfter, rig.Shop.betterGratesVideoText.text);
            Assert.Equal("Level " + (raised + 1) + " --> " + (raised + 2), rig.Shop.betterCrate_Disc!.text);
        }
        Assert.Equal(videos, rig.Ads.plays);
    }

    [Fact]
    public void Without_a_video_or_its_reward_the_boxes_give_nothing()
    {
        using var rig = new ShopRig(nameof(Without_a_video_or_its_reward_the_boxes_give_nothing), () => ShopRig.SeedLevel(6));
        rig.Shop.Button_OpenShop();
        rig.Ads.available = false;
        rig.Shop.WatchBoxAdsVideo(1);
        Assert.Equal(ScreenName.MessagePanel, rig.Current);
        Assert.Equal("VIDEO NOT AVAILABLE", rig.Panel(ScreenName.MessagePanel).GetComponent<MessagePanel>()!.title_Text!.text);
        // The notice has to be closed before the next attempt, which starts from the shop again.
        rig.Gui.Back();
        rig.Ads.available = true;
        // Now a video is available but pays no reward, so watching it must not count.
        rig.Ads.reward = false;
        rig.Shop.WatchBoxAdsVideo(2);
        // Box 1 counts for faster crates and box 2 for more mystery. The first counter covers the
        // unavailable video, the second the one without a reward.
        Assert.Equal(0, rig.State.playerFasterCreateVideoCount);
        Assert.Equal(0, rig.State.playerMoreMysteryVideoCount);

        rig.Ads.reward = true;
        // The failed attempts counted nothing, so the full goal of videos is still needed.
        for (int i = 0; i < ShopManager.FasterCratesGoal; i++)
        {
            rig.Shop.WatchBoxAdsVideo(1);
        }
        Assert.Equal(2, rig.State.boxIAPMultiplier);
        Assert.False(rig.Shop.fasterCrates!.activeSelf);
        Assert.True(rig.Shop.fasterCrate_Banner!.activeSelf);
    }

    /// <summary>
    /// Each entry holds a name, the call that takes the pack and a check. The check receives the
    /// game state, the shop, and the coins and top price from before the pack was taken. Both
    /// actions are delegates because no shop exists yet when the data is built; the test passes in
    /// its own.
    /// </summary>
    public static TheoryData<string, Action<ShopManager>, Action<GameData, ShopManager, double, double>> Packs => new()
    {
        { "more coins", s => s.Button_MoreCoins(), (state, shop, _, _) =>
            {
                Assert.Equal(2, state.playerCoinsMultiplier);
                Assert.True(ShopManager.MoreCoinsBought);
                Assert.False(shop.moreCoins!.activeSelf);
            } },
        { "better crates", s => s.Button_BetterCrates(), (state, shop, _, _) =>
            {
                // The seeded level 1 rises by one to 2, which the label shows as "LV 3" because it
                // counts from 1.
                Assert.Equal(2, state.currentBoxLevel);
                Assert.Equal("LV 3", BoxManager.instance!.boxLevel_Text!.text);
            } },
        { "faster crates", s => s.Button_FasterCrates(), (state, shop, _, _) => Assert.Equal(2, state.boxIAPMultiplier) },
        { "more mystery", s => s.Button_MoreMystery(), (state, shop, _, _) =>
            {
                Assert.Equal(2, state.giftProbMultiplier);
                Assert.True(shop.moreMystry_Banner!.activeSelf);
            } },
        { "instant coins", s => s.Button_InstantCoins(), (state, _, coins, price) => Assert.Equal(coins + price * 15d, state.playerCoins, 1) },
        { "mega coins", s => s.Button_MegaCoins(), (state, _, coins, price) => Assert.Equal(coins + price * 150d, state.playerCoins, 1) },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void Each_pack_removes_adverts_and_grants_what_its_button_says(string pack, Action<ShopManager> take, Action<GameData, ShopManager, double, double> check)
    {
        using var rig = new ShopRig(nameof(Each_pack_removes_adverts_and_grants_what_its_button_says) + pack.Replace(" ", ""), () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetInt("currentBoxLevelGameData", 1);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1000d);
        });
        // Coins and price are read before the pack is taken, since the coin packs are checked
        // against them: with 1000 coins and a top price of 20, instant coins must end at 1000 + 20
        // x 15 = 1300.
        double coins = rig.State.playerCoins;
        double price = ShopManager.TopPrice;
        Assert.True(price > 0f);
        Assert.True(rig.Shop.removeAds!.activeSelf);
        take(rig.Shop);
        Assert.Equal(1, rig.State.removeAds);
        // The flag is checked in PlayerPrefs as well as in the game state, so a grant that was
        // never stored would fail.
        Assert.Equal(1, PlayerPrefs.GetInt(ShopManager.RemoveAdsKey, 0));
        Assert.False(rig.Shop.removeAds.activeSelf);
        check(rig.State, rig.Shop, coins, price);
    }

    [Fact]
    public void The_coin_shop_shows_and_gives_its_packs_sized_to_the_best_crate_unit()
    {
        using var rig = new ShopRig(nameof(The_coin_shop_shows_and_gives_its_packs_sized_to_the_best_crate_unit), () => ShopRig.SeedLevel(6));
        rig.Gui.OpenScreenExplicitly(ScreenName.CoinsShop);
        var shop = rig.Panel(ScreenName.CoinsShop).GetComponent<Script_CoinsShop>()!;
        double price = ShopManager.TopPrice;
        // Labels and grants must use the same multiples of the top price, 15 and 150, so that the
        // player receives the amount shown.
        Assert.Equal(CurrencyShortHand.ToShortHandString(price * 15d), shop.text_label_instantCoinsAmount!.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(price * 150d), shop.text_label_megaCoinsAmount!.text);
        double coins = rig.State.playerCoins;
        // The label only shows the amount; its parent is the object to tap.
        rig.Tap(shop.text_label_megaCoinsAmount.transform.parent!);
        rig.Buy();
        Assert.Equal(coins + price * 150d, rig.State.playerCoins, 1);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
    }

    [Fact]
    public void The_vip_pack_gives_more_mystery_crates_better_crates_and_four_days()
    {
        using var rig = new ShopRig(nameof(The_vip_pack_gives_more_mystery_crates_better_crates_and_four_days), () => ShopRig.SeedLevel(6));
        rig.Shop.Button_OpenShop();
        rig.Host.StepFrames(2);
        // The VIP row is a sibling of the more-mystery box, so it is reached through their common
        // parent.
        rig.Tap(rig.Shop.moreMystry!.transform.parent!.Find("VipRow/TakeButton")!);
        Assert.Equal(ScreenName.VipMember, rig.Current);
        rig.Tap("PopupCanvas/VipMember/Card/JoinButton");
        rig.Buy();
        // The purchase returns to the shop, from which the VIP screen was opened, and not to the
        // main menu.
        Assert.Equal(ScreenName.Shop, rig.Current);
        Assert.True(DataProvider.IsVipMember);
        Assert.Equal(Clock.Now.AddDays(4), DataProvider.RemindVIPTime, TimeSpan.FromSeconds(1));
        Assert.Equal(2, rig.State.giftProbMultiplier);
        Assert.Equal(1, rig.State.currentBoxLevel);
    }

    /// <summary>
    /// Four days are added to the stored end if it is still ahead, and to the present moment
    /// otherwise. Nine days left become 13, while an end two days ago gives 4 and not 2.
    /// </summary>
    [Theory]
    [InlineData(9, 13)]
    [InlineData(-2, 4)]
    public void Taking_the_vip_pack_again_adds_four_days_to_a_running_membership(int daysLeft, int daysAfter)
    {
        using var rig = new ShopRig(nameof(Taking_the_vip_pack_again_adds_four_days_to_a_running_membership) + daysLeft, () =>
        {
            ShopRig.SeedLevel(6);
            DataProvider.IsVipMember = true;
            DataProvider.RemindVIPTime = Clock.Now.AddDays(daysLeft);
        });
        rig.Shop.Button_VipMember();
        Assert.True(DataProvider.IsVipMember);
        Assert.Equal(Clock.Now.AddDays(daysAfter), DataProvider.RemindVIPTime, TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(5, 0, false)]
    public void The_remove_ads_button_shows_after_the_first_impression_up_to_level_four_while_ads_run(int levelNo, int removed, bool shown)
    {
        using var rig = new ShopRig(nameof(The_remove_ads_button_shows_after_the_first_impression_up_to_level_four_while_ads_run) + levelNo + removed, () =>
        {
            ShopRig.SeedLevel(levelNo);
            PlayerPrefs.SetInt("removeAdsGameData", removed);
        });
        // The button stays hidden until a first impression has been recorded, which the call below
        // does.
        Assert.False(rig.Shop.removeAdsButton!.activeSelf);
        rig.Shop.ShowInterstitialAd();
        Assert.True(ShopManager.FIRSTADIMPRESSIONSHOWN);
        Assert.Equal(shown, rig.Shop.removeAdsButton.activeSelf);
        // The shop's own remove-ads entry depends only on whether adverts were removed, so it
        // still shows at level 5, where the main screen's button doesn't.
        Assert.Equal(removed == 0, rig.Shop.removeAds!.activeSelf);
        if (!shown)
        {
            return;
        }
        rig.Tap(rig.Shop.removeAdsButton.transform);
        Assert.Equal("REMOVE ADS", rig.Sheet.titleText!.text);
        Assert.Equal("REMOVE ADS PERMANENTLY?", rig.Sheet.questionText!.text);
        // Opening the sheet must not change anything; the flag is set only by the purchase.
        Assert.Equal(0, rig.State.removeAds);
        rig.Buy();
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        Assert.Equal(1, rig.State.removeAds);
        Assert.False(rig.Shop.removeAdsButton.activeSelf);

        // The facade now skips every interstitial.
        AdsControl.Instance!.ShowInterialAdsInStack();
        Assert.Equal(0, rig.Ads.interstitials);
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void The_interface_interstitial_comes_from_level_13_after_the_first_impression(int levelNo, bool some)
    {
        using var rig = new ShopRig(nameof(The_interface_interstitial_comes_from_level_13_after_the_first_impression) + levelNo, () => ShopRig.SeedLevel(levelNo));
        // The first call only records the first impression and shows no interstitial, even at
        // level 13.
        rig.Shop.ShowInterstitialAd();
        Assert.Equal(0, rig.Ads.interstitials);
        for (int i = 0; i < 200; i++)
        {
            rig.Shop.ShowInterstitialAd();
        }
        Assert.Equal(some, rig.Ads.interstitials > 0);
        if (some)
        {
            // Only some of the calls show an interstitial. The bounds of 30 and 90 in 200 calls,
            // 15 to 45 percent, allow for variation where an exact count would not.
            Assert.InRange(rig.Ads.interstitials, 30, 90);
        }
    }

    /// <summary>
    /// The shop button is there at level 5 but not at level 4. The land fill button is still hidden
    /// at level 5 and there at level 8.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(8, true, true)]
    public void The_main_screens_shop_and_land_fill_buttons_follow_the_level(int levelNo, bool shop, bool landFill)
    {
        using var rig = new ShopRig(nameof(The_main_screens_shop_and_land_fill_buttons_follow_the_level) + levelNo, () => ShopRig.SeedLevel(levelNo));
        Assert.Equal(shop, rig.Shop.shopButton!.activeSelf);
        Assert.Equal(landFill, rig.Shop.autoFill100!.activeSelf);
        if (shop)
        {
            rig.Tap(rig.Shop.shopButton.transform);
            Assert.Equal(ScreenName.Shop, rig.Current);
        }
    }
}
