using System.Collections;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Economy;

/// <summary>
/// Double income, offline earnings and offline crates. Keeps the last moment the game was seen running and
/// the end of the double-income period in the save, both by the local wall clock.
/// </summary>
public sealed class Coin2XManager : Behaviour
{
    public const string CurrentTimeKey = "currentTime2X";
    public const string TargetTimeKey = "targetTime2X";

    /// <summary>Absences up to this many seconds earn nothing.</summary>
    public const double MinAbsenceSeconds = 100d;

    /// <summary>Hours one rewarded video adds, and the most that may remain for a video to be accepted.</summary>
    public const double HoursPerVideo = 2d;
    public const double MaxHoursLeftForVideo = 6d;

    public const string BarFullTitle = "BAR IS FULL";
    public const string BarFullMessage = "DOUBLE INCOME IS AT ITS LONGEST.\nWATCH AGAIN IN ";

    public const string DoubledTitle = "DOUBLED";
    public const string DoubledMessage = "Amount Earned: ";

    public static Coin2XManager? instance;

    public double maxHours = 8d;
    public double startRewardMaxHours = 3d;
    public double rewardSeconds;
    public double remainingSeconds;
    public TimeSpan maxTime;
    public DateTime targetDateTime;
    public DateTime currentDateTime;
    public TimeSpan remainingTime;
    public Text? timeText;
    public Image? timeBar;

    private static GameData? State => DataProvider.instance?.gameData;

    protected override void Awake()
    {
        instance = this;
        remainingTime = TimeSpan.Zero;
        maxTime = TimeSpan.FromHours(maxHours);
    }

    protected override void Start()
    {
        AppUnpausedTask();
        StartCoroutine(Ticker());
    }

    // Quitting or leaving the scene with the welcome screen open still pays its coins.
    protected override void OnApplicationQuit() => SettleOffer();

