using System.Globalization;
using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Storage;
using Plumfield.Screens;
using Plumfield.Services;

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

    /// <summary>
    /// Keys a reset to a fresh game keeps: the consent answer, the install time and the adverts seen since, the
    /// settings, and what was bought.
    /// </summary>
    private static readonly HashSet<string> KeptOnReset = new(StringComparer.Ordinal)
    {
        TKUtilities.UserConsentKey,
        FireBaseManager.InstallDateTimeKey,
        AdsControl.SumCountKey,
        SettingsManager.SoundMuteKey,
        SettingsManager.MusicMuteKey,
        SettingsManager.VibrationKey,
        SettingsManager.LocalNotificationKey,
        SettingsManager.NotificationFirstRunKey,
        AudioController.MusicVolumeKey,
        AudioController.SoundVolumeKey,
        TKGame.ShowAdsKey,
        TKGame.RateClickedKey,
        TKGame.SoundEnabledKey,
        TKGame.PrefsSetKey,
        LevelManager.RateGameKey,
        ShopManager.RemoveAdsKey,
        ShopManager.MoreCoinsBoughtKey,
        StarterPackManager.StarterPackBoughtKey,
        VipMemberKey,
        VipEndKey,
    };

    /// <summary>
    /// Resets every slot and unit record and deletes the saved board and progress, keeping the consent answer,
    /// the install time, the settings and everything bought.
    /// </summary>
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
        var purchases = gameData.PurchaseKeys().ToHashSet(StringComparer.Ordinal);
        PlayerPrefs.DeleteAllExcept(key => KeptOnReset.Contains(key) || purchases.Contains(key) || key.StartsWith(SettingsStore.Prefix, StringComparison.Ordinal));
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
