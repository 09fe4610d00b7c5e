namespace Engine;

/// <summary>Offers a parameterless method as an operation in the component's context menu.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ContextMenuAttribute : Attribute
{
    public ContextMenuAttribute(string itemName) => ItemName = itemName;

    /// <summary>
    /// With <paramref name="isValidateFunction"/> true the method is not the operation but its guard: a
    /// parameterless method returning bool that says whether the item of that name is enabled.
    /// </summary>
    public ContextMenuAttribute(string itemName, bool isValidateFunction)
    {
        ItemName = itemName;
        IsValidateFunction = isValidateFunction;
    }

    public string ItemName { get; }

    /// <summary>True when the method enables or disables the item rather than running it.</summary>
    public bool IsValidateFunction { get; }
}
