namespace Plumfield.Simulation;

/// <summary>How the scripted player spends its days and decides; the defaults are those of --simulate.</summary>
internal sealed class SimulationSettings
{
    /// <summary>Hours of calendar time to simulate.</summary>
    public double hours = 72;

    public int seed = 1;

    public PlayerKind kind = PlayerKind.Sometimes;

    /// <summary>Seconds of one board frame of scripted play (the stage always runs at its physics step).</summary>
    public float frameTime = 0.1f;

    /// <summary>Seconds of one stage frame: one physics step.</summary>
    public float stageFrameTime = 0.02f;

    /// <summary>Seconds between the player's looks at the board.</summary>
    public float thinkSeconds = 1f;

    /// <summary>Minutes of one play session.</summary>
    public double sessionMinutes = 15;

    /// <summary>Minutes from the start of one session to the start of the next during the day.</summary>
    public double sessionEveryMinutes = 120;

    /// <summary>The hour of the day the player wakes (first session) and the hours of sleep before it.</summary>
    public int wakeHour = 8;
    public double nightHours = 8;

    /// <summary>A purchase is made when the unit's income pays its price back within these seconds.</summary>
    public double paybackSeconds = 1800;

    /// <summary>Chance to pass a stage level once started (decided per attempt).</summary>
    public double stageWinChance = 0.6;

    /// <summary>Stage attempts in one visit before the player goes back to the board.</summary>
    public int stageAttemptsPerVisit = 12;

    /// <summary>Seconds of game time between timeline rows while playing.</summary>
    public double sampleSeconds = 60;

    /// <summary>Asked after each session besides the shutdown signals: true stops the run there, as an interruption.</summary>
    public Func<bool>? stopRequested;

    /// <summary>Game-time seconds of one session taken whole; a session runs to its end even past the hours asked.</summary>
    public double SessionSeconds => sessionMinutes * 60;
}
