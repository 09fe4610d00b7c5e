using System.Collections.Concurrent;
using System.Reflection;

// The save format reuses the language's own [Serializable] and [NonSerialized] marks; only the old
// formatter that the warning is about is obsolete, not the marks.
#pragma warning disable SYSLIB0050

namespace Engine;

/// <summary>
/// The fields that are saved with an object and copied by instantiation: public instance fields that are
/// not marked non-serialized, and non-public ones marked <see cref="SerializeFieldAttribute"/>, base class
/// fields first. Worked out once per type.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    /// <summary>The saved fields of <paramref name="type"/>, from the most basic class down.</summary>
    public static IReadOnlyList<FieldInfo> Of(Type type) => cache.GetOrAdd(type, Collect);

    /// <summary>The names a field was saved under before (its former names).</summary>
    public static IEnumerable<string> FormerNames(FieldInfo field) =>
        field.GetCustomAttributes<FormerlySerializedAsAttribute>().Select(a => a.OldName);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Push(t);
        }

        var result = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var t = chain.Pop();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || (f.Attributes & FieldAttributes.NotSerialized) != 0 || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>True for plain classes whose fields are saved inline (marked serializable, not engine objects).</summary>
    public static bool IsInlineRecord(Type type) =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(string) && (type.Attributes & TypeAttributes.Serializable) != 0 && !type.IsArray;
}
