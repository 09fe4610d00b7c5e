/*
 * Exercises the events behind drop-downs and tweens, which call saved listeners found by method
 * name as well as delegates added at run time. Receiver offers one method per kind of signature
 * and records its calls, while the log, subscribed for the length of each test, catches binding
 * errors.
 */
using DuzeRuv;
using DuzeRuv.DERIZed;
using Engine;

namespace Kit.Tests.UI;

/// <summary>The one-argument saved event: binding by name, the run-time list and the fault message of both arities.</summary>
public class DropDownEventTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> log = new();

    public DropDownEventTests() => Log.Subscribe(log.Add);

    /// <summary>
    /// xUnit calls this after each test, so the log does not go on collecting from later ones.
    /// </summary>
    public void Dispose() => Log.Unsubscribe(log.Add);

    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void OnPicked(int index) => Calls.Add("index:" + index);

        /// <summary>
        /// Takes no argument, which the event also accepts: it is called without the index.
        /// </summary>
        public void OnPickedBare() => Calls.Add("bare");

        public void OnPickedText(string text) => Calls.Add("text:" + text);
    }

    [Fact]
    public void SavedListenersRunFirstAndRemovingDropsOnlyTheLastCopy()
    {
        var receiver = new SceneObject("receiver").AddComponent<Receiver>()!;
        var e = new GDropDownEvent();
        var order = new List<string>();
        Action<int> a = i => order.Add("a" + i);
        e.AddListener(a);
        e.AddListener(i => order.Add("b" + i));
        // The same delegate is added again after another one, so the order of calls shows which
        // copy is removed. Afterwards a4 still comes before b4, so the first copy stayed.
        e.AddListener(a);
        e.AddPersistentCall(receiver, nameof(Receiver.OnPicked));
        e.AddPersistentCall(receiver, nameof(Receiver.OnPickedBare));

        e.Invoke(3);
        e.RemoveListener(a);
        e.Invoke(4);

        Assert.Equal(["index:3", "bare", "index:4", "bare"], receiver.Calls);
        Assert.Equal(["a3", "b3", "a3", "a4", "b4"], order);
        Assert.Equal((2, 2), (e.PersistentCallCount, e.ListenerCount));
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null!));
    }

    [Fact]
    public void AMethodOfTheWrongArgumentTypeIsReportedWithTheTypesTheEventPasses()
    {
        var receiver = new SceneObject("receiver").AddComponent<Receiver>()!;
        var one = new GDropDownEvent();
        one.AddPersistentCall(receiver, nameof(Receiver.OnPickedText));
        var two = new Tweener.TweenerFinishedEvent();
        two.AddPersistentCall(receiver, nameof(Receiver.OnPickedText));

        one.Invoke(1);
        one.Invoke(2);
        // The second argument is null and has no type of its own, yet the message says Object: the
        // types come from the event's declaration, not from the values passed.
        two.Invoke(receiver.SceneObject, null);

        Assert.Empty(receiver.Calls);
        // The subscription records all levels, so errors are picked out before comparing.
        var errors = log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // The failed binding is remembered: the second raise does not report it again.
        Assert.Equal(
            ["KitEvent: no public method OnPickedText taking (Int32) or nothing on Receiver",
             "KitEvent: no public method OnPickedText taking (SceneObject, Object) or nothing on Receiver"],
            errors);
    }
}
