/*
 * Holds pending events in a list and mirrors them in a file, one JSON object per line, with one
 * lock around both. Construction reloads the file, Add appends a line, and Remove drops events by
 * id and rewrites the whole file. Peek only copies, so an event stays queued until its id is
 * removed. After a failed append the list is ahead of the file until a later Rewrite writes the
 * full list out.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Engine.Services;

/// <summary>
/// The events not yet acknowledged by the receiver, kept in a file of JSON lines. A new event is
/// appended and flushed before Track returns, so a killed app loses nothing it tracked; acknowledged
/// events are removed by replacing the file in one rename.
/// </summary>
internal sealed class AnalyticsQueue
{
    private readonly object gate = new();
    private readonly List<AnalyticsEvent> events = new();
    private readonly string path;

    public AnalyticsQueue(string path)
    {
        this.path = path;
        // Needs no lock, since no other thread can reach the instance during construction.
        Load();
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return events.Count;
            }
        }
    }

    public void Add(AnalyticsEvent e)
    {
        lock (gate)
        {
            events.Add(e);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                var line = Encoding.UTF8.GetBytes(e.ToJson().ToJsonString() + "\n");
                stream.Write(line);
                stream.Flush(flushToDisk: true);
            }
            catch (IOException ex)
            {
                Log.Warning($"Analytics: event \"{e.Name}\" kept in memory only, the queue file could not be written: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Returns a new list, oldest first, so the caller can send it without holding the lock while
    /// Add goes on.
    /// </summary>
    public List<AnalyticsEvent> Peek(int max)
    {
        lock (gate)
        {
            return events.Take(max).ToList();
        }
    }

    public void Remove(IReadOnlyCollection<string> ids)
    {
        if (ids.Count == 0)
        {
            return;
        }

        lock (gate)
        {
            var set = ids.ToHashSet(StringComparer.Ordinal);
            // Ids that are not queued match nothing; if none match, the file is left untouched.
            if (events.RemoveAll(e => set.Contains(e.Id)) == 0)
            {
                return;
            }

            Rewrite();
        }
    }

    private void Rewrite()
    {
        try
        {
            var temp = path + ".tmp";
            var text = new StringBuilder();
            foreach (var e in events)
            {
                text.Append(e.ToJson().ToJsonString()).Append('\n');
            }

            // The full text goes to a neighbouring file first, so a write that fails midway leaves
            // the queue file as it was.
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException ex)
        {
            // The old file still holds every acknowledged event: a resend is harmless, the receiver keeps each id once.
            Log.Warning($"Analytics: the queue file could not be rewritten: {ex.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        var skipped = 0;
        foreach (var line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            AnalyticsEvent? e = null;
            try
            {
                e = AnalyticsEvent.FromJson(JsonNode.Parse(line));
            }
            catch (System.Text.Json.JsonException)
            {
            }

            if (e is null)
            {
                skipped++;
            }
            else
            {
                events.Add(e);
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"Analytics: {skipped} unreadable line(s) in {path} were skipped (a write cut short).");
            // Must follow the loop, which holds the file open while reading. A cut-off last line
            // may lack its newline, and the next Add would then append to it and make its own
            // event unreadable too.
            Rewrite();
        }
    }
}
