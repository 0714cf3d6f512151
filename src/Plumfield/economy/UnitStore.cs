using Plumfield.Board;
using Plumfield.Engine.Core;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>
/// The unit store screen: one row per unit level, the rows up to the crate level hidden, the rows up to three
/// levels below the best unit ever made open for coins, the rest locked; and the free gift box.
/// </summary>
public sealed class UnitStore : Behaviour
{
    /// <summary>Open rows reach up to this many levels below the best unit made.</summary>
    public const int OpenBelowBest = 3;

    /// <summary>Levels up to this one see the gift box locked.</summary>
    public const int GiftLockedUpToLevel = 4;

    public static UnitStore? instance;

    public const string CoinsShortTitle = "NOT ENOUGH COINS";
    public const string CoinsShortMessage = "Your animals keep earning: come back when you have saved enough coins!";

    /// <summary>Opens the coin shop when coins are short; the scene connects it when it has one.</summary>
    public Action? openCoinShop;

    /// <summary>Raised on every unit bought for coins (the buy award).</summary>
    public event Action? UnitBought;

    public void ReportUnitBought() => UnitBought?.Invoke();

    /// <summary>The coin shop, or the coins-short message while there is none.</summary>
    public void CoinsShort()
    {
        if (openCoinShop is { } open)
        {
            open();
            return;
        }
        GridManager.instance?.screens?.ShowMessage(CoinsShortTitle, CoinsShortMessage, "", null, null, false);
    }

    public GameObject? GiftBoxLocked;
    public GameObject? GiftBoxUnLocked;

    /// <summary>Every row, in unit order: entry k sells the unit of level k.</summary>
    public List<Item_UnitStore> lockedItems = new();

    /// <summary>The rows open for buying, in the order they opened; never shrinks.</summary>
    public List<Item_UnitStore> availableitems = new();

    private static GameData? State => DataProvider.instance?.gameData;

    private static int LevelNo => LevelManager.instance?.currentLevel.levelNo ?? 1;

    protected override void Awake()
    {
        instance = this;
        availableitems.Clear();
        int b = State?.currentBoxLevel ?? 0;
        if (b < lockedItems.Count)
        {
            availableitems.Add(lockedItems[b]);
        }
        HideBelow(b);
    }

    private bool _open;

    protected override void OnEnable()
    {
        // Only a real opening counts: the screen stack hides every panel once while the scene starts.
        if (Tallowick.UI.GUIManager.Instance?.CURRENTPANEL != gameObject)
        {
            return;
        }
        _open = true;
        BuildList();
    }

    protected override void OnDisable()
    {
        // The player has seen what is new: the marker goes out once the store closes.
        if (_open)
        {
            _open = false;
            StoreChangeIcon.Instance?.ShowStoreChangeIcon(false);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Draws every row from the saved crate level and best unit.</summary>
    public void BuildList()
    {
        if (GridManager.instance is { } grid)
        {
            grid.StartCoroutine(grid.CheckForUniqueItems(0.1f));
        }
        if (State is not { } state)
        {
            return;
        }
        bool giftOpen = LevelNo > GiftLockedUpToLevel;
        GiftBoxLocked?.SetActive(!giftOpen);
        GiftBoxUnLocked?.SetActive(giftOpen);
        if (giftOpen)
        {
            StoreChangeIcon.Instance?.ShowStoreChangeIcon(true);
        }

        int b = state.currentBoxLevel;
        if (b < lockedItems.Count && !availableitems.Contains(lockedItems[b]))
        {
            availableitems.Add(lockedItems[b]);
        }
        HideBelow(b);
        int best = state.highestUnitUnlocked;
        foreach (var row in lockedItems)
        {
            if (RowId(row) <= best - OpenBelowBest && !availableitems.Contains(row))
            {
                availableitems.Add(row);
            }
            row.SetItem(false, false, false);
        }
        foreach (var row in availableitems)
        {
            if (RowId(row) <= b)
            {
                row.gameObject.SetActive(false);
            }
            row.SetItem(true, false, false);
        }
        if (availableitems.Count > 0 && RowId(availableitems[^1]) > b + 1 && StoreChangeIcon.storeItemStatus)
        {
            availableitems[^1].SetItem(true, false, true);
        }
        if (availableitems.Count >= 3)
        {
            availableitems[^3].SetItem(true, true, false);
        }
    }

    /// <summary>The gift-box row: a free gift crate when the timer allows, else one for a video.</summary>
    public void FreeGiftBox()
    {
        var grid = GridManager.instance;
        var boxes = BoxManager.instance;
        if (GiftBoxTimer.instance?.giftAvailable == true)
        {
            if (grid?.hasFreeSlot() != true || boxes is null)
            {
                Item_UnitStore.ShowNoLand();
                return;
            }
            boxes.CreateGiftBox();
            GiftBoxTimer.instance.ResetTimer();
            GiftReceived();
            return;
        }
        if (grid?.hasFreeSlot() == true && boxes is not null)
        {
            RewardVideo.TryPlay(() =>
            {
                BoxManager.instance?.CreateGiftBox();
                GiftReceived();
            });
        }
    }

    private static void GiftReceived()
    {
        GridManager.instance?.screens?.Back();
        Tallowick.UI.GUIManager.Instance?.OpenScreenExplicitly(Tallowick.UI.ScreenName.GiftBoxSuccess);
    }

    private void HideBelow(int b)
    {
        for (int i = 0; i < b && i < lockedItems.Count; i++)
        {
            lockedItems[i].gameObject.SetActive(false);
        }
    }

    private static int RowId(Item_UnitStore row) => row.unit?.id ?? int.MaxValue;
}
