/*
 * Drives purchases from the offer to the grant and checks what is left on disk. Offering a product
 * opens the sheet, buying asks the sandbox, and its answer comes after delaySeconds. An approval
 * is first written to the ledger with granted false, then the pack is granted, then a second line
 * with the same id says granted true. At the next start, approvals without that second line are
 * settled, and the saved GrantedUnloggedKey tells a grant that was made but not logged from one
 * that was lost.
 */
using System.Text.Json;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Tallowick.UI;
using Xunit;

namespace Plumfield.Tests.Shop;

/// <summary>The checkout on the real board scene: the sheet, the sandbox's answers, the ledger and the grant owed after a kill.</summary>
public sealed class CheckoutTests
{
    /// <summary>
    /// Worked out on each use, so it follows the running game's data folder; the seeding callbacks
    /// already depend on it.
    /// </summary>
    private static string LedgerPath => Path.Combine(Application.persistentDataPath, PurchaseLedger.FileName);

    /// <summary>
    /// A missing file counts as an empty ledger. Each line is parsed as JSON of its own, so a torn
    /// line would throw here; the test that writes one reads the raw lines instead.
    /// </summary>
    private static List<JsonElement> LedgerLines() =>
        File.Exists(LedgerPath)
            ? File.ReadAllLines(LedgerPath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();

    /// <summary>
    /// Returning both texts as a tuple lets a test compare title and message in one assertion.
    /// </summary>
    private static (string title, string message) Message(ShopRig rig)
    {
        var panel = rig.Panel(ScreenName.MessagePanel).GetComponent<MessagePanel>()!;
        return (panel.title_Text!.text, panel.message_Text!.text);
    }

    [Fact]
    public void An_approved_purchase_is_in_the_ledger_before_its_grant_and_is_granted_once()
    {
        using var rig = new ShopRig(nameof(An_approved_purchase_is_in_the_ledger_before_its_grant_and_is_granted_once), () => ShopRig.SeedLevel(6));
        // The one-second delay leaves room to look at the waiting sheet at 0.5 s and at the result
        // at 0.5 + 0.7 = 1.2 s.
        rig.Checkout.settings = new CheckoutSettings { answer = CheckoutAnswer.Approve, delaySeconds = 1f };
        rig.Shop.Button_OpenShop();
        rig.Host.StepFrames(1);
        rig.Tap(rig.Shop.moreCoins!.transform.Find("TakeButton")!);

        // The sheet says what the pack gives and what it costs, from the data file; nothing is granted yet.
        Assert.Equal(ScreenName.Checkout, rig.Current);
        var product = rig.Checkout.products.Find(CheckoutProducts.MoreCoins)!;
        Assert.Equal("MORE COINS", rig.Sheet.titleText!.text);
        Assert.Equal("$" + product.price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), rig.Sheet.priceText!.text);
        // Rows the product does not need are switched off, so only lines under an active parent
        // count.
        Assert.Equal(product.gives, rig.Sheet.lines.Where(l => l.transform.parent!.gameObject.activeSelf).Select(l => l.text));
        Assert.False(ShopManager.MoreCoinsBought);

        List<JsonElement>? atGrant = null;
        // Runs in the middle of the grant, so the snapshot shows what the ledger held at that
        // moment. The ??= keeps the first snapshot if the event is raised again.
        void OnRemoved() => atGrant ??= LedgerLines();
        ShopManager.AllAdsRemoved += OnRemoved;
        try
        {
            rig.Tap(rig.Sheet.buyButton!.transform);
            // The store is asked: the sheet waits without its buttons.
            rig.Host.StepSeconds(0.5f);
            Assert.Equal(ScreenName.Checkout, rig.Current);
            Assert.False(rig.Sheet.buyButton.activeSelf);
            Assert.True(rig.Sheet.waitingText!.gameObject.activeSelf);
            Assert.False(ShopManager.MoreCoinsBought);
            // Asking the store leaves no trace on disk; the ledger is written only once an
            // approval has come.
            Assert.Empty(LedgerLines());
            rig.Host.StepSeconds(0.7f);
        }
        finally
        {
            // The event is static, so a handler left behind would also run in later tests.
            ShopManager.AllAdsRemoved -= OnRemoved;
        }

        Assert.True(ShopManager.MoreCoinsBought);
        Assert.Equal(2, rig.State.playerCoinsMultiplier);
        Assert.Equal(ScreenName.Shop, rig.Current);
        // One line with granted false at grant time proves the order: recorded first, granted
        // second.
        var approved = Assert.Single(atGrant!);
        Assert.False(approved.GetProperty("granted").GetBoolean());
        Assert.Equal(CheckoutProducts.MoreCoins, approved.GetProperty("product").GetString());
        Assert.Equal(product.price, approved.GetProperty("price").GetDouble());
        var lines = LedgerLines();
        Assert.Equal(2, lines.Count);
        Assert.Equal(approved.GetProperty("id").GetString(), lines[1].GetProperty("id").GetString());
        Assert.True(lines[1].GetProperty("granted").GetBoolean());
        // The marker covers only the gap between the saved grant and its ledger line, so it must
        // be gone once that line is written.
        Assert.False(PlayerPrefs.HasKey(Checkout.GrantedUnloggedKey));

        // A second start owes nothing.
        rig.State.playerCoinsMultiplier = 1;
        // Takes the grant back by hand. If the restart granted the pack again, this flag would
        // return.
        PlayerPrefs.DeleteKey(ShopManager.MoreCoinsBoughtKey);
        rig.Load();
        rig.Host.StepFrames(2);
        Assert.False(ShopManager.MoreCoinsBought);
        Assert.Equal(2, LedgerLines().Count);
    }

