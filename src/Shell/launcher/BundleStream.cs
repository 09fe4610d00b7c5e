using System.Globalization;
using System.Reflection;

/// <summary>
/// A file stream over a package file whose every byte was combined with <see cref="KEY"/> by exclusive-or when the
/// package was built; reading gives the plain bytes.
/// </summary>
public class BundleStream : FileStream
{
    /// <summary>The one-byte key shared with the packer; a build setting ("BundleStreamKey").</summary>
    public static readonly byte KEY = ReadKey();

    public BundleStream(string path, FileMode mode)
        : base(path, mode)
    {
    }

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
    }

    public override int Read(byte[] array, int offset, int count)
    {
        var read = base.Read(array, offset, count);
        for (var i = 0; i < read; i++)
        {
            array[offset + i] ^= KEY;
        }

        return read;
    }

    // Every other read path of a derived file stream comes through Read(byte[], int, int), but span reads are
    // routed here too so that no caller can see enciphered bytes.
    public override int Read(Span<byte> buffer)
    {
        var read = base.Read(buffer);
        for (var i = 0; i < read; i++)
        {
            buffer[i] ^= KEY;
        }

        return read;
    }

    public override int ReadByte()
    {
        var value = base.ReadByte();
        return value < 0 ? value : value ^ KEY;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        var span = buffer.Span;
        for (var i = 0; i < read; i++)
        {
            span[i] ^= KEY;
        }

        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private static byte ReadKey()
    {
        var text = typeof(BundleStream).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "BundleStreamKey")?.Value;
        if (text is null)
        {
            throw new InvalidOperationException("The setting BundleStreamKey is missing from the build.");
        }

        var hex = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase);
        return byte.Parse(hex ? text[2..] : text, hex ? NumberStyles.HexNumber : NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
