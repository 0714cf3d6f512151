using System.Numerics;
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Services;
using Plumfield.Stage;

namespace Plumfield.Tools.LevelGenerator;

/// <summary>
/// Plays levels on the game's own stage scene in the headless host: real tower, turning, ground test and
/// drop routine, driven through the touch zone at the window's 60 frames a second.
/// </summary>
public sealed class StageProbe : IDisposable
{
    /// <summary>Frame length of the window the game runs in.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The careful player's reaction: what they see acts this many frames later (0.15 s).</summary>
    public const int ReactionFrames = 9;

    /// <summary>Rings the careful player looks down the ball's column before holding (the one under the ball first).</summary>
    public const int LookRings = 3;

    /// <summary>Seconds the careful player waits for a clear look before risking a single step.</summary>
    public const float Patience = 1f;

    /// <summary>Game seconds after which a careful run counts as lost (stuck).</summary>
    public const float GiveUpSeconds = 120f;

    private static readonly Vector2 Middle = new(270f, 480f);

    private readonly HeadlessHost _host;
    private readonly string _dir;
    private readonly SimulatedAdNetwork _network;
    private bool _down;

    public StageProbe()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-levelgen-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.ToConsole = false;
        TKUtilities.ConsentInAdvance = true;
        _network = new SimulatedAdNetwork(AdSettings.Quiet());
        var services = new GameServices(ServiceSettings.Load(), _network);
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = _dir,
            UseSaveStore = false,
            LogToFile = false,
            Seed = 1,
            RegisterScenes = () => SceneList.Register(services),
        }, frameTime: FrameTime);
    }

    /// <summary>Frames run so far (for the cost report).</summary>
    public long Frames { get; private set; }

    /// <summary>Whether the last careful run reached fire mode.</summary>
    public bool LastReachedFire { get; private set; }

    /// <summary>Starts the stage on a level (the ring kind resolved from the game's database), tower turned to phase degrees.</summary>
    private (PlayerController ball, LevelController tower) Start(int typeId, IReadOnlyList<byte[]> rings, float phase)
    {
        PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 0);
        PlayerPrefs.SetInt(GameController.CURRENT_SCORE_PREFS_NAME, 0);
        AdsControl.Ensure(_network).client = new NoAds();
        _host.Runtime.LoadSceneNow(SceneList.Stage);
        var gc = GameController.instance!;
        var db = gc.levelDatabase!;
        var level = new Level
        {
            levelPlatformTypeID = typeId,
            levelPlatformsData = rings.Select(static r => new Level.LevelBytes { data = r }).ToArray(),
            levelPlatformType = db.levelPlatformTypes[typeId],
        };
        db.levels[0] = level;
        Step(1);
        var tower = gc.levelController!;
        tower.platformsContainer!.localRotation = MathUtil.Euler(0f, phase, 0f);
        return (PlayerController.instance!, tower);
    }

    private void Step(int frames)
    {
        _host.StepFrames(frames, FrameTime);
        Frames += frames;
    }

    private void SetDown(bool down)
    {
        if (down == _down)
        {
            return;
        }
        _down = down;
        // Fed without flushing: the touch zone takes it on the next frame, which Step runs.
        Input.Feed(new PointerSample(Middle, down));
    }

    private void EndRun() => SetDown(false);

    /// <summary>
    /// A held press from the top at a tower phase: true when the ball smashes <paramref name="goal"/> rings
    /// (all of them when null) before it breaks.
    /// </summary>
    public bool Held(int typeId, IReadOnlyList<byte[]> rings, float phase, int? goal = null)
    {
        var (ball, _) = Start(typeId, rings, phase);
        SetDown(true);
        int need = goal ?? rings.Count;
        int guard = rings.Count * 12 + 60;
        while (ball.isEnabled && GameController.Score < need && guard-- > 0)
        {
            Step(1);
        }
        bool cleared = GameController.Score >= need;
        EndRun();
        Step(1);
        return cleared;
    }

    /// <summary>
    /// The careful player from a tower phase: looks down the ball's column each frame and holds while the
    /// next <see cref="LookRings"/> rings show normal segments under the ball (all of them in fire mode, until
    /// its warning shows); what they see acts <see cref="ReactionFrames"/> frames later. Kept waiting longer
    /// than <see cref="Patience"/>, they tap one step when the ring under the ball is clear. True on a win.
    /// </summary>
    public bool Careful(int typeId, IReadOnlyList<byte[]> rings, float phase)
    {
        var (ball, tower) = Start(typeId, rings, phase);
        var wants = new Queue<bool>();
        for (int i = 0; i < ReactionFrames; i++)
        {
            wants.Enqueue(false);
        }
        int limit = (int)(GiveUpSeconds / FrameTime);
        int waited = 0;
        bool tapped = false;
        bool won = false;
        LastReachedFire = false;
        for (int frame = 0; frame < limit; frame++)
        {
            if (!ball.isEnabled)
            {
                won = tower.PlatformsQueueCount == 0;
                break;
            }
            LastReachedFire |= ball.isComboReached;
            bool want;
            if (ball.isComboReached && ball.comboWarningObject?.activeSelf != true)
            {
                want = true;
            }
            else
            {
                want = Clear(ball, tower, LookRings);
                if (want)
                {
                    waited = 0;
                }
                else if (!ball.mouseDown && !tapped && waited > Patience / FrameTime && Clear(ball, tower, 1))
                {
                    // One frame of press: the ball drops one ring and rests on the next.
                    want = true;
                    tapped = true;
                    waited = 0;
                }
                else
                {
                    waited++;
                    tapped = false;
                }
            }
            wants.Enqueue(want);
            SetDown(wants.Dequeue());
            Step(1);
        }
        EndRun();
        Step(1);
        return won;
    }

    /// <summary>Whether the first rings below the ball (the one it rests on first) show no obstacle under it.</summary>
    private static bool Clear(PlayerController ball, LevelController tower, int rings)
    {
        int n = Math.Min(rings, tower.platformsQueue.Count);
        for (int i = 0; i < n; i++)
        {
            if (ball.CheckPlatformGround(tower.platformsQueue[i]))
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class NoAds : IAdsClient
    {
        public bool GetRewardAvailable() => false;

        public void PlayDelegateRewardVideo(Action<bool> onVideoPlayed) => onVideoPlayed(false);

        public void ShowInterialAdsInStack()
        {
        }
    }
}
