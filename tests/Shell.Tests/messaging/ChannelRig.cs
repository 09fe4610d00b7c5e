using System.Diagnostics;
using Engine;
using Engine.Services;
using MyGame.Http;

namespace Shell.Tests.Messaging;

/// <summary>
/// A fresh world with a started event bus and a channel, recording every published answer and error with the frame
/// it was published in. Frames are stepped by hand, so every wait is bounded by a frame count.
/// </summary>
internal sealed class ChannelRig : IDisposable
{
    private readonly Action<LogEntry> logSink;

    public ChannelRig()
    {
        Loop = new EngineLoop();
        EventBus.Reset();
        EventBus.Initialize();
        EventBus.AddListener<HttpMessage>(m => Published.Add((Clock.FrameCount, m)));
        EventBus.AddListener<HttpResponseError>(e => Published.Add((Clock.FrameCount, e)));
        logSink = entry => Logged.Add(entry);
        Log.Subscribe(logSink);
        HttpManager.Init();
        Channel = HttpManager.Instance!;
    }

    public EngineLoop Loop { get; }

    public HttpManager Channel { get; }

    public List<(long Frame, object Item)> Published { get; } = new();

    public List<LogEntry> Logged { get; } = new();

    public IEnumerable<object> Items => Published.Select(p => p.Item);

    public void Step() => Loop.Step(1f / 60f);

    /// <summary>
    /// Steps frames until the condition holds; fails after <paramref name="maxFrames"/>. Between frames it waits a
    /// little while the channel has a request out, or always with <paramref name="waitEveryFrame"/>.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000, bool waitEveryFrame = false)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
            WaitForTransfer(waitEveryFrame);
        }

        Assert.True(condition(), $"Condition not met within {maxFrames} frames.");
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
            WaitForTransfer();
        }
    }

    public void Dispose()
    {
        Log.Unsubscribe(logSink);
        EventBus.Reset();
        LocalClock.Reset();
    }

    // The transfer ends on a worker and is handed back at the next frame's start; giving it a few real
    // milliseconds keeps the frames stepped per request small without ever waiting unboundedly.
    public void WaitForTransfer(bool always = false)
    {
        if (!always && Channel.sendingMessage is null)
        {
            return;
        }

        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 200;
        while (MainThreadQueue.Count == 0 && Stopwatch.GetTimestamp() < deadline)
        {
            Thread.Yield();
        }
    }
}
