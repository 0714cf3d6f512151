using System.Globalization;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>The stock of land fills: one fill puts a crate on every free cell; a video earns more.</summary>
public sealed class LandFillManager : Behaviour
{
    public const string TotalFillsKey = "TotalFills";

    /// <summary>Fills earned by one rewarded video.</summary>
    public const int FillsPerVideo = 5;

    /// <summary>Stock of a new game.</summary>
    public const int DefaultFills = 3;

    public static LandFillManager? Instance { get; private set; }

    public int defaultFills = DefaultFills;

    public Text? fillsText;

    /// <summary>Raised when the stock changes.</summary>
    public event Action<int>? FillsChanged;

    public int TotalFills
    {
        get => PlayerPrefs.GetIntInRange(TotalFillsKey, defaultFills, 0, int.MaxValue, "land fill count");
        set
        {
            PlayerPrefs.SetInt(TotalFillsKey, value);
            ShowStock();
            FillsChanged?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start() => ShowStock();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Spends one fill on the free cells, or opens the offer of fills when the stock is empty.</summary>
    public void FillLand()
    {
        if (TotalFills <= 0)
        {
            GUIManager.Instance?.OpenScreenExplicitly(ScreenName.AutoLandFill);
            return;
        }
        if (GridManager.instance?.hasFreeSlot() != true || BoxManager.instance is not { } boxes)
        {
            return;
        }
        TotalFills -= 1;
        boxes.Button_TestSpawn();
    }

    /// <summary>Earns fills for a rewarded video.</summary>
    public void WatchVideoToFillLand()
    {
        Debug.Log("Watch Requested");
        RewardVideo.PlayOrTell(() => AddLandFills(FillsPerVideo));
    }

    public void AddLandFills(int fills)
    {
        Debug.Log("Adding Land Auto Fills = " + fills.ToString(CultureInfo.InvariantCulture));
        TotalFills += fills;
    }

    private void ShowStock()
    {
        if (fillsText is not null)
        {
            fillsText.text = TotalFills.ToString(CultureInfo.InvariantCulture);
        }
    }
}
