using System.Globalization;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;

namespace Plumfield.Board;

/// <summary>
/// Puts crates on the board: one on a random free cell every spawn interval (a mystery crate by a chance
/// that grows with the player's level, up to a cap), the crates other parts ask for, and the crate
/// button's countdown with its filling bar, hint hand and board-full label.
/// </summary>
public sealed class BoxManager : Behaviour, ICrateSpawner
{
    public const float DefaultInterval = 10f;
    public const int TapsPerBreak = 100;
    public const int BreakMinLevel = 10;
    public const string BreakTitle = "Hard Work";
    public const string BreakMessage = "You have been working continuously, take a break";

    public static readonly Vector2 DefaultOffset = new(0f, -10f);

    public static BoxManager? instance;

    /// <summary>Anchored position of a crate inside its cell.</summary>
    public Vector2 offset = DefaultOffset;

    /// <summary>Base seconds between crates.</summary>
    public float _boxSpawnInterval = DefaultInterval;

    /// <summary>The mystery chance computed last.</summary>
    public float _probabilityOFMystryBox = 0.2f;

    /// <summary>The last draw of a random crate.</summary>
    public float currentProbVal;

    public bool startTimer;

    /// <summary>Normal crate templates, index = crate level.</summary>
    public List<Prefab> boxes = new();
    public Prefab? freeVideoBox;
    public Prefab? mystryBox;
    public Prefab? giftBox;

    /// <summary>The hint hand over the crate button.</summary>
    public GameObject? boxTapHand;

    /// <summary>Seconds left; its parent is the countdown group.</summary>
    public Text? time_Text;

    /// <summary>The board-full label.</summary>
    public GameObject? fullText;

    /// <summary>The countdown bar; its picture shows the crate level.</summary>
    public Image? timebar_Image;

    /// <summary>The dimmed crate under the bar, showing the same picture.</summary>
    public Image? timebarBack_Image;

    /// <summary>The bar picture of each crate level.</summary>
    public Sprite[] boxButton_Sprites = Array.Empty<Sprite>();

    /// <summary>The crate-level number on the crate button, when there is one.</summary>
    public Text? boxLevel_Text;

    public float remainingTime = DefaultInterval;

    /// <summary>Taps on the crate button while the countdown runs, since the scene loaded.</summary>
    public int sumTapCount;

    private int _shownSeconds = int.MinValue;

    public float boxSpawnInterval => _boxSpawnInterval / Math.Max(1, State?.boxIAPMultiplier ?? 1);

    public float probabilityOFMystryBox
    {
        get
        {
            float p;
            if ((State?.giftProbMultiplier ?? 1) != 1)
            {
                p = 0.4f;
            }
            else
            {
                int level = PlayerLevelNo;
                p = level < 4 ? 0f : level <= 5 ? 0.04f : level <= 10 ? 0.08f : 0.2f;
            }
            _probabilityOFMystryBox = p;
            return p;
        }
    }

    public float probabilityOFNormalBox => 1f - probabilityOFMystryBox;

    public bool CanUpgradeBox => (State?.currentBoxLevel ?? 0) < boxes.Count - 1;

    private static GameData? State => DataProvider.instance?.gameData;

