/*
 * Checks when a store row redraws its buy button as the balance crosses the price. An open row
 * must follow each change of the balance at once, while a closed one may stay stale until the
 * store opens again. The test drives the balance directly and reads the row's caption and sprite.
 */
using Plumfield.Economy;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Tests.Play;

namespace Plumfield.Tests.Economy;

public sealed class StoreRowFollowsBalanceTests
{
    [Fact]
    public void An_open_row_turns_grey_and_back_the_moment_the_balance_crosses_its_price_and_a_closed_one_catches_up_on_opening()
    {
        using var rig = new CratesRig(nameof(An_open_row_turns_grey_and_back_the_moment_the_balance_crosses_its_price_and_a_closed_one_catches_up_on_opening),
            () => PlayerPrefs.SetInt("highestUnitUnlockedGameData", 4));
        rig.SetPlayerLevel(6);
        var row = EconomyRig.Store.lockedItems[1];
        float price = row.unit!.price;
        rig.State.playerCoins = price;
        rig.OpenStore();
        var image = row.buy_Button!.GetComponent<Image>()!;
        Assert.True(row.buyText!.activeSelf);
        // The first sprite is the one for a price that can be paid, the second the grey one.
        Assert.Same(row.buySprites[0], image.sprite);

        // No frame is stepped before the checks, so the row has to react to the balance change
        // itself.
        rig.State.playerCoins = price - 1f;
        Assert.False(row.buyText.activeSelf);
        Assert.Same(row.buySprites[1], image.sprite);
        rig.State.playerCoins = price;
        Assert.True(row.buyText.activeSelf);
        Assert.Same(row.buySprites[0], image.sprite);

        rig.Gui.Back();
        rig.Host.StepFrames(1);
        rig.State.playerCoins = 0d;
        // The store is closed, so the row still shows its old state although the balance is 0.
        Assert.True(row.buyText.activeSelf);
        rig.OpenStore();
        Assert.False(row.buyText.activeSelf);
    }
}
