using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>A drop-down of five fruit with the second one selected; its caption toggle opens the list.</summary>
public sealed class GDropDownDemo : DemoScene
{
    private static readonly string[] Fruits = { "Apple", "Banana", "Cherry", "Date", "Elderberry" };

    public override string Title => "Kit: drop-down list";

    /// <summary>The drop-down the last build made.</summary>
    public GDropDown? DropDown { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        DemoKit.Label(canvas.Transform, "GDropDown: click the caption", new Vector2(640, 80), new Vector2(0, 400), 36, Color.White);
        DropDown = CreateDropDown(canvas.Transform, new Vector2(0, 200), Fruits, 1);
    }

    /// <summary>
    /// A 300 × 60 caption toggle (label, arrow flag) with a 300 × 240 list of 50-high items below it; each item
    /// has a "title" label, a "selected" mark and a button of its own. Wakes up with <paramref name="selected"/>.
    /// </summary>
    public static GDropDown CreateDropDown(Transform parent, Vector2 position, string[] options, int selected)
    {
        var obj = new SceneObject("Drop Down", typeof(RectTransform));
        obj.SetActive(false);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)obj.Transform;
        rect.SizeDelta = new Vector2(300, 60);
        rect.AnchoredPosition = position;

        var caption = DemoKit.Add<Image>(rect, "Caption", new Vector2(300, 60), Vector2.Zero);
        caption.Sprite = DemoKit.PanelSprite(new Color32(230, 235, 245, 255), new Color32(90, 100, 140, 255));
        caption.ImageType = Image.Type.Sliced;
        var toggle = caption.SceneObject.AddComponent<Toggle>()!;
        toggle.TargetGraphic = caption;
        var captionText = Label(caption.Transform, "Label", new Vector2(240, 60), new Vector2(-20, 0));
        var arrow = DemoKit.Add<Image>(caption.Transform, "Arrow", new Vector2(24, 24), new Vector2(124, 0));
        arrow.Color = new Color(0.3f, 0.35f, 0.5f, 1f);
        arrow.RaycastTarget = false;

        // A whole number of 50-high rows, so the list never ends on half an entry.
        var list = ScrollViewDemo.CreateList(rect, "Options", new Vector2(300, 250), new Vector2(0, -160), labels: false, ItemTemplate);

        var dropDown = obj.AddComponent<GDropDown>()!;
        dropDown.CaptionToggle = toggle;
        dropDown.CaptionText = captionText;
        dropDown.Flag = arrow.Transform;
        dropDown.ScrollView = list;
        dropDown.AddOptions(options);
        dropDown.selectIndex = selected;
        obj.SetActive(true);
        return dropDown;
    }

    private static RectTransform ItemTemplate(Transform parent)
    {
        var item = DemoKit.Add<Image>(parent, "Item", new Vector2(300, 50), Vector2.Zero);
        item.Color = new Color(0.95f, 0.96f, 1f, 1f);
        item.SceneObject.AddComponent<Button>()!.TargetGraphic = item;
        Label(item.Transform, "title", new Vector2(240, 50), new Vector2(-20, 0));
        var mark = DemoKit.Add<Image>(item.Transform, "selected", new Vector2(16, 16), new Vector2(124, 0));
        mark.Color = new Color(0.2f, 0.7f, 0.3f, 1f);
        mark.RaycastTarget = false;
        return item.RectTransform;
    }

    private static Text Label(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var text = DemoKit.Add<Text>(parent, name, size, position);
        text.Font = DemoKit.Font;
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        text.RaycastTarget = false;
        return text;
    }
}