    private static int PlayerLevelNo => GridManager.instance?.playerLevelNumber() ?? 1;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        UpdateBoxSprite();
        remainingTime = boxSpawnInterval;
        // The countdown shows its full interval until it first runs (during the first tutorial it waits).
        ShowSeconds((int)MathF.Ceiling(remainingTime));
        Invoke(FreeSlotCheck, 0.5f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // The countdown shows while it runs: not while the first tutorial waits, nor while a tutorial panel holds time.
    private bool CountdownRuns => startTimer && TutorialManager.TUT_1_COMPLETE && Time.timeScale > 0f;

    private GameObject? CountdownGroup => time_Text?.transform.parent?.gameObject;

    protected override void Update()
    {
        if (startTimer && CountdownGroup is { } group && group.activeSelf != CountdownRuns)
        {
            group.SetActive(CountdownRuns);
        }
        if (!startTimer || !TutorialManager.TUT_1_COMPLETE)
        {
            return;
        }
        remainingTime -= Time.deltaTime;
        float interval = boxSpawnInterval;
        ShowSeconds((int)MathF.Ceiling(remainingTime));
        if (timebar_Image is not null)
        {
            timebar_Image.fillAmount = Math.Clamp(1f - remainingTime / interval, 0f, 1f);
        }
        if (remainingTime <= 0f)
        {
            ShowTapHand();
            CreateBox();
        }
    }

    /// <summary>The hint hand points at the crate button only while a tutorial is still to be finished.</summary>
    public void ShowTapHand() => boxTapHand?.SetActive(!TutorialManager.TUTCompleted && !TutorialManager.HintShowing);

    /// <summary>Up to this many mystery crates (plus one) may stand on the board.</summary>
    public int SpawnMystryBoxMaxCount()
    {
        int open = GridManager.instance?.slots.Count ?? 0;
        return open < 15 ? 4 : open / 3;
    }

    /// <summary>Mystery crates standing on the open cells.</summary>
    public int MystryBoxCount()
    {
        int count = 0;
        if (GridManager.instance is { } grid)
        {
            foreach (var slot in grid.slots)
            {
                if (slot.slotData is { type: SlotType.Box, boxType: BoxType.Mystry })
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>A crate of random kind: mystery by chance while under the cap, else normal of the crate level.</summary>
    public void SpawnBox(Slot slot)
    {
        float r = Random.Range(0f, 1f);
        currentProbVal = r;
        if (r < probabilityOFMystryBox && MystryBoxCount() <= SpawnMystryBoxMaxCount())
        {
            Place(mystryBox, slot, BoxType.Mystry, null);
        }
        else
        {
            Place(NormalTemplate(State?.currentBoxLevel ?? 0), slot, null, null);
        }
    }

    /// <summary>A crate of a given kind; a normal crate takes the level, a unit or video crate the unit of the cell's record.</summary>
    public void SpawnBox(Slot slot, BoxType type)
    {
        var record = slot.slotData;
        switch (type)
        {
            case BoxType.Normal:
                Place(NormalTemplate(record?.boxLevel ?? 0), slot, null, null);
                break;
            case BoxType.Mystry:
                Place(mystryBox, slot, null, null);
                break;
            case BoxType.Gift:
                Place(giftBox, slot, null, null);
                break;
            case BoxType.FreeVideo:
                Place(freeVideoBox, slot, BoxType.FreeVideo, record?.unit);
                break;
            default:
                Place(NormalTemplate(0), slot, BoxType.UnitSpawner, record?.unit);
                break;
        }
    }

    /// <summary>The countdown's crate: a random crate on a random free cell.</summary>
    public void CreateBox()
    {
        var grid = GridManager.instance;
        if (grid is null || !grid.hasFreeSlot() || grid.GetRandomFreeSlot() is not { } slot)
        {
            return;
        }
        SpawnBox(slot);
        remainingTime = boxSpawnInterval;
        FreeSlotCheck();
    }

    /// <summary>A gift crate on a random free cell.</summary>
    public void CreateGiftBox()
    {
        var grid = GridManager.instance;
        if (grid is null || !grid.hasFreeSlot() || grid.GetRandomFreeSlot() is not { } slot)
        {
            return;
        }
        Place(giftBox, slot, null, null);
    }

    /// <summary>A crate holding a given unit on a random free cell: a video crate when the unit was free for a video.</summary>
    public void CreateUnitBox(Unit unit, bool freeFromVideo)
    {
        var grid = GridManager.instance;
        if (grid is null || !grid.hasFreeSlot() || grid.GetRandomFreeSlot() is not { } slot)
        {
            return;
        }
        var template = freeFromVideo ? freeVideoBox : NormalTemplate(0);
        Place(template, slot, freeFromVideo ? BoxType.FreeVideo : BoxType.UnitSpawner, unit);
    }

    /// <summary>Random crates on up to that many free cells.</summary>
    public void FillLand(int slotsToFill)
    {
        for (int i = 0; i < slotsToFill; i++)
        {
            if (!FillOne())
            {
                break;
            }
        }
    }

    /// <summary>Random crates on every free cell.</summary>
    public void Button_TestSpawn()
    {
        while (FillOne())
        {
        }
    }

    public void FreeSlotCheck()
    {
        bool free = GridManager.instance?.hasFreeSlot() ?? false;
        var group = CountdownGroup;
        if (!free)
        {
            startTimer = false;
            fullText?.SetActive(true);
            if (timebar_Image is not null)
            {
                timebar_Image.fillAmount = 0f;
            }
            remainingTime = boxSpawnInterval;
            group?.SetActive(false);
            return;
        }
        startTimer = true;
        ShowTapHand();
        if (group is not null && group.activeSelf != CountdownRuns)
        {
            group.SetActive(CountdownRuns);
        }
        if (fullText is not null && fullText.activeSelf)
        {
            fullText.SetActive(false);
        }
    }

    /// <summary>A tap on the crate button: a second off the countdown, and now and then a call for a break.</summary>
    public void CreateBox_Button()
    {
        SFXManager.instance?.PlaySound(Sound.BoxButtonTap);
        GridManager.instance?.Report(BoardEvent.CrateButtonTapped);
        if (TutorialManager.TUT_1_Inprogress)
        {
            CreateBox();
            GridManager.instance?.ReportFirstTutorialTask();
        }
        if (!startTimer)
        {
            return;
        }
        remainingTime -= 1f;
        sumTapCount++;
        if (sumTapCount % TapsPerBreak == 0 && PlayerLevelNo >= BreakMinLevel && (State?.maxGridSlots ?? GameData.MaxGridSlotsLimit) < GameData.MaxGridSlotsLimit)
        {
            GridManager.instance?.screens?.ShowMessage(BreakTitle, BreakMessage, "", static () => GridManager.instance?.screens?.Back(), null, true);
        }
    }

    /// <summary>Raises the crate level by one when a higher one exists.</summary>
    public void UpgradeBox()
    {
        if (CanUpgradeBox && State is { } state)
        {
            state.currentBoxLevel += 1;
            UpdateBoxSprite();
        }
    }

    /// <summary>Shows the current crate level on the crate button.</summary>
    public void UpdateBoxSprite()
    {
        int level = State?.currentBoxLevel ?? 0;
        if (timebar_Image is not null && boxButton_Sprites.Length > 0)
        {
            timebar_Image.sprite = boxButton_Sprites[Math.Clamp(level, 0, boxButton_Sprites.Length - 1)];
        }
        if (timebarBack_Image is not null && timebar_Image is not null)
        {
            timebarBack_Image.sprite = timebar_Image.sprite;
        }
        if (boxLevel_Text is not null)
        {
            boxLevel_Text.text = "LV " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private bool FillOne()
    {
        var grid = GridManager.instance;
        if (grid is null || !grid.hasFreeSlot() || grid.GetRandomFreeSlot() is not { } slot)
        {
            return false;
        }
        SpawnBox(slot);
        remainingTime = boxSpawnInterval;
        FreeSlotCheck();
        return true;
    }

    private void ShowSeconds(int seconds)
    {
        if (seconds == _shownSeconds || time_Text is null)
        {
            return;
        }
        _shownSeconds = seconds;
        time_Text.text = Math.Max(0, seconds).ToString(CultureInfo.InvariantCulture);
    }

    private Prefab? NormalTemplate(int level) => boxes.Count == 0 ? null : boxes[Math.Clamp(level, 0, boxes.Count - 1)];

    // Creates the crate in the cell, sets an overridden kind and unit, fits it, saves the cell and re-checks the free cells.
    private void Place(Prefab? template, Slot slot, BoxType? kind, Unit? unit)
    {
        if (template is null)
        {
            Debug.LogError("BoxManager: no crate template for this kind");
            return;
        }
        var go = Instantiate(template, slot.transform);
        var t = go.transform;
        if (t.parent != slot.transform)
        {
            t.SetParent(slot.transform, false);
        }
        t.localScale = Vector3.One;
        var box = go.GetComponent<Box>();
        if (box is not null)
        {
            if (kind is { } k)
            {
                box.boxType = k;
            }
            if (kind is BoxType.FreeVideo or BoxType.UnitSpawner)
            {
                box.unit = unit;
            }
        }
        if (t is RectTransform rt)
        {
            var centre = new Vector2(0.5f, 0.5f);
            rt.anchorMin = centre;
            rt.anchorMax = centre;
            rt.anchoredPosition = offset;
        }
        go.GetComponent<IFitsCell>()?.AdjustSize();
        slot.SaveData();
        FreeSlotCheck();
    }
}
