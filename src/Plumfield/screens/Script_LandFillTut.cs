using Tallowick.UI;

namespace Plumfield;

/// <summary>The land-fill tutorial screen: shown once; any later showing closes it at once.</summary>
public sealed class Script_LandFillTut : Behaviour
{
    protected override void OnEnable()
    {
        if (PlayerPrefs.HasKey(LevelManager.AutoFillTutorialShownKey))
        {
            GUIManager.Instance?.Back();
        }
    }
}
