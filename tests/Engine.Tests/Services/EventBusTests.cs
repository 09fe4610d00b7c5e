/*
 * Checks the static EventBus: who hears a message, in what order, and what happens when a listener
 * adds, removes, throws, publishes or resets in the middle of a delivery. Listeners are mostly
 * lambdas that append to a local list, so comparing that list proves both who was called and when.
 * The bus and the log are shared static state, so the constructor resets and prepares them before
 * each test case, and Dispose resets them again. Log entries land in a field, where the tests that
 * expect errors look for them.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class EventBusTests : IDisposable
{
    private readonly List<LogEntry> logged = new();

    public EventBusTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        // Initialize has to follow Reset, because a bus that has only been reset refuses listeners
        // and messages.
        EventBus.Reset();
        EventBus.Initialize();
    }

    public void Dispose()
    {
        EventBus.Reset();
        Log.Reset();
    }

    private class Ping
    {
        public int n;
    }

    /// <summary>
    /// Adds nothing to Ping; it supplies a runtime class that differs from the static type a
    /// message is held as.
    /// </summary>
    private sealed class LoudPing : Ping
    {
    }

    private sealed class Pong
    {
    }

    [Fact]
    public void DeliversInsidePublishToListenersOfTheExactClassInRegistrationOrder()
    {
        var heard = new List<string>();
        EventBus.AddListener<Ping>(p => heard.Add("first " + p.n));
        EventBus.AddListener<Ping>(p => heard.Add("second " + p.n));
        EventBus.AddListener<Pong>(_ => heard.Add("pong"));
        EventBus.AddListener<LoudPing>(_ => heard.Add("loud"));

        EventBus.Publish(new Ping { n = 1 });
        Assert.Equal(new[] { "first 1", "second 1" }, heard);

        // A derived message is heard only by listeners of its own class, even when held as its base or as object.
        heard.Clear();
        Ping asBase = new LoudPing();
        // The type argument is inferred as Ping here and as object in the next call, so listeners
        // have to be chosen by the runtime class of the message. Had the static type counted,
        // "first" and "second" would be heard instead of "loud".
        EventBus.Publish(asBase);
        EventBus.Publish((object)new Pong());
        Assert.Equal(new[] { "loud", "pong" }, heard);
    }

    [Fact]
    public void TheSameDelegateRegistersOnceAndAFreshMethodGroupRemovesIt()
    {
        var counter = new Counter();
        // Each conversion of counter.Hear makes a delegate that equals the others by target and
        // method without having to be the same object. The duplicate check and the removal below
        // thus depend on equality, not on identity.
        EventBus.AddListener<Ping>(counter.Hear);
        EventBus.AddListener<Ping>(counter.Hear);
        Assert.Equal(1, EventBus.ListenerCount<Ping>());

        EventBus.Publish(new Ping());
        EventBus.RemoveListener<Ping>(counter.Hear);
        EventBus.Publish(new Ping());

        // A second registration would have made this 2 after the first publish, and a failed
        // removal would have raised it with the second.
        Assert.Equal(1, counter.Count);
        Assert.Equal(0, EventBus.ListenerCount<Ping>());
    }

    [Theory]
    [InlineData(0, new[] { "a", "c", "|", "a", "c" })] // a removes b, which comes later: b is skipped at once
    [InlineData(1, new[] { "a", "b", "c", "|", "a", "c" })] // b removes itself: called once, gone afterwards
    [InlineData(2, new[] { "a", "b", "c", "|", "b", "c" })] // c removes a, already called: gone from the next publish
    public void AListenerRemovedDuringDeliveryIsNotCalledAfterwards(int scenario, string[] expected)
    {
        var heard = new List<string>();
        // Declared ahead of the lambdas because those refer to one another. A lambda reads the
        // captured variable when it runs, and by then all three are assigned.
        Action<Ping>? a = null, b = null, c = null;
        a = _ =>
        {
            heard.Add("a");
            if (scenario == 0)
            {
                EventBus.RemoveListener(b!);
            }
        };
        b = _ =>
        {
            heard.Add("b");
            if (scenario == 1)
            {
                EventBus.RemoveListener(b!);
            }
        };
        c = _ =>
        {
            heard.Add("c");
            if (scenario == 2)
            {
                EventBus.RemoveListener(a!);
            }
        };
        EventBus.AddListener(a);
        EventBus.AddListener(b);
        EventBus.AddListener(c);

        EventBus.Publish(new Ping());
        // Marks the border between the two publishes, so that the expected list shows what a
        // removal changes at once and what it changes later.
        heard.Add("|");
        EventBus.Publish(new Ping());

        Assert.Equal(expected, heard);
    }

    [Fact]
    public void AListenerAddedDuringDeliveryIsFirstCalledOnTheNextPublish()
    {
        var heard = new List<string>();
        // Limits the listener to one registration; without the flag every delivery would add
        // another "new".
        var added = false;
        EventBus.AddListener<Ping>(_ =>
        {
            heard.Add("old");
            if (!added)
            {
                added = true;
                EventBus.AddListener<Ping>(_ => heard.Add("new"));
            }
        });

        EventBus.Publish(new Ping());
        Assert.Equal(new[] { "old" }, heard);

        EventBus.Publish(new Ping());
        Assert.Equal(new[] { "old", "old", "new" }, heard);
    }

    [Fact]
    public void NestedPublishesWithRemovalsLeaveTheListConsistent()
    {
        var heard = new List<string>();
        Action<Ping>? second = null;
        EventBus.AddListener<Ping>(p =>
        {
            heard.Add("outer " + p.n);
            if (p.n == 0)
            {
                // The nested publish finishes inside the outer one, which gives "outer 1", "second
                // 1", "third 1". Only then is second removed, before the outer delivery has
                // reached it, so that delivery goes on with "third 0". The test for n == 0 stops
                // the recursion.
                EventBus.Publish(new Ping { n = 1 });
                EventBus.RemoveListener(second!);
            }
        });
        second = p => heard.Add("second " + p.n);
        EventBus.AddListener(second);
        EventBus.AddListener<Ping>(p => heard.Add("third " + p.n));

        EventBus.Publish(new Ping { n = 0 });
        EventBus.Publish(new Ping { n = 2 });

        Assert.Equal(
            new[] { "outer 0", "outer 1", "second 1", "third 1", "third 0", "outer 2", "third 2" },
            heard);
        Assert.Equal(2, EventBus.ListenerCount<Ping>());
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHearTheMessage()
    {
        var heard = new List<string>();
        EventBus.AddListener<Ping>(_ => heard.Add("before"));
        EventBus.AddListener<Ping>(_ => throw new InvalidOperationException("listener broke"));
        EventBus.AddListener<Ping>(_ => heard.Add("after"));

        EventBus.Publish(new Ping());

        Assert.Equal(new[] { "before", "after" }, heard);
        // Single also proves that the two healthy listeners logged nothing.
        var entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Contains("listener broke", entry.Message);
    }

    [Fact]
    public void BeforeInitialisationListenersAndMessagesAreRefusedWithAnError()
    {
        EventBus.Reset();
        var heard = 0;

        EventBus.AddListener<Ping>(_ => heard++);
        // Initialising now must not revive the listener refused above: it was dropped, not queued.
        EventBus.Initialize();
        EventBus.Publish(new Ping());
        Assert.Equal(0, heard);

        EventBus.Reset();
        EventBus.Publish(new Ping());

        Assert.False(EventBus.IsInitialized);
        // One error comes from the refused AddListener and one from the last Publish; the publish
        // in between ran on an initialised bus and adds none.
        Assert.Equal(2, logged.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Initialize")));
    }

    [Fact]
    public void InitializeAgainKeepsListenersAndResetDropsThemEvenInsideADelivery()
    {
        var heard = new List<string>();
        EventBus.AddListener<Ping>(_ => heard.Add("kept"));
        // No Reset comes before this call, so the listener has to survive it.
        EventBus.Initialize();
        EventBus.Publish(new Ping());
        Assert.Equal(new[] { "kept" }, heard);

        heard.Clear();
        EventBus.AddListener<Pong>(_ =>
        {
            heard.Add("resetting");
            // Empties the bus while Publish is still going through the Pong listeners; the next
            // one must not be called, and Publish must still return normally.
            EventBus.Reset();
        });
        EventBus.AddListener<Pong>(_ => heard.Add("after reset"));
        EventBus.Publish(new Pong());

        Assert.Equal(new[] { "resetting" }, heard);
        Assert.False(EventBus.IsInitialized);
    }

    private sealed class Counter
    {
        public int Count { get; private set; }

        public void Hear(Ping ping) => Count++;
    }
}
