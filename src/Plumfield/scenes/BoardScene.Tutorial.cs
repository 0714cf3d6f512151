using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Screens;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Sorting order of the hint panels' canvas, above every pop-up.</summary>
    public const int TutorialCanvasOrder = 30;

    /// <summary>The shade over the board while a second-tutorial panel holds the game.</summary>
    private static readonly Color TutorialDim = new(0.08f, 0.06f, 0.05f, 0.5f);

    // Texts of the hint panels, in order.
    internal static readonly string[] Tut1Texts =
    {
        "Welcome to your farm!\nTap the crate button to get your first crate.",
        "A crate! Tap it to see who is inside.",
        "Lovely! Tap the crate button again for a second crate.",
        "Open this one too!",
        "Two chicks! Drag one onto the other to merge them.",
        "You found a new animal! Every new kind earns more coins than the last.\nCrates now come by themselves: keep merging!",
    };

    internal static readonly string[] Tut2Texts =
    {
        "1000 coins saved! Your animals earn all the time, and higher animals earn far more.",
        "Tap the crate button to make the next crate come sooner.",
        "Merge matching animals to find new kinds. Every level up opens a new field!",
    };

    /// <summary>The hint panels of both tutorials, then the information screens.</summary>
    private static void BuildTutorialAndInfo(BoardSceneContext scene)
    {
        BuildTutorial(scene);
        BuildInfo(scene);
    }

    /// <summary>The first and second tutorial's hint panels, the bottom bar they hide, and the manager's wiring.</summary>
    private static void BuildTutorial(BoardSceneContext scene)
    {
        var tutorial = scene.Tutorial;
        tutorial.BottomUI = BottomBar(scene).gameObject;

        var canvas = Ui.Canvas("TutorialCanvas", TutorialCanvasOrder);
        var root = canvas.transform;
        var crateButton = scene.MainMenu.Find("CrateButtonRoom/CrateButton") as RectTransform;
        var coins = scene.TopBar.Find("CoinsPill") as RectTransform;
        var badge = scene.TopBar.Find("LevelBadge") as RectTransform;

        var t1 = new List<GameObject>
        {
            CrateButtonHint(root, "Tut1_Panel_0", Tut1Texts[0], crateButton, reportTut1: true),
            OpenCrateHint(root, "Tut1_Panel_1", Tut1Texts[1]),
            CrateButtonHint(root, "Tut1_Panel_2", Tut1Texts[2], crateButton, reportTut1: true),
            OpenCrateHint(root, "Tut1_Panel_3", Tut1Texts[3]),
            MergeHint(root, "Tut1_Panel_4", Tut1Texts[4]),
        };
        var last = Hint(root, "Tut1_Panel_5", Tut1Texts[5], blockAll: true, out var hint, "LET'S PLAY!", () => TutorialManager.instance?.CompleteTask_TUT1());
        hint.target = () => HighestUnitCell()?.gameObject.rectTransform;
        t1.Add(last);
        tutorial.Tut1_Panel = t1.ToArray();

        // The second tutorial's panels stop the game: the board is dimmed round what each one points at.
        var coinsHint = Hint(root, "Tut2_Panel_0", Tut2Texts[0], blockAll: true, out var h0, "NEXT", () => TutorialManager.instance?.CompleteTask_TUT2(), dim: true);
        h0.target = () => coins;
        var buttonHint = CrateButtonHint(root, "Tut2_Panel_1", Tut2Texts[1], crateButton, reportTut1: false);
        var levelHint = Hint(root, "Tut2_Panel_2", Tut2Texts[2], blockAll: true, out var h2, "LET'S GO!", () => TutorialManager.instance?.CompleteTask_TUT2(), dim: true);
        h2.target = () => badge;
        tutorial.Tut2_Panel = new[] { coinsHint, buttonHint, levelHint };

        // Closing the new-unit announcement, by its button or by Escape, ends the first tutorial's wait for it.
        if (scene.PopupCanvas.transform.Find("NewUnit") is { } announcement)
        {
            announcement.gameObject.AddComponent<NewUnitClosedReport>();
        }
    }

    /// <summary>The bar of buttons under the board (the crate button stays outside it); created once.</summary>
    private static RectTransform BottomBar(BoardSceneContext scene)
    {
        if (scene.BottomBar is { } existing)
        {
            return existing;
        }
        var bar = Ui.Node("BottomBar", scene.MainMenu)
            .Place(new Vector2(0.5f, 0f), new Vector2(1080f, BottomRoom), Vector2.Zero, new Vector2(0.5f, 0f));
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1f, 0f);
        bar.sizeDelta = new Vector2(0f, BottomRoom);
        if (scene.MainMenu.Find("SettingsButton") is { } gear)
        {
            gear.SetParent(bar, worldPositionStays: true);
        }
        scene.BottomBar = bar;
        return bar;
    }

    // A hint whose tap area presses the crate button; the button's own press reports the first tutorial's
    // task, the second tutorial's panel reports its own.
    private static GameObject CrateButtonHint(Transform root, string name, string text, RectTransform? crateButton, bool reportTut1)
    {
        var button = crateButton?.GetComponent<Button>();
        var panel = Hint(root, name, text, blockAll: true, out var hint, null, null, dim: !reportTut1);
        hint.target = () => crateButton;
        TapArea(hint, () =>
        {
            button?.onClick.Invoke();
            if (!reportTut1)
            {
                TutorialManager.instance?.CompleteTask_TUT2();
            }
        });
        // The see-through area takes the round button's shape, which the keyboard's focus ring follows.
        if (hint.tapArea?.GetComponent<Image>() is { } area)
        {
            area.sprite = UISprites.Circle;
        }
        return panel;
    }

    // A hint on the first crate of the board; its tap area shows and opens the crate and reports the task.
    private static GameObject OpenCrateHint(Transform root, string name, string text)
    {
        var panel = Hint(root, name, text, blockAll: true, out var hint, null, null);
        var cell = panel.AddComponent<PosTempGridSlot>();
        cell.handsOnly = true;
        hint.target = () =>
        {
            cell.targetSlot = FirstCrateCell();
            return cell.targetSlot?.gameObject.rectTransform;
        };
        TapArea(hint, cell.OnClick);
        return panel;
    }

    // A hint that shows a drag between two equal units; the board takes the drag, the merge reports the task.
    private static GameObject MergeHint(Transform root, string name, string text)
    {
        var panel = Hint(root, name, text, blockAll: false, out var hint, null, null);
        hint.target = () => MergePair().from?.gameObject.rectTransform;
        hint.dragTarget = () => MergePair().to?.gameObject.rectTransform;
        // The board stays free for the drag; the room under it does not take touches meanwhile.
        var strip = Ui.Panel("BottomBlocker", panel.transform, Color.clear, raycast: true).rectTransform;
        strip.anchorMin = Vector2.Zero;
        strip.anchorMax = new Vector2(1f, 0f);
        strip.pivot = new Vector2(0.5f, 0f);
        strip.sizeDelta = new Vector2(0f, BottomRoom);
        strip.anchoredPosition = Vector2.Zero;
        strip.SetAsFirstSibling();
        return panel;
    }

    /// <summary>A hint panel: an optional full-screen catcher, the bubble with its text and button, the ring and the hand.</summary>
    private static GameObject Hint(Transform root, string name, string text, bool blockAll, out TutorialHint hint, string? buttonText, Action? onButton,
        bool dim = false)
    {
        var panel = Ui.Node(name, root).FillClearOfBanners();
        if (blockAll)
        {
            // Touches outside the tap area and the bubble's button go nowhere.
            Ui.Panel("Blocker", panel, Color.clear, raycast: true).rectTransform.Fill();
        }
        hint = panel.gameObject.AddComponent<TutorialHint>();
        if (dim)
        {
            var shades = Ui.Node("Dim", panel);
            shades.Fill();
            hint.dim = new RectTransform[4];
            for (int i = 0; i < 4; i++)
            {
                hint.dim[i] = Ui.Panel("Shade" + i, shades, TutorialDim, raycast: false).rectTransform;
                hint.dim[i].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            }
        }

        float height = buttonText is null ? 230f : 400f;
        var bubble = Ui.Node("Bubble", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(900f, height), Vector2.Zero);
        var edge = Ui.Panel("Edge", bubble, Color.Hex("#E8833A"), 54f);
        edge.rectTransform.Fill(-6f);
        edge.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -10f);
        Ui.Panel("Back", bubble, Ui.Cream, 48f).rectTransform.Fill();
        var label = Ui.Label("Text", bubble, text, 50, Ui.Ink);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 30;
        label.resizeTextMaxSize = 50;
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820f, buttonText is null ? height - 40f : 230f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        if (buttonText is not null && onButton is not null)
        {
            Ui.Button("Button", bubble, buttonText, Ui.Leaf, onButton).gameObject.rectTransform
                .Place(new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));
        }
        hint.bubble = bubble;

        var ring = Ui.Panel("Ring", panel, Color.white.WithAlpha(0.7f));
        ring.sprite = UISprites.Circle;
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), Vector2.Zero);
        hint.ring = ring.rectTransform;

        var hand = Ui.Picture("Hand", panel, CrateArt.HintHand());
        hand.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(144f, 180f), Vector2.Zero, new Vector2(0.3f, 0.9f));
        hint.hand = hand.rectTransform;

        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // A see-through button that follows the hint's target.
    private static void TapArea(TutorialHint hint, Action onClick)
    {
        var panel = hint.transform;
        var area = Ui.Panel("TapArea", panel, Color.clear, raycast: true);
        area.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        // Above the catcher, below the bubble, ring and hand (which take no touches).
        area.rectTransform.SetSiblingIndex(1);
        var button = area.gameObject.AddComponent<Button>();
        button.targetGraphic = area;
        button.onClick.AddListener(onClick);
        hint.tapArea = area.rectTransform;
    }

    private static Slot? FirstCrateCell() =>
        GridManager.instance?.slots.FirstOrDefault(static s => s.item?.GetComponent<Box>() is not null);

    private static Slot? HighestUnitCell()
    {
        Slot? best = null;
        foreach (var slot in GridManager.instance?.slots ?? new List<Slot>())
        {
            if (slot.CurrentUnit is { } u && (best?.CurrentUnit is not { } b || u.id > b.id))
            {
                best = slot;
            }
        }
        return best;
    }

    // The first two cells that hold equal units below the top level.
    private static (Slot? from, Slot? to) MergePair()
    {
        var slots = GridManager.instance?.slots;
        if (slots is null)
        {
            return (null, null);
        }
        int top = (UnitManager.instance?.units.Count ?? 0) - 1;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].CurrentUnit is not { } a || a.id >= top)
            {
                continue;
            }
            for (int j = i + 1; j < slots.Count; j++)
            {
                if (slots[j].CurrentUnit is { } b && b.id == a.id)
                {
                    return (slots[i], slots[j]);
                }
            }
        }
        return (null, null);
    }
}
