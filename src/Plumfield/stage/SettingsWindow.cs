/*
 * Keeps the open flag and the panel's visibility in step; without a panel, SetState still updates
 * the flag.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Stage;

/// <summary>The stage's small settings window.</summary>
public sealed class SettingsWindow : Behaviour
{
    public GameObject? panel;

    public bool isOpened;

    public bool IsOpened => isOpened;

    public void SetState(bool state)
    {
        isOpened = state;
        panel?.SetActive(state);
    }
}
