namespace Engine.UI;

/// <summary>
/// Something that reports sizes to the layout system. Widths are asked for after the horizontal input
/// pass, heights after the vertical one; a negative value means "no opinion".
/// </summary>
public interface ILayoutElement
{
    /// <summary>Works out the horizontal sizes (children have done theirs already).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical sizes (children have done theirs already).</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}
