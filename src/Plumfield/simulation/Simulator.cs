using System.Diagnostics;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Services;

namespace Plumfield.Simulation;

/// <summary>
/// Plays days of the game with a scripted player: sessions on the headless host with the game's own scenes,
/// data and simulated ad network; between sessions the game is sent to the background (or, at night, quit
/// and launched again) while the manual clock moves on, so the game pays the time away its own way.
/// </summary>
internal static class Simulator
{
    /// <summary>The first morning of every simulation (a Monday).</summary>
    public static readonly DateTime FirstDay = new(2026, 1, 5);

    /// <summary>Runs one player kind; progress receives a short status now and then.</summary>
    public static SimulationRun Run(SimulationSettings settings, Action<SimulationRun, double>? progress = null)
    {
        var run = new SimulationRun(settings.kind);
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-sim", settings.kind.Word() + "-" + Guid.NewGuid().ToString("N")[..8]);
        var start = FirstDay.AddHours(settings.wakeHour);
        var end = start.AddHours(settings.hours);
        var rng = new System.Random(settings.seed);
        var watch = Stopwatch.StartNew();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error && run.errors.Count < 200)
            {
                run.errors.Add(text);
            }
        }
        Debug.MessageLogged += OnLog;
        bool toConsole = Debug.ToConsole;
        Debug.ToConsole = false;
        // The player's own time is the simulated clock: waits in wall seconds pass with it, not with the
        // machine's timer (which would make them depend on how fast the frames run).
        WallTime.Source = static () => (Clock.Now - FirstDay).TotalSeconds;
        HeadlessHost? host = null;
        try
        {
            var observer = new Observer(run, start, settings);
            var sessionStart = start;
            int launches = 0;
            ScriptedPlayer? player = null;
            while (sessionStart < end)
            {
                if (host is null)
                {
                    host = Launch(dir, settings, sessionStart, launches++, out var services);
                    if (player is null)
                    {
                        player = new ScriptedPlayer(host, settings, run, rng);
                    }
                    else
                    {
                        player.Attach(host);
                    }
                    var watched = player;
                    InterruptionWatch.Attach(run, () => watched.playedSeconds, services.Network);
                }
                player!.BeginSession();
                int framesBefore = Time.frameCount;
                run.sessions++;
                var sessionEnd = sessionStart.AddSeconds(settings.SessionSeconds);
                observer.Sample(host, player, force: true);
                while (host.Clock.Now < sessionEnd && !Application.quitRequested)
                {
                    player.Look();
                    observer.Note(host, player);
                    player.Wait(settings.thinkSeconds);
                    observer.Note(host, player);
                    if (watch.ElapsedMilliseconds > 500)
                    {
                        watch.Restart();
                        progress?.Invoke(run, (host.Clock.Now - start).TotalHours / settings.hours);
                    }
                }
                observer.Sample(host, player, force: true);
                player.EndSession();
                run.playedSeconds = player.playedSeconds;
                run.frames += Time.frameCount - framesBefore;
                if (ShutdownSignals.Received || settings.stopRequested?.Invoke() == true)
                {
                    // Interrupted (Ctrl+C): the report shows what was played so far.
                    run.interrupted = true;
                    break;
                }

                var next = NextSession(settings, start, sessionStart);
                if (next.Date != sessionStart.Date || next >= end || Application.quitRequested)
                {
                    // Bed time (or the game quit itself): it is closed and launched again for the next session.
                    host.Dispose();
                    host = null;
                }
                else
                {
                    host.Runtime.SetPaused(true);
                    host.AdvanceClock(next - host.Clock.Now);
                    host.Runtime.SetPaused(false);
                }
                sessionStart = next;
            }
            progress?.Invoke(run, 1d);
            return run;
        }
        finally
        {
            host?.Dispose();
            Debug.MessageLogged -= OnLog;
            Debug.ToConsole = toConsole;
            WallTime.Source = null;
            PlayerPrefs.DeleteAll();
            try
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The start of the session after the one that started at from.</summary>
    public static DateTime NextSession(SimulationSettings settings, DateTime firstMorning, DateTime from)
    {
        var next = from.AddMinutes(settings.sessionEveryMinutes);
        var wake = from.Date.AddHours(settings.wakeHour);
        // A start before the waking hour belongs to the day that began the morning before. With
        // waking at 8:00 and 6 hours of sleep, a midnight session has its bedtime at 2:00 the same
        // night.
        if (from < wake)
        {
            wake = wake.AddDays(-1);
        }
        var bedtime = wake.AddHours(24 - settings.nightHours);
        // The whole session must fit before bedtime. By default that is midnight: after 20:00
        // comes 22:00, but after 22:00 the next would end at 0:15, so it moves to 8:00 the next
        // morning.
        if (next.AddSeconds(settings.SessionSeconds) > bedtime)
        {
            next = wake.AddDays(1);
        }
        return next < firstMorning ? firstMorning : next;
    }

    private static HeadlessHost Launch(string dir, SimulationSettings settings, DateTime at, int launch, out GameServices services)
    {
        var made = services = GameServices.FromData();
        // The scripted player says yes to the consent pop-up before the game starts.
        TKUtilities.ConsentInAdvance ??= true;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            LogToFile = false,
            Seed = settings.seed * 7919 + launch,
            RegisterScenes = () => SceneList.Register(made),
            FirstScene = SceneList.Board,
        }, at, settings.frameTime);
        host.StepFrames(2);
        return host;
    }

    /// <summary>Watches the game between the player's looks: first times and the timeline's rows.</summary>
    private sealed class Observer
    {
        private readonly SimulationRun _run;
        private readonly DateTime _start;
        private int _level;
        /// <summary>
        /// Starting at -1 lets the first reading of unit 0 register as seen; it adds no milestone,
        /// as the loop in Note begins at 1.
        /// </summary>
        private int _unit = -1;
        private int _stage;
        /// <summary>
        /// Measured in played seconds, not calendar time, so time away brings no sample closer.
        /// </summary>
        private double _nextSample;
        private readonly SimulationSettings _settings;

        public Observer(SimulationRun run, DateTime start, SimulationSettings settings)
        {
            _run = run;
            _start = start;
            _settings = settings;
        }

        public void Note(HeadlessHost host, ScriptedPlayer player)
        {
            // The stage runs its physics step; the board the scripted play's frame.
            host.FrameTime = SceneManager.GetActiveScene().buildIndex == SceneList.Stage ? _settings.stageFrameTime : _settings.frameTime;
            if (player.playedSeconds >= _nextSample)
            {
                Sample(host, player, force: false);
            }
            var row = Read(host, player);
            if (row is not { } r)
            {
                return;
            }
            if (r.playerLevel > _level)
            {
                for (int l = Math.Max(_level + 1, 2); l <= r.playerLevel; l++)
                {
                    _run.milestones.Add(new Milestone(r.hours, r.playedHours, "level", l, "level " + l));
                }
                _level = r.playerLevel;
            }
            if (r.highestUnit > _unit)
            {
                var units = UnitManager.instance?.units;
                for (int u = Math.Max(_unit + 1, 1); u <= r.highestUnit; u++)
                {
                    string name = units is not null && u < units.Count ? units[u].name : "unit " + u;
                    _run.milestones.Add(new Milestone(r.hours, r.playedHours, "animal", u, name));
                }
                _unit = r.highestUnit;
            }
            if (r.stageLevel > _stage)
            {
                _run.milestones.Add(new Milestone(r.hours, r.playedHours, "stage", r.stageLevel, "stage " + r.stageLevel));
                _stage = r.stageLevel;
            }
        }

        public void Sample(HeadlessHost host, ScriptedPlayer player, bool force)
        {
            if (Read(host, player) is not { } row)
            {
                return;
            }
            // The next sample is scheduled even when the row is dropped below; after a sample at
            // 61 played seconds with the default of 60, it is due at 121.
            _nextSample = player.playedSeconds + _settings.sampleSeconds;
            // An unforced row must be later on the calendar than the last one; forced rows skip
            // this check, so sessions keep their opening and closing rows.
            if (!force && _run.timeline.Count > 0 && _run.timeline[^1].hours >= row.hours)
            {
                return;
            }
            _run.timeline.Add(row);
        }

        private TimelineRow? Read(HeadlessHost host, ScriptedPlayer player)
        {
            var data = DataProvider.instance?.gameData;
            double hours = (host.Clock.Now - _start).TotalHours;
            int stage = UnitManager.GetStackStage();
            if (data is null)
            {
                // On the stage the board's state is read from the save.
                if (_run.timeline.Count == 0)
                {
                    return null;
                }
                // Coins, income, level, animal and cells stay as in the last row, while time,
                // stage and ads are current. With no earlier row there is nothing to carry over,
                // so the reading is null and callers skip it.
                var last = _run.timeline[^1];
                return last with { hours = hours, playedHours = player.playedSeconds / 3600d, stageLevel = stage, adsSeen = player.adsSeen };
            }
            // Without a level manager the number comes from the saved index, which counts from 0:
            // index 0 is level 1.
            int levelNo = LevelManager.instance?.currentLevel.levelNo ?? data.currentPlayerLevelIndex + 1;
            return new TimelineRow(hours, player.playedSeconds / 3600d, data.playerCoins, GridManager.instance?.CoinsPerSec ?? 0d, levelNo,
                data.highestUnitUnlocked, stage, data.maxGridSlots, player.adsSeen);
        }
    }
}
