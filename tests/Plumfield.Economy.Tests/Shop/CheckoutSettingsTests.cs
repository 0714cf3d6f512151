/*
 * Checks how two environment variables override the sandbox's answer and delay, and that the
 * shipped product data covers exactly the packs listed here. Both tests run inside a GameHost,
 * whose Errors list shows whether a bad value or bad data was reported. The variables belong to
 * the whole process, so the first test must clear them again.
 */
using Plumfield.Economy;
using Xunit;

namespace Plumfield.Tests.Shop;

public sealed class CheckoutSettingsTests
{
    /// <summary>
    /// Case and outer spaces are ignored, and a delay of -3 becomes 0. An empty answer quietly
    /// means Approve, while unknown words fall back to Approve and 1.5 seconds with a complaint.
    /// "2" is refused too, although .NET's enum parsing accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("decline", "4", CheckoutAnswer.Decline, 4f, false)]
    [InlineData(" FAIL ", "0", CheckoutAnswer.Fail, 0f, false)]
    [InlineData("", "-3", CheckoutAnswer.Approve, 0f, false)]
    [InlineData("maybe", "soon", CheckoutAnswer.Approve, 1.5f, true)]
    [InlineData("2", "", CheckoutAnswer.Approve, 1.5f, true)]
    public void The_environment_overrides_the_sandbox_answer_and_delay(string answer, string delay, CheckoutAnswer expected, float seconds, bool complaint)
    {
        using var game = new GameHost(nameof(The_environment_overrides_the_sandbox_answer_and_delay) + answer.Trim() + delay);
        Environment.SetEnvironmentVariable(CheckoutSettings.AnswerVariable, answer);
        Environment.SetEnvironmentVariable(CheckoutSettings.DelayVariable, delay);
        try
        {
            var settings = new CheckoutSettings().WithEnvironment();
            Assert.Equal(expected, settings.answer);
            Assert.Equal(seconds, settings.delaySeconds);
            Assert.Equal(complaint, game.Errors.Count > 0);
        }
        finally
        {
            // Setting null removes the variable, so later tests in the process see their defaults.
            Environment.SetEnvironmentVariable(CheckoutSettings.AnswerVariable, null);
            Environment.SetEnvironmentVariable(CheckoutSettings.DelayVariable, null);
        }
    }

    [Fact]
    public void The_shipped_data_prices_every_pack_the_shop_sells()
    {
        using var game = new GameHost(nameof(The_shipped_data_prices_every_pack_the_shop_sells));
        var products = CheckoutProducts.Load();
        var ids = new[]
        {
            CheckoutProducts.RemoveAds, CheckoutProducts.MoreCoins, CheckoutProducts.BetterCrates, CheckoutProducts.FasterCrates,
            CheckoutProducts.MoreMystery, CheckoutProducts.InstantCoins, CheckoutProducts.MegaCoins, CheckoutProducts.StarterPack,
            CheckoutProducts.MegaPack, CheckoutProducts.VipMember, CheckoutProducts.LandFill(0), CheckoutProducts.LandFill(1), CheckoutProducts.LandFill(2),
        };
        // The pattern also fails on null, so a missing product is reported by its id.
        Assert.All(ids, id => Assert.True(products.Find(id) is { price: > 0d, title.Length: > 0, gives.Length: > 0 }, id));
        // Comparing both sorted lists catches extra or duplicated products, which the check above
        // would let through.
        Assert.Equal(ids.Order(), products.products.Select(p => p.id).Order());
        Assert.Empty(game.Errors);
    }
}
