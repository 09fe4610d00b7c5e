/*
 * Ties one field of a record to the codec of its declared type, with accessors prepared once in
 * the constructor. The base class hides the field type so that RecordCodec can hold all its fields
 * in one array, while the generic subclass works with the real type. Write and Read also add the
 * field's name to failures: the innermost field tags the exception, and the enclosing fields let a
 * tagged one through, so the message names the place where it arose.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Codec;

/// <summary>One field of a record with its compiled accessors and the codec of its declared type.</summary>
internal abstract class RecordField<TRecord>
    where TRecord : class
{
    protected RecordField(FieldInfo field, WireCodec codec)
    {
        Field = field;
        Codec = codec;
    }

    internal FieldInfo Field { get; }

    internal WireCodec Codec { get; }

    internal string Describe() =>
        $"{TypeNames.Of(typeof(TRecord))}.{Field.Name} ({TypeNames.Of(Field.FieldType)})";

    internal abstract void Write(TRecord record, BinaryWriter writer, int depth);

    internal abstract void Read(TRecord record, BinaryReader reader, int depth);
}

internal sealed class RecordField<TRecord, TField> : RecordField<TRecord>
    where TRecord : class
{
    /// <summary>
    /// The same object as the base's Codec, kept with its value type so that calls need no boxing.
    /// </summary>
    private readonly WireCodec<TField> codec;
    private readonly Func<TRecord, TField> getter;
    private readonly Action<TRecord, TField>? setter;

    internal RecordField(FieldInfo field, WireCodec<TField> codec)
        : base(field, codec)
    {
        this.codec = codec;
        getter = CompileGetter(field);
        setter = CompileSetter(field);
    }

    internal override void Write(TRecord record, BinaryWriter writer, int depth)
    {
        try
        {
            // RecordCodec has already raised the depth for this field, so it is passed on
            // unchanged.
            codec.Write(getter(record), writer, depth);
        }
        catch (NotSupportedException e) when (e is not FieldRefusal)
        {
            throw new FieldRefusal($"Codec cannot encode {Describe()}: {e.Message}.", e);
        }
    }

    internal override void Read(TRecord record, BinaryReader reader, int depth)
    {
        try
        {
            // A mismatched tag stores null, which leaves a number or bool at its zero value.
            var value = codec.TryRead(reader, depth, out var read) ? read! : default!;
            // The value has been read even where there is no setter, because its bytes must be
            // consumed for the next field to start in the right place.
            setter?.Invoke(record, value);
        }
        catch (EndOfStreamException e)
        {
            // End of input is not an InvalidDataException, so it needs its own catch; from here on
            // it travels as a tagged one.
            throw FieldDataError.Create($"input ends inside {Describe()}", e);
        }
        catch (InvalidDataException e) when (!FieldDataError.IsTagged(e))
        {
            // The filter keeps the position noted by the innermost field.
            throw FieldDataError.Create($"{Describe()} at byte {WireInput.Position(reader)}: {e.Message}", e);
        }
        catch (NotSupportedException e) when (e is not FieldRefusal)
        {
            throw new FieldRefusal($"Codec cannot decode {Describe()}: {e.Message}.", e);
        }
    }

    private static Func<TRecord, TField> CompileGetter(FieldInfo field)
    {
        // Tested first because a constant is also static; its value is fetched once and captured,
        // whereas an ordinary static field is read anew on every write.
        if (field.IsLiteral)
        {
            var constant = (TField)field.GetRawConstantValue()!;
            return _ => constant;
        }

        var record = Expression.Parameter(typeof(TRecord), "record");
        var access = field.IsStatic ? Expression.Field(null, field) : Expression.Field(record, field);
        return Expression.Lambda<Func<TRecord, TField>>(access, record).Compile();
    }

    // Static and constant fields are written (they are part of the field order) but never assigned from input:
    // outside bytes must not change process-wide state, and constants cannot change at all.
    private static Action<TRecord, TField>? CompileSetter(FieldInfo field)
    {
        // Covers constants too, as they count as static.
        if (field.IsStatic)
        {
            return null;
        }

        if (field.IsInitOnly)
        {
            // A compiled assignment to a readonly field is rejected by the expression library, so
            // this goes through reflection, which is slower and boxes value types.
            return (record, value) => field.SetValue(record, value);
        }

        var record = Expression.Parameter(typeof(TRecord), "record");
        var value = Expression.Parameter(typeof(TField), "value");
        var assign = Expression.Assign(Expression.Field(record, field), value);
        return Expression.Lambda<Action<TRecord, TField>>(assign, record, value).Compile();
    }
}
