using System.Numerics;

namespace Plumfield;

/// <summary>Places crates on cells.</summary>
public sealed class BoxManager : Behaviour, ICrateSpawner
{
    public static BoxManager? instance;

    /// <summary>Normal crate templates by level.</summary>
    public List<Prefab> boxes = new();
    public Prefab? mystryBox;
    public Prefab? giftBox;
    public Prefab? freeVideoBox;

    /// <summary>Anchored position of a crate in its cell.</summary>
    public Vector2 offset;

    protected override void Awake()
    {
        instance = this;
        BoardSeams.Crates = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void SpawnBox(Slot slot, BoxType type)
    {
        var record = slot.slotData;
        Prefab? template;
        switch (type)
        {
            case BoxType.Normal:
                template = boxes.Count == 0 ? null : boxes[Math.Clamp(record?.boxLevel ?? 0, 0, boxes.Count - 1)];
                break;
            case BoxType.Mystry:
                template = mystryBox;
                break;
            case BoxType.Gift:
                template = giftBox;
                break;
            case BoxType.FreeVideo:
                template = freeVideoBox;
                break;
            default:
                template = boxes.Count == 0 ? null : boxes[0];
                break;
        }
        if (template is null)
        {
            Debug.LogError($"SpawnBox: no crate template for {type}");
            return;
        }
        var go = Instantiate(template, slot.transform);
        var box = go.GetComponent<Box>();
        if (box is not null)
        {
            if (type is BoxType.FreeVideo or BoxType.UnitSpawner or not (BoxType.Normal or BoxType.Mystry or BoxType.Gift))
            {
                box.boxType = type == BoxType.FreeVideo ? BoxType.FreeVideo : BoxType.UnitSpawner;
                box.unit = record?.unit;
            }
        }
        Place(go, slot);
    }

    private void Place(GameObject go, Slot slot)
    {
        var t = go.transform;
        t.localScale = Vector3.One;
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

    /// <summary>The countdown's reaction to the number of free cells arrives with crate spawning.</summary>
    public void FreeSlotCheck()
    {
    }
}
