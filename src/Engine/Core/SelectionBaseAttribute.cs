namespace Engine;

/// <summary>Clicking a child in the editor's scene view selects the nearest ancestor carrying a component of this type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SelectionBaseAttribute : Attribute
{
}
