/*
 * Checks how crates open, by tap, by timer or through the gift panel, and what each kind leaves on
 * the board. A CratesRig supplies a running board, an ad client whose availability and reward can
 * be switched, and helpers to tap crates and buttons. Normal, unit and video crates turn straight
 * into a unit, whereas Gift and Mystry crates open a panel whose offer can be raised by videos and
 * is then taken. Much of this runs on timers, so tests step simulated seconds before they read the
 * result.
 */
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Plumfield.Tests.Board;
using Tallowick.UI;

namespace Plumfield.Tests.Play;

public class CratesOpeningTests
{
    /// <summary>
    /// The unit id is stored beside the crate's kind, since a unit or video crate opens into that
    /// unit and not into one set by its level.
    /// </summary>
    private static void SeedUnitCrate(int cell, string kind, int unitId)
    {
        CratesRig.SeedCrate(cell, kind);
        PlayerPrefs.SetInt(BoardRig.SlotKey("slotUnitID", cell), unitId);
    }

    [Fact]
    public void A_tap_opens_normal_unit_and_video_crates_into_their_units_and_only_normal_ones_give_points()
    {
        using var rig = new CratesRig(nameof(A_tap_opens_normal_unit_and_video_crates_into_their_units_and_only_normal_ones_give_points), () =>
        {
            CratesRig.SeedCrate(0, "Normal", 0);
            CratesRig.SeedCrate(1, "Normal", 3);
            SeedUnitCrate(3, "UnitSpawner", 7);
            SeedUnitCrate(4, "FreeVideo", 9);
            CratesRig.SeedEmpty(2);
            CratesRig.SeedEmpty(5);
        }, tutorialsDone: true);
        Assert.Equal(BoxType.UnitSpawner, rig.CrateOn(3)!.boxType);
        Assert.Equal(7, rig.CrateOn(3)!.unit!.id);
        Assert.Equal(BoxType.FreeVideo, rig.CrateOn(4)!.boxType);

        var level = LevelManager.instance!;
        int points = level.currentLevelValue;
        // Each row is cell, expected unit and points gained. A normal crate of level 3 gives unit
        // 3 and 3 points, while the unit crate gives unit 7 and no points. Cell 4 is kept for the
        // effect check below.
        foreach (var (cell, unit, gained) in new[] { (0, 0, 0), (1, 3, 3), (3, 7, 0) })
        {
            rig.TapCrate(cell);
            Assert.Null(rig.CrateOn(cell));
            Assert.Equal(unit, rig.UnitOn(cell));
            Assert.Equal(SlotType.Unit, rig.Cell(cell).slotData!.type);
            // Two seconds pass before the points are read, so that points arriving late are still
            // counted against the right crate.
            rig.Host.StepSeconds(2f);
            Assert.Equal(points + gained, level.currentLevelValue);
            points = level.currentLevelValue;
        }
        // While the manager has its burst particle, no crate may leave an effect object of its
        // own.
        Assert.Null(EngineObject.FindObjectOfType<CrateOpenEffect>());

        // Without the effect manager's burst the crate shows its own.
        ParticleManager.instance!.boxOpenedParticle = null;
        rig.TapCrate(4);
        Assert.Equal(9, rig.UnitOn(4));
        Assert.NotNull(EngineObject.FindObjectOfType<CrateOpenEffect>());
        // Stepping a little past the lifetime shows that the effect removes itself.
        rig.Host.StepSeconds(CrateOpenEffect.Lifetime + 0.2f);
        Assert.Null(EngineObject.FindObjectOfType<CrateOpenEffect>());
    }

