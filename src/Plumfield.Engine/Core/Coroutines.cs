/*
 * Runs iterator methods in slices, each slice ending at a yield that has to wait.
 * CoroutineScheduler.Start runs the first slice at once; Advance then records in the Coroutine
 * what it waits for, and Resume, called by the frame loop at fixed points, picks the routines that
 * are due and advances them again. Stopping only marks a routine as done, and Resume later drops
 * it from the list. A routine also ends when its owner is destroyed or its object is inactive at
 * the moment it would continue.
 */
using System.Collections;

namespace Plumfield.Engine.Core;

/// <summary>A running routine started by a behaviour. Yielding it waits for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one is stepped; those below wait for it to
    /// finish.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour? owner;
    /// <summary>
    /// Read only for the Instruction and Routine waits; for other waits it may hold an old value.
    /// </summary>
    internal object? waitingOn;
    /// <summary>
    /// Measured on Time.time for ScaledTime and on Time.realtimeSinceStartup for RealTime.
    /// </summary>
    internal float resumeAt;
    internal WaitKind wait;

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Shared result for a routine that could not start. It is already done, so yielding it does
    /// not wait.
    /// </summary>
    internal static readonly Coroutine Finished = new() { IsDone = true };
}

/// <summary>
/// Serves both as what a routine waits for and as the point passed to Resume. The frame loop passes
/// only NextFrame, FixedUpdate and EndOfFrame; the other waits are checked at NextFrame.
/// </summary>
internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    FixedUpdate,
    EndOfFrame,
    Instruction,
    Routine,
}

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}

public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}

public sealed class WaitForFixedUpdate
{
}

public sealed class WaitForEndOfFrame
{
}

/// <summary>A wait that lasts while <see cref="keepWaiting"/> is true; checked once a frame after Update.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public override bool keepWaiting => !_predicate();
}

internal sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public override bool keepWaiting => _predicate();
}

/// <summary>Runs every coroutine at the points of the frame its yield asks for.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _batch = new();

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        // Listed before its first slice runs, so a StopAll made inside that slice finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        // Leaves the routine in the running list, because Stop may be called while that list is
        // being walked.
        co.IsDone = true;
        co.stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
        {
            // The cast forces a reference comparison; the overloaded operator would treat a
            // destroyed owner as null.
            if (co.owner == (object)owner)
            {
                Stop(co);
            }
        }
    }

    /// <summary>Stops the routines of every behaviour on root or below it.</summary>
    public void StopAllOfSubtree(GameObject root)
    {
        foreach (var co in _running)
        {
            if (co.owner is not null && !co.IsDone && co.owner.transform.IsChildOf(root.transform))
            {
                Stop(co);
            }
        }
    }

    /// <summary>Resumes the routines whose wait is over at this point of the frame.</summary>
    public void Resume(WaitKind point)
    {
        // Due routines are collected first, since advancing one may start others and change the
        // running list under the loop. It also fixes who runs: if A waits for B and B finishes in
        // this pass, A resumes in the next NextFrame pass.
        _batch.Clear();
        foreach (var co in _running)
        {
            if (!co.IsDone && Due(co, point))
            {
                _batch.Add(co);
            }
        }
        foreach (var co in _batch)
        {
            // A routine advanced earlier in this batch may have stopped this one.
            if (!co.IsDone)
            {
                Advance(co);
            }
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private static bool Due(Coroutine co, WaitKind point)
    {
        switch (co.wait)
        {
            case WaitKind.FixedUpdate:
                return point == WaitKind.FixedUpdate;
            case WaitKind.EndOfFrame:
                return point == WaitKind.EndOfFrame;
            case WaitKind.NextFrame:
                return point == WaitKind.NextFrame;
            case WaitKind.ScaledTime:
                // With a wait of 0.5 begun at time 10, resumeAt is 10.5; frames at 10.2 and 10.4
                // pass, and the one at 10.6 resumes it.
                return point == WaitKind.NextFrame && Time.time >= co.resumeAt;
            case WaitKind.RealTime:
                return point == WaitKind.NextFrame && Time.realtimeSinceStartup >= co.resumeAt;
            case WaitKind.Instruction:
                return point == WaitKind.NextFrame && !((CustomYieldInstruction)co.waitingOn!).keepWaiting;
            case WaitKind.Routine:
                return point == WaitKind.NextFrame && ((Coroutine)co.waitingOn!).IsDone;
            default:
                return false;
        }
    }

    private void Advance(Coroutine co)
    {
        // Keeps stepping within the same call until a yield needs a wait or the stack is empty.
        while (co.stack.Count > 0)
        {
            if (co.owner is not null && (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy))
            {
                Stop(co);
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            // An exception ends the whole routine, outer iterators included; they get no chance to
            // catch it.
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop(co);
                return;
            }
            if (!moved)
            {
                // Stop has emptied the stack in this case, so the Pop below would throw.
                if (co.IsDone)
                {
                    return; // stopped from inside on its last step
                }
                co.stack.Pop();
                continue;
            }
            if (co.IsDone)
            {
                return; // stopped from inside
            }
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.ScaledTime;
                    co.resumeAt = Time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.RealTime;
                    co.resumeAt = Time.realtimeSinceStartup + w.seconds;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedUpdate;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case CustomYieldInstruction ci:
                    // A condition already met costs no frame: the iterator is stepped again at
                    // once.
                    if (!ci.keepWaiting)
                    {
                        continue;
                    }
                    co.wait = WaitKind.Instruction;
                    co.waitingOn = ci;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    co.wait = WaitKind.Routine;
                    co.waitingOn = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same call, and its parent goes on as soon
                    // as it ends, with no frame in between.
                    co.stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame like null.
                default:
                    co.wait = WaitKind.NextFrame;
                    return;
            }
        }
        // Reached when the outermost iterator has run to its end.
        co.IsDone = true;
    }

    public void Clear()
    {
        // Marks each routine done before dropping it, so a Coroutine still held elsewhere reports
        // that it has finished.
        foreach (var co in _running)
        {
            Stop(co);
        }
        _running.Clear();
    }
}
