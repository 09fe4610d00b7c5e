namespace Engine;

/// <summary>
/// Waits measured on the frame loop's clock, for code off the main thread (download retries, back-offs). A timer
/// fires in the first frame whose clock has reached its due time and runs its callback on the thread pool. The clock
/// follows the host's timer in the app and the stepped frames in tests, so the same wait is real there and virtual here.
/// </summary>
public sealed class FrameClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<FrameTimer> timers = new();

    private FrameClock()
    {
    }

    /// <summary>The clock of the process's frame loop.</summary>
    public static FrameClock Instance { get; } = new();

    /// <summary>Timers waiting to fire.</summary>
    public int PendingTimers
    {
        get
        {
            lock (gate)
            {
                return timers.Count;
            }
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => WallClock.UtcNow;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private static double Now => Clock.RealtimeSinceStartup;

    /// <summary>Fires every timer that is due; the frame calls it.</summary>
    internal void FireDue()
    {
        List<FrameTimer>? due = null;
        var now = Now;
        lock (gate)
        {
            for (var i = timers.Count - 1; i >= 0; i--)
            {
                var timer = timers[i];
                if (timer.Due > now)
                {
                    continue;
                }

                (due ??= new List<FrameTimer>()).Add(timer);
                if (timer.Period > 0)
                {
                    // A late frame fires a periodic timer once, not once for every period it missed.
                    timer.Due += timer.Period;
                    if (timer.Due <= now)
                    {
                        timer.Due = now + timer.Period;
                    }
                }
                else
                {
                    timers.RemoveAt(i);
                }
            }
        }

        if (due is null)
        {
            return;
        }

        for (var i = due.Count - 1; i >= 0; i--)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static t => t.Fire(), due[i], preferLocal: false);
        }
    }

    /// <summary>
    /// A new world's clock starts at zero: timers keep the time they had left, so a wait begun in the old world lasts
    /// as long as it was asked to. Runs before the clock is reset.
    /// </summary>
    internal void Rebase()
    {
        var now = Now;
        lock (gate)
        {
            foreach (var timer in timers)
            {
                timer.Due -= now;
            }
        }
    }

    private void Schedule(FrameTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (gate)
        {
            timers.Remove(timer);
            if (dueTime == Timeout.InfiniteTimeSpan || timer.Disposed)
            {
                return;
            }

            timer.Due = Now + Math.Max(0, dueTime.TotalSeconds);
            timer.Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            timers.Add(timer);
        }
    }

    private void Drop(FrameTimer timer)
    {
        lock (gate)
        {
            timer.Disposed = true;
            timers.Remove(timer);
        }
    }

    private sealed class FrameTimer : ITimer
    {
        private readonly FrameClock owner;
        private readonly TimerCallback callback;
        private readonly object? state;

        public FrameTimer(FrameClock owner, TimerCallback callback, object? state)
        {
            this.owner = owner;
            this.callback = callback;
            this.state = state;
        }

        public double Due { get; set; }

        public double Period { get; set; }

        public bool Disposed { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed)
            {
                return false;
            }

            owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Fire()
        {
            if (!Disposed)
            {
                callback(state);
            }
        }

        public void Dispose() => owner.Drop(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
