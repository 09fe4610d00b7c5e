using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>What the engine knows about a component type, worked out once per type.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> tables = new();

    private HookTable(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        RunsInEditMode = type.IsDefined(typeof(ExecuteInEditModeAttribute), inherit: true);
        DisallowMultiple = type.IsDefined(typeof(DisallowMultipleComponentAttribute), inherit: true);
        // "At most one" declared on a base class means at most one of that whole family (one graphic per object).
        for (var t = type; t is not null && DisallowMultiple; t = t.BaseType)
        {
            if (t.IsDefined(typeof(DisallowMultipleComponentAttribute), inherit: false))
            {
                DisallowRoot = t;
            }
        }
        Required = type.GetCustomAttributes<RequireComponentAttribute>(inherit: true)
            .SelectMany(a => a.Types)
            .Where(t => t is not null && t != type)
            .Distinct()
            .ToArray();
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool RunsInEditMode { get; }

    public bool DisallowMultiple { get; }

    /// <summary>The most basic class that declares "at most one"; no two components of it may share an object.</summary>
    public Type? DisallowRoot { get; }

    public Type[] Required { get; }

    public static HookTable For(Type type) => tables.GetOrAdd(type, static t => new HookTable(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
