using System.Text.Json.Serialization;

namespace Servers;

/// <summary>Settings of the analytics receiver.</summary>
public sealed class AnalyticsReceiverOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the per-app event files; made when missing.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Largest batch body accepted.</summary>
    public long MaxBatchBytes { get; set; } = 4 << 20;

    /// <summary>Where the one line per request goes; the console when null.</summary>
    [JsonIgnore]
    public Action<string>? Log { get; set; }
}
