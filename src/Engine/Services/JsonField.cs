/*
 * Binds one field of a record to the codec of its type, so that a record codec can write and read
 * its fields through one untyped base class. Create finds the codec and closes JsonField<TValue>
 * over the field's type; the constructor then prepares the key text and the accessors, so
 * reflection is mostly paid once. Writing goes from getter to codec, reading from codec to setter.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>One public field of a record: its key, written once, and compiled accessors.</summary>
internal abstract class JsonField
{
    protected JsonField(FieldInfo field)
    {
        Name = field.Name;
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
        // Goes through the same writer as values, so names are escaped by the same rules. A field
        // Id gives "Id": with its quotes and colon.
        var key = new JsonTextWriter();
        key.WriteString(field.Name);
        key.WriteRaw(':');
        Key = key.ToString();
    }

    public string Name { get; }

    public byte[] Utf8Name { get; }

    /// <summary>The quoted, escaped name and the colon, ready to append.</summary>
    public string Key { get; }

    public abstract void Write(object owner, JsonTextWriter writer);

    public abstract void Read(object owner, ref Utf8JsonReader reader);

    public static JsonField Create(FieldInfo field)
    {
        JsonCodec codec;
        // The inner message names only the refused type; the rethrow adds which field of which
        // class holds it.
        try
        {
            codec = JsonCodecs.For(field.FieldType);
        }
        catch (NotSupportedException exception)
        {
            throw new NotSupportedException(
                "Json: field " + field.DeclaringType!.FullName + "." + field.Name + ": " + exception.Message, exception);
        }

        var type = typeof(JsonField<>).MakeGenericType(field.FieldType);
        return (JsonField)Activator.CreateInstance(type, field, codec)!;
    }
}

internal sealed class JsonField<TValue> : JsonField
{
    private readonly JsonCodec<TValue> codec;
    private readonly Func<object, TValue> get;
    /// <summary>
    /// For a struct owner this writes into the box that the record codec created and later unboxes,
    /// so values set one after another add up.
    /// </summary>
    private readonly Action<object, TValue> set;

    public JsonField(FieldInfo field, JsonCodec fieldCodec)
        : base(field)
    {
        codec = (JsonCodec<TValue>)fieldCodec;
        var owner = Expression.Parameter(typeof(object), "owner");
        var value = Expression.Parameter(typeof(TValue), "value");
        // The owner arrives as object, so this is a cast for a class and an unboxing for a struct.
        var typedOwner = Expression.Convert(owner, field.DeclaringType!);
        get = Expression.Lambda<Func<object, TValue>>(Expression.Field(typedOwner, field), owner).Compile();

        // A compiled assignment would change an unboxed copy of a struct, and cannot target a read-only field.
        set = field.DeclaringType!.IsValueType || field.IsInitOnly
            ? (target, v) => field.SetValue(target, v)
            : Expression.Lambda<Action<object, TValue>>(
                Expression.Assign(Expression.Field(typedOwner, field), value), owner, value).Compile();
    }

    public override void Write(object owner, JsonTextWriter writer) => codec.Write(get(owner), writer);

    /// <summary>
    /// The value is read in full before the setter runs, so a mismatch leaves the field as it was.
    /// </summary>
    public override void Read(object owner, ref Utf8JsonReader reader) => set(owner, codec.Read(ref reader));
}
