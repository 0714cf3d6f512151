/*
 * Assembles the merge board scene from loaded data. Build creates the managers and two canvases,
 * puts them in a BoardSceneContext and passes that to one builder after another, with Connect at
 * the end. The context is the state they share: some of its properties are set when it is created,
 * others by the builder that makes the piece, so the order of calls matters. BuildMainMenu makes
 * the main screen and its grid cells, while the message and new-unit panels are overlays made from
 * the same helpers.
 */
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Scenes;

/// <summary>The merge board's object tree: managers, the main screen with its grid, and the shared panels.</summary>
internal static partial class BoardScene
{
    /// <summary>Height of the top bar and of the room kept free at the bottom, in canvas units.</summary>
    public const float TopBarHeight = 170f;
    /// <summary>
    /// Used twice, as is TopBarHeight: in GridContainerSize, for which the layout is loaded, and in
    /// the board area's real size. A change moves both.
    /// </summary>
    public const float BottomRoom = 260f;

    /// <summary>Frame rate of the board while the player leaves it alone.</summary>
    public const int BoardIdleFrameRate = 30;

    /// <summary>The grid's container inside the board's frame, in canvas units.</summary>
    public static readonly Vector2 GridContainerSize = new(1060f - 2f * GridInset, 1920f - TopBarHeight - BottomRoom - 2f * GridInset);

    /// <summary>
    /// Comes off both sides, so GridContainerSize is 1060 - 20 = 1040 wide and 1920 - 170 - 260 -
    /// 20 = 1470 high. The grid's container is inset by the same amount.
    /// </summary>
    private const float GridInset = 10f;

    /// <summary>
    /// The services come from the caller and are only passed on through the context; the managers
    /// and canvases are created anew on each call.
    /// </summary>
    public static void Build(GameServices services)
    {
        var board = DataAssets.LoadBoard();
        var layout = DataAssets.LoadLayout(GridContainerSize);
        EventSystem.Ensure();
        // The board's calm motion (idle animals, rising coins) reads as smooth at half rate; input restores the full one.
        Application.idleFrameRate = BoardIdleFrameRate;

        var managers = new GameObject("Managers");
        // The provider is filled before the next manager is added. It holds the same slot and unit
        // lists as the board data, so the prefabs BuildUnits later writes into the units show up
        // here too.
        var provider = managers.AddComponent<DataProvider>();
        provider.gameData = board.gameData;
        provider.slots = board.slots;
        provider.units = board.units;

        var grid = managers.AddComponent<GridManager>();
        var gui = managers.AddComponent<GUIManager>();
        var levels = managers.AddComponent<LevelManager>();
        // No reference is kept to these two, and the context does not carry them; they are reached
        // through the managers object or by their own means.
        managers.AddComponent<SFXManager>();
        managers.AddComponent<ParticleManager>();
        var tutorial = managers.AddComponent<TutorialManager>();

        var main = Ui.Canvas("MainCanvas", 0);
        // The higher order draws this canvas over the main one, so pop-ups cover the board.
        var popups = Ui.Canvas("PopupCanvas", 10);
        // The properties set here are init-only, so this is the one chance to fill them. The rest,
        // such as MainMenu and BoardArea, stay null until their builder runs, and the compiler
        // does not warn about reading them too early.
        var scene = new BoardSceneContext(board, managers, main, popups)
        {
            Services = services,
            Data = provider,
            Grid = grid,
            Gui = gui,
            Levels = levels,
            Tutorial = tutorial,
        };
        // Runs first because it sets MainMenu and BoardArea and fills the grid's slots. A builder
        // that reads a context property must come after the one that sets it.
        BuildMainMenu(scene, layout, grid);
        BuildMessagePanel(popups.transform);
        BuildNewUnitPanel(popups.transform);
        BuildUnits(scene);
        BuildCrates(scene);
        BuildLevel(scene);
        BuildTutorialAndInfo(scene);
        BuildStore(scene);
        BuildBoosters(scene);
        BuildNotices(scene);
        BuildAwardsAndShop(scene);
        BuildStageButton(scene, gui);
        BuildKeyboard(scene, grid);
        BuildCoinFlight(scene);
        // Stays last, when all the builders above have run and what they put in the context is
        // there.
        Connect(scene);
    }

