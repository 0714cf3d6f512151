using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>The land-fill tutorial screen: shown once; any later showing closes it at once.</summary>
public sealed class Script_LandFillTut : Behaviour
{
    protected override void OnEnable()
    {
        // Only a showing through the screen stack closes it; the scene's own start-up enables it too.
        if (LevelManager.AutoFillTutorialShown && GUIManager.Instance?.CURRENTPANEL == gameObject)
        {
            GUIManager.Instance.Back();
        }
    }
}
