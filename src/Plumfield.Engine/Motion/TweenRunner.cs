/*
 * Keeps one shared list of tweens and moves them on from two events of the engine runtime. Adding
 * a tween hooks the current runtime if needed; its late-update and fixed-step events then run the
 * same tick, each for its own update mode. Ended or cancelled tweens stay listed until a tick
 * sweeps them out or the list is emptied, so Count and AnyOf also test IsActive.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;

namespace Plumfield.Engine.Motion;

/// <summary>Advances the code tweens of the current runtime: frame tweens after LateUpdate, physics tweens after each fixed step.</summary>
internal static class TweenRunner
{
    private static readonly List<TweenHandle> Live = new();
    private static readonly List<TweenHandle> Batch = new();
    private static EngineRuntime? _hooked;

    public static int Count
    {
        get
        {
            Sync();
            return Live.Count(static t => t.IsActive);
        }
    }

    public static TweenHandle Add(TweenHandle tween)
    {
        Ensure();
        Live.Add(tween);
        return tween;
    }

    public static void CancelOf(GameObject go, bool callOnComplete)
    {
        Sync();
        // Walks a copy, so Live may change while Cancel runs.
        foreach (var t in Live.ToArray())
        {
            if (ReferenceEquals(t.target, go))
            {
                t.Cancel(callOnComplete);
            }
        }
    }

    public static bool AnyOf(GameObject go)
    {
        Sync();
        foreach (var t in Live)
        {
            if (ReferenceEquals(t.target, go) && t.IsActive && !go.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    public static void Clear()
    {
        foreach (var t in Live)
        {
            t.Cancel();
        }
        Live.Clear();
    }

    private static void Ensure()
    {
        var rt = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running");
        // Hooks only when the runtime differs from the last one hooked; subscribing twice would
        // advance tweens twice per event.
        if (!ReferenceEquals(rt, _hooked))
        {
            Live.Clear();
            _hooked = rt;
            rt.AfterLateUpdate += OnFrame;
            rt.AfterFixedStep += OnPhysicsStep;
        }
    }

    // Drops the tweens of a runtime that is gone.
    private static void Sync()
    {
        if (!ReferenceEquals(EngineRuntime.Current, _hooked))
        {
            // Leaves _hooked as it is, so the next Add still sees the new runtime and subscribes
            // to it.
            Live.Clear();
        }
    }

    private static void OnFrame() => Tick(UpdateMode.Frame);

    private static void OnPhysicsStep() => Tick(UpdateMode.Physics);

    private static void Tick(UpdateMode mode)
    {
        Batch.Clear();
        // Tweens added during the tick go into Live only and wait for a later tick.
        Batch.AddRange(Live);
        bool removed = false;
        foreach (var t in Batch)
        {
            // Tested before the mode, so either tick sweeps out dead tweens of both modes.
            if (!t.IsActive)
            {
                removed = true;
                continue;
            }
            if (t.updateMode != mode)
            {
                continue;
            }
            if (mode == UpdateMode.Frame && t.createdFrame == Time.frameCount)
            {
                continue; // a tween starts counting the frame after it was made
            }
            // At time scale 0 a frame tween gets 0 seconds unless it ignores the scale; physics
            // tweens don't consult that flag.
            float dt = mode == UpdateMode.Physics
                ? Time.fixedDeltaTime
                : t.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            if (!t.Advance(dt))
            {
                removed = true;
            }
        }
        Batch.Clear();
        if (removed)
        {
            Live.RemoveAll(static t => !t.IsActive);
        }
    }
}
