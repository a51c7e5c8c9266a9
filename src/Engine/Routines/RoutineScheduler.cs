/*
 * Runs coroutines cooperatively on the caller's thread. Starting one runs its body at once up to
 * its first unfinished wait, and the per-frame step then tests each wait and resumes those that
 * are over. What a body yields is turned into a wait kind plus a deadline, predicate or awaited
 * handle stored on the routine, which the next frames' readiness test reads back. Stopping only
 * clears the running flag; the end of the step sweeps ended entries out, so bodies can stop
 * routines while the list is being walked.
 */
using System.Collections;

namespace Engine;

/// <summary>Steps the routines of one scene once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    // Frame time accumulates in binary fractions, so a wait of exactly 1 s at 60 frames a second lands a hair short.
    private const double TimeTolerance = 1e-6;

    private readonly Scene scene;
    /// <summary>
    /// In start order, which is also resume order. Ended routines stay here until the sweep in
    /// Step.
    /// </summary>
    private readonly List<Routine> routines = [];

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    /// <summary>Routines still running.</summary>
    public int RunningCount
    {
        get
        {
            int count = 0;
            foreach (var r in routines)
            {
                count += r.IsRunning ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>
    /// The body has already run to its first wait when this returns, so the handle may come back
    /// finished.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // The caller gets an ended handle instead of an exception; a routine that yields it
            // carries on without waiting.
            routine.IsRunning = false;
            scene.Log.Error(
                $"Routine not started on '{owner.Name}': the object is inactive or destroyed. Activate it before starting routines.");
            return routine;
        }
        // Added before the first advance, so a StopAll made by the body finds it and routines the
        // body starts come after it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    /// <summary>Ends every routine (scene teardown).</summary>
    internal void Clear()
    {
        foreach (var r in routines)
        {
            r.IsRunning = false;
        }
        routines.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(SceneObject sceneObject)
    {
        foreach (var r in routines)
        {
            if (r.Owner.SceneObject == sceneObject)
            {
                r.IsRunning = false;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this call wait for the next frame.</summary>
    internal void Step()
    {
        // The count is taken once because resumed bodies may append routines, which have already
        // run their first part in Start.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && IsReady(r))
            {
                Advance(r);
            }
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsReady(Routine r)
    {
        var clock = scene.Clock;
        // Holds back even a zero-length wait: one begun in frame 10 is first tested in frame 11.
        if (clock.FrameCount <= r.WaitBeganFrame)
        {
            return false;
        }
        // With a deadline of 3.0, a clock at 2.9999995 passes, since the tolerance lifts it to
        // 3.0000005. An awaited routine that ends earlier in this same step releases its waiter in
        // the same frame; one later in the list releases it a frame later.
        return r.Waiting switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => clock.TimeAsDouble + TimeTolerance >= r.Deadline,
            WaitKind.RealTime => clock.UnscaledTimeAsDouble + TimeTolerance >= r.Deadline,
            WaitKind.Until => Check(r, r.Predicate!, expected: true),
            WaitKind.While => Check(r, r.Predicate!, expected: false),
            WaitKind.OtherRoutine => !r.AwaitedRoutine!.IsRunning,
            _ => true,
        };
    }

    /// <summary>
    /// A throwing predicate that Absorb accepts ends the routine and reads as not ready; otherwise
    /// the exception leaves Step.
    /// </summary>
    private bool Check(Routine r, Func<bool> predicate, bool expected)
    {
        try
        {
            return predicate() == expected;
        }
        catch (Exception e) when (scene.Faults.Absorb(e, r.Owner, "a routine's wait condition (the routine is stopped)"))
        {
            r.IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not over yet, or ends.</summary>
    private void Advance(Routine r)
    {
        var clock = scene.Clock;
        while (r.IsRunning)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (scene.Faults.Absorb(e, r.Owner, "a routine (the routine is stopped)"))
            {
                r.IsRunning = false;
                return;
            }
            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then ignored.
            if (!r.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                // A finished nested body hands control back to the one below it in the same frame.
                // With A waiting on B, B is popped and A moves on at once; the routine ends when
                // the stack is empty.
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }

            // Stamps the frame for IsReady and drops the previous wait's references before the new
            // wait is chosen.
            r.WaitBeganFrame = clock.FrameCount;
            r.Predicate = null;
            r.AwaitedRoutine = null;
            switch (top.Current)
            {
                case null:
                    r.Waiting = WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Waiting = WaitKind.ScaledTime;
                    r.Deadline = clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.Waiting = WaitKind.RealTime;
                    r.Deadline = clock.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Waiting = WaitKind.Until;
                    r.Predicate = w.Predicate;
                    return;
                case WaitWhile w:
                    r.Waiting = WaitKind.While;
                    r.Predicate = w.Predicate;
                    return;
                case IEnumerator nested:
                    // The loop goes on with the nested body as the new top, so its first part runs
                    // in this frame.
                    r.Stack.Add(nested);
                    continue;
                // A routine awaiting itself could never become ready, so it is ended with an
                // error.
                case Routine other when other == r:
                    scene.Log.Error($"Routine on '{r.Owner.Name}' waits on its own handle and was stopped.");
                    r.IsRunning = false;
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    r.Waiting = WaitKind.OtherRoutine;
                    r.AwaitedRoutine = other;
                    return;
                default:
                    // Anything else counts as a one-frame wait, so a stray value cannot freeze the routine.
                    r.Waiting = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
