using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Tests.Play;
using Tallowick.UI;

using Plumfield.Engine.Storage;

namespace Plumfield.Tests.Economy;

/// <summary>What the economy tests read off the real board scene built by a <see cref="CratesRig"/>.</summary>
internal static class EconomyRig
{
    public static UnitStore Store => UnitStore.instance!;

    public static Coin2XManager Doubler => Coin2XManager.instance!;

    public static GiftBoxTimer Gift => GiftBoxTimer.instance!;

    public static LandFillManager Fills => LandFillManager.Instance!;

    public static DateTime Now => Clock.Now;

    /// <summary>The main screen's store button.</summary>
    public static Button StoreButton => StoreChangeIcon.Instance!.GetComponent<Button>()!;

    public static GameObject Panel(this CratesRig rig, ScreenName name) => rig.Gui.panels.Single(p => p.GetComponent<Screen>()!.screenName == name);

    public static ScreenName Current(this CratesRig rig) => rig.Gui.CURRENTSCREENNAME;

    /// <summary>Title and message of the shared message box.</summary>
    public static (string title, string message) Message(this CratesRig rig)
    {
        var box = rig.Panel(ScreenName.MessagePanel).GetComponent<MessagePanel>()!;
        return (box.title_Text!.text, box.message_Text!.text);
    }

    /// <summary>Taps the store button and lets the rows draw.</summary>
    public static void OpenStore(this CratesRig rig)
    {
        rig.Tap(StoreButton);
        rig.Host.StepSeconds(0.5f);
    }

    public static void Press(this CratesRig rig, Component target)
    {
        rig.Tap(target);
        rig.Host.StepFrames(2);
    }

    /// <summary>Puts a real unit on an open cell and saves the cell.</summary>
    public static void SeedUnitNow(this CratesRig rig, int cell, int id)
    {
        var slot = rig.Cell(cell);
        slot.RemoveItem();
        rig.Units.SpawnUnit(slot, id);
        slot.SaveData();
        rig.Host.StepFrames(1);
    }

    /// <summary>Comes back to the foreground as if the game was last seen running that long ago.</summary>
    public static void LeaveAndReturn(this CratesRig rig, TimeSpan away)
    {
        SavedMoment.Write(Coin2XManager.CurrentTimeKey, Clock.Now - away);
        rig.Host.Runtime.SetPaused(true);
        rig.Host.Runtime.SetPaused(false);
        rig.Host.StepSeconds(0.5f);
    }

    /// <summary>Takes every unit and crate off the board, so no income arrives while a test counts coins.</summary>
    public static void StopIncome(this CratesRig rig)
    {
        rig.ClearBoard();
        rig.Host.StepFrames(1);
    }
}
