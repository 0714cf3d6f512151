/*
 * Gives the gallery one palette and one way to lay out widgets: by top-left corner, with y
 * downward, in the units of a 1080 wide page. The builders stack up: Node makes a bare rect, Area
 * also places it, Box and Label add a graphic, and Button and Toggle are put together from those.
 * Card is the exception, since it leaves its own position to the page and only its contents are
 * placed by hand. Builders return the new component or rect so that the caller can adjust it
 * further.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Gallery;

/// <summary>Colours and small builders shared by the gallery's sections.</summary>
internal static class GalleryKit
{
    public static readonly Color Background = Color.Hex("#F3EEF8");
    public static readonly Color CardColor = Color.Hex("#FFFFFF");
    public static readonly Color TitleBar = Color.Hex("#6B4A9E");
    public static readonly Color Ink = Color.Hex("#3B2F4F");
    public static readonly Color Muted = Color.Hex("#8C819B");
    public static readonly Color Soft = Color.Hex("#EEE6F7");
    public static readonly Color SoftLine = Color.Hex("#DCD0EA");
    public static readonly Color Frame = Color.Hex("#C9B6E0");
    public static readonly Color Plum = Color.Hex("#8E5CC4");
    public static readonly Color Peach = Color.Hex("#FF9F7A");
    public static readonly Color Mint = Color.Hex("#4FBF9F");
    public static readonly Color Sky = Color.Hex("#5AA9E6");
    public static readonly Color Sun = Color.Hex("#FFC857");
    public static readonly Color Rose = Color.Hex("#F2708A");

    /// <summary>
    /// Must stay below the colours it lists: static fields are initialised in textual order, and
    /// moved above them it would be filled with default values.
    /// </summary>
    public static readonly Color[] Accents = [Plum, Peach, Mint, Sky, Sun, Rose];

    /// <summary>Inner width of a card (the page is 1080 wide with 32 of margin each side and 32 of padding inside).</summary>
    public const float CardWidth = 1080f - 64f;
    public const float Pad = 32f;
    /// <summary>
    /// 1016 - 2 * 32 = 952, the room between a card's left and right padding.
    /// </summary>
    public const float InnerWidth = CardWidth - 2f * Pad;

    /// <summary>Top of a card's body, below its header.</summary>
    public const float BodyTop = 104f;

    public static RectTransform Node(string name, Transform parent) => GameObject.CreateUI(name, parent).rectTransform;

    /// <summary>
    /// Places a rect by its top-left corner measured from the parent's top-left (y downward), with the pivot
    /// at its centre so scale and rotation act about the middle.
    /// </summary>
    public static RectTransform Place(RectTransform rt, float x, float y, float w, float h)
    {
        // Both anchors sit on the parent's top-left corner, so sizeDelta is the real size. The
        // position is that of the centre, with y negated: x 40, y 35 and size 100 by 100 give (90,
        // -85).
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x + w / 2f, -(y + h / 2f));
        return rt;
    }

    public static RectTransform Area(string name, Transform parent, float x, float y, float w, float h) =>
        Place(Node(name, parent), x, y, w, h);

    public static Image Box(string name, Transform parent, float x, float y, float w, float h, Color color, float radius = 0f)
    {
        var img = Area(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        img.color = color;
        // With a radius of zero or less the image keeps its square corners.
        if (radius > 0f)
        {
            img.SetRounded(radius);
        }
        return img;
    }

    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string text, int size,
        Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var t = Area(name, parent, x, y, w, h).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        // Text lets the pointer through, so a label lying over a button or chip does not block it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A caption centred under a demo.</summary>
    public static Text Caption(Transform parent, float x, float y, float w, string text) =>
        Label("Caption", parent, x, y, w, 32, text, 24, Muted, TextAnchor.MiddleCenter);

    /// <summary>A rounded white card with a header, laid out by the page; children are placed with <see cref="Place"/>.</summary>
    public static RectTransform Card(Transform page, string title, string subtitle, float height, Color accent)
    {
        var rt = Node("Card " + title, page);
        // Hangs from the middle of the page's top edge; no position is set here because the page's
        // layout decides it.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(CardWidth, height);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = CardColor;
        img.SetRounded(28f);
        var shadow = rt.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.3f, 0.2f, 0.45f, 0.10f);
        shadow.effectDistance = new Vector2(0f, -6f);
        // Tells the page's layout how tall the card is; equal minimum and preferred heights keep
        // it from being squeezed below that.
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.minHeight = height;

        Box("Accent", rt, Pad, 30, 10, 44, accent, 5f);
        Label("Title", rt, Pad + 26, 24, 520, 56, title, 42, Ink);
        Label("Subtitle", rt, CardWidth - Pad - 420, 28, 420, 48, subtitle, 24, Muted, TextAnchor.MiddleRight);
        // The rule ends at 90, which leaves 14 before the body starts at BodyTop.
        Box("Rule", rt, Pad, 88, InnerWidth, 2, SoftLine);
        return rt;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, string label, Color color, int fontSize = 32)
    {
        // The radius is capped at half the height: a button 40 high gets 20, one 72 high gets 24.
        var img = Box(name, parent, x, y, w, h, color, MathF.Min(24f, h / 2f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var c = ColorBlock.defaultColorBlock;
        c.highlightedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        c.pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f);
        c.disabledColor = new Color(0.85f, 0.85f, 0.85f, 0.45f);
        b.colors = c;
        var t = Label("Label", img.transform, 0, 0, w, h, label, fontSize, Color.white, TextAnchor.MiddleCenter);
        // Long labels shrink to fit, down to size 14, and short ones keep the requested size as
        // their upper limit.
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = fontSize;
        t.resizeTextMinSize = 14;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }

    /// <summary>A chip with a check box that turns a check mark on and off.</summary>
    public static Toggle Toggle(string name, Transform parent, float x, float y, float w, float h, string label, Color accent, bool round)
    {
        // Half the height as radius gives the chip fully round ends.
        var chip = Box(name, parent, x, y, w, h, Soft, h / 2f);
        var t = chip.gameObject.AddComponent<Toggle>();
        // Leaves 14 above and below the box: a chip 72 high has a box of 44 and a check mark of
        // 28. The height must be over 44 for the check mark to have any size.
        float box = h - 28f;
        var frame = Box("Box", chip.transform, 16, 14, box, box, Color.white, round ? box / 2f : 10f);
        var outline = frame.gameObject.AddComponent<Outline>();
        outline.effectColor = SoftLine;
        outline.effectDistance = new Vector2(2f, 2f);
        var check = Box("Check", frame.transform, 8, 8, box - 16, box - 16, accent, round ? (box - 16) / 2f : 6f);
        // Only the chip takes the pointer, so a press on the box counts as a press on the whole
        // toggle.
        check.raycastTarget = false;
        frame.raycastTarget = false;
        t.targetGraphic = chip;
        // The toggle shows and hides this graphic to match its state; the box around it stays
        // visible.
        t.graphic = check;
        // Starts 18 past the box, which ends at 16 + box, and stops 10 short of the chip's right
        // edge.
        Label("Label", chip.transform, box + 34, 0, w - box - 44, h, label, 30, Ink);
        return t;
    }
}
