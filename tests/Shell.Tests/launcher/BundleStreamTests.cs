/*
 * Checks that BundleStream, reading a file whose bytes were XORed with its KEY, hands back the
 * plain bytes through each way of reading tried here. XOR undoes itself, so a read path that
 * deciphered twice would return the enciphered bytes and fail just as one that never deciphered.
 */
namespace Shell.Tests.Launcher;

public sealed class BundleStreamTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "bundlestream-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Since 7 is odd, any 256 consecutive bytes all differ, so data shifted by a few positions
    /// cannot pass as correct.
    /// </summary>
    private readonly byte[] plain = Enumerable.Range(0, 1500).Select(i => (byte)(i * 7 + 3)).ToArray();

    public BundleStreamTests() => File.WriteAllBytes(path, plain.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());

    public void Dispose() => File.Delete(path);

    [Fact]
    public void A1024ByteReadAtOffset0GivesThePlainBytesAndAShortFinalReadTouchesOnlyWhatItDelivered()
    {
        using var stream = new BundleStream(path, FileMode.Open);
        var buffer = new byte[1024];
        Assert.Equal(1024, stream.Read(buffer, 0, 1024));
        Assert.Equal(plain[..1024], buffer);

        // Only 1500 - 1024 = 476 bytes remain, and they land at 50 to 525. The 0x55 filler on both
        // sides reveals any byte changed outside that range.
        var tail = Enumerable.Repeat((byte)0x55, 1100).ToArray();
        var read = stream.Read(tail, 50, 1024);
        Assert.Equal(476, read);
        Assert.Equal(plain[1024..], tail[50..526]);
        Assert.All(tail[..50], b => Assert.Equal(0x55, b));
        Assert.All(tail[526..], b => Assert.Equal(0x55, b));
        Assert.Equal(0, stream.Read(tail, 0, 10));
    }

    [Fact]
    public async Task SpanByteAndAsynchronousReadsAreDecipheredExactlyOnce()
    {
        // The small 64-byte buffer makes the larger reads exceed it. Each read continues where the
        // last one stopped, so the expected slices join without gaps.
        using var stream = new BundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64, true);
        Assert.Equal(plain[0], stream.ReadByte());
        var span = new byte[100];
        Assert.Equal(100, stream.Read(span.AsSpan()));
        Assert.Equal(plain[1..101], span);
        var memory = new byte[200];
        Assert.Equal(200, await stream.ReadAsync(memory.AsMemory()));
        Assert.Equal(plain[101..301], memory);
        var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        Assert.Equal(plain[301..], copy.ToArray());
    }

    [Fact]
    public void AWholeFileSpanReadLargerThanItsChunksGivesEveryPlainByteOnce()
    {
        var big = Enumerable.Range(0, (3 * 64 * 1024) + 1500).Select(i => (byte)(i * 13 + 1)).ToArray();
        var file = path + ".big";
        File.WriteAllBytes(file, big.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());
        try
        {
            using var stream = new BundleStream(file, FileMode.Open);
            // Ten spare bytes make the span longer than the file, so the returned count has to
            // come from the data and not from the buffer.
            var all = new byte[big.Length + 10];
            Assert.Equal(big.Length, stream.Read(all.AsSpan()));
            Assert.Equal(big, all[..big.Length]);
            Assert.Equal(0, stream.Read(all.AsSpan()));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// XOR with zero changes nothing, so with a zero key the other tests would pass even if no
    /// deciphering took place.
    /// </summary>
    [Fact]
    public void KEYIsNotZeroSoStreamEncipheredFilesDifferFromTheirPlainBytes() => Assert.NotEqual(0, BundleStream.KEY);
}
