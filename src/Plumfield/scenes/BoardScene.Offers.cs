using System.Numerics;
using Plumfield.Art;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Height of the strip of offer buttons under the top bar.</summary>
    public const float OfferBarHeight = 140f;

    public const float OfferButtonSize = 128f;

    /// <summary>The strip under the top bar; created once.</summary>
    private static RectTransform OfferBar(BoardSceneContext scene)
    {
        if (scene.TopBar.parent?.Find("OfferBar") is RectTransform existing)
        {
            return existing;
        }
        var bar = Ui.Node("OfferBar", scene.MainMenu);
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, OfferBarHeight);
        bar.anchoredPosition = new Vector2(0f, -TopBarHeight + 4f);
        return bar;
    }

    /// <summary>
    /// A square button of the offer strip: a coloured face with its icon; the caption comes after any badge. slot counts from the
    /// left edge (0, 1, ...) or, when negative, from the right edge (-1 is the rightmost).
    /// </summary>
    private static RectTransform OfferButton(RectTransform bar, string name, int slot, Color color, Texture2D icon, Action onClick)
    {
        const float gap = 18f;
        bool right = slot < 0;
        int index = right ? -slot - 1 : slot;
        float x = 36f + index * (OfferButtonSize + gap);
        var anchor = right ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
        var face = Ui.Panel(name, bar, Color.white, 0f, raycast: true);
        face.sprite = BoardArt.Sprite(ShopArt.OfferFace(name, color, icon));
        face.rectTransform.Place(anchor, new Vector2(OfferButtonSize, OfferButtonSize), new Vector2(right ? -x : x, 0f));
        PunchButton(face, onClick);
        return face.rectTransform;
    }

    // The caption of an offer button; added after any badge, which must stay its first child.
    private static Text OfferButtonCaption(RectTransform button, string caption)
    {
        var label = Ui.Label("Caption", button, caption, 26, Color.white);
        label.BestFit(16, 26);
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(OfferButtonSize - 8f, 34f), new Vector2(0f, 6f), new Vector2(0.5f, 0f));
        label.gameObject.AddComponent<Outline>().effectColor = Color.black.WithAlpha(0.35f);
        return label;
    }

    /// <summary>The achievements button: its first child is the badge with the count of rewards waiting.</summary>
    private static void BuildAchievementsButton(BoardSceneContext scene)
    {
        var manager = scene.Managers.GetComponent<AchievementsManager>()!;
        var button = OfferButton(OfferBar(scene), "AchievementsButton", 0, Color.Hex("#F0A92A"), ShopArt.Trophy(),
            () => AchievementsManager.instance?.Button_OpenAchievements());
        var badge = Ui.Panel("Badge", button, Ui.Berry, 0f);
        badge.sprite = UISprites.Circle;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(14f, 14f));
        Ui.Label("Count", badge.transform, "0", 32, Color.white).rectTransform.Fill();
        badge.gameObject.SetActive(false);
        OfferButtonCaption(button, "AWARDS");
        manager.achievementsButton = button.gameObject;
        button.gameObject.SetActive(false);
    }
}
