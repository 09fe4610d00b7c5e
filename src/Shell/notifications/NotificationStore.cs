/*
 * Keeps the manager's NotificationState as indented JSON at one path. Load hands back a usable
 * state whether the file is missing, holds null or fails to parse, and Save writes a neighbouring
 * temp file before moving it over the real one. The exceptions that either method catches end in
 * the log, so a failed save leaves the caller running with its state in memory only.
 */
using System.Text.Json;
using Engine;

namespace MyGame.Notifications;

/// <summary>
/// The manager's state in one JSON file, replaced in one rename so a killed app leaves the old or the new
/// state, never half of one. An unreadable file is set aside (not overwritten) and the manager starts empty.
/// </summary>
internal sealed class NotificationStore
{
    private static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    public NotificationStore(string path) => Path = path;

    public string Path { get; }

    public NotificationState Load()
    {
        if (!File.Exists(Path))
        {
            return new NotificationState();
        }

        try
        {
            var state = JsonSerializer.Deserialize<NotificationState>(File.ReadAllText(Path), options);
            if (state is not null)
            {
                // An explicit null in the JSON, such as "Pending": null, overwrites the property's
                // initial list, while a key left out keeps it. These lines turn the first case
                // into an empty list too.
                state.Channels ??= new();
                state.Pending ??= new();
                state.Delivered ??= new();
                // An array such as [null, {...}] deserializes with a null entry, which would break
                // code that reads a pending notification's members.
                state.Pending.RemoveAll(n => n is null);
                return state;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"LocalNotifications: the saved schedule {Path} could not be read ({e.Message}); it is kept as {Path}.bad and the schedule starts empty.");
            TrySetAside();
            return new NotificationState();
        }

        // Reached when the file holds the JSON literal null: nothing is thrown, so the file is
        // neither logged nor set aside.
        return new NotificationState();
    }

    public void Save(NotificationState state)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The temp file sits in the same folder, so the move is a rename, and a write that
            // fails halfway has not touched the old state.
            var temp = Path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(state, options));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalNotifications: the schedule could not be saved to {Path}: {e.Message}");
        }
    }

    private void TrySetAside()
    {
        try
        {
            // One .bad file is kept: a second unreadable schedule replaces the one set aside
            // before.
            File.Move(Path, Path + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LocalNotifications: {Path} could not be set aside: {e.Message}");
        }
    }
}
