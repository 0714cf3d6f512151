using Plumfield.Art;
using Plumfield.Engine.Core;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>
    /// The stage button in the offer strip, right of the shop: a little tower with a ball. It stays clear of the grid, whose
    /// bottom-right cell it would cover at 30 cells and more.
    /// </summary>
    private static void BuildStageButton(BoardSceneContext scene, GUIManager gui)
    {
        var button = OfferButton(OfferBar(scene), "StageButton", 2, Color.Hex("#8E6CE0"), StageArt.StageButtonIcon(),
            gui.JumpToStackScreen);
        OfferButtonCaption(button, "PLAY");
        gui.unitGameObj = button.gameObject;
        button.gameObject.SetActive(false);
    }
}
