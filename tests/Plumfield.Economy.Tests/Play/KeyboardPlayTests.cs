using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Tests.Economy;
using Tallowick.UI;

namespace Plumfield.Tests.Play;

/// <summary>Playing the real board scene with the keyboard alone: the cell cursor, the screens' buttons and the crate key.</summary>
public sealed class KeyboardPlayTests
{
    private static CratesRig Rig(string name)
    {
        var rig = new CratesRig(name, () => PlayerPrefs.SetInt("highestUnitUnlockedGameData", 4));
        rig.ClearBoard();
        rig.SeedUnitNow(0, 2);
        rig.SeedUnitNow(1, 2);
        rig.SeedUnitNow(3, 1);
        return rig;
    }

    private static KeyboardNavigation Nav => KeyboardNavigation.current!;

    private static BoardCursor Cursor => EngineObject.FindObjectsOfType<BoardCursor>().Single();

    // Presses a key until the focus is on the target; fails after a screen's worth of presses.
    private static void KeyTo(CratesRig rig, KeyCode key, Behaviour target)
    {
        for (int i = 0; i < 60 && Nav.focused != target; i++)
        {
            rig.Host.PressKey(key);
        }
        Assert.Same(target, Nav.focused);
    }

    [Fact]
    public void A_merge_a_swap_and_a_store_purchase_by_keys_alone()
    {
        using var rig = Rig(nameof(A_merge_a_swap_and_a_store_purchase_by_keys_alone));
        Assert.True(CratesRig.ScreenOf(rig.Cell(1)).X > CratesRig.ScreenOf(rig.Cell(0)).X, "cell 1 is right of cell 0");
        Assert.True(CratesRig.ScreenOf(rig.Cell(3)).Y < CratesRig.ScreenOf(rig.Cell(1)).Y, "cell 3 is below cell 1");
        Assert.False(Nav.showsFocus);

        // The first arrow shows the cursor on the board's first cell without moving it.
        rig.Host.PressKey(KeyCode.Right);
        Assert.True(Nav.showsFocus);
        Assert.Same(Cursor, Nav.focused);
        Assert.Same(rig.Cell(0), Cursor.cell);

        // Space picks the animal up, the arrow carries it, Space drops it: equal animals merge.
        var unit = rig.Cell(0).item!.GetComponent<DragableUnit>()!;
        rig.Host.PressKey(KeyCode.Space);
        Assert.Same(unit, Cursor.held);
        rig.Host.PressKey(KeyCode.Right);
        Assert.Same(rig.Cell(1), Cursor.cell);
        Assert.Same(rig.Cell(1), unit.targetSlot);
        rig.Host.PressKey(KeyCode.Space);
        Assert.Null(Cursor.held);
        Assert.Null(rig.Cell(0).item);
        Assert.Equal(3, rig.UnitOn(1));
        Assert.Equal(3, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 1), -1));

        // The new animal's announcement takes the focus; Enter closes it and the cursor is where it was.
        Assert.Equal(ScreenName.NewUnit, rig.Current());
        var announce = rig.Panel(ScreenName.NewUnit).transform;
        Assert.True(Nav.focused!.transform.IsChildOf(announce));
        rig.Host.PressKey(KeyCode.Enter);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        Assert.Same(Cursor, Nav.focused);
        Assert.Same(rig.Cell(1), Cursor.cell);

        // Unequal animals swap; Enter works as Space does.
        rig.Host.PressKey(KeyCode.Enter);
        rig.Host.PressKey(KeyCode.Down);
        Assert.Same(rig.Cell(3), Cursor.cell);
        rig.Host.PressKey(KeyCode.Enter);
        Assert.Equal(1, rig.UnitOn(1));
        Assert.Equal(3, rig.UnitOn(3));

        // Tab walks the main screen's buttons to the store; Enter opens it and the focus goes into it.
        var row = EconomyRig.Store.lockedItems[1];
        float price = row.unit!.price;
        rig.State.playerCoins = price;
        KeyTo(rig, KeyCode.Tab, EconomyRig.StoreButton);
        rig.Host.PressKey(KeyCode.Enter);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(ScreenName.Store, rig.Current());
        var store = rig.Panel(ScreenName.Store).transform;
        Assert.True(Nav.focused!.transform.IsChildOf(store));
        // Nothing under the store takes the focus.
        Assert.All(Nav.CurrentStops(), s => Assert.True(s.transform.IsChildOf(store), s.name + " lies under the store"));

        KeyTo(rig, KeyCode.Down, row.buy_Button!);
        int crates = rig.CrateCount;
        rig.Host.PressKey(KeyCode.Enter);
        // Paid (the animals' income may have come in since) and the bought animal's crate is on the board.
        Assert.True(rig.State.playerCoins < price);
        Assert.True(row.unit.price > price);
        Assert.Equal(crates + 1, rig.CrateCount);

        // Escape closes the store and the focus comes back to the store button.
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.StepFrames(2);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        Assert.Same(EconomyRig.StoreButton, Nav.focused);
    }

    [Fact]
    public void The_crate_key_taps_the_crate_button_only_while_the_main_screen_is_on_top()
    {
        using var rig = Rig(nameof(The_crate_key_taps_the_crate_button_only_while_the_main_screen_is_on_top));
        Assert.True(rig.Boxes.startTimer);
        int taps = rig.Boxes.sumTapCount;

        rig.Host.PressKey(BoardScene.CrateKey);
        Assert.Equal(taps + 1, rig.Boxes.sumTapCount);
        Assert.False(Nav.showsFocus);

        rig.OpenStore();
        rig.Host.PressKey(BoardScene.CrateKey);
        Assert.Equal(taps + 1, rig.Boxes.sumTapCount);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_puts_a_held_animal_back_and_a_pop_up_takes_the_focus()
    {
        using var rig = Rig(nameof(The_pointer_hides_the_ring_and_puts_a_held_animal_back_and_a_pop_up_takes_the_focus));
        rig.Host.PressKey(KeyCode.Down);
        rig.Host.PressKey(KeyCode.Space);
        Assert.NotNull(Cursor.held);

        rig.Host.PointerMove(CratesRig.ScreenOf(rig.Cell(3)));
        rig.Host.StepFrames(1);
        Assert.False(Nav.showsFocus);
        Assert.Null(Cursor.held);
        Assert.Equal(2, rig.UnitOn(0));
        Assert.Null(DragableUnit.itemBeingDraged);

        // Holding an animal when a pop-up opens over the board: the animal goes home, the ring goes to the pop-up.
        rig.Host.PressKey(KeyCode.Down);
        rig.Host.PressKey(KeyCode.Space);
        Assert.NotNull(Cursor.held);
        rig.Gui.ShowMessage("Hello", "A message", "OK", () => rig.Gui.Back(), null, false);
        rig.Host.StepFrames(2);
        Assert.Null(Cursor.held);
        Assert.Equal(2, rig.UnitOn(0));
        var box = rig.Panel(ScreenName.MessagePanel).GetComponent<MessagePanel>()!;
        Assert.Same(box.textButton!.GetComponent<Button>(), Nav.focused);
        rig.Host.PressKey(KeyCode.Enter);
        Assert.Equal(ScreenName.MainMenu, rig.Current());
        Assert.Same(Cursor, Nav.focused);
    }
}