    protected override void OnDestroy()
    {
        SettleOffer();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            AppUnpausedTask();
        }
    }

    /// <summary>Everything that depends on the time away: on launch and on every return to the foreground.</summary>
    public void AppUnpausedTask()
    {
        OnStart();
        GiftBoxTimer.instance?.CheckTimer();
        StarterPackManager.instance?.UpdateStarterPack();
    }

    /// <summary>Offline crates, the double-income state and the offline earnings.</summary>
    public void OnStart()
    {
        var now = Clock.Now;
        currentDateTime = SavedMoment.Read(CurrentTimeKey) ?? now;
        targetDateTime = now;
        double away = (now - currentDateTime).TotalSeconds;
        if (TutorialManager.TUT_1_COMPLETE)
        {
            StartCoroutine(OfflineCrates(away));
        }

        remainingSeconds = 0d;
        if (SavedMoment.Read(TargetTimeKey) is { } target)
        {
            // A clock set back since the last tick leaves what was left then, not more; and no saved end lies
            // further ahead than a full period.
            if (currentDateTime > now)
            {
                target -= currentDateTime - now;
            }
            if (target > now + maxTime)
            {
                target = now + maxTime;
            }
            targetDateTime = target;
            SavedMoment.Write(TargetTimeKey, targetDateTime);
            remainingSeconds = Math.Max(0d, (targetDateTime - now).TotalSeconds);
        }

        rewardSeconds = Math.Max(0d, away);
        if (rewardSeconds > MinAbsenceSeconds)
        {
            rewardSeconds = Math.Min(rewardSeconds, startRewardMaxHours * 3600d);
            if (TutorialManager.TUTCompleted)
            {
                StartCoroutine(OfflineEarnings());
            }
        }

        if (remainingSeconds > 0d)
        {
            SetMultiplier(2);
        }
        else
        {
            PlayerPrefs.DeleteKey(TargetTimeKey);
            targetDateTime = now;
            SetMultiplier(ShopManager.RestingCoinsMultiplier);
        }
        UpdateUI();
    }

    /// <summary>The double-income button: a rewarded video adds two hours while at most six remain.</summary>
    public void DoubleCoins()
    {
        SFXManager.instance?.PlaySound(Sound.ButtonTap);
        var left = targetDateTime - Clock.Now;
        if (left.TotalHours > MaxHoursLeftForVideo)
        {
            // The tap is answered: the bar cannot take another video until it has run down to six hours.
            var wait = left - TimeSpan.FromHours(MaxHoursLeftForVideo);
            GridManager.instance?.screens?.ShowMessage(BarFullTitle,
                BarFullMessage + CurrencyShortHand.ToTimeString(Math.Ceiling(wait.TotalSeconds)), "", null, null, false);
            return;
        }
        RewardVideo.PlayOrTell(() =>
        {
            var now = Clock.Now;
            var start = SavedMoment.Read(TargetTimeKey) ?? now;
            targetDateTime = start.AddHours(HoursPerVideo);
            SavedMoment.Write(TargetTimeKey, targetDateTime);
            remainingSeconds = (targetDateTime - now).TotalSeconds;
            SetMultiplier(remainingSeconds > 0d ? 2 : ShopManager.RestingCoinsMultiplier);
            UpdateUI();
        });
    }

    public void UpdateUI()
    {
        double total = maxTime.TotalSeconds;
        if (remainingSeconds <= 0d || total <= 0d)
        {
            SetBar(0f);
            SetTime("00:00:00");
            return;
        }
        SetBar((float)Math.Min(1d, remainingSeconds / total));
        timeText?.ShowTime(remainingSeconds);
    }

    /// <summary>One pass of the ticker: note the time, refresh, count down, and end a stray multiplier of 2.</summary>
    public void Tick()
    {
        currentDateTime = Clock.Now;
        SavedMoment.Write(CurrentTimeKey, currentDateTime);
        UpdateUI();
        if (remainingSeconds > 0d)
        {
            remainingSeconds -= 1d;
        }
        else if (State is { } state && state.playerCoinsMultiplier != ShopManager.RestingCoinsMultiplier)
        {
            // Back to the resting multiplier: 1, or 2 for good once the more-coins pack was taken.
            state.playerCoinsMultiplier = ShopManager.RestingCoinsMultiplier;
            PlayerPrefs.DeleteKey(TargetTimeKey);
        }
    }

    // The ticker's wait, shared: a wait holds only its length.
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    private IEnumerator Ticker()
    {
        while (true)
        {
            Tick();
            // Wall-clock seconds: a paused game (time scale 0) still counts them.
            yield return OneSecond;
        }
    }

    private static IEnumerator OfflineCrates(double elapsedSeconds)
    {
        yield return new WaitForSeconds(0.25f);
        if (BoxManager.instance is not { } boxes || GridManager.instance is not { } grid || !(elapsedSeconds > 0d))
        {
            yield break;
        }
        double interval = boxes.boxSpawnInterval;
        if (!(interval > 0d))
        {
            yield break;
        }
        int crates = (int)Math.Min(Math.Truncate(elapsedSeconds / interval), grid.FREESLOTS);
        if (crates > 0)
        {
            boxes.FillLand(crates);
        }
    }

    private IEnumerator OfflineEarnings()
    {
        yield return new WaitForSeconds(0.05f);
        if (GridManager.instance is not { } grid || State is not { } state)
        {
            yield break;
        }
        double earned = rewardSeconds * grid.CoinsPerSec;
        if (!(earned > 0d))
        {
            yield break;
        }
        // An offer still open is added to, never replaced.
        _offer = (_offer ?? 0d) + earned;
        var gui = GUIManager.Instance;
        gui?.OpenScreenExplicitly(ScreenName.WelcomeBack);
        var screen = gui?.CURRENTPANEL?.GetComponent<WelcomeBackScreen>();
        if (screen is null)
        {
            // No screen to offer the coins on: they are paid at once.
            SettleOffer();
            yield break;
        }
        screen.ShowMessage(_offer.Value, DoubleOffer, CollectOffer);
    }

    /// <summary>Pays an offer still open at its single amount; the welcome screen calls it when it closes unanswered.</summary>
    public void SettleOffer()
    {
        if (_offer is { } earned && State is { } state)
        {
            _offer = null;
            state.playerCoins += earned;
        }
    }

    /// <summary>Coins shown on the welcome screen and not yet paid, or null.</summary>
    public double? PendingOffer => _offer;

    private double? _offer;

    private void CollectOffer()
    {
        double earned = _offer ?? 0d;
        var from = GUIManager.Instance?.CURRENTPANEL?.GetComponent<WelcomeBackScreen>()?.coinText?.transform.position;
        SettleOffer();
        GUIManager.Instance?.Back();
        CoinFlight.instance?.Collect(from, earned);
    }

    private void DoubleOffer()
    {
        RewardVideo.PlayOrTell(() =>
        {
            if (_offer is not { } earned || State is not { } state)
            {
                return;
            }
            _offer = null;
            state.playerCoins += earned * 2d;
            var gui = GUIManager.Instance;
            if (gui?.CURRENTSCREENNAME == ScreenName.WelcomeBack)
            {
                gui.Back();
            }
            GridManager.instance?.screens?.ShowMessage(DoubledTitle, DoubledMessage + CurrencyShortHand.ToShortHandString(earned * 2d), "", null, null, false);
            CoinFlight.instance?.Collect(null, earned * 2d);
        });
    }

    private static void SetMultiplier(int value)
    {
        if (State is { } state)
        {
            state.playerCoinsMultiplier = value;
        }
    }

    private void SetBar(float fill)
    {
        if (timeBar is not null)
        {
            timeBar.fillAmount = fill;
        }
    }

    private void SetTime(string text)
    {
        if (timeText is not null)
        {
            timeText.text = text;
        }
    }
}
