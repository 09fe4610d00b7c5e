namespace Engine.Services;

/// <summary>The lines of the in-game debug console: the newest log lines up to a cap, with a per-level filter.</summary>
/// <remarks>
/// Log lines can be written from any thread (the analytics sender logs from its own), so every member locks;
/// <see cref="Version"/> lets a view redraw only when something changed.
/// </remarks>
public sealed class DebugConsoleLog
{
    /// <summary>Lines kept when no other cap is given.</summary>
    public const int DefaultCapacity = 1000;

    private readonly object gate = new();
    private readonly Queue<LogEntry> lines = new();
    private readonly bool[] shown = { true, true, true, true };
    private readonly int[] counts = new int[4];
    private int capacity;
    private long version;

    public DebugConsoleLog(int capacity = DefaultCapacity)
    {
        Capacity = capacity;
    }

    /// <summary>Most lines kept; the oldest go first. Lowering it drops the oldest at once.</summary>
    public int Capacity
    {
        get
        {
            lock (gate)
            {
                return capacity;
            }
        }

        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (gate)
            {
                capacity = value;
                Trim();
                version++;
            }
        }
    }

    /// <summary>Lines kept, whatever the filter.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return lines.Count;
            }
        }
    }

    /// <summary>Changes with every added line, clear and filter change.</summary>
    public long Version
    {
        get
        {
            lock (gate)
            {
                return version;
            }
        }
    }

    /// <summary>Keeps a line (dropping the oldest past the cap).</summary>
    public void Add(LogEntry entry)
    {
        lock (gate)
        {
            lines.Enqueue(entry);
            counts[Index(entry.Level)]++;
            Trim();
            version++;
        }
    }

    /// <summary>Forgets every line kept.</summary>
    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
            Array.Clear(counts);
            version++;
        }
    }

    /// <summary>Whether lines of <paramref name="level"/> pass the filter.</summary>
    public bool IsShown(LogLevel level)
    {
        lock (gate)
        {
            return shown[Index(level)];
        }
    }

    /// <summary>Shows or hides lines of <paramref name="level"/>; hidden lines are still kept.</summary>
    public void SetShown(LogLevel level, bool show)
    {
        lock (gate)
        {
            shown[Index(level)] = show;
            version++;
        }
    }

    /// <summary>Number of kept lines of <paramref name="level"/>, whatever the filter.</summary>
    public int CountOf(LogLevel level)
    {
        lock (gate)
        {
            return counts[Index(level)];
        }
    }

    /// <summary>The kept lines that pass the filter, oldest first.</summary>
    public List<LogEntry> Visible()
    {
        lock (gate)
        {
            var result = new List<LogEntry>(lines.Count);
            foreach (var line in lines)
            {
                if (shown[Index(line.Level)])
                {
                    result.Add(line);
                }
            }

            return result;
        }
    }

    /// <summary>The newest <paramref name="max"/> lines that pass the filter, oldest first.</summary>
    public List<LogEntry> Tail(int max)
    {
        var visible = Visible();
        return visible.Count <= max ? visible : visible.GetRange(visible.Count - max, max);
    }

    private static int Index(LogLevel level) => Math.Clamp((int)level, 0, 3);

    private void Trim()
    {
        while (lines.Count > capacity)
        {
            counts[Index(lines.Dequeue().Level)]--;
        }
    }
}
