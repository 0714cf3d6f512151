/*
 * Builds a gallery scene entirely in code: Register hands Build to the scene manager, and Build
 * picks the page from the static Page property. The widgets page is a scroll view whose content
 * column holds one card per topic and a footer, with a fixed title bar added last. Each card
 * method places its children by hand at offsets from the GalleryKit constants, so its positions
 * and its card height have to be changed together. Live state such as click counts and the chosen
 * size sits in locals captured by listeners, so a rebuild starts it afresh, while Page and the
 * synthesised clips are static and outlast it. Switching page means setting Page and then loading
 * the scene again.
 */
using System.Numerics;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Painting;
using Plumfield.Engine.UI;
using static Plumfield.Engine.Gallery.GalleryKit;

namespace Plumfield.Engine.Gallery;

/// <summary>
/// A scrolling page that shows every widget, tween and effect of the engine in labelled cards: images and
/// fills, texts, buttons, toggles, canvas groups, masks, layout groups, component and code tweens,
/// particles, an animator and sounds.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// Register and OpenPage both use this index, so the scene that OpenPage loads is the one
    /// Register announced.
    /// </summary>
    public const int BuildIndex = 100;
    public const string Name = "Gallery";

    /// <summary>Height of the title bar in canvas units.</summary>
    public const float TitleHeight = 170f;

    /// <summary>The gallery's pages by name, the first opened by default.</summary>
    public static readonly IReadOnlyList<string> Pages = ["widgets", "3d"];

    /// <summary>The page the gallery scene shows when it is built.</summary>
    public static string Page { get; set; } = "widgets";

    /// <summary>
    /// Passes Build as a callback and builds nothing itself. It has to run before OpenPage, which
    /// loads the scene by the same index.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(BuildIndex, Name, Build);

    /// <summary>
    /// Reads Page at the moment of building, so a new value shows up at the next load and not in a
    /// scene that already stands.
    /// </summary>
    public static void Build()
    {
        // Any value other than exactly "3d" falls through to the widgets page, so a misspelt name
        // raises no error. The same string appears in Pages and in the title bar's PageButton
        // call.
        if (Page == "3d")
        {
            Build3DPage();
            return;
        }
        BuildWidgetsPage();
    }

    /// <summary>The 3D page: a turning tower of ring segments that a ball smashes one ring at a time.</summary>
    public static void Build3DPage() => Gallery3DPage.Build();

    /// <summary>Reloads the gallery at another page.</summary>
    internal static void OpenPage(string page)
    {
        // Page is set before the load because Build reads it to choose what to create; in the
        // other order the old page could be built again.
        Page = page;
        SceneManager.LoadScene(BuildIndex);
    }

    /// <summary>
    /// The order of the card calls is the order of the cards down the page, since the column lays
    /// out its children in sequence.
    /// </summary>
    private static void BuildWidgetsPage()
    {
        var root = GameObject.CreateUI("Gallery");
        root.AddComponent<Canvas>();
        root.AddComponent<Image>().color = Background;

        // BuildScrollPage returns the scrolling content, not the viewport, so cards given this
        // parent move with the scroll and are stacked by its layout group.
        var page = BuildScrollPage(root.transform);
        ImagesCard(page);
        TextCard(page);
        ButtonsCard(page);
        TogglesCard(page);
        CanvasGroupCard(page);
        MaskCard(page);
        LayoutCard(page);
        TweenCard(page);
        ParticleCard(page);
        AnimatorCard(page);
        SoundCard(page);
        Footer(page);

        // Built after the scroll view so that it is the later sibling and draws on top: no mask is
        // put on the scroll area here, and cards scrolled upwards pass beneath the bar.
        BuildTitleBar(root.transform);
    }

    private static void BuildTitleBar(Transform root)
    {
        var bar = Node("TitleBar", root);
        // The anchors span the parent's top edge from left to right, so a sizeDelta of 0 across
        // means full width. With the pivot on the top edge, the bar hangs down by TitleHeight.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, TitleHeight);
        bar.anchoredPosition = Vector2.Zero;
        var img = bar.gameObject.AddComponent<Image>();
        img.color = TitleBar;
        var shadow = bar.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.1f, 0.3f, 0.18f);
        shadow.effectDistance = new Vector2(0f, -8f);

        var logo = Area("Logo", bar, 40, 35, 100, 100).gameObject.AddComponent<Image>();
        logo.sprite = GalleryArt.Plum;
        logo.preserveAspect = true;
        var title = Label("Title", bar, 156, 30, 720, 72, "Plumfield widget gallery", 58, Color.white);
        var outline = title.gameObject.AddComponent<Shadow>();
        outline.effectColor = new Color(0.2f, 0.1f, 0.3f, 0.35f);
        outline.effectDistance = new Vector2(0f, -3f);
        Label("Tagline", bar, 158, 100, 560, 40, "every widget, tween and effect of the engine", 26, new Color(1f, 1f, 1f, 0.75f));
        // Right-aligned by hand on a width of 1080: 1080 - 40 - 300 = 740 is the left edge, which
        // leaves a margin of 40. The text starts empty, and the label is handed to StatsLabel.
        var stats = Label("Stats", bar, 1080 - 40 - 300, 100, 300, 40, "", 24, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleRight);
        bar.gameObject.AddComponent<StatsLabel>().label = stats;
        PageButton(bar, "3D page", "3d");
    }

    /// <summary>The title bar's button that switches to another page.</summary>
    internal static void PageButton(Transform bar, string label, string page)
    {
        // Same right margin as the stats label: 1080 - 40 - 220 puts the left edge at 820. The
        // white at 0.22 alpha lets the bar's colour show through.
        var b = Button("PageButton", bar, 1080 - 40 - 220, 30, 220, 64, label, new Color(1f, 1f, 1f, 0.22f), 30);
        b.onClick.AddListener(() => OpenPage(page));
    }

    /// <summary>
    /// Creates the viewport and, inside it, a content column that grows with its cards; the content
    /// is what the caller fills.
    /// </summary>
    private static Transform BuildScrollPage(Transform root)
    {
        var scrollRt = Node("Scroll", root);
        // Starts the viewport below the title bar. It shares TitleHeight with BuildTitleBar, so
        // changing the constant moves both.
        scrollRt.Stretch(top: TitleHeight);
        scrollRt.gameObject.AddComponent<Image>().color = Color.clear; // catches drags on empty space
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.scrollSensitivity = 120f;

        var page = Node("Page", scrollRt);
        // Anchored and pivoted at the top, so when the fitter changes the height the page grows
        // downwards and its first card keeps its place.
        page.anchorMin = new Vector2(0f, 1f);
        page.anchorMax = Vector2.One;
        page.pivot = new Vector2(0.5f, 1f);
        // The height of 1000 is provisional: the ContentSizeFitter added below replaces it with
        // the column's preferred height.
        page.sizeDelta = new Vector2(0f, 1000f);
        page.anchoredPosition = Vector2.Zero;
        var column = page.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(32, 32, 36, 48);
        column.spacing = 32f;
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        // The column sets each child's height from its preferred height, and with force-expand off
        // vertically no child is stretched to use up spare room. Children therefore need a
        // preferred height of their own, as Footer gives itself through a LayoutElement.
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        page.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Tells the ScrollRect which transform to move; without it the cards would be laid out but
        // would not scroll.
        scroll.content = page;
        return page;
    }

    // ---- images ----

    private static void ImagesCard(Transform page)
    {
        var card = Card(page, "Images", "solid - rounded - sprites - fills", 600, Plum);
        const float gap = 16f;
        // Six tiles and the five gaps between them fill InnerWidth exactly, so tile i starts at
        // Pad + i * (tile + gap).
        float tile = (InnerWidth - gap * 5f) / 6f;
        float y = BodyTop + 16;
        string[] names = ["Solid", "Rounded", "Circle", "Nine-slice", "Painter", "RawImage"];
        for (int i = 0; i < 6; i++)
        {
            float x = Pad + i * (tile + gap);
            // Captions are 16 wider than their tile and start 8 to its left, which keeps them
            // centred while giving longer names some room. The names array must keep the order in
            // which the tiles are placed below.
            Caption(card, x - 8, y + tile + 8, tile + 16, names[i]);
        }
        Box("Solid", card, Pad, y, tile, tile, Sky);
        Box("Rounded", card, Pad + (tile + gap), y, tile, tile, Peach, 36f);
        var circle = Box("Circle", card, Pad + 2 * (tile + gap), y, tile, tile, Mint);
        circle.sprite = UISprites.Circle;
        // Made 40 shorter than its neighbours and moved down 20, so it stays centred in the row
        // while its sides differ in length, which shows the corners keeping their shape under
        // slicing.
        var sliced = Box("NineSlice", card, Pad + 3 * (tile + gap), y + 20, tile, tile - 40, Color.white);
        sliced.sprite = GalleryArt.Frame;
        sliced.type = Image.Type.Sliced;
        var plum = Box("Painter", card, Pad + 4 * (tile + gap), y, tile, tile, Color.white);
        plum.sprite = GalleryArt.Plum;
        plum.preserveAspect = true;
        var raw = Area("RawImage", card, Pad + 5 * (tile + gap), y, tile, tile).gameObject.AddComponent<RawImage>();
        raw.texture = GalleryArt.Pattern;

        // Filled images, all driven by one value tween that goes 0 -> 1 and back.
        float y2 = y + tile + 64;
        // Each track is created before the fill of the same size, so the fill draws over it and
        // the uncovered rest shows as the empty part.
        Box("HTrack", card, Pad, y2 + 40, 400, 56, Soft);
        var h = Box("HFill", card, Pad, y2 + 40, 400, 56, Plum);
        h.type = Image.Type.Filled;
        h.fillMethod = Image.FillMethod.Horizontal;
        var hText = Label("HPercent", card, Pad, y2 + 104, 400, 40, "", 28, Ink, TextAnchor.MiddleCenter);
        Caption(card, Pad, y2 + 150, 400, "Horizontal");

        Box("VTrack", card, Pad + 440, y2, 64, 180, Soft);
        var v = Box("VFill", card, Pad + 440, y2, 64, 180, Mint);
        v.type = Image.Type.Filled;
        v.fillMethod = Image.FillMethod.Vertical;
        Caption(card, Pad + 392, y2 + 190, 160, "Vertical");

        var ringTrack = Box("RingTrack", card, Pad + 560, y2, 180, 180, Soft);
        ringTrack.sprite = UISprites.Circle;
        var ring = Box("RingFill", card, Pad + 560, y2, 180, 180, Sun);
        ring.sprite = UISprites.Circle;
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        // fillOrigin is a plain int whose meaning depends on fillMethod, hence the cast from the
        // Origin360 enum that goes with Radial360.
        ring.fillOrigin = (int)Image.Origin360.Top;
        // A white disc turns the filled circle into a ring: inset by 36 on each side, it is 180 -
        // 72 = 108 across. It has to come after the fill and before the percentage label, or it
        // would be hidden or would hide the text.
        var hole = Box("RingHole", card, Pad + 560 + 36, y2 + 36, 108, 108, Color.white);
        hole.sprite = UISprites.Circle;
        var ringText = Label("RingPercent", card, Pad + 560, y2, 180, 180, "", 30, Ink, TextAnchor.MiddleCenter);
        Caption(card, Pad + 540, y2 + 190, 220, "Radial, clockwise");

        var pie = Box("Pie", card, Pad + 782, y2 + 10, 160, 160, Rose);
        pie.sprite = UISprites.Circle;
        pie.type = Image.Type.Filled;
        pie.fillMethod = Image.FillMethod.Radial360;
        pie.fillOrigin = (int)Image.Origin360.Left;
        pie.fillClockwise = false;
        Caption(card, Pad + 752, y2 + 190, 220, "Radial, counter");

        // One callback drives the four fills and both labels, so they cannot drift apart. At f =
        // 0.5 the bars and ring are half full, the text reads 50% and the pie stands at 1 - 0.425
        // = 0.575. The pie runs the other way, from 1 down to 0.15, so it is at no point empty.
        Tween.Value(0f, 1f, 2.4f, f =>
        {
            h.fillAmount = f;
            v.fillAmount = f;
            ring.fillAmount = f;
            pie.fillAmount = 1f - f * 0.85f;
            string pct = $"{MathF.Round(f * 100f)}%";
            hText.text = "fillAmount " + pct;
            ringText.text = pct;
        }, card.gameObject).SetEase(Ease.InOutSine).SetPingPong();
    }

    // ---- text ----

    private static void TextCard(Transform page)
    {
        var card = Card(page, "Text", "sizes - alignment - wrapping - best fit", 790, Sky);
        int[] sizes = [24, 36, 48, 64, 96];
        string[] samples = ["24 The quick plum jumps", "36 The quick plum", "48 Soft plums", "64 Plums", "96 Aa"];
        float y = BodyTop + 8;
        for (int i = 0; i < sizes.Length; i++)
        {
            // Each line gets 1.25 times its font size as height, then a gap of 8. The five heights
            // are 30, 45, 60, 80 and 120, so with gaps the column takes 375. The sizes and samples
            // arrays are read by the same index.
            float hgt = sizes[i] * 1.25f;
            Label("Size" + sizes[i], card, Pad, y, 470, hgt, samples[i], sizes[i], Ink);
            y += hgt + 8;
        }

        const float cellW = 144f, cellH = 92f, gap = 8f;
        // Works back from the card's right edge: three cells and two gaps take 3 * 144 + 2 * 8 =
        // 448, and Pad stays free beside them.
        float gx = CardWidth - Pad - (3 * cellW + 2 * gap);
        string[] names = ["UL", "UC", "UR", "ML", "MC", "MR", "LL", "LC", "LR"];
        for (int i = 0; i < 9; i++)
        {
            // The remainder gives the column and the integer quotient the row. Index 5, "MR",
            // lands in column 2 of row 1, at gx + 304 and 100 below the first row.
            float x = gx + i % 3 * (cellW + gap);
            float cy = BodyTop + 16 + i / 3 * (cellH + gap);
            var cell = Box("Align" + names[i], card, x, cy, cellW, cellH, Soft, 14f);
            // The loop index is cast straight to TextAnchor, so the names array has to follow the
            // enum's numeric order, row by row from upper left to lower right.
            Label("Text", cell.transform, 12, 8, cellW - 24, cellH - 16, names[i], 26, Plum, (TextAnchor)i);
        }
        Caption(card, gx, BodyTop + 16 + 3 * (cellH + gap) + 4, 3 * cellW + 2 * gap, "The nine alignments");

        // A fixed offset, not derived from y above: adding or enlarging sample lines means moving
        // this and raising the card height as well.
        float y2 = 520f;
        var wrapBox = Box("WrapBox", card, Pad, y2, 560, 196, Soft, 18f);
        Label("Wrapped", wrapBox.transform, 20, 14, 520, 168,
            "Long lines wrap at word boundaries to fit the width of their box, and the lines below the box are dropped when they no longer fit.",
            28, Ink, TextAnchor.UpperLeft);
        Caption(card, Pad, y2 + 204, 560, "Wrapping at words");

        // The right column takes what is left after the 560 wide wrap box and a gap of 40.
        float bx = Pad + 600, bw = InnerWidth - 600;
        var fitA = Box("BestFitLong", card, bx, y2, bw, 110, Color.white, 14f);
        var oa = fitA.gameObject.AddComponent<Outline>();
        oa.effectColor = Frame;
        oa.effectDistance = new Vector2(2.5f, 2.5f);
        var longFit = Label("Text", fitA.transform, 10, 8, bw - 20, 94, "Best fit shrinks a long sentence until it fits inside its box.", 64, Ink, TextAnchor.MiddleCenter);
        // With best fit on, the size is searched between the minimum and maximum set below, so the
        // 64 passed to Label does not decide the result. Both boxes use the same range, which lets
        // a long and a short sentence be compared.
        longFit.resizeTextForBestFit = true;
        longFit.resizeTextMinSize = 10;
        longFit.resizeTextMaxSize = 64;
        // The two boxes and the gap between them add up to 110 + 16 + 70 = 196, the height of the
        // wrap box, so both captions sit on one line at y2 + 204.
        var fitB = Box("BestFitShort", card, bx, y2 + 126, bw, 70, Color.white, 14f);
        var ob = fitB.gameObject.AddComponent<Outline>();
        ob.effectColor = Frame;
        ob.effectDistance = new Vector2(2.5f, 2.5f);
        var shortFit = Label("Text", fitB.transform, 10, 6, bw - 20, 58, "Short text grows", 64, Plum, TextAnchor.MiddleCenter);
        shortFit.resizeTextForBestFit = true;
        shortFit.resizeTextMinSize = 10;
        shortFit.resizeTextMaxSize = 64;
        Caption(card, bx, y2 + 204, bw, "Best fit, 10 to 64");
    }

    // ---- buttons ----

    private static void ButtonsCard(Transform page)
    {
        var card = Card(page, "Buttons", "normal - disabled - counting - state tints", 400, Peach);
        // One source serves both the normal and the counting button. It has no clip of its own:
        // the listeners pass one to PlayOneShot.
        var audio = card.gameObject.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        float y = BodyTop + 16;
        var normal = Button("NormalButton", card, Pad, y, 290, 96, "Normal", Plum);
        normal.onClick.AddListener(() => audio.PlayOneShot(Sounds.Click));
        var disabled = Button("DisabledButton", card, Pad + 314, y, 290, 96, "Disabled", Plum);
        disabled.interactable = false;
        var count = Button("CountButton", card, Pad + 628, y, InnerWidth - 628, 96, "Count clicks", Peach);
        var countLabel = Label("CountLabel", card, Pad + 628, y + 120, InnerWidth - 628, 64, "Clicks: 0", 36, Ink, TextAnchor.MiddleCenter);
        // Captured by the listener below, so the count lives as long as the button and starts at 0
        // whenever the page is built again.
        int clicks = 0;
        count.onClick.AddListener(() =>
        {
            clicks++;
            countLabel.text = $"Clicks: {clicks}";
            audio.PlayOneShot(Sounds.Pop);
        });

        // The tints a button's colour block gives each state, side by side.
        var block = normal.colors;
        (string name, Color tint)[] looks =
        [
            ("Normal", block.normalColor),
            ("Hover", block.highlightedColor),
            ("Pressed", block.pressedColor),
            ("Disabled", block.disabledColor),
        ];
        // Four swatches and three gaps of 12 share a width of 600: (600 - 36) / 4 = 141 each, at
        // steps of 153.
        float sw = (600f - 3 * 12f) / 4f;
        for (int i = 0; i < looks.Length; i++)
        {
            // Multiplies the button's base colour by the state's tint, taken from the real colour
            // block of the normal button, so the swatches follow if those tints change.
            var swatch = Box("Look" + looks[i].name, card, Pad + i * (sw + 12), y + 120, sw, 64, Plum * looks[i].tint, 20f);
            swatch.raycastTarget = false;
            Label("Text", swatch.transform, 0, 0, sw, 64, looks[i].name, 24, Color.white, TextAnchor.MiddleCenter);
        }
        Caption(card, Pad, y + 192, 600, "State tints (hover and press the buttons above)");
    }

    // ---- toggles ----

    private static void TogglesCard(Transform page)
    {
        var card = Card(page, "Toggles", "a toggle group and a check box", 350, Mint);
        var group = card.gameObject.AddComponent<ToggleGroup>();
        string[] sizes = ["Small", "Medium", "Large"];
        // Three columns with two gaps of 24. The status label takes the last two: InnerWidth - w -
        // 24 equals 2 * w + 24.
        float w = (InnerWidth - 2 * 24f) / 3f;
        float y = BodyTop + 16;
        var status = Label("ToggleStatus", card, Pad + w + 24, y + 104, InnerWidth - w - 24, 84, "", 30, Muted, TextAnchor.MiddleCenter);
        // These two locals are the state behind the status text. "Medium" must match the toggle
        // switched on in the loop, and hints must match the state in which Toggle creates the
        // check box, as neither is read back from the widgets.
        string size = "Medium";
        bool hints = true;
        void Show() => status.text = $"Size: {size}    Hints: {(hints ? "on" : "off")}";
        for (int i = 0; i < sizes.Length; i++)
        {
            // A fresh variable in each pass, so each listener keeps its own size. Capturing i
            // instead would leave the listeners sharing one variable that ends at 3.
            string s = sizes[i];
            var t = Toggle("Size" + s, card, Pad + i * (w + 24), y, w, 84, s, Mint, round: true);
            // Sets the starting choice without raising the change event; the call to Show after
            // the loop writes the first status text instead.
            t.SetIsOnWithoutNotify(s == "Medium");
            t.group = group;
            t.onValueChanged.AddListener(on =>
            {
                // Switching a toggle off also reports a change, so only the one that went on may
                // set the size. Otherwise the deselected toggle could overwrite the new choice.
                if (on)
                {
                    size = s;
                    Show();
                }
            });
        }
        var check = Toggle("Hints", card, Pad, y + 104, w, 84, "Hints", Plum, round: false);
        check.onValueChanged.AddListener(on =>
        {
            hints = on;
            Show();
        });
        // Fills the label once, because no change event has fired yet; until here it is empty.
        Show();
    }

    // ---- canvas groups ----

    private static void CanvasGroupCard(Transform page)
    {
        var card = Card(page, "Canvas groups", "alpha - blocksRaycasts", 420, Sun);
        // Two halves with a gap of 40 between them.
        float y = BodyTop + 16, w = (InnerWidth - 40f) / 2f, h = 220f;

        var fading = Box("FadingGroup", card, Pad, y, w, h, Sky, 24f);
        fading.raycastTarget = false;
        var group = fading.gameObject.AddComponent<CanvasGroup>();
        var fade = fading.gameObject.AddComponent<TweenAlpha>();
        // Points the tween at the CanvasGroup, so a single alpha covers the box with its icon and
        // labels. In the tween card the same component is used without a target, on a lone image.
        fade.target = group;
        fade.from = 1f;
        fade.to = 0.3f;
        fade.duration = 1.6f;
        fade.style = TweenStyle.PingPong;
        fade.easing = Ease.InOutSine;
        var icon = Area("Icon", fading.transform, 24, 40, 140, 140).gameObject.AddComponent<Image>();
        icon.sprite = GalleryArt.Plum;
        icon.preserveAspect = true;
        Label("Title", fading.transform, 180, 56, w - 200, 52, "Fading group", 36, Color.white);
        Label("Note", fading.transform, 180, 112, w - 200, 44, "TweenAlpha ping-pong", 24, new Color(1f, 1f, 1f, 0.85f));
        Caption(card, Pad, y + h + 10, w, "CanvasGroup alpha fades everything inside");

        float bx = Pad + w + 40;
        var button = Box("ThroughButton", card, bx, y, w, h, Mint, 24f);
        var b = button.gameObject.AddComponent<Button>();
        var presses = Label("ThroughLabel", button.transform, 0, h - 76, w, 60, "Presses: 0", 32, Color.white, TextAnchor.MiddleCenter);
        int n = 0;
        b.onClick.AddListener(() => presses.text = $"Presses: {++n}");

        // Comes after the button, so it lies on top of it and covers part of its face: inset by 24
        // at the sides, and 20 to 130 of the 220 height.
        var overlay = Box("Overlay", card, bx + 24, y + 20, w - 48, 110, new Color(1f, 1f, 1f, 0.72f), 18f);
        var og = overlay.gameObject.AddComponent<CanvasGroup>();
        // Takes the overlay and its label out of pointer hits, so a press on it reaches the button
        // underneath. With this on, the overlay would swallow the press.
        og.blocksRaycasts = false;
        Label("Text", overlay.transform, 12, 8, w - 72, 94, "Overlay with blocksRaycasts off: press it, the button below counts", 24, Ink, TextAnchor.MiddleCenter);
        Caption(card, bx, y + h + 10, w, "The pointer passes through the overlay");
    }

    // ---- masks ----

    private static void MaskCard(Transform page)
    {
        var card = Card(page, "RectMask2D", "clipping a moving child", 370, Rose);
        float y = BodyTop + 16, w = 580f, h = 180f;
        var frame = Box("MaskFrame", card, Pad, y, w, h, Soft, 20f);
        frame.gameObject.AddComponent<RectMask2D>();
        // The strip is 7 * 140 = 980 wide and the frame 580, so a left edge at 290 - 490 = -200
        // centres it with 200 hidden at each side.
        var strip = Area("Strip", frame.transform, w / 2f - 490f, 0, 980, h);
        for (int i = 0; i < 7; i++)
        {
            // Each dot is 110 wide in a slot of 140, hence the 15 before it. The colour index
            // wraps, so the number of dots may exceed the number of accents.
            var dot = Box("Dot" + i, strip, 15 + i * 140, 35, 110, 110, Accents[i % Accents.Length]);
            dot.sprite = UISprites.Circle;
            Label("N", dot.transform, 0, 0, 110, 110, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.white, TextAnchor.MiddleCenter);
        }
        var slide = strip.gameObject.AddComponent<TweenPosition>();
        // Reads localPosition after Area has placed the strip and swings 240 to either side of it.
        // The left edge thus runs from -440 to 40, far enough to bring the first and the last dot
        // fully into the frame.
        slide.from = strip.localPosition - new Vector3(240f, 0f, 0f);
        slide.to = strip.localPosition + new Vector3(240f, 0f, 0f);
        slide.duration = 3f;
        slide.style = TweenStyle.PingPong;
        slide.easing = Ease.InOutSine;
        Caption(card, Pad, y + h + 10, w, "The strip slides past the frame's edges");
        Label("About", card, Pad + w + 32, y, InnerWidth - w - 32, h,
            "Children are clipped to the frame; what lies outside is neither drawn nor hit by the pointer.", 26, Muted, TextAnchor.MiddleLeft);
    }

    // ---- layout groups ----

    private static void LayoutCard(Transform page)
    {
        var card = Card(page, "Layout groups", "horizontal - vertical - grid", 590, Plum);
        float y = BodyTop + 16;
        var row = Area("Horizontal", card, Pad, y, InnerWidth, 84);
        var hlg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        hlg.spacing = 14f;
        // The group sets the chips' sizes and expands them, so the five chips split the width left
        // after four gaps of 14; that is why the chips are made with no size.
        hlg.childControlWidth = hlg.childControlHeight = true;
        hlg.childForceExpandWidth = hlg.childForceExpandHeight = true;
        string[] words = ["One", "Two", "Three", "Four", "Five"];
        for (int i = 0; i < words.Length; i++)
        {
            var chip = Node("Chip" + words[i], row).gameObject.AddComponent<Image>();
            // Indexed without wrapping, unlike the other cards, so there may not be more words
            // than accents.
            chip.color = Accents[i];
            chip.SetRounded(22f);
            FillLabel(chip.transform, words[i], 30, Color.white);
        }
        Caption(card, Pad, y + 92, InnerWidth, "HorizontalLayoutGroup, children expand to share the width");

        float y2 = y + 148;
        var colBg = Box("Vertical", card, Pad, y2, 300, 270, Soft, 20f);
        var vlg = colBg.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.padding = new RectOffset(14, 14, 14, 14);
        vlg.spacing = 10f;
        vlg.childControlWidth = vlg.childControlHeight = true;
        // Padding and gaps leave 270 - 28 - 30 = 212 for the four rows, which comes to 53 each.
        vlg.childForceExpandWidth = vlg.childForceExpandHeight = true;
        for (int i = 0; i < 4; i++)
        {
            var r = Node("Row" + i, colBg.transform).gameObject.AddComponent<Image>();
            r.color = Color.white;
            r.SetRounded(14f);
            FillLabel(r.transform, $"Row {i + 1}", 28, Ink);
        }
        Caption(card, Pad, y2 + 278, 300, "VerticalLayoutGroup");

        float gx = Pad + 332, gw = InnerWidth - 332;
        var gridBg = Box("Grid", card, gx, y2, gw, 270, Soft, 20f);
        var grid = gridBg.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(18, 18, 18, 18);
        // Sized to fill the box's height: two rows and a gap make 2 * 108 + 18 = 234, and the
        // padding of 36 brings that to 270. Four columns take 4 * 136 + 3 * 12 = 580 across.
        grid.cellSize = new Vector2(136f, 108f);
        grid.spacing = new Vector2(12f, 18f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 8; i++)
        {
            var c = Node("Cell" + i, gridBg.transform).gameObject.AddComponent<Image>();
            c.color = Accents[(i + 2) % Accents.Length];
            c.SetRounded(18f);
            FillLabel(c.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.white);
        }
        Caption(card, gx, y2 + 278, gw, "GridLayoutGroup, 4 fixed columns");
    }

    /// <summary>
    /// Centres text over the whole parent. It stretches instead of taking a fixed size as Label
    /// does, because the parents here get their size from a layout group after this code has run.
    /// </summary>
    private static void FillLabel(Transform parent, string text, int size, Color color)
    {
        var rt = Node("Label", parent);
        rt.Stretch();
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        // Keeps the text from being hit by the pointer in place of what lies under it.
        t.raycastTarget = false;
    }

    // ---- tweens ----

    private static void TweenCard(Transform page)
    {
        var card = Card(page, "Tweens", "tween components and code tweens", 560, Sky);
        const float gap = 16f;
        // Five stages with four gaps fill InnerWidth. The shapes on them are centred by hand: a
        // circle of 100 at 45 leaves 45 below it in the height of 190.
        float w = (InnerWidth - 4 * gap) / 5f, h = 190f, y = BodyTop + 16;
        string[] names = ["Scale OutBack", "Scale InBack", "Position", "Rotation loop", "Alpha"];
        var stages = new RectTransform[5];
        for (int i = 0; i < 5; i++)
        {
            stages[i] = Box("Stage" + i, card, Pad + i * (w + gap), y, w, h, Soft, 20f).rectTransform;
            Caption(card, Pad + i * (w + gap) - 6, y + h + 8, w + 12, names[i]);
        }
        float cx = w / 2f;

        var a = Box("PulseOutBack", stages[0], cx - 50, 45, 100, 100, Plum);
        a.sprite = UISprites.Circle;
        var sa = a.gameObject.AddComponent<TweenScale>();
        Pulse(sa, Ease.OutBack);

        var b = Box("PulseInBack", stages[1], cx - 50, 45, 100, 100, Peach);
        b.sprite = UISprites.Circle;
        Pulse(b.gameObject.AddComponent<TweenScale>(), Ease.InBack);

        var dot = Box("Slider", stages[2], cx - 24, 71, 48, 48, Mint);
        dot.sprite = UISprites.Circle;
        var tp = dot.gameObject.AddComponent<TweenPosition>();
        // Swings around the place Box gave the dot. The reach of w / 2 - 40 plus the dot's radius
        // of 24 stops it 16 short of each side of the stage.
        tp.from = dot.transform.localPosition - new Vector3(w / 2f - 40f, 0f, 0f);
        tp.to = dot.transform.localPosition + new Vector3(w / 2f - 40f, 0f, 0f);
        tp.duration = 1.2f;
        tp.style = TweenStyle.PingPong;
        tp.easing = Ease.InOutQuad;

        var sq = Box("Spinner", stages[3], cx - 40, 55, 80, 80, Sky, 18f);
        var tr = sq.gameObject.AddComponent<TweenRotation>();
        tr.from = Vector3.Zero;
        // A full turn ends in the same pose as it starts, so the jump back to 0 at each loop
        // cannot be seen. Any other angle would make it jerk.
        tr.to = new Vector3(0f, 0f, -360f);
        tr.duration = 2.5f;
        tr.style = TweenStyle.Loop;

        var fadeDot = Box("Fader", stages[4], cx - 50, 45, 100, 100, Rose);
        fadeDot.sprite = UISprites.Circle;
        var ta = fadeDot.gameObject.AddComponent<TweenAlpha>();
        ta.from = 1f;
        ta.to = 0.1f;
        ta.duration = 1f;
        ta.style = TweenStyle.PingPong;
        ta.easing = Ease.InOutSine;

        // Code tweens: one on frame time, one on physics steps.
        float y2 = y + h + 64, mw = 600f;
        var track = Box("MoveTrack", card, Pad, y2, mw, 120, Soft, 20f);
        Box("Rail", track.transform, 40, 58, mw - 80, 4, SoftLine);
        var mover = Box("Mover", track.transform, 20, 30, 60, 60, Sun);
        mover.sprite = UISprites.Circle;
        // The mover starts at 20 and is 60 wide; moving it by 600 - 100 = 500 puts its right edge
        // at 580, leaving the same 20 at the far end.
        var moverEnd = mover.transform.localPosition + new Vector3(mw - 100f, 0f, 0f);
        Tween.MoveLocal(mover.gameObject, moverEnd, 1.6f).SetEase(Ease.InOutCubic).SetPingPong();
        Caption(card, Pad, y2 + 128, mw, "Tween.MoveLocal, InOutCubic, per frame");

        float sx = Pad + mw + 32, sw = InnerWidth - mw - 32;
        var scaleStage = Box("ScaleStage", card, sx, y2, sw, 120, Soft, 20f);
        var grow = Box("Grower", scaleStage.transform, sw / 2f - 35, 25, 70, 70, Plum, 16f);
        // Tween.Scale is given the end value alone, so the scale set here is the other end of the
        // swing and has to be in place before the tween is made.
        grow.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        Tween.Scale(grow.gameObject, new Vector3(1.35f, 1.35f, 1f), 1.1f).SetEase(Ease.InOutBack).SetUpdate(UpdateMode.Physics).SetPingPong();
        Caption(card, sx, y2 + 128, sw, "Tween.Scale, InOutBack, physics");
    }

    /// <summary>
    /// Shared by both scale samples so that the easing is the one difference between them. A circle
    /// of 100 goes between 75 and 115 across.
    /// </summary>
    private static void Pulse(TweenScale s, Ease ease)
    {
        s.from = new Vector3(0.75f, 0.75f, 1f);
        s.to = new Vector3(1.15f, 1.15f, 1f);
        s.duration = 0.9f;
        s.easing = ease;
        s.style = TweenStyle.PingPong;
    }

    // ---- particles ----

    private static void ParticleCard(Transform page)
    {
        var card = Card(page, "Particles", "bursts and a fountain", 470, Peach);
        float y = BodyTop + 16, w = (InnerWidth - 32f) / 2f, h = 290f;
        var dark = Color.Hex("#3B2F4F");

        var left = Box("BurstStage", card, Pad, y, w, h, dark, 24f);
        // Clips the particles to the stage, since they can fly beyond its edges.
        left.gameObject.AddComponent<RectMask2D>();
        var burstRt = Area("Burst", left.transform, w / 2f - 5, h / 2f - 5, 10, 10);
        var burst = burstRt.gameObject.AddComponent<ParticleEmitter>();
        // The emitter does not start by itself; RepeatingBurst, added below on the same object, is
        // given the interval for the bursts.
        burst.playOnAwake = false;
        burst.maxParticles = 200;
        // The longest life, 2.1 s, is just over the 2 s interval, so a few particles can still be
        // fading when the next burst comes. The cap of 200 covers both together.
        burst.startLifetime = new FloatRange(1.4f, 2.1f);
        burst.startSpeed = new FloatRange(160f, 520f);
        burst.startSize = new FloatRange(40f, 72f);
        burst.rotationSpeed = new FloatRange(-180f, 180f);
        burst.spread = 360f;
        burst.drag = 1.8f;
        burst.startColor = Sun;
        burst.startColorAlt = Rose;
        burst.colorOverLifeEnd = Color.white.WithAlpha(0f);
        burst.sizeOverLifeEnd = 0.45f;
        var bp = burstRt.gameObject.AddComponent<UIParticles>();
        bp.texture = ParticleTextures.Sparkle;
        burstRt.gameObject.AddComponent<RepeatingBurst>().interval = 2f;
        Caption(card, Pad, y + h + 10, w, "A burst every 2 s from a coroutine");

        var right = Box("FountainStage", card, Pad + w + 32, y, w, h, dark, 24f);
        right.gameObject.AddComponent<RectMask2D>();
        var fRt = Area("Fountain", right.transform, w / 2f - 5, h - 24, 10, 10);
        var fountain = fRt.gameObject.AddComponent<ParticleEmitter>();
        fountain.loop = true;
        fountain.duration = 1f;
        // At 80 a second and a life of at most 1.2 s, about 96 particles are alive at once, well
        // below the cap of 300.
        fountain.emissionRate = 80f;
        fountain.maxParticles = 300;
        fountain.direction = 90f;
        fountain.spread = 26f;
        fountain.startSpeed = new FloatRange(420f, 560f);
        fountain.startLifetime = new FloatRange(0.9f, 1.2f);
        fountain.startSize = new FloatRange(22f, 36f);
        // Pulls against the upward direction of 90 degrees. Without drag a particle rises by speed
        // squared over twice the gravity: 560 * 560 / 1600 = 196 at most, from a source about 271
        // below the top, so the jet turns over inside the stage.
        fountain.gravity = new Vector3(0f, -800f, 0f);
        fountain.colorOverLifeStart = Color.Hex("#9FD8FF");
        fountain.colorOverLifeEnd = Rose.WithAlpha(0f);
        fountain.sizeOverLifeEnd = 0.5f;
        fRt.gameObject.AddComponent<UIParticles>();
        Caption(card, Pad + w + 32, y + h + 10, w, "A fountain: gravity and colour over life");
    }

    // ---- animator ----

    private static void AnimatorCard(Transform page)
    {
        var card = Card(page, "Animator", "two idle states switched by a bool", 400, Mint);
        float y = BodyTop + 16;
        var stage = Box("AnimatorStage", card, Pad, y, 320, 230, Soft, 24f);
        // Centred across the stage, 80 + 160 + 80 = 320, but set low: the 50 above it leaves room
        // for the jump of 36.
        var actor = Area("Actor", stage.transform, 80, 50, 160, 160);
        var img = actor.gameObject.AddComponent<Image>();
        img.sprite = GalleryArt.Plum;
        img.preserveAspect = true;
        var jump = ClipPresets.Jump("Idle_Jump", height: 36f, duration: 0.7f);
        // Both clips have to loop, because a state is held until the bool changes and would
        // otherwise play through once and then stand still.
        jump.loop = true;
        var wiggle = ClipPresets.Wiggle("Idle_Wiggle", degrees: 14f, duration: 0.8f);
        wiggle.loop = true;
        // The two transitions mirror each other on one bool, so its value alone decides the state:
        // true leads to the wiggle, false back to the jump. The state names given to the
        // transitions must equal the names passed to the clip presets.
        var controller = new AnimatorController("GalleryIdle")
            .AddState(jump)
            .AddState(wiggle)
            .AddBool("wiggle")
            .AddBoolTransition("Idle_Jump", "Idle_Wiggle", "wiggle", true)
            .AddBoolTransition("Idle_Wiggle", "Idle_Jump", "wiggle", false);
        var animator = actor.gameObject.AddComponent<Animator>();
        animator.controller = controller;
        Caption(card, Pad, y + 238, 320, "Animator on a painted sprite");

        float tx = Pad + 360, tw = InnerWidth - 360;
        var state = Label("AnimatorState", card, tx, y + 20, tw, 60, "", 40, Ink);
        Label("About", card, tx, y + 96, tw, 120,
            "A controller with the states Idle_Jump and Idle_Wiggle; a coroutine flips the bool \"wiggle\" every 2 s.", 26, Muted, TextAnchor.UpperLeft);
        var flipper = card.gameObject.AddComponent<AnimatorFlipper>();
        flipper.animator = animator;
        flipper.label = state;
        // Must be the same name as the bool declared on the controller, since the flipper finds it
        // by this string.
        flipper.parameter = "wiggle";
    }

    // ---- sound ----

    private static void SoundCard(Transform page)
    {
        var card = Card(page, "Sound", "synthesised presets and music", 410, Rose);
        // Effects and music get separate sources, so stopping the music does not cut off an
        // effect, and the looping clip stays assigned to its own source.
        var source = card.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var music = card.gameObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;

        (string name, Func<AudioClip> clip)[] presets =
        [
            ("Pop", () => Sounds.Pop),
            ("Merge chime", () => Sounds.MergeChime),
            ("Coin", () => Sounds.Coin),
            ("Whoosh", () => Sounds.Whoosh),
            ("Click", () => Sounds.Click),
            ("Level up", () => Sounds.LevelUp),
            ("Error buzz", () => Sounds.ErrorBuzz),
        ];
        const float gap = 16f;
        // Four columns with three gaps. Seven presets fill the first row and three places of the
        // second; the eighth place is taken by the music toggle.
        float w = (InnerWidth - 3 * gap) / 4f, h = 84f, y = BodyTop + 16;
        var status = Label("SoundStatus", card, Pad, y + 2 * (h + gap) + 8, InnerWidth, 48, "", 28, Muted, TextAnchor.MiddleCenter);
        // Checked once while building and reused in each status text, so a device that appears
        // later is not reported until the page is rebuilt.
        string device = AudioOutput.Backend.Available ? "audio device ready" : "no audio device: sounds are silent";
        status.text = device;
        for (int i = 0; i < presets.Length; i++)
        {
            // Declared inside the loop, so each listener keeps its own name and clip function.
            var (name, clip) = presets[i];
            // Index 6, "Error buzz", goes to column 2 of row 1. Spaces are removed for the object
            // name, so "Merge chime" becomes "PlayMergechime".
            var b = Button("Play" + name.Replace(" ", "", StringComparison.Ordinal), card, Pad + i % 4 * (w + gap), y + i / 4 * (h + gap), w, h, name, Accents[i % Accents.Length], 30);
            b.onClick.AddListener(() =>
            {
                // The clip is asked for at the press and not while building, so a preset nobody
                // plays costs no synthesis.
                source.PlayOneShot(clip());
                status.text = $"played {name} - {device}";
            });
        }
        var toggle = Toggle("MusicToggle", card, Pad + 3 * (w + gap), y + h + gap, w, h, "Music", Rose, round: false);
        // Starts off without raising the event, because the listener would stop the music and
        // overwrite the device status.
        toggle.SetIsOnWithoutNotify(false);
        toggle.onValueChanged.AddListener(on =>
        {
            if (on)
            {
                // Synthesised the first time the music is switched on and then kept on the source,
                // so later switches reuse it. A rebuilt page has a new source and makes the clip
                // again.
                music.clip ??= SynthPresets.CalmMusicA();
                music.Play();
            }
            else
            {
                music.Stop();
            }
            status.text = $"music {(on ? "on" : "off")} - {device}";
        });
    }

    /// <summary>
    /// Unlike the cards it gives no position: the page's column places it and reads its height from
    /// the LayoutElement.
    /// </summary>
    private static void Footer(Transform page)
    {
        var rt = Node("Footer", page);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 60f;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = "Scroll with the mouse wheel or by dragging the page.";
        t.fontSize = 26;
        t.color = Muted;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
    }

    /// <summary>The preset clips, synthesised once on first use.</summary>
    private static class Sounds
    {
        /// <summary>
        /// Null until first asked for, then kept for the life of the process, so reloading the
        /// gallery or switching pages does not synthesise the clips again.
        /// </summary>
        private static AudioClip? s_pop, s_chime, s_coin, s_whoosh, s_click, s_levelUp, s_error;

        /// <summary>
        /// Each getter assigns its field when that is null and returns the stored clip from then
        /// on, so callers share one instance and should not alter it.
        /// </summary>
        public static AudioClip Pop => s_pop ??= SynthPresets.Pop();
        public static AudioClip MergeChime => s_chime ??= SynthPresets.MergeChime();
        public static AudioClip Coin => s_coin ??= SynthPresets.Coin();
        public static AudioClip Whoosh => s_whoosh ??= SynthPresets.Whoosh();
        public static AudioClip Click => s_click ??= SynthPresets.Click();
        public static AudioClip LevelUp => s_levelUp ??= SynthPresets.LevelUp();
        public static AudioClip ErrorBuzz => s_error ??= SynthPresets.ErrorBuzz();
    }
}
