/*
 * Builds the crate side of the board: a template for each crate level plus the mystery, gift and
 * free-video ones, all made by CrateTemplate and held by one BoxManager. BuildCrates puts that
 * manager in the scene context, where Connect picks it up for the grid, so it has to run first. It
 * then passes the manager to BuildCrateButton, which fills in the button and countdown fields.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>One crate rattle controller, shared by every crate: rest, and the rattle that returns to rest.</summary>
    private static readonly AnimatorController CrateAnimation = new AnimatorController("crate")
        .AddState("Idle")
        .AddState(ClipPresets.Rattle(Box.IdleState, path: "Picture"))
        .AddExitTransition(Box.IdleState, "Idle");

    /// <summary>The crate templates, their spawner, the crate button, the reward panel and the ad facade.</summary>
    private static void BuildCrates(BoardSceneContext scene)
    {
        var boxes = scene.Managers.AddComponent<BoxManager>();
        scene.Crates = boxes;
        boxes.offset = BoxManager.DefaultOffset;
        // Added in level order from 0: three levels give Box_0, Box_1 and Box_2 with boxlevel 0, 1
        // and 2.
        for (int level = 0; level < scene.Board.gameData.boxLevelCount; level++)
        {
            boxes.boxes.Add(CrateTemplate("Box_" + level, BoardArt.Crate(level), BoxType.Normal, level));
        }
        // The three special crates pass level 0 and are told apart by their BoxType.
        boxes.mystryBox = CrateTemplate("MystryBox", BoardArt.Present("mystery", Color.Hex("#8E6CE0"), Color.Hex("#FFD54A"), BoardArt.PresentMark.Question), BoxType.Mystry, 0);
        boxes.giftBox = CrateTemplate("GiftBox", BoardArt.Present("gift", Color.Hex("#EF5D6F"), Color.Hex("#FFF2C4"), BoardArt.PresentMark.Star), BoxType.Gift, 0);
        boxes.freeVideoBox = CrateTemplate("FreeVideoBox", BoardArt.Present("video", Color.Hex("#3FB6A8"), Color.Hex("#FFFFFF"), BoardArt.PresentMark.Play), BoxType.FreeVideo, 0);
        BuildCrateButton(scene, boxes);
        BuildGiftPanel(scene.PopupCanvas.transform);
    }

    /// <summary>
    /// The lambda builds one crate under the parent it is given; the texture is captured, so crates
    /// of one template share it.
    /// </summary>
    private static Prefab CrateTemplate(string name, Texture2D picture, BoxType type, int level) => new(name, parent =>
    {
        var rt = Ui.Node(name, parent!);
        var box = rt.gameObject.AddComponent<Box>();
        box.boxType = type;
        box.boxlevel = level;
        // The child must keep the name Picture, because the rattle clip in CrateAnimation finds it
        // by that path.
        var image = Ui.Picture("Picture", rt, picture);
        image.raycastTarget = true;
        box.picture = image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(box.BoxClick_Button);
        rt.gameObject.AddComponent<Animator>().controller = CrateAnimation;
        return rt.gameObject;
    });
}
