namespace MyGame;

/// <summary>The compression wrapper of byte-level messages: gzip behind a four-byte protocol version.</summary>
public static partial class Codec
{
    public const int ProtocolVersion = 1;
}
