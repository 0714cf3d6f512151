using System.Collections;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Screens;

using Plumfield.Engine.Storage;

namespace Plumfield.Economy;

/// <summary>
/// The store's free gift: ready once an hour by the wall clock. Keeps the end of the wait in the save,
/// counts down on the gift button and raises the store marker when a gift becomes ready.
/// </summary>
public sealed class GiftBoxTimer : Behaviour
{
    public const string GiftBoxTimeKey = "giftboxTime";
    public const string FreeCaption = "FREE";

    /// <summary>The wait between free gifts.</summary>
    public static readonly TimeSpan GiftInterval = TimeSpan.FromHours(1);

    /// <summary>Levels up to this one leave the gift button alone.</summary>
    public const int LockedUpToLevel = 4;

    public static GiftBoxTimer? instance;

    public double remaingSeconds;

    public bool giftAvailable = true;

    public Text? giftBoxText;

    public Button? giftBoxButton;

    /// <summary>The play sign on the gift button while a gift costs a video; optional.</summary>
    public GameObject? videoMark;

    public DateTime targetDateTime;

    private static int LevelNo => LevelManager.instance?.currentLevel.levelNo ?? 1;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        CheckTimer();
        StartCoroutine(Ticker());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Recomputes the seconds left and whether a gift is ready.</summary>
    public void CheckTimer()
    {
        var now = Clock.Now;
        targetDateTime = SavedMoment.Read(GiftBoxTimeKey) ?? now;
        // A clock set back would stretch the wait: it never lasts longer than one interval from now.
        if (targetDateTime - now > GiftInterval)
        {
            targetDateTime = now + GiftInterval;
            SavedMoment.Write(GiftBoxTimeKey, targetDateTime);
        }
        remaingSeconds = (targetDateTime - now).TotalSeconds;
        if (remaingSeconds > 0)
        {
            giftAvailable = false;
            return;
        }
        giftAvailable = true;
        if (StoreChangeIcon.Instance is { } marker && !marker.Shown && LevelNo > LockedUpToLevel)
        {
            marker.ShowStoreChangeIcon(true);
        }
    }

    /// <summary>Starts a new wait after a free gift was taken.</summary>
    public void ResetTimer()
    {
        targetDateTime = Clock.Now + GiftInterval;
        SavedMoment.Write(GiftBoxTimeKey, targetDateTime);
        TKNotificationsManager.Instance?.SetLocalNotification(23);
        giftAvailable = false;
        CheckTimer();
    }

    /// <summary>One pass of the gift button's ticker.</summary>
    public void Tick()
    {
        if (LevelNo <= LockedUpToLevel)
        {
            return;
        }
        if (giftBoxButton is not null)
        {
            giftBoxButton.interactable = true;
        }
        if (giftAvailable)
        {
            SetCaption(FreeCaption);
            ShowVideoMark(false);
            return;
        }
        ShowVideoMark(true);
        remaingSeconds -= 1d;
        double x = remaingSeconds % 15d;
        if (x >= 6d)
        {
            SetCaption(FreeCaption);
        }
        else
        {
            giftBoxText?.ShowTime(Math.Max(0d, remaingSeconds));
        }
        if (remaingSeconds <= 0d)
        {
            giftAvailable = true;
            if (StoreChangeIcon.Instance is { } marker && !marker.Shown)
            {
                marker.ShowStoreChangeIcon(true);
            }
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

    private void ShowVideoMark(bool shown)
    {
        if (videoMark is not null && videoMark.activeSelf != shown)
        {
            videoMark.SetActive(shown);
        }
    }

    private void SetCaption(string text)
    {
        if (giftBoxText is not null)
        {
            giftBoxText.text = text;
        }
    }
}
