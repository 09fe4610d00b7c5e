using Engine.Services;

namespace Shell.Tests.Device;

/// <summary>A native class double: records each static call and answers from a table of results.</summary>
internal sealed class FakeNativeClass : IJavaClassImplementation
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly Dictionary<string, object?> Results = new();

    public bool TryCallStatic(string methodName, object?[] args, out object? result)
    {
        Calls.Add((methodName, args));
        Results.TryGetValue(methodName, out result);
        return true;
    }
}