    /// <summary>
    /// Each case gives the player's action, the sandbox's answer and the expected title. Cancel and
    /// escape are paired with Approve, so a purchase that slipped through would be granted and
    /// noticed.
    /// </summary>
    public static TheoryData<string, CheckoutAnswer, string> Refusals => new()
    {
        { "cancel", CheckoutAnswer.Approve, Checkout.CancelledTitle },
        { "escape", CheckoutAnswer.Approve, Checkout.CancelledTitle },
        { "decline", CheckoutAnswer.Decline, Checkout.DeclinedTitle },
        { "fail", CheckoutAnswer.Fail, Checkout.FailedTitle },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Cancel_decline_and_failure_grant_nothing_write_nothing_and_say_so(string how, CheckoutAnswer answer, string title)
    {
        using var rig = new ShopRig(nameof(Cancel_decline_and_failure_grant_nothing_write_nothing_and_say_so) + how, () =>
        {
            ShopRig.SeedLevel(6);
            PlayerPrefs.SetDouble("playerCoinsGameData", 1000d);
        });
        rig.Checkout.settings = new CheckoutSettings { answer = answer, delaySeconds = 0.5f };
        rig.Gui.OpenScreenExplicitly(ScreenName.CoinsShop);
        var coinShop = rig.Panel(ScreenName.CoinsShop).GetComponent<Script_CoinsShop>()!;
        rig.Tap(coinShop.text_label_instantCoinsAmount!.transform.parent!);
        Assert.Equal(ScreenName.Checkout, rig.Current);
        switch (how)
        {
            case "cancel":
                rig.Tap(rig.Sheet.cancelButton!.transform);
                break;
            case "escape":
                rig.Host.PressKey(KeyCode.Escape);
                rig.Host.StepFrames(2);
                break;
            // Decline and fail both press Buy and differ only in the sandbox's answer; 0.7 seconds
            // outlasts the 0.5 second delay.
            default:
                rig.Tap(rig.Sheet.buyButton!.transform);
                rig.Host.StepSeconds(0.7f);
                break;
        }
        Assert.Equal(ScreenName.MessagePanel, rig.Current);
        Assert.Equal(title, Message(rig).title);
        Assert.Contains("Nothing was", Message(rig).message, StringComparison.Ordinal);
        // The board's own income runs on meanwhile; the pack would have added many times that.
        Assert.InRange(rig.State.playerCoins, 1000d, 1000d + ShopManager.TopPrice);
        Assert.Equal(0, rig.State.removeAds);
        Assert.Empty(LedgerLines());
        // A step other than Idle here would mean the refused purchase is still in progress.
        Assert.Equal(CheckoutStep.Idle, rig.Checkout.step);

        // The message closes onto the coin shop, which can sell again.
        rig.Gui.Back();
        Assert.Equal(ScreenName.CoinsShop, rig.Current);
        // Offer returning true shows that the refusal did not block the next sale.
        Assert.True(rig.Checkout.Offer(CheckoutProducts.InstantCoins));
    }

    [Fact]
    public void An_approval_that_cannot_be_recorded_is_not_granted()
    {
        using var rig = new ShopRig(nameof(An_approval_that_cannot_be_recorded_is_not_granted), () => ShopRig.SeedLevel(6));
        // A folder where the ledger should be: the line cannot be written.
        Directory.CreateDirectory(LedgerPath);
        // This pack would raise boxIAPMultiplier, so a value still at 1 after the purchase shows
        // that nothing was granted.
        rig.Checkout.Offer(CheckoutProducts.FasterCrates);
        rig.Buy();
        Assert.Equal(1, rig.State.boxIAPMultiplier);
        Assert.Equal(0, rig.State.removeAds);
        // The store approved, but the player is told the purchase failed, with a message of its
        // own for the missing record.
        Assert.Equal((Checkout.FailedTitle, Checkout.NotRecordedMessage), Message(rig));
        Assert.Contains(rig.Game.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void An_approval_whose_grant_was_lost_to_a_kill_is_granted_once_at_the_next_start()
    {
        const string id = "3f2c9a0d5b7e4c1a8f6e2d4b9c0a1e7f";
        using var rig = new ShopRig(nameof(An_approval_whose_grant_was_lost_to_a_kill_is_granted_once_at_the_next_start), () =>
        {
            ShopRig.SeedLevel(6);
            // The approval reached the disk, then the game died: no grant, no second line, and a torn line after it.
            File.WriteAllText(LedgerPath,
                "{\"id\":\"" + id + "\",\"product\":\"landFill2\",\"price\":1.99,\"currency\":\"USD\",\"time\":\"2027-01-02T10:00:00.000\",\"granted\":false}\n"
                + "{\"id\":\"0badc0de\",\"prod");
        });
        // The scene has started and run its first frames: the fills were the default ones before.
        int fills = LandFillManager.Instance!.defaultFills;
        // Product names count from 1 and the packs from 0, so landFill2 is landFillPacks[1].
        int pack = rig.Shop.landFillPacks[1];
        Assert.Equal(fills + pack, LandFillManager.Instance.TotalFills);
        Assert.Equal(ScreenName.MessagePanel, rig.Current);
        Assert.Equal(Checkout.RestoredTitle, Message(rig).title);
        Assert.Contains(rig.Game.Errors, e => e.Contains("unreadable line", StringComparison.Ordinal));

        // The grant's line starts on a line of its own after the torn one.
        string[] raw = File.ReadAllLines(LedgerPath);
        // The three lines are the approval, the torn one and the new grant. Without a line break
        // before it, the grant would be glued to the torn text and be unreadable at the next
        // start.
        Assert.Equal(3, raw.Length);
        var granted = JsonDocument.Parse(raw[2]).RootElement;
        Assert.Equal(id, granted.GetProperty("id").GetString());
        Assert.True(granted.GetProperty("granted").GetBoolean());

        // Started again from the disk: nothing more.
        PlayerPrefs.Save();
        // The settings were saved just before, so this start sees both the grant and its ledger
        // line, as a real restart would.
        rig.Load();
        rig.Host.StepFrames(2);
        Assert.Equal(fills + pack, LandFillManager.Instance!.TotalFills);
        Assert.Equal(3, File.ReadAllLines(LedgerPath).Length);
    }

    /// <summary>
    /// Here the saved settings already name the purchase as granted, and only its second ledger
    /// line is missing. The start must add that line without giving the pack again.
    /// </summary>
    [Fact]
    public void A_grant_saved_before_the_kill_but_not_logged_is_only_logged_at_the_next_start()
    {
        const string id = "a1b2c3d4";
        using var rig = new ShopRig(nameof(A_grant_saved_before_the_kill_but_not_logged_is_only_logged_at_the_next_start), () =>
        {
            ShopRig.SeedLevel(6);
            File.WriteAllText(LedgerPath,
                "{\"id\":\"" + id + "\",\"product\":\"fasterCrates\",\"price\":1.99,\"currency\":\"USD\",\"time\":\"2027-01-02T10:00:00.000\",\"granted\":false}\n");
            PlayerPrefs.SetString(Checkout.GrantedUnloggedKey, id);
        });
        rig.Host.StepFrames(2);
        // The seeding marks the grant without applying its effect, so a multiplier above 1 would
        // reveal a second grant.
        Assert.Equal(1, rig.State.boxIAPMultiplier);
        // Nothing new was given to the player, so no restored message may appear.
        Assert.Equal(ScreenName.MainMenu, rig.Current);
        var lines = LedgerLines();
        Assert.Equal(2, lines.Count);
        Assert.True(lines[1].GetProperty("granted").GetBoolean());
        Assert.False(PlayerPrefs.HasKey(Checkout.GrantedUnloggedKey));
    }
}
