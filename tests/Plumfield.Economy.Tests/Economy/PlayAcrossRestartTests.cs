/*
 * Plays one whole round on the board scene: buy a unit in the store, open its crate, leave for two
 * hours and collect the earnings. The absence is made by moving the clock and reloading the scene,
 * so the second half depends on what the first half saved.
 */
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Economy;

public sealed class PlayAcrossRestartTests
{
    [Fact]
    public void A_bought_animal_earns_while_the_game_is_closed_and_the_coins_are_collected_on_return()
    {
        // With 4 as the highest unit, the row of unit 1 is open for purchase.
        using var rig = new CratesRig(nameof(A_bought_animal_earns_while_the_game_is_closed_and_the_coins_are_collected_on_return),
            () => PlayerPrefs.SetInt("highestUnitUnlockedGameData", 4));
        rig.ClearBoard();
        var row = EconomyRig.Store.lockedItems[1];
        rig.State.playerCoins = row.unit!.price;
        rig.OpenStore();
        rig.Press(row.buy_Button!);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);
        // The board was cleared, so the only crate on it is the bought one.
        int cell = rig.Grid.gridSlots.FindIndex(s => s.item?.GetComponent<Box>() is not null);
        rig.TapCrate(cell);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, rig.UnitOn(cell));
        double perSecond = rig.Grid.CoinsPerSec;

        // Closed for two hours, then started again.
        rig.Host.AdvanceClock(TimeSpan.FromHours(2));
        rig.Host.Runtime.LoadSceneNow(SceneList.Board);
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(ScreenName.WelcomeBack, rig.Current());
        var welcome = rig.Panel(ScreenName.WelcomeBack).GetComponent<WelcomeBackScreen>()!;
        // Two hours are 7200 seconds of income, with one second of slack each way.
        Assert.InRange(welcome.earned, 7199d * perSecond, 7201d * perSecond);
        double before = rig.State.playerCoins;
        rig.Press(rig.Panel(ScreenName.WelcomeBack).transform.Find("Card/CollectButton")!);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        // The unit keeps earning while the button is pressed, hence up to two extra seconds of
        // income.
        Assert.InRange(rig.State.playerCoins - before, welcome.earned, welcome.earned + 2d * perSecond);
    }
}
