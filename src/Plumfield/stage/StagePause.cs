using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>
/// The stage's pause panel: the tower stops (game time stands still) until the player resumes or goes home.
/// It tells what going home pays: the run's coins so far, paid as a final game over would pay them.
/// </summary>
public sealed class StagePause : Behaviour
{
    public const string HomePaysText = "Going home pays your coins now.";
    public const string NothingToPayText = "Your tower waits for you.";

    public GameObject? panel;
    public Text? coinsText;
    public Text? noteText;
    public GameObject? coinsRow;
    public GameController? gameController;
    public UIController? uiController;

    private float _savedTimeScale = 1f;
    private bool _paused;

    public bool IsPaused => _paused;

    /// <summary>True while a run can be paused: no end panel is up and it is not paused already.</summary>
    public bool CanPause =>
        panel is not null && !IsPaused && gameController is { won: false, runSettled: false }
        && uiController?.gameOverPanel is not { activeSelf: true } && uiController?.winPanel is not { activeSelf: true };

    public void Pause()
    {
        if (!CanPause)
        {
            return;
        }
        // A press held when the pause came is let go, so the ball does not drop on resuming.
        if (gameController!.playerController is { mouseDown: true } ball)
        {
            ball.MouseUp();
        }
        bool pays = gameController.RunUnderway;
        int coins = GameController.Score * (uiController?.PlayerLevelNumber() ?? 1);
        if (coinsText is not null)
        {
            coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
        coinsRow?.SetActive(pays);
        if (noteText is not null)
        {
            noteText.text = pays ? HomePaysText : NothingToPayText;
        }
        _savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        _paused = true;
        panel!.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        _paused = false;
        panel?.SetActive(false);
        Time.timeScale = _savedTimeScale;
    }

    /// <summary>Home from the pause: the run is paid and the board loads.</summary>
    public void Home()
    {
        Resume();
        gameController?.BackToHomeScene();
    }

    /// <summary>The round home button: once a run is under way it pauses first, so a stray tap loses nothing.</summary>
    public void HomeButton()
    {
        if (CanPause && gameController!.RunUnderway)
        {
            Pause();
        }
        else if (!IsPaused)
        {
            gameController?.BackToHomeScene();
        }
    }

    protected override void OnDestroy()
    {
        // Leaving the scene while paused must not leave the next one frozen.
        if (_paused)
        {
            _paused = false;
            Time.timeScale = _savedTimeScale;
        }
    }
}
