/*
 * Shows a hundred numbered entries in a scroll view and offers the builders for such a view and
 * its scrollbar as public static methods. Build calls CreateList for the object tree, then sets
 * the grid layout and entry count, and attaches a bar from CreateScrollbar. CreateList wires a
 * viewport, a content rectangle and an item template into the ScrollView; numbering happens later,
 * in a render listener that looks for a child named "Label" in each item.
 */
using System.Globalization;
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>A recycling grid of a hundred numbered cells, three per line, with an auto-hiding vertical scrollbar.</summary>
public sealed class ScrollViewDemo : DemoScene
{
    public override string Title => "Kit: recycling list scroll view";

    /// <summary>The view the last build made.</summary>
    public ScrollView? View { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        // The counts in this caption are fixed text and do not follow the settings below.
        DemoKit.Label(canvas.Transform, "ScrollView: 100 entries, 18 items", new Vector2(640, 80), new Vector2(0, 300), 36, Color.White);
        View = CreateList(canvas.Transform, "Scroll View", new Vector2(400, 300), Vector2.Zero, labels: true);
        // Three 100-wide cells, two gaps of 10 and side margins of 20 take 360 of the view's 400
        // width. A hundred entries need 34 lines, the last holding one cell: 34 × 50 + 33 × 10 +
        // 40 = 2070 high against a 300 view, so there is plenty to scroll.
        View.fixedCount = 3;
        View.space = new Vector2(10, 10);
        View.margin = new RectOffset(20, 20, 20, 20);
        View.numItems = 100;
        // Parented to the view rather than the viewport, because the bar is centred 220 from the
        // middle, beyond the viewport's half width of 200, where the viewport's mask would cut it
        // off.
        View.verticalScrollbar = CreateScrollbar(View.Transform, new Vector2(220, 0), 300);
        View.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHide;
    }

    /// <summary>
    /// A view with a "Viewport" child (masked, catching pointer events), its content and a 100 × 50 item
    /// template (or the one <paramref name="makeTemplate"/> makes under the view); with labels, every rendered
    /// item shows its entry index.
    /// </summary>
    public static ScrollView CreateList(Transform parent, string name, Vector2 viewSize, Vector2 position, bool labels, Func<Transform, RectTransform>? makeTemplate = null)
    {
        var viewObject = new SceneObject(name, typeof(RectTransform));
        viewObject.Transform.SetParent(parent, worldPositionStays: false);
        var viewRect = (RectTransform)viewObject.Transform;
        viewRect.SizeDelta = viewSize;
        viewRect.AnchoredPosition = position;

        var viewport = DemoKit.Add<Image>(viewRect, "Viewport", viewSize, Vector2.Zero);
        viewport.Sprite = DemoKit.PanelSprite(new Color32(40, 48, 70, 255), new Color32(120, 140, 200, 255));
        viewport.ImageType = Image.Type.Sliced;
        viewport.SceneObject.AddComponent<RectMask>();
        var content = DemoKit.Add<RectTransform>(viewport.RectTransform, "Content", viewSize, Vector2.Zero);

        // The default template is also used when makeTemplate returns null. A custom template gets
        // no label added here, even with labels set: it must bring its own child named "Label" to
        // show numbers.
        var template = makeTemplate?.Invoke(viewRect) ?? DefaultTemplate(viewRect, labels);
        var view = viewObject.AddComponent<ScrollView>()!;
        view.content = content;
        view.template = template;
        if (labels)
        {
            // Items are reused for different entries, so the text is written anew on each render.
            // An item without a "Label" child, or whose child has no RichText, is left as it is.
            view.onItemRender.AddListener(static (index, item) =>
            {
                var label = item.Find("Label")?.SceneObject.GetComponent<RichText>();
                if (label is not null)
                {
                    label.Content = index.ToString(CultureInfo.InvariantCulture);
                }
            });
        }

        return view;
    }

    private static RectTransform DefaultTemplate(Transform parent, bool labels)
    {
        var template = DemoKit.Add<Image>(parent, "Template", new Vector2(100, 50), Vector2.Zero);
        template.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        template.ImageType = Image.Type.Sliced;
        // The cell's image leaves pointer events to the viewport's image behind it.
        template.RaycastTarget = false;
        if (labels)
        {
            // The object is renamed because the render listener in CreateList finds it by this
            // exact name; the "0" is only a placeholder until then.
            DemoKit.Label(template.Transform, "0", new Vector2(100, 50), Vector2.Zero, 28, new Color(0.2f, 0.1f, 0f, 1f)).SceneObject.Name = "Label";
        }

        return template.RectTransform;
    }

    /// <summary>A vertical scrollbar whose track is the bar itself.</summary>
    public static Scrollbar CreateScrollbar(Transform parent, Vector2 position, float height)
    {
        var track = DemoKit.Add<Image>(parent, "Scrollbar Vertical", new Vector2(20, height), position);
        track.Color = new Color(0.1f, 0.1f, 0.15f, 0.8f);
        var handle = DemoKit.Add<Image>(track.Transform, "Handle", Vector2.Zero, Vector2.Zero);
        handle.Color = new Color(0.8f, 0.85f, 1f, 1f);
        var bar = track.SceneObject.AddComponent<Scrollbar>()!;
        bar.TargetGraphic = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        bar.HandleRect = handle.RectTransform;
        return bar;
    }
}