    private static void BuildMainMenu(BoardSceneContext scene, GridLayoutData layout, GridManager grid)
    {
        var board = scene.Board;
        // Children are drawn in the order they are added, so the backdrop comes first and the
        // board area lies over it.
        var panel = Ui.Node("MainMenu", scene.MainCanvas.transform).FillClearOfBanners();
        scene.MainMenu = panel;
        var screen = panel.gameObject.AddComponent<Screen>();
        screen.screenName = ScreenName.MainMenu;
        screen.firstScreen = true;
        screen.fullScreen = true;

        Ui.Picture("Backdrop", panel, BoardArt.Backdrop()).rectTransform.Fill();

        BuildTopBar(scene, panel);

        // The board between the bars and the offer strip, shorter while a banner takes room.
        var area = Ui.Sliced("BoardArea", panel, BoardArt.Sliced(BoardArt.BoardFrame(), 60f)).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(1060f, -(TopBarHeight + OfferBarHeight + BottomRoom)), new Vector2(0f, BottomRoom), new Vector2(0.5f, 0f));
        // Raising the top anchor makes the area stretch with its parent, and the negative height
        // then means "parent height minus the bars". Without this line the anchors would coincide
        // and the height itself would be negative. A panel 100 units shorter gives a board 100
        // units shorter.
        area.anchorMax = new Vector2(0.5f, 1f);
        scene.BoardArea = area;
        var container = Ui.Node("Grid", area).Fill(GridInset);
        var gridLayout = container.gameObject.AddComponent<CustomGridLayout>();
        gridLayout.layoutClass = layout.ToLayoutClasses();
        gridLayout.spacing = new Vector2(layout.spacingX, layout.spacingY);
        gridLayout.startCorner = layout.startCorner;
        gridLayout.childAlignment = TextAnchor.MiddleCenter;
        // The grid manager gets the same layout component the container uses, so both work from
        // one set of sizes.
        grid.cellSizes = gridLayout;

        // The three sprites are made once, outside the loop, and shared by the cells.
        var tile = BoardArt.Sliced(BoardArt.CellTile(), 36f);
        var destination = BoardArt.Sliced(BoardArt.DestinationMarker(), 36f);
        var highlight = BoardArt.Sliced(BoardArt.HighlightMarker(), 36f);
        // Cells are made in the order of the data, so gridSlots[i] matches board.slots[i] if the
        // list starts empty. With no slots the grid simply stays empty.
        for (int i = 0; i < board.slots.Count; i++)
        {
            // Two digits keep the names in order, as in Cell_07 and Cell_12; from 100 on they grow
            // to three. The invariant culture makes them the same on every device.
            var cell = Ui.Sliced("Cell_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), container, tile, raycast: true);
            var dest = Ui.Sliced("Destination", cell.transform, destination);
            // A negative inset makes the marker stand out 4 units beyond the cell on each side.
            // The highlight has the same size and is added later, so it covers this one when both
            // are on.
            dest.rectTransform.Fill(-4f);
            dest.gameObject.SetActive(false);
            var glow = Ui.Sliced("Highlight", cell.transform, highlight);
            glow.rectTransform.Fill(-4f);
            glow.gameObject.SetActive(false);
            var slot = cell.gameObject.AddComponent<Slot>();
            slot.slotData = board.slots[i];
            // A cell starts hidden with its slot data already in place, and its two markers stay
            // off when the cell is switched on.
            cell.gameObject.SetActive(false);
            grid.gridSlots.Add(slot);
        }
    }

    /// <summary>
    /// Callers add their content to the returned panel afterwards, which puts it in front of the
    /// dim layer. Being marked as not full screen sets these panels apart from the main menu.
    /// </summary>
    private static RectTransform Overlay(Transform canvas, string name, ScreenName screenName)
    {
        var panel = Ui.Node(name, canvas).FillClearOfBanners();
        var screen = panel.gameObject.AddComponent<Screen>();
        screen.screenName = screenName;
        screen.fullScreen = false;
        // The dim layer takes every touch so the board below stays still.
        Ui.Panel("Dim", panel, Color.black.WithAlpha(0.55f), raycast: true).rectTransform.Fill();
        return panel;
    }

