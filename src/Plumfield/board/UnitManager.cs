using System.Globalization;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Stage;

namespace Plumfield.Board;

/// <summary>
/// The unit catalogue of the board: the ordered unit records, the creation of their visible forms and the
/// gate that sends the player to the tower-ball stage when a new unit level is reached.
/// </summary>
public sealed class UnitManager : Behaviour
{
    public const string LevelGateLog = "需要先升级等级限制条件才可继续闯关";

    /// <summary>Title of the message that sends the player to the stage.</summary>
    public const string StageGateTitle = "READY? GO!";

    /// <summary>The message that closes the stage to a player below the level limit: title, text and button.</summary>
    public const string UpgradeTitle = "UPGRADE NOW";
    public const string UpgradeButton = "LET'S GO";

    public static string UpgradeMessage => "Upgrade level to " + (_MAX_LEVEL_LIMITED + 1).ToString(CultureInfo.InvariantCulture);

    public static UnitManager? instance;

    public static int _MAX_STAGE_LIMITED = 85;
    public static int _MAX_LEVEL_LIMITED = 20;

    /// <summary>Every unit, index = id.</summary>
    public List<Unit> units = new();

    /// <summary>The icon model of each unit, index = id.</summary>
    public List<Prefab?> unitItemObjects = new();

    /// <summary>The animation set of each unit, index = id.</summary>
    public List<object?> unitAnimatorControllers = new();

    /// <summary>The draggable unit object placed on a cell.</summary>
    public Prefab? unitPrefab;

    /// <summary>The unit object created last.</summary>
    public GameObject? currentUnit;

    /// <summary>Anchored position of the unit's picture inside its cell.</summary>
    public Vector2 offset;

    /// <summary>The level just above what normal crates give.</summary>
    public int MinItemID => units[Math.Min(State.currentBoxLevel + 1, units.Count - 1)].id;

    public int MaxItemID
    {
        get
        {
            int min = MinItemID;
            int high = State.highestUnitUnlocked;
            return min >= high - 4 ? min : units[high - 4].id;
        }
    }

    public Unit MaxUnit => units[MaxItemID];

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Creates the draggable unit of that id in the cell and starts its income.</summary>
    public GameObject? SpawnUnit(Slot slot, int _unitID)
    {
        if (!IsUnitId(_unitID) || unitPrefab is null)
        {
            Debug.LogError($"SpawnUnit: no unit {_unitID.ToString(CultureInfo.InvariantCulture)} or no unit template");
            return null;
        }
        var unit = units[_unitID];
        var go = Instantiate(unitPrefab, slot.transform);
        currentUnit = go;
        if (slot.slotData is { } record)
        {
            record.unit = unit;
            record.type = SlotType.Unit;
        }
        var dragable = go.GetComponent<IBoardUnit>();
        if (dragable is not null)
        {
            dragable.unit = unit;
        }

        var t = go.transform;
        if (t.parent != slot.transform)
        {
            t.SetParent(slot.transform, false);
        }
        t.localScale = Vector3.One;
        var sizes = GridManager.instance?.cellSizes;
        if (t is RectTransform rt)
        {
            if (sizes is not null)
            {
                rt.sizeDelta = sizes.CURRENT_BOXSIZE;
            }
            t.localPosition = Vector3.Zero;
            rt.anchoredPosition = Vector2.Zero;
        }
        else
        {
            t.localPosition = Vector3.Zero;
        }

        if (dragable?.picture is { } picture)
        {
            if (sizes is not null)
            {
                picture.sizeDelta = sizes.CURRENT_ELEMENTSIZE;
            }
            var centre = new Vector2(0.5f, 0.5f);
            picture.pivot = centre;
            picture.anchorMin = centre;
            picture.anchorMax = centre;
            picture.anchoredPosition = offset;
        }

        if (dragable is not null)
        {
            dragable.UpdateUnit();
            dragable.StartReward();
        }
        go.GetComponentInChildren<ICoinPopUp>(true)?.SetPoition();
        return go;
    }

