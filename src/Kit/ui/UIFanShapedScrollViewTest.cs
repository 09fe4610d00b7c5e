using System.Globalization;
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Sample listener of the fan view: names each rendered item after its list index and shows the index in its "Text" label.</summary>
public class UIFanShapedScrollViewTest : UIBehaviour
{
    private UIFanShapedScrollView? view;

    // Awake, not Start: the view fills its items as soon as it is given a template, which can be before Start.
    // Add it after the view, on the same object.
    protected override void Awake()
    {
        view = GetComponent<UIFanShapedScrollView>();
        view?.onItemRender.AddListener(OnItemRender);
    }

    protected override void OnDestroy() => view?.onItemRender.RemoveListener(OnItemRender);

    private void OnItemRender(SceneObject? item, int relativeIndex, int actualIndex)
    {
        if (item is null)
        {
            return;
        }

        item.Name = actualIndex.ToString(CultureInfo.InvariantCulture);
        var label = item.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label is not null)
        {
            label.Content = string.Format(CultureInfo.InvariantCulture, "{0}", actualIndex);
        }
    }
}
