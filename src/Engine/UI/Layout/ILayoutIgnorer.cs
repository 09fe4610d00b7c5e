namespace Engine.UI;

/// <summary>Lets an object opt out of its parent layout group.</summary>
public interface ILayoutIgnorer
{
    /// <summary>True when layout groups must leave this object alone.</summary>
    bool IgnoreLayout { get; }
}
