using System.Diagnostics.CodeAnalysis;

namespace Codec;

/// <summary>A codec that moves values without boxing them.</summary>
internal abstract class WireCodec<T> : WireCodec
{
    protected WireCodec(int minSize)
        : base(typeof(T), minSize)
    {
    }

    internal abstract void Write(T value, BinaryWriter writer, int depth);

    /// <summary>Reads one value; false when the tag did not match, in which case only the tag was consumed.</summary>
    internal abstract bool TryRead(BinaryReader reader, int depth, [MaybeNull] out T value);

    internal override void WriteBoxed(object? value, BinaryWriter writer, int depth)
    {
        if (value is T typed)
        {
            Write(typed, writer, depth);
        }
        else if (value is null && default(T) is null)
        {
            Write(default!, writer, depth);
        }
        else
        {
            throw new ArgumentException(
                $"Codec cannot write {(value is null ? "null" : TypeNames.Of(value.GetType()))} as {TypeNames.Of(typeof(T))}.");
        }
    }

    internal override object? ReadBoxed(BinaryReader reader, int depth) =>
        TryRead(reader, depth, out var value) ? value : null;
}
