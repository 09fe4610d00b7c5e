using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Services;

/// <summary>A plain record: its public instance fields, base class first, each class in declaration order.</summary>
internal sealed class JsonRecordCodec<T> : JsonCodec<T>
{
    private readonly object gate = new();
    private readonly Func<object> create;
    private JsonField[]? fields;

    public JsonRecordCodec()
    {
        create = BuildFactory();
    }

    public override void Write(T value, JsonTextWriter writer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }

        var all = Fields;
        object owner = value;
        writer.Enter();
        writer.WriteRaw('{');
        for (var i = 0; i < all.Length; i++)
        {
            if (i > 0)
            {
                writer.WriteRaw(',');
            }

            writer.WriteRaw(all[i].Key);
            all[i].Write(owner, writer);
        }

        writer.WriteRaw('}');
        writer.Leave();
    }

    public override T Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null && !typeof(T).IsValueType)
        {
            return default!;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw JsonMismatch.At(ref reader, "an object", typeof(T));
        }

        var all = Fields;
        var owner = create();
        var expected = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Find(ref reader, all, expected);
            if (field < 0)
            {
                reader.Skip();
                continue;
            }

            expected = field + 1;
            reader.Read();
            all[field].Read(owner, ref reader);
        }

        return (T)owner;
    }

    /// <summary>Bound on first use rather than in the constructor, so a record may hold fields of its own type.</summary>
    private JsonField[] Fields
    {
        get
        {
            var bound = Volatile.Read(ref fields);
            if (bound is not null)
            {
                return bound;
            }

            lock (gate)
            {
                fields ??= Bind();
                return fields;
            }
        }
    }

    // Keys usually come in declaration order, so the field after the last one matched is tried first.
    private static int Find(ref Utf8JsonReader reader, JsonField[] all, int expected)
    {
        if (expected < all.Length && reader.ValueTextEquals(all[expected].Utf8Name))
        {
            return expected;
        }

        for (var i = 0; i < all.Length; i++)
        {
            if (i != expected && reader.ValueTextEquals(all[i].Utf8Name))
            {
                return i;
            }
        }

        return -1;
    }

    private static JsonField[] Bind()
    {
        var chain = new List<Type>();
        for (var type = typeof(T); type is not null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
        {
            chain.Add(type);
        }

        chain.Reverse();
        var result = new List<JsonField>();
        foreach (var type in chain)
        {
            // Reflection does not promise declaration order; metadata tokens follow it.
            var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(static field => !field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .OrderBy(static field => field.MetadataToken);
            foreach (var field in declared)
            {
                result.Add(JsonField.Create(field));
            }
        }

        return result.ToArray();
    }

    // Records are built through their parameterless constructor so that its defaults hold for missing keys;
    // a record without one starts from zeroed fields.
    private static Func<object> BuildFactory()
    {
        var type = typeof(T);
        if (type.IsValueType)
        {
            return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
        }

        var constructor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (constructor is null)
        {
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        return Expression.Lambda<Func<object>>(Expression.New(constructor)).Compile();
    }
}
