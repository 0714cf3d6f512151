using System.Diagnostics;

namespace Plumfield.Engine.Core;

/// <summary>
/// Seconds of real wall time since the process started, independent of frames and of the time scale. A
/// headless run steps game time faster than the wall clock; waits that race something outside the game (a
/// server's answer) use this clock. Tests replace <see cref="Source"/>.
/// </summary>
public static class WallTime
{
    private static readonly Func<double> Monotonic = static () => Stopwatch.GetElapsedTime(Start).TotalSeconds;
    private static readonly long Start = Stopwatch.GetTimestamp();
    private static Func<double> _source = Monotonic;

    /// <summary>Where the seconds come from; null restores the monotonic system timer.</summary>
    public static Func<double>? Source
    {
        get => _source;
        set => _source = value ?? Monotonic;
    }

    public static double seconds => _source();
}

/// <summary>Waits until the given seconds of <see cref="WallTime"/> have passed, however fast frames run.</summary>
public sealed class WaitForWallSeconds : CustomYieldInstruction
{
    private readonly double _until;

    public WaitForWallSeconds(double seconds)
    {
        this.seconds = seconds;
        _until = WallTime.seconds + seconds;
    }

    public double seconds { get; }

    public override bool keepWaiting => WallTime.seconds < _until;
}
