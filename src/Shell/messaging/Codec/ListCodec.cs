/*
 * Writes and reads a generic list as a tag, a 32-bit count and the elements in order, each handled
 * by the element codec passed to the constructor. Both directions start with CheckShape, which
 * limits the nesting and turns away element types that take no bytes. Elements run one level
 * deeper than their list, so lists and records draw on the same depth limit. Whatever list type is
 * declared, reading builds a List of the element type.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Codec;

/// <summary>A generic list: tag, count, then each element by its declared element type.</summary>
internal sealed class ListCodec<TList, TElement> : WireCodec<TList?>
    where TList : class, IEnumerable<TElement>
{
    // Reading from a stream that cannot tell its length grows the list as elements arrive instead.
    private const int UnknownLengthCapacity = 1024;

    /// <summary>
    /// Its MinSize is looked up on each use and not copied here, because a record's size is settled
    /// only after the list codec that refers to it has been built.
    /// </summary>
    private readonly WireCodec<TElement> element;

    internal ListCodec(WireCodec<TElement> element)
        : base(1)
    {
        this.element = element;
    }

    internal override void Write(TList? value, BinaryWriter writer, int depth)
    {
        // Runs before the tag, so a refused list leaves none of its own bytes in the writer.
        CheckShape(depth, refuse: true);
        writer.Write(ValueType.ARRAY);
        var index = 0;
        try
        {
            // List comes first because it would also match ICollection; the span loop requires
            // that the list is not resized meanwhile.
            switch (value)
            {
                case List<TElement> list:
                    writer.Write(list.Count);
                    foreach (var item in CollectionsMarshal.AsSpan(list))
                    {
                        element.Write(item, writer, depth + 1);
                        index++;
                    }

                    break;
                case ICollection<TElement> collection:
                    writer.Write(collection.Count);
                    foreach (var item in collection)
                    {
                        element.Write(item, writer, depth + 1);
                        index++;
                    }

                    break;
                case IReadOnlyCollection<TElement> collection:
                    writer.Write(collection.Count);
                    foreach (var item in collection)
                    {
                        element.Write(item, writer, depth + 1);
                        index++;
                    }

                    break;
                default:
                    // Null, or a sequence that is not a collection: the format writes it as an empty list.
                    writer.Write(0);
                    break;
            }
        }
        catch (NotSupportedException e) when (e is not FieldRefusal)
        {
            // The index counts finished elements, so a failure in the third one reads "element 2".
            // A FieldRefusal passes unchanged because it already names its field.
            throw new NotSupportedException($"element {index}: {e.Message}", e);
        }
    }

    internal override bool TryRead(BinaryReader reader, int depth, [MaybeNull] out TList? value)
    {
        CheckShape(depth, refuse: false);
        if (reader.ReadByte() != ValueType.ARRAY)
        {
            value = null;
            return false;
        }

        var count = reader.ReadInt32();
        WireInput.CheckCount(reader, count, element.MinSize, "list");
        // Where the length is unknown, a claimed count of 5000 starts with room for 1024.
        var capacity = WireInput.Remaining(reader) >= 0 ? count : Math.Min(count, UnknownLengthCapacity);
        var list = new List<TElement>(capacity);
        for (var i = 0; i < count; i++)
        {
            // A mismatched element is added as null, or as zero where the element type cannot hold null.
            list.Add(element.TryRead(reader, depth + 1, out var item) ? item! : default!);
        }

        // The detour through object is needed because TList may be an interface; ResolveList has
        // checked that a List fits it.
        value = (TList)(object)list;
        return true;
    }

    private void CheckShape(int depth, bool refuse)
    {
        if (depth > MaxDepth)
        {
            var message = $"lists and records nest deeper than {MaxDepth} levels";
            throw refuse ? new NotSupportedException(message + " (a cycle in the object graph?)") : new InvalidDataException(message);
        }

        // A record without public fields is one such element type.
        if (element.MinSize == 0)
        {
            throw new NotSupportedException(
                $"{TypeNames.Of(typeof(TElement))} encodes to no bytes, so a claimed count of them cannot be checked against the input");
        }
    }
}
