using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Services;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Plumfield.Tests.Services;

/// <summary>A wall clock that moves only when told to.</summary>
internal sealed class ManualWall
{
    public double Now;
}

/// <summary>
/// A headless host with the game-services library as the game builds it (from the game's settings, with the
/// given server address), the library's log lines collected, and the wall clock either manual or real.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    private readonly bool? _consentBefore;

    public ServicesRig(string name, string? baseUrl = null, bool? consentInAdvance = true, bool manualWall = true, Action<GameServices>? registerScenes = null, int? firstScene = null)
    {
        _consentBefore = TKUtilities.ConsentInAdvance;
        TKUtilities.ConsentInAdvance = consentInAdvance;
        if (manualWall)
        {
            WallTime.Source = () => Wall.Now;
        }
        Debug.MessageLogged += OnLog;
        Game = new GameHost(name, registerScenes, firstScene);
        if (TKUtilities.Instance is not { IsDestroyed: false })
        {
            Settings.baseUrl = baseUrl ?? "";
            Library = TKLibraryScene.Build(Settings, Game.Services.Network, Game.Services.Settings.StorePageUrl);
        }
        else
        {
            Library = TKUtilities.Instance;
        }
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public TKUtilities Library { get; }

    public TKSettings Settings { get; } = CopyOfGameSettings();

    public ManualWall Wall { get; } = new();

    /// <summary>The library's lines (the text inside "TKINFO - \"…\""), in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Every engine log line.</summary>
    public List<string> EngineLines { get; } = new();

    public bool Logged(string line) => Lines.Contains(line);

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Runs frames (with a pause for the server's threads) until the condition holds; fails after 15 real seconds.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15))
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}. Library log:\n" + string.Join("\n", Lines));
            }
            Host.StepFrames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>Moves the manual wall clock and runs a frame so that waits on it see the move.</summary>
    public void WallTo(double seconds)
    {
        Wall.Now = seconds;
        Host.StepFrames(2);
    }

    public static string[] Names(IEnumerable<BasicAdNetwork>? adapters) => adapters?.Select(static a => a.GetType().Name).ToArray() ?? [];

    private void OnLog(LogLevel level, string text)
    {
        EngineLines.Add(text);
        const string prefix = "<color=yellow>TKINFO - \"";
        const string suffix = "\"</color>";
        if (text.StartsWith(prefix, StringComparison.Ordinal) && text.EndsWith(suffix, StringComparison.Ordinal))
        {
            Lines.Add(text[prefix.Length..^suffix.Length]);
        }
    }

    private static TKSettings CopyOfGameSettings()
    {
        var game = ServiceSettings.Load().gameServices;
        return new TKSettings
        {
            gameBundle_Android = game.gameBundle_Android,
            gameBundle_IOS = game.gameBundle_IOS,
            domain = game.domain,
            orientation = game.orientation,
            privacyPolicyFernhollow = game.privacyPolicyFernhollow,
            privacyPolicyTallowick = game.privacyPolicyTallowick,
            privacyPolicyQuarrystep = game.privacyPolicyQuarrystep,
            downloadPage = game.downloadPage,
            admobTestDevices = game.admobTestDevices,
            admobInterstitialId = game.admobInterstitialId,
            admobRewardedVideoId = game.admobRewardedVideoId,
            vungleInterstitialPlacement = game.vungleInterstitialPlacement,
            vungleRewardedPlacement = game.vungleRewardedPlacement,
        };
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Game.Dispose();
        WallTime.Source = null;
        TKUtilities.ConsentInAdvance = _consentBefore;
    }
}
