namespace Codec;

/// <summary>Writes and reads values of one declared type; built once per type and shared.</summary>
internal abstract class WireCodec
{
    /// <summary>Records and lists nested deeper than this are refused on writing and rejected on reading.</summary>
    internal const int MaxDepth = 64;

    protected WireCodec(Type type, int minSize)
    {
        Type = type;
        MinSize = minSize;
    }

    internal Type Type { get; }

    /// <summary>
    /// The fewest bytes one value takes on the wire (a mismatched tag still takes its byte), so that a claimed
    /// count can be checked against the bytes left before anything is allocated for it.
    /// </summary>
    internal int MinSize { get; set; }

    internal abstract void WriteBoxed(object? value, BinaryWriter writer, int depth);

    internal abstract object? ReadBoxed(BinaryReader reader, int depth);

    internal virtual int ComputeMinSize(HashSet<WireCodec> visiting) => MinSize;
}
