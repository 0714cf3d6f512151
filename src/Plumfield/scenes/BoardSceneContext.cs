using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Scenes;

/// <summary>What the board scene's builders share: the data, the managers' object and the main pieces of the screen.</summary>
internal sealed class BoardSceneContext
{
    public BoardSceneContext(BoardData board, GameObject managers, Canvas mainCanvas, Canvas popupCanvas)
    {
        Board = board;
        Managers = managers;
        MainCanvas = mainCanvas;
        PopupCanvas = popupCanvas;
    }

    public BoardData Board { get; }

    /// <summary>The object that carries the scene's managers.</summary>
    public GameObject Managers { get; }

    public Canvas MainCanvas { get; }

    /// <summary>The canvas of message boxes and pop-ups, above the main one.</summary>
    public Canvas PopupCanvas { get; }

    /// <summary>The main screen's panel.</summary>
    public RectTransform MainMenu { get; set; } = null!;

    public RectTransform TopBar { get; set; } = null!;

    /// <summary>The bar of buttons in the room under the board (the crate button is not part of it); none until built.</summary>
    public RectTransform? BottomBar { get; set; }

    /// <summary>The framed area that holds the grid.</summary>
    public RectTransform BoardArea { get; set; } = null!;
}
