using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles ahead, on the calling thread, the generic code that given types call: instantiations of library generics
/// over the engine's own value types (lists of vertices, spans of batches) are not in the ahead-of-time images and
/// would otherwise be compiled the first time a frame runs them. The types' own methods and what they call, a few
/// calls deep, are prepared; nothing is run.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Lazy<(OpCode[] OneByte, OpCode[] TwoByte)> opcodes = new(ReadOpCodes);

    /// <summary>Prepares what the methods of <paramref name="types"/> call, <paramref name="depth"/> calls deep; the count of methods prepared.</summary>
    public static int Prepare(IEnumerable<Type> types, int depth = 3)
    {
        ArgumentNullException.ThrowIfNull(types);
        var seen = new System.Collections.Concurrent.ConcurrentDictionary<MethodBase, bool>();
        var prepared = 0;
        // Type by type on several workers: the first types named are the first done.
        Parallel.ForEach(types.Where(t => !t.ContainsGenericParameters), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, type =>
        {
            var count = 0;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (!method.ContainsGenericParameters && !method.IsAbstract)
                {
                    count += Walk(method, depth, seen, own: true);
                }
            }

            Interlocked.Add(ref prepared, count);
        });
        return prepared;
    }

    /// <summary>
    /// Starts compiling, on a few workers, the own methods of every closed type of <paramref name="assembly"/>, the
    /// types with the lowest <paramref name="order"/> first: code that arrives as bytes carries nothing precompiled, so
    /// its first calls on the main thread are otherwise mostly the compiler's work. The task ends when all are done.
    /// </summary>
    public static Task PrepareAssembly(Assembly assembly, Func<Type, int> order)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(order);

        // A few workers: enough to be done in a handful of frames, few enough to leave the main thread its core.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3) };
        return Task.Run(() =>
        {
            var types = LoadableTypes(assembly).Where(t => !t.ContainsGenericParameters).OrderBy(order).ToArray();
            Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(types, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), options, PrepareOwnMethods);
        });
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }

    private static void PrepareOwnMethods(Type type)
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

    private static int Walk(MethodBase method, int depth, System.Collections.Concurrent.ConcurrentDictionary<MethodBase, bool> seen, bool own)
    {
        if (!seen.TryAdd(method, true))
        {
            return 0;
        }

        var prepared = 0;
        // Code of a constructed generic is what ahead-of-time images leave out: that is what is compiled here.
        if (!own && (method.DeclaringType?.IsConstructedGenericType == true || method.IsGenericMethod) && TryPrepare(method))
        {
            prepared++;
        }

        if (depth == 0)
        {
            return prepared;
        }

        foreach (var callee in Callees(method))
        {
            prepared += Walk(callee, depth - 1, seen, own: false);
        }

        return prepared;
    }

    private static bool TryPrepare(MethodBase method)
    {
        try
        {
            var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : Type.EmptyTypes;
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
            RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. typeArguments.Concat(methodArguments).Select(t => t.TypeHandle)]);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MemberAccessException)
        {
            // Some methods cannot be prepared alone (abstract, runtime-provided, or needing a context): they compile when used.
            return false;
        }
    }

    /// <summary>The methods a method's body calls or makes delegates of, read from its instructions.</summary>
    private static List<MethodBase> Callees(MethodBase method)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return found;
        }

        if (il is null)
        {
            return found;
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var (oneByte, twoByte) = opcodes.Value;
        var i = 0;
        while (i < il.Length)
        {
            var code = il[i] == 0xFE && i + 1 < il.Length ? twoByte[il[++i]] : oneByte[il[i]];
            i++;
            if (code.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, i);
                try
                {
                    if (method.Module.ResolveMethod(token, typeArguments, methodArguments) is { ContainsGenericParameters: false } callee)
                    {
                        found.Add(callee);
                    }
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
                {
                    // A call this process cannot resolve (an optional library missing) is simply not prepared.
                }
            }

            i += OperandSize(code.OperandType, il, i);
        }

        return found;
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : il.Length,
        _ => 4,
    };

    private static (OpCode[] OneByte, OpCode[] TwoByte) ReadOpCodes()
    {
        var oneByte = new OpCode[256];
        var twoByte = new OpCode[256];
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                var value = (ushort)code.Value;
                if (value < 0x100)
                {
                    oneByte[value] = code;
                }
                else if ((value & 0xFF00) == 0xFE00)
                {
                    twoByte[value & 0xFF] = code;
                }
            }
        }

        return (oneByte, twoByte);
    }
}
