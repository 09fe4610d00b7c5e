namespace Engine.Rendering;

/// <summary>
/// Sorts every renderer below it as one unit: among other renderers the group takes its own layer and
/// order, and inside the group the renderers keep their own sorting.
/// </summary>
[DisallowMultipleComponent]
public sealed class SortingGroup : Behaviour
{
    [SerializeField]
    private string sortingLayerName = "Default";

    [SerializeField]
    private int sortingOrder;

    /// <summary>Sorting layer by name.</summary>
    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value ?? "Default"; }

    /// <summary>Order within the layer.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}
