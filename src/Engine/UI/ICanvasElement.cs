namespace Engine.UI;

/// <summary>Something the canvas update rebuilds: layout elements and graphics.</summary>
public interface ICanvasElement
{
    /// <summary>The element's transform; layout elements are rebuilt parents first by its depth.</summary>
    Transform Transform { get; }

    /// <summary>Rebuilds what belongs to <paramref name="phase"/>.</summary>
    void Rebuild(CanvasUpdate phase);

    /// <summary>Called once all layout phases ran.</summary>
    void LayoutComplete();

    /// <summary>Called once all graphic phases ran.</summary>
    void GraphicUpdateComplete();

    /// <summary>True when the element is gone and must be skipped.</summary>
    bool IsDestroyed { get; }
}
