using System.Numerics;
using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Stage;

namespace Plumfield.Tests.Stage;

using Level = Plumfield.Stage.Level;

/// <summary>
/// The game's own scene list in a headless host, started in the stage. A test may replace the first level
/// before the stage starts (<paramref name="level"/>); the ad facade answers through <see cref="Ads"/>.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const float FixedStep = 0.02f;

    public StageRig(string testName, Action? seed = null, Level? level = null, bool start = true, SimulatedAdNetwork? network = null)
    {
        Game = new GameHost(testName, SceneList.Register, network: network);
        seed?.Invoke();
        AdsControl.Ensure(Game.Services.Network).client = Ads;
        Host.Runtime.LoadSceneNow(SceneList.Stage);
        if (level is not null)
        {
            var db = Controller.levelDatabase!;
            level.levelPlatformType = db.levelPlatformTypes[level.levelPlatformTypeID];
            db.levels[PlayerPrefs.GetInt(GameController.LAST_LEVEL_PREFS_NAME, 0)] = level;
        }
        if (start)
        {
            Host.StepFrames(1);
        }
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public TestAds Ads { get; } = new();

    public GameController Controller => GameController.instance!;

    public PlayerController Ball => PlayerController.instance!;

    public LevelController Tower => Controller.levelController!;

    public UIController Ui => Controller.uiController!;

    public List<string> Errors => Game.Errors;

    /// <summary>A level of the given ring rows (bottom first) on the eight-segment ring kind.</summary>
    public static Level MakeLevel(params string[] rings) => new()
    {
        levelPlatformTypeID = 0,
        levelPlatformsData = rings.Select(r => new Level.LevelBytes { data = r.Select(c => (byte)(c - '0')).ToArray() }).ToArray(),
    };

    /// <summary>n rings of eight normal segments.</summary>
    public static Level Plain(int n) => MakeLevel(Enumerable.Repeat("00000000", n).ToArray());

    /// <summary>The middle of the screen, over the touch zone.</summary>
    public static readonly Vector2 Middle = new(270f, 480f);

    public void Press() => Host.PointerDown(Middle);

    public void Release() => Host.PointerUp(Middle);

    /// <summary>Runs physics steps' worth of frames (one fixed step per frame).</summary>
    public void Steps(int count) => Host.StepFrames(count, FixedStep);

    public GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>().First(t => t.gameObject.name == name && t.gameObject.activeInHierarchy).gameObject;

    public bool Visible(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>().Any(t => t.gameObject.name == name && t.gameObject.activeInHierarchy);

    /// <summary>Taps the centre of a visible interface object (canvas 1080 x 1920 shown at 540 x 960).</summary>
    public void Tap(string name) => Game.TapCentre(Find(name).rectTransform);

    public string Text(string name) => Find(name).GetComponent<Text>()!.text;

    public void Dispose() => Game.Dispose();
}

/// <summary>An ad client whose rewarded video is ready (or not) and rewards (or not), and that counts asks.</summary>
internal sealed class TestAds : IAdsClient
{
    public bool RewardReady { get; set; }

    public bool Rewards { get; set; } = true;

    public int Interstitials { get; private set; }

    public int Videos { get; private set; }

    public bool GetRewardAvailable() => RewardReady;

    public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed)
    {
        Videos++;
        onVideoPlayed(Rewards);
    }

    public void ShowInterialAdsInStack() => Interstitials++;
}
