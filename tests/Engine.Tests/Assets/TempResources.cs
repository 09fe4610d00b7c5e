/*
 * Points AppFacts.ResourcesPath at a fresh temporary folder and collects log entries from
 * construction until Dispose. The path and the log are shared by the whole process, so Dispose has
 * to run to put the old path back and detach the sink.
 */
using Engine;

namespace Engine.Tests.Assets;

/// <summary>A throw-away resources folder that the app's resource root points at, and a log recorder.</summary>
public sealed class TempResources : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the path before it is
    /// replaced.
    /// </summary>
    private readonly string previous = AppFacts.ResourcesPath;
    private readonly Action<LogEntry> sink;

    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppFacts.ResourcesPath = Root;
        sink = e => Logged.Add(e);
        Log.Subscribe(sink);
    }

    public string Root { get; }

    public List<LogEntry> Logged { get; } = new();

    /// <summary>
    /// Filtered again on each enumeration, so it also shows entries logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<string> Warnings => Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        Log.Unsubscribe(sink);
        AppFacts.ResourcesPath = previous;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
