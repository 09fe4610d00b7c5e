/*
 * Checks that timers made through FrameClock.Instance follow game time, which moves only when a
 * loop steps. The tests hand the clock to Task.Delay or CreateTimer, step frames, then look at the
 * result. Callbacks may finish on another thread, so the tests wait for them with a limit of 10
 * real seconds.
 */
namespace Engine.Tests.Core;

public class FrameClockTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public async Task AWaitEndsInTheFirstFrameThatReachesItsTimeAndNotBefore()
    {
        // The clock is one shared instance and may hold timers from elsewhere, so the test
        // compares against this count and not zero.
        var pendingBefore = FrameClock.Instance.PendingTimers;
        var wait = Task.Delay(TimeSpan.FromSeconds(1), FrameClock.Instance);
        // 59 frames of 1/60 second fall just short of one second; the 60th reaches it.
        loop.Run(59, 1f / 60f);
        Assert.Equal(pendingBefore + 1, FrameClock.Instance.PendingTimers);
        Assert.False(wait.IsCompleted);

        loop.Step(1f / 60f);
        await wait.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task AWaitBegunInOneWorldKeepsTheTimeItHadLeftInTheNext()
    {
        loop.Run(30, 0.1f);
        var wait = Task.Delay(TimeSpan.FromSeconds(1), FrameClock.Instance);
        loop.Run(4, 0.1f);

        var next = new EngineLoop();
        // 0.4 seconds passed in the old world, leaving 0.6. Five frames here make 0.5, and the
        // sixth completes the wait.
        next.Run(5, 0.1f);
        Assert.False(wait.IsCompleted);
        next.Step(0.1f);
        await wait.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void ACancelledWaitLeavesNoTimerBehind()
    {
        var pendingBefore = FrameClock.Instance.PendingTimers;
        using var cancel = new CancellationTokenSource();
        var wait = Task.Delay(TimeSpan.FromSeconds(5), FrameClock.Instance, cancel.Token);
        cancel.Cancel();

        Assert.True(wait.IsCanceled);
        Assert.Equal(pendingBefore, FrameClock.Instance.PendingTimers);
    }

    [Fact]
    public void APeriodicTimerFiresOncePerPeriodAndOnceForALateFrame()
    {
        var fired = 0;
        using var timer = FrameClock.Instance.CreateTimer(_ => Interlocked.Increment(ref fired), null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.5));
        // Ten frames make one second, so the timer is due at 0.5 and at 1.0.
        loop.Run(10, 0.1f);
        SpinUntil(() => Volatile.Read(ref fired) == 2);

        // Two seconds in one frame: one call, not four, and the next period counts from that frame.
        loop.Step(2f);
        SpinUntil(() => Volatile.Read(ref fired) >= 3);
        loop.Run(5, 0.1f);
        SpinUntil(() => Volatile.Read(ref fired) >= 4);
        Assert.Equal(4, Volatile.Read(ref fired));
    }

    private static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the timer callbacks did not run");
}
