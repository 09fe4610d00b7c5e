using System.Reflection;

namespace Engine;

/// <summary>
/// A small scene that puts a component in a known state. Headless tests build it and step it with
/// <see cref="EngineLoop"/>; the App's gallery builds the same scene live in the window.
/// </summary>
public abstract class DemoScene
{
    /// <summary>The name the gallery shows.</summary>
    public virtual string Title => GetType().Name;

    /// <summary>Builds the scene's objects in the active scene (a fresh world is set up by the caller).</summary>
    public abstract void Build();

    /// <summary>Every concrete demo scene with a parameterless constructor in the given assemblies, by title.</summary>
    public static IReadOnlyList<DemoScene> Discover(params Assembly[] assemblies) =>
        assemblies
            .SelectMany(SafeTypes)
            .Where(t => typeof(DemoScene).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (DemoScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Title, StringComparer.Ordinal)
            .ToList();

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
