using MergeGame.Rules;

namespace MergeGame.Sync;

/// <summary>The save as the server keeps it: the object codec inside the compression wrapper, as Base64 text in the message.</summary>
public static class SavePacking
{
    public static string Pack(GameSave save) =>
        Convert.ToBase64String(new MyGame.Codec.Encoder().Encode(global::Codec.Encoder.encoder(save)));

    /// <summary>The save in <paramref name="text"/>, or null when it is not one (wrong prefix, bad gzip, short record).</summary>
    public static GameSave? Unpack(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            var bytes = Convert.FromBase64String(text);
            // The wrapper's decoder reads plain gzip: the version prefix is ours to check and strip.
            if (bytes.Length < 4 || BitConverter.ToInt32(bytes, 0) != MyGame.Codec.ProtocolVersion)
            {
                return null;
            }

            var plain = new MyGame.Codec.Decoder().Decode(bytes[4..]);
            return global::Codec.Decoder.decoder(typeof(GameSave), plain) as GameSave;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or ArgumentException or OverflowException or NotSupportedException)
        {
            return null;
        }
    }
}
