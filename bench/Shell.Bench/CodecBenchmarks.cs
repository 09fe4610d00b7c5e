/*
 * Compares Codec with MessagePack at encoding and decoding one record. Setup builds the record and
 * both encoded forms, which the decode benchmarks then read on every call. Encoding is measured
 * both into a new array and into a buffer kept between calls, which separates the cost of the
 * result array from the encoding itself.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MessagePack;
using MessagePack.Resolvers;

namespace Shell.Bench;

/// <summary>The object codec against a contractless general-purpose binary serializer on the same record.</summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class CodecBenchmarks
{
    /// <summary>
    /// Contractless mode accepts the record without MessagePack attributes and writes member names,
    /// which adds to its encoded size.
    /// </summary>
    private readonly MessagePackSerializerOptions contractless = ContractlessStandardResolver.Options;
    private CodecBenchRecord record = null!;
    private byte[] codecBytes = null!;
    private byte[] messagePackBytes = null!;
    private readonly System.Buffers.ArrayBufferWriter<byte> codecBuffer = new(4096);
    private readonly System.Buffers.ArrayBufferWriter<byte> messagePackBuffer = new(4096);

    [GlobalSetup]
    public void Setup()
    {
        record = CodecBenchRecord.Create();
        codecBytes = Codec.Encoder.encoder(record);
        messagePackBytes = MessagePackSerializer.Serialize(record, contractless);

        var back = (CodecBenchRecord)Codec.Decoder.decoder(typeof(CodecBenchRecord), codecBytes);
        var other = MessagePackSerializer.Deserialize<CodecBenchRecord>(messagePackBytes, contractless);
        // Stops the run before anything is timed if a list comes back changed: scores are compared
        // for the codec, tags for MessagePack.
        if (!back.scores!.SequenceEqual(record.scores!) || !other.tags!.SequenceEqual(record.tags!))
        {
            throw new InvalidOperationException("a serializer did not round-trip the record");
        }

        Console.WriteLine($"// encoded sizes: codec {codecBytes.Length} bytes, MessagePack {messagePackBytes.Length} bytes");
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Encode")]
    public byte[] Encode_Codec() => Codec.Encoder.encoder(record);

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public byte[] Encode_MessagePack() => MessagePackSerializer.Serialize(record, contractless);

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public int Encode_Codec_IntoKeptBuffer()
    {
        // Rewinds the buffer but keeps its memory; without this each call would append to the last
        // one's output and the buffer would keep growing.
        codecBuffer.ResetWrittenCount();
        return Codec.Encoder.encoder(record, codecBuffer);
    }

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public int Encode_MessagePack_IntoKeptBuffer()
    {
        messagePackBuffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(messagePackBuffer, record, contractless);
        return messagePackBuffer.WrittenCount;
    }

    /// <summary>
    /// A second baseline is possible because results are grouped by category, so decode ratios
    /// refer to this method.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decode")]
    public object Decode_Codec() => Codec.Decoder.decoder(typeof(CodecBenchRecord), codecBytes);

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public object Decode_MessagePack() => MessagePackSerializer.Deserialize<CodecBenchRecord>(messagePackBytes, contractless);
}
