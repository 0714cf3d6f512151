using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>The key that presses the crate button.</summary>
    public const KeyCode CrateKey = KeyCode.C;

    /// <summary>Keyboard play: the board's cell cursor, the crate key and the focus ring in the board's colours.</summary>
    private static void BuildKeyboard(BoardSceneContext scene, GridManager grid)
    {
        var cursor = scene.BoardArea.Find("Grid")!.gameObject.AddComponent<BoardCursor>();
        cursor.grid = grid;
        cursor.preferredFocus = true;
        if (scene.MainMenu.Find("CrateButtonRoom/CrateButton") is { } crate)
        {
            crate.gameObject.AddComponent<ShortcutKey>().key = CrateKey;
        }
        StyleFocusRing(spaceSubmits: true);
    }

    /// <summary>The ring in the game's colours; a scene that plays with Space keeps Space for its play.</summary>
    internal static void StyleFocusRing(bool spaceSubmits)
    {
        if (KeyboardNavigation.current is { } nav)
        {
            nav.ringColor = Color.Hex("#FFD54A");
            nav.ringEdgeColor = Ui.Ink.WithAlpha(0.9f);
            nav.spaceSubmits = spaceSubmits;
        }
    }
}
