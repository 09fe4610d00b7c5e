namespace Engine.Rendering;

/// <summary>A component told when a renderer on its object starts or stops being drawn by any camera.</summary>
public interface IVisibilityHandler
{
    /// <summary>Some camera drew the renderer, none did in the frame before.</summary>
    void OnBecameVisible();

    /// <summary>No camera drew the renderer any more.</summary>
    void OnBecameInvisible();
}
