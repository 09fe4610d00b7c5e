using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Servers;

/// <summary>Stored analytics events: one JSON line per event in {appId}.jsonl, each event id at most once per app.</summary>
public sealed partial class AnalyticsStore
{
    readonly string folder;
    readonly SemaphoreSlim gate = new(1, 1);
    readonly Dictionary<string, HashSet<string>> idsByApp = new(StringComparer.Ordinal);

    public AnalyticsStore(string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
            throw new ArgumentException("A data folder is required.", nameof(dataFolder));
        folder = Path.GetFullPath(dataFolder);
    }

    public string Folder => folder;

    /// <summary>App ids become file names, so only plain ids are taken.</summary>
    public static bool IsValidAppId(string? appId) => appId is not null && AppIdPattern().IsMatch(appId);

    /// <summary>Appends the events not stored yet (each a JSON object with a string "id") and returns how many were new.</summary>
    public async Task<int> AppendAsync(string appId, IReadOnlyList<JsonObject> events, CancellationToken cancellationToken = default)
    {
        RequireAppId(appId);
        await gate.WaitAsync(cancellationToken);
        try
        {
            var known = await KnownIdsAsync(appId, cancellationToken);
            var lines = new StringBuilder();
            var added = new List<string>();
            foreach (var item in events)
            {
                var id = (string)item["id"]!;
                if (known.Contains(id) || added.Contains(id))
                    continue;
                added.Add(id);
                lines.Append(item.ToJsonString()).Append('\n');
            }
            if (added.Count == 0)
                return 0;
            Directory.CreateDirectory(folder);
            // Acknowledged only after the write, so an event the client was told about is on disk.
            await using (var stream = new FileStream(FileOf(appId), FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                await stream.WriteAsync(Encoding.UTF8.GetBytes(lines.ToString()), cancellationToken);
                await stream.FlushAsync(cancellationToken);
            }
            known.UnionWith(added);
            return added.Count;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The stored events of an app, oldest first.</summary>
    public async Task<List<JsonObject>> ReadAsync(string appId, CancellationToken cancellationToken = default)
    {
        RequireAppId(appId);
        await gate.WaitAsync(cancellationToken);
        try
        {
            return await ReadFileAsync(appId, cancellationToken);
        }
        finally
        {
            gate.Release();
        }
    }

    async Task<HashSet<string>> KnownIdsAsync(string appId, CancellationToken cancellationToken)
    {
        if (idsByApp.TryGetValue(appId, out var known))
            return known;
        known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in await ReadFileAsync(appId, cancellationToken))
            if (item["id"] is JsonValue id && id.TryGetValue(out string? text))
                known.Add(text);
        idsByApp[appId] = known;
        return known;
    }

    async Task<List<JsonObject>> ReadFileAsync(string appId, CancellationToken cancellationToken)
    {
        var result = new List<JsonObject>();
        var path = FileOf(appId);
        if (!File.Exists(path))
            return result;
        foreach (var line in await File.ReadAllLinesAsync(path, cancellationToken))
        {
            if (line.Length == 0)
                continue;
            // A line cut short by a crash mid-write is skipped; its event was never acknowledged.
            try
            {
                if (JsonNode.Parse(line) is JsonObject item)
                    result.Add(item);
            }
            catch (JsonException)
            {
            }
        }
        return result;
    }

    string FileOf(string appId) => Path.Combine(folder, appId + ".jsonl");

    static void RequireAppId(string appId)
    {
        if (!IsValidAppId(appId))
            throw new ArgumentException("App ids are 1 to 64 letters, digits, '-' or '_'.", nameof(appId));
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex AppIdPattern();
}