    [Fact]
    public void Normal_crates_open_by_themselves_after_three_to_six_seconds_once_and_only_after_both_tutorials()
    {
        using (var rig = new CratesRig(nameof(Normal_crates_open_by_themselves_after_three_to_six_seconds_once_and_only_after_both_tutorials)))
        {
            rig.ClearBoard();
            // With an interval of 1000 seconds the regular spawner adds no crate while the test
            // runs, so what appears on the cells comes from these three.
            rig.Boxes._boxSpawnInterval = 1000f;
            rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Normal);
            rig.Boxes.SpawnBox(rig.Cell(1), BoxType.Mystry);
            rig.Boxes.SpawnBox(rig.Cell(2), BoxType.Normal);
            // At 2.9 seconds even the earliest timer has not run out. The 3.2 seconds added later
            // bring the total to 6.1, just past the latest one.
            rig.Host.StepSeconds(2.9f);
            Assert.NotNull(rig.CrateOn(0));
            // This crate is opened by hand while its own timer is still pending; that timer must
            // not open it a second time.
            rig.TapCrate(2);
            Assert.Equal(0, rig.UnitOn(2));
            rig.Host.StepSeconds(3.2f);
            Assert.Null(rig.CrateOn(0));
            Assert.Equal(0, rig.UnitOn(0));
            Assert.Equal(BoxType.Mystry, rig.CrateOn(1)!.boxType);
            // The tapped crate opened once: one unit there, nothing spawned elsewhere.
            Assert.Single(rig.Cell(2).GetComponentsInChildren<DragableUnit>());
            // No panel was opened, so the Mystry crate did not start by itself either.
            Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        }
        using (var rig = new CratesRig(nameof(Normal_crates_open_by_themselves_after_three_to_six_seconds_once_and_only_after_both_tutorials) + "2",
            () => PlayerPrefs.DeleteKey("TUT_2_COMPLETE")))
        {
            rig.ClearBoard();
            rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Normal);
            rig.Host.StepSeconds(7f);
            Assert.NotNull(rig.CrateOn(0));
        }
    }

    [Fact]
    public void Crates_rattle_every_two_and_a_half_seconds()
    {
        using var rig = new CratesRig(nameof(Crates_rattle_every_two_and_a_half_seconds));
        rig.ClearBoard();
        // A Gift crate is used because a Normal one could open by itself during the 5.2 seconds
        // that this test takes.
        rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Gift);
        var animator = rig.CrateOn(0)!.GetComponent<Animator>()!;
        rig.Host.StepSeconds(2.3f);
        Assert.False(animator.IsInState(Box.IdleState));
        // This reaches 2.7 seconds, just after the first rattle. At 3.7 it is over, and at 5.2 the
        // second one, due at 5.0, is playing.
        rig.Host.StepSeconds(0.4f);
        Assert.True(animator.IsInState(Box.IdleState));
        rig.Host.StepSeconds(1f);
        Assert.False(animator.IsInState(Box.IdleState));
        rig.Host.StepSeconds(1.5f);
        Assert.True(animator.IsInState(Box.IdleState));
    }

    /// <summary>
    /// The two keys are seeded before the board starts and set the range of the offers: the lowest
    /// is the box level plus 1, the top is the highest unlocked unit minus 4, and not below the
    /// lowest.
    /// </summary>
    private static CratesRig GiftRig(string name, int highest, int boxLevel = 0) => new(name, () =>
    {
        PlayerPrefs.SetInt("highestUnitUnlockedGameData", highest);
        PlayerPrefs.SetInt("currentBoxLevelGameData", boxLevel);
    });

    /// <summary>
    /// Waits just past the panel's delay; until then the buttons are hidden and the offer is not
    /// ready to be read.
    /// </summary>
    private static void Reveal(CratesRig rig) => rig.Host.StepSeconds(GiftboxPanel.RevealDelay + 0.1f);

    [Fact]
    public void Rewarded_videos_raise_the_gift_offer_four_times_then_the_fifth_is_the_top_of_the_store()
    {
        // A highest unit of 12 makes 8 the top offer, which is why earlier offers must lie between
        // 1 and 7.
        using var rig = GiftRig(nameof(Rewarded_videos_raise_the_gift_offer_four_times_then_the_fifth_is_the_top_of_the_store), 12);
        Assert.Equal(12, rig.State.highestUnitUnlocked);
        rig.ClearBoard();
        rig.Boxes.CreateGiftBox();
        // CreateGiftBox chooses the cell itself, so the test has to look for it on the cleared
        // board.
        int cell = rig.Grid.slots.FindIndex(s => s.item is not null);
        rig.TapCrate(cell);
        var gift = rig.Gift;
        Assert.Equal(ScreenName.MystryGiftBox, rig.Gui.CURRENTSCREENNAME);
        Assert.True(gift.revealing);
        Assert.False(gift.upgrade_Button!.activeSelf);
        Reveal(rig);
        Assert.Equal(Box.GiftTitle, gift.title_Text!.text);
        Assert.Equal(Box.UpgradeMessage, gift.message_Text!.text);
        Assert.InRange(gift.unitID, 1, 7);
        Assert.Equal(rig.Units.units[gift.unitID].name, gift.unitName_Text!.text);
        Assert.True(gift.upgrade_Button.activeSelf);

        var offers = new List<int> { gift.unitID };
        // The loop must end: offers rise strictly, and the upgrade button disappears at the top or
        // at the fifth offer.
        while (gift.upgrade_Button.activeSelf)
        {
            rig.Tap(gift.upgrade_Button.GetComponent<Button>()!);
            Reveal(rig);
            Assert.True(gift.unitID > offers[^1]);
            offers.Add(gift.unitID);
        }
        // The number of offers depends on chance, since a raise may reach the top early. At least
        // two appear because the first lies below the top.
        Assert.InRange(offers.Count, 2, 5);
        Assert.Equal(8, offers[^1]);
        Assert.All(offers.SkipLast(1), id => Assert.InRange(id, 1, 7));
        Assert.Equal("", gift.message_Text.text);
        Assert.True(gift.maxButton!.activeSelf);
        // The crate stays on its cell while the panel is open; taking the offer replaces it with
        // the unit.
        Assert.Equal(1, rig.CrateCount);

        rig.Tap(gift.take_Button!.GetComponent<Button>()!);
        Assert.Equal(8, rig.UnitOn(cell));
        Assert.Equal(0, rig.CrateCount);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
    }

    [Fact]
    public void Three_videos_then_take_show_four_offers_and_give_the_last()
    {
        // With a top of 40 every raise has room, so the offers stay raisable up to the fourth.
        using var rig = GiftRig(nameof(Three_videos_then_take_show_four_offers_and_give_the_last), 40);
        rig.ClearBoard();
        rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Mystry);
        rig.TapCrate(0);
        var gift = rig.Gift;
        // Each round shows an offer and then pays for the next with a video; the Reveal after the
        // loop brings up the fourth.
        for (int i = 0; i < 3; i++)
        {
            Reveal(rig);
            rig.Tap(gift.upgrade_Button!.GetComponent<Button>()!);
        }
        Reveal(rig);
        Assert.Equal(4, rig.CrateOn(0)!.mystryBoxDLGCount);
        Assert.Equal(Box.MystryTitle, gift.title_Text!.text);
        int last = gift.unitID;
        rig.Tap(gift.take_Button!.GetComponent<Button>()!);
        Assert.Equal(last, rig.UnitOn(0));
        // Three videos bought three raises, and taking the unit cost none.
        Assert.Equal(3, rig.Ads.plays);
    }

    [Fact]
    public void An_unrewarded_video_keeps_the_offer_and_no_video_says_so_over_the_panel()
    {
        using var rig = GiftRig(nameof(An_unrewarded_video_keeps_the_offer_and_no_video_says_so_over_the_panel), 40);
        rig.ClearBoard();
        rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Gift);
        rig.TapCrate(0);
        Reveal(rig);
        var gift = rig.Gift;
        int first = gift.unitID;

        // The video now plays but reports no reward. The offer, its count and the upgrade button
        // must stay as they were.
        rig.Ads.reward = false;
        rig.Tap(gift.upgrade_Button!.GetComponent<Button>()!);
        Reveal(rig);
        Assert.Equal(first, gift.unitID);
        Assert.Equal(1, rig.CrateOn(0)!.giftBoxDLGCount);
        Assert.True(gift.upgrade_Button.activeSelf);

        rig.Ads.available = false;
        rig.Tap(gift.upgrade_Button.GetComponent<Button>()!);
        // The single play is the unrewarded one from before; with no video available none is
        // started and a message appears instead.
        Assert.Equal(1, rig.Ads.plays);
        Assert.Equal(ScreenName.MessagePanel, rig.Gui.CURRENTSCREENNAME);
        var message = rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!;
        Assert.Equal("VIDEO NOT AVAILABLE", message.title_Text!.text);
        Assert.Equal("TRY AGAIN LATER !", message.message_Text!.text);
        Assert.False(message.rays!.activeSelf);
        // The gift panel stays active under the message, so closing the message returns to the
        // same offer.
        Assert.True(gift.gameObject.activeSelf);
        rig.Tap(message.defaultButton!.GetComponent<Button>()!);
        Assert.Equal(ScreenName.MystryGiftBox, rig.Gui.CURRENTSCREENNAME);
        Assert.Equal(first, gift.unitID);
    }

    [Fact]
    public void Without_an_ad_client_the_facade_offers_no_video()
    {
        using var rig = GiftRig(nameof(Without_an_ad_client_the_facade_offers_no_video), 40);
        AdsControl.Instance!.client = new NoAdsClient();
        Assert.False(AdsControl.Instance.GetRewardAvailable());
        // A nullable flag tells a callback that was not called from one called with false.
        bool? told = null;
        AdsControl.Instance.PlayDelegateRewardVideo(r => told = r);
        Assert.Null(told);
        rig.ClearBoard();
        rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Gift);
        rig.TapCrate(0);
        Reveal(rig);
        rig.Tap(rig.Gift.upgrade_Button!.GetComponent<Button>()!);
        Assert.Equal("VIDEO NOT AVAILABLE", rig.Gui.CURRENTPANEL!.GetComponent<MessagePanel>()!.title_Text!.text);
    }

    [Fact]
    public void A_low_store_top_makes_the_first_offer_final_and_the_max_mark_stops_after_unit_34()
    {
        // With a highest unit of 3 the top would be -1, so it is raised to the lowest id, 1. The
        // first offer is then already the top and cannot be improved.
        using var rig = GiftRig(nameof(A_low_store_top_makes_the_first_offer_final_and_the_max_mark_stops_after_unit_34), 3);
        rig.ClearBoard();
        rig.Boxes.SpawnBox(rig.Cell(0), BoxType.Mystry);
        rig.TapCrate(0);
        Reveal(rig);
        var gift = rig.Gift;
        Assert.Equal(1, gift.unitID);
        Assert.False(gift.upgrade_Button!.activeSelf);
        Assert.True(gift.maxButton!.activeSelf);
        Assert.True(gift.take_Button!.activeSelf);

        foreach (var (id, marked) in new[] { (34, true), (35, false) })
        {
            // The panel is driven directly with chosen ids and no callbacks, so the max mark is
            // tested apart from any crate's offers.
            gift.ShowGift(Box.GiftTitle, id, "", null, null);
            Reveal(rig);
            Assert.Equal(marked, gift.maxButton.activeSelf);
        }
        // A panel without callbacks goes back one screen.
        gift.Button_Confirm();
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        // Without a callback, confirming closes the panel but does not hand out a unit, so the
        // crate is still there.
        Assert.NotNull(rig.CrateOn(0));
    }
}
