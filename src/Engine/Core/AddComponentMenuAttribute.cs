namespace Engine;

/// <summary>Where the component appears in the editor's add-component menu.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AddComponentMenuAttribute : Attribute
{
    public AddComponentMenuAttribute(string menuPath, int order = 0)
    {
        MenuPath = menuPath;
        Order = order;
    }

    public string MenuPath { get; }

    public int Order { get; }
}