    /// <summary>Replaces the model inside a picture frame with the unit's icon model.</summary>
    public GameObject? SpawnUnitIconSprite(int _unitID, int sizeDelta, Component parentObj)
    {
        var frame = parentObj.transform;
        if (frame.childCount > 0)
        {
            Slot.Discard(frame.GetChild(0).gameObject);
        }
        var template = IsUnitId(_unitID) && _unitID < unitItemObjects.Count ? unitItemObjects[_unitID] : null;
        if (template is null)
        {
            Debug.LogError($"SpawnUnitIconSprite: no icon model for unit {_unitID.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        var go = Instantiate(template, frame);
        var t = go.transform;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
        if (t.Find("RawImage") is RectTransform raw)
        {
            raw.sizeDelta = new Vector2(sizeDelta, sizeDelta);
        }
        if (t.childCount >= 3)
        {
            t.GetChild(2).localPosition = new Vector3(0f, 0f, 500f);
        }
        var animation = go.GetComponent<IAnimationHolder>();
        if (animation is not null && animation.runtimeAnimatorController is null && _unitID < unitAnimatorControllers.Count)
        {
            animation.runtimeAnimatorController = unitAnimatorControllers[_unitID];
        }
        return go;
    }

    /// <summary>Places the model of the highest unlocked unit under the parent (the stage's ball).</summary>
    public GameObject? SpawnUnit(Transform parent)
    {
        int id = State.highestUnitUnlocked;
        var template = id >= 0 && id < unitItemObjects.Count ? unitItemObjects[id] : null;
        if (template is null)
        {
            Debug.LogError($"SpawnUnit: no icon model for unit {id.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        var go = Instantiate(template, parent);
        var t = go.transform;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
        if (t.childCount >= 3)
        {
            var model = t.GetChild(2);
            model.localPosition = Vector3.Zero;
            model.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            model.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        return go;
    }

    /// <summary>
    /// After a new unit level: asks for the player level first once the stage limit is passed, then from
    /// id 5 on asks the player to pass stage (id div 5) x 10.
    /// </summary>
    public static void StartPlayJumpAlert(int index)
    {
        if (IsNeedStageEnough() && AlertLoadGameTip())
        {
            Debug.LogDiagnostic(LevelGateLog);
            return;
        }
        if (index < 5)
        {
            return;
        }
        int stage = index / 5 * 10;
        if (GetStackStage() >= stage)
        {
            return;
        }
        GridManager.instance?.screens?.ShowMessage(StageGateTitle, "You need to pass stack stage " + stage.ToString(CultureInfo.InvariantCulture),
            "PLAY", GoToStage, GoToStage, false);
    }

    public static int GetStackStage() => GameController.CurrentStackLevel();

    public static bool IsNeedStageEnough() => GetStackStage() >= _MAX_STAGE_LIMITED;

    /// <summary>Below the level limit, shows the upgrade message and returns true.</summary>
    public static bool AlertLoadGameTip()
    {
        int levelIndex = DataProvider.instance?.gameData.currentPlayerLevelIndex ?? 0;
        if (levelIndex >= _MAX_LEVEL_LIMITED)
        {
            return false;
        }
        var screens = GridManager.instance?.screens;
        screens?.ShowMessage(UpgradeTitle, UpgradeMessage, UpgradeButton, GoBack, GoBack, false);
        return true;
    }

    /// <summary>Logs every unit whose model carries an animation component.</summary>
    public void PrintComponent()
    {
        var holder = new GameObject("PrintComponent");
        holder.SetActive(false);
        try
        {
            foreach (var unit in units)
            {
                if (unit.prefab is null)
                {
                    continue;
                }
                var model = Instantiate(unit.prefab, holder.transform);
                if (model.GetComponent<IAnimationHolder>() is not null)
                {
                    Debug.LogDiagnostic(unit.name + " Has Animator Component");
                }
            }
        }
        finally
        {
            DestroyImmediate(holder);
        }
    }

    private bool IsUnitId(int id) => id >= 0 && id < units.Count;

    private static GameData State => DataProvider.instance?.gameData
        ?? throw new InvalidOperationException("The unit catalogue needs a DataProvider with its GameData in the scene");

    // A stage that cannot load closes the invitation instead of leaving a box whose buttons do nothing.
    private static void GoToStage()
    {
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneList.Stage);
        if (!SceneManager.isLoadPending)
        {
            GridManager.instance?.screens?.Back();
        }
    }

    private static void GoBack() => GridManager.instance?.screens?.Back();
}
