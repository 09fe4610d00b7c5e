using Engine.Packages;
using MyGame;

namespace Packer.Tests;

/// <summary>The stored form of a bundle, written as a stream in pieces, is what the client's reading undoes.</summary>
public sealed class BundleEncoderTests
{
    private static byte[] Archive(int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Streamed(byte[] archive, BundleLoadKind kind, string name, int piece)
    {
        using var stored = new MemoryStream();
        using (var encoding = BundleEncoder.Open(stored, kind, name))
        {
            for (var at = 0; at < archive.Length; at += piece)
            {
                encoding.Write(archive, at, Math.Min(piece, archive.Length - at));
            }
        }

        return stored.ToArray();
    }

    [Theory]
    [InlineData(BundleLoadKind.Plain, 1)]
    [InlineData(BundleLoadKind.FileOffset, 7)]
    [InlineData(BundleLoadKind.Memory, 1)]
    [InlineData(BundleLoadKind.Memory, 4093)]
    [InlineData(BundleLoadKind.Stream, 70_000)]
    public void PiecesOfAnySizeGiveTheBytesTheClientTurnsBackIntoTheArchive(BundleLoadKind kind, int piece)
    {
        var archive = Archive(200_003);
        const string name = "bundle-name";

        var stored = Streamed(archive, kind, name, piece);

        var back = kind switch
        {
            BundleLoadKind.Plain => stored,
            BundleLoadKind.FileOffset => stored[name.Length..],
            BundleLoadKind.Memory => CTools.DecryptBytes(stored),
            BundleLoadKind.Stream => stored.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(archive, back);
        if (kind == BundleLoadKind.Memory)
        {
            Assert.Equal(CTools.EncryptBytes(archive), stored);
        }
    }
}
