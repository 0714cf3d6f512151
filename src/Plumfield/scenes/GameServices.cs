using Plumfield.Ads;
using Plumfield.Analytics;
using Plumfield.Economy;
using Plumfield.Screens;

namespace Plumfield.Scenes;

/// <summary>
/// The services that outlive scene changes and what they are made from: the service settings and the ad
/// network, chosen once at start-up. The game scenes create the services from them when the first one loads.
/// </summary>
public sealed class GameServices
{
    public GameServices(ServiceSettings settings, SimulatedAdNetwork network)
    {
        Settings = settings;
        Network = network;
    }

    /// <summary>The game's own: the settings of the data folder and the environment, and the network they describe.</summary>
    public static GameServices FromData()
    {
        var settings = ServiceSettings.Load();
        return new GameServices(settings, new SimulatedAdNetwork(settings.ads));
    }

    public ServiceSettings Settings { get; }

    /// <summary>The network the ad clients load from.</summary>
    public SimulatedAdNetwork Network { get; }

    /// <summary>Creates the analytics, the ad facade, the native adverts and the services library where they do not exist yet.</summary>
    public void Ensure()
    {
        if (FireBaseManager.Instance is null)
        {
            var analytics = FireBaseManager.Ensure(Settings.attribution);
            analytics.gameObject.AddComponent<GameAnalyticsInitializer>();
            analytics.videoGate = static () => AdsControl.Instance?.isVideoCountMeet(1) ?? false;
        }
        var ads = AdsControl.Ensure(Network);
        var settings = Settings;
        ads.openStorePage = () => settings.OpenStorePage();
        ads.adsRemoved = static () => ShopManager.AdsRemoved;
        GoogleNativeManager.Ensure(Network);
        TKLibraryScene.Ensure(Settings, Network);
        var network = Network;
        InterruptionQueue.Ensure(() => network.blocksGame);
        ads.queueInterstitial = static show => InterruptionQueue.Show(Interruption.Interstitial, show);
    }
}
