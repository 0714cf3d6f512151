namespace Plumfield.Engine.Core;

/// <summary>The wall clock (local time). Tests replace it with a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The one place the real local time is read.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start)
    {
        Now = start;
    }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

public static class Clock
{
    private static IClock _source = new SystemClock();

    public static IClock Source
    {
        get => _source;
        set => _source = value ?? new SystemClock();
    }

    public static DateTime Now => _source.Now;

    /// <summary>Moves a manual clock and keeps the frame clock in step; fails on the system clock.</summary>
    public static void Advance(TimeSpan by)
    {
        if (_source is ManualClock m)
        {
            m.Advance(by);
            return;
        }
        throw new InvalidOperationException("Only a manual clock can be moved");
    }
}
