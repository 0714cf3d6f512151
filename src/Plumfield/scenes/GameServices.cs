using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Screens;

namespace Plumfield.Scenes;

/// <summary>The services that outlive scene changes, created once by whichever scene loads first.</summary>
internal static class GameServices
{
    public static void Ensure()
    {
        if (FireBaseManager.Instance is null)
        {
            FireBaseManager.Ensure().gameObject.AddComponent<GameAnalyticsInitializer>();
        }
        AdsControl.Ensure();
        InterruptionQueue.Ensure();
        GoogleNativeManager.Ensure();
        TKLibraryScene.Ensure();
    }
}
