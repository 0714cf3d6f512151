using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Board;

/// <summary>
/// The board's holder of the saved state: the state record, every slot and unit record, the VIP values
/// and the two resets.
/// </summary>
public sealed class DataProvider : Behaviour
{
    private const string VipMemberKey = "IsVipMember";
    private const string VipEndKey = "LasthuiyuanTime";

    public static DataProvider? instance;

    public GameData gameData = new();

    /// <summary>Every slot record of the grid.</summary>
    public List<SlotData> slots = new();

    /// <summary>Every unit record.</summary>
    public List<Unit> units = new();

    /// <summary>Drops of a dragged unit on a cell holding a unit during this scene.</summary>
    public int dragMergeCount;

    public static bool IsVipMember
    {
        get => PlayerPrefs.GetInt(VipMemberKey, 0) == 1;
        set => PlayerPrefs.SetInt(VipMemberKey, value ? 1 : 0);
    }

    /// <summary>End of the VIP period, stored as a decimal file time; absent or unreadable reads as now.</summary>
    public static DateTime RemindVIPTime
    {
        get
        {
            var now = Clock.Now;
            string text = PlayerPrefs.GetString(VipEndKey, now.ToFileTime().ToString(CultureInfo.InvariantCulture));
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long fileTime))
            {
                try
                {
                    return DateTime.FromFileTime(fileTime);
                }
                catch (ArgumentOutOfRangeException)
                {
                }
            }
            Debug.LogError($"Saved VIP end time \"{text}\" under \"{VipEndKey}\" is not a file time; using the current time");
            PlayerPrefs.DeleteKey(VipEndKey);
            return now;
        }
        set => PlayerPrefs.SetString(VipEndKey, value.ToFileTime().ToString(CultureInfo.InvariantCulture));
    }

    public static TimeSpan RemendingTimeSpanForVip => RemindVIPTime - Clock.Now;

    public static bool VipOverdue => RemendingTimeSpanForVip.TotalSeconds <= 0;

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

    /// <summary>Resets every slot and unit record, then deletes every key of the store.</summary>
    public void ResetData()
    {
        foreach (var slot in slots)
        {
            slot.Reset();
        }
        foreach (var unit in units)
        {
            unit.Reset();
        }
        PlayerPrefs.DeleteAll();
        gameData.Publish();
        Debug.LogDiagnostic("ERROR WARNING ************** ResetData ****************");
    }

    public void ResetANDRestart()
    {
        ResetData();
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void SaveData() => PlayerPrefs.Save();

    public void TestCurrency(float freecoins)
    {
        gameData.playerCoins += freecoins;
    }
}
