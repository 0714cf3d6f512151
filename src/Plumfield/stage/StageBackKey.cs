using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Services;

namespace Plumfield.Stage;

/// <summary>
/// The desktop's Escape key in the stage: closes the settings window or a notice, resumes a paused run, turns
/// down a revive offer (so the run's coins are paid), pauses a run, or, from the end panels, goes home.
/// </summary>
public sealed class StageBackKey : Behaviour
{
    public SettingsWindow? settingsWindow;
    public UIController? uiController;
    public GameController? gameController;
    public StagePause? pause;

    protected override void Update()
    {
        // Escape over a full-screen advert belongs to the advert; behind the consent pop-up nothing moves.
        if (!Input.GetKeyDown(KeyCode.Escape) || AdsControl.Instance?.network.blocksGame == true || TKUtilities.Instance?.waitingForConsent == true)
        {
            return;
        }
        if (settingsWindow is { IsOpened: true })
        {
            settingsWindow.SetState(false);
        }
        else if (gameController?.notice is { IsShown: true } notice)
        {
            notice.Close();
        }
        else if (pause is { IsPaused: true })
        {
            pause.Resume();
        }
        else if (uiController?.reviveGameOverPanel is { activeInHierarchy: true })
        {
            uiController.SkipRevive();
        }
        else if (pause is { CanPause: true })
        {
            pause.Pause();
        }
        else
        {
            gameController?.BackToHomeScene();
        }
    }
}
