/*
 * Builds interface objects in code, so that a screen can be put together without a prefab. The
 * parented builders start from Node, which makes a bare UI object, then add one graphic and return
 * that component; the button builders go a step further and stack a Button on a Panel with a Label
 * beneath it. Apart from the bar fill and the button labels, nothing is sized here, so callers
 * chain Place or Fill on the RectTransform. Graphics ignore raycasts unless a caller or a button
 * builder turns them on.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Art;

/// <summary>Small builders for the game's interface objects, in its palette.</summary>
public static class Ui
{
    public static readonly Color Ink = BoardArt.Ink;
    public static readonly Color Cream = BoardArt.Cream;
    public static readonly Color Leaf = Color.Hex("#4CB860");
    public static readonly Color Sky = Color.Hex("#48A9E6");
    public static readonly Color Berry = Color.Hex("#E85D75");

    /// <summary>
    /// Made without a parent, unlike Node, so it stands as a root; of two canvases the one with the
    /// higher order is drawn on top.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Node(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        return go.rectTransform;
    }

    /// <summary>A rectangle of a size at a position relative to an anchor point of the parent.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // Both anchors meet in one point, which makes sizeDelta the real size; with the anchors
        // apart it would be added to the parent's span instead.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        // Without a pivot the anchor serves as one: at anchor (1, 1) and position zero, the
        // rectangle's own (1, 1) corner sits exactly on the parent's.
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Fill(this RectTransform rt, float inset = 0f)
    {
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Color color, float radius = 0f, bool raycast = false)
    {
        var img = Node(name, parent).gameObject.AddComponent<Image>();
        img.color = color;
        // A radius of zero leaves the sprite unset, which CloseButton relies on to put its own
        // circle there.
        if (radius > 0f)
        {
            img.SetRounded(radius);
        }
        img.raycastTarget = raycast;
        return img;
    }

    public static RawImage Picture(string name, Transform parent, Texture2D texture)
    {
        var img = Node(name, parent).gameObject.AddComponent<RawImage>();
        img.texture = texture;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The bar-fill picture stretched over the parent (less the inset), filled from the left up to the amount.</summary>
    public static Image HorizontalFill(string name, Transform parent, float inset = 0f, float amount = 0f)
    {
        var fill = Node(name, parent).Fill(inset).gameObject.AddComponent<Image>();
        fill.sprite = BoardArt.Sprite(SettingsArt.BarFill());
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        // The fill is a share from 0 to 1; change it on the returned image to move the bar, as the
        // rectangle itself stays the same.
        fill.fillAmount = amount;
        fill.raycastTarget = false;
        return fill;
    }

    public static Image Sliced(string name, Transform parent, Sprite sprite, bool raycast = false)
    {
        var img = Node(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        // Slicing stretches the middle and keeps the corners, so it needs a sprite that has
        // borders.
        img.type = Image.Type.Sliced;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Lets the text shrink from the largest size to the smallest to fit its rectangle.</summary>
    public static Text BestFit(this Text text, int minSize, int maxSize)
    {
        // From here on the two limits decide the size, not the fontSize given to Label.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = minSize;
        text.resizeTextMaxSize = maxSize;
        return text;
    }

    /// <summary>A rounded button with a centred label; the click runs the action.</summary>
    public static Button Button(string name, Transform parent, string label, Color color, Action onClick, int fontSize = 56)
    {
        var bg = Panel(name, parent, color, 44f, raycast: true);
        var button = bg.gameObject.AddComponent<Button>();
        // State tints go to the background. The label on top ignores raycasts, so a press on the
        // words still lands on this panel.
        button.targetGraphic = bg;
        button.onClick.AddListener(onClick);
        var text = Label("Label", bg.transform, label, fontSize, Color.white);
        text.rectTransform.Fill(8f);
        return button;
    }

    /// <summary>A round close button marked with a cross.</summary>
    public static Button CloseButton(string name, Transform parent, Action onClick)
    {
        var bg = Panel(name, parent, Berry, 0f, raycast: true);
        bg.sprite = UISprites.Circle;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick.AddListener(onClick);
        var text = Label("X", bg.transform, "X", 56, Color.white);
        text.rectTransform.Fill();
        return button;
    }
}
