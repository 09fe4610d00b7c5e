using System.Text.Json;

namespace Servers;

/// <summary>The settings file of the local servers; a section left null does not start its server.</summary>
public sealed class ServerSettings
{
    static readonly JsonSerializerOptions fileJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Folder whose game/ and analytics/ subfolders serve sections that name no data folder of their own.</summary>
    public string DataFolder { get; set; } = "server-data";

    public GameServerOptions? Game { get; set; } = new();

    public ContentServerOptions? Content { get; set; } = new();

    public AnalyticsReceiverOptions? Analytics { get; set; } = new();

    public static ServerSettings Load(string path)
    {
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<ServerSettings>(stream, fileJson)
            ?? throw new InvalidDataException($"Settings file {path} is empty.");
    }

    public string ToJson() => JsonSerializer.Serialize(this, fileJson);
}
