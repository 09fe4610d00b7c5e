#pragma warning disable CS0649 // filled by the decoder

namespace Fuzz;

/// <summary>A record with every kind of field the object codec carries, nested records and lists of lists included.</summary>
public sealed class CodecRecord
{
    public string? text;
    public int i32;
    public long i64;
    public byte u8;
    public short i16;
    public bool yes;
    public byte[]? bytes;
    public List<int>? ints;
    public List<string>? strings;
    public CodecInner? inner;
    public List<CodecInner>? inners;
    public List<List<short>>? grid;
    public List<bool>? flags;
    public List<byte[]>? blobs;
    public List<CodecRecord>? children;
}
