using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield;

namespace Tallowick.UI;

/// <summary>The board's navigation stack of panels.</summary>
public sealed class GUIManager : Behaviour, IMessageScreens
{
    private static GUIManager? _instance;

    public static GUIManager? Instance => _instance;

    /// <summary>Never assigned: the main screen.</summary>
    public static readonly ScreenName defaultScreenName = ScreenName.MainMenu;

    public List<GameObject> panels = new();

    public Stack<GameObject> navPanel = new();

    /// <summary>The player's level number, for the chance of an interstitial on Back.</summary>
    public Func<int> playerLevelNumber = static () => LevelManager.instance?.currentLevel.levelNo ?? 1;

    /// <summary>Fills the item information card from a unit; given by the scene.</summary>
    public Action<GameObject, Unit>? fillItemInformation;

    /// <summary>Raised where the screens offer a chance for a stacked interstitial (Back, a new unit confirmed).</summary>
    public event Action? InterstitialChance;

    public void ReportInterstitialChance() => InterstitialChance?.Invoke();

    /// <summary>Shown and hidden outside the stack.</summary>
    public GameObject? itemInformationScreen;

    /// <summary>The button that leads to the stage.</summary>
    public GameObject? unitGameObj;

    protected override void Awake()
    {
        // A second manager in the scene removes itself; the first one stays.
        if (_instance != null && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        panels = new List<GameObject>();
        foreach (var canvas in FindObjectsOfType<Canvas>())
        {
            var t = canvas.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (child.GetComponent<Screen>() is not null)
                {
                    panels.Add(child);
                }
            }
        }
    }

    protected override void Start()
    {
        StartGUI();
        InitStackButton();
    }

