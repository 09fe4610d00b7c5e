using System.Text.Json.Serialization;

namespace Engine.Packages;

/// <summary>
/// A file hashed against its manifest digest in an earlier run, with its length and write time then. A file whose
/// length and write time are still those is taken as verified without reading it again; anything else is hashed.
/// </summary>
internal sealed class VerifiedFile
{
    [JsonPropertyName("path")]
    public string Path { get; set; } = "";

    [JsonPropertyName("length")]
    public long Length { get; set; }

    [JsonPropertyName("writeTicks")]
    public long WriteTicks { get; set; }

    [JsonPropertyName("sha256")]
    public string Sha256 { get; set; } = "";

    public static VerifiedFile Of(string path, FileStamp stamp, string sha256) =>
        new() { Path = path, Length = stamp.Length, WriteTicks = stamp.LastWriteUtc.Ticks, Sha256 = sha256 };
}
