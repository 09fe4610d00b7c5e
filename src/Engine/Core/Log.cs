namespace Engine;

/// <summary>The engine log: levels, a filter, console and file sinks, and subscribers.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<Action<LogEntry>> subscribers = new();
    private static Action<LogEntry>[] subscriberSnapshot = Array.Empty<Action<LogEntry>>();
    private static StreamWriter? fileSink;

    /// <summary>Lowest level that is written; "errors only" is <see cref="LogLevel.Error"/>.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines go to the process console (standard error).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    /// <summary>Writes a line when its level passes the filter.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, Clock.FrameCount);
        Action<LogEntry>[] targets;
        lock (gate)
        {
            if (ConsoleEnabled)
            {
                Console.Error.WriteLine(Format(entry));
            }

            fileSink?.WriteLine(Format(entry));
            targets = subscriberSnapshot;
        }

        // Subscribers run outside the lock so that one may log or unsubscribe from inside its handler.
        foreach (var target in targets)
        {
            target(entry);
        }
    }

    /// <summary>Formats a line the way the console and file sinks write it.</summary>
    public static string Format(LogEntry entry)
    {
        var tag = entry.Level switch
        {
            LogLevel.Info => "I",
            LogLevel.Warning => "W",
            LogLevel.Error => "E",
            _ => "X",
        };
        // Messages carry outside text (paths, answers, native callbacks): one entry stays one line. An exception
        // keeps its stack trace's lines, indented, so no line of it can pass for an entry of its own.
        if (entry.Level == LogLevel.Exception)
        {
            return $"[{tag} {entry.Frame}] {LogText.Escape(entry.Message, LogText.MaxLength * 16, keepNewlines: true).Replace("\n", "\n    ", StringComparison.Ordinal)}";
        }

        return $"[{tag} {entry.Frame}] {LogText.Escape(entry.Message)}";
    }

    public static void Subscribe(Action<LogEntry> handler)
    {
        lock (gate)
        {
            subscribers.Add(handler);
            subscriberSnapshot = subscribers.ToArray();
        }
    }

    public static void Unsubscribe(Action<LogEntry> handler)
    {
        lock (gate)
        {
            subscribers.Remove(handler);
            subscriberSnapshot = subscribers.ToArray();
        }
    }

    /// <summary>Appends every written line to a file (null stops the file sink).</summary>
    public static void SetFileSink(string? path)
    {
        lock (gate)
        {
            fileSink?.Dispose();
            fileSink = null;
            if (path is null)
            {
                return;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            fileSink = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    /// <summary>Back to a fresh log: all levels, console on, no file, no subscribers.</summary>
    public static void Reset()
    {
        SetFileSink(null);
        lock (gate)
        {
            subscribers.Clear();
            subscriberSnapshot = Array.Empty<Action<LogEntry>>();
        }

        MinimumLevel = LogLevel.Info;
        ConsoleEnabled = true;
    }
}
