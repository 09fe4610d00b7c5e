using System.Text.Json.Serialization;

namespace Servers;

/// <summary>Settings of the game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the guest account file; made when missing.</summary>
    public string DataFolder { get; set; } = "";

    public VersionPolicy Policy { get; set; } = new();

    /// <summary>Where the one line per request goes; the console when null.</summary>
    [JsonIgnore]
    public Action<string>? Log { get; set; }
}
