namespace Engine.Services;

/// <summary>A handle to a named native class whose static methods are answered by a registered implementation.</summary>
/// <remarks>
/// On a device the calls would cross into the Java runtime; this engine routes them by class name to in-process
/// implementations (the desktop device simulator, or a test double). Calls are synchronous. An unknown class or
/// method, or an implementation that throws, is logged as an error and gives the default value, as a missing
/// native method would be reported rather than crash the caller.
/// </remarks>
public sealed class JavaClass
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, IJavaClassImplementation> implementations = new(StringComparer.Ordinal);

    /// <summary>A handle to the class of the fully qualified name (such as "com.example.Api").</summary>
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
    }

    /// <summary>The fully qualified class name the handle was made for.</summary>
    public string ClassName { get; }

    /// <summary>Answers the static calls on <paramref name="className"/> with <paramref name="implementation"/>, replacing an earlier one.</summary>
    public static void Register(string className, IJavaClassImplementation implementation)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(implementation);
        lock (gate)
        {
            implementations[className] = implementation;
        }
    }

    /// <summary>Removes the implementation of <paramref name="className"/>, if any.</summary>
    public static void Unregister(string className)
    {
        lock (gate)
        {
            implementations.Remove(className);
        }
    }

    /// <summary>Removes every implementation (tests).</summary>
    public static void UnregisterAll()
    {
        lock (gate)
        {
            implementations.Clear();
        }
    }

    /// <summary>Whether an implementation answers <paramref name="className"/>.</summary>
    public static bool IsRegistered(string className)
    {
        lock (gate)
        {
            return implementations.ContainsKey(className);
        }
    }

    /// <summary>Calls a static method that returns nothing (a value it returns anyway is dropped).</summary>
    public void CallStatic(string methodName, params object?[] args) => Invoke(methodName, args, out _);

    /// <summary>Calls a static method and returns its value; default when the call fails or the value is not a <typeparamref name="T"/>.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args)
    {
        if (!Invoke(methodName, args, out var result) || result is null)
        {
            return default;
        }

        if (result is T value)
        {
            return value;
        }

        Log.Error("JavaClass: " + ClassName + "." + methodName + " returned " + result.GetType().FullName + ", not " + typeof(T).FullName);
        return default;
    }

    private bool Invoke(string methodName, object?[]? args, out object? result)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        result = null;

        IJavaClassImplementation? implementation;
        lock (gate)
        {
            implementations.TryGetValue(ClassName, out implementation);
        }

        if (implementation is null)
        {
            Log.Error("JavaClass: class not found: " + ClassName + " (calling " + methodName + ")");
            return false;
        }

        // A bare null passed to the params array arrives as a null array: read it as no arguments.
        args ??= Array.Empty<object?>();
        try
        {
            if (implementation.TryCallStatic(methodName, args, out result))
            {
                return true;
            }
        }
        catch (Exception e)
        {
            Log.Error("JavaClass: " + ClassName + "." + methodName + " threw " + e.GetType().Name + ": " + e.Message);
            result = null;
            return false;
        }

        Log.Error("JavaClass: static method not found: " + ClassName + "." + methodName + " with " + args.Length + " argument(s)");
        result = null;
        return false;
    }
}
