/*
 * Runs coroutine bodies from one flat list of routines, with a second list per host so that a
 * host's routines can be ended together. Start runs a body up to its first wait. StepAll then
 * tests each wait through StillWaiting and calls Advance once it is over. Advance drives the
 * routine's stack of enumerators and stores the next wait and its deadline on the routine, where
 * StillWaiting reads them. A routine that ends is only marked done and stays listed until StepAll
 * sweeps it out.
 */
using System.Collections;

namespace Storyloom.Engine;

/// <summary>Steps routines once a frame, each when its wait is over.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> s_running = new();
    private static readonly Dictionary<Behaviour, List<Routine>> s_byHost = new(ReferenceEqualityComparer.Instance);

    private sealed class NextFrame
    {
        public static readonly NextFrame Instance = new();
    }

    /// <summary>
    /// Includes routines that ended since the last sweep.
    /// </summary>
    internal static int Count => s_running.Count;

    internal static Routine Start(Behaviour? host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        if (host is not null)
        {
            if (host.IsDestroyed || host.OwnerOrNull is not { ActiveInHierarchy: true })
            {
                Log.Warning($"Routine not started: {host} is destroyed or its object is inactive.");
                // The body never runs, and the returned routine is already done, so yielding it
                // does not hold the caller.
                routine.End();
                return routine;
            }
            if (!s_byHost.TryGetValue(host, out var list)) s_byHost[host] = list = new List<Routine>();
            list.Add(routine);
        }
        s_running.Add(routine);
        // A body that never waits finishes here, so Finished is raised before the caller can
        // subscribe.
        Advance(routine);
        return routine;
    }

    /// <summary>Starts a routine bound to no behaviour (engine services); it ends only by finishing or Stop.</summary>
    internal static Routine StartDetached(IEnumerator body) => Start(null, body);

    internal static void StopAll(Behaviour host)
    {
        if (!s_byHost.Remove(host, out var list)) return;
        // The list has already left the dictionary, so a Finished handler that starts a routine on
        // this host fills a new list, not the one being enumerated.
        foreach (var r in list) r.End();
    }

    internal static void StepAll()
    {
        var frame = GameTime.FrameCount;
        // Routines started during the pass land beyond this count; Start has already stepped them.
        // The second bound covers a list cleared by a Reset during a step.
        var count = s_running.Count;
        for (var i = 0; i < count && i < s_running.Count; i++)
        {
            var r = s_running[i];
            // A routine started in frame 10 is not tested before frame 11, even if its condition
            // already holds.
            if (r.IsDone || r.LastStepFrame == frame) continue;
            bool waiting;
            try
            {
                waiting = StillWaiting(r, frame);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Wait of a routine of {r.Host?.ToString() ?? "the engine"}");
                r.Faulted = true;
                r.End();
                continue;
            }
            if (!waiting) Advance(r);
        }
        s_running.RemoveAll(static r => r.IsDone);
        if (s_byHost.Count > 0)
        {
            List<Behaviour>? empty = null;
            foreach (var (host, list) in s_byHost)
            {
                list.RemoveAll(static r => r.IsDone);
                if (list.Count == 0) (empty ??= new()).Add(host);
            }
            if (empty is not null) foreach (var h in empty) s_byHost.Remove(h);
        }
    }

    private static bool StillWaiting(Routine r, long frame) => r.Wait switch
    {
        NextFrame => frame < r.ResumeFrame,
        WaitForSeconds => GameTime.TimeExact + GameTime.Epsilon < r.ResumeAt,
        WaitForRealSeconds => GameTime.RealtimeExact + GameTime.Epsilon < r.ResumeAt,
        WaitFrames => frame < r.ResumeFrame,
        IWait w => w.KeepWaiting,
        _ => false,
    };

    /// <summary>Runs the routine up to its next wait (nested enumerators run inside it at once).</summary>
    private static void Advance(Routine r)
    {
        var frame = GameTime.FrameCount;
        r.LastStepFrame = frame;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.Host?.ToString() ?? "the engine"}");
                r.Faulted = true;
                r.End();
                return;
            }
            // End has emptied the stack, so the Pop below would throw.
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    // Runs in the same frame; an exception in it ends the whole routine, without
                    // reaching the outer body.
                    r.Stack.Push(nested);
                    continue;
                case null:
                    r.Wait = NextFrame.Instance;
                    r.ResumeFrame = frame + 1;
                    return;
                case WaitForSeconds s:
                    r.Wait = s;
                    // The deadline lives on the routine, so routines can share one wait object.
                    r.ResumeAt = GameTime.TimeExact + s.Seconds;
                    return;
                case WaitForRealSeconds s:
                    r.Wait = s;
                    r.ResumeAt = GameTime.RealtimeExact + s.Seconds;
                    return;
                case WaitFrames f:
                    r.Wait = f;
                    // Yielding 3 in frame 10 resumes in frame 13; zero or less counts as 1.
                    r.ResumeFrame = frame + Math.Max(1, f.Frames);
                    return;
                case Task t:
                    // A failed or cancelled task also ends the wait, and its exception is not
                    // thrown into the body.
                    r.Wait = new WaitForTask(t);
                    return;
                case IWait w:
                    r.Wait = w;
                    return;
                default:
                    r.Wait = NextFrame.Instance;
                    r.ResumeFrame = frame + 1;
                    return;
            }
        }
        r.End();
    }

    internal static void Reset()
    {
        // Copied because Finished handlers may start routines, which changes the list.
        foreach (var r in s_running.ToArray()) r.End();
        s_running.Clear();
        s_byHost.Clear();
    }
}
