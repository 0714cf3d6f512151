using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Screens;

/// <summary>The settings screen's switches for sounds, music, vibration and local notifications.</summary>
public sealed class SettingsManager : Behaviour
{
    public const string SoundMuteKey = "SOUNDMUTE";
    public const string MusicMuteKey = "MUSICMUTE";
    public const string VibrationKey = "VIBRATION";
    public const string LocalNotificationKey = "LOCALNOTIFICATION";
    public const string NotificationFirstRunKey = "SetLocalNotificationOnStart";

    /// <summary>The notifications that switching notifications off cancels.</summary>
    public static readonly int[] CancelledNotificationIds = { 20, 21, 22 };

    public static SettingsManager? instance;

    public Toggle? localNotificationToggle;
    public GameObject? soundON_Button;
    public GameObject? soundOFF_Button;
    public GameObject? musicON_Button;
    public GameObject? musicOFF_Button;
    public GameObject? vibrationON_Button;
    public GameObject? vibrationOFF_Button;

    protected override void Awake()
    {
        instance = this;
        AudioSwitches.Reconcile();
        if (!PlayerPrefs.HasKey(NotificationFirstRunKey))
        {
            LOCALNOTIFICATION = true;
            PlayerPrefs.SetInt(NotificationFirstRunKey, 1);
        }
        localNotificationToggle?.SetIsOnWithoutNotify(LOCALNOTIFICATION);
    }

    protected override void Start() => UpdateMuteUI();

    protected override void OnDestroy()
    {
        // A newer instance may have taken the field in its own Awake; only the current holder
        // clears it.
        if (instance == this)
        {
            instance = null;
        }
    }

    // Both switches are shared with the stage's audio button.
    public bool SOUNDMUTE
    {
        get => PlayerPrefs.HasKey(SoundMuteKey);
        set => AudioSwitches.SetSound(!value);
    }

    public bool MUSICMUTE
    {
        get => PlayerPrefs.HasKey(MusicMuteKey);
        set => AudioSwitches.SetMusic(!value);
    }

    public bool VIBRATION
    {
        get => ReadSwitch(VibrationKey);
        set => PlayerPrefs.SetInt(VibrationKey, value ? 1 : 0);
    }

    public bool LOCALNOTIFICATION
    {
        get => ReadSwitch(LocalNotificationKey);
        set => PlayerPrefs.SetInt(LocalNotificationKey, value ? 1 : 0);
    }

    /// <summary>The saved reminder switch read without a settings screen (an absent key reads as on and is not written).</summary>
    public static bool LocalNotificationSaved => PlayerPrefs.GetInt(LocalNotificationKey, 1) == 1;

    // A switch that is on until the player turns it off; an absent key is written as on first.
    private static bool ReadSwitch(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, 1);
        }
        // Any stored value other than 1 reads as off.
        return PlayerPrefs.GetInt(key, 1) == 1;
    }

    /// <summary>Shows the button of each switch's state and applies the mutes to the players.</summary>
    public void UpdateMuteUI()
    {
        bool sound = SOUNDMUTE;
        bool music = MUSICMUTE;
        bool vibration = VIBRATION;
        // The first two flags mean muted and the third means enabled, so the pairs are wired in
        // opposite senses: with SOUNDMUTE true the OFF button shows, with VIBRATION true the ON
        // button does.
        soundOFF_Button?.SetActive(sound);
        soundON_Button?.SetActive(!sound);
        musicOFF_Button?.SetActive(music);
        musicON_Button?.SetActive(!music);
        SFXManager.instance?.Mute(sound);
        MusicManager.instance?.Mute(music);
        vibrationON_Button?.SetActive(vibration);
        vibrationOFF_Button?.SetActive(!vibration);
    }

    public void Button_MuteSound(bool val)
    {
        SOUNDMUTE = val;
        UpdateMuteUI();
    }

    public void Button_MuteMusic(bool val)
    {
        MUSICMUTE = val;
        UpdateMuteUI();
    }

    public void Button_SetVibration(bool val)
    {
        VIBRATION = val;
        UpdateMuteUI();
    }

    /// <summary>Stores the toggle's state; switching off cancels the pending reminders.</summary>
    public void Button_ToggleNotification()
    {
        // The toggle already holds the new state when present; without one the stored value is
        // flipped, so a stored 1 gives false and the cancel loop runs.
        bool on = localNotificationToggle?.isOn ?? !LOCALNOTIFICATION;
        LOCALNOTIFICATION = on;
        if (!on)
        {
            foreach (int id in CancelledNotificationIds)
            {
                TKNotificationsManager.Instance?.ResetLocalNotification(id);
            }
        }
    }

    // The social buttons lead to the rating flow of the ad facade.
    public void Button_FacebookClicked() => RateMyGame();

    public void Button_TwitterClicked() => RateMyGame();

    public void Button_InstagramClicked() => RateMyGame();

    private static void RateMyGame() => AdsControl.Instance?.RateMyGame();
}
