using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Screens;

/// <summary>The rate prompt: its button opens the game's store page and ends the prompts for good.</summary>
public sealed class Script_RateUsScreen : Behaviour
{
    /// <summary>The store page of this application: the configured page with the query key "id" set to its identifier.</summary>
    public static string? StorePage()
    {
        string page = ServiceSettings.Current.StorePageUrl.Trim();
        if (page.Length == 0)
        {
            return null;
        }
        string separator = page.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        return page + separator + "id=" + Uri.EscapeDataString(Application.identifier);
    }

    public void Button_LetsRateClicked()
    {
        var page = StorePage();
        if (page is null)
        {
            Debug.LogError("No store page is configured (" + ServiceSettings.File + " \"storePageUrl\" or " + ServiceSettings.StoreUrlVariable + ")");
            return;
        }
        Application.OpenURL(page);
        LevelManager.MarkGameRated();
    }
}
