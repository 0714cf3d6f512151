using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Screens;

/// <summary>The rate prompt: its button opens the game's store page and ends the prompts for good.</summary>
public sealed class Script_RateUsScreen : Behaviour
{
    /// <summary>The settings that name the store page; given by the scene.</summary>
    public ServiceSettings settings = new();

    public void Button_LetsRateClicked()
    {
        if (!settings.OpenStorePage())
        {
            return;
        }
        LevelManager.MarkGameRated();
    }
}
