/*
 * Checks Invoke, InvokeRepeating, CancelInvoke and IsInvoking, which schedule methods by name
 * against scaled time. The first class counts the Ping entries in the static Recorder list,
 * cleared by its constructor; the second uses Ticker, which writes to a list owned by the test, to
 * check firing order and cancellation. Calls fire when the loop steps, never inside Invoke itself.
 */
using Engine;

namespace Engine.Tests.Core;

public class TimedCallTests
{
    private readonly EngineLoop loop = new();

    public TimedCallTests() => Recorder.Clear();

    private static int Pings() => Recorder.Events.Count(e => e.Contains("Ping", StringComparison.Ordinal));

    [Fact]
    public void ATimedCallFiresAfterScaledTimeEvenWhileItsObjectIsInactive()
    {
        var obj = new SceneObject("o", typeof(Recorder));
        var rec = obj.GetComponent<Recorder>()!;
        rec.Invoke(nameof(Recorder.Ping), 0.25f);
        obj.SetActive(false);
        // Two steps reach 0.2, short of the 0.25 delay; the third reaches 0.3 and fires although
        // the object is inactive.
        loop.Run(2, 0.1f);
        Assert.Equal(0, Pings());
        Assert.True(rec.IsInvoking(nameof(Recorder.Ping)));
        loop.Step(0.1f);
        Assert.Equal(1, Pings());
        Assert.False(rec.IsInvoking());
    }

    [Fact]
    public void TimeScaleZeroHoldsTimedCallsAndCancelByNameDropsThem()
    {
        var rec = new SceneObject("o", typeof(Recorder)).GetComponent<Recorder>()!;
        rec.Invoke(nameof(Recorder.Ping), 0.1f);
        Clock.TimeScale = 0f;
        // Ten frames would cover the 0.1 delay many times over, but at scale 0 no scaled time
        // passes.
        loop.Run(10, 0.1f);
        Assert.Equal(0, Pings());
        Clock.TimeScale = 1f;
        loop.Step(0.1f);
        Assert.Equal(1, Pings());

        rec.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.1f);
        loop.Run(3, 0.1f);
        // One earlier ping plus three repeats, one for each 0.1 step.
        Assert.Equal(4, Pings());
        rec.CancelInvoke(nameof(Recorder.Ping));
        loop.Run(3, 0.1f);
        Assert.Equal(4, Pings());
    }

    [Fact]
    public void ADelayOfZeroRunsAtTheNextFrameAndADestroyedTargetNeverRuns()
    {
        var obj = new SceneObject("o", typeof(Recorder));
        var rec = obj.GetComponent<Recorder>()!;
        loop.Step(0.1f);
        rec.Invoke(nameof(Recorder.Ping), 0f);
        Assert.Equal(0, Pings());
        loop.Step(0.1f);
        Assert.Equal(1, Pings());

        rec.Invoke(nameof(Recorder.Ping), 0f);
        EngineObject.DestroyImmediate(obj);
        loop.Step(0.1f);
        // Destroying the object dropped its pending call, so the count stays at 1.
        Assert.Equal(1, Pings());
    }

    [Fact]
    public void AnUnknownMethodNameIsAnErrorAndSchedulesNothing()
    {
        var errors = new List<LogEntry>();
        Log.Subscribe(errors.Add);
        try
        {
            var rec = new SceneObject("o", typeof(Recorder)).GetComponent<Recorder>()!;
            // An unknown name is reported through the log and does not throw.
            rec.Invoke("NoSuchMethod", 0.1f);
            Assert.False(rec.IsInvoking());
        }
        finally
        {
            Log.Unsubscribe(errors.Add);
        }

        Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
    }
}

