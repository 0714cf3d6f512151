using System.Numerics;
using Plumfield.Ads;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;

namespace Plumfield.Tests;

/// <summary>A headless host for game tests on its own temporary data folder; collects error lines.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(string testName, Action? registerScenes = null, int? firstScene = null, SimulatedAdNetwork? network = null)
        : this(testName, registerScenes is null ? null : _ => registerScenes(), firstScene, network)
    {
    }

    /// <summary>A host whose scenes are registered on <see cref="Services"/>.</summary>
    public GameHost(string testName, Action<GameServices>? registerScenes, int? firstScene = null, SimulatedAdNetwork? network = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", testName + "-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        Debug.MessageLogged += OnLog;
        // The game's settings; adverts stay away unless a test gives a network that fills.
        Services = new GameServices(ServiceSettings.Load(), network ?? new SimulatedAdNetwork(AdSettings.Quiet()));
        Host = new HeadlessHost(new HostOptions
        {
            DataDir = Dir,
            UseSaveStore = false,
            LogToFile = false,
            Seed = 1,
            RegisterScenes = registerScenes is null ? null : () => registerScenes(Services),
            FirstScene = firstScene,
        });
        PlayerPrefs.DeleteAll();
    }

    public string Dir { get; }

    /// <summary>What the lasting services are made from in this game.</summary>
    public GameServices Services { get; }

    public HeadlessHost Host { get; }

    public List<string> Errors { get; } = new();

    /// <summary>Taps the centre of an interface rectangle (canvas 1080 x 1920 shown at 540 x 960) and steps a frame.</summary>
    public void TapCentre(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Host.Tap(new Vector2(centre.X, centre.Y) * 0.5f);
        Host.StepFrames(1);
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            Errors.Add(text);
        }
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Host.Dispose();
        PlayerPrefs.DeleteAll();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
