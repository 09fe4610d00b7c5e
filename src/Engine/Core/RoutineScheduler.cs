/*
 * Keeps running coroutines in one static list and advances each by calling MoveNext on the
 * enumerator at the top of its stack. Start runs a routine's first step at once; after that, two
 * passes resume it, one for the frame phase and one for the end of the frame. Each step records in
 * the routine what it waits for, and IsReady checks that in later passes. Finished routines stay
 * listed until a pass sweeps them out.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes every running routine once per frame, in the routine phase or at the end of the frame.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> active = new();
    private static bool dirty;

    /// <summary>
    /// Counts finished routines too, until the next pass removes them.
    /// </summary>
    internal static int ActiveCount => active.Count;

    internal static void Start(Routine routine)
    {
        active.Add(routine);
        Step(routine);
    }

    internal static void ResumeFramePhase() => Resume(endOfFrame: false);

    internal static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private static void Resume(bool endOfFrame)
    {
        // The count is fixed up front, so routines started during the pass, which have already
        // taken their first step, are not visited; removal waits until after the loop to keep
        // indexes stable.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = active[i];
            if (routine.IsFinished)
            {
                dirty = true;
                continue;
            }

            if (IsReady(routine, endOfFrame))
            {
                Step(routine);
            }

            if (routine.IsFinished)
            {
                dirty = true;
            }
        }

        if (dirty)
        {
            active.RemoveAll(static r => r.IsFinished);
            dirty = false;
        }
    }

    private static bool IsReady(Routine routine, bool endOfFrame)
    {
        var waiting = routine.Waiting;
        // Tested before the frame check, so a routine that yielded this in the frame phase still
        // resumes at the end of that same frame.
        if (waiting is WaitForEndOfFrame)
        {
            return endOfFrame;
        }

        // A routine resumes at most once per frame, and never in the frame it last ran in.
        if (endOfFrame || routine.LastStepFrame >= Clock.FrameCount)
        {
            return false;
        }

        // List order matters for an inner routine: if it sits later in the list, its waiter sees
        // it finished only in the next frame.
        return waiting switch
        {
            null => true,
            WaitForSeconds => Clock.TimeAsDouble >= routine.WaitUntilTime,
            WaitForSecondsRealtime => Clock.UnscaledTimeAsDouble >= routine.WaitUntilTime,
            AsyncOperation operation => operation.IsDone,
            Routine inner => inner.IsFinished,
            WaitUntil until => Evaluate(routine, until),
            _ => true,
        };
    }

    private static bool Evaluate(Routine routine, WaitUntil until)
    {
        try
        {
            return until.Condition();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            routine.Stop();
            return false;
        }
    }

    private static void Step(Routine routine)
    {
        routine.LastStepFrame = Clock.FrameCount;
        routine.Waiting = null;
        var stack = routine.Stack;
        while (stack.Count > 0 && !routine.IsFinished)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                routine.Stop();
                return;
            }

            // The body may have stopped its own routine; Stop emptied the stack, so popping would
            // throw.
            if (routine.IsFinished)
            {
                return;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    // The nested enumerator starts within this same step, and its parent continues
                    // without losing a frame when it ends.
                    stack.Push(nested);
                    continue;
                case WaitForSeconds seconds:
                    // Yielding 2 seconds at time 10 gives 12; the first frame phase at or past
                    // that resumes it.
                    routine.WaitUntilTime = Clock.TimeAsDouble + seconds.Seconds;
                    routine.Waiting = seconds;
                    return;
                case WaitForSecondsRealtime real:
                    routine.WaitUntilTime = Clock.UnscaledTimeAsDouble + real.Seconds;
                    routine.Waiting = real;
                    return;
                default:
                    routine.Waiting = top.Current;
                    return;
            }
        }

        routine.Stop();
    }

    internal static void Reset()
    {
        foreach (var routine in active.ToArray())
        {
            routine.Stop();
        }

        active.Clear();
        dirty = false;
    }
}
