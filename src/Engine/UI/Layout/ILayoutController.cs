namespace Engine.UI;

/// <summary>Something that sets rectangles from layout sizes: widths first, then heights.</summary>
public interface ILayoutController
{
    /// <summary>Sets the horizontal placement and sizes it drives.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets the vertical placement and sizes it drives.</summary>
    void SetLayoutVertical();
}
