namespace Engine;

/// <summary>Components that must be on the same object; adding this one adds them first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(params Type[] types) => Types = types;

    public Type[] Types { get; }
}
