/*
 * Writes and reads a record as the bare sequence of its fields, both ways walking the same array,
 * so the bytes line up only when both sides agree on the fields and their order. WireCodecs
 * creates the codec, registers it, calls Bind to fill the array and calls FixMinSize when the
 * codecs built with it are bound. After those steps the codec no longer changes and can serve
 * several threads.
 */
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Codec;

/// <summary>A record: its fields in field-map order, with no tag, length or end mark.</summary>
internal sealed class RecordCodec<TRecord> : WireCodec<TRecord?>, IRecordCodec
    where TRecord : class
{
    /// <summary>
    /// Null when the type has no public parameterless constructor; such a record can still be
    /// written, and only TryRead refuses it.
    /// </summary>
    private readonly Func<TRecord>? create = CompileConstructor();
    private RecordField<TRecord>[] fields = Array.Empty<RecordField<TRecord>>();
    private bool minSizeKnown;

    public RecordCodec()
        : base(0)
    {
    }

    public void Bind(Func<Type, WireCodec> resolve)
    {
        var infos = FieldMap.GetFieldInfos(typeof(TRecord));
        var bound = new RecordField<TRecord>[infos.Count];
        for (var i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            WireCodec codec;
            try
            {
                // May return a codec that is not bound yet, even this one, so just the reference
                // is kept here.
                codec = resolve(info.FieldType);
            }
            catch (NotSupportedException e) when (e is not FieldRefusal)
            {
                throw new FieldRefusal(
                    $"Codec cannot encode {TypeNames.Of(typeof(TRecord))}.{info.Name} ({TypeNames.Of(info.FieldType)}): {e.Message}.", e);
            }

            var fieldType = typeof(RecordField<,>).MakeGenericType(typeof(TRecord), info.FieldType);
            // The constructor is not public, hence the binding flags. It expects a codec typed to
            // the field, which holds because the codec was resolved from that same field type.
            bound[i] = (RecordField<TRecord>)Activator.CreateInstance(
                fieldType, BindingFlags.Instance | BindingFlags.NonPublic, null, new object[] { info, codec }, null)!;
        }

        fields = bound;
    }

    internal override void Write(TRecord? value, BinaryWriter writer, int depth)
    {
        if (value is null)
        {
            throw new NotSupportedException("the value is null and the format has no null mark for a record");
        }

        // An object that refers to itself ends here: depth 64 is still written, 65 is refused.
        if (depth > MaxDepth)
        {
            throw new NotSupportedException($"records and lists nest deeper than {MaxDepth} levels (a cycle in the object graph?)");
        }

        foreach (var field in fields)
        {
            field.Write(value, writer, depth + 1);
        }
    }

    internal override bool TryRead(BinaryReader reader, int depth, [MaybeNull] out TRecord? value)
    {
        if (create is null)
        {
            throw new NotSupportedException($"{TypeNames.Of(typeof(TRecord))} has no public parameterless constructor to decode into");
        }

        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"records and lists nest deeper than {MaxDepth} levels");
        }

        var record = create();
        foreach (var field in fields)
        {
            field.Read(record, reader, depth + 1);
        }

        value = record;
        // With no tag to compare, a record cannot report a mismatch; it succeeds or throws.
        return true;
    }

    internal override int ComputeMinSize(HashSet<WireCodec> visiting)
    {
        if (minSizeKnown)
        {
            return MinSize;
        }

        // A record that contains itself through record fields can never be written completely; counting the
        // repeat as nothing keeps the sum finite.
        if (!visiting.Add(this))
        {
            return 0;
        }

        // An int field and a nested record of two strings give 1 + 2 = 3. A list field adds just 1
        // and is not walked further. The long sum is capped, since repeated nesting can outgrow an
        // int.
        long sum = 0;
        foreach (var field in fields)
        {
            sum += field.Codec.ComputeMinSize(visiting);
        }

        // Keeps the set to the current path, so a record type used by two sibling fields counts
        // twice.
        visiting.Remove(this);
        return (int)Math.Min(sum, int.MaxValue);
    }

    public void FixMinSize()
    {
        MinSize = ComputeMinSize(new HashSet<WireCodec>());
        minSizeKnown = true;
    }

    private static Func<TRecord>? CompileConstructor()
    {
        var constructor = typeof(TRecord).GetConstructor(Type.EmptyTypes);
        return constructor is null ? null : Expression.Lambda<Func<TRecord>>(Expression.New(constructor)).Compile();
    }
}
