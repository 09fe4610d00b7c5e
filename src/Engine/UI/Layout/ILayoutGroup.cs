namespace Engine.UI;

/// <summary>A layout controller that places its children; a rectangle under an active one is laid out from the group.</summary>
public interface ILayoutGroup : ILayoutController
{
}
