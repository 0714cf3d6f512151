/*
 * Builds the parts of the board scene that belong to units. BuildUnits fills a UnitManager with
 * templates, then builds the item card on the pop-up canvas and hands it to the GUI manager. A
 * template wraps a function that makes its object tree under the parent it is given, so the trees
 * described here come into being when a template is used. Tweens are set up switched off, so the
 * code here fixes their timing and shape but starts none of them. The context must already hold
 * the board data, the managers object, the pop-up canvas and the GUI manager.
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
    /// <summary>Names of the idle clips every unit model can play.</summary>
    public static readonly string[] UnitIdleClips = { "Idle_Jump", "Idle_Wiggle", "Idle_Spin", "Idle_Pulse" };

    /// <summary>The unit catalogue's templates (units on cells, their models, icon models), their idle clips and the item card.</summary>
    private static void BuildUnits(BoardSceneContext scene)
    {
        var unitManager = scene.Managers.AddComponent<UnitManager>();
        unitManager.units = scene.Board.units;
        unitManager.unitPrefab = UnitTemplate();
        unitManager.offset = new Vector2(0f, 6f);
        // One controller serves all the units, so a state added or changed on it affects every
        // unit at once.
        var idle = UnitIdleController();
        // The loop index is the unit's id and picks its art. Icons and controllers are appended in
        // that same order, so entry 3 belongs to unit 3 as long as the lists start empty; skipping
        // a unit would shift those after it.
        for (int id = 0; id < scene.Board.units.Count; id++)
        {
            scene.Board.units[id].prefab = ModelTemplate(id);
            unitManager.unitItemObjects.Add(IconTemplate(id));
            unitManager.unitAnimatorControllers.Add(idle);
        }
        BuildItemInformation(scene);
    }

    /// <summary>A still state and one state per idle clip; the unit plays a clip by name now and then.</summary>
    private static AnimatorController UnitIdleController()
    {
        // State names come from UnitIdleClips, so a name picked from that array finds its state
        // here. The indexes tie each name to a movement: reordering the array would give
        // "Idle_Spin" another clip's motion.
        var controller = new AnimatorController("UnitIdle");
        controller.AddState("Still");
        controller.AddState(ClipPresets.Jump(UnitIdleClips[0], height: 26f, duration: 0.6f));
        controller.AddState(ClipPresets.Wiggle(UnitIdleClips[1], degrees: 10f, duration: 0.7f));
        controller.AddState(ClipPresets.Spin(UnitIdleClips[2], duration: 0.8f));
        controller.AddState(ClipPresets.Pulse(UnitIdleClips[3], amount: 0.12f, duration: 0.45f));
        return controller;
    }

    // The unit object: merge shine behind, the picture (shadow and model), the coin pop-up in front.
    private static Prefab UnitTemplate() => new("Unit", parent =>
    {
        var rt = Ui.Node("Unit", parent!);
        // The clear image draws nothing but is a raycast target, which gives the whole unit a
        // touch area whatever the shape of its picture.
        var touch = rt.gameObject.AddComponent<Image>();
        touch.color = Color.clear;
        touch.raycastTarget = true;
        var unit = rt.gameObject.AddComponent<DragableUnit>();
        rt.gameObject.AddComponent<CanvasGroup>();
        var bump = rt.gameObject.AddComponent<TweenScale>();
        bump.from = Vector3.One;
        bump.to = new Vector3(1.1f, 1.1f, 1f);
        bump.duration = 0.28f;
        // Half a sine wave goes 0, 1, 0, so the unit swells from 1 to 1.1 at 0.14 s and is back at
        // its normal size when the tween ends. A plain ease would leave it enlarged.
        bump.customEase = static t => MathF.Sin(MathF.PI * t);
        bump.enabled = false;

        // Added before the picture so that it is drawn behind it. The negative inset lets it reach
        // 70 units past each edge of the unit.
        var shine = Ui.Picture(DragableUnit.MergeShineName, rt, UnitEffectsArt.MergeShine());
        shine.rectTransform.Fill(-70f);
        var spin = shine.gameObject.AddComponent<TweenRotation>();
        spin.from = Vector3.Zero;
        spin.to = new Vector3(0f, 0f, -140f);
        spin.duration = 0.9f;
        spin.easing = Ease.OutCubic;
        spin.enabled = false;
        var grow = shine.gameObject.AddComponent<TweenScale>();
        grow.from = new Vector3(0.2f, 0.2f, 1f);
        grow.to = new Vector3(1.25f, 1.25f, 1f);
        grow.duration = 0.9f;
        // The wave peaks at about 0.41 s and is back to zero at about 0.82 s; the cap holds it
        // there until 0.9 s. Without the cap the sine would reach -0.31 at the end, and the scale
        // 0.2 + 1.05 × -0.31 would turn negative and flip the shine.
        grow.customEase = static t => MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.1f));
        grow.enabled = false;
        var shineObject = shine.gameObject;
        // The spin lasts the same 0.9 s as the growth, so hiding the object here cuts neither
        // short. Change both durations together.
        grow.AddOnFinished(() => shineObject.SetActive(false));
        shineObject.SetActive(false);

        var picture = Ui.Node("Picture", rt).Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var frame = picture.gameObject.AddComponent<Image>();
        frame.color = Color.clear;
        frame.raycastTarget = false;
        // Runs from 0.7 to full size, going a little past it on the way because of OutBack. The
        // unit gets the reference, so it can start the tween without searching for it.
        var pop = picture.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.7f, 0.7f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.35f;
        pop.easing = Ease.OutBack;
        pop.enabled = false;
        unit.unitUpdatedTween = pop;
        var shadow = Ui.Picture("Shadow", picture, UnitEffectsArt.Shadow()).rectTransform;
        // The anchors alone set the size, since sizeDelta is zero: 80% of the picture's width and
        // 20% of its height. For the 100 by 100 picture that is 80 by 20, and it follows when the
        // picture is resized.
        shadow.anchorMin = new Vector2(0.1f, 0f);
        shadow.anchorMax = new Vector2(0.9f, 0.2f);
        shadow.sizeDelta = Vector2.Zero;
        shadow.anchoredPosition = new Vector2(0f, -4f);

        unit.coinPopUp = CoinPopUpObject(rt);
        return rt.gameObject;
    });

    /// <summary>
    /// Fade and rise share 1.1 s so that they end together. Halfway through, the eased rise has
    /// covered 75% of its path while the fade has only taken alpha down to 0.75, so the amount
    /// stays readable for most of the movement.
    /// </summary>
    private static CoinPopUp CoinPopUpObject(RectTransform unit)
    {
        var rt = Ui.Node("CoinPopUp", unit).Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 56f), Vector2.Zero);
        var popUp = rt.gameObject.AddComponent<CoinPopUp>();
        rt.gameObject.AddComponent<CanvasGroup>();
        var fade = rt.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = 1.1f;
        fade.easing = Ease.InQuad;
        // Both tweens follow the game's time scale, so slowing or stopping game time does the same
        // to the pop-up.
        fade.ignoreTimeScale = false;
        fade.enabled = false;
        // Only the timing is set here. The rise has no from or to of its own yet, so it needs both
        // before it is started.
        var rise = rt.gameObject.AddComponent<TweenPosition>();
        rise.duration = 1.1f;
        rise.easing = Ease.OutQuad;
        rise.ignoreTimeScale = false;
        rise.enabled = false;
        popUp.alphaTween = fade;
        popUp.positionTween = rise;

        Ui.Picture("Pill", rt, UnitEffectsArt.CoinPill()).rectTransform.Fill();
        Ui.Picture("Coin", rt, BoardArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(-6f, 0f));
        var amount = Ui.Label("Amount", rt, "", 36, Color.white);
        amount.resizeTextForBestFit = true;
        amount.resizeTextMinSize = 18;
        amount.resizeTextMaxSize = 36;
        // The wide left margin keeps the amount clear of the coin; longer numbers shrink from 36
        // down to 18 to fit what is left.
        amount.rectTransform.Fill().Stretch(50f, 2f, 10f, 2f);
        amount.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#5A3A10").WithAlpha(0.8f);
        popUp.coinText = amount;
        return popUp;
    }

    // A unit's model: its board picture, with an animator that receives the idle clips.
    private static Prefab ModelTemplate(int id) => new("UnitModel_" + id, parent =>
    {
        var model = Ui.Picture("Model", parent!, UnitArt.Board(id));
        model.rectTransform.Fill();
        // The animator gets no controller here; the one to give it is in the unit manager's list
        // under the same id.
        model.gameObject.AddComponent<Animator>();
        return model.gameObject;
    });

    /// <summary>
    /// The icon's 400 by 400 size equals the picture frame of the new-unit panel, so it fits there
    /// unscaled.
    /// </summary>
    private static Prefab IconTemplate(int id) => new("UnitIcon_" + id, parent =>
    {
        var rt = Ui.Node("UnitIcon", parent!);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);
        Ui.Picture("RawImage", rt, UnitArt.Icon(id)).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);
        return rt.gameObject;
    });

    /// <summary>The card a long press on a unit shows, above the board; it takes no touches.</summary>
    private static void BuildItemInformation(BoardSceneContext scene)
    {
        // Anchor and pivot are both at the top centre, so the offset of -(170 + 10) puts the
        // card's upper edge 180 units below the canvas top, just under the top bar.
        var panel = Ui.Node("ItemInformation", scene.PopupCanvas.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(820f, 400f), new Vector2(0f, -(TopBarHeight + 10f)), new Vector2(0.5f, 1f));
        var card = panel.gameObject.AddComponent<ItemInformationCard>();
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The fade ends at 0.15 s and the scale at 0.22 s, so the card is fully opaque while it
        // settles from its overshoot.
        var fade = panel.gameObject.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = 0.15f;
        fade.enabled = false;
        var scale = panel.gameObject.AddComponent<TweenScale>();
        scale.from = new Vector3(0.85f, 0.85f, 1f);
        scale.to = Vector3.One;
        scale.duration = 0.22f;
        scale.easing = Ease.OutBack;
        scale.enabled = false;
        card.fadeTween = fade;
        card.scaleTween = scale;

        var back = new Sprite(UnitEffectsArt.InfoCard(), null, UnitEffectsArt.InfoCardBorder, "info-card");
        Ui.Sliced("Card", panel, back).rectTransform.Fill();
        // With its centre at 190 and a width of 300, the icon spans 40 to 340. The text column
        // starts at 360 and is 430 wide, ending 30 short of the card's 820.
        card.iconFrame = Ui.Node("Icon", panel).Place(new Vector2(0f, 0.5f), new Vector2(300f, 300f), new Vector2(190f, 0f), new Vector2(0.5f, 0.5f));
        card.nameText = Ui.Label("Name", panel, "", 68, Ui.Ink, TextAnchor.MiddleLeft);
        card.nameText.resizeTextForBestFit = true;
        card.nameText.resizeTextMinSize = 36;
        card.nameText.resizeTextMaxSize = 68;
        card.nameText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(430f, 100f), new Vector2(360f, -50f), new Vector2(0f, 1f));
        Ui.Picture("Coin", panel, BoardArt.Coin()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(360f, -10f));
        card.rewardText = Ui.Label("Reward", panel, "", 60, Color.Hex("#D98A12"), TextAnchor.MiddleLeft);
        card.rewardText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(340f, 90f), new Vector2(455f, -10f));
        card.cycleText = Ui.Label("Cycle", panel, "", 44, Ui.Ink.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        card.cycleText.rectTransform.Place(new Vector2(0f, 0f), new Vector2(430f, 80f), new Vector2(360f, 40f), new Vector2(0f, 0f));
        // The card starts hidden, and the GUI manager receives the object itself, so it can switch
        // the whole card on and off.
        panel.gameObject.SetActive(false);

        scene.Gui.itemInformationScreen = panel.gameObject;
    }
}
