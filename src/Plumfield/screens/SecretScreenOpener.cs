using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>Opens the hidden test screen after enough taps in a row; the count starts over whenever its screen closes.</summary>
public sealed class SecretScreenOpener : Behaviour
{
    public int tapsNeeded = 7;

    public GameObject? screen;

    public int taps;

    public void Tapped()
    {
        taps++;
        if (taps >= tapsNeeded && screen is not null)
        {
            taps = 0;
            screen.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        taps = 0;
    }
}
