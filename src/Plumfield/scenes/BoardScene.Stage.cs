using System.Numerics;
using Tallowick.UI;

namespace Plumfield;

public static partial class BoardScene
{
    public const float StageButtonSize = 140f;

    /// <summary>The stage button over the board's bottom-right corner, above the store button: a little tower with a ball.</summary>
    private static void BuildStageButton(BoardSceneContext scene, GUIManager gui)
    {
        var disk = Ui.Panel("StageButton", scene.MainMenu, Color.Hex("#8E6CE0"), 0f, raycast: true);
        disk.sprite = UISprites.Circle;
        disk.rectTransform.Place(new Vector2(1f, 0f), new Vector2(StageButtonSize, StageButtonSize),
            new Vector2(-30f, BottomRoom + 24f), new Vector2(1f, 0f));
        disk.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -6f);
        PunchButton(disk, gui.JumpToStackScreen);
        Ui.Picture("Tower", disk.transform, StageArt.StageButtonIcon()).rectTransform.Fill(14f);
        var pill = Ui.Panel("Label", disk.transform, Color.Hex("#5B3FB0"), 24f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(130f, 46f), new Vector2(0f, -16f), new Vector2(0.5f, 0f));
        Ui.Label("Text", pill, "PLAY", 32, Color.white).rectTransform.Fill();
        gui.unitGameObj = disk.gameObject;
        disk.gameObject.SetActive(false);
    }
}