    /// <summary>
    /// One full turn ends at the angle where it began, so the loop restarts without a jump. The
    /// tween is left enabled, unlike most in this scene, so the rays turn without being started.
    /// </summary>
    private static GameObject Rays(RectTransform parent, float size)
    {
        var rays = Ui.Picture("Rays", parent, BoardArt.Rays());
        rays.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(0f, 120f));
        var spin = rays.gameObject.AddComponent<TweenRotation>();
        spin.from = Vector3.Zero;
        spin.to = new Vector3(0f, 0f, -360f);
        spin.duration = 12f;
        spin.style = TweenStyle.Loop;
        return rays.gameObject;
    }

    /// <summary>
    /// One panel serves different messages: title, text, badge number and one button label start
    /// empty, and MessagePanel gets references to fill them in. The rays are added before the box
    /// so that they shine from behind it.
    /// </summary>
    private static void BuildMessagePanel(Transform canvas)
    {
        var panel = Overlay(canvas, "MessagePanel", ScreenName.MessagePanel);
        var message = panel.gameObject.AddComponent<MessagePanel>();
        message.rays = Rays(panel, 1300f);
        var box = Ui.Panel("Box", panel, Ui.Cream, 56f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 720f), new Vector2(0f, 40f));
        message.title_Text = Ui.Label("Title", box, "", 72, Ui.Ink);
        message.title_Text.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, 120f), new Vector2(0f, -40f));
        message.message_Text = Ui.Label("Message", box, "", 48, Ui.Ink);
        message.message_Text.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.message_Text.BestFit(30, 48);
        message.message_Text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 300f), new Vector2(0f, 20f));
        // The level badge of a level-up, between the title and the message.
        var badge = Ui.Picture("Badge", box, SettingsArt.BadgeStar()).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), new Vector2(0f, 100f));
        message.badgeNumber = Ui.Label("Number", badge, "", 92, Color.Hex("#5A2E00"));
        message.badgeNumber.rectTransform.Fill(40f);
        message.badgeNumber.BestFit(40, 92);
        // Digits of equal width keep the number from shifting sideways as it changes.
        message.badgeNumber.tabularFigures = true;
        message.badgeNumber.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#FFE7A8").WithAlpha(0.9f);
        var pop = badge.gameObject.AddComponent<TweenScale>();
        pop.from = Vector3.One;
        pop.to = new Vector3(1.2f, 1.2f, 1f);
        pop.duration = 0.25f;
        // Half a sine wave: the badge is at 1.2 after 0.125 s and back to normal size at the end,
        // so it can be replayed without a reset.
        pop.customEase = static t => MathF.Sin(t * MathF.PI);
        pop.enabled = false;
        message.badge = badge.gameObject;
        badge.gameObject.SetActive(false);

        // Both confirm buttons share this place and size, one with a fixed "OK" and one with a
        // label to fill in. They cover each other, so only one should be visible at a time.
        var buttonPos = new Vector2(0f, 70f);
        var buttonSize = new Vector2(460f, 130f);
        message.defaultButton = Ui.Button("DefaultButton", box, "OK", Ui.Leaf, () => message.Button_Confirm()).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), buttonSize, buttonPos, new Vector2(0.5f, 0f)).gameObject;
        var textButton = Ui.Button("TextButton", box, "", Ui.Leaf, () => message.Button_Confirm());
        textButton.gameObject.rectTransform.Place(new Vector2(0.5f, 0f), buttonSize, buttonPos, new Vector2(0.5f, 0f));
        message.textButton = textButton.gameObject;
        // Takes the label that Ui.Button made inside the button; this has to come after the button
        // is built.
        message.button_Text = textButton.GetComponentInChildren<Text>();
        message.backButton = Ui.CloseButton("BackButton", box, () => message.Button_Cancel()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f)).gameObject;
    }

    /// <summary>
    /// Title and button text are fixed here; only the picture and the name change with the unit.
    /// The rays need no reference, as they turn whenever the panel is active.
    /// </summary>
    private static void BuildNewUnitPanel(Transform canvas)
    {
        var panel = Overlay(canvas, "NewUnit", ScreenName.NewUnit);
        var announce = panel.gameObject.AddComponent<NewUnitMessage>();
        Rays(panel, 1400f);
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 1000f), new Vector2(0f, 20f));
        Ui.Label("Title", card, "NEW ANIMAL!", 80, Color.Hex("#E8833A")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(800f, 130f), new Vector2(0f, -40f));
        // An empty frame with room for a 400 by 400 icon. Measured from the card's bottom it spans
        // 370 to 770, leaving 10 units above the name, which ends at 360.
        announce.unit_Image = Ui.Node("UnitImage", card).Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), new Vector2(0f, 70f));
        announce.unitName_Text = Ui.Label("UnitName", card, "", 72, Ui.Ink);
        announce.unitName_Text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(800f, 110f), new Vector2(0f, 250f), new Vector2(0.5f, 0f));
        // Its top edge is at 70 + 130 = 200, which leaves 50 units below the name that starts at
        // 250.
        Ui.Button("ConfirmButton", card, "GREAT!", Ui.Leaf, () => announce.ClickConfirmBack()).gameObject.rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(460f, 130f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
    }
}
