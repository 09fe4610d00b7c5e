using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Compiles the game's methods on worker threads ahead of their first call. The game's assembly arrives as bytes
/// and carries no precompiled code, so the first build of its screen on the main thread is mostly the compiler's
/// work; done here, the frames that build the screen only run it.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The compiling started last, or a finished task when none was started.</summary>
    public static Task Current { get; private set; } = Task.CompletedTask;

    /// <summary>Starts compiling every method of <paramref name="assembly"/>'s closed types; the task ends when all are done.</summary>
    public static Task Start(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);

        // A few workers: enough to be done in a handful of frames, few enough to leave the main thread its core.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3) };
        return Current = Task.Run(() => Parallel.ForEach(Partitioner.Create(Ordered(assembly), EnumerablePartitionerOptions.NoBuffering), options, Prepare));
    }

    // In the order the build calls them: the screen's types first, the rules and the rest after.
    private static Type[] Ordered(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }

        return types.Where(t => !t.ContainsGenericParameters)
            .OrderBy(t => t.Namespace is null or "MergeGame.Screens" ? 0 : 1)
            .ToArray();
    }

    private static void Prepare(Type type)
    {
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException or InvalidOperationException or NotSupportedException)
            {
                // Left to compile at its first call, as it would have anyway.
                Log.Warning("CodeWarmUp: " + type.Name + "." + method.Name + " not compiled ahead: " + e.Message);
            }
        }
    }
}
