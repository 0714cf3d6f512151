using System.Collections;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>
/// The two first-run tutorials. Each is a sequence of hint panels; a panel stays until the board reports
/// that its task is done. The first one starts from a fresh game; the second waits until the player has
/// saved 1000 coins, has a free cell and is on the main screen.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const string Tut1CompleteKey = "TUT_1_COMPLETE";
    public const string Tut2CompleteKey = "TUT_2_COMPLETE";
    public const float Tut2Coins = 1000f;

    /// <summary>Seconds the notification permission routine waits.</summary>
    public const float NotificationPermissionWait = 5f;

    public static TutorialManager? instance;

    /// <summary>True while the first tutorial runs.</summary>
    public static bool TUT_1_Inprogress { get; set; }

    /// <summary>True while the second tutorial runs (its waits included).</summary>
    public static bool TUT_2_Inprogress { get; set; }

    /// <summary>The board's bottom bar, hidden during most of the first tutorial.</summary>
    public GameObject? BottomUI;

    public GameObject[] Tut1_Panel = Array.Empty<GameObject>();
    public GameObject[] Tut2_Panel = Array.Empty<GameObject>();

    /// <summary>One entry per panel: its task is done.</summary>
    public bool[] Tut1_Part = Array.Empty<bool>();
    public bool[] Tut2_Part = Array.Empty<bool>();

    public int TUT1_PID;
    public int TUT2_PID;

    /// <summary>The first tutorial's new-unit announcement has been dealt with.</summary>
    public bool newUnitDLGClosed;

    /// <summary>Set while the notification permission routine waits.</summary>
    public bool notificationPermissionRunning;

    public static bool TUT_1_COMPLETE
    {
        get => PlayerPrefs.HasKey(Tut1CompleteKey);
        set => SetFlag(Tut1CompleteKey, value);
    }

    public static bool TUT_2_COMPLETE
    {
        get => PlayerPrefs.HasKey(Tut2CompleteKey);
        set => SetFlag(Tut2CompleteKey, value);
    }

    public static bool TUTCompleted => TUT_1_COMPLETE && TUT_2_COMPLETE;

    /// <summary>A tutorial hint panel (with its own pointing hand) is on screen.</summary>
    public static bool HintShowing => instance is { } t && (AnyActive(t.Tut1_Panel) || AnyActive(t.Tut2_Panel));

    private static bool AnyActive(GameObject?[] panels)
    {
        foreach (var panel in panels)
        {
            if (panel is not null && panel.activeSelf)
            {
                return true;
            }
        }
        return false;
    }

    // A hint panel shows or hides; the crate button's own hand gives way to the hint's.
    private static void ShowPanel(GameObject panel, bool show)
    {
        panel.SetActive(show);
        BoxManager.instance?.ShowTapHand();
    }

    private static readonly Observable<bool> CompletionValue = new(false);

    /// <summary>
    /// <see cref="TUTCompleted"/> with a change event, raised when a flag is written here or the save is reset
    /// here; taking it brings it up to date with the store first.
    /// </summary>
    public static Observable<bool> Completion
    {
        get
        {
            CompletionValue.Value = TUTCompleted;
            return CompletionValue;
        }
    }

    protected override void Awake()
    {
        instance = this;
        // The flags belong to this scene's routines; a new scene starts without them.
        TUT_1_Inprogress = false;
        TUT_2_Inprogress = false;
    }

    protected override void Start()
    {
        Tut1_Part = FitParts(Tut1_Part, Tut1_Panel.Length);
        Tut2_Part = FitParts(Tut2_Part, Tut2_Panel.Length);
        foreach (var panel in Tut1_Panel.Concat(Tut2_Panel))
        {
            panel?.SetActive(false);
        }
        if (!TUTCompleted)
        {
            StartTUT_1();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            TUT_1_Inprogress = false;
            TUT_2_Inprogress = false;
            // A scene left while a panel froze the game must not leave the next one frozen.
            Time.timeScale = 1f;
        }
    }

    public void StartTUT_1()
    {
        if (TUT_1_COMPLETE)
        {
            StartTUT_2();
            return;
        }
        if (SaveHoldsProgress() is { } progress)
        {
            // A lost flag must not cost the player the game: the first tutorial counts as done.
            Debug.LogError($"The first tutorial's flag \"{Tut1CompleteKey}\" is missing but the save holds progress ({progress}); it is kept and the tutorial counts as done");
            TUT_1_COMPLETE = true;
            StartTUT_2();
            return;
        }
        Debug.LogDiagnostic("StartTUT_1 ResetData");
        DataProvider.instance?.ResetData();
        RefreshAfterReset();
        StartCoroutine(RunTUT1());
    }

    public void StartTUT_2()
    {
        if (!TUT_2_COMPLETE)
        {
            StartCoroutine(RunTUT2());
        }
    }

    /// <summary>The current panel of the first tutorial is done; game time runs again.</summary>
    public void CompleteTask_TUT1()
    {
        Time.timeScale = 1f;
        if (TUT1_PID >= 0 && TUT1_PID < Tut1_Part.Length)
        {
            Tut1_Part[TUT1_PID] = true;
        }
    }

    /// <summary>The current panel of the second tutorial is done; game time runs again.</summary>
    public void CompleteTask_TUT2()
    {
        Time.timeScale = 1f;
        if (TUT2_PID >= 0 && TUT2_PID < Tut2_Part.Length)
        {
            Tut2_Part[TUT2_PID] = true;
        }
    }

    public void CloseNewUnitDLG()
    {
        if (!TUT_1_COMPLETE)
        {
            newUnitDLGClosed = true;
        }
    }

    private IEnumerator RunTUT1()
    {
        TUT_1_Inprogress = true;
        TUT1_PID = 0;
        newUnitDLGClosed = false;
        Array.Clear(Tut1_Part);
        BottomUI?.SetActive(false);

        int last = Tut1_Panel.Length - 1;
        for (int i = 0; i < last; i++)
        {
            int index = i;
            ShowPanel(Tut1_Panel[index], true);
            yield return new WaitUntil(() => Tut1_Part[index]);
            ShowPanel(Tut1_Panel[index], false);
            TUT1_PID++;
        }

        BottomUI?.SetActive(true);
        GridManager.instance?.crates?.FreeSlotCheck();
        yield return new WaitUntil(() => newUnitDLGClosed);

        TUT_1_COMPLETE = true;
        // The board the tutorial leaves is the saved one: cells it never touched hold nothing, not the
        // starting layout of a record never written.
        GridManager.instance?.SaveOpenCells();
        BoxManager.instance?.ShowTapHand();
        if (last >= 0)
        {
            ShowPanel(Tut1_Panel[last], true);
            Time.timeScale = 0f;
            yield return new WaitUntil(() => Tut1_Part[last]);
            // A report that came before the panel showed passes it at once; time must not stay frozen.
            Time.timeScale = 1f;
            ShowPanel(Tut1_Panel[last], false);
        }

        StartCoroutine(NotificationPermission());
        TUT_1_Inprogress = false;
        if (!TUT_2_COMPLETE)
        {
            yield return RunTUT2();
        }
    }

    private IEnumerator RunTUT2()
    {
        TUT_2_Inprogress = true;
        TUT2_PID = 0;
        Array.Clear(Tut2_Part);

        // The cells rebuild their units and crates as the board starts; a full board only reads full after that.
        yield return null;
        yield return new WaitUntil(static () => (DataProvider.instance?.gameData.playerCoins ?? 0f) >= Tut2Coins);
        yield return new WaitUntil(static () => GridManager.instance?.hasFreeSlot() == true);
        yield return new WaitUntil(static () => GUIManager.Instance is { } gui && gui.CURRENTSCREENNAME == ScreenName.MainMenu);

        for (int i = 0; i < Tut2_Panel.Length; i++)
        {
            int index = i;
            ShowPanel(Tut2_Panel[index], true);
            Time.timeScale = 0f;
            yield return new WaitUntil(() => Tut2_Part[index]);
            Time.timeScale = 1f;
            ShowPanel(Tut2_Panel[index], false);
            TUT2_PID++;
        }

        TUT_2_COMPLETE = true;
        TUT_2_Inprogress = false;
        BoxManager.instance?.ShowTapHand(); // the crate button's hint hand leaves with the tutorial
        // The double-income button shows once the tutorials are done.
        ShopManager.instance?.UpdateShop();
    }

    // Where the platform would ask for permission to send reminders; the desktop asks nothing.
    private IEnumerator NotificationPermission()
    {
        notificationPermissionRunning = true;
        yield return new WaitForSeconds(NotificationPermissionWait);
        notificationPermissionRunning = false;
    }

    /// <summary>
    /// What in the save a first tutorial cannot have made (it opens chicks and merges one pair), or null when
    /// the save holds nothing beyond a fresh game or a first tutorial left half-way.
    /// </summary>
    internal static string? SaveHoldsProgress()
    {
        if (TUT_2_COMPLETE)
        {
            return "the second tutorial is done";
        }
        if (UnitManager.GetStackStage() > 0)
        {
            return "stage progress";
        }
        if (HeldPurchase() is { } purchase)
        {
            return "a purchase: " + purchase;
        }
        if (DataProvider.instance?.gameData is not { } data)
        {
            return null;
        }
        if (data.currentPlayerLevelIndex > 0)
        {
            return "player level " + (data.currentPlayerLevelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (data.highestUnitUnlocked > 1)
        {
            return "unit level " + data.highestUnitUnlocked.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (data.playerCoins >= Tut2Coins)
        {
            return "coins";
        }
        return null;
    }

    // What the save says was bought, or null.
    private static string? HeldPurchase()
    {
        var data = DataProvider.instance?.gameData;
        if (ShopManager.AdsRemoved || PlayerPrefs.GetInt(ShopManager.RemoveAdsKey, 0) != 0)
        {
            return "no adverts";
        }
        if (ShopManager.MoreCoinsBought)
        {
            return "more coins";
        }
        if (StarterPackManager.StarterPackBought)
        {
            return "the starter pack";
        }
        if (DataProvider.IsVipMember)
        {
            return "VIP";
        }
        if (data is not null && data.boxIAPMultiplier > 1)
        {
            return "faster crates";
        }
        if (data is not null && data.giftProbMultiplier > 1)
        {
            return "more mystery crates";
        }
        if (PlayerPrefs.GetInt(LandFillManager.TotalFillsKey, LandFillManager.DefaultFills) > LandFillManager.DefaultFills)
        {
            return "land fills";
        }
        return null;
    }

    // The managers that showed the old state at their start show the fresh one.
    private static void RefreshAfterReset()
    {
        CompletionValue.Value = TUTCompleted;
        GridManager.instance?.PopulateGrid();
        LevelManager.instance?.UpdateLevelValUI();
        BoxManager.instance?.UpdateBoxSprite();
    }

    private static bool[] FitParts(bool[] parts, int count) => parts.Length == count ? parts : new bool[count];

    private static void SetFlag(string key, bool value)
    {
        if (value)
        {
            PlayerPrefs.SetInt(key, 1);
        }
        else
        {
            PlayerPrefs.DeleteKey(key);
        }
        CompletionValue.Value = TUTCompleted;
    }
}
