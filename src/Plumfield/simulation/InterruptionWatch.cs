using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Simulation;

/// <summary>
/// Notes every full-screen interruption the game puts in front of the player, each frame, by what is on
/// screen: an interstitial advert, or a level-up message, rate prompt, starter offer, achievement pop-up or
/// new-animal card coming to the top of the board's screens. It survives scene changes.
/// </summary>
internal sealed class InterruptionWatch : Behaviour
{
    private SimulationRun? _run;
    private Func<double>? _played;
    private SimulatedAdNetwork? _network;
    private SimulatedAd? _lastAd;
    private GameObject? _lastTop;
    private string _lastTitle = "";
    private int _lastDepth;

    /// <summary>Starts watching the running game for this run; the clock gives the seconds played.</summary>
    public static void Attach(SimulationRun run, Func<double> played, SimulatedAdNetwork network)
    {
        var go = new GameObject("InterruptionWatch");
        DontDestroyOnLoad(go);
        var watch = go.AddComponent<InterruptionWatch>();
        watch._run = run;
        watch._played = played;
        watch._network = network;
    }

    /// <summary>The interruption a board screen on top is, or none for the player's own screens.</summary>
    public static string? KindOf(ScreenName screen, string messageTitle) => screen switch
    {
        ScreenName.MessagePanel when messageTitle == "LEVEL UP" => "level-up",
        ScreenName.RateUs => "rate prompt",
        ScreenName.StarterPack => "starter offer",
        ScreenName.AchievementUnlocked => "achievement",
        ScreenName.NewUnit => "new animal",
        _ => null,
    };

    protected override void LateUpdate()
    {
        if (_run is null || _played is null)
        {
            return;
        }
        var ad = _network?.existingScreens?.fullScreenAd;
        if (ad is not null && !ReferenceEquals(ad, _lastAd) && ad.kind == AdKind.Interstitial)
        {
            _run.interruptions.Add((_played(), "interstitial"));
        }
        _lastAd = ad;

        // A screen counts when it is opened, not when closing the one above shows it again.
        var gui = GUIManager.Instance;
        var top = gui?.CURRENTPANEL;
        int depth = gui?.navPanel.Count ?? 0;
        string title = top?.GetComponent<MessagePanel>()?.title_Text?.text ?? "";
        bool opened = depth > _lastDepth || (depth == _lastDepth && (!ReferenceEquals(top, _lastTop) || title != _lastTitle));
        if (gui is not null && top is not null && opened && KindOf(gui.CURRENTSCREENNAME, title) is { } kind)
        {
            _run.interruptions.Add((_played(), kind));
        }
        _lastTop = top;
        _lastTitle = title;
        _lastDepth = depth;
    }
}
