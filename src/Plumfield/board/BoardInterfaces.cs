using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Board;

/// <summary>Anything that re-fits itself when the grid's cell size changes (crates and units).</summary>
public interface IFitsCell
{
    void AdjustSize();
}

/// <summary>The draggable unit on a cell, as the board sees it.</summary>
public interface IBoardUnit : IFitsCell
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
public interface ICoinPopUp
{
    void SetPoition();
}

/// <summary>A model whose animation set can be given after it is built.</summary>
public interface IAnimationHolder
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
