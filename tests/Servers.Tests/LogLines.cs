using System.Collections.Concurrent;

namespace Servers.Tests;

/// <summary>Collects a server's log lines.</summary>
public sealed class LogLines
{
    readonly ConcurrentQueue<string> lines = new();

    public void Add(string line) => lines.Enqueue(line);

    public string[] All => lines.ToArray();

    /// <summary>Request lines only: the start, store and stop lines are left out.</summary>
    public string[] Requests => lines.Where(l => !l.Contains("listening on") && !l.Contains("] stopped") && !l.Contains("] policy:")
        && !l.Contains("] store:") && !l.Contains("] imported ")).ToArray();
}
