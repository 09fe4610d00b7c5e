namespace Engine.Services;

/// <summary>An in-process stand-in for a native class whose static methods <see cref="JavaClass"/> calls.</summary>
public interface IJavaClassImplementation
{
    /// <summary>
    /// Runs the static method <paramref name="methodName"/> with <paramref name="args"/>; false when the class has no
    /// such method. <paramref name="result"/> is the method's value (null for none or a null string).
    /// </summary>
    bool TryCallStatic(string methodName, object?[] args, out object? result);
}
