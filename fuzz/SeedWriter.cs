using System.Text;
using ObjectEncoder = Codec.Encoder;
using WireEncoder = MyGame.Codec.Encoder;

namespace Fuzz;

/// <summary>Writes the binary seeds: object encodings of sample records, and the gzip members the client receives.</summary>
internal static class SeedWriter
{
    public static void Write(string corpusFolder)
    {
        var records = new[]
        {
            // The format has no null mark for byte arrays and nested records, so every seed fills them.
            new CodecRecord { bytes = [], inner = new CodecInner() },
            new CodecRecord { text = "hello", i32 = -1, i64 = long.MaxValue, u8 = 255, i16 = short.MinValue, yes = true, bytes = [], inner = new CodecInner() },
            new CodecRecord
            {
                text = "\u00e9\U0001F600",
                bytes = [0, 1, 2, 255],
                ints = [1, 2, 3],
                strings = ["a", "", "bc"],
                inner = new CodecInner { x = 7, s = "in", longs = [1, -1] },
                inners = [new CodecInner(), new CodecInner { x = 1 }],
                grid = [[1, 2], [], [3]],
                flags = [true, false],
                blobs = [[9], []],
                children = [new CodecRecord { text = "child", bytes = [1], inner = new CodecInner(), children = [] }],
            },
        };

        var codec = Directory.CreateDirectory(Path.Combine(corpusFolder, "codec")).FullName;
        var gzip = Directory.CreateDirectory(Path.Combine(corpusFolder, "gzip")).FullName;
        var wire = new WireEncoder();
        for (var i = 0; i < records.Length; i++)
        {
            var encoded = ObjectEncoder.encoder(records[i]);
            File.WriteAllBytes(Path.Combine(codec, $"record{i}.bin"), encoded);

            // The decoder takes the member without the four-byte protocol version in front of it.
            File.WriteAllBytes(Path.Combine(gzip, $"record{i}.gz"), wire.Encode(encoded)[4..]);
        }

        File.WriteAllBytes(Path.Combine(gzip, "empty.gz"), wire.Encode([])[4..]);
        var text = File.ReadAllBytes(Path.Combine(corpusFolder, "json", "envelope.json"));
        File.WriteAllBytes(Path.Combine(gzip, "envelope.gz"), wire.Encode(text)[4..]);
        var twoMembers = wire.Encode(Encoding.UTF8.GetBytes("first"))[4..].Concat(wire.Encode(Encoding.UTF8.GetBytes("second"))[4..]).ToArray();
        File.WriteAllBytes(Path.Combine(gzip, "two-members.gz"), twoMembers);
    }
}
