using System.Text.Json.Serialization;

namespace Servers;

/// <summary>Settings of the game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the SQLite database game.db (and of an accounts.json of earlier builds to import); made when missing.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// Connection string of the accounts and saves: empty for game.db in <see cref="DataFolder"/>, "Host=...;Database=..."
    /// for PostgreSQL (which several game-server instances can share), "Data Source=FILE" for another SQLite file.
    /// </summary>
    public string Database { get; set; } = "";

    public VersionPolicy Policy { get; set; } = new();

    /// <summary>Where the one line per request goes; the console when null.</summary>
    [JsonIgnore]
    public Action<string>? Log { get; set; }
}
