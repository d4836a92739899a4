/*
 * Drives iterator routines held in one list that Start appends to and ResumeAll walks. Start runs
 * the first step at once; from then on ResumeAll asks Ready whether a routine's wait is over, and
 * Advance runs it until it parks in Await, ends or is stopped. Stop and Finish only flag and count
 * a routine, leaving its entry in the list until Compact, so indices hold during the pass.
 */
using System.Collections;

namespace Nebula.Engine;

/// <summary>Resumes every running routine once per frame, after Update.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Number of done routines still held in _running, which Count subtracts.
    /// </summary>
    private int _finishedSinceCompact;

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count - _finishedSinceCompact;

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner != null)
        {
            // A refused routine enters neither list, so its flags are set here without touching
            // the finished counter.
            if (owner._destroyed || !owner.gameObject.activeInHierarchy)
            {
                _world.Log.Error($"Coroutine not started: '{owner.name}' is inactive", "engine");
                c.IsDone = true;
                c.WasStopped = true;
                return c;
            }
            owner._coroutines.Add(c);
        }
        // Listed before its first step, because a routine that ends inside Advance is counted as a
        // finished entry of _running.
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        c.WasStopped = true;
        c.Stack.Clear();
        c.WaitOn = null;
        c.Owner?._coroutines.Remove(c);
        _finishedSinceCompact++;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner._coroutines.Count == 0) return;
        // Copied because Stop removes from the list being walked.
        foreach (var c in owner._coroutines.ToArray()) Stop(c);
    }

    /// <summary>The per-frame pass. Routines started during it ran their first step already and wait for the next.</summary>
    internal void ResumeAll()
    {
        var count = _running.Count;
        var frame = _world.Time.frameCount;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.ResumeFrame > frame) continue;
            if (!Ready(c)) continue;
            Advance(c);
        }
        // Entries are removed only after the loop, once more than 64 are done or more than a
        // quarter of the list: 3 of 12 stay (12 > 12 fails), 4 of 12 go.
        if (_finishedSinceCompact > 64 || (_finishedSinceCompact > 0 && _finishedSinceCompact * 4 > _running.Count))
            Compact();
    }

    private bool Ready(Coroutine c) => c.Wait switch
    {
        Coroutine.WaitKind.NextFrame => true,
        Coroutine.WaitKind.Scaled => _world.Time.timeAsDouble >= c.Deadline,
        Coroutine.WaitKind.Realtime => _world.Time.unscaledTimeAsDouble >= c.Deadline,
        Coroutine.WaitKind.Yield => SafeIsDone(c),
        _ => true,
    };

    private bool SafeIsDone(Coroutine c)
    {
        try
        {
            return c.WaitOn == null || c.WaitOn.IsDone;
        }
        catch (Exception e)
        {
            _world.Log.Error($"Coroutine wait condition threw: {e}", "engine");
            // Ends the routine, since a condition that keeps throwing would otherwise be logged
            // again every frame.
            Stop(c);
            return false;
        }
    }

    /// <summary>
    /// Only the top of the stack steps: a yielded iterator is pushed and runs at once, and its
    /// caller resumes when it is popped.
    /// </summary>
    private void Advance(Coroutine c)
    {
        while (!c.IsDone)
        {
            var top = c.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Log.Error($"Coroutine of '{c.Owner?.name}' threw: {e}", "engine");
                // An exception in a nested iterator ends the whole routine; callers below it on
                // the stack never resume.
                Finish(c);
                return;
            }
            // Stop has already emptied the stack, so going on to RemoveAt would use index -1.
            if (c.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                c.Stack.RemoveAt(c.Stack.Count - 1);
                if (c.Stack.Count == 0) { Finish(c); return; }
                continue; // the caller goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                case WaitForEndOfFrame:
                    Await(c, Coroutine.WaitKind.NextFrame);
                    return;
                case WaitForSeconds w:
                    Await(c, Coroutine.WaitKind.Scaled);
                    // At game time 10 a 2 second wait gives deadline 12; zero seconds still costs
                    // a frame through ResumeFrame.
                    c.Deadline = _world.Time.timeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    Await(c, Coroutine.WaitKind.Realtime);
                    c.Deadline = _world.Time.unscaledTimeAsDouble + w.Seconds;
                    return;
                case IEnumerator nested:
                    c.Stack.Add(nested);
                    continue;
                case IYield y:
                    if (y.IsDone) continue; // already done: no frame is lost
                    Await(c, Coroutine.WaitKind.Yield);
                    c.WaitOn = y;
                    return;
                default:
                    Await(c, Coroutine.WaitKind.NextFrame);
                    return;
            }
        }
    }

    private void Await(Coroutine c, Coroutine.WaitKind kind)
    {
        c.Wait = kind;
        c.WaitOn = null;
        // A step taken during this frame's pass waits for the next frame.
        c.ResumeFrame = _world.Time.frameCount + 1;
    }

    private void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.Stack.Clear();
        c.Owner?._coroutines.Remove(c);
        _finishedSinceCompact++;
    }

    private void Compact()
    {
        _running.RemoveAll(static c => c.IsDone);
        _finishedSinceCompact = 0;
    }

    internal void Clear()
    {
        foreach (var c in _running) { c.IsDone = true; c.WasStopped = true; }
        _running.Clear();
        _finishedSinceCompact = 0;
    }
}
