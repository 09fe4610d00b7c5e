namespace Engine;

/// <summary>An inspector shows the field's value but never lets it be edited (values the component works out itself).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
