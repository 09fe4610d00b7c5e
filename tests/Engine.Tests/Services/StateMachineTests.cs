/*
 * Exercises StateMachine through scripted states that write each callback to a shared journal. The
 * Script object is the machine's owner; every state finds it through Machine.Owner, adds its line
 * and then runs the action a test registered for its type, which may ask for another change.
 * Comparing the journal shows the rule under test: a change asked for while another is under way
 * waits until the running OnEnter has returned, and requests are served in the order they came.
 * AssertBalanced checks the same rule where the exact sequence is not fixed.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class StateMachineTests : IDisposable
{
    private readonly List<LogEntry> logged = new();
    private readonly Script script = new();
    private readonly StateMachine machine;

    public StateMachineTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        // The bus is static, so it is reset before and after each test; a listener left behind
        // would drive the machine of a finished test.
        EventBus.Reset();
        EventBus.Initialize();
        machine = new StateMachine(script);
        // Each AddNode calls OnCreate at once, so the journal already holds four create lines when
        // a test begins. Tests that compare the whole journal clear it first.
        machine.AddNode<A>();
        machine.AddNode<B>();
        machine.AddNode<C>();
        machine.AddNode<D>();
    }

    public void Dispose()
    {
        EventBus.Reset();
        Log.Reset();
    }

    [Fact]
    public void NodesAreCreatedOnceWithTheMachineAndFoundByClass()
    {
        var a = machine.GetNode<A>();
        // Adding the same class again must neither replace the node nor call OnCreate a second
        // time, which is why A.create appears once below.
        machine.AddNode<A>();

        Assert.NotNull(a);
        Assert.Same(a, machine.GetNode<A>());
        Assert.Same(machine, a!.Machine);
        Assert.Same(script, machine.Owner);
        Assert.Equal(new[] { "A.create", "B.create", "C.create", "D.create" }, script.Journal);
        Assert.Null(machine.GetNode<Unadded>());
        Assert.Null(machine.CurrentNode);
    }

    [Fact]
    public void RunEntersUpdateStepsTheCurrentStateAndChangeExitsBeforeEntering()
    {
        script.Journal.Clear();
        // No state is current yet, so this update must leave no line: the expected journal starts
        // with A.enter.
        machine.Update();
        machine.Run<A>();
        machine.Update();
        machine.ChangeState<B>();
        machine.Update();
        machine.Update();

        Assert.Equal(new[] { "A.enter", "A.enter.end", "A.update", "A.exit", "B.enter", "B.enter.end", "B.update", "B.update" }, script.Journal);
        Assert.IsType<B>(machine.CurrentNode);
    }

    [Fact]
    public void AChangeAskedForInsideOnEnterRunsAfterThatOnEnterReturns()
    {
        script.OnEnter[typeof(B)] = m => m.ChangeState<C>();
        script.OnEnter[typeof(C)] = m => m.ChangeState<D>();
        machine.Run<A>();
        script.Journal.Clear();

        // B's OnEnter asks for C, but B.enter.end is written before B.exit. The same happens once
        // more from C to D, and all of it is over when this one call returns.
        machine.ChangeState<B>();

        Assert.Equal(
            new[] { "A.exit", "B.enter", "B.enter.end", "B.exit", "C.enter", "C.enter.end", "C.exit", "D.enter", "D.enter.end" },
            script.Journal);
        Assert.IsType<D>(machine.CurrentNode);
    }

    [Fact]
    public void SeveralChangesFromOneOnEnterEndInTheLastOneAskedFor()
    {
        script.OnEnter[typeof(B)] = m =>
        {
            // Both requests are made while B is being entered. The test fixes only that D ends up
            // current and that enters and exits pair up, not whether C is entered on the way.
            m.ChangeState<C>();
            m.ChangeState<D>();
        };
        machine.Run<B>();

        Assert.IsType<D>(machine.CurrentNode);
        AssertBalanced(typeof(D));
    }

    [Fact]
    public void AChangeFromAnEventHandlerTriggeredByOnEnterIsCarriedOutInOrder()
    {
        // The shape of a state that sends a request whose answer arrives inside the same call.
        EventBus.AddListener<string>(message =>
        {
            if (message == "answer")
            {
                machine.ChangeState<C>();
            }
        });
        script.OnEnter[typeof(B)] = _ => EventBus.Publish("answer");
        // This runs when A is left, thus before B is entered, and so its request for D is ahead of
        // the one for C that B's OnEnter causes.
        script.OnExit[typeof(A)] = m => m.ChangeState<D>();

        machine.Run<A>();
        machine.ChangeState<B>();

        // A's exit asks for D behind B; B's answer asks for C behind D.
        Assert.IsType<C>(machine.CurrentNode);
        // SkipWhile drops the lines for creating and entering A, which come before the change
        // being tested.
        Assert.Equal(
            new[] { "A.exit", "B.enter", "B.enter.end", "B.exit", "D.enter", "D.enter.end", "D.exit", "C.enter", "C.enter.end" },
            script.Journal.SkipWhile(e => e != "A.exit"));
        AssertBalanced(typeof(C));
    }

    [Fact]
    public void AChangeFromOnUpdateHappensAtOnce()
    {
        script.OnUpdate[typeof(A)] = m => m.ChangeState<B>();
        machine.Run<A>();
        // One update is enough: the change is not held back until the next frame, because no enter
        // or exit is running when OnUpdate asks for it.
        machine.Update();

        Assert.IsType<B>(machine.CurrentNode);
        Assert.Equal(new[] { "A.update", "A.exit", "B.enter", "B.enter.end" }, script.Journal.SkipWhile(e => e != "A.update"));
    }

    [Fact]
    public void AnUnknownStateIsLoggedByNameAndChangesNothing()
    {
        machine.Run<A>();
        script.Journal.Clear();

        machine.ChangeState<Unadded>();
        // A fresh machine without nodes, sharing the script so that any callback would show in the
        // journal. It gives the second of the two errors counted below, the first coming from
        // ChangeState.
        new StateMachine(script).Run<Unadded>();

        Assert.IsType<A>(machine.CurrentNode);
        Assert.Empty(script.Journal);
        Assert.Equal(2, logged.Count(e => e.Level == LogLevel.Error && e.Message.Contains(typeof(Unadded).FullName!)));
    }

    [Fact]
    public void RunOnARunningMachineExitsTheCurrentStateFirst()
    {
        machine.Run<A>();
        machine.Run<B>();

        Assert.IsType<B>(machine.CurrentNode);
        // If A were not exited, B.enter would be found while A is still open and the check would
        // fail.
        AssertBalanced(typeof(B));
    }

    [Fact]
    public void AStateThatThrowsOnEnterStaysCurrentAndTheMachineKeepsWorking()
    {
        script.OnEnter[typeof(B)] = m =>
        {
            m.ChangeState<C>();
            // Thrown after C was asked for, so a request is pending when the exception leaves
            // ChangeState. It must be dropped: the later change to D exits B and never enters C.
            throw new InvalidOperationException("enter failed");
        };
        machine.Run<A>();

        Assert.Throws<InvalidOperationException>(() => machine.ChangeState<B>());
        Assert.IsType<B>(machine.CurrentNode);

        machine.ChangeState<D>();
        Assert.IsType<D>(machine.CurrentNode);
        Assert.Contains(script.Journal, e => e == "B.exit");
        Assert.DoesNotContain(script.Journal, e => e == "C.enter");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void RandomReEntrantChangesKeepEveryEnterAndExitBalanced(int seed)
    {
        var random = new Random(seed);
        var states = new[] { typeof(A), typeof(B), typeof(C), typeof(D) };
        // Stays null until a first change is asked for. Every update asks for one, so it is set
        // before the first comparison in the loop.
        Type? lastAsked = null;
        // lastAsked is set before the call because ChangeState may run other states' OnEnter
        // before it returns, and those may ask again. Setting it afterwards would overwrite the
        // newer request with the older one.
        Action<StateMachine>[] changes =
        {
            m => { lastAsked = typeof(A); m.ChangeState<A>(); },
            m => { lastAsked = typeof(B); m.ChangeState<B>(); },
            m => { lastAsked = typeof(C); m.ChangeState<C>(); },
            m => { lastAsked = typeof(D); m.ChangeState<D>(); },
        };
        // Bounds the changes made from OnEnter, so that chains of states entering one another come
        // to an end. Each enter uses up one, whether or not it asks for a change.
        var budget = 200;
        foreach (var state in states)
        {
            script.OnEnter[state] = m =>
            {
                if (budget-- > 0 && random.Next(3) == 0)
                {
                    changes[random.Next(4)](m);
                }
            };
            script.OnUpdate[state] = m => changes[random.Next(4)](m);
        }

        machine.Run<A>();
        for (var frame = 0; frame < 50; frame++)
        {
            machine.Update();
            Assert.Equal(lastAsked, machine.CurrentNode!.GetType());
        }

        Assert.Equal(lastAsked, machine.CurrentNode!.GetType());
        AssertBalanced(machine.CurrentNode.GetType());
        Assert.DoesNotContain(logged, e => e.Level >= LogLevel.Error);
    }

    // Each state entered as often as exited, except the current one (one more enter), and never two enters in a row
    // without the exit of the first: the journal reads as properly nested enter/exit pairs.
    private void AssertBalanced(Type current)
    {
        // Name of the state entered and not yet exited, or null. For A.enter, A.exit, B.enter it
        // goes A, null, B, and B must then be the current state. The journal has to reach back to
        // the first enter, so a test must not clear it after Run.
        string? open = null;
        foreach (var entry in script.Journal)
        {
            // "B.enter.end" splits into three parts and is passed over; create and update lines
            // have two parts but match neither branch.
            var parts = entry.Split('.');
            if (parts.Length == 2 && parts[1] == "enter")
            {
                Assert.Null(open);
                open = parts[0];
            }
            else if (parts.Length == 2 && parts[1] == "exit")
            {
                Assert.Equal(open, parts[0]);
                open = null;
            }
        }

        Assert.Equal(current.Name, open);
    }

    /// <summary>
    /// Actions are keyed by the exact class of the state. A state without an entry only writes its
    /// journal lines.
    /// </summary>
    private sealed class Script
    {
        public List<string> Journal { get; } = new();

        public Dictionary<Type, Action<StateMachine>> OnEnter { get; } = new();

        public Dictionary<Type, Action<StateMachine>> OnUpdate { get; } = new();

        public Dictionary<Type, Action<StateMachine>> OnExit { get; } = new();
    }

    private abstract class Scripted : IStateNode
    {
        public StateMachine? Machine { get; private set; }

        /// <summary>
        /// Works only for a machine whose owner is a Script and only once OnCreate has stored the
        /// machine.
        /// </summary>
        private Script Script => (Script)Machine!.Owner;

        private string Name => GetType().Name;

        public void OnCreate(StateMachine machine)
        {
            // Must come first: the Script property on the next line reads Machine.
            Machine = machine;
            Script.Journal.Add(Name + ".create");
        }

        public void OnEnter()
        {
            Script.Journal.Add(Name + ".enter");
            if (Script.OnEnter.TryGetValue(GetType(), out var action))
            {
                action(Machine!);
            }

            // Written after the action, so it marks where OnEnter really ends: a change that ran
            // too early would put its lines before this one. It is missing when the action throws.
            Script.Journal.Add(Name + ".enter.end");
        }

        public void OnUpdate()
        {
            Script.Journal.Add(Name + ".update");
            if (Script.OnUpdate.TryGetValue(GetType(), out var action))
            {
                action(Machine!);
            }
        }

        public void OnExit()
        {
            Script.Journal.Add(Name + ".exit");
            if (Script.OnExit.TryGetValue(GetType(), out var action))
            {
                action(Machine!);
            }
        }
    }

    /// <summary>
    /// The states are empty because only their types matter: the machine finds nodes by class, and
    /// the journal uses the class name.
    /// </summary>
    private sealed class A : Scripted { }

    private sealed class B : Scripted { }

    private sealed class C : Scripted { }

    private sealed class D : Scripted { }

    /// <summary>
    /// Never passed to AddNode, so that looking it up or changing to it has to fail.
    /// </summary>
    private sealed class Unadded : Scripted { }
}
