/*
 * Hands the four layout steps to inherited helpers, which take the axis (0 horizontal, 1 vertical)
 * and a flag that stays true on both axes because the children form a column.
 */
namespace Engine.UI;

/// <summary>Places the children one below the other from the top.</summary>
[AddComponentMenu("Layout/Vertical Layout Group")]
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    /// <summary>
    /// The rebuild pass calls this after SetLayoutHorizontal, so heights can depend on widths
    /// already set.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
