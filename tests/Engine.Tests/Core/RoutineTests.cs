/*
 * Checks when routines start, resume and stop, driving frames by hand through EngineLoop.Step and
 * Run. The first tests read the static Recorder list, which the constructor clears; the last uses
 * Waiter, which keeps a log of its own for timed, asynchronous and nested waits.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private readonly EngineLoop loop = new();

    public RoutineTests() => Recorder.Clear();

    [Fact]
    public void ARoutineRunsAtOnceThenOncePerFrame()
    {
        var rec = new SceneObject("o", typeof(Recorder)).GetComponent<Recorder>()!;
        // Drops the hooks logged while the object was created, so the next assertion sees the
        // routine alone.
        Recorder.Clear();
        rec.StartRoutine(rec.Steps(2));
        Assert.Equal(new[] { "o.Routine0" }, Recorder.Events);
        loop.Step(0.02f);
        loop.Step(0.02f);
        // The frames also log hooks such as Update, so the routine entries are filtered out of the
        // list.
        var routine = Recorder.Events.Where(e => e.Contains("Routine", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "o.Routine0", "o.Routine1", "o.RoutineDone" }, routine);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        var obj = new SceneObject("o", typeof(Recorder));
        var rec = obj.GetComponent<Recorder>()!;
        var routine = rec.StartRoutine(rec.Steps(5))!;
        rec.Enabled = false;
        loop.Step(0.02f);
        Assert.Contains("o.Routine1", Recorder.Events);

        obj.SetActive(false);
        Assert.True(routine.IsFinished);
        // Activating the object again must not revive the routine: it was ended, not paused, so
        // Routine2 never appears.
        obj.SetActive(true);
        loop.Run(5, 0.02f);
        Assert.DoesNotContain("o.Routine2", Recorder.Events);

        var inactive = new SceneObject("inactive", typeof(Recorder));
        inactive.SetActive(false);
        // An inactive object refuses to start a routine and returns null instead of throwing.
        Assert.Null(inactive.GetComponent<Recorder>()!.StartRoutine(rec.Steps(1)));
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator WaitSeconds()
        {
            yield return new WaitForSeconds(0.25f);
            Log.Add($"seconds@{Clock.Time:0.00}");
        }

        public IEnumerator WaitOperation(AsyncOperation op)
        {
            yield return op;
            Log.Add($"op@{Clock.FrameCount}");
        }

        public IEnumerator Outer()
        {
            yield return Inner();
            Log.Add("outer");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
        }
    }

    private sealed class ManualOperation : AsyncOperation
    {
        /// <summary>
        /// Called on another thread in the test, to complete the operation away from the thread
        /// that steps the loop.
        /// </summary>
        public void FinishFromWorker() => CompleteFromWorker();
    }

    [Fact]
    public void RoutinesWaitForSecondsOperationsAndNestedRoutines()
    {
        var waiter = new SceneObject("w", typeof(Waiter)).GetComponent<Waiter>()!;
        var op = new ManualOperation();
        waiter.StartRoutine(waiter.WaitSeconds());
        waiter.StartRoutine(waiter.WaitOperation(op));
        waiter.StartRoutine(waiter.Outer());
        // StartRoutine runs up to the first yield, and a nested routine starts within the same
        // call, so "inner" is there before any frame.
        Assert.Equal(new[] { "inner" }, waiter.Log);

        loop.Run(2, 0.1f);
        var worker = new Thread(op.FinishFromWorker);
        worker.Start();
        worker.Join();
        // Join proves that the worker has finished, yet the operation is not done until the loop's
        // next step takes the completion over.
        Assert.False(op.IsDone);
        loop.Step(0.1f);
        // The 0.25 second wait is still open at 0.2 and ends in the third frame, at 0.30; the
        // operation resumes in that same frame.
        Assert.Equal(new[] { "inner", "outer", "seconds@0.30", "op@3" }, waiter.Log);
    }
}
