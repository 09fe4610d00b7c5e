/*
 * Finds the codec of a declared type or builds it on first use. For and RecordFor look in the
 * published maps without a lock; on a miss Build takes the lock, Resolve and its helpers walk the
 * type and the types it refers to, and new codecs gather in the pending maps until the outermost
 * Build publishes them together. Values and records have separate maps because the two questions
 * differ: a list has a value codec, yet RecordFor refuses it.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Codec;

/// <summary>
/// The codec of each declared type, built by reflection the first time the type is met and kept for the life of
/// the process. Building happens under one lock so that a record referring to itself is registered before its
/// fields are resolved, and nothing half-built is ever visible to another thread.
/// </summary>
internal static class WireCodecs
{
    private static readonly ConcurrentDictionary<Type, WireCodec> values = new();
    /// <summary>
    /// A record type that was met as a value has the same codec object in both maps.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, WireCodec> records = new();
    private static readonly object gate = new();
    /// <summary>
    /// Both pending maps and the nesting count are used only while the gate is held.
    /// </summary>
    private static readonly Dictionary<Type, WireCodec> pendingValues = new();
    private static readonly Dictionary<Type, WireCodec> pendingRecords = new();
    private static readonly Func<Type, WireCodec> resolveValue = type => Resolve(type, asRecord: false);
    /// <summary>
    /// The lock lets its own thread in again, so this counts the Build calls in progress; only the
    /// outermost, at 1, may publish or discard pending codecs.
    /// </summary>
    private static int nesting;

    /// <summary>The codec for a value of this declared type.</summary>
    internal static WireCodec For(Type type) =>
        values.TryGetValue(type, out var codec) ? codec : Build(type, asRecord: false);

    /// <summary>The codec that treats the type as a record, whatever the type is.</summary>
    internal static WireCodec RecordFor(Type type) =>
        records.TryGetValue(type, out var codec) ? codec : Build(type, asRecord: true);

    private static WireCodec Build(Type type, bool asRecord)
    {
        lock (gate)
        {
            nesting++;
            try
            {
                // Looks in the published maps again, since another thread may have built the type
                // while this one waited for the lock.
                var codec = Resolve(type, asRecord);
                if (nesting == 1)
                {
                    Publish();
                }

                return codec;
            }
            catch
            {
                if (nesting == 1)
                {
                    // Pending records may be registered but not bound; if they stayed, a later
                    // lookup would hand them out without their fields.
                    pendingValues.Clear();
                    pendingRecords.Clear();
                }

                throw;
            }
            finally
            {
                nesting--;
            }
        }
    }

    private static WireCodec Resolve(Type type, bool asRecord)
    {
        if (asRecord)
        {
            return ResolveRecord(type);
        }

        if (values.TryGetValue(type, out var known) || pendingValues.TryGetValue(type, out known))
        {
            return known;
        }

        // The order of these tests is the format's: string, 32-bit, 64-bit, byte, 16-bit, bool, byte array,
        // generic, record.
        WireCodec codec;
        if (type == typeof(string))
        {
            codec = new StringCodec();
        }
        else if (type == typeof(int))
        {
            codec = new Int32Codec();
        }
        else if (type == typeof(long))
        {
            codec = new Int64Codec();
        }
        else if (type == typeof(byte))
        {
            codec = new ByteCodec();
        }
        else if (type == typeof(short))
        {
            codec = new Int16Codec();
        }
        else if (type == typeof(bool))
        {
            codec = new BoolCodec();
        }
        else if (type == typeof(byte[]))
        {
            codec = new BytesCodec();
        }
        else if (type.IsGenericType)
        {
            // Takes every generic type, so a nullable int ends up here and is refused as not being
            // a list.
            codec = ResolveList(type);
        }
        else
        {
            codec = ResolveRecord(type);
        }

        pendingValues[type] = codec;
        return codec;
    }

    private static WireCodec ResolveList(Type type)
    {
        var arguments = type.GetGenericArguments();
        // Accepts List and the interfaces it implements, such as IList or IEnumerable of one
        // element type. A dictionary fails on its two arguments, a HashSet because a List cannot
        // be assigned to it.
        var listType = arguments.Length == 1 ? typeof(List<>).MakeGenericType(arguments[0]) : null;
        if (type.ContainsGenericParameters || listType is null || !type.IsAssignableFrom(listType))
        {
            throw new NotSupportedException(
                $"{TypeNames.Of(type)} is a generic type other than a list, which the format has no encoding for");
        }

        var element = Resolve(arguments[0], asRecord: false);
        // The declared type is part of the codec, so List and IList of int get one each, while the
        // int codec is shared.
        var codecType = typeof(ListCodec<,>).MakeGenericType(type, arguments[0]);
        return (WireCodec)Activator.CreateInstance(
            codecType, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            null, new object[] { element }, null)!;
    }

    private static WireCodec ResolveRecord(Type type)
    {
        if (records.TryGetValue(type, out var known) || pendingRecords.TryGetValue(type, out known))
        {
            return known;
        }

        // Must pass before the codec is created, because RecordCodec accepts only classes as its
        // type argument.
        var reason = RecordRefusal(type);
        if (reason is not null)
        {
            throw new NotSupportedException($"{TypeNames.Of(type)} {reason}");
        }

        var codec = (WireCodec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type))!;
        // Registering comes before Bind. For a Node class with a Node field, Bind resolves Node
        // again, finds this entry and stops; in the other order the recursion would not end.
        pendingRecords[type] = codec;
        ((IRecordCodec)codec).Bind(resolveValue);
        return codec;
    }

    /// <summary>
    /// Returns the end of an error message that starts with the type's name, or null when the type
    /// can be a record.
    /// </summary>
    private static string? RecordRefusal(Type type)
    {
        if (type.IsPointer || type.IsByRef || type.ContainsGenericParameters)
        {
            return "is not a concrete type";
        }

        if (!type.IsClass)
        {
            return type.IsValueType
                ? "is a value type the format has no encoding for (only int, long, byte, short and bool are)"
                : "is an interface the format has no encoding for";
        }

        // Arrays are classes too, so the test above lets them through.
        if (type.IsArray)
        {
            return "is an array other than byte[], which the format has no encoding for";
        }

        if (type.IsGenericType)
        {
            return "is a generic type other than a list, which the format has no encoding for";
        }

        // The object type is named separately because it is not abstract.
        if (type == typeof(object) || type.IsAbstract)
        {
            return "is not a concrete record: the format writes by declared type and could not rebuild the value";
        }

        // Also catches string when it is asked for as a record, since a string is a sequence of
        // characters.
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
        {
            return "is a delegate or collection, not a record of fields";
        }

        return null;
    }

    private static void Publish()
    {
        // Sizes come first, while the codecs are still hidden: a list whose record element still
        // had size 0 would be refused by ListCodec.
        foreach (var codec in pendingRecords.Values)
        {
            ((IRecordCodec)codec).FixMinSize();
        }

        // Other threads may see some of the new entries before the rest. Each codec is complete by
        // then and holds direct references to the others, so it does not need their map entries.
        foreach (var (type, codec) in pendingRecords)
        {
            records[type] = codec;
        }

        foreach (var (type, codec) in pendingValues)
        {
            values[type] = codec;
        }

        pendingRecords.Clear();
        pendingValues.Clear();
    }
}
