using System.Numerics;

namespace Plumfield;

public static partial class BoardScene
{
    /// <summary>The crate templates and their spawner.</summary>
    private static void BuildCrates(BoardSceneParts scene)
    {
        var boxes = scene.Managers.AddComponent<BoxManager>();
        for (int level = 0; level < scene.Board.gameData.boxLevelCount; level++)
        {
            boxes.boxes.Add(CrateTemplate("Box_" + level, BoardArt.Crate(level), BoxType.Normal, level));
        }
        boxes.mystryBox = CrateTemplate("MystryBox", BoardArt.Present("mystery", Color.Hex("#8E6CE0"), Color.Hex("#FFD54A"), BoardArt.PresentMark.Question), BoxType.Mystry, 0);
        boxes.giftBox = CrateTemplate("GiftBox", BoardArt.Present("gift", Color.Hex("#EF5D6F"), Color.Hex("#FFF2C4"), BoardArt.PresentMark.Star), BoxType.Gift, 0);
        boxes.freeVideoBox = CrateTemplate("FreeVideoBox", BoardArt.Present("video", Color.Hex("#3FB6A8"), Color.Hex("#FFFFFF"), BoardArt.PresentMark.Play), BoxType.FreeVideo, 0);
    }

    private static Prefab CrateTemplate(string name, Texture2D picture, BoxType type, int level) => new(name, parent =>
    {
        var rt = Ui.Node(name, parent!);
        var box = rt.gameObject.AddComponent<Box>();
        box.boxType = type;
        box.boxlevel = level;
        box.picture = Ui.Picture("Picture", rt, picture).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        return rt.gameObject;
    });
}
