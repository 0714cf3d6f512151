/*
 * Tests the store screen: which rows are open, what a purchase does or refuses, the free video
 * row, the gift box and scrolling. The Rig helper saves the crate level and best unit before the
 * scene is built, since the rows follow from them, and sets the player level afterwards. Most
 * tests then open the store, press real buttons and compare balance, price, crates and current
 * screen. Videos are simulated through the rig's Ads, so a test must step past the reward delay
 * before it looks at the result.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Tests.Play;
using Tallowick.UI;

namespace Plumfield.Tests.Economy;

public sealed class StoreTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. The default level 6 has the gift box
    /// open.
    /// </summary>
    private static CratesRig Rig(string name, int boxLevel, int best, int levelNo = 6, bool moreCrateLevels = false)
    {
        var rig = new CratesRig(name, () =>
        {
            PlayerPrefs.SetInt("currentBoxLevelGameData", boxLevel);
            PlayerPrefs.SetInt("highestUnitUnlockedGameData", best);
        }, afterBuild: () =>
        {
            // The data has five crate levels; the store's rules hold for any number.
            if (moreCrateLevels)
            {
                // Without this a saved crate level of 5 would be out of range, since five levels
                // end at index 4.
                EngineObject.FindObjectsOfType<DataProvider>().Single().gameData.boxLevelCount = 10;
            }
        });
        rig.SetPlayerLevel(levelNo);
        return rig;
    }

    /// <summary>
    /// Fails on a row without a unit, so it is only for rows that have been filled.
    /// </summary>
    private static int Id(Item_UnitStore row) => row.unit!.id;

    [Fact]
    public void Crate_level_5_and_best_unit_12_hide_open_and_lock_the_rows_in_order()
    {
        using var rig = Rig(nameof(Crate_level_5_and_best_unit_12_hide_open_and_lock_the_rows_in_order), 5, 12, moreCrateLevels: true);
        rig.OpenStore();

        var store = EconomyRig.Store;
        Assert.Equal(ScreenName.Store, rig.Current());
        // The row of the crate level, 5, comes first and the others follow in rising order. The
        // last open unit is three below the best one: 12 - 3 = 9.
        Assert.Equal(new[] { 5, 0, 1, 2, 3, 4, 6, 7, 8, 9 }, store.availableitems.Select(Id));
        foreach (var row in store.lockedItems)
        {
            int id = Id(row);
            string what = "row " + id;
            // The comparison with 5 binds tighter than ==, so this reads as activeSelf == (id >
            // 5). Rows up to 5 are hidden, 6 to 9 can be bought, and those from 10 on are shown
            // locked.
            Assert.True(row.gameObject.activeSelf == id > 5, what + " shown");
            Assert.True(row.buy_Button!.gameObject.activeSelf == id <= 9, what + " buy button");
            Assert.Equal(id <= 9 ? row.unit!.name : Item_UnitStore.LockedName, row.itemName_Text!.text);
            // The video goes to the third open row from the end: of 7, 8 and 9 that is 7. The new
            // label goes to the last one.
            Assert.True(row.free_Button!.activeSelf == (id == 7), what + " video button");
            Assert.True(row.new_Item!.activeSelf == (id == 9), what + " new label");
        }
        // Level 6 opens the gift box and sets the store flag; closing the store puts the marker out.
        Assert.True(store.GiftBoxUnLocked!.activeSelf);
        Assert.False(store.GiftBoxLocked!.activeSelf);
        Assert.True(StoreChangeIcon.storeItemStatus);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        Assert.False(StoreChangeIcon.storeItemStatus);
        Assert.False(StoreChangeIcon.Instance!.storeChangeIcon!.activeSelf);
    }

    /// <summary>
    /// Units up to best - 3 are open: 4 gives 0 and 1, 6 gives 0 to 3. For best 2 that is below
    /// zero, yet the row of crate level 0 stays open. Two open rows bring no video button, four do.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { 0 }, false)]
    [InlineData(0, 4, new[] { 0, 1 }, false)]
    [InlineData(0, 6, new[] { 0, 1, 2, 3 }, true)]
    public void The_video_row_needs_three_open_rows(int boxLevel, int best, int[] open, bool video)
    {
        using var rig = Rig(nameof(The_video_row_needs_three_open_rows) + best, boxLevel, best, levelNo: 3);
        rig.OpenStore();

        var store = EconomyRig.Store;
        Assert.Equal(open, store.availableitems.Select(Id));
        Assert.Equal(video, store.lockedItems.Any(r => r.free_Button!.activeSelf));
        // Level 3 is too low for the gift box, so opening the store does not set the flag either.
        Assert.True(store.GiftBoxLocked!.activeSelf);
        Assert.False(StoreChangeIcon.storeItemStatus);
    }

    [Fact]
    public void Buying_at_exactly_the_price_places_a_unit_crate_and_raises_the_price()
    {
        using var rig = Rig(nameof(Buying_at_exactly_the_price_places_a_unit_crate_and_raises_the_price), 0, 4);
        rig.ClearBoard();
        int buys = 0;
        // Counts the event, to show that one press buys once.
        EconomyRig.Store.UnitBought += () => buys++;
        var row = EconomyRig.Store.lockedItems[1];
        float price = row.unit!.price;
        // The balance equals the price, so a check for strictly more coins would fail here.
        rig.State.playerCoins = price;
        rig.OpenStore();
        Assert.True(row.buyText!.activeSelf);

        rig.Press(row.buy_Button!);

        Assert.Equal(0d, rig.State.playerCoins);
        // The price grows by the factor 5180/4500, about 1.151, so 4500 would become 5180. The
        // expression stays in float and in this order so that it can match exactly.
        Assert.Equal(price * 5180f / 4500f, row.unit.price);
        Assert.Equal(CurrencyShortHand.ToShortHandString(row.unit.price), row.price_Text!.text);
        Assert.Equal(1, buys);
        // Assert.Single also proves that the purchase placed no second crate.
        var crate = Assert.Single(rig.Grid.slots, s => s.item?.GetComponent<Box>() is not null).item!.GetComponent<Box>()!;
        Assert.Equal(BoxType.UnitSpawner, crate.boxType);
        // The crate's slot already holds the bought unit, before the crate is opened.
        Assert.Equal(1, crate.slot!.slotData!.unit!.id);
        // The crate shows what was bought.
        Assert.Same(Art.UnitArt.Icon(1), crate.picture!.Find(Box.ContentsName)!.GetComponent<RawImage>()!.texture);
        // The store stays open; with no coins left the button turns grey and loses its caption.
        Assert.Equal(ScreenName.Store, rig.Current());
        Assert.False(row.buyText.activeSelf);
        Assert.Same(row.buySprites[1], row.buy_Button!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Short_coins_and_a_full_board_buy_nothing_and_say_why()
    {
        using var rig = Rig(nameof(Short_coins_and_a_full_board_buy_nothing_and_say_why), 0, 4);
        rig.ClearBoard();
        var row = EconomyRig.Store.lockedItems[1];
        float price = row.unit!.price;
        // One coin short, the nearest whole-coin case to the exact price that succeeds in the test
        // above.
        rig.State.playerCoins = price - 1f;
        rig.OpenStore();

        // Short coins open the coin shop.
        rig.Press(row.buy_Button!);
        // The press leads to the coin shop and leaves balance and price alone. Escape then returns
        // to the store, so the row can be pressed again without reopening it.
        Assert.Equal(ScreenName.CoinsShop, rig.Current());
        Assert.Equal(price - 1d, rig.State.playerCoins);
        Assert.Equal(price, row.unit.price);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);

        // Without a coin shop connected, a message says why.
        EconomyRig.Store.openCoinShop = null;
        // With the hook set to null the same press has to fall back to the message box.
        rig.Press(row.buy_Button!);
        Assert.Equal((UnitStore.CoinsShortTitle, UnitStore.CoinsShortMessage), rig.Message());
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);

        // Enough coins but no free cell: the store closes behind the no-land message.
        rig.State.playerCoins = price;
        // Fills the free cells. The crates are counted only after this, so that the count can show
        // whether the purchase added one.
        rig.Boxes.Button_TestSpawn();
        int crates = rig.CrateCount;
        rig.Press(row.buy_Button!);
        Assert.Equal(ScreenName.MessagePanel, rig.Current());
        Assert.Equal((Item_UnitStore.NoLandTitle, Item_UnitStore.NoLandMessage), rig.Message());
        Assert.False(rig.Panel(ScreenName.Store).activeSelf);
        // The full board is noticed without any charge: balance and crate count are unchanged.
        Assert.Equal(price, rig.State.playerCoins);
        Assert.Equal(crates, rig.CrateCount);
    }

    /// <summary>
    /// A finished video gives one crate, a video without reward gives none and stays silent, and a
    /// missing video gives none but shows the message.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, "")]
    [InlineData(true, false, 0, "")]
    [InlineData(false, true, 0, RewardVideo.MissingMessage)]
    public void The_video_row_gives_its_unit_only_for_a_rewarded_video(bool available, bool reward, int crates, string message)
    {
        using var rig = Rig(nameof(The_video_row_gives_its_unit_only_for_a_rewarded_video) + available + reward, 0, 6);
        rig.ClearBoard();
        rig.Ads.available = available;
        rig.Ads.reward = reward;
        rig.State.playerCoins = 5d;
        rig.OpenStore();
        // The open rows are 0 to 3, so the third from the end is unit 1, the row with the video
        // button.
        var row = EconomyRig.Store.availableitems[^3];
        float price = row.unit!.price;

        rig.Press(row.free_Button!.GetComponent<Button>()!);
        // Waits past the reward delay, so that a crate count of 0 means no reward and not one
        // still on its way.
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);

        Assert.Equal(crates, rig.CrateCountOf(BoxType.FreeVideo));
        // The unit is free: the 5 coins stay, and unlike a purchase it does not raise the price.
        Assert.Equal(5d, rig.State.playerCoins);
        Assert.Equal(price, row.unit.price);
        if (message.Length > 0)
        {
            Assert.Equal(message, rig.Message().message);
        }
        else
        {
            Assert.Equal(ScreenName.Store, rig.Current());
        }
    }

    [Fact]
    public void The_free_gift_resets_the_hour_a_video_gift_does_not()
    {
        using var rig = Rig(nameof(The_free_gift_resets_the_hour_a_video_gift_does_not), 0, 4);
        rig.ClearBoard();
        var gift = EconomyRig.Gift;
        // No gift has been taken yet, so the first one needs no video.
        Assert.True(gift.giftAvailable);
        rig.OpenStore();
        var giftButton = EconomyRig.Store.GiftBoxUnLocked!.GetComponentInChildren<Button>()!;

        rig.Press(giftButton);
        Assert.Equal(1, rig.CrateCountOf(BoxType.Gift));
        Assert.Equal(ScreenName.GiftBoxSuccess, rig.Current());
        Assert.False(gift.giftAvailable);
        var target = SavedMoment.Read(GiftBoxTimer.GiftBoxTimeKey)!.Value;
        // The saved moment is the time when the next gift is due, one hour ahead. The few frames
        // since the press take a little off the 3600 seconds.
        Assert.InRange((target - EconomyRig.Now).TotalSeconds, 3599d, 3600d);

        // Closed with its X; the next gift needs a video and leaves the hour alone.
        rig.Press(rig.Panel(ScreenName.GiftBoxSuccess).transform.Find("Card/CloseButton")!);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        rig.OpenStore();
        rig.Press(giftButton);
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);
        Assert.Equal(2, rig.CrateCountOf(BoxType.Gift));
        // One play after two gifts shows that the first one came without a video.
        Assert.Equal(1, rig.Ads.plays);
        Assert.Equal(ScreenName.GiftBoxSuccess, rig.Current());
        // An exact match: the video gift must not rewrite the saved moment.
        Assert.Equal(target, SavedMoment.Read(GiftBoxTimer.GiftBoxTimeKey));

        // Without a video nothing happens.
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);
        rig.OpenStore();
        rig.Ads.available = false;
        // The hour is still running and no video can be had, so the press adds no crate and the
        // store stays on screen.
        rig.Press(giftButton);
        rig.Host.StepSeconds(AdsControl.RewardDelay * 2f);
        Assert.Equal(2, rig.CrateCountOf(BoxType.Gift));
        Assert.Equal(ScreenName.Store, rig.Current());
    }

    [Fact]
    public void A_long_list_scrolls_to_its_last_row()
    {
        // Best unit 20 opens the rows up to 17, which makes the list long enough to scroll.
        using var rig = Rig(nameof(A_long_list_scrolls_to_its_last_row), 0, 20);
        rig.OpenStore();
        var scroll = rig.Panel(ScreenName.Store).GetComponentInChildren<ScrollRect>()!;
        var content = scroll.content!;
        float before = content.anchoredPosition.Y;

        // Drags by 600 from the list's own position on the screen, as a finger would.
        rig.Host.Drag(CratesRig.ScreenOf(scroll), CratesRig.ScreenOf(scroll) + new System.Numerics.Vector2(0f, 600f));
        // Gives the list time to settle before its position is read.
        rig.Host.StepSeconds(1f);

        Assert.True(content.anchoredPosition.Y > before + 100f, "the list moved up under the drag");
        // Without this the list would have nothing to scroll, and the movement above would say
        // little.
        Assert.True(content.rect.height > scroll.viewport.rect.height, "the list is longer than its view");
    }
}
