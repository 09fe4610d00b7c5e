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

    private const int ChunkSize = 64 * 1024;

    public BundleStream(string path, FileMode mode)
        : base(path, mode)
    {
    }

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var read = base.Read(buffer, offset, count);
        for (var i = 0; i < read; i++)
        {
            buffer[offset + i] ^= KEY;
        }

        return read;
    }

    // The base class may route span, single-byte and asynchronous reads through the array read above, so each of
    // them is built on that one read: every byte is deciphered exactly once whichever way it is read.
    // A span read goes through a chunk of bounded size: renting one as large as a whole-bundle read would leave a
    // bundle-sized array in the shared pool for the rest of the process.
    public override int Read(Span<byte> buffer)
    {
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length, ChunkSize));
        try
        {
            var total = 0;
            while (total < buffer.Length)
            {
                var read = Read(rented, 0, Math.Min(rented.Length, buffer.Length - total));
                if (read == 0)
                {
                    break;
                }

                rented.AsSpan(0, read).CopyTo(buffer[total..]);
                total += read;
            }

            return total;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 0 ? -1 : one[0];
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return new ValueTask<int>(Read(buffer.Span));
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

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
