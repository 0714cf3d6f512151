namespace Plumfield.Simulation;

/// <summary>One row of the timeline: the game as the player sees it at a moment.</summary>
internal readonly record struct TimelineRow(
    double hours,
    double playedHours,
    double coins,
    double incomePerSecond,
    int playerLevel,
    int highestUnit,
    int stageLevel,
    int cellsOpen,
    int adsSeen);

/// <summary>A first time: a player level, an animal or a stage level reached, with the calendar hour and the hours played.</summary>
internal readonly record struct Milestone(double hours, double playedHours, string kind, int value, string label);

/// <summary>What one scripted player did over the simulated time.</summary>
internal sealed class SimulationRun
{
    public SimulationRun(PlayerKind kind)
    {
        this.kind = kind;
    }

    public PlayerKind kind { get; }

    public List<TimelineRow> timeline { get; } = new();

    public List<Milestone> milestones { get; } = new();

    /// <summary>Counts of the player's actions by name (merges, purchases, videos, ...).</summary>
    public SortedDictionary<string, int> actions { get; } = new(StringComparer.Ordinal);

    /// <summary>Game-time seconds actually played (frames run), and the sessions.</summary>
    public double playedSeconds;
    public int sessions;

    /// <summary>The run was stopped before its hours were played.</summary>
    public bool interrupted;

    /// <summary>Frames run on the board and on the stage.</summary>
    public long frames;

    /// <summary>Full-screen interruptions shown to the player: seconds played when each came, and its kind.</summary>
    public List<(double playedSeconds, string kind)> interruptions { get; } = new();

    /// <summary>Error lines the game logged during the run.</summary>
    public List<string> errors { get; } = new();

    public void Count(string action, int by = 1) => actions[action] = actions.GetValueOrDefault(action) + by;

    public int CountOf(string action) => actions.GetValueOrDefault(action);
}
