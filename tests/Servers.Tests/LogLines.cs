using System.Collections.Concurrent;

namespace Servers.Tests;

/// <summary>Collects a server's log lines.</summary>
public sealed class LogLines
{
    /// <summary>Only turns a line that never comes into a clear failure; it bounds nothing about speed.</summary>
    static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    readonly ConcurrentQueue<string> lines = new();
    TaskCompletionSource added = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Add(string line)
    {
        lines.Enqueue(line);
        Interlocked.Exchange(ref added, new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }

    public string[] All => lines.ToArray();

    /// <summary>Request lines only: the start, store and stop lines are left out.</summary>
    public string[] Requests => lines.Where(l => !l.Contains("listening on") && !l.Contains("] stopped") && !l.Contains("] policy:")
        && !l.Contains("] store:") && !l.Contains("] imported ")).ToArray();

    /// <summary>
    /// The request lines once there are at least <paramref name="count"/>. A server writes a request's line after its
    /// answer has gone out, so the client can hold the answer before the line exists.
    /// </summary>
    public async Task<string[]> RequestsAsync(int count) => await When(r => r.Length >= count);

    /// <summary>The first request line that matches, waiting for it as <see cref="RequestsAsync"/> does.</summary>
    public async Task<string> RequestAsync(Func<string, bool> match)
    {
        var found = await When(r => r.Any(match));
        return found.First(match);
    }

    async Task<string[]> When(Func<string[], bool> ready)
    {
        using var hang = new CancellationTokenSource(Hang);
        while (true)
        {
            // Taken before reading, so a line added between the read and the wait still wakes it.
            var next = Volatile.Read(ref added).Task;
            var now = Requests;
            if (ready(now))
                return now;
            try
            {
                await next.WaitAsync(hang.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail($"the expected request line was not written within {Hang.TotalSeconds} s; lines:\n" + string.Join("\n", All));
            }
        }
    }
}
