using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Board;

/// <summary>Anything that re-fits itself when the grid's cell size changes (crates and units).</summary>
public interface IFitsCell
{
    void AdjustSize();
}

/// <summary>The draggable unit on a cell, as the board sees it.</summary>
internal interface IBoardUnit : IFitsCell
{
    Unit? unit { get; set; }

    /// <summary>The unit's picture inside its cell; sized and placed when the unit is spawned.</summary>
    RectTransform? picture { get; }

    /// <summary>Builds the unit's model and label from <see cref="unit"/>.</summary>
    void UpdateUnit();

    /// <summary>Starts the unit's income cycle.</summary>
    void StartReward();

    /// <summary>Merges this unit into the unit of another cell.</summary>
    void AutoMergeSlot(Slot target);
}

/// <summary>A crate on a cell, as the board sees it.</summary>
public interface IBoardCrate : IFitsCell
{
    BoxType boxType { get; }

    int boxlevel { get; }

    /// <summary>Opens the crate as if it were tapped.</summary>
    void BoxClick_Button();
}

/// <summary>The coin pop-up carried by a unit.</summary>
internal interface ICoinPopUp
{
    void SetPoition();
}

/// <summary>A model whose animation set can be given after it is built.</summary>
internal interface IAnimationHolder
{
    object? runtimeAnimatorController { get; set; }
}

/// <summary>Places crates on cells.</summary>
public interface ICrateSpawner
{
    /// <summary>Places a crate of the given kind in the cell, saves the cell and re-checks for free cells.</summary>
    void SpawnBox(Slot slot, BoxType type);

    void FreeSlotCheck();
}

/// <summary>The current cell and picture sizes of the grid layout.</summary>
public interface ICellSizes
{
    Vector2 CURRENT_BOXSIZE { get; }

    Vector2 CURRENT_ELEMENTSIZE { get; }
}

/// <summary>The shared message box and the screen stack's Back.</summary>
public interface IMessageScreens
{
    /// <summary>Opens the message screen and shows the message on it.</summary>
    void ShowMessage(string title, string message, string buttonText, Action? confirmedAction, Action? cancelAction, bool showRays);

    void Back();
}

/// <summary>Task reports to the first tutorial.</summary>
public interface ITutorialTasks
{
    void CompleteTask_TUT1();
}

/// <summary>
/// Where the board reaches the components of the crate spawner, the grid layout, the screens and the
/// tutorial. Each registers itself when it is created; a destroyed registration reads as none, so every
/// call through here is safe before those components exist.
/// </summary>
public static class BoardSeams
{
    private static ICrateSpawner? _crates;
    private static ICellSizes? _cellSizes;
    private static IMessageScreens? _screens;
    private static ITutorialTasks? _tutorial;

    public static ICrateSpawner? Crates
    {
        get => Live(ref _crates);
        set => _crates = value;
    }

    public static ICellSizes? CellSizes
    {
        get => Live(ref _cellSizes);
        set => _cellSizes = value;
    }

    public static IMessageScreens? Screens
    {
        get => Live(ref _screens);
        set => _screens = value;
    }

    public static ITutorialTasks? Tutorial
    {
        get => Live(ref _tutorial);
        set => _tutorial = value;
    }

    /// <summary>The player's level number; 1 until the level manager registers.</summary>
    public static Func<int>? PlayerLevelNumber { get; set; }

    /// <summary>Asks the ad facade for a stacked interstitial; nothing while no facade is registered.</summary>
    public static Action? StackedInterstitial { get; set; }

    /// <summary>Fills the item information card from a unit.</summary>
    public static Action<GameObject, Unit>? FillItemInformation { get; set; }

    /// <summary>Per-second reward of the unit held in the hand, 0 when none.</summary>
    public static Func<double>? DraggedPerSecondReward { get; set; }

    public static void Clear()
    {
        _crates = null;
        _cellSizes = null;
        _screens = null;
        _tutorial = null;
        DraggedPerSecondReward = null;
        PlayerLevelNumber = null;
        StackedInterstitial = null;
        FillItemInformation = null;
    }

    private static T? Live<T>(ref T? slot) where T : class
    {
        if (slot is EngineObject { IsDestroyed: true })
        {
            slot = null;
        }
        return slot;
    }
}
