using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Screens;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Sorting order of the notices' canvas, above the tutorial's hints so a notice can always be read and closed.</summary>
    public const int NoticeCanvasOrder = 40;

    /// <summary>The strip under the top bar that tells of the save's troubles, and the fallback for links.</summary>
    private static void BuildNotices(BoardSceneContext scene)
    {
        var notices = scene.Managers.AddComponent<BoardNotices>();
        var canvas = Ui.Canvas("NoticeCanvas", NoticeCanvasOrder);
        // Under the top bar wherever a banner pushes the screen.
        var room = Ui.Node("Room", canvas.transform).FillClearOfBanners();
        var strip = Ui.Panel("SaveNotice", room, Color.Hex("#3B2A1E").WithAlpha(0.92f), 36f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(1040f, 190f), new Vector2(0f, -TopBarHeight - 6f), new Vector2(0.5f, 1f));
        notices.strip = strip.gameObject;
        notices.text = Ui.Label("Text", strip, "", 36, Ui.Cream, TextAnchor.MiddleLeft);
        notices.text.horizontalOverflow = HorizontalWrapMode.Wrap;
        notices.text.BestFit(24, 36);
        notices.text.rectTransform.Fill().Stretch(32f, 12f, 130f, 12f);
        notices.closeButton = Ui.CloseButton("CloseButton", strip, () => notices.Close()).gameObject.rectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(96f, 96f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f)).gameObject;
        strip.gameObject.SetActive(false);
    }
}
