using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Screens;

namespace Plumfield.Economy;

/// <summary>
/// Shows the main screen's double-income button once the tutorials are done and the land-fill button from
/// level 8 on, following the tutorials' and the player level's change events.
/// </summary>
public sealed class BoosterButtons : Behaviour
{
    /// <summary>Levels up to this one do not see the land-fill button.</summary>
    public const int LandFillHiddenUpToLevel = 7;

    public GameObject? doubleCoinButton;
    public GameObject? landFillButton;

    private IDisposable? _tutorials;
    private IDisposable? _level;

    private static int LevelNo => LevelManager.instance?.currentLevel.levelNo ?? 1;

    protected override void Start()
    {
        _tutorials = TutorialManager.Completion.Bind(done => Show(doubleCoinButton, done));
        if (DataProvider.instance?.gameData is { } data)
        {
            _level = data.PlayerLevelIndex.Bind(_ => ShowLandFill());
        }
        else
        {
            ShowLandFill();
        }
    }

    protected override void OnDestroy()
    {
        _tutorials?.Dispose();
        _level?.Dispose();
        _tutorials = _level = null;
    }

    public void Refresh()
    {
        Show(doubleCoinButton, TutorialManager.TUTCompleted);
        ShowLandFill();
    }

    private void ShowLandFill() => Show(landFillButton, LevelNo > LandFillHiddenUpToLevel);

    private static void Show(GameObject? button, bool shown)
    {
        if (button is not null && button.activeSelf != shown)
        {
            button.SetActive(shown);
        }
    }
}
