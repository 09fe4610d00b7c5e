using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;

namespace Engine.HotCode;

/// <summary>
/// Reads an image's assembly identity from its metadata alone, front to back: the headers, the runtime header, the
/// metadata block, and nothing after it. A compressed image is thus inflated only up to the end of its metadata and
/// never held whole; the code and resources behind it are not read at all.
/// </summary>
internal static class MetadataIdentityReader
{
    private const int DosHeaderSize = 64;
    private const int CoffHeaderSize = 24;
    private const int SectionHeaderSize = 40;
    private const int RuntimeHeaderSize = 72;
    private const int RuntimeHeaderDirectory = 14;
    private const int MaxHeaderOffset = 1 << 20;
    private const int MaxMetadataSize = 256 << 20;

    /// <summary>The identity, or null for anything that is not an image with assembly metadata.</summary>
    public static MetadataIdentity? Read(Func<Stream> open)
    {
        var reader = new ForwardReader(open);
        try
        {
            var dos = reader.ReadAt(0, DosHeaderSize);
            if (dos is null || dos[0] != (byte)'M' || dos[1] != (byte)'Z')
            {
                return null;
            }

            var peOffset = BinaryPrimitives.ReadInt32LittleEndian(dos.AsSpan(0x3C));
            if (peOffset < DosHeaderSize || peOffset > MaxHeaderOffset)
            {
                return null;
            }

            var coff = reader.ReadAt(peOffset, CoffHeaderSize);
            if (coff is null || BinaryPrimitives.ReadUInt32LittleEndian(coff) != 0x00004550)
            {
                return null;
            }

            var sections = BinaryPrimitives.ReadUInt16LittleEndian(coff.AsSpan(6));
            var optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(coff.AsSpan(20));
            var optional = reader.ReadAt(peOffset + CoffHeaderSize, optionalSize);
            if (optional is null || optional.Length < 2 || sections == 0)
            {
                return null;
            }

            var directories = BinaryPrimitives.ReadUInt16LittleEndian(optional) switch
            {
                0x10b => 96,
                0x20b => 112,
                _ => -1,
            };
            if (directories < 0 || optional.Length < directories + ((RuntimeHeaderDirectory + 1) * 8)
                || BinaryPrimitives.ReadUInt32LittleEndian(optional.AsSpan(directories - 4)) <= RuntimeHeaderDirectory)
            {
                return null;
            }

            var runtimeRva = BinaryPrimitives.ReadUInt32LittleEndian(optional.AsSpan(directories + (RuntimeHeaderDirectory * 8)));
            var table = reader.ReadAt(peOffset + CoffHeaderSize + optionalSize, sections * SectionHeaderSize);
            if (table is null || runtimeRva == 0)
            {
                return null;
            }

            var runtime = reader.ReadAt(FileOffset(table, runtimeRva), RuntimeHeaderSize);
            if (runtime is null)
            {
                return null;
            }

            var metadataRva = BinaryPrimitives.ReadUInt32LittleEndian(runtime.AsSpan(8));
            var metadataSize = BinaryPrimitives.ReadInt32LittleEndian(runtime.AsSpan(12));
            if (metadataRva == 0 || metadataSize <= 0 || metadataSize > MaxMetadataSize)
            {
                return null;
            }

            var metadata = reader.ReadAt(FileOffset(table, metadataRva), metadataSize);
            if (metadata is null)
            {
                return null;
            }

            using var provider = MetadataReaderProvider.FromMetadataImage(ImmutableCollectionsMarshal.AsImmutableArray(metadata));
            var assembly = provider.GetMetadataReader();
            if (!assembly.IsAssembly)
            {
                return null;
            }

            var name = assembly.GetAssemblyDefinition().GetAssemblyName();
            return string.IsNullOrEmpty(name.Name) ? null : new MetadataIdentity(name, assembly.GetGuid(assembly.GetModuleDefinition().Mvid));
        }
        catch (BadImageFormatException)
        {
            return null;
        }
        finally
        {
            reader.Dispose();
        }
    }

    // -1 (no section holds it) makes the read that follows fail.
    private static long FileOffset(byte[] table, uint rva)
    {
        for (var at = 0; at + SectionHeaderSize <= table.Length; at += SectionHeaderSize)
        {
            var span = table.AsSpan(at);
            var virtualSize = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
            var address = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
            var rawSize = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
            var rawPointer = BinaryPrimitives.ReadUInt32LittleEndian(span[20..]);
            if (rva >= address && rva - address < Math.Max(virtualSize, rawSize))
            {
                return (long)rawPointer + (rva - address);
            }
        }

        return -1;
    }

    /// <summary>
    /// Reads pieces of an image in file order without seeking: bytes between pieces are skipped as they stream by.
    /// A piece before the position (an unusual layout) reopens the image, so the answer never depends on the order.
    /// </summary>
    private sealed class ForwardReader : IDisposable
    {
        private readonly Func<Stream> open;
        private readonly byte[] skip = new byte[81920];
        private Stream? stream;
        private long position;

        public ForwardReader(Func<Stream> open) => this.open = open;

        /// <summary>The <paramref name="count"/> bytes at <paramref name="offset"/>; null when the image ends first.</summary>
        public byte[]? ReadAt(long offset, int count)
        {
            if (offset < 0)
            {
                return null;
            }

            if (stream is null || offset < position)
            {
                stream?.Dispose();
                stream = open();
                position = 0;
            }

            while (position < offset)
            {
                var n = stream.Read(skip, 0, (int)Math.Min(skip.Length, offset - position));
                if (n == 0)
                {
                    return null;
                }

                position += n;
            }

            var piece = new byte[count];
            var filled = 0;
            while (filled < count)
            {
                var n = stream.Read(piece, filled, count - filled);
                if (n == 0)
                {
                    return null;
                }

                filled += n;
            }

            position += count;
            return piece;
        }

        public void Dispose() => stream?.Dispose();
    }
}
