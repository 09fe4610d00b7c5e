using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that can refuse pointer hits on its object and the objects below it.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False to let the hit at <paramref name="screenPoint"/> pass through.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
