/*
 * Checks Delay, which shows or hides its own object after a time, and DelayManager, which collects
 * the delays below it and ends or restarts their cycles. NewDelay prepares an object while it is
 * inactive and then activates it; the cycle itself begins on the next loop step. Most checks read
 * the object's active flag frame by frame, either through Trace or after a number of steps. Hiding
 * by the delay itself keeps its cycle waiting, whereas hiding a waiting DelayHide object from
 * outside drops it.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using Engine;

namespace Kit.Tests.Tween;

/// <summary>Cycles of delayed show and hide, iterations, re-activation and the manager above.</summary>
public class DelayTests
{
    // Binary-exact steps so the scaled clock lands on the delays exactly.
    private const float Dt = 0.125f;

    private readonly EngineLoop loop = new();

    /// <summary>
    /// The default of -1 iterations sets no limit and is not counted down.
    /// </summary>
    private static Delay NewDelay(Delay.DelayType type, float seconds, int iterations = -1, Transform? parent = null, string name = "delayed")
    {
        var go = new SceneObject(name);
        // The object stays inactive until all fields are set, so that activation does not run with
        // the default type, time and iterations.
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }

        var delay = go.AddComponent<Delay>()!;
        delay.delayType = type;
        delay.delayTime = seconds;
        delay.iterations = iterations;
        go.SetActive(true);
        return delay;
    }

    /// <summary>Active flags of the object after each of <paramref name="frames"/> frames.</summary>
    private string Trace(SceneObject go, int frames)
    {
        var chars = new char[frames];
        for (var i = 0; i < frames; i++)
        {
            loop.Step(Dt);
            // Read after the step, so the first character already shows what the first frame did.
            chars[i] = go.ActiveSelf ? '1' : '0';
        }

        return new string(chars);
    }

    /// <summary>
    /// A delay of 0.5 spans four steps of 0.125. The first frame hides the object and starts the
    /// wait at 0.125, which ends at 0.625 in the fifth frame: 00001111. At scale 2 each step counts
    /// 0.25, so two frames suffice; at scale 0 the wait never ends.
    /// </summary>
    [Theory]
    [InlineData(Delay.DelayType.DelayShow, 1f, "00001111")]
    [InlineData(Delay.DelayType.DelayHide, 1f, "11110000")]
    [InlineData(Delay.DelayType.DelayShow, 0f, "00000000")]
    [InlineData(Delay.DelayType.DelayShow, 2f, "00111111")]
    public void TheFirstCycleRunsOnTheFirstFrameOnTheScaledClock(Delay.DelayType type, float timeScale, string expected)
    {
        Clock.TimeScale = timeScale;
        var delay = NewDelay(type, 0.5f);
        Assert.Equal(expected, Trace(delay.SceneObject, 8));
    }

    /// <summary>
    /// The first cycle runs even with 0 iterations. Each completed cycle uses one, and a rerun
    /// needs at least one left: 3 leaves 2 after the first cycle and so allows two reruns, while 0
    /// and 1 allow none.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void IterationsLimitTheCyclesRestartedByReActivation(int iterations, int expectedReruns)
    {
        var delay = NewDelay(Delay.DelayType.DelayShow, 0.25f, iterations);
        var go = delay.SceneObject;
        Assert.Equal("0011", Trace(go, 4));

        var reruns = 0;
        for (var round = 0; round < 3; round++)
        {
            // Off and on from outside, between two frames, is what asks for a rerun.
            go.SetActive(false);
            go.SetActive(true);
            var trace = Trace(go, 5);
            // A rerun hides the object for two frames and shows it again (00111); without one it
            // simply stays shown. Any other trace fails and is printed.
            Assert.True(trace is "00111" or "11111", trace);
            reruns += trace == "00111" ? 1 : 0;
        }

        Assert.Equal(expectedReruns, reruns);
    }

    [Fact]
    public void HidingAWaitingHideObjectFromOutsideDropsTheCycleWithoutUsingAnIteration()
    {
        var delay = NewDelay(Delay.DelayType.DelayHide, 0.5f, iterations: 2);
        // Two steps are only half of the 0.5 delay, so the hide is still pending when the object
        // is switched off.
        loop.Run(2, Dt);
        delay.SceneObject.SetActive(false);
        Assert.False(delay.IsInvoking());
        Assert.Equal(2, delay.iterations);

        // A shown-again object with iterations left reruns from the next frame.
        delay.SceneObject.SetActive(true);
        // The wait starts over with its full four frames instead of the two that were left, and
        // only this completed cycle uses an iteration.
        Assert.Equal("11110000", Trace(delay.SceneObject, 8));
        Assert.Equal(1, delay.iterations);
    }

    [Fact]
    public void ResetDelayFinishesAWaitingCycleAndOtherwiseDoesNothing()
    {
        var delay = NewDelay(Delay.DelayType.DelayShow, 1f, iterations: 3);
        // No frame has run, so no cycle is waiting and neither the flag nor the count changes.
        delay.ResetDelay();
        Assert.True(delay.SceneObject.ActiveSelf);
        Assert.Equal(3, delay.iterations);

        loop.Step(Dt);
        Assert.False(delay.SceneObject.ActiveSelf);
        // Now the object is hidden and waiting: the reset shows it at once, uses one iteration and
        // cancels the pending call, so a further reset has nothing to finish.
        delay.ResetDelay();
        Assert.True(delay.SceneObject.ActiveSelf);
        Assert.Equal(2, delay.iterations);
        Assert.False(delay.IsInvoking());

        delay.ResetDelay();
        Assert.Equal(2, delay.iterations);
    }

    /// <summary>
    /// Ending a cycle early shows the child and uses an iteration, except that -1 stays as it is.
    /// With 0 iterations the child is left hidden.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1)]
    [InlineData(-1, true, -1)]
    [InlineData(0, false, 0)]
    public void DisablingTheManagerEndsAWaitingChildAtOnce(int iterations, bool shown, int iterationsAfter)
    {
        var managerObject = new SceneObject("manager");
        var manager = managerObject.AddComponent<DelayManager>()!;
        var child = NewDelay(Delay.DelayType.DelayShow, 5f, iterations, managerObject.Transform);
        // The child was created after the manager became active, so it is collected by hand.
        manager.Collect();
        loop.Step(Dt);
        Assert.False(child.SceneObject.ActiveSelf);

        manager.Enabled = false;
        Assert.Equal((shown, iterationsAfter), (child.SceneObject.ActiveSelf, child.iterations));
        // 50 steps make 6.25 seconds, past the delay of 5. A call still pending would show the
        // child that has to stay hidden.
        loop.Run(50, Dt);
        Assert.Equal(shown, child.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both children are shown again, but only the one with an iteration left hides once more after
    /// two frames; the other has used its single one.
    /// </summary>
    [Theory]
    [InlineData(2, "11000000")]
    [InlineData(1, "11111111")]
    public void EnablingTheManagerShowsAHiddenChildAgainWhateverItsIterations(int iterations, string expected)
    {
        var managerObject = new SceneObject("manager");
        // Inactive while being built, so that the child is already in place when the manager is
        // enabled and collects.
        managerObject.SetActive(false);
        managerObject.AddComponent<DelayManager>();
        var child = NewDelay(Delay.DelayType.DelayHide, 0.25f, iterations, managerObject.Transform);
        managerObject.SetActive(true);
        Assert.Equal("11000", Trace(child.SceneObject, 5));

        managerObject.SetActive(false);
        managerObject.SetActive(true);
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.Equal(expected, Trace(child.SceneObject, 8));
    }

    [Fact]
    public void AnIgnoringChildIsCollectedButNeverTouched()
    {
        var managerObject = new SceneObject("manager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<DelayManager>()!;
        var child = NewDelay(Delay.DelayType.DelayShow, 5f, parent: managerObject.Transform);
        child.ignoreDelayManager = true;
        managerObject.SetActive(true);
        Assert.Equal([child], manager.listDelays);
        Assert.Same(manager, child.delayManager);

        // This step makes the child hide itself. It is then inactive already when the manager's
        // object goes off, so only the manager could end its wait, and it must not.
        loop.Step(Dt);
        managerObject.SetActive(false);
        Assert.False(child.SceneObject.ActiveSelf);
        Assert.True(child.IsInvoking());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADelayBelowNestedManagersBelongsToTheFirstThatCollected(bool innerFirst)
    {
        var outer = new SceneObject("outer");
        outer.SetActive(false);
        var outerManager = outer.AddComponent<DelayManager>()!;
        var own = outer.AddComponent<Delay>()!;
        var inner = new SceneObject("inner");
        if (!innerFirst)
        {
            inner.SetActive(false);
            inner.Transform.SetParent(outer.Transform);
        }

        var innerManager = inner.AddComponent<DelayManager>()!;
        var deep = NewDelay(Delay.DelayType.DelayShow, 1f, parent: inner.Transform);
        var hidden = NewDelay(Delay.DelayType.DelayShow, 1f, parent: inner.Transform, name: "hidden");
        // Collecting passes over inactive delays, so this one ends up without a manager in both
        // cases.
        hidden.SceneObject.SetActive(false);
        if (innerFirst)
        {
            // Collected while still a root, the inner manager claims the delay before the outer
            // one can.
            innerManager.Collect();
            inner.Transform.SetParent(outer.Transform);
        }
        else
        {
            // The inner object is now active by itself but remains off through its parent, so its
            // manager has not collected yet.
            inner.SetActive(true);
        }

        // Enabling the outer manager collects first when the inner one has not collected yet.
        outer.SetActive(true);

        Assert.Equal(innerFirst ? [deep] : Array.Empty<Delay>(), innerManager.listDelays);
        Assert.Equal(innerFirst ? [own] : [own, deep], outerManager.listDelays);
        Assert.Same(innerFirst ? innerManager : outerManager, deep.delayManager);
        // Whoever owns the delay, the managers are linked as parent and child.
        Assert.Equal([innerManager], outerManager.listDelayManagers);
        Assert.Same(outerManager, innerManager.parentDelayManager);
        Assert.Null(hidden.delayManager);
    }

    [Fact]
    public void TheDemoSceneStaggersItsTilesAndReplaysThem()
    {
        new DelayDemo().Build();
        var tiles = new[] { "Show 1", "Show 2", "Show 3", "Hide" }.Select(n => SceneObject.Find("Canvas/Group/" + n)!).ToArray();
        // One digit per tile in the order above, taken from its own flag, so hiding the group does
        // not change it.
        string Shown() => string.Concat(tiles.Select(t => t.ActiveSelf ? '1' : '0'));

        // The first step starts the waits at 0.125; each further four steps add 0.5 seconds, so
        // the tiles change at 0.625, 1.125, 1.625 and 2.125.
        loop.Step(Dt);
        Assert.Equal("0001", Shown());
        loop.Run(4, Dt);
        Assert.Equal("1001", Shown());
        loop.Run(4, Dt);
        Assert.Equal("1101", Shown());
        loop.Run(4, Dt);
        Assert.Equal("1111", Shown());
        loop.Run(4, Dt);
        Assert.Equal("1110", Shown());

        // The replay at three seconds hides the group, the manager shows the tiles, and they stagger again.
        loop.Run(8, Dt);
        Assert.Equal(3f + Dt, Clock.Time, 4);
        loop.Run(2, Dt);
        Assert.Equal("0001", Shown());
        loop.Run(4, Dt);
        Assert.Equal("1001", Shown());
        // The replay enabled the manager again, yet each tile is still listed once.
        Assert.Equal(4, SceneObject.Find("Canvas/Group")!.GetComponent<DelayManager>()!.listDelays.Count);
    }
}
