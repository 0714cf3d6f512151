using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Services;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>The desktop's Escape key: back one screen while more than the main screen is open.</summary>
public sealed class BackKey : Behaviour
{
    protected override void Update()
    {
        // Escape over a full-screen advert belongs to the advert; behind the consent pop-up nothing moves.
        if (Input.GetKeyDown(KeyCode.Escape) && AdsControl.Instance?.network.blocksGame != true && TKUtilities.Instance?.waitingForConsent != true
            && GUIManager.Instance is { } gui && gui.navPanel.Count > 1)
        {
            gui.Back();
        }
    }
}
