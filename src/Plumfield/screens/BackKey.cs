using Tallowick.UI;

namespace Plumfield;

/// <summary>The desktop's Escape key: back one screen while more than the main screen is open.</summary>
public sealed class BackKey : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && GUIManager.Instance is { } gui && gui.navPanel.Count > 1)
        {
            gui.Back();
        }
    }
}
