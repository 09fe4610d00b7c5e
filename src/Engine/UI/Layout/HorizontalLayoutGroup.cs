/*
 * Passes isVertical false to the base class, so widths add up along the row with spacing while
 * heights overlap.
 */
namespace Engine.UI;

/// <summary>Places the children side by side from left to right.</summary>
[AddComponentMenu("Layout/Horizontal Layout Group")]
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    /// <summary>
    /// Takes the tallest child plus padding: heights 20 and 30 with padding 10 give 40.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    /// <summary>
    /// Reuses heights measured earlier in the same layout pass, else reads them again.
    /// </summary>
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}
