using System.Collections;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Board;

/// <summary>
/// A unit on the board: shows its model, pays its income with a coin pop-up, plays idle clips, shows its
/// information card on a long press, and is dragged to other cells, where it moves, swaps or merges.
/// The object's children are the merge shine, the picture (holding a shadow and the model) and the coin pop-up.
/// </summary>
public sealed class DragableUnit : Behaviour, IBoardUnit, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Seconds a press must stay in place before the information card opens.</summary>
    public const float LongPressSeconds = 0.35f;

    /// <summary>How far below the finger a dragged unit is shown, in canvas units.</summary>
    public const float DragLift = 80f;

    /// <summary>Seconds an automatic merge takes to travel to its partner.</summary>
    public const float AutoMergeSeconds = 0.8f;

    /// <summary>
    /// PlayMergeShine finds the child by this name, so the object must be built with exactly this
    /// name or the shine is skipped.
    /// </summary>
    public const string MergeShineName = "MergeShine";

    /// <summary>The unit object in the player's hand; none when no drag runs.</summary>
    public static GameObject? itemBeingDraged;

    /// <summary>Per-second reward of the unit in the hand, 0 when none.</summary>
    public static double itemDragedPerSecondReward;

    /// <summary>Per-second reward of the unit held in the hand, 0 when none.</summary>
    public static double DraggedReward() => itemDragedPerSecondReward;

    public Unit? unit { get; set; }

    public CoinPopUp? coinPopUp;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// The cell the unit left. It has to be remembered, since currentSlot searches the parents and
    /// finds no cell while the unit hangs under the root.
    /// </summary>
    public Slot? startSlot;
    /// <summary>
    /// The cell under the finger, or the partner's cell in an automatic merge. When it is null,
    /// EndDrag drops the unit on startSlot.
    /// </summary>
    public Slot? targetSlot;

    /// <summary>Played each time the model is rebuilt.</summary>
    public UITweener? unitUpdatedTween;

    public bool draging;
    public Vector3 mousePos;
    public bool pressedInPlace;
    public float pressedInPlaceTime;
    /// <summary>
    /// The pop-up's own scale as Start found it. Resizing always multiplies this value, so repeated
    /// calls do not compound.
    /// </summary>
    public Vector3 coinPopupScale = Vector3.One;

    // Income and idle rhythm, fixed when the income starts.
    private bool _paying;
    private float _payInterval;
    private float _payLeft;
    private bool _idling;
    private float _idleInterval;
    private float _idleLeft;

    /// <summary>
    /// Animator of the model built last; it can outlive that model, which is why its users test
    /// IsDestroyed.
    /// </summary>
    private Animator? _animator;

    /// <summary>
    /// The controller whose clip names are held in _clipNames; a different controller causes the
    /// names to be read again.
    /// </summary>
    private AnimatorController? _clipsOf;
    private string[] _clipNames = Array.Empty<string>();

    /// <summary>The picture on the second child; the model sits inside it as its second child.</summary>
    public Graphic? image => transform.childCount > 1 ? transform.GetChild(1).GetComponent<Graphic>() : null;

    /// <summary>
    /// Depends on the child order: the picture must stay the second child, and the model the
    /// picture's second child.
    /// </summary>
    public RectTransform? picture => transform.childCount > 1 ? transform.GetChild(1) as RectTransform : null;

    /// <summary>The cell among the unit's parents.</summary>
    public Slot? currentSlot => GetComponentInParent<Slot>();

    /// <summary>The model inside the picture, if built.</summary>
    public GameObject? model => picture is { childCount: > 1 } p ? p.GetChild(1).gameObject : null;

    protected override void Start()
    {
        UpdateUnit();
        if (coinPopUp is not null)
        {
            coinPopupScale = coinPopUp.transform.localScale;
            coinPopUp.transform.localScale = coinPopupScale * (CellSize().X / 200f);
            coinPopUp.SetObjectActive(false);
        }
        canvasGroup = GetComponent<CanvasGroup>();
        if (transform is RectTransform rt)
        {
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>
    /// Frees the hand only if this very unit is in it. A merge partner destroyed during another
    /// unit's drag must not end that drag.
    /// </summary>
    protected override void OnDestroy()
    {
        if (draging && ReferenceEquals(itemBeingDraged, gameObject))
        {
            itemBeingDraged = null;
            itemDragedPerSecondReward = 0f;
            if (GridManager.instance is { } grid && grid.slotNotFree == startSlot)
            {
                grid.slotNotFree = null;
            }
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_paying)
        {
            _payLeft -= dt;
            // A long frame is caught up in full. With an interval of 0.5, 0.2 left and a frame of
            // 1.3, the rest is -1.1, then -0.6, -0.1 and 0.4 after three payments.
            while (_payLeft <= 0f)
            {
                _payLeft += _payInterval;
                RewardPlayer();
            }
        }
        if (_idling)
        {
            _idleLeft -= dt;
            // Unlike the income, a long frame starts just one clip, as there is no use in catching
            // up on animations.
            if (_idleLeft <= 0f)
            {
                _idleLeft += _idleInterval;
                PlayRandomAnimation();
            }
            RestAnimatorWhenStill();
        }
        if (pressedInPlace)
        {
            pressedInPlaceTime += dt;
            if (pressedInPlaceTime > LongPressSeconds)
            {
                // Cleared before the card opens, so one press opens it once and not again every
                // 0.35 seconds.
                pressedInPlace = false;
                pressedInPlaceTime = 0f;
                if (unit is not null)
                {
                    GUIManager.Instance?.ShowItemInformation(unit, transform.position.Y);
                }
            }
        }
    }

    /// <summary>Rebuilds the model from the unit and refreshes the coin label.</summary>
    public void UpdateUnit()
    {
        if (unit is null)
        {
            return;
        }
        coinPopUp?.SetCoins(unit);
        var frame = picture;
        if (frame is not null)
        {
            if (frame.childCount > 1)
            {
                // The old model goes before the new one is built, because the model property looks
                // for it at this same child index.
                Slot.Discard(frame.GetChild(1).gameObject);
            }
            if (unit.prefab is not null)
            {
                var built = Instantiate(unit.prefab, frame);
                var animator = built.GetComponent<Animator>();
                _animator = animator;
                var controllers = UnitManager.instance?.unitAnimatorControllers;
                // A controller that came with the prefab is kept. Otherwise the one at the unit's
                // id is used, and a unit beyond the end of the list stays without one and plays no
                // idle clips.
                if (animator is not null && animator.controller is null && controllers is not null && unit.id < controllers.Count)
                {
                    animator.controller = controllers[unit.id] as AnimatorController;
                }
                if (animator is not null)
                {
                    // Starts at rest; PlayRandomAnimation switches the animator on when a clip is
                    // due.
                    animator.enabled = false;
                }
            }
        }
        AdjustPrefabSize();
        if (unitUpdatedTween is not null)
        {
            unitUpdatedTween.ResetToBeginning();
            unitUpdatedTween.PlayForward();
        }
    }

    /// <summary>Starts the income and the idle clips; a unit loaded with the board pays first within a few seconds.</summary>
    public void StartReward()
    {
        // Reads the unit's times once. A later change of unit, as in a merge, keeps the old
        // interval until StartReward is called again, while the amount paid follows the new unit
        // at once.
        if (unit is null)
        {
            return;
        }
        // The floor of 0.01 keeps the catch-up loop in Update finite: with an interval of 0,
        // _payLeft would never rise above zero.
        _payInterval = MathF.Max(unit.rewardTime, 0.01f);
        // In the first 5 seconds of a level the first payment falls at a random moment, so units
        // loaded together do not all pay at once. Later units wait one full cycle.
        _payLeft = Time.timeSinceLevelLoad > 5f ? unit.rewardTime : Random.Range(0.5f, 5.3f);
        _paying = true;
        _idleLeft = Random.Range(2f, 6f);
        _idleInterval = Random.Range(5f, 15f);
        _idling = true;
    }

    /// <summary>One payment: coins into the balance, and the pop-up unless the unit is in the hand.</summary>
    public void RewardPlayer()
    {
        if (unit is null)
        {
            return;
        }
        var data = DataProvider.instance?.gameData;
        if (data is not null)
        {
            data.playerCoins += unit.rewardCoins;
        }
        if (coinPopUp is null)
        {
            return;
        }
        if (coinPopUp.coinText is { } label && label.textLength == 0)
        {
            coinPopUp.SetCoins(unit);
        }
        if (!draging)
        {
            if (GetComponent<TweenScale>() is { } bump)
            {
                bump.ResetToBeginning();
                bump.enabled = true;
            }
            coinPopUp.SetObjectActive(true);
        }
    }

    /// <summary>Plays one of the model's clips, chosen at random by name.</summary>
    public void PlayRandomAnimation()
    {
        if (draging)
        {
            return;
        }
        var animator = _animator;
        var controller = animator?.controller;
        if (animator is null || animator.IsDestroyed || controller is null)
        {
            return;
        }
        // Clip names are collected once per controller, so repeated idle clips allocate no new
        // array.
        if (!ReferenceEquals(controller, _clipsOf))
        {
            _clipsOf = controller;
            var clips = controller.animationClips;
            _clipNames = new string[clips.Count];
            for (int i = 0; i < clips.Count; i++)
            {
                _clipNames[i] = clips[i].name;
            }
        }
        if (_clipNames.Length == 0)
        {
            return;
        }
        // Must be switched on again here, since RestAnimatorWhenStill turns it off after each
        // clip.
        animator.enabled = true;
        animator.Play(_clipNames[Random.Range(0, _clipNames.Length)]);
    }

    public void AdjustSize()
    {
        if (coinPopUp is not null)
        {
            coinPopUp.transform.localScale = coinPopupScale * (CellSize().X / 200f);
        }
        if (GridManager.instance?.cellSizes is { } sizes)
        {
            if (transform is RectTransform rt)
            {
                rt.sizeDelta = sizes.CURRENT_BOXSIZE;
            }
            if (picture is { } frame)
            {
                frame.sizeDelta = sizes.CURRENT_ELEMENTSIZE;
            }
        }
        AdjustPrefabSize();
    }

    /// <summary>Fits the model to the picture.</summary>
    public void AdjustPrefabSize()
    {
        // The pattern also covers a missing model, so this can be called before anything is built.
        if (model?.transform is RectTransform m)
        {
            m.Stretch();
            m.localScale = Vector3.One;
        }
    }

    public void HideInformation()
    {
        // Also stops the press timer, so a drag or a release within 0.35 seconds never opens the
        // card.
        pressedInPlace = false;
        pressedInPlaceTime = 0f;
        GUIManager.Instance?.HideItemInformation();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (unit is null || GridManager.instance is not { } grid)
        {
            return;
        }
        pressedInPlace = true;
        pressedInPlaceTime = 0f;
        // Gives the drag a target from the press onwards, before any drag event has moved the
        // unit.
        targetSlot = grid.GetDestination(transform.position);
        startSlot = currentSlot;
        grid.HighlightTargets(unit.id, startSlot);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        HideInformation();
        GridManager.instance?.ResetGrid();
    }

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag();

    public void OnDrag(PointerEventData eventData)
    {
        HideInformation();
        // Drag events still arrive when BeginDrag refused the unit, for instance because another
        // was in the hand; they must not move it.
        if (!draging || unit is null)
        {
            return;
        }
        var screen = eventData.position;
        mousePos = new Vector3(screen.X, screen.Y, 100f);
        var finger = Canvas.Of(transform)?.ScreenToCanvas(screen) ?? screen;
        // The picture hangs 80 units below the finger, but the target cell below is looked up at
        // the finger itself.
        transform.position = new Vector3(finger.X, finger.Y - DragLift, 0f);
        if (GridManager.instance is { } grid)
        {
            targetSlot = grid.GetDestination(new Vector3(finger, 0f));
            grid.HighlightTargets(unit.id, startSlot);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    /// <summary>Merges this unit into the unit of another cell, travelling there first.</summary>
    public void AutoMergeSlot(Slot target)
    {
        // A unit that cannot take the hand stays where it is.
        if (!BeginDrag() || unit is null)
        {
            return;
        }
        targetSlot = target;
        GridManager.instance?.HighlightTargets(unit.id, startSlot);
        // Travels to the partner's own position when the cell holds one, otherwise to the cell's.
        var to = target.item is { } partner ? partner.transform.position : target.transform.position;
        Tween.Move(gameObject, to, AutoMergeSeconds);
        // Waits as long as the tween runs, so the merge happens on arrival. The unit counts as in
        // the hand meanwhile, and no other drag can begin.
        StartCoroutine(EndDragAfter(AutoMergeSeconds));
    }

    /// <summary>Takes the unit into the hand without the pointer (the keyboard's pick-up); false when it cannot be taken.</summary>
    public bool PickUp()
    {
        if (!BeginDrag() || startSlot == null)
        {
            return false;
        }
        HoldOver(startSlot);
        return true;
    }

    /// <summary>Holds the unit in the hand just above a cell, which becomes where it drops.</summary>
    public void HoldOver(Slot cell)
    {
        if (!draging || unit is null)
        {
            return;
        }
        var at = cell.transform.position;
        transform.position = new Vector3(at.X, at.Y + DragLift / 4f, 0f);
        if (GridManager.instance is { } grid)
        {
            targetSlot = grid.GetDestination(at);
            grid.HighlightTargets(unit.id, startSlot);
        }
    }

    /// <summary>Drops the unit in the hand on the cell it is held over, by the same rules as a drag.</summary>
    public void PutDown() => EndDrag();

    private IEnumerator EndDragAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        EndDrag();
    }

    /// <summary>Takes the unit into the hand; false when another unit is already there.</summary>
    private bool BeginDrag()
    {
        HideInformation();
        if (itemBeingDraged != null || unit is null)
        {
            return false;
        }
        itemBeingDraged = gameObject;
        itemDragedPerSecondReward = unit.perSecondReward;
        draging = true;
        // Read before SetParent below; afterwards the cell is no longer among the parents and
        // currentSlot would give null.
        startSlot = currentSlot;
        if (canvasGroup is not null)
        {
            // The dragged unit would otherwise catch the pointer itself and hide what lies under
            // it. EndDrag turns this back on.
            canvasGroup.blocksRaycasts = false;
        }
        if (GridManager.instance is { } grid)
        {
            // Tells the grid which cell the unit in the hand belongs to, since the cell no longer
            // has it as a child. EndDrag and OnDestroy clear the entry.
            grid.slotNotFree = startSlot;
        }
        // Keeps the world position, so the unit does not jump, and as last sibling it is drawn
        // over the rest of the root's children.
        transform.SetParent(transform.root, true);
        transform.SetAsLastSibling();
        return true;
    }

    private void EndDrag()
    {
        HideInformation();
        if (!draging)
        {
            return;
        }
        itemBeingDraged = null;
        itemDragedPerSecondReward = 0f;
        var grid = GridManager.instance;
        var target = targetSlot != null ? targetSlot : startSlot;
        if (target != null)
        {
            Drop(target);
        }
        currentSlot?.SaveData();
        draging = false;
        if (canvasGroup is not null)
        {
            canvasGroup.blocksRaycasts = true;
        }
        if (grid is not null)
        {
            grid.slotNotFree = null;
        }
        GridManager.instance?.crates?.FreeSlotCheck();
        grid?.ResetGrid();
        targetSlot?.SaveData();
        startSlot?.SaveData();
    }

    private void Drop(Slot target)
    {
        switch (target.type)
        {
            case SlotType.Empty:
                PlaceIn(transform, target, Vector2.Zero);
                break;
            case SlotType.Box:
                if (startSlot == null)
                {
                    PlaceBack();
                    break;
                }
                // A crate trades places with the unit: it goes to the start cell, at the offset
                // BoxManager gives for crates, and the unit takes its cell.
                PlaceIn(target.item!.transform, startSlot, BoxManager.instance?.offset ?? Vector2.Zero);
                PlaceIn(transform, target, Vector2.Zero);
                break;
            default:
                if (DataProvider.instance is { } provider)
                {
                    // Counts swaps as well as merges, and counts before Merge runs, because Merge
                    // tests the number.
                    provider.dragMergeCount++;
                }
                var other = target.item!;
                var otherUnit = other.GetComponent<IBoardUnit>()?.unit;
                // The last unit has nothing to become: with 30 units top is 29, and two units of
                // id 29 swap. Without a UnitManager top is -1, so Merge is never reached and can
                // rely on the instance.
                int top = (UnitManager.instance?.units.Count ?? 0) - 1;
                if (otherUnit is not null && unit is not null && otherUnit.id == unit.id && unit.id < top)
                {
                    Merge(target);
                }
                else if (startSlot != null)
                {
                    PlaceIn(other.transform, startSlot, Vector2.Zero);
                    PlaceIn(transform, target, Vector2.Zero);
                }
                else
                {
                    PlaceBack();
                }
                break;
        }
    }

    // Without a start cell to swap into, the unit goes back to where it came from.
    private void PlaceBack()
    {
        // Drops the refused target, so EndDrag does not save a cell that was left unchanged.
        targetSlot = startSlot;
        if (startSlot != null)
        {
            PlaceIn(transform, startSlot, Vector2.Zero);
        }
    }

    private void Merge(Slot target)
    {
        GridManager.instance?.Report(BoardEvent.UnitsMerged);
        SFXManager.instance?.PlaySound(Sound.Merge);
        target.RemoveItem();
        PlaceIn(transform, target, Vector2.Zero);
        if (!Tutorial1Complete)
        {
            GridManager.instance?.ReportFirstTutorialTask();
        }
        var units = UnitManager.instance!.units;
        int old = unit!.id;
        unit = units[old + 1];
        ParticleManager.instance?.LevelIncShowParticle(transform.position, old + 1);

        var data = DataProvider.instance?.gameData;
        if (unit.status == UnitStatus.locked)
        {
            SFXManager.instance?.PlaySound(Sound.NewItem);
            if (data is not null)
            {
                // The highest level ever made never goes down.
                data.highestUnitUnlocked = Math.Max(data.highestUnitUnlocked, unit.id);
            }
            unit.status = UnitStatus.unlocked;
            var made = unit;
            InterruptionQueue.Show(Interruption.NewAnimal, () =>
            {
                if (GUIManager.Instance is { } gui)
                {
                    gui.OpenScreenExplicitly(ScreenName.NewUnit);
                    gui.CURRENTPANEL?.GetComponent<NewUnitMessage>()?.ShowMessage(made);
                }
            });
            // Raised after the card is asked for, so the card (the merge's own answer) comes before the pop-up.
            GridManager.instance?.Report(BoardEvent.UnitUnlocked);
            if (data is not null && data.currentBoxLevel + 4 < unit.id)
            {
                GridManager.instance?.Report(BoardEvent.StoreChanged);
            }
        }
        else if (!Tutorial1Complete)
        {
            // While the first tutorial runs it owns the screens: no interstitial.
        }
        else if ((GridManager.instance?.playerLevelNumber() ?? 1) >= 13
            && (DataProvider.instance?.dragMergeCount ?? 1) % 100 == 0
            && Random.Range(0, 100) > 80)
        {
            GridManager.instance?.ReportInterstitialChance();
        }

        if (currentSlot?.slotData is { } record)
        {
            record.unit = unit;
            record.type = SlotType.Unit;
        }
        PlayMergeShine();
        UpdateUnit();
    }

    private void PlayMergeShine()
    {
        var shine = transform.Find(MergeShineName);
        if (shine is null)
        {
            return;
        }
        shine.gameObject.SetActive(true);
        var spin = shine.GetComponent<TweenRotation>();
        var grow = shine.GetComponent<TweenScale>();
        // Rewound before playing, so a second merge shows the whole shine again.
        spin?.ResetToBeginning();
        grow?.ResetToBeginning();
        spin?.PlayForward();
        grow?.PlayForward();
    }

    // Animators rest while their model stands still, so idle units cost nothing per frame.
    private void RestAnimatorWhenStill()
    {
        var animator = _animator;
        if (animator is null || !animator.enabled || animator.IsDestroyed)
        {
            return;
        }
        var state = animator.currentState;
        // A normalized time of 1 is one full pass, so even a looping clip rests after its first
        // round.
        if (state is null || state.clip is null || animator.normalizedTime >= 1f)
        {
            animator.enabled = false;
        }
    }

    /// <summary>
    /// Changing the parent with the world position kept alters the local values, so scale and
    /// position are set afterwards. An item without a RectTransform keeps its world position.
    /// </summary>
    private static void PlaceIn(Transform item, Slot slot, Vector2 anchored)
    {
        item.SetParent(slot.transform, true);
        item.localScale = Vector3.One;
        if (item is RectTransform rt)
        {
            rt.anchoredPosition = anchored;
        }
    }

    private static bool Tutorial1Complete => TutorialManager.TUT_1_COMPLETE;

    private static Vector2 CellSize()
    {
        var size = GridManager.instance?.cellSizes?.CURRENT_BOXSIZE ?? Vector2.Zero;
        return size.X > 0f ? size : new Vector2(200f, 200f);
    }
}
