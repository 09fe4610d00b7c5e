namespace Engine;

/// <summary>The field is saved but an editor does not show it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute
{
}
