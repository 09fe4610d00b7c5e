/*
 * Checks how the tweener's finished event calls its listeners. Saved listeners are a target plus a
 * method name, added with AddPersistentCall, and run-time listeners are delegates added with
 * AddListener. The tests raise the event with Invoke and read back what Receiver and local lists
 * recorded, while faults are looked for in the captured log. The last test lets the engine loop
 * finish a tween and its clone, so there the tweens raise the event themselves.
 */
using DuzeRuv;
using Engine;

namespace Kit.Tests.Tween;

/// <summary>The finished event: saved listeners bound by name, run-time listeners, copies and faults.</summary>
public class KitEventTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> log = new();

    /// <summary>
    /// Two conversions of log.Add on the same list give equal delegates, which is how Dispose can
    /// unsubscribe with a fresh one.
    /// </summary>
    public KitEventTests() => Log.Subscribe(log.Add);

    public void Dispose() => Log.Unsubscribe(log.Add);

    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// A null param adds nothing to the string, so such a call records "args:source:".
        /// </summary>
        public void OnTweenDone(SceneObject go, object? param) => Calls.Add("args:" + go.Name + ":" + param);

        public void OnTweenDoneBare() => Calls.Add("bare");

        public int NotAListener() => 0;

        private void Hidden() => Calls.Add("hidden");
    }

    private static Receiver NewReceiver() => new SceneObject("receiver").AddComponent<Receiver>()!;

    [Fact]
    public void SavedListenersRunFirstThenRunTimeOnesInOrder()
    {
        var receiver = NewReceiver();
        var order = new List<string>();
        var e = new Tweener.TweenerFinishedEvent();
        e.AddListener((_, _) => order.Add("a"));
        e.AddPersistentCall(receiver, nameof(Receiver.OnTweenDone));
        e.AddPersistentCall(receiver, nameof(Receiver.OnTweenDoneBare));
        e.AddListener((_, _) => order.Add("b"));

        var go = new SceneObject("source");
        e.Invoke(go, 5);
        e.Invoke(go, null);

        Assert.Equal(["args:source:5", "bare", "args:source:", "bare"], receiver.Calls);
        Assert.Equal(["a", "b", "a", "b"], order);
    }

    [Theory]
    [InlineData(nameof(Receiver.NotAListener))]
    [InlineData("Hidden")]
    [InlineData("Missing")]
    public void ASavedListenerThatIsNotAPublicVoidMethodIsLoggedAndSkipped(string method)
    {
        // NotAListener fails by its return type, Hidden by being private and Missing by having no
        // match; in these cases Invoke still goes on to the run-time listener, so ran ends at 1.
        var receiver = NewReceiver();
        var ran = 0;
        var e = new Tweener.TweenerFinishedEvent();
        e.AddPersistentCall(receiver, method);
        e.AddListener((_, _) => ran++);
        e.Invoke(receiver.SceneObject, null);
        Assert.Empty(receiver.Calls);
        Assert.Equal(1, ran);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains(method));
    }

    [Fact]
    public void ADestroyedTargetIsSkippedAndAThrowingListenerDoesNotStopTheOthers()
    {
        var receiver = NewReceiver();
        var ran = new List<int>();
        var e = new Tweener.TweenerFinishedEvent();
        e.AddPersistentCall(receiver, nameof(Receiver.OnTweenDoneBare));
        e.AddListener((_, _) => throw new InvalidOperationException("boom"));
        e.AddListener((_, _) => ran.Add(1));
        // The target dies after it was bound, so its saved entry exists when the event is raised.
        EngineObject.DestroyImmediate(receiver.SceneObject);

        e.Invoke(new SceneObject("source"), null);
        Assert.Empty(receiver.Calls);
        Assert.Equal([1], ran);
        Assert.Contains(log, l => l.Level == LogLevel.Exception && l.Message.Contains("boom"));
    }

    [Fact]
    public void ListenersChangedDuringARaiseTakeEffectFromTheNextOne()
    {
        var e = new Tweener.TweenerFinishedEvent();
        var calls = new List<string>();
        Action<SceneObject, object?> second = (_, _) => calls.Add("second");
        Action<SceneObject, object?> late = (_, _) => calls.Add("late");
        // In the first raise second is removed and late is added, yet second still runs and late
        // does not. In the second raise late runs once, although this lambda adds it again
        // meanwhile.
        e.AddListener((_, _) =>
        {
            calls.Add("first");
            e.RemoveListener(second);
            e.AddListener(late);
        });
        e.AddListener(second);

        var go = new SceneObject("source");
        e.Invoke(go, null);
        e.Invoke(go, null);
        Assert.Equal(["first", "second", "first", "late"], calls);

        e.RemoveAllListeners();
        e.Invoke(go, null);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void ACopiedTweenKeepsSavedListenersButNotRunTimeOnes()
    {
        var receiver = NewReceiver();
        var go = new SceneObject("tween");
        var tween = go.AddComponent<RecordingTween>()!;
        var runTime = 0;
        tween.onFinished = new Tweener.TweenerFinishedEvent();
        tween.onFinished.AddPersistentCall(receiver, nameof(Receiver.OnTweenDone));
        tween.onFinished.AddListener((_, _) => runTime++);

        var copy = EngineObject.Instantiate(go).GetComponent<RecordingTween>()!;
        Assert.NotSame(tween.onFinished, copy.onFinished);
        Assert.Equal((1, 0), (copy.onFinished!.PersistentCallCount, copy.onFinished.ListenerCount));

        // Ten frames of 0.125 s make 1.25 s, enough for both one-second tweens to finish.
        loop.Run(10, 0.125f);
        // Sorted, so the check does not depend on which tween finishes first.
        Assert.Equal(["args:tween:", "args:tween(Clone):"], receiver.Calls.Order());
        Assert.Equal(1, runTime);
    }
}