public class TimedCallOrderTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void DueCallsFireEarliestFirstWithTiesInSchedulingOrderAndACancelDuringTheFrameHolds()
    {
        var log = new List<string>();
        var tickers = Enumerable.Range(0, 40).Select(i => Ticker.Make($"t{i}", log)).ToArray();
        // Scheduled in a scrambled order; due times repeat so that ties occur.
        var delays = new Dictionary<Ticker, float>();
        for (var i = 0; i < tickers.Length; i++)
        {
            // 17 and 40 share no factor, so the remainder hits each ticker exactly once, in the
            // order 0, 17, 34, 11 and so on.
            var k = (i * 17) % tickers.Length;
            // Delays run from 0.05 to 0.11, so the single 0.2 step makes all of them due together.
            // Tickers whose index has the same remainder by 7 tie.
            delays[tickers[k]] = 0.05f + ((k % 7) * 0.01f);
            tickers[k].Invoke(nameof(Ticker.Fire), delays[tickers[k]]);
        }

        var victim = tickers[3];
        // Ticker 0 is due at 0.05 and ticker 3 at 0.08, so the cancel arrives while the victim is
        // due in the same frame but has not fired yet.
        tickers[0].Victim = victim;
        loop.Step(0.2f);

        // Rebuilds the expected order independently: the victim stays only if it would fire before
        // ticker 0, then the rest sort by delay and by scheduling position. The ties at 0.05 come
        // out as t0, t28, t21, t14, t7, t35.
        var expected = tickers.Select((t, i) => (t, i))
            .Where(x => x.t != victim || delays[victim] < delays[tickers[0]] || (delays[victim] == delays[tickers[0]] && Order(3) < Order(0)))
            .OrderBy(x => delays[x.t]).ThenBy(x => Order(x.i))
            .Select(x => x.t.Name);
        Assert.Equal(expected, log);
        Assert.DoesNotContain(tickers, t => t.IsInvoking());

        // Finds the loop pass in which ticker k was scheduled; for k = 28 it is 4, because 4 * 17
        // = 68 and 68 % 40 = 28.
        static int Order(int k) => Enumerable.Range(0, 40).First(i => (i * 17) % 40 == k);
    }

    [Fact]
    public void ARepeatFasterThanTheFrameFiresOncePerFrameAndCatchesUpLater()
    {
        var log = new List<string>();
        var t = Ticker.Make("fast", log);
        t.InvokeRepeating(nameof(Ticker.Fire), 0f, 0.01f);
        loop.Run(3, 0.05f);
        // Fifteen intervals of 0.01 fit into the three frames, but a repeat fires at most once per
        // frame.
        Assert.Equal(3, log.Count);
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        loop.Run(3, 0.05f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ACallScheduledByACallWaitsForTheNextFrameAndCancellingOneOfManyLeavesTheRest()
    {
        var log = new List<string>();
        var t = Ticker.Make("again", log);
        t.Again = true;
        t.Invoke(nameof(Ticker.Fire), 0f);
        loop.Step(0.1f);
        Assert.Single(log);
        loop.Step(0.1f);
        Assert.Equal(2, log.Count);
        // The call scheduled during the second frame is still pending, so the third step fires
        // once more and then the chain ends.
        t.Again = false;
        loop.Step(0.1f);
        Assert.Equal(3, log.Count);

        var many = Enumerable.Range(0, 100).Select(i => Ticker.Make($"m{i}", log)).ToArray();
        foreach (var m in many)
        {
            m.Invoke(nameof(Ticker.Fire), 0.5f);
            m.Invoke(nameof(Ticker.Other), 0.5f);
        }

        for (var i = 0; i < many.Length; i += 2)
        {
            many[i].CancelInvoke(nameof(Ticker.Fire));
        }

        // Two calls on each of 100 tickers make 200, less the 50 Fire calls cancelled on the even
        // ones.
        Assert.Equal(150, many.Sum(m => (m.IsInvoking(nameof(Ticker.Fire)) ? 1 : 0) + (m.IsInvoking(nameof(Ticker.Other)) ? 1 : 0)));
        Assert.True(many[0].IsInvoking());
        Assert.False(many[0].IsInvoking(nameof(Ticker.Fire)));
        log.Clear();
        // Six steps reach 0.6, past the 0.5 delay, so rounding in the summed time cannot leave a
        // call pending.
        loop.Run(6, 0.1f);
        Assert.Equal(50, log.Count(e => !e.EndsWith("+other", StringComparison.Ordinal)));
        Assert.Equal(100, log.Count(e => e.EndsWith("+other", StringComparison.Ordinal)));
    }

    private sealed class Ticker : Behaviour
    {
        public List<string> Log = null!;
        public Ticker? Victim;
        public bool Again;

        public static Ticker Make(string name, List<string> log)
        {
            var t = new SceneObject(name, typeof(Ticker)).GetComponent<Ticker>()!;
            t.Log = log;
            return t;
        }

        public void Fire()
        {
            Log.Add(Name);
            // Without a name this drops all pending calls of the victim.
            Victim?.CancelInvoke();
            if (Again)
            {
                // Has to wait for the next frame; if it ran in the current one, a zero delay would
                // keep the frame from ending.
                Invoke(nameof(Fire), 0f);
            }
        }

        public void Other() => Log.Add(Name + "+other");
    }
}
