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
        loop.Run(10, 0.1f);
        Assert.Equal(0, Pings());
        Clock.TimeScale = 1f;
        loop.Step(0.1f);
        Assert.Equal(1, Pings());

        rec.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.1f);
        loop.Run(3, 0.1f);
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
