/*
 * Runs the achievement counters, list rows, pop-ups and reward claim against a live game scene. A
 * test builds a ShopRig under its own name and passes a callback that seeds saved values such as
 * level, counters and board slots. It then raises counters through IncrementAchievementEvent or
 * real play, advances time with rig.Host, and reads back the current screen, the badge and the
 * rows. Time moves in the steps a test asks for, so the order of increments, steps and checks is
 * part of what is tested.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Shop;

public sealed class AchievementsTests
{
    // List positions of the authored sets.
    private const int Collector = 0;
    /// <summary>
    /// One index picks both the rig's row and the entry in achievementSets, so reordering the
    /// authored sets breaks the tests that use it.
    /// </summary>
    private const int Merger = 3;
    private const int Opener = 5;

    /// <summary>
    /// Stored values are checked apart from the manager's own fields, because a field could hold
    /// the right default without it having been saved.
    /// </summary>
    [Fact]
    public void A_fresh_game_reads_and_stores_the_counters_defaults()
    {
        using var rig = new ShopRig(nameof(A_fresh_game_reads_and_stores_the_counters_defaults));
        var expected = new (string key, int value)[]
        {
            ("ACH_DATA_ITEMSUNLOCKED", 1), ("ACH_DATA_LEVELREACHED", 1), ("ACH_DATA_ITEMSBOUGHT", 0), ("ACH_DATA_MERGES", 0),
            ("ACH_DATA_TAPS", 0), ("ACH_DATA_CRATESOPENED", 0), ("ACH_DATA_MYSTERIESOPENED", 0),
        };
        foreach (var (key, value) in expected)
        {
            // HasKey tells a stored 0 from a missing key; the -1 fallback on the next check
            // matches none of the expected values either.
            Assert.True(PlayerPrefs.HasKey(key), key);
            Assert.Equal(value, PlayerPrefs.GetInt(key, -1));
        }
        Assert.Equal(1, rig.Achievements.ACH_DATA_ITEMSUNLOCKED);
        Assert.Equal(0, rig.Achievements.ACH_DATA_MERGES);
    }

    /// <summary>
    /// The first step's target is 10 merges. With 250 the text stops at 10 / 10, 7 gives a fill of
    /// 7 / 10 = 0.7, and 0 still fills 0.01, so an untouched bar is not quite empty.
    /// </summary>
    [Theory]
    [InlineData(250, "10 / 10", 25f)]
    [InlineData(7, "7 / 10", 0.7f)]
    [InlineData(0, "0 / 10", 0.01f)]
    public void A_rows_progress_text_and_fill_follow_the_counter(int merges, string text, float fill)
    {
        // The counter is added to the name so that the three cases do not share one rig name.
        using var rig = new ShopRig(nameof(A_rows_progress_text_and_fill_follow_the_counter) + merges,
            () => ShopRig.SeedCounter(AchievementsManager.MergesKey, merges));
        Assert.Equal(text, rig.RowText(Merger, AchievementsManager.ProgressTextName));
        var bar = AchievementsManager.FindChild(rig.Row(Merger), AchievementsManager.ProgressFillName)!.GetComponent<Image>()!;
        // The 25 in the first case is the raw ratio 250 / 10; the bar itself must stop at 1, hence
        // the Min on the expected side.
        Assert.Equal(Math.Min(fill, 1f), bar.fillAmount, 4);
    }

    /// <summary>
    /// Seeding 9 leaves the step one merge short, so the first increment reaches the target of 10
    /// and the second goes past it to 11.
    /// </summary>
    [Fact]
    public void A_step_reaching_its_target_pops_up_once_and_counts_once_on_the_badge()
    {
        using var rig = new ShopRig(nameof(A_step_reaching_its_target_pops_up_once_and_counts_once_on_the_badge), () =>
        {
            ShopRig.SeedLevel(3);
            ShopRig.SeedCounter(AchievementsManager.MergesKey, 9);
        });
        // At 9 of 10 nothing can be claimed, and the badge is then null rather than "0".
        Assert.Null(rig.Badge);
        rig.Achievements.IncrementAchievementEvent(AchievementType.MERGE);
        rig.Host.StepFrames(1);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Current);
        Assert.Equal("Perfect Pair", rig.Panel(ScreenName.AchievementUnlocked).GetComponent<Script_AchievementUnlocked>()!.text_label_achievementName!.text);
        Assert.Equal("1", rig.Badge);

        // Nobody taps the pop-up: three seconds are enough for it to close by itself. The next
        // merge must then neither reopen it nor raise the badge.
        rig.Host.StepSeconds(3f);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        rig.Achievements.IncrementAchievementEvent(AchievementType.MERGE);
        rig.Host.StepFrames(1);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        Assert.Equal("1", rig.Badge);

        // A second set completing adds to the count.
        ShopRig.SeedCounter(AchievementsManager.CratesOpenedKey, 9);
        // The 9 was seeded while the game was already running, so the badge can reach 2 only if
        // the increment counts on from the stored value.
        rig.Achievements.IncrementAchievementEvent(AchievementType.OPENCRATE);
        Assert.Equal("2", rig.Badge);
    }

    /// <summary>
    /// Covers a pop-up whose closing time passes while Settings lies over it: it must not close the
    /// wrong screen, nor stay open for good.
    /// </summary>
    [Fact]
    public void A_pop_up_covered_by_another_screen_closes_once_it_is_on_top_again()
    {
        using var rig = new ShopRig(nameof(A_pop_up_covered_by_another_screen_closes_once_it_is_on_top_again), () =>
        {
            ShopRig.SeedLevel(3);
            ShopRig.SeedCounter(AchievementsManager.MergesKey, 9);
        });
        rig.Achievements.IncrementAchievementEvent(AchievementType.MERGE);
        rig.Gui.OpenScreenExplicitly(ScreenName.Settings);
        // Four seconds outlast the pop-up's own showing time, yet Settings has to remain on top.
        rig.Host.StepSeconds(4f);
        Assert.Equal(ScreenName.Settings, rig.Current);
        rig.Gui.Back();
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Current);
        // Two frames are far shorter than a full showing, so this passes only if the overdue close
        // happens at once instead of the time starting again.
        rig.Host.StepFrames(2);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        Assert.False(rig.Panel(ScreenName.AchievementUnlocked).activeSelf);
    }

    /// <summary>
    /// The merge takes the counter from 599 to 600, which completes the first two steps together.
    /// The first alone is announced; the second has to wait until the first is claimed.
    /// </summary>
    [Fact]
    public void The_next_step_is_announced_only_after_the_claim_and_the_claim_pays_the_reward_fixed_at_build_time()
    {
        using var rig = new ShopRig(nameof(The_next_step_is_announced_only_after_the_claim_and_the_claim_pays_the_reward_fixed_at_build_time), () =>
        {
            ShopRig.SeedLevel(3);
            ShopRig.SeedCounter(AchievementsManager.MergesKey, 599);
            // The reward is a multiple of the board's income, so without an animal on the board it
            // would be zero and the payment could not be seen.
            Board.BoardRig.SeedUnit(0, 4);
        });
        rig.Achievements.IncrementAchievementEvent(AchievementType.MERGE);
        Assert.Equal("Perfect Pair", rig.Panel(ScreenName.AchievementUnlocked).GetComponent<Script_AchievementUnlocked>()!.text_label_achievementName!.text);
        rig.Host.StepSeconds(3f);

        rig.Tap("MainCanvas/MainMenu/OfferBar/AchievementsButton");
        Assert.Equal(ScreenName.Achievements, rig.Current);
        var income = GridManager.instance!.CoinsPerSec;
        Assert.True(income > 0d);
        // Worked out from the income at the moment the list is open, which is the amount the row
        // shows and must later pay.
        double reward = income * rig.Achievements.achievementSets[Merger].ACHIEVEMENTS[0].REWARD;
        Assert.Equal(CurrencyShortHand.ToShortHandString(reward), RewardText(rig, Merger));
        Assert.Equal(rig.Achievements.rewardClaim, RewardImage(rig, Merger).sprite);

        // More income before the claim does not change what the row pays.
        rig.State.playerCoinsMultiplier = 2;
        // Confirms that the multiplier really raised the income; otherwise the payment check below
        // would pass even if the reward were worked out again at the claim.
        Assert.True(GridManager.instance.CoinsPerSec > income);
        double before = rig.State.playerCoins;
        rig.Tap(RewardImage(rig, Merger));
        Assert.Equal(before + reward, rig.State.playerCoins, 2);
        Assert.True(rig.Achievements.achievementSets[Merger].ACHIEVEMENTS[0].isACHIEVED);
        // A second claim of the same step (a second tap before the list is rebuilt) pays nothing.
        double once = rig.State.playerCoins;
        // Calling Claim directly hits the first step again, whichever step the row shows by now.
        // The step's isACHIEVED flag is already set at this point.
        rig.Achievements.Claim(rig.Achievements.achievementSets[Merger].ACHIEVEMENTS[0], reward);
        Assert.Equal(once, rig.State.playerCoins);

        // The rebuilt list shows the second step, already complete, and announces it once the player is back
        // on the board and has played a few seconds since the last pop-up.
        Assert.Equal("Match Maker", rig.RowText(Merger, AchievementsManager.NameTextName));
        Assert.Equal(rig.Achievements.ribbon2, AchievementsManager.FindChild(rig.Row(Merger), AchievementsManager.RibbonName)!.GetComponent<Image>()!.sprite);
        Assert.Equal(ScreenName.Achievements, rig.Current);
        // The second announcement is queued, not shown, while the achievements list is open, and
        // it is queued exactly once.
        Assert.Equal(new[] { Interruption.Achievement }, InterruptionQueue.instance!.waiting);
        rig.Gui.Back();
        // The extra half second is a margin over the play time the queue asks for between two
        // interruptions.
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds + 0.5f);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Current);
        Assert.Equal("Match Maker", rig.Panel(ScreenName.AchievementUnlocked).GetComponent<Script_AchievementUnlocked>()!.text_label_achievementName!.text);
    }

    /// <summary>
    /// Each counter is seeded one short of its first target: 9 + 1 = 10 merges and 49 + 1 = 50
    /// taps.
    /// </summary>
    [Fact]
    public void Two_steps_finished_within_a_second_each_get_their_pop_up_in_turn()
    {
        using var rig = new ShopRig(nameof(Two_steps_finished_within_a_second_each_get_their_pop_up_in_turn), () =>
        {
            ShopRig.SeedLevel(3);
            ShopRig.SeedCounter(AchievementsManager.MergesKey, 9);
            ShopRig.SeedCounter(AchievementsManager.TapsKey, 49);
        });
        // Both announcements use this one panel, so its label shows whether the second overwrote
        // the first too early.
        var popUp = rig.Panel(ScreenName.AchievementUnlocked).GetComponent<Script_AchievementUnlocked>()!;
        rig.Achievements.IncrementAchievementEvent(AchievementType.MERGE);
        // After half a second the first pop-up is still open, which forces the second to wait in
        // the queue.
        rig.Host.StepSeconds(0.5f);
        rig.Achievements.IncrementAchievementEvent(AchievementType.TAP);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Current);
        Assert.Equal("Perfect Pair", popUp.text_label_achievementName!.text);

        // The first closes by itself; the second follows after a few seconds of play, with its own name.
        rig.Host.StepSeconds(3f);
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        rig.Host.StepSeconds(InterruptionQueue.PlaySeconds);
        Assert.Equal(ScreenName.AchievementUnlocked, rig.Current);
        Assert.Equal("Busy Fingers", popUp.text_label_achievementName.text);
    }

    /// <summary>
    /// Tapping the reward button of an unfinished step leads to the coin shop instead of a claim,
    /// so coins and the isACHIEVED flag must stay as they were.
    /// </summary>
    [Fact]
    public void A_step_not_yet_complete_opens_the_coin_shop_and_pays_nothing()
    {
        using var rig = new ShopRig(nameof(A_step_not_yet_complete_opens_the_coin_shop_and_pays_nothing), () => ShopRig.SeedLevel(3));
        rig.Tap("MainCanvas/MainMenu/OfferBar/AchievementsButton");
        double before = rig.State.playerCoins;
        rig.Tap(RewardImage(rig, Opener));
        Assert.Equal(ScreenName.CoinsShop, rig.Current);
        Assert.Equal(before, rig.State.playerCoins);
        Assert.False(rig.Achievements.achievementSets[Opener].ACHIEVEMENTS[0].isACHIEVED);
    }

    [Fact]
    public void A_finished_set_shows_three_gold_stars_and_its_last_step()
    {
        using var rig = new ShopRig(nameof(A_finished_set_shows_three_gold_stars_and_its_last_step), () =>
        {
            foreach (var n in new[] { 1, 2, 3 })
            {
                // Step numbers in the saved keys count from 1, while the ACHIEVEMENTS array counts
                // from 0.
                PlayerPrefs.SetInt("isAchievementACH_Collector_" + n + "Achieved", 1);
            }
        });
        var row = rig.Row(Collector);
        // The name joins the set's place, counted from 1, with the step shown: 103 is the first
        // set at step 3, and the untouched second set below is 201.
        Assert.Equal("103", row.gameObject.name);
        Assert.Equal("Grand Collector", rig.RowText(Collector, AchievementsManager.NameTextName));
        foreach (var star in AchievementsManager.StarNames)
        {
            Assert.Equal(rig.Achievements.starGold, AchievementsManager.FindChild(row, star)!.GetComponent<Image>()!.sprite);
        }
        // With no step left to claim, the button carries the completed picture instead of the
        // claim picture.
        Assert.Equal(rig.Achievements.achievementSetComplete, RewardImage(rig, Collector).sprite);
        Assert.Equal("201", rig.Row(1).gameObject.name);
    }

    /// <summary>
    /// The two cases sit on either side of the threshold: hidden at level 1, shown at level 2.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_achievements_button_shows_from_level_two(int levelNo, bool shown)
    {
        using var rig = new ShopRig(nameof(The_achievements_button_shows_from_level_two) + levelNo, () => ShopRig.SeedLevel(levelNo));
        Assert.Equal(shown, rig.Achievements.achievementsButton!.activeSelf);
    }

    [Fact]
    public void Playing_raises_the_counters_taps_crates_merges_unlocks_and_level_ups()
    {
        using var rig = new ShopRig(nameof(Playing_raises_the_counters_taps_crates_merges_unlocks_and_level_ups), () =>
        {
            // Clearing these slots first leaves a known layout: two equal animals to merge and one
            // crate to open.
            for (int i = 0; i < 6; i++)
            {
                Board.BoardRig.SeedEmpty(i);
            }
            Board.BoardRig.SeedUnit(0, 0);
            Board.BoardRig.SeedUnit(1, 0);
            Board.BoardRig.SeedCrate(2, "Normal");
        });
        var crateButton = rig.Find("MainCanvas/MainMenu/CrateButtonRoom/CrateButton");
        rig.Tap(crateButton);
        rig.Tap(crateButton);
        Assert.Equal(2, rig.Achievements.ACH_DATA_TAPS);

        GridManager.instance!.gridSlots[2].item!.GetComponent<Box>()!.BoxClick_Button();
        Assert.Equal(1, rig.Achievements.ACH_DATA_CRATESOPENED);

        // The merge plays out over time, so the counters are read only after 1.5 seconds. Merging
        // the seeded pair yields an animal not seen before, which takes the unlock counter from
        // its default 1 to 2.
        GridManager.instance.AutoMerge();
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, rig.Achievements.ACH_DATA_MERGES);
        Assert.Equal(2, rig.Achievements.ACH_DATA_ITEMSUNLOCKED);

        // The level was not seeded, so one upgrade goes from 1 to 2.
        rig.Levels.UpgradeLevel();
        Assert.Equal(2, rig.Achievements.ACH_DATA_LEVELREACHED);
    }

    [Fact]
    public void The_hidden_screens_controls_raise_the_counters_in_bulk()
    {
        using var rig = new ShopRig(nameof(The_hidden_screens_controls_raise_the_counters_in_bulk));
        var secret = rig.Find("PopupCanvas/SecretSettings");
        secret.gameObject.SetActive(true);
        // Gives the newly activated screen a frame to start before its buttons are tapped.
        rig.Host.StepFrames(1);
        rig.Tap(secret.Find("DummyButton_IncrementOpenReach")!);
        rig.Tap(secret.Find("DummyButton_IncrementMerge")!);
        // The counters began at their defaults, 0 merges and level 1, so these totals are exactly
        // what one tap on each control adds.
        Assert.Equal(5999, rig.Achievements.ACH_DATA_MERGES);
        Assert.Equal(2, rig.Achievements.ACH_DATA_LEVELREACHED);
    }

    /// <summary>
    /// Looks the row up again on each call, so it stays right after a claim rebuilds the list.
    /// Callers use the image both for its sprite and as the thing to tap.
    /// </summary>
    private static Image RewardImage(ShopRig rig, int set) =>
        AchievementsManager.FindChild(rig.Row(set), AchievementsManager.RewardButtonName)!.GetComponent<Image>()!;

    /// <summary>
    /// Relies on the amount lying under the button's third child; reordering those children breaks
    /// it.
    /// </summary>
    private static string RewardText(ShopRig rig, int set) =>
        AchievementsManager.FindChild(rig.Row(set), AchievementsManager.RewardButtonName)!.GetChild(2).GetComponentInChildren<Text>()!.text;
}
