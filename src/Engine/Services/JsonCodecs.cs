/*
 * Maps a runtime type to the codec that writes and reads its values, and keeps that codec for
 * later calls from any thread. A lookup that misses tests the type in a fixed order, primitives
 * first and plain records last, and closes the enum, array, list and record codecs over it by
 * reflection. Array and list codecs come back here for their element type while they are being
 * constructed, whereas record codecs look up their fields' types on first use.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Engine.Services;

/// <summary>The codec of each type, built once; reflection happens here and nowhere on the hot path.</summary>
internal static class JsonCodecs
{
    private static readonly ConcurrentDictionary<Type, JsonCodec> cache = new();

    /// <summary>
    /// Create runs before GetOrAdd, so two threads that miss together may each build a codec, but
    /// both return the one that was stored. A refused type throws before anything is stored.
    /// </summary>
    public static JsonCodec For(Type type)
    {
        if (cache.TryGetValue(type, out var codec))
        {
            return codec;
        }

        // Registered before any field is bound (records bind lazily), so recursive record types resolve.
        return cache.GetOrAdd(type, Create(type));
    }

    public static string Describe(Type type) => type.FullName ?? type.Name;

    private static JsonCodec Create(Type type)
    {
        if (type == typeof(string)) return new JsonStringCodec();
        if (type == typeof(bool)) return new JsonBoolCodec();
        if (type == typeof(char)) return new JsonCharCodec();
        if (type == typeof(int)) return new JsonIntegerCodec<int>();
        if (type == typeof(long)) return new JsonIntegerCodec<long>();
        if (type == typeof(short)) return new JsonIntegerCodec<short>();
        if (type == typeof(byte)) return new JsonIntegerCodec<byte>();
        if (type == typeof(sbyte)) return new JsonIntegerCodec<sbyte>();
        if (type == typeof(ushort)) return new JsonIntegerCodec<ushort>();
        if (type == typeof(uint)) return new JsonIntegerCodec<uint>();
        if (type == typeof(ulong)) return new JsonIntegerCodec<ulong>();
        if (type == typeof(float)) return new JsonSingleCodec();
        if (type == typeof(double)) return new JsonDoubleCodec();
        if (type == typeof(decimal)) return new JsonDecimalCodec();

        // Must come before the record test, which an enum would pass. An enum based on byte gets
        // JsonEnumCodec closed over the enum and byte.
        if (type.IsEnum)
        {
            return Make(typeof(JsonEnumCodec<,>), type, Enum.GetUnderlyingType(type));
        }

        // Matches one-dimensional, zero-based arrays only; int[,] falls through and is refused by
        // the record test.
        if (type.IsSZArray)
        {
            return Make(typeof(JsonArrayCodec<>), type.GetElementType()!);
        }

        // Matches List<T> exactly; a class derived from it falls through and is refused as an
        // IEnumerable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Make(typeof(JsonListCodec<>), type.GetGenericArguments()[0]);
        }

        if (IsPlainRecord(type))
        {
            return Make(typeof(JsonRecordCodec<>), type);
        }

        throw new NotSupportedException("type " + Describe(type) + " is not a plain record, a primitive, an array or a List<T>");
    }

    // Anything whose state is not its public fields would be written as an empty or partial object: refuse it instead.
    private static bool IsPlainRecord(Type type)
        => !type.IsAbstract
           && !type.IsInterface
           && !type.IsArray
           && !type.IsPointer
           && !type.IsByRef
           && !type.ContainsGenericParameters
           && type != typeof(object)
           && Nullable.GetUnderlyingType(type) is null
           && !typeof(Delegate).IsAssignableFrom(type)
           && !typeof(IEnumerable).IsAssignableFrom(type)
           && !type.IsPrimitive
           && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static JsonCodec Make(Type definition, params Type[] arguments)
        => (JsonCodec)Activator.CreateInstance(definition.MakeGenericType(arguments))!;
}
