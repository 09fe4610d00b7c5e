using Engine.UI;

namespace Engine.Services;

/// <summary>One row of an <see cref="InspectorPanel"/>: takes the clicks and hovers for the field it shows.</summary>
internal sealed class InspectorRow : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public InspectorPanel? Panel { get; set; }

    public int Index { get; set; }

    public InspectorField? Field { get; set; }

    public Text? LabelText { get; set; }

    public Text? ValueText { get; set; }

    public void OnPointerClick(PointerEventData eventData) =>
        Panel?.StepRow(Index, eventData.Button == PointerButton.Right ? -1 : 1);

    public void OnPointerEnter(PointerEventData eventData) => Panel?.Hover(Field);

    public void OnPointerExit(PointerEventData eventData) => Panel?.Hover(null);
}
