/*
 * Turns console logging off and buffers entries from the process-wide engine log until disposal
 * resets that log.
 */
using Engine;

namespace Shell.Tests.Device;

/// <summary>Collects the engine log's messages while a test runs.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<LogEntry> entries = new();

    public LogLines()
    {
        Log.ConsoleEnabled = false;
        Log.Subscribe(Add);
    }

    /// <summary>
    /// Builds a fresh list on each read, while Entries exposes the live one.
    /// </summary>
    public IReadOnlyList<string> Messages => entries.Select(e => e.Message).ToList();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Clear() => entries.Clear();

    public void Dispose() => Log.Reset();

    private void Add(LogEntry entry) => entries.Add(entry);
}
