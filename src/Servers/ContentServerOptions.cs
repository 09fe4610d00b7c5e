using System.Text.Json.Serialization;

namespace Servers;

/// <summary>Settings of the content server.</summary>
public sealed class ContentServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder served: the packer's output root, holding android/qv_N/.</summary>
    public string Root { get; set; } = "";

    /// <summary>Where the one line per request goes; the console when null.</summary>
    [JsonIgnore]
    public Action<string>? Log { get; set; }
}
