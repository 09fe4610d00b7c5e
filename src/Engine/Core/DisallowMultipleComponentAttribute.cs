namespace Engine;

/// <summary>An object may carry at most one component of this type (or of a type derived from it).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute
{
}
