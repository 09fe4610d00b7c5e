namespace Engine;

/// <summary>Offers a parameterless method as an operation in the component's context menu.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ContextMenuAttribute : Attribute
{
    public ContextMenuAttribute(string itemName) => ItemName = itemName;

    public string ItemName { get; }
}
