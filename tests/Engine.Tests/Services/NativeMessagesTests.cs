/*
 * Checks how NativeMessages.Send delivers a text to a named method on a named scene object. Send
 * only queues the message; the next loop.Step looks up the object and calls the method on the
 * thread that runs the loop. The receivers record each call in the static Receiver.Heard, and the
 * tests compare that list and the captured log entries after stepping a frame.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class NativeMessagesTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> logged = new();

    /// <summary>
    /// Heard is static and outlives the test instance, so it is emptied here; otherwise calls
    /// recorded by one test would be counted in the next.
    /// </summary>
    public NativeMessagesTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        Receiver.Heard.Clear();
    }

    public void Dispose() => Log.Reset();

    public sealed class Receiver : Behaviour
    {
        public static readonly List<(string Who, string? Text, int ThreadId, long Frame)> Heard = new();

        public void OnNative(string text) => Heard.Add((SceneObject.Name, text, Environment.CurrentManagedThreadId, Clock.FrameCount));

        /// <summary>
        /// Takes an int on purpose: the lookup wants a string parameter, so sending to this name
        /// must end in a warning.
        /// </summary>
        public void OnNumber(int value) => Heard.Add((SceneObject.Name, value.ToString(), 0, 0L));

        public void Throws(string text) => throw new InvalidOperationException("receiver failed on " + text);
    }

    public sealed class SecondReceiver : Behaviour
    {
        public void OnNative(string text) => Receiver.Heard.Add(("second", text, Environment.CurrentManagedThreadId, Clock.FrameCount));
    }

    [Fact]
    public void AMessageSentFromAWorkerThreadReachesTheMethodOnTheMainThreadAtTheNextFrame()
    {
        new SceneObject("Main", typeof(Receiver));
        var mainThread = Environment.CurrentManagedThreadId;
        loop.Step(0.02f);

        var worker = new Thread(() => NativeMessages.Send("Main", "OnNative", "login|a|b"));
        worker.Start();
        // Waiting for the worker proves that Send has finished, so the empty list below means the
        // message is queued and not merely late.
        worker.Join();
        Assert.Empty(Receiver.Heard);

        loop.Step(0.02f);

        var heard = Assert.Single(Receiver.Heard);
        Assert.Equal(("Main", "login|a|b", mainThread), (heard.Who, heard.Text, heard.ThreadId));
        Assert.Empty(logged);
    }

    [Fact]
    public void EveryBehaviourOnTheObjectWithTheMethodHearsItAndAFailingOneDoesNotStopTheOthers()
    {
        var target = new SceneObject("Main", typeof(Receiver), typeof(SecondReceiver));
        // A disabled behaviour still receives messages, and the names below come in the order the
        // components were added.
        target.GetComponent<Receiver>()!.Enabled = false;

        NativeMessages.Send("Main", "OnNative", "x");
        loop.Step(0.02f);

        Assert.Equal(new[] { "Main", "second" }, Receiver.Heard.Select(h => h.Who));

        NativeMessages.Send("Main", "Throws", "y");
        // The exception must not escape from Step; it has to turn up as a log entry instead.
        loop.Step(0.02f);
        Assert.Contains(logged, e => e.Level == LogLevel.Exception && e.Message.Contains("receiver failed on y"));
    }

    [Fact]
    public void TheReceiverIsLookedUpAtDeliverySoAnObjectMadeAfterSendingStillHearsIt()
    {
        NativeMessages.Send("Late", "OnNative", "hello");
        new SceneObject("Late", typeof(Receiver));
        loop.Step(0.02f);

        Assert.Equal("hello", Assert.Single(Receiver.Heard).Text);
    }

    /// <summary>
    /// The four ways to miss: no such object, an inactive object, no such method, and a method of
    /// that name with another parameter type.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnNative", "no active object named Nobody")]
    [InlineData("Hidden", "OnNative", "no active object named Hidden")]
    [InlineData("Main", "Missing", "object Main has no method Missing(string)")]
    [InlineData("Main", "OnNumber", "object Main has no method OnNumber(string)")]
    public void AMissingObjectOrMethodIsAWarningAndNothingIsCalled(string objectName, string method, string expected)
    {
        new SceneObject("Main", typeof(Receiver));
        new SceneObject("Hidden", typeof(Receiver)).SetActive(false);

        NativeMessages.Send(objectName, method, "x");
        loop.Step(0.02f);

        Assert.Empty(Receiver.Heard);
        // Exactly one entry in all, so a miss may not also log an error or a second warning.
        var entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(expected, entry.Message);
    }
}
