using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Screens;

/// <summary>
/// The local notification hook. The desktop has no local notifications: the reminders are asked for when the
/// game is paused and nothing is scheduled.
/// </summary>
public sealed class TKNotificationsManager : Behaviour
{
    /// <summary>The reminder ids asked for when the game goes to the background.</summary>
    public static readonly int[] PauseReminderIds = { 20, 21, 22, 23 };

    public static TKNotificationsManager? Instance { get; private set; }

    public string DEFAULT_NOTIFICATION_CHANNEL = "";
    public string THEME_TEXT = "";
    public string CURRENCY_TEXT = "";
    public string LAND_TEXT = "";
    public string BOX_TEXT = "";

    protected override void Awake()
    {
        Instance = this;
        DEFAULT_NOTIFICATION_CHANNEL = "TKDefaultChannel";
        THEME_TEXT = "Plants";
        CURRENCY_TEXT = "Coins";
        LAND_TEXT = "Land";
        BOX_TEXT = "Crates";
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        Debug.Log("Application pause called");
        if (pause)
        {
            foreach (int id in PauseReminderIds)
            {
                SetLocalNotification(id);
            }
        }
    }

    /// <summary>Would schedule a reminder once the first tutorial is done and reminders are on.</summary>
    public void SetLocalNotification(int notificationID)
    {
        if (!TutorialManager.TUT_1_COMPLETE)
        {
            return;
        }
        bool on = SettingsManager.instance?.LOCALNOTIFICATION ?? SettingsManager.LocalNotificationSaved;
        if (on)
        {
            Debug.Log($"Local notification {notificationID} is not scheduled: the desktop has none");
        }
    }

    /// <summary>Would cancel a reminder; there is none to cancel.</summary>
    public void ResetLocalNotification(int notificationID)
    {
        Debug.Log($"Local notification {notificationID} cancelled");
    }
}
