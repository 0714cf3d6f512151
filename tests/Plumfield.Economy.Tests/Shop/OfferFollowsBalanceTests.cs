/*
 * Checks that both coin amounts on the open starter offer are up to date as soon as the balance is
 * set, without a frame in between.
 */
using Plumfield.Engine.Storage;
using Tallowick.UI;

namespace Plumfield.Tests.Shop;

public class OfferFollowsBalanceTests
{
    [Fact]
    public void The_open_starter_offer_shows_three_and_six_times_each_new_balance_at_once()
    {
        using var rig = new ShopRig(nameof(The_open_starter_offer_shows_three_and_six_times_each_new_balance_at_once), () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1000d);
        });
        rig.Gui.OpenScreenExplicitly(ScreenName.StarterPack);
        rig.Host.StepFrames(1);
        Assert.Equal(("3K", "6K"), (rig.Shop.bonusCoin_SP!.text, rig.Shop.bonusCoin_MP!.text));

        // No frame is stepped from here on, so the labels must be current when the setter returns:
        // 1500 x 3 = 4500, "4.50K".
        rig.State.playerCoins = 1500d;
        Assert.Equal(("4.50K", "9K"), (rig.Shop.bonusCoin_SP.text, rig.Shop.bonusCoin_MP.text));
        rig.State.playerCoins += 500d;
        Assert.Equal(("6K", "12K"), (rig.Shop.bonusCoin_SP.text, rig.Shop.bonusCoin_MP.text));
    }
}
