/*
 * Plays the board scene on a headless host and checks when units pay, how much they pay and what
 * the coin labels show. Where a test needs units or a saved balance from the start, it hands
 * UnitsRig a callback that seeds them; it then steps frames and reads the pop-ups, the grid's
 * income rate and the balance. Expected rates are a unit's reward divided by its cycle time, and
 * time checks allow a few frames of slack.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;

namespace Plumfield.Tests.Play;

public class UnitsIncomeTests
{
    // Steps frames until the unit's coin pop-up shows; returns the seconds that took.
    private static float SecondsToFirstPopUp(UnitsRig rig, DragableUnit unit, float limit)
    {
        // The result moves in whole frames. It is 0 when the pop-up is already active, and at
        // least the limit when none appears, so callers must check the range themselves.
        float waited = 0f;
        while (!unit.coinPopUp!.gameObject.activeSelf && waited < limit)
        {
            rig.Host.StepFrames(1);
            waited += rig.Host.FrameTime;
        }
        return waited;
    }

    [Fact]
    public void Units_loaded_with_the_board_pay_within_five_seconds_and_later_ones_after_their_full_cycle()
    {
        using var rig = new UnitsRig(nameof(Units_loaded_with_the_board_pay_within_five_seconds_and_later_ones_after_their_full_cycle), () =>
        {
            for (int i = 0; i < 6; i++)
            {
                UnitsRig.SeedUnit(i, 0);
            }
        });
        float start = Time.time;
        // A unit leaves the list at its first pop-up, so a second payment cannot overwrite the
        // time recorded for it.
        var pending = Enumerable.Range(0, 6).Select(rig.UnitAt).ToList();
        var seen = new float[6];
        while (pending.Any(u => u is not null) && Time.time - start < 6f)
        {
            rig.Host.StepFrames(1);
            for (int i = 0; i < 6; i++)
            {
                if (pending[i] is { } u && u.coinPopUp!.gameObject.activeSelf)
                {
                    seen[i] = Time.timeSinceLevelLoad;
                    pending[i] = null;
                }
            }
        }
        // A unit that never paid still has 0 in its entry, which the lower bound rejects.
        Assert.All(seen, t => Assert.InRange(t, 0.5f, 5.3f + 0.05f));
        Assert.True(seen.Distinct().Count() > 1, "the first payments are spread out");

        // Runs on until six seconds after the level load, past the window checked above, so the
        // unit spawned next counts as a later one. Its cell is emptied first to make room.
        rig.Host.StepSeconds(6f - Time.timeSinceLevelLoad);
        rig.Cell(0).RemoveItem();
        var late = UnitManager.instance!.SpawnUnit(rig.Cell(0), 3)!.GetComponent<DragableUnit>()!;
        rig.Host.StepFrames(1);
        double coins = rig.State.playerCoins;
        float waited = SecondsToFirstPopUp(rig, late, 5f);
        Assert.InRange(waited, 3.25f - 0.05f, 3.25f + 0.05f);
        Assert.Equal("10.40", late.coinPopUp!.coinText!.text);
        // The other units go on paying during the wait, so the balance may rise by more than this
        // unit's 10.40; only a lower bound holds.
        Assert.True(rig.State.playerCoins >= coins + 10.4f - 0.01f);
    }

    [Fact]
    public void A_unit_in_the_hand_keeps_paying_and_counting_without_a_pop_up()
    {
        using var rig = new UnitsRig(nameof(A_unit_in_the_hand_keeps_paying_and_counting_without_a_pop_up), () =>
        {
            UnitsRig.SeedUnit(0, 5);
            UnitsRig.SeedUnit(1, 0);
        });
        double rate = rig.Grid.CoinsPerSec;
        // The level 5 unit earns 48 coins every 3.75 s and the level 0 unit 1 coin every 2.5 s:
        // 12.8 + 0.4 = 13.2 per second.
        Assert.Equal(48f / 3.75f + 1f / 2.5f, rate, 3);
        var unit = rig.UnitAt(0)!;
        var at = rig.ScreenOf(0);
        rig.Host.PointerDown(at);
        // Moving away from the pressed point starts the drag; the next assertion makes sure the
        // unit is in the hand before anything is measured.
        rig.Host.PointerMove(at + new Vector2(30f, 30f));
        Assert.Same(unit.gameObject, DragableUnit.itemBeingDraged);
        Assert.Equal(rate, rig.Grid.CoinsPerSec, 3);

        double before = rig.State.playerCoins;
        bool popped = false;
        // Eight seconds at 60 frames hold two full cycles of 3.75 s, hence the 2 * 48 = 96 coins
        // expected below. The flag gathers over all frames, because a pop-up could come and go
        // between two single checks.
        for (int f = 0; f < 8 * 60; f++)
        {
            rig.Host.StepFrames(1);
            popped |= unit.coinPopUp!.gameObject.activeSelf;
        }
        Assert.False(popped);
        // At least two payments of 48 from the held unit in 8 seconds, besides the chick's.
        Assert.True(rig.State.playerCoins - before >= 96f);
        Assert.Equal(rate, rig.Grid.CoinsPerSec, 3);

        rig.Host.PointerUp(at);
        rig.Host.StepFrames(1);
        // The share kept for the held unit is gone while the total rate stays the same, so after
        // the drop the unit is counted once, not twice or not at all.
        Assert.Equal(0f, DragableUnit.itemDragedPerSecondReward);
        Assert.Equal(rate, rig.Grid.CoinsPerSec, 3);
    }

    [Fact]
    public void Coin_displays_show_short_forms_from_the_first_frame_and_the_income_is_green_in_double_income()
    {
        using var rig = new UnitsRig(nameof(Coin_displays_show_short_forms_from_the_first_frame_and_the_income_is_green_in_double_income), () =>
        {
            PlayerPrefs.SetFloat("playerCoinsGameData", 1500f);
            UnitsRig.SeedUnit(0, 10);
        });
        var displays = UnityLike.FindAll<PlayerCoinsDisplay>();
        var coins = displays.Single(d => d.display == PlayerCoinsDisplay.Display.totalCoins).GetComponent<Text>()!;
        var income = displays.Single(d => d.display == PlayerCoinsDisplay.Display.coinPerSec).GetComponent<Text>()!;
        Assert.Equal("1.50K", coins.text);
        Assert.Equal("410", income.text);
        Assert.Equal(Color.white, income.color);
        // The balance follows at once, not after a wait.
        rig.State.playerCoins = 2_500_000f;
        rig.Host.StepFrames(1);
        Assert.StartsWith("2.50M", coins.text, StringComparison.Ordinal);

        // The label shows the rate times the multiplier, 410 * 2 = 820, and the colour follows the
        // multiplier both ways: back at 1 it must turn white again.
        rig.State.playerCoinsMultiplier = 2;
        rig.Host.StepFrames(1);
        Assert.Equal("820", income.text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), income.color);
        rig.State.playerCoinsMultiplier = 1;
        rig.Host.StepFrames(1);
        Assert.Equal(Color.white, income.color);
    }

    [Fact]
    public void A_fresh_board_reads_no_income_before_its_first_refresh_and_building_it_writes_no_cells()
    {
        using var game = new GameHost(nameof(A_fresh_board_reads_no_income_before_its_first_refresh_and_building_it_writes_no_cells), SceneList.Register, SceneList.Board);
        var income = UnityLike.FindAll<PlayerCoinsDisplay>().Single(d => d.display == PlayerCoinsDisplay.Display.coinPerSec).GetComponent<Text>()!;
        game.Host.StepFrames(1);
        Assert.Equal("0", income.text);
        // Cell 39 serves as the sample: had building the board saved its cells, this key would
        // exist.
        Assert.False(PlayerPrefs.HasKey("slotTypeSlotData_39"));
    }
}

/// <summary>
/// Search helper for these tests; it returns a list, so one search can serve several lookups.
/// </summary>
internal static class UnityLike
{
    public static List<T> FindAll<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().ToList();
}
