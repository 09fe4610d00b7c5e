using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Servers.Storage;

namespace Servers;

/// <summary>Stored analytics events on the server's store, each event id at most once per app.</summary>
public sealed partial class AnalyticsStore
{
    readonly IServerStore store;

    public AnalyticsStore(IServerStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public IServerStore Store => store;

    /// <summary>App ids were file names in earlier builds and are kept to the same plain form.</summary>
    public static bool IsValidAppId(string? appId) => appId is not null && AppIdPattern().IsMatch(appId);

    /// <summary>Stores the events not stored yet (each a JSON object with a string "id") and returns how many were new.</summary>
    public Task<int> AppendAsync(string appId, IReadOnlyList<JsonObject> events, CancellationToken cancellationToken = default)
    {
        RequireAppId(appId);
        var rows = new StoredEvent[events.Count];
        for (var i = 0; i < rows.Length; i++)
            rows[i] = new StoredEvent((string)events[i]["id"]!, events[i].ToJsonString());
        // Acknowledged only after the commit, so an event the client was told about is stored.
        return store.AppendEventsAsync(appId, rows, cancellationToken);
    }

    /// <summary>The stored events of an app, oldest first.</summary>
    public async Task<List<JsonObject>> ReadAsync(string appId, CancellationToken cancellationToken = default)
    {
        RequireAppId(appId);
        var result = new List<JsonObject>();
        foreach (var text in await store.ReadEventsAsync(appId, cancellationToken))
            if (JsonNode.Parse(text) is JsonObject item)
                result.Add(item);
        return result;
    }

    /// <summary>
    /// Moves the {appId}.jsonl files of earlier builds into the store and renames each to a backup; returns how many
    /// events were added. A line cut short by a crash mid-write is skipped: its event was never acknowledged.
    /// </summary>
    public async Task<int> ImportFolderAsync(string folder, CancellationToken cancellationToken = default)
    {
        if (!Directory.Exists(folder))
            return 0;
        var added = 0;
        foreach (var path in Directory.GetFiles(folder, "*.jsonl"))
        {
            var appId = Path.GetFileNameWithoutExtension(path);
            if (!IsValidAppId(appId))
                continue;
            var events = new List<JsonObject>();
            foreach (var line in await File.ReadAllLinesAsync(path, cancellationToken))
            {
                try
                {
                    if (line.Length > 0 && JsonNode.Parse(line) is JsonObject item && item["id"] is JsonValue id && id.TryGetValue(out string? _))
                        events.Add(item);
                }
                catch (JsonException)
                {
                }
            }
            added += await AppendAsync(appId, events, cancellationToken);
            File.Move(path, GuestAccountStore.BackupPath(path));
        }
        return added;
    }

    static void RequireAppId(string appId)
    {
        if (!IsValidAppId(appId))
            throw new ArgumentException("App ids are 1 to 64 letters, digits, '-' or '_'.", nameof(appId));
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex AppIdPattern();
}
