/*
 * Covers the pay for time spent away and the double-income timer, on a board whose clock and
 * rewarded videos the tests control. Each test starts from Rig, which leaves an empty board, and
 * adds the units it needs. End times are written through SavedMoment, and LeaveAndReturn then
 * moves the clock and makes the game work from them. Where exact sums matter, income is stopped
 * before the balance is set. A video's reward arrives after a delay, so tests step twice
 * AdsControl.RewardDelay before they read its outcome.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Economy;

/// <summary>
/// Limits these tests hold the game to: an absence pays only above 100 seconds and for at most 3
/// hours, a video adds 2 hours and is offered only while at most 6 remain, so double income never
/// exceeds 8 hours.
/// </summary>
public sealed class DoubleIncomeTests
{
    /// <summary>A board with two chicks (their income known), every other open cell empty.</summary>
    private static CratesRig Rig(string name, bool tut1 = true, bool tut2 = true)
    {
        // Passing tutorialsDone: false leaves the tutorial state to this callback, which writes
        // only the keys asked for; a missing key means that tutorial is not done.
        var rig = new CratesRig(name, () =>
        {
            if (tut1)
            {
                PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
            }
            if (tut2)
            {
                PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
            }
        }, tutorialsDone: false);
        // Removes whatever the scene placed, so income and crate counts come only from what a test
        // adds afterwards.
        rig.ClearBoard();
        rig.Host.StepFrames(1);
        return rig;
    }

    private static WelcomeBackScreen Welcome(CratesRig rig) => rig.Panel(ScreenName.WelcomeBack).GetComponent<WelcomeBackScreen>()!;

    /// <summary>
    /// 100 seconds is still unpaid and 101 is paid in full, not just the second above the limit.
    /// Five hours, 18000 s, are paid as 10800 s.
    /// </summary>
    [Theory]
    [InlineData(100, false, 0)]
    [InlineData(101, true, 101)]
    [InlineData(5 * 3600, true, 3 * 3600)]
    public void Only_an_absence_over_100_seconds_is_paid_and_at_most_3_hours_of_it(int awaySeconds, bool offered, int paidSeconds)
    {
        // The row's value joins the name so that each row has a rig name of its own.
        using var rig = Rig(nameof(Only_an_absence_over_100_seconds_is_paid_and_at_most_3_hours_of_it) + awaySeconds);
        // One crate an hour makes the crate count easy to predict: five hours bring 5, while 100
        // or 101 seconds bring none. Ten open cells leave room for those and the two units.
        rig.Boxes._boxSpawnInterval = 3600f;
        rig.OpenCells(10);
        rig.StopIncome();
        rig.SeedUnitNow(0, 0);
        rig.SeedUnitNow(1, 0);
        // Read before leaving, because the pay for the absence is this rate times the paid
        // seconds.
        double perSecond = rig.Grid.CoinsPerSec;
        Assert.True(perSecond > 0d);
        rig.State.playerCoins = 0d;
        int crates = rig.CrateCount;

        rig.LeaveAndReturn(TimeSpan.FromSeconds(awaySeconds));

        Assert.Equal(offered, rig.Current() == ScreenName.WelcomeBack);
        // The crates count the whole absence, one per spawn interval.
        Assert.Equal(awaySeconds / 3600, rig.CrateCount - crates);
        if (!offered)
        {
            return;
        }
        var welcome = Welcome(rig);
        double earned = paidSeconds * perSecond;
        Assert.Equal(earned, welcome.earned, 6);
        Assert.Equal(WelcomeBackScreen.EarnedPrefix + CurrencyShortHand.ToShortHandString(earned), welcome.coinText!.text);
        Assert.Equal(CurrencyShortHand.ToShortHandString(earned * 2d), welcome.doubleCoinText!.text);
        // Opening the screen must not pay anything by itself; the balance stays at 0 until the
        // button is pressed.
        rig.StopIncome();
        Assert.Equal(0d, rig.State.playerCoins);

        rig.Press(rig.Panel(ScreenName.WelcomeBack).transform.Find("Card/CollectButton")!);
        Assert.Equal(earned, rig.State.playerCoins, 6);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
    }

    /// <summary>
    /// The third number is how many times the earned sum has been paid once the video's delay has
    /// passed. A skipped video pays nothing and keeps the offer open; a missing one also pays
    /// nothing yet, but the single sum still follows when the screen is closed.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, DoubleIncome.Doubled)]
    [InlineData(true, false, 0, DoubleIncome.Open)]
    [InlineData(false, true, 0, DoubleIncome.NoVideo)]
    public void The_double_choice_pays_twice_only_for_a_rewarded_video(bool available, bool reward, int times, DoubleIncome after)
    {
        using var rig = Rig(nameof(The_double_choice_pays_twice_only_for_a_rewarded_video) + available + reward);
        rig.SeedUnitNow(0, 3);
        rig.Ads.available = available;
        rig.Ads.reward = reward;
        rig.LeaveAndReturn(TimeSpan.FromMinutes(30));
        double earned = Welcome(rig).earned;
        rig.StopIncome();
        // Starting from 10 rather than 0 shows that the reward is added to the balance and does
        // not replace it.
        rig.State.playerCoins = 10d;

        rig.Press(rig.Panel(ScreenName.WelcomeBack).transform.Find("Card/DoubleButton")!);
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);

        Assert.Equal(10d + times * earned, rig.State.playerCoins, 6);
        switch (after)
        {
            case DoubleIncome.Doubled:
                Assert.Equal((Coin2XManager.DoubledTitle, Coin2XManager.DoubledMessage + CurrencyShortHand.ToShortHandString(earned * 2d)), rig.Message());
                Assert.False(rig.Panel(ScreenName.WelcomeBack).activeSelf);
                break;
            case DoubleIncome.Open:
                // After an unrewarded video the player is back at the same choice and can still
                // collect.
                Assert.Equal(ScreenName.WelcomeBack, rig.Current());
                break;
            default:
                Assert.Equal((RewardVideo.MissingTitle, RewardVideo.MissingMessage), rig.Message());
                Assert.True(rig.Panel(ScreenName.WelcomeBack).activeSelf, "the welcome screen waits under the message");
                // Escape twice: the message, then the welcome screen, which still pays the coins once.
                rig.Host.PressKey(KeyCode.Escape);
                rig.Host.StepFrames(2);
                rig.Host.PressKey(KeyCode.Escape);
                rig.Host.StepFrames(2);
                Assert.Equal(ScreenName.MainMenu, rig.Current());
                Assert.Equal(10d + earned, rig.State.playerCoins, 6);
                break;
        }
    }

    /// <summary>
    /// What the player faces after pressing the double button: the paid message with the welcome
    /// screen closed, the welcome screen itself, or a message lying over it.
    /// </summary>
    public enum DoubleIncome
    {
        Doubled,
        Open,
        NoVideo,
    }

    [Fact]
    public void Quitting_with_the_welcome_screen_open_still_pays_the_coins()
    {
        using var rig = Rig(nameof(Quitting_with_the_welcome_screen_open_still_pays_the_coins));
        rig.SeedUnitNow(0, 3);
        rig.LeaveAndReturn(TimeSpan.FromMinutes(30));
        double earned = Welcome(rig).earned;
        rig.StopIncome();
        rig.State.playerCoins = 10d;

        // Quitting has to settle the open offer, since the player gets no further chance to press
        // collect.
        rig.Host.Runtime.Quit();

        Assert.Equal(10d + earned, rig.State.playerCoins, 6);
        // The offer is gone once paid, so nothing is left that could pay it a second time.
        Assert.Null(EconomyRig.Doubler.PendingOffer);
    }

    [Fact]
    public void A_video_adds_two_hours_while_at_most_six_remain()
    {
        using var rig = Rig(nameof(A_video_adds_two_hours_while_at_most_six_remain));
        var doubler = EconomyRig.Doubler;
        var button = rig.Panel(ScreenName.MainMenu).transform.Find("BottomBar/Boosters/DoubleCoinButton")!;
        Assert.True(button.gameObject.activeInHierarchy);

        // 390 minutes is half an hour over the six-hour limit: no video may play, and the message
        // must name 00:30:00 as the wait.
        SavedMoment.Write(Coin2XManager.TargetTimeKey, Clock.Now + TimeSpan.FromMinutes(390));
        // An absence of zero leaves the clock alone and only makes the game take up the end time
        // just written.
        rig.LeaveAndReturn(TimeSpan.Zero);
        rig.Press(button);
        Assert.Equal(0, rig.Ads.plays);
        Assert.Equal(2, rig.State.playerCoinsMultiplier);
        // The tap at the full bar says so, and when the next video is taken.
        var message = rig.Panel(ScreenName.MessagePanel).GetComponent<MessagePanel>()!;
        Assert.Equal(ScreenName.MessagePanel, GUIManager.Instance!.CURRENTSCREENNAME);
        Assert.Equal(Coin2XManager.BarFullTitle, message.title_Text!.text);
        Assert.EndsWith("WATCH AGAIN IN 00:30:00", message.message_Text!.text, StringComparison.Ordinal);
        // Closes the message so that the second press reaches the button from the main menu.
        GUIManager.Instance.Back();
        rig.Host.StepFrames(1);

        // Exactly six hours is still allowed: 6 + 2 = 8 fills the bar. The range below gives two
        // seconds of slack because the clock runs on while the video is awaited.
        SavedMoment.Write(Coin2XManager.TargetTimeKey, Clock.Now + TimeSpan.FromHours(6));
        rig.LeaveAndReturn(TimeSpan.Zero);
        rig.Press(button);
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);
        Assert.Equal(1, rig.Ads.plays);
        Assert.InRange(doubler.remainingSeconds, 8 * 3600d - 2d, 8 * 3600d);
        Assert.Equal(1f, doubler.timeBar!.fillAmount, 3);
        Assert.Equal(CurrencyShortHand.ToTimeString(doubler.remainingSeconds), doubler.timeText!.text);
    }

    [Fact]
    public void A_stale_end_is_extended_from_itself_and_a_stray_multiplier_falls_back()
    {
        using var rig = Rig(nameof(A_stale_end_is_extended_from_itself_and_a_stray_multiplier_falls_back));
        var doubler = EconomyRig.Doubler;
        // A multiplier of 2 without a saved end time has nothing to back it, and must drop to 1
        // within 1.1 seconds.
        rig.State.playerCoinsMultiplier = 2;
        rig.Host.StepSeconds(1.1f);
        Assert.Equal(1, rig.State.playerCoinsMultiplier);
        Assert.Equal("00:00:00", doubler.timeText!.text);

        // The new end counts from the old one, not from now: an end 30 minutes ago plus 2 hours
        // leaves an hour and a half.
        var stale = Clock.Now - TimeSpan.FromMinutes(30);
        SavedMoment.Write(Coin2XManager.TargetTimeKey, stale);
        doubler.DoubleCoins();
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);
        Assert.Equal(stale + TimeSpan.FromHours(2), SavedMoment.Read(Coin2XManager.TargetTimeKey));
        Assert.Equal(2, rig.State.playerCoinsMultiplier);
    }

    /// <summary>
    /// The second tutorial is open in both rows, so the welcome screen must stay away in both. The
    /// first alone decides whether crates arrive.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void The_tutorials_gate_the_offline_crates_and_the_welcome_screen(bool tut1, bool tut2)
    {
        using var rig = Rig(nameof(The_tutorials_gate_the_offline_crates_and_the_welcome_screen) + tut1, tut1, tut2);
        rig.SeedUnitNow(0, 2);
        // Three of these four hours remain after the hour away, so the multiplier must be 2
        // whatever the tutorials say.
        SavedMoment.Write(Coin2XManager.TargetTimeKey, Clock.Now + TimeSpan.FromHours(4));
        double coins = rig.State.playerCoins;

        rig.LeaveAndReturn(TimeSpan.FromHours(1));

        // The hour brings enough crates to fill each cell except the one that holds the unit.
        Assert.Equal(tut1 ? rig.Grid.slots.Count - 1 : 0, rig.CrateCount);
        Assert.NotEqual(ScreenName.WelcomeBack, rig.Current());
        Assert.Equal(coins, rig.State.playerCoins);
        Assert.Equal(2, rig.State.playerCoinsMultiplier);
    }

    [Fact]
    public void A_clock_moved_back_gives_nothing_and_cannot_stretch_the_timers()
    {
        using var rig = Rig(nameof(A_clock_moved_back_gives_nothing_and_cannot_stretch_the_timers));
        rig.SeedUnitNow(0, 2);
        double coins = rig.State.playerCoins;
        // Written while the clock stood a day ahead.
        var ahead = Clock.Now + TimeSpan.FromDays(1);
        SavedMoment.Write(Coin2XManager.TargetTimeKey, ahead + TimeSpan.FromHours(2));
        SavedMoment.Write(GiftBoxTimer.GiftBoxTimeKey, ahead + TimeSpan.FromMinutes(10));

        // A negative absence must count as no time at all: no crates, no welcome screen and no
        // coins.
        rig.LeaveAndReturn(-TimeSpan.FromDays(1));

        Assert.Equal(0, rig.CrateCount);
        Assert.NotEqual(ScreenName.WelcomeBack, rig.Current());
        Assert.Equal(coins, rig.State.playerCoins);
        Assert.Equal(0d, EconomyRig.Doubler.rewardSeconds);
        // What was left when the clock went back: the two hours, not a period stretched to its full eight.
        Assert.InRange(EconomyRig.Doubler.remainingSeconds, 2 * 3600d - 1d, 2 * 3600d);
        // The gift is cut to its full hour, and the shortened end is also written to the save, so
        // the next reading starts from the corrected time.
        Assert.InRange(EconomyRig.Gift.remaingSeconds, 3600d - 1d, 3600d);
        Assert.Equal(Clock.Now + TimeSpan.FromHours(1), SavedMoment.Read(GiftBoxTimer.GiftBoxTimeKey)!.Value, TimeSpan.FromSeconds(1));
    }
}
