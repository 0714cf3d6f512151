using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Screens;

namespace Plumfield.Economy;

/// <summary>
/// Shows the main screen's double-income button once the tutorials are done and the land-fill button from
/// level 8 on, checked twice a second.
/// </summary>
public sealed class BoosterButtons : Behaviour
{
    /// <summary>Levels up to this one do not see the land-fill button.</summary>
    public const int LandFillHiddenUpToLevel = 7;

    public GameObject? doubleCoinButton;
    public GameObject? landFillButton;

    private float _wait;

    private static int LevelNo => LevelManager.instance?.currentLevel.levelNo ?? 1;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait <= 0f)
        {
            _wait = 0.5f;
            Refresh();
        }
    }

    public void Refresh()
    {
        Show(doubleCoinButton, TutorialManager.TUTCompleted);
        Show(landFillButton, LevelNo > LandFillHiddenUpToLevel);
    }

    private static void Show(GameObject? button, bool shown)
    {
        if (button is not null && button.activeSelf != shown)
        {
            button.SetActive(shown);
        }
    }
}