    protected override void OnDestroy()
    {
        // A duplicate that removed itself also gets here and must not clear the first manager's
        // reference.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public GameObject? CURRENTPANEL
    {
        get => navPanel.Count > 0 ? navPanel.Peek() : null;
        set { }
    }

    /// <summary>
    /// Falls back to the main menu when the stack is empty or the top panel has no Screen.
    /// </summary>
    public ScreenName CURRENTSCREENNAME => CURRENTPANEL?.GetComponent<Screen>()?.screenName ?? defaultScreenName;

    /// <summary>
    /// The first match in registration order wins if two panels carry the same screen name.
    /// </summary>
    private GameObject? FindPanel(ScreenName screenName)
    {
        foreach (var p in panels)
        {
            if (p.GetComponent<Screen>()?.screenName == screenName)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Resets the navigation: hides the registered panels, drops kept messages and rebuilds the
    /// stack. If no panel is marked as first screen, the stack stays empty and nothing is shown.
    /// </summary>
    public void StartGUI()
    {
        foreach (var p in panels)
        {
            p.SetActive(false);
            p.GetComponent<MessagePanel>()?.ForgetKept();
        }
        navPanel.Clear();
        GameObject? first = panels.FirstOrDefault(p => p.GetComponent<Screen>()!.firstScreen);
        if (first is not null)
        {
            navPanel.Push(first);
            // When the first screen is not the main menu, the main menu goes on top of it and is
            // the one shown. The first screen stays hidden until Back uncovers it.
            if (first.GetComponent<Screen>()!.screenName != defaultScreenName && FindPanel(defaultScreenName) is { } main)
            {
                navPanel.Push(main);
            }
        }
        showCurrentPanel();
    }

    public void OpenScreenExplicitly(ScreenName screenName)
    {
        var found = FindPanel(screenName);
        if (navPanel.Count == 0)
        {
            Debug.LogDiagnostic("TKERROR - nav panel is null or zero count in OpenScreenExplicitly");
            return;
        }
        if (found is null)
        {
            Debug.LogDiagnostic($"TKERROR - no panel carries the screen {screenName}");
            // Leaves the stack and the current panel as they were.
            return;
        }
        // The message box is the exception: every open carries a new message, which stacks over the one shown.
        if (navPanel.Peek().name == found.name && found.GetComponent<MessagePanel>() is null)
        {
            return;
        }
        OpenScreen(found);
    }

    public void OpenScreen(GameObject screenToOpen)
    {
        var screen = screenToOpen.GetComponent<Screen>();
        if (screen is null)
        {
            Debug.LogDiagnostic($"TKERROR - {screenToOpen.name} is not a screen");
            return;
        }
        // Looks up by screen name, not by object, so the panel pushed is the registered one that
        // carries this name.
        var index = panels.FindIndex(p => p.GetComponent<Screen>()!.screenName == screen.screenName);
        if (index < 0)
        {
            Debug.LogDiagnostic($"TKERROR - {screenToOpen.name} is not on a canvas");
            return;
        }
        var panel = panels[index];
        // Hides only the current top. Panels further down keep their state, and Back activates the
        // uncovered one again.
        if (screen.fullScreen && navPanel.Count > 0)
        {
            navPanel.Peek().SetActive(false);
        }
        if (navPanel.Contains(panel))
        {
            // Must come before the new message is written, as the same panel object will show
            // both. With the stack main, message, a second message gives main, message, message,
            // and Back restores the first text.
            panel.GetComponent<MessagePanel>()?.KeepShown();
        }
        navPanel.Push(panel);
        showCurrentPanel();
        Debug.LogDiagnostic("OpenScreen success!");
    }

    public void Back()
    {
        if (navPanel.Count > 0)
        {
            var top = navPanel.Pop();
            // A panel open more than once stays up while it is still seen lower in the stack.
            bool stillOpen = navPanel.Contains(top);
            if (!stillOpen || !ShownFromTop(top))
            {
                top.SetActive(false);
            }
            if (top.GetComponent<MessagePanel>() is { } message)
            {
                if (stillOpen)
                {
                    message.RestoreKept();
                }
                else
                {
                    message.ForgetKept();
                }
            }
            showCurrentPanel();
        }
        else
        {
            Debug.LogDiagnostic("TKERROR - nav panel is null or zero count in BACK");
        }
        int r = Random.Range(0, 100);
        int levelNo = playerLevelNumber();
        if ((r >= 86 && levelNo >= 17) || (r >= 91 && levelNo >= 13))
        {
            InterstitialChance?.Invoke();
        }
    }

    public void showCurrentPanel()
    {
        if (navPanel.Count > 0)
        {
            var top = navPanel.Peek();
            top.SetActive(true);
            BringToFront(top);
        }
        else
        {
            Debug.LogDiagnostic("TKERROR - nav panel is null or zero count in ShowCurrentPanel");
        }
    }

    /// <summary>
    /// The panel stays in the stack, so showCurrentPanel can bring it back.
    /// </summary>
    public void hideCurrentPanel()
    {
        if (navPanel.Count > 0)
        {
            navPanel.Peek().SetActive(false);
        }
    }

    /// <summary>
    /// Leaves no current panel: OpenScreenExplicitly refuses until StartGUI or OpenScreen pushes
    /// one again.
    /// </summary>
    public void clearStack()
    {
        foreach (var p in navPanel)
        {
            p.SetActive(false);
            p.GetComponent<MessagePanel>()?.ForgetKept();
        }
        navPanel.Clear();
    }

    // True when no full-screen panel above the panel's highest place in the stack hides it.
    private bool ShownFromTop(GameObject panel)
    {
        // A Stack enumerates from the top down. The panel is compared before its fullScreen flag
        // is read, so a full-screen panel does not hide itself.
        foreach (var p in navPanel)
        {
            if (p == panel)
            {
                return true;
            }
            if (p.GetComponent<Screen>()?.fullScreen == true)
            {
                return false;
            }
        }
        return false;
    }

    // The current panel draws above, and takes touches before, every other open panel of its canvas, so the
    // screen opened last is the one that answers. Nothing else on the canvas moves.
    private void BringToFront(GameObject panel)
    {
        var t = panel.transform;
        var parent = t.parent;
        if (parent is null)
        {
            return;
        }
        int own = t.GetSiblingIndex();
        int last = own;
        // Finds the highest sibling index among the open panels with the same parent. A panel at 2
        // with others open at 1 and 5 moves to 5; one already above them stays where it is.
        foreach (var p in panels)
        {
            if (p != panel && p.activeSelf && p.transform.parent == parent)
            {
                last = Math.Max(last, p.transform.GetSiblingIndex());
            }
        }
        if (last > own)
        {
            t.SetSiblingIndex(last);
        }
    }

    public void InitStackButton()
    {
        if (unitGameObj is null)
        {
            return;
        }
        var data = DataProvider.instance?.gameData;
        unitGameObj.SetActive(data is not null && data.highestUnitUnlocked > 3 && TutorialManager.TUT_1_COMPLETE);
    }

    public void ShowItemInformation(Unit p_unit, float p_posY)
    {
        if (itemInformationScreen is null)
        {
            return;
        }
        fillItemInformation?.Invoke(itemInformationScreen, p_unit);
        PlaceItemInformation(itemInformationScreen.rectTransform, p_posY);
        itemInformationScreen.SetActive(true);
    }

    private System.Numerics.Vector2? _itemInformationHome;

    // The card keeps its place at the top unless the pressed unit (its centre at world height posY) would be
    // under it; then the card moves down to sit just below that unit's cell.
    private void PlaceItemInformation(RectTransform card, float posY)
    {
        // Remembered on the first call, before any shift, and restored each time so that earlier
        // shifts do not add up.
        _itemInformationHome ??= card.anchoredPosition;
        card.anchoredPosition = _itemInformationHome.Value;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        card.GetWorldCorners(corners);
        float top = MathF.Max(corners[1].Y, corners[2].Y);
        float bottom = MathF.Min(corners[0].Y, corners[3].Y);
        float clearance = CellHalfHeight() + 16f;
        // Moves the card only when the cell's band overlaps it. With the card from 1500 to 1700,
        // clearance 100 and posY 1600, the shift is 1600 - 100 - 1700 = -200, which puts the
        // card's top at 1500, the band's lower edge.
        if (posY - clearance < top && posY + clearance > bottom)
        {
            card.position += new System.Numerics.Vector3(0f, posY - clearance - top, 0f);
        }
    }

    private static float CellHalfHeight()
    {
        // Measures the first cell on behalf of the whole grid; with no grid, no cells or no
        // rectangle, 100 is used.
        if (GridManager.instance?.gridSlots is { Count: > 0 } cells && cells[0].gameObject.rectTransform is { } cell)
        {
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            cell.GetWorldCorners(corners);
            return MathF.Abs(corners[1].Y - corners[0].Y) / 2f;
        }
        return 100f;
    }

    public void HideItemInformation() => itemInformationScreen?.SetActive(false);

    public void SwitchToTowerBallScreen()
    {
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneList.Stage);
    }

    public void JumpToStackScreen()
    {
        if (UnitManager.IsNeedStageEnough() && UnitManager.AlertLoadGameTip())
        {
            Debug.LogDiagnostic("需要先升级等级限制条件才可继续闯关");
            return;
        }
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneList.Stage);
    }

    /// <summary>The offer wall of the ad facade; nothing while no facade exists.</summary>
    public void ShowTapjoyOfferwall()
    {
    }

    /// <summary>Opens the message screen and shows a message on it.</summary>
    public void ShowMessage(string title, string message, string buttonText, Action? confirmedAction, Action? cancelAction, bool showRays)
    {
        // Opens first, as the text goes to whatever panel is then current. If opening was refused
        // and the current panel has no MessagePanel, the message is dropped. Null actions are
        // passed on as null, not wrapped.
        OpenScreenExplicitly(ScreenName.MessagePanel);
        CURRENTPANEL?.GetComponent<MessagePanel>()?.ShowMessage(title, message, buttonText,
            confirmedAction is null ? null : new ConfirmationActions(confirmedAction),
            cancelAction is null ? null : new ConfirmationActions(cancelAction), showRays);
    }
}
