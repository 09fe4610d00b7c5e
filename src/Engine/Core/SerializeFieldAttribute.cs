namespace Engine;

/// <summary>Saves a non-public field with the object (public fields are saved unless marked non-serialized).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
