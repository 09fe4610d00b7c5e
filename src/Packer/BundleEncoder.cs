using Engine.Packages;
using MyGame;

namespace Packer;

/// <summary>Turns a bundle's archive into the bytes stored for its load kind; the client's decryption service undoes it.</summary>
public static class BundleEncoder
{
    public static byte[] Encode(byte[] archive, BundleLoadKind kind, string bundleName)
    {
        switch (kind)
        {
            case BundleLoadKind.Plain:
                return archive;
            case BundleLoadKind.FileOffset:
                // The client skips as many bytes as the bundle name has characters.
                var filler = bundleName.Length;
                var stored = new byte[filler + archive.Length];
                for (var i = 0; i < filler; i++)
                {
                    stored[i] = (byte)bundleName[i % bundleName.Length];
                }

                archive.CopyTo(stored, filler);
                return stored;
            case BundleLoadKind.Memory:
                return CTools.EncryptBytes(archive);
            case BundleLoadKind.Stream:
                var xored = new byte[archive.Length];
                for (var i = 0; i < archive.Length; i++)
                {
                    xored[i] = (byte)(archive[i] ^ BundleStream.KEY);
                }

                return xored;
            default:
                throw new PackerException("unknown load kind " + kind);
        }
    }
}
