/*
 * Checks the unit catalogue and the unit manager: rewards and prices, unlocking, the id range for
 * gifts, spawning onto cells and into icon frames, and the messages that hold a player back. The
 * first two tests use the data alone; the rest need the built scene, because the manager, the grid
 * and the recorded screens come from it. Messages are not drawn: rig.Screens keeps their texts and
 * callbacks, which the tests compare and call directly.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;

namespace Plumfield.Tests.Board;

public class UnitCatalogueTests
{
    [Fact]
    public void Rewards_scale_with_the_multiplier_and_purchases_raise_the_price()
    {
        using var rig = new BoardRig(nameof(Rewards_scale_with_the_multiplier_and_purchases_raise_the_price), buildScene: false);
        var unit = new Unit { id = 3, rewardMoney = 1f, rewardTime = 2.5f, gameData = rig.State };
        rig.State.playerCoinsMultiplier = 2;
        // The coins are rewardMoney times the multiplier, 1 x 2 = 2, and the rate divides them by
        // rewardTime, 2 / 2.5 = 0.8.
        Assert.Equal(2f, unit.rewardCoins);
        Assert.Equal(0.8f, unit.perSecondReward, 5);

        unit.price = 4500f;
        unit.BuyUnit();
        // Both purchases fit a factor of about 1.1511: 4500 gives 5179.95, kept as 5180, while 1
        // gives 1.1511. Large prices come out whole and small ones keep their fraction.
        Assert.Equal(5180f, unit.price);
        unit.price = 1f;
        unit.BuyUnit();
        Assert.Equal(1.1511f, unit.price, 4);
        // The raised price is not kept in this field, which still reads 1 after the purchase.
        Assert.Equal(1f, unit._price);
    }

    [Fact]
    public void Reset_locks_every_unit_but_the_first()
    {
        using var rig = new BoardRig(nameof(Reset_locks_every_unit_but_the_first), buildScene: false);
        var first = rig.Data.units[0];
        var second = rig.Data.units[1];
        first.status = UnitStatus.unlocked;
        second.status = UnitStatus.unlocked;
        second.price = 77f;
        first.Reset();
        second.Reset();
        Assert.Equal(UnitStatus.unlocked, first.status);
        Assert.Equal(UnitStatus.locked, second.status);
        // Reset touches the lock and not the price, so a unit that was made dearer stays so.
        Assert.Equal(77f, second.price);
    }

    /// <summary>
    /// The lowest id is the box level plus 1. The highest is four below the best unlocked unit, but
    /// not less than the lowest: 10 gives 6, while 3 would give -1 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, 1)]
    [InlineData(0, 10, 1, 6)]
    [InlineData(2, 7, 3, 3)]
    [InlineData(4, 44, 5, 40)]
    public void Derived_ids_bound_the_gift_units(int boxLevel, int highest, int min, int max)
    {
        using var rig = new BoardRig(nameof(Derived_ids_bound_the_gift_units));
        rig.State.currentBoxLevel = boxLevel;
        rig.State.highestUnitUnlocked = highest;
        Assert.Equal(min, rig.Units.MinItemID);
        Assert.Equal(max, rig.Units.MaxItemID);
        Assert.Same(rig.Data.units[max], rig.Units.MaxUnit);
    }

    [Fact]
    public void A_spawned_unit_takes_the_cell_size_and_is_saved_in_the_record()
    {
        using var rig = new BoardRig(nameof(A_spawned_unit_takes_the_cell_size_and_is_saved_in_the_record));
        // The sizes must be replaced before the spawn, since the new unit takes its measurements
        // from the grid at that point.
        rig.Grid.cellSizes = new FixedSizes();
        rig.Cell(4).RemoveItem();
        var go = rig.Units.SpawnUnit(rig.Cell(4), 8)!;
        Assert.Same(go, rig.Units.currentUnit);
        Assert.Same(rig.Cell(4).item, go);
        Assert.Equal(new Vector2(150f, 150f), go.rectTransform.sizeDelta);
        var unit = go.GetComponent<TestUnit>()!;
        // The cell size goes to the unit's root and the smaller element size to its picture; the
        // two values differ so that a mix-up would show.
        Assert.Equal(new Vector2(120f, 120f), unit.picture!.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), unit.picture.pivot);
        Assert.Equal((1, 1), (unit.Updates, unit.Rewards));
        Assert.Equal(1, PlayerPrefs.GetInt("slotTypeSlotData_04"));
        Assert.Equal(8, PlayerPrefs.GetInt("slotUnitIDSlotData_04"));

        // An id outside the list gives null and one complaint instead of an exception.
        Assert.Null(rig.Units.SpawnUnit(rig.Cell(5), 45));
        Assert.Single(rig.Complaints);
    }

    [Fact]
    public void Icon_models_replace_the_frame_content_and_get_their_animation_set()
    {
        using var rig = new BoardRig(nameof(Icon_models_replace_the_frame_content_and_get_their_animation_set));
        var controller = new object();
        // The order of these children matters: the picture is found by its name, but the asserts
        // reach the model as the third child, GetChild(2).
        rig.Units.unitItemObjects = rig.Data.units.Select(u => (Prefab?)new Prefab("Icon" + u.id, parent =>
        {
            var go = GameObject.CreateUI("Icon", parent);
            GameObject.CreateUI("RawImage", go.transform);
            GameObject.CreateUI("Shadow", go.transform);
            GameObject.CreateUI("Model", go.transform);
            go.AddComponent<TestAnimation>();
            return go;
        })).ToList();
        rig.Units.unitAnimatorControllers = rig.Data.units.Select(_ => (object?)controller).ToList();
        var frame = GameObject.CreateUI("Frame");
        GameObject.CreateUI("Old", frame.transform);

        var icon = rig.Units.SpawnUnitIconSprite(3, 400, frame.transform)!;
        // One child is left although "Old" was there before, so spawning an icon clears the frame
        // first.
        Assert.Single(frame.transform.children);
        Assert.Equal(new Vector2(400f, 400f), ((RectTransform)icon.transform.Find("RawImage")!).sizeDelta);
        Assert.Equal(new Vector3(0f, 0f, 500f), icon.transform.GetChild(2).localPosition);
        Assert.Same(controller, icon.GetComponent<TestAnimation>()!.runtimeAnimatorController);

        rig.State.highestUnitUnlocked = 7;
        // This overload takes a transform and no unit id. Its model is shrunk to half size and
        // turned by 180 degrees, unlike the icon above.
        var avatar = rig.Units.SpawnUnit(new GameObject("Ball").transform)!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), avatar.transform.GetChild(2).localScale);
        Assert.Equal(180f, avatar.transform.GetChild(2).localEulerAngles.Y, 2);
    }

    /// <summary>
    /// Unit 9 asks for stage 10, unit 14 for 20 and unit 44 for 80, and reaching the exact stage is
    /// enough: 9 is refused, 10 passes. With stage 85 reached, the player level decides: index 5
    /// gets the upgrade message and index 20 gets none.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, null)]
    [InlineData(9, 9, 0, "You need to pass stack stage 10")]
    [InlineData(9, 10, 0, null)]
    [InlineData(14, 0, 0, "You need to pass stack stage 20")]
    [InlineData(44, 79, 0, "You need to pass stack stage 80")]
    [InlineData(9, 85, 5, "Upgrade level to 21")]
    [InlineData(44, 85, 20, null)]
    public void A_new_unit_level_may_ask_for_a_stage_or_a_player_level(int unitId, int stage, int levelIndex, string? message)
    {
        using var rig = new BoardRig(nameof(A_new_unit_level_may_ask_for_a_stage_or_a_player_level));
        PlayerPrefs.SetInt("lastLevel", stage);
        rig.State.currentPlayerLevelIndex = levelIndex;
        UnitManager.StartPlayJumpAlert(unitId);
        if (message is null)
        {
            Assert.Empty(rig.Screens.Shown);
            return;
        }
        var shown = Assert.Single(rig.Screens.Shown);
        Assert.Equal(message, shown.message);
        Assert.False(shown.rays);
        // The message's first word tells which gate spoke, and that fixes the title, the button
        // text and whether the line is logged.
        bool levelGate = message.StartsWith("Upgrade", StringComparison.Ordinal);
        Assert.Equal(levelGate ? ("UPGRADE NOW", "LET'S GO") : ("READY? GO!", "PLAY"), (shown.title, shown.button));
        Assert.Equal(levelGate, rig.Errors.Contains("需要先升级等级限制条件才可继续闯关"));
    }

    [Fact]
    public void The_stage_message_leads_to_the_stage_and_the_level_message_goes_back()
    {
        using var rig = new BoardRig(nameof(The_stage_message_leads_to_the_stage_and_the_level_message_goes_back));
        Assert.True(UnitManager.AlertLoadGameTip());
        var level = rig.Screens.Shown[0];
        // Both callbacks of the level message lead back, hence two steps back for two calls.
        level.confirm!();
        level.cancel!();
        Assert.Equal(2, rig.Screens.Backs);

        UnitManager.StartPlayJumpAlert(5);
        // For the stage message it is the cancel callback that opens the stage scene. The frame
        // after it lets the load finish before the active scene is read.
        rig.Screens.Shown[1].cancel!();
        rig.Host.StepFrames(1);
        Assert.Equal(SceneList.Stage, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// Gives the grid two different fixed sizes, independent of any layout, so the expected
    /// measurements are exact.
    /// </summary>
    private sealed class FixedSizes : ICellSizes
    {
        public Vector2 CURRENT_BOXSIZE => new(150f, 150f);

        public Vector2 CURRENT_ELEMENTSIZE => new(120f, 120f);
    }

    private sealed class TestAnimation : Behaviour, IAnimationHolder
    {
        public object? runtimeAnimatorController { get; set; }
    }
}
