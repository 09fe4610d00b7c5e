namespace Engine;

/// <summary>Picking any child of an object with this component in an editor's scene view selects that object instead.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SelectionBaseAttribute : Attribute
{
}
