using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Scenes;

/// <summary>
/// What the board scene's builders share: the data, the managers (each created once, here or by the builder
/// that owns it) and the main pieces of the screen.
/// </summary>
public sealed class BoardSceneContext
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

    /// <summary>The services that outlive the scene and their settings.</summary>
    public GameServices Services { get; init; } = null!;

    public DataProvider Data { get; init; } = null!;

    public GridManager Grid { get; init; } = null!;

    public GUIManager Gui { get; init; } = null!;

    public LevelManager Levels { get; init; } = null!;

    public TutorialManager Tutorial { get; init; } = null!;

    /// <summary>The crate spawner; set by the crate builder.</summary>
    public BoxManager Crates { get; set; } = null!;

    /// <summary>The unit store; set by the store builder.</summary>
    public UnitStore Store { get; set; } = null!;

    /// <summary>The achievement manager; set by the achievements builder.</summary>
    public AchievementsManager Achievements { get; set; } = null!;

    /// <summary>The shop; set by the shop builder.</summary>
    public ShopManager Shop { get; set; } = null!;
}
