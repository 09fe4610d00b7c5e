namespace Engine;

/// <summary>A name the field was saved under before; saved data under that name still loads into it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class FormerlySerializedAsAttribute : Attribute
{
    public FormerlySerializedAsAttribute(string oldName) => OldName = oldName;

    public string OldName { get; }
}
