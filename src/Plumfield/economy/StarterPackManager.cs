using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Economy;

/// <summary>
/// The starter offer's countdown: 24 hours from its first showing, then renewed for 2 hours at each update
/// after it ran out, until one of its packs is taken.
/// </summary>
public sealed class StarterPackManager : Behaviour
{
    public const string StarterPackBoughtKey = "starterPackBought";
    public const string StarterPackTimeKey = "starterPackTime";

    /// <summary>Length of a renewed offer in seconds.</summary>
    public const double RenewSeconds = 7200;

    public static StarterPackManager? instance;

    /// <summary>Length of the first offer in hours.</summary>
    public double hoursToShowFor = 24;

    /// <summary>The countdown runs.</summary>
    public bool starterPackAvailable;

    public Text? timeText;
    public Text? timeText2;

    /// <summary>The main screen's button of the offer.</summary>
    public GameObject? starterPackButton;

    public DateTime targetDateTime;

    public double remainingSeconds;

    private const double LongestShown = 86399.999;

    private long _shownSecond = -1;

    public static bool StarterPackBought
    {
        get => PlayerPrefs.HasKey(StarterPackBoughtKey);
        set => ShopManager.SetFlag(StarterPackBoughtKey, value);
    }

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

    /// <summary>Fixes the end of the first offer at now plus <see cref="hoursToShowFor"/> hours.</summary>
    public void SaveStarterPackEndTime()
    {
        targetDateTime = Clock.Now.AddHours(hoursToShowFor);
        SavedMoment.Write(StarterPackTimeKey, targetDateTime);
    }

    /// <summary>Starts the countdown to the saved end; an end that has passed renews the offer for 2 hours.</summary>
    public void UpdateStarterPack()
    {
        var now = Clock.Now;
        targetDateTime = SavedMoment.Read(StarterPackTimeKey) ?? now.AddHours(hoursToShowFor);
        // A clock set back (or a save from a clock far ahead) cannot keep the offer past its full length from now.
        if (targetDateTime > now.AddHours(hoursToShowFor))
        {
            targetDateTime = now.AddHours(hoursToShowFor);
            SavedMoment.Write(StarterPackTimeKey, targetDateTime);
        }
        remainingSeconds = (targetDateTime - now).TotalSeconds;
        if (remainingSeconds <= 1)
        {
            remainingSeconds = RenewSeconds;
            targetDateTime = now.AddSeconds(RenewSeconds);
            SavedMoment.Write(StarterPackTimeKey, targetDateTime);
        }
        starterPackAvailable = true;
        _shownSecond = -1;
        ShowTime();
    }

    protected override void Update()
    {
        if (StarterPackBought || !starterPackAvailable)
        {
            return;
        }
        remainingSeconds -= Time.deltaTime;
        ShowTime();
        if (remainingSeconds <= 0)
        {
            starterPackButton?.SetActive(false);
            starterPackAvailable = false;
        }
    }

    // The texts change once a second.
    private void ShowTime()
    {
        long second = (long)Math.Ceiling(Math.Max(0, remainingSeconds));
        if (second == _shownSecond)
        {
            return;
        }
        _shownSecond = second;
        // The clock form drops whole days: a full day left reads as the last second before it, not 00:00:00.
        double shown = Math.Clamp(remainingSeconds, 0, LongestShown);
        timeText?.ShowTime(shown);
        timeText2?.ShowTime(shown);
    }
}
