using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent text values by key, in a file of the user's data folder. Writes go to a temporary file
/// that replaces the old one in a single rename, so a crash leaves either the old or the new file.
/// A file that cannot be read is set aside (never deleted) and the store starts empty.
/// </summary>
public static class Preferences
{
    /// <summary>The file name inside <see cref="AppFacts.PersistentDataPath"/>.</summary>
    public const string FileName = "preferences.json";

    private static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private static string? loadedFrom;
    private static bool dirty;
    private static readonly object writeGate = new();
    private static Task writing = Task.CompletedTask;

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(AppFacts.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = value ?? string.Empty;
        dirty = true;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        dirty |= values.Remove(key);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>Writes pending changes to disk now (after any write <see cref="FlushSoon"/> still has under way).</summary>
    public static void Flush()
    {
        EnsureLoaded();
        WaitForWrites();
        if (!dirty)
        {
            return;
        }

        var path = FilePath;
        try
        {
            Write(path, Snapshot());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Writes pending changes on a worker: the values are taken now, and the writes reach the disk one after the
    /// other in the order asked. For the main thread's frequent saves (a move of the game), where waiting for the disk
    /// (tens of milliseconds for a new file) would stall a frame. <see cref="Flush"/>, <see cref="Reload"/> and the
    /// quit path wait for it.
    /// </summary>
    public static void FlushSoon()
    {
        EnsureLoaded();
        if (!dirty)
        {
            return;
        }

        var path = FilePath;
        var copy = values.ToArray();
        dirty = false;
        lock (writeGate)
        {
            writing = writing.ContinueWith(
                _ =>
                {
                    try
                    {
                        Write(path, Encode(copy));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        MainThreadQueue.Post(() =>
                        {
                            // Kept pending, so the next flush tries again.
                            dirty |= loadedFrom == path;
                            Log.Error($"Preferences could not be written to {path}: {e.Message}");
                        });
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    private static byte[] Snapshot() => Encode(values.ToArray());

    // The file: one object, keys in ordinal order, indented. Written by hand rather than through the serializer,
    // whose first use of a dictionary type costs milliseconds of reflection in the frame that saves.
    private static byte[] Encode(KeyValuePair<string, string>[] pairs)
    {
        Array.Sort(pairs, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + (pairs.Length * 64));
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in pairs)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private static void WaitForWrites()
    {
        Task pending;
        lock (writeGate)
        {
            pending = writing;
        }

        if (!pending.IsCompleted)
        {
#pragma warning disable RS0030 // A write asked for later must not overtake the ones under way; they are milliseconds.
            pending.Wait();
#pragma warning restore RS0030
        }
    }

    /// <summary>Forgets the in-memory store so the next access reads the file again (tests, a changed data folder).</summary>
    public static void Reload()
    {
        WaitForWrites();
        values.Clear();
        loadedFrom = null;
        dirty = false;
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (loadedFrom == path)
        {
            return;
        }

        values.Clear();
        dirty = false;
        loadedFrom = path;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes)
                ?? throw new JsonException("the file holds no object");
            foreach (var (k, v) in parsed)
            {
                values[k] = v ?? string.Empty;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            var aside = SetAside(path);
            Log.Warning($"Preferences file {path} could not be read ({e.Message}); it was kept as {aside} and the store starts empty.");
            values.Clear();
        }
    }

    private static string SetAside(string path)
    {
        for (var i = 0; ; i++)
        {
            var candidate = path + (i == 0 ? ".corrupt" : $".corrupt{i}");
            if (File.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(path, candidate);
            }
            catch (IOException)
            {
                // Left where it is: the next successful write replaces it, and the warning names it.
                return path;
            }

            return candidate;
        }
    }
}
