using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Codec;

/// <summary>The fixed order in which a record type's public fields go on the wire, computed once per type.</summary>
public static class FieldMap
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> dicFields = new();

    // The order is part of the wire format, so it must not follow the user's locale: under the current culture a
    // Danish machine sorts "aa" after "z" and a peer on another locale would read every field from the wrong place.
    // The invariant culture keeps the culture-aware rules (case-insensitive first, lower case first on a tie,
    // "_" and digits before letters) identical on every machine.
    private static readonly StringComparer nameComparer =
        StringComparer.Create(CultureInfo.InvariantCulture, CompareOptions.None);

    private static readonly Comparison<FieldInfo> fieldComparison = CompareFields;

    /// <summary>The cached list of the type's public fields (inherited and static ones included) in wire order.</summary>
    public static IReadOnlyList<FieldInfo> GetFieldInfos(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return dicFields.GetOrAdd(type, static t =>
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
            Array.Sort(fields, fieldComparison);
            return Array.AsReadOnly(fields);
        });
    }

    private static int CompareFields(FieldInfo x, FieldInfo y)
    {
        var byName = nameComparer.Compare(x.Name, y.Name);
        if (byName != 0)
        {
            return byName;
        }

        // Names the collation holds equal (a field hidden with "new", or names that differ only in ignorable
        // characters) still need one order on every run; the sort itself is not stable.
        byName = string.CompareOrdinal(x.Name, y.Name);
        return byName != 0 ? byName : Depth(x.DeclaringType).CompareTo(Depth(y.DeclaringType));
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
