/*
 * Takes the starter and mega offers through the real board scene, from the level progress that
 * opens them to the purchase and its grants, then checks how the more-coins pack, the land fill
 * packs and the unit store act on the same game state. Each test seeds PlayerPrefs in the rig's
 * callback, which runs before the board loads, so the managers start from those values. Packs
 * taken by a tap open the checkout and need Buy, while direct calls to the Button_ methods grant
 * at once.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Stage;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Shop;

/// <summary>The starter offer, and the shop's ties to the store, the double income and the land fills.</summary>
public sealed class OffersTests
{
    [Theory]
    [InlineData(5, 50, false)]
    [InlineData(5, 51, true)]
    [InlineData(6, 0, true)]
    [InlineData(4, 99, false)]
    public void The_starter_offer_opens_past_half_of_level_five_or_from_level_six(int levelNo, int points, bool opens)
    {
        using var rig = new ShopRig(nameof(The_starter_offer_opens_past_half_of_level_five_or_from_level_six) + levelNo + points, () =>
        {
            ShopRig.SeedLevel(levelNo);
            // The rig marks the offer as already shown before it runs the seed; deleting the key
            // lets the offer open by itself.
            PlayerPrefs.DeleteKey(ShopManager.FirstTimeStarterPackShownKey);
        });
        // From level 6 the load alone opens the offer, so only the lower levels need points here.
        if (levelNo < 6)
        {
            Assert.Equal(ScreenName.MainMenu, rig.Current);
            // The authored level 5 needs fewer points; the rule is about half of the base.
            rig.Levels.playerLevels[levelNo - 1].MaxRange = 100;
            // Starting one point short makes the gain itself trigger the check. With a range of
            // 100, 50 points are exactly half and open nothing, while 51 do.
            rig.Levels.currentLevelValue = points - 1;
            rig.Levels.IncLevelValue(1);
        }
        Assert.Equal(opens, rig.Current == ScreenName.StarterPack);
        Assert.Equal(opens, ShopManager.firstTime_StarterPackSHOWN);
        Assert.Equal(opens, rig.Shop.starterPackButton!.activeSelf);
        if (opens)
        {
            // In the level 6 row the end time was stored during the load, which steps a little
            // over 0.6 seconds, hence the tolerance of one second.
            Assert.Equal(Clock.Now.AddHours(24), SavedMoment.Read(StarterPackManager.StarterPackTimeKey)!.Value, TimeSpan.FromSeconds(1));
            Assert.True(rig.Starter.starterPackAvailable);
            Assert.Equal("23:59:59", rig.Starter.timeText!.text);
            Assert.Equal(rig.Starter.timeText.text, rig.Starter.timeText2!.text);
        }
    }

    [Fact]
    public void An_offer_that_ended_while_the_game_was_closed_is_renewed_for_two_hours()
    {
        using var rig = new ShopRig(nameof(An_offer_that_ended_while_the_game_was_closed_is_renewed_for_two_hours), () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.DeleteKey(ShopManager.FirstTimeStarterPackShownKey);
        });
        Assert.Equal(ScreenName.StarterPack, rig.Current);
        rig.Tap("PopupCanvas/StarterPack/Card/CloseButton");
        Assert.Equal(ScreenName.MainMenu, rig.Current);

        // The day runs out while playing: the button goes away.
        rig.Starter.remainingSeconds = 1.5;
        // Two seconds carry the 1.5 left past zero, so the expiry is reached without stepping
        // through a whole day.
        rig.Host.StepSeconds(2f);
        Assert.False(rig.Starter.starterPackAvailable);
        Assert.False(rig.Shop.starterPackButton!.activeSelf);

        PlayerPrefs.Save();
        // Thirty hours reach beyond the 24-hour end stored when the offer opened, so the reload
        // finds an offer that has ended.
        rig.Host.AdvanceClock(TimeSpan.FromHours(30));
        rig.Load();
        Assert.True(rig.Shop.starterPackButton!.activeSelf);
        Assert.True(rig.Starter.starterPackAvailable);
        // Two hours are 7200 seconds; the lower bound leaves room for the time that Load steps
        // before the value is read.
        Assert.InRange(rig.Starter.remainingSeconds, 7190, 7200);
        Assert.Equal(Clock.Now.AddHours(2), SavedMoment.Read(StarterPackManager.StarterPackTimeKey)!.Value, TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// Crate levels are stored from 0 and shown from 1, and the pack adds two up to a top of 4.
    /// Stored level 1 reads "Level 2" and becomes 3, shown as 4; stored level 3 stops at 4, shown
    /// as 5.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 2 --> 4", 3)]
    [InlineData(3, "Level 4 --> 5", 4)]
    public void The_starter_pack_triples_the_coins_and_lifts_the_crates(int box, string text, int raised)
    {
        using var rig = new ShopRig(nameof(The_starter_pack_triples_the_coins_and_lifts_the_crates) + box, () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetInt("currentBoxLevelGameData", box);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1000d);
        });
        Assert.Equal(text, rig.Shop.boxLevel_SP!.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(3000d), rig.Shop.bonusCoin_SP!.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(6000d), rig.Shop.bonusCoin_MP!.text);
        rig.Tap(rig.Shop.starterPackButton!.transform);
        Assert.Equal(ScreenName.StarterPack, rig.Current);
        rig.Tap("PopupCanvas/StarterPack/Card/StarterPackView/TakeButton");
        rig.Buy();
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        // The pack brings the balance to three times its old value, not three times on top of it:
        // 1000 becomes 3000, not 4000. The last argument is a precision of one decimal place.
        Assert.Equal(3000d, rig.State.playerCoins, 1);
        Assert.Equal(raised, rig.State.currentBoxLevel);
        Assert.Equal(1, rig.State.removeAds);
        Assert.True(StarterPackManager.StarterPackBought);
        Assert.False(rig.Shop.starterPackButton.activeSelf);
    }

    [Fact]
    public void The_offer_shows_the_coins_the_pack_gives_now_after_coins_arrive_under_it()
    {
        using var rig = new ShopRig(nameof(The_offer_shows_the_coins_the_pack_gives_now_after_coins_arrive_under_it), () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.DeleteKey(ShopManager.FirstTimeStarterPackShownKey);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1000d);
        });
        Assert.Equal(ScreenName.StarterPack, rig.Current);
        // Welcome-back earnings collected on a pop-up over the offer.
        rig.State.playerCoins = 50000d;
        rig.Host.StepFrames(1);
        Assert.Equal(CurrencyShortHand.ToShortHandString(150000d), rig.Shop.bonusCoin_SP!.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(300000d), rig.Shop.bonusCoin_MP!.text);
        rig.Tap("PopupCanvas/StarterPack/Card/StarterPackView/TakeButton");
        // The sheet must quote the amount for the present balance, 50000 x 3 = 150000, and the
        // purchase must leave just that. Amounts kept from the opening of the offer would say
        // 3000.
        Assert.Equal(CurrencyShortHand.ToShortHandString(150000d) + " coins (your coins x3)", rig.Sheet.lines[0].text);
        rig.Buy();
        Assert.Equal(150000d, rig.State.playerCoins, 1);
    }

    [Fact]
    public void The_mega_pack_gives_six_times_the_coins_top_crates_and_both_crate_boosts()
    {
        using var rig = new ShopRig(nameof(The_mega_pack_gives_six_times_the_coins_top_crates_and_both_crate_boosts), () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1000d);
        });
        // The rig's shown mark is left in place here, so the offer doesn't open by itself and the
        // test has to open it.
        rig.Gui.OpenScreenExplicitly(ScreenName.StarterPack);
        rig.Host.StepFrames(1);
        // Both packs live on one screen as two views, and the switch button decides which one is
        // active.
        var offer = rig.Panel(ScreenName.StarterPack).GetComponent<Script_StarterPack>()!;
        Assert.True(offer.starterPack!.activeSelf);
        Assert.False(offer.megaPack!.activeSelf);
        rig.Tap("PopupCanvas/StarterPack/Card/StarterPackView/SwitchButton");
        Assert.True(offer.megaPack.activeSelf);
        rig.Tap("PopupCanvas/StarterPack/Card/MegaPackView/TakeButton");
        rig.Buy();
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        Assert.Equal(6000d, rig.State.playerCoins, 1);
        // No crate level is seeded, yet the mega pack goes straight to the top level 4, where the
        // starter pack would add two.
        Assert.Equal(4, rig.State.currentBoxLevel);
        Assert.Equal(2, rig.State.boxIAPMultiplier);
        Assert.Equal(2, rig.State.giftProbMultiplier);
        Assert.True(StarterPackManager.StarterPackBought);
    }

    [Fact]
    public void The_more_coins_pack_keeps_doubling_the_income_past_the_double_income_ticker_and_a_restart()
    {
        using var rig = new ShopRig(nameof(The_more_coins_pack_keeps_doubling_the_income_past_the_double_income_ticker_and_a_restart), () => ShopRig.SeedLevel(6));
        Assert.True(rig.Shop.doubleCoinButton!.activeSelf);
        // Without the pack a stray 2 falls back to 1 at the next tick.
        rig.State.playerCoinsMultiplier = 2;
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, rig.State.playerCoinsMultiplier);

        rig.Shop.Button_MoreCoins();
        // Three seconds are twice the time in which the stray 2 was reset above, so a multiplier
        // that is still 2 comes from the pack and not from lucky timing.
        rig.Host.StepSeconds(3f);
        Assert.Equal(2, rig.State.playerCoinsMultiplier);
        // Double income would add nothing now, so its button is gone.
        Assert.False(rig.Shop.doubleCoinButton.activeSelf);

        // Saving, moving the clock and loading the board again stand for a restart. The two
        // seconds stepped afterwards give the ticker time to reset the multiplier if the purchase
        // had not been remembered.
        PlayerPrefs.Save();
        rig.Host.AdvanceClock(TimeSpan.FromHours(5));
        rig.Load();
        rig.Host.StepSeconds(2f);
        Assert.Equal(2, rig.State.playerCoinsMultiplier);
    }

    [Fact]
    public void The_land_fill_packs_add_to_the_stock_and_its_button_follows_the_level()
    {
        using var rig = new ShopRig(nameof(The_land_fill_packs_add_to_the_stock_and_its_button_follows_the_level), () => ShopRig.SeedLevel(8));
        var fills = LandFillManager.Instance!;
        // The stock is compared with its starting value, so the test doesn't depend on how many
        // fills a new player has.
        int before = fills.TotalFills;
        Assert.True(rig.Shop.landFillButton!.activeSelf);
        Assert.True(rig.Shop.autoFill100!.activeSelf);
        rig.Shop.Button_LandFillPack(0);
        Assert.Equal(before + rig.Shop.landFillPacks[0], fills.TotalFills);
        rig.Shop.Button_LandFillPack(2);
        Assert.Equal(before + rig.Shop.landFillPacks[0] + rig.Shop.landFillPacks[2], fills.TotalFills);
        // The video goes through the fake ad client, which pays its reward here, and adds
        // FillsPerVideo on top of both packs.
        rig.Shop.Button_LandFillVideo();
        Assert.Equal(before + rig.Shop.landFillPacks[0] + rig.Shop.landFillPacks[2] + LandFillManager.FillsPerVideo, fills.TotalFills);
    }

    [Fact]
    public void Buying_in_the_store_counts_and_coins_short_open_the_coin_shop()
    {
        using var rig = new ShopRig(nameof(Buying_in_the_store_counts_and_coins_short_open_the_coin_shop), () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1e9);
        });
        rig.Gui.OpenScreenExplicitly(ScreenName.Store);
        rig.Host.StepFrames(2);
        var row = UnitStore.instance!.availableitems[0];
        row.BuyItem_Unit();
        Assert.Equal(1, rig.Achievements.ACH_DATA_ITEMSBOUGHT);
        // With an empty balance the same row must refuse: the bought count stays at 1 and the coin
        // shop opens instead.
        rig.State.playerCoins = 0d;
        row.BuyItem_Unit();
        Assert.Equal(1, rig.Achievements.ACH_DATA_ITEMSBOUGHT);
        Assert.Equal(ScreenName.CoinsShop, rig.Current);
    }
}
