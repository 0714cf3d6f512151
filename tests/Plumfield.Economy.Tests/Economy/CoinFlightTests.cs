/*
 * Follows coins to the balance label along two routes: the collect button of the welcome-back
 * screen, and a win made in another scene before the board loads again. In both, the stored
 * balance changes at once and the label lags behind, so the tests compare the two at chosen
 * moments. The waits are built from the timing constants of CoinFlight and PlayerCoinsDisplay, so
 * they follow when those change.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Economy;

/// <summary>Collected coins fly to the balance, which holds its figure until they land and then counts up to the new balance.</summary>
public sealed class CoinFlightTests
{
    /// <summary>
    /// Looks the label up afresh on each call, which matters after a scene load. Single throws
    /// unless exactly one display shows the total.
    /// </summary>
    private static Text BalanceLabel() => EngineObject.FindObjectsOfType<PlayerCoinsDisplay>()
        .Single(d => d.display == PlayerCoinsDisplay.Display.totalCoins).GetComponent<Text>()!;

    [Fact]
    public void Collected_welcome_back_coins_fly_to_the_balance_and_it_counts_up_to_them()
    {
        using var rig = new CratesRig(nameof(Collected_welcome_back_coins_fly_to_the_balance_and_it_counts_up_to_them));
        rig.SeedUnitNow(0, 3);
        rig.LeaveAndReturn(TimeSpan.FromMinutes(30));
        Assert.Equal(ScreenName.WelcomeBack, rig.Current());
        // With income stopped and the balance set to a round figure, only the collected coins can
        // change the label.
        rig.StopIncome();
        rig.State.playerCoins = 100d;
        rig.Host.StepFrames(1);
        var label = BalanceLabel();
        Assert.Equal("100", label.text);

        rig.Press(rig.Panel(ScreenName.WelcomeBack).transform.Find("Card/CollectButton")!);
        double paid = rig.State.playerCoins;
        Assert.True(paid > 100d);
        // Paid at once; shown when the coins land.
        Assert.True(CoinFlight.instance!.Flying >= 4);
        Assert.Equal("100", label.text);

        // Long enough for the first coin to land and the count to begin, which is why the text
        // only has to differ from 100 here.
        rig.Host.StepSeconds(CoinFlight.FlightSeconds + 0.1f);
        Assert.NotEqual("100", label.text);
        // Adds the largest possible delay between the first and last coin, then the time of the
        // count itself.
        rig.Host.StepSeconds(CoinFlight.Stagger * CoinFlight.MaxCoins + PlayerCoinsDisplay.CountSeconds);
        Assert.Equal(0, CoinFlight.instance.Flying);
        Assert.Equal(CurrencyShortHand.ToShortHandString(paid), label.text);
    }

    [Fact]
    public void Coins_won_on_the_stage_arrive_on_the_board_it_returns_to()
    {
        using var game = new GameHost(nameof(Coins_won_on_the_stage_arrive_on_the_board_it_returns_to), SceneList.Register, SceneList.Board);
        game.Host.StepFrames(2);
        var data = DataProvider.instance!.gameData;
        data.playerCoins = 1000d;
        game.Host.StepFrames(1);

        SceneManager.LoadScene(SceneList.Stage);
        game.Host.StepFrames(5);
        // What the stage's payout does.
        DataProvider.instance!.gameData.playerCoins += 2500d;
        SceneManager.LoadScene(SceneList.Board);
        game.Host.StepFrames(2);

        // The stored balance is already about 3500, but the new label must start from the 1000
        // held before the win.
        var label = BalanceLabel();
        Assert.Equal("1K", label.text);
        Assert.True(CoinFlight.instance!.Flying > 0);
        // The label may hold its old figure for LongestHold at most and then counts up, so by now
        // it must have caught up.
        game.Host.StepSeconds(PlayerCoinsDisplay.LongestHold + PlayerCoinsDisplay.CountSeconds + 0.2f);
        Assert.Equal(CurrencyShortHand.ToShortHandString(DataProvider.instance!.gameData.playerCoins), label.text);
        Assert.StartsWith("3.50K", label.text, StringComparison.Ordinal);

        // A board loaded again without coins won meanwhile shows its balance at once.
        SceneManager.LoadScene(SceneList.Stage);
        game.Host.StepFrames(5);
        SceneManager.LoadScene(SceneList.Board);
        game.Host.StepFrames(2);
        Assert.Equal(0, CoinFlight.instance!.Flying);
        Assert.False(EngineObject.FindObjectsOfType<PlayerCoinsDisplay>().Single(d => d.display == PlayerCoinsDisplay.Display.totalCoins).Counting);
    }
}
