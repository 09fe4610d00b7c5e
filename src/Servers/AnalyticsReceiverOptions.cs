using System.Text.Json.Serialization;

namespace Servers;

/// <summary>Settings of the analytics receiver.</summary>
public sealed class AnalyticsReceiverOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the SQLite database analytics.db (and of .jsonl event files of earlier builds to import); made when missing.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Connection string of the events: empty for analytics.db in <see cref="DataFolder"/>; otherwise as for the game server.</summary>
    public string Database { get; set; } = "";

    /// <summary>Largest batch body accepted.</summary>
    public long MaxBatchBytes { get; set; } = 4 << 20;

    /// <summary>Where the one line per request goes; the console when null.</summary>
    [JsonIgnore]
    public Action<string>? Log { get; set; }
}
