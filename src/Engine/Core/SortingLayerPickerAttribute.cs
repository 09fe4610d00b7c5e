namespace Engine;

/// <summary>The string field names a sorting layer; an inspector offers the defined layers and nothing else.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerPickerAttribute : Attribute
{
}
